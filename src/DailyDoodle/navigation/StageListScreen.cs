using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;

namespace DailyDoodle.Navigation;

/// <summary>The stage list: its manager (which opens and closes it), the close button and the screen's root.</summary>
public sealed record StageListView(StageListManager Manager, Button CloseButton, GameObject Root);

/// <summary>The list's calendar view and the header button that toggles it.</summary>
public sealed record StageCalendarView(StageCalendar Calendar, Button Toggle);

/// <summary>Builds the stage list: a paper backdrop with a header, and a recycling grid of day tiles.</summary>
public static partial class StageListScreen
{
    /// <summary>
    /// Three columns need 3 * 300 + 2 * 30 = 960 units, which fits ListWidth with 20 to spare on
    /// each side; a row takes 350 + 36 = 386.
    /// </summary>
    public static readonly Vector2 CellSize = new(300, 350);
    public static readonly Vector2 Spacing = new(30, 36);
    private const float ListWidth = 1000;
    // ends 10 units above the bottom banner strip
    private const float ListHeight = 1490;
    /// <summary>
    /// The list's top edge, because its pivot is moved to the top: it runs from 690 down to 690 -
    /// 1490 = -800.
    /// </summary>
    private const float ListTop = 690;

    /// <summary>Builds the hidden list screen under <paramref name="parent"/> (a full-screen canvas).
    /// <paramref name="openButton"/> is the play screen's button that opens it; <paramref name="stages"/> tells the tiles
    /// which stage each day plays and where its picture is (without it they show placeholders).</summary>
    public static StageListView Build(Transform parent, Button? openButton = null, StageTileResolver? stages = null)
    {
        var root = UiKit.FullScreen(parent, "StageListScreen");

        var bg = UiKit.FullScreen(root.Transform, "StageBg");
        var paper = bg.AddComponent<Image>();
        paper.Color = Palette.Cream;
        BuildHeader(bg.Transform, out var closeButton);
        // the other view: the same little calendar as the play screen's button
        var viewToggle = BuildOpenButton(bg.Transform, new Vector2(-418, 830), 110).Button;
        viewToggle.GameObject.Name = "StageListViewToggle";

        var starsOf = new TileStars();
        var list = BuildList(root.Transform, stages, starsOf);
        var calendar = StageCalendarScreen.Build(root.Transform, stages);

        var managerObject = UiKit.Node(root.Transform, "StageListManager", Vector2.Zero, Vector2.Zero);
        var manager = managerObject.AddComponent<StageListManager>();
        manager.Setup(list, bg, openButton, closeButton);
        manager.TileStars = starsOf;
        manager.SetCalendar(calendar, viewToggle);
        manager.SetActive(false);
        return new StageListView(manager, closeButton, root);
    }

    private static void BuildHeader(Transform bg, out Button closeButton)
    {
        var band = UiKit.Panel(bg, "Header", Palette.Sun, new Vector2(0, 830), new Vector2(1000, 170), 60);
        band.RaycastTarget = false;
        var title = UiKit.Label(band.Transform, "Title", GameText.Get("stage_list_title"),
            new Vector2(0, 0), new Vector2(600, 120), 80, Palette.Brown); // between the view toggle and the close button
        title.Bold = true;
        (closeButton, _) = UiKit.RoundButton(bg, "StageListCloseBtn", "×", new Vector2(430, 830), 120, Palette.Coral);
    }

    private static InfiniteVerticalGridScroll BuildList(Transform parent, StageTileResolver? stages, TileStars starsOf)
    {
        // built inactive so the grid wakes with its content and template in place
        var go = UiKit.Node(parent, "StageList", new Vector2(0, ListTop), new Vector2(ListWidth, ListHeight), active: false);
        go.Transform.Pivot = new Vector2(0.5f, 1);
        var hit = go.AddComponent<Image>();
        hit.Color = Color.Clear; // catches drags between tiles
        go.AddComponent<Mask>().ShowMaskGraphic = false;

        var content = UiKit.Node(go.Transform, "Content", Vector2.Zero, new Vector2(ListWidth, 0));
        var ct = content.Transform;
        ct.AnchorMin = ct.AnchorMax = new Vector2(0.5f, 1);
        ct.Pivot = new Vector2(0.5f, 1);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = Spacing;
        grid.Padding = new RectOffset(0, 0, 24, 60);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAlignment.UpperCenter;
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        BuildTile(ct, stages, starsOf);

        var scroll = go.AddComponent<InfiniteVerticalGridScroll>();
        scroll.Content = ct;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovement.Elastic;
        scroll.initOnAwake = true;
        return scroll;
    }

