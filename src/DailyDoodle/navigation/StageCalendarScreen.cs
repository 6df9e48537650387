/*
 * Lays out the calendar once, as a fixed grid of reusable cells, and keeps no state of its own.
 * Build makes the nodes, leaves every text empty and hands the parts to StageCalendar.Setup, which
 * wires the clicks. From then on StageCalendar.ShowMonth writes the dates and switches each cell's
 * parts on or off, so changing month builds nothing new.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Navigation;

/// <summary>Builds the list's calendar view: the month's title between two arrows, the weekdays from Monday and six
/// weeks of dates, over the area the list's grid takes.</summary>
public static class StageCalendarScreen
{
    /// <summary>
    /// Both the size of a cell and the step from one to the next: seven columns take 980 of the
    /// root's 1000 width. The paper is 8 smaller each way, which leaves the gap between neighbours.
    /// </summary>
    private static readonly Vector2 Cell = new(140, 176);
    private const float PictureSide = 112;

    /// <param name="parent">The list screen's root; the calendar is built hidden.</param>
    public static StageCalendar Build(Transform parent, StageTileResolver? stages)
    {
        // With a null resolver the calendar still shows dates and opens days, but asks for no
        // pictures.
        var root = UiKit.Node(parent, "StageCalendar", new Vector2(0, -50), new Vector2(1000, 1440), active: false);
        var calendar = root.AddComponent<StageCalendar>();

        var title = UiKit.Label(root.Transform, "Month", "", new Vector2(0, 660), new Vector2(640, 100), 64, Palette.Brown);
        title.Bold = true;
        var previous = Arrow(root.Transform, "Earlier", new Vector2(-420, 660), 180);
        var following = Arrow(root.Transform, "Later", new Vector2(420, 660), 0);

        var weekdays = new List<Text>();
        // Centre of the Monday column: -(7 - 1) * 140 / 2 = -420, so Sunday lands at +420 and the
        // row is centred under the title.
        float left = -(MonthLayout.Columns - 1) * Cell.X / 2;
        for (int c = 0; c < MonthLayout.Columns; c++)
        {
            // Columns 5 and 6 are Saturday and Sunday, as weeks start on Monday.
            var day = UiKit.Label(root.Transform, "Weekday", "", new Vector2(left + c * Cell.X, 570), new Vector2(Cell.X - 10, 60), 38,
                c >= 5 ? Palette.Coral : Palette.BrownSoft);
            day.Bold = true;
            weekdays.Add(day);
        }

        // Row by row, because StageCalendar finds a cell's date from its list index: index 9 is
        // row 1, column 2. All 42 are built, also for months that need fewer rows.
        var cells = new List<CalendarCell>();
        for (int r = 0; r < MonthLayout.MaxWeeks; r++)
            for (int c = 0; c < MonthLayout.Columns; c++)
                cells.Add(BuildCell(root.Transform, new Vector2(left + c * Cell.X, 440 - r * Cell.Y)));

        calendar.Setup(title, weekdays, previous, following, cells, stages);
        return calendar;
    }

    private static Button Arrow(Transform parent, string name, Vector2 pos, float degrees)
    {
        var (button, glyph) = UiKit.RoundButton(parent, name, "", pos, 110, Palette.Teal);
        glyph.GameObject.SetActive(false);
        // One chevron serves both arrows, turned by 180 for the earlier month; its 4 unit nudge
        // changes side with it.
        var chevron = UiKit.Image(button.Transform, "Chevron", Color.White, new Vector2(degrees == 0 ? 4 : -4, 0), new Vector2(60, 60), GameArt.Chevron());
        chevron.RaycastTarget = false;
        chevron.Transform.LocalRotation = degrees;
        return button;
    }

    private static CalendarCell BuildCell(Transform parent, Vector2 pos)
    {
        var root = UiKit.Node(parent, "Date", pos, Cell);
        var paper = UiKit.Image(root.Transform, "Paper", Palette.Paper, Vector2.Zero, Cell - new Vector2(8, 8),
            SpriteFactory.RoundedRect((int)Cell.X - 8, (int)Cell.Y - 8, 22));
        var edge = paper.GameObject.AddComponent<Outline>();
        edge.EffectColor = Palette.BrownSoft.WithAlpha(0.3f);
        edge.EffectDistance = new Vector2(2, -2);
        // The paper takes the press for the whole cell, so whatever is drawn over it has
        // RaycastTarget off; otherwise it would block the button.
        var button = UiKit.TapButton(paper.GameObject);
        var ring = UiKit.Image(root.Transform, "Latest", Palette.Coral, Vector2.Zero, Cell,
            SpriteFactory.RoundedFrame((int)Cell.X, (int)Cell.Y, 26, 6));
        ring.RaycastTarget = false;
        ring.GameObject.SetActive(false);
        var date = UiKit.Label(root.Transform, "Number", "", new Vector2(0, 62), new Vector2(120, 40), 32, Palette.BrownSoft);
        date.Bold = true;
        date.RaycastTarget = false;

        // a second card peeks out from behind when more than one day was solved that date
        var stack = UiKit.Image(root.Transform, "Stack", Palette.Cream, new Vector2(8, -24), new Vector2(PictureSide, PictureSide),
            SpriteFactory.RoundedRect((int)PictureSide, (int)PictureSide, 16));
        stack.RaycastTarget = false;
        stack.Transform.LocalRotation = -8;
        var stackRing = stack.GameObject.AddComponent<Outline>();
        stackRing.EffectColor = Palette.BrownSoft;
        stackRing.EffectDistance = new Vector2(3, -3);
        // Clear until StageCalendar has a sprite for it, so no blank square shows while one is
        // awaited.
        var picture = UiKit.Image(root.Transform, "Picture", Color.Clear, new Vector2(0, -18), new Vector2(PictureSide, PictureSide));
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        var badge = UiKit.Image(root.Transform, "CountBadge", Palette.Coral, new Vector2(50, -66), new Vector2(46, 46), SpriteFactory.Circle(46));
        badge.RaycastTarget = false;
        var badgeRing = badge.GameObject.AddComponent<Outline>();
        badgeRing.EffectColor = Color.White;
        badgeRing.EffectDistance = new Vector2(3, -3);
        // A child of the badge, so it hides and shows with it.
        var count = UiKit.Label(badge.Transform, "Count", "", new Vector2(0, 1), new Vector2(40, 38), 28, Color.White);
        count.Bold = true;
        count.RaycastTarget = false;
        stack.GameObject.SetActive(false);
        badge.GameObject.SetActive(false);
        return new CalendarCell(root, date, picture, stack.GameObject, badge.GameObject, count, button, ring.GameObject);
    }
}
