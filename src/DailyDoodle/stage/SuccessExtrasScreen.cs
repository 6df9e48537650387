using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;

namespace DailyDoodle.Stage;

/// <summary>What the success screen shows beside the next button: the stars earned, the postcard's camera and the
/// note of where a postcard went.</summary>
public sealed record SuccessExtrasView(StarRow Stars, Button PostcardButton, NoteLine Note);

/// <summary>Builds the success screen's stars, camera and note over the bottom of the picture, all hidden until a solve.</summary>
public static class SuccessExtrasScreen
{
    /// <param name="bottomBar">The play screen's bottom bar; the row sits on the picture's lower edge above it.</param>
    public static SuccessExtrasView Build(Transform bottomBar, FontAsset? chineseFont)
    {
        var row = UiKit.Node(bottomBar, "DayStars", new Vector2(0, 160), new Vector2(330, 104));
        var plate = NoHit(UiKit.Panel(row.Transform, "Plate", Palette.Paper, Vector2.Zero, new Vector2(330, 104), 52));
        var stars = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var star = NoHit(UiKit.Image(plate.Transform, "Star" + i, Palette.StarOff, new Vector2((i - 1) * 98, i == 1 ? 6 : 0),
                new Vector2(i == 1 ? 92 : 80, i == 1 ? 92 : 80), SpriteFactory.Star(96)));
            var ring = star.GameObject.AddComponent<Outline>();
            ring.EffectColor = Palette.Brown;
            ring.EffectDistance = new Vector2(3, -3);
            stars.Add(star);
        }
        var starRow = row.AddComponent<StarRow>();
        starRow.Setup(stars);
        row.SetActive(false);

        var (camera, glyph) = UiKit.RoundButton(bottomBar, "PostcardButton", "", new Vector2(410, 160), 116, Palette.Sky);
        glyph.GameObject.SetActive(false);
        NoHit(UiKit.Image(camera.Transform, "Camera", Color.White, new Vector2(0, 2), new Vector2(84, 70), DayArt.Camera()));
        camera.GameObject.SetActive(false);

        var noteGo = UiKit.Node(bottomBar, "PostcardNote", new Vector2(0, 290), new Vector2(900, 96));
        var group = noteGo.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var pill = NoHit(UiKit.Panel(noteGo.Transform, "Pill", Palette.Paper.WithAlpha(0.96f), Vector2.Zero, new Vector2(900, 96), 48));
        var text = UiKit.Label(pill.Transform, "Text", "", new Vector2(0, 2), new Vector2(860, 80), 44, Palette.Brown);
        text.Bold = true;
        text.GameObject.AddComponent<TextFontLocalizer>().SetChineseFont(chineseFont);
        var note = noteGo.AddComponent<NoteLine>();
        note.Setup(text);
        var pop = noteGo.AddComponent<PopIn>();
        pop.FromScale = 0.85f;
        pop.Duration = 0.25f;
        noteGo.SetActive(false);

        return new SuccessExtrasView(starRow, camera, note);
    }

    private static T NoHit<T>(T graphic) where T : Graphic
    {
        graphic.RaycastTarget = false;
        return graphic;
    }
}