    /// <summary>The tile template: picture, day caption, lock cover and the next-day ring.</summary>
    private static void BuildTile(Transform content, StageTileResolver? stages, TileStars starsOf)
    {
        var size = CellSize;
        var tile = UiKit.Panel(content, "StageItem", Palette.Paper, Vector2.Zero, size, 44);
        UiKit.TapButton(tile.GameObject);
        var item = tile.GameObject.AddComponent<GridItem>();
        var t = tile.Transform;

        var today = UiKit.Image(t, "Today", Palette.Coral, Vector2.Zero, size + new Vector2(28, 28),
            SpriteFactory.RoundedFrame((int)size.X + 28, (int)size.Y + 28, 56, 12));
        today.RaycastTarget = false;
        today.GameObject.SetActive(false);

        var frame = UiKit.Image(t, "PictureFrame", Palette.Cream, new Vector2(0, 32), new Vector2(256, 256),
            SpriteFactory.RoundedRect(256, 256, 28));
        frame.RaycastTarget = false;
        // shows through until the picture is in, and for days whose picture is missing
        var doodle = UiKit.Label(frame.Transform, "Placeholder", "?", new Vector2(0, 6), new Vector2(200, 200), 150, Palette.BrownSoft.WithAlpha(0.25f));
        doodle.Bold = true;
        var picture = UiKit.Image(frame.Transform, "Picture", Color.Clear, Vector2.Zero, new Vector2(236, 236));
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;

        var cover = UiKit.Image(t, "Lock", Palette.Paper.WithAlpha(0.94f), Vector2.Zero, size,
            SpriteFactory.RoundedRect((int)size.X, (int)size.Y, 44));
        cover.RaycastTarget = false;
        BuildPadlock(cover.Transform, new Vector2(0, 40));

        var title = UiKit.Label(t, "Title", "", new Vector2(0, -132), new Vector2(272, 64), 46, Palette.Brown);
        title.Bold = true;

        var check = UiKit.Image(t, "Check", Palette.Leaf, new Vector2(-118, 143), new Vector2(64, 64), SpriteFactory.Circle(64));
        check.RaycastTarget = false;
        UiKit.CheckMark(check.Transform, 0.7f);
        check.GameObject.SetActive(false);

        item.Setup(title, check.GameObject, cover.GameObject);
        var tileLook = tile.GameObject.AddComponent<StageTile>();
        tileLook.Setup(item, picture, today.GameObject, stages);
        var (row, stars) = BuildTileStars(t);
        tileLook.SetStars(row, stars, starsOf);
    }

    /// <summary>The day's best stars on a small plate across the tile's bottom edge.</summary>
    private static (GameObject row, List<Image> stars) BuildTileStars(Transform tile)
    {
        // hangs a little below the edge, clear of the caption, into the gap between the rows
        var plate = UiKit.Panel(tile, "Stars", Palette.Paper, new Vector2(0, -CellSize.Y / 2 - 8), new Vector2(128, 42), 21);
        plate.RaycastTarget = false;
        var stars = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var star = UiKit.Image(plate.Transform, "Star", Palette.StarOff, new Vector2((i - 1) * 38, 1), new Vector2(34, 34), SpriteFactory.Star(48));
            star.RaycastTarget = false;
            stars.Add(star);
        }
        plate.GameObject.SetActive(false);
        return (plate.GameObject, stars);
    }

    private static void BuildPadlock(Transform parent, Vector2 centre)
    {
        // The shackle reaches from 8 below the centre to 92 above it, and the body, added later,
        // covers its lower end up to 38.
        var shackle = UiKit.Image(parent, "Shackle", Palette.BrownSoft, centre + new Vector2(0, 42), new Vector2(84, 100),
            SpriteFactory.RoundedFrame(84, 100, 42, 16));
        shackle.RaycastTarget = false;
        var body = UiKit.Panel(parent, "Body", Palette.Sun, centre - new Vector2(0, 14), new Vector2(132, 104), 26);
        body.RaycastTarget = false;
        var hole = UiKit.Image(body.Transform, "Keyhole", Palette.Brown, new Vector2(0, 10), new Vector2(26, 26), SpriteFactory.Circle(26));
        hole.RaycastTarget = false;
        var slot = UiKit.Image(body.Transform, "Slot", Palette.Brown, new Vector2(0, -12), new Vector2(12, 30),
            SpriteFactory.RoundedRect(12, 30, 6));
        slot.RaycastTarget = false;
    }
}
