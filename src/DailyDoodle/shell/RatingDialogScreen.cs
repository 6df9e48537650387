/*
 * Builds the five-star rating dialog on a modal card and joins its taps to the RatingDialog
 * component on the modal's root. Build creates the pieces first, subscribes the stars, the submit
 * button and the "later" label to Choose, Submit and Later, and then passes those same objects to
 * Setup so that the component can recolour, disable and shrink them. The returned view gives the
 * caller the component and the buttons.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;
using static DailyDoodle.Shell.ShellKit;

namespace DailyDoodle.Shell;

/// <summary>The rating dialog and its buttons: the five stars, submit, and "not now".</summary>
public sealed record RatingDialogView(RatingDialog Dialog, IReadOnlyList<Button> Stars, Button Submit, Button Later);

/// <summary>Builds the dialog the review service opens.</summary>
public static class RatingDialogScreen
{
    /// <summary>The "Enjoying the game?" dialog with five stars.</summary>
    public static RatingDialogView Build(Transform parent)
    {
        var (root, card) = Modal(parent, "RatingDialog", new Vector2(900, 860));
        var dialog = root.AddComponent<RatingDialog>();

        var badge = UiKit.Image(card, "Heart", Palette.Coral, new Vector2(0, 430), new Vector2(190, 190), SpriteFactory.Circle(190));
        badge.RaycastTarget = false;
        var bo = badge.GameObject.AddComponent<Outline>();
        bo.EffectColor = Palette.Brown;
        bo.EffectDistance = new Vector2(5, -5);
        Deco(badge.Transform, "Star", Color.White, new Vector2(0, 4), new Vector2(120, 120), SpriteFactory.Star(128));

        var title = UiKit.Label(card, "Title", GameText.Get("rating_title"), new Vector2(0, 230), new Vector2(820, 120), 72);
        title.Bold = true;
        UiKit.Label(card, "Body", GameText.Get("rating_body"),
            new Vector2(0, 100), new Vector2(800, 150), 40, Palette.BrownSoft);

        var stars = new List<Image>();
        var starButtons = new List<Button>();
        for (int i = 0; i < 5; i++)
        {
            // A fresh variable for each pass: the click lambda captures the variable, not its
            // value, and a captured i would read 5 for every star once the loop ends.
            int value = i + 1;
            // Centres the row on the card: i = 0 to 4 gives x = -300, -150, 0, 150 and 300.
            var star = UiKit.Image(card, "Star" + value, Color.White, new Vector2((i - 2) * 150, -60), new Vector2(132, 132), SpriteFactory.Star(132));
            var o = star.GameObject.AddComponent<Outline>();
            o.EffectColor = Palette.Brown;
            o.EffectDistance = new Vector2(3, -3);
            var b = UiKit.TapButton(star.GameObject);
            b.PressedScale = 0.9f;
            b.OnClick.Subscribe(_ => dialog.Choose(value));
            stars.Add(star);
            starButtons.Add(b);
        }

        var (submit, _) = UiKit.Button(card, "SubmitBtn", GameText.Get("rating_submit"), new Vector2(0, -240), new Vector2(560, 150), Palette.Coral, 58);
        submit.OnClick.Subscribe(_ => dialog.Submit());
        var later = UiKit.Label(card, "Later", GameText.Get("rating_later"), new Vector2(0, -370), new Vector2(360, 80), 40, Palette.BrownSoft);
        // The tap button sits on the label itself, so the label must take raycasts to be hit.
        later.RaycastTarget = true;
        var laterButton = UiKit.TapButton(later.GameObject);
        laterButton.OnClick.Subscribe(_ => dialog.Later());

        // Both lists run from one star to five, the order in which RatingDialog turns a rating
        // into an index.
        dialog.Setup(stars, starButtons, submit, laterButton, card);
        return new RatingDialogView(dialog, starButtons, submit, laterButton);
    }
}
