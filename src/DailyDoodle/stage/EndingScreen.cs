using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Stage;

/// <summary>The page after the last authored day, as built: the page and its two ways on.</summary>
public sealed record EndingScreenView(GameObject Root, Button DayListButton, Button PlayOnButton);

/// <summary>
/// "More days are coming": shown once the last authored day is solved, before the days start over. The player can
/// open the day list to replay a favourite, or play on from day one.
/// </summary>
public static class EndingScreen
{
    public static EndingScreenView Build(Transform parent)
    {
        var root = UiKit.FullScreen(parent, "Ending", active: false);
        UiKit.Backdrop(root.Transform);
        var card = UiKit.Panel(root.Transform, "Card", Palette.Paper, new Vector2(0, 20), new Vector2(900, 1080), 64).Transform;
        card.GameObject.AddComponent<PopIn>().FromScale = 0.85f;

        // a pencil resting among stars: the drawing goes on
        var art = UiKit.Node(card, "Art", new Vector2(0, 300), new Vector2(420, 320));
        var glow = UiKit.Image(art.Transform, "Glow", Palette.Sun.WithAlpha(0.3f), Vector2.Zero, new Vector2(460, 460), SpriteFactory.Glow(256));
        glow.RaycastTarget = false;
        (Vector2 pos, float size, Color color)[] stars =
            [(new(-170, 90), 64, Palette.Sun), (new(160, 120), 48, Palette.Coral), (new(-120, -110), 40, Palette.Sky), (new(150, -90), 56, Palette.Lilac)];
        foreach (var (pos, size, color) in stars)
        {
            var star = UiKit.Image(art.Transform, "Star", color, pos, new Vector2(size, size), SpriteFactory.Star(96));
            star.RaycastTarget = false;
            star.GameObject.AddComponent<PopIn>().BreatheAmount = 0.08f;
        }
        var pencil = UiKit.Image(art.Transform, "Pencil", Color.White, Vector2.Zero, new Vector2(230, 230), GameArt.Pencil());
        pencil.RaycastTarget = false;
        pencil.PreserveAspect = true;
        pencil.GameObject.AddComponent<Bob>();

        var title = UiKit.Label(card, "Title", GameText.Get("ending_title"), new Vector2(0, 70), new Vector2(800, 130), 74);
        title.Bold = true;
        UiKit.Label(card, "Body", GameText.Get("ending_body"), new Vector2(0, -110), new Vector2(780, 220), 42, Palette.BrownSoft);

        var (list, listLabel) = UiKit.Button(card, "DayList", GameText.Get("ending_day_list"), new Vector2(0, -300), new Vector2(560, 130), Palette.Teal, 54);
        listLabel.Bold = true;
        var (playOn, playOnLabel) = UiKit.Button(card, "PlayOn", GameText.Get("ending_play_on"), new Vector2(0, -440), new Vector2(560, 110), Palette.Cream, 46, Palette.Brown);
        playOnLabel.Bold = true;
        return new EndingScreenView(root, list, playOn);
    }
}
