/*
 * Builds the skin collection in code: a hidden panel with a header, a strip of pages with 3 × 2
 * cards each, a pager, and the components that run them. BuildCollectionScreen works under an
 * inactive root, derives the page count from the setter's skin list, calls BuildCollectionItem for
 * each card slot, and wires setter, genre, manager and list before it switches the root on. Cards
 * are created without a skin. The same CollectionItem objects are reached through their page and
 * through the flat list in the returned view.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>What the collection builder hands back.</summary>
public sealed record CollectionScreenView(CollectionList List, CollectionManager Manager, CollectionGenre Genre, GameObject Panel,
    IReadOnlyList<CollectionItem> Items, CollectionPager Pager);

public static partial class RewardScreens
{
    /// <summary>
    /// The card positions below centre three columns by subtracting 1 from the column index, so a
    /// change of COLUMNS needs that offset changed too.
    /// </summary>
    private const int COLUMNS = 3, ROWS = 2;
    private static readonly Vector2 CardSize = new(310, 360);

    /// <summary>
    /// The collection screen (hidden) under <paramref name="screenParent"/>: pages of skins, lock covers with ad buttons,
    /// the selection outline. <paramref name="openButton"/> opens it (see <see cref="BuildCollectionButton"/>).
    /// </summary>
    public static CollectionScreenView BuildCollectionScreen(Transform screenParent, SkinImageSetter setter, Button openButton)
    {
        // Off until the last step, so no component below it is active while its fields are still
        // being filled.
        var root = UiKit.Node(screenParent, "Collection", Vector2.Zero, Vector2.Zero, active: false);
        root.Transform.Stretch();
        var panel = UiKit.FullScreen(root.Transform, "CollectionPanel", active: false);
        var bg = panel.AddComponent<Image>();
        bg.Color = Palette.Cream;

        // header
        var header = UiKit.Panel(panel.Transform, "Header", Palette.Teal, new Vector2(0, 820), new Vector2(620, 150), 75);
        header.RaycastTarget = false;
        Child(header.Transform, "Album", Resources.LoadSprite("skins/ui/album"), new Vector2(-220, 4), new Vector2(110, 110));
        var title = UiKit.Label(header.Transform, "Title", "", new Vector2(10, 4), new Vector2(300, 110), 70, Color.White);
        title.Bold = true;
        TextLocalizer.Attach(title, "skin_pen");
        var count = UiKit.Label(header.Transform, "Count", "1 / 1", new Vector2(210, 2), new Vector2(170, 80), 44, Color.White);
        var counter = panel.AddComponent<CollectionCounter>();
        counter.Setter = setter;
        counter.Label = count;
        var (closeBtn, closeGlyph) = UiKit.RoundButton(panel.Transform, "CloseBtn", "×", new Vector2(450, 820), 120, Palette.Coral);
        closeGlyph.FontSize = 96;

        // pages side by side on a strip, one shown at a time
        int perPage = COLUMNS * ROWS;
        // Rounds up, so a part-filled last page counts: 13 skins give (13 + 5) / 6 = 3 pages, 12
        // give 2. An empty skin list would give 0, and Max keeps one page.
        int pageCount = Math.Max(1, (setter.SkinSetList.Count + perPage - 1) / perPage);
        var window = UiKit.Node(panel.Transform, "Pages", new Vector2(0, 40), new Vector2(Engine.ReferenceSize.X, 1240));
        // The window clips the strip to one page's width; its image gives the mask a shape but is
        // neither drawn nor tappable.
        window.AddComponent<Mask>().ShowMaskGraphic = false;
        window.AddComponent<Image>().RaycastTarget = false;
        var strip = UiKit.Node(window.Transform, "Strip", Vector2.Zero, new Vector2(Engine.ReferenceSize.X, 1240));

        var genre = root.AddComponent<CollectionGenre>();
        genre.SkinImageSetter = setter;
        var items = new List<CollectionItem>();
        for (int p = 0; p < pageCount; p++)
        {
            // Pages sit one reference width apart, so moving the strip left by that width brings
            // the next page into the window.
            var pageGo = UiKit.Node(strip.Transform, $"Page{p}", new Vector2(p * Engine.ReferenceSize.X, 0), new Vector2(Engine.ReferenceSize.X, 1240));
            var page = pageGo.AddComponent<CollectionPage>();
            var pageItems = new List<CollectionItem>();
            // Fills the page even when skins run out: 13 skins on 3 pages make 18 cards, 5 of them
            // spare.
            for (int i = 0; i < perPage; i++)
            {
                int col = i % COLUMNS, row = i / COLUMNS;
                // Columns land at x −345, 0 and 345, rows at y 250 and −220; slot 4 is column 1,
                // row 1, at (0, −220). With 310 × 360 cards that leaves gaps of 35 across and 110
                // down.
                var item = BuildCollectionItem(pageGo.Transform, new Vector2((col - 1) * 345, 250 - row * 470));
                pageItems.Add(item);
                // Added page by page, so card i of page p has index p × 6 + i here.
                items.Add(item);
            }
            page.Setup(pageItems);
            genre.Pages.Add(page);
        }

        // page arrows and dots
        var pagerGo = UiKit.Node(panel.Transform, "Pager", new Vector2(0, -700), new Vector2(900, 140));
        var pager = pagerGo.AddComponent<CollectionPager>();
        pager.Strip = strip.Transform;
        pager.PageCount = pageCount;
        (pager.Previous, var prevGlyph) = UiKit.RoundButton(pagerGo.Transform, "Prev", "‹", new Vector2(-330, 0), 120, Palette.Sky);
        (pager.Next, var nextGlyph) = UiKit.RoundButton(pagerGo.Transform, "Next", "›", new Vector2(330, 0), 120, Palette.Sky);
        prevGlyph.FontSize = nextGlyph.FontSize = 100;
        for (int p = 0; p < pageCount; p++)
        {
            // Centres the row on the pager: 3 pages put dots at −56, 0 and 56, and 2 pages at −28
            // and 28. The 2f matters, since whole-number division would push an even count off
            // centre. Dots all start in the pager's off colour and are added in page order.
            var dot = UiKit.Image(pagerGo.Transform, $"Dot{p}", pager.DotOff, new Vector2((p - (pageCount - 1) / 2f) * 56, 0), new Vector2(34, 34), SpriteFactory.Circle(34));
            dot.RaycastTarget = false;
            pager.Dots.Add(dot);
        }

        var manager = root.AddComponent<CollectionManager>();
        manager.Setup(setter, genre);
        var list = root.AddComponent<CollectionList>();
        list.closeBtn = closeBtn;
        list.openBtn = openButton;
        list.collectionPanel = panel;

        // the album's own stored state lives beside the grid, on its own object: a second copy removes only that
        var album = UiKit.Node(root.Transform, "AlbumState", Vector2.Zero, Vector2.Zero);
        album.AddComponent<CollectionSkinSelected>();
        UiKit.Node(root.Transform, "AlbumUnlocked", Vector2.Zero, Vector2.Zero).AddComponent<CollectionSkinUnlockedList>();
        // Comes after all the wiring. The panel was created with its own off flag, so the screen
        // stays hidden even though the root is now on.
        root.SetActive(true);
        return new CollectionScreenView(list, manager, genre, panel, items, pager);
    }

    /// <summary>One card: a highlight whose outline marks the selection, the icon button, and the lock with its ad button.</summary>
    private static CollectionItem BuildCollectionItem(Transform page, Vector2 pos)
    {
        var root = UiKit.Node(page, "Item", pos, CardSize);
        // Same size as the card drawn over it, so only the outline's 13-unit offset shows around
        // the edge.
        var highlight = UiKit.Image(root.Transform, "Highlight", Palette.Coral, Vector2.Zero, CardSize, SpriteFactory.RoundedRect((int)CardSize.X, (int)CardSize.Y, 44));
        highlight.RaycastTarget = false;
        var selection = highlight.GameObject.AddComponent<Outline>();
        selection.EffectColor = Palette.Coral;
        selection.EffectDistance = new Vector2(13, -13);
        // This flag is the selection state itself: CollectionItem.SetSelected writes it and
        // IsSelected reads it back.
        selection.Enabled = false;
        var card = UiKit.Panel(root.Transform, "Card", Palette.Paper, Vector2.Zero, CardSize, 44);
        card.RaycastTarget = false;

        var icon = UiKit.Image(root.Transform, "Icon", Color.White, new Vector2(0, 52), new Vector2(220, 220));
        icon.PreserveAspect = true;
        // The button must sit on the icon's own object, because CollectionItem.SetIcon finds the
        // image to change through the button.
        var button = UiKit.TapButton(icon.GameObject);

        // Cover, padlock and ad button hang under this one object, so SetSkinActive shows or hides
        // them together. It is created after the icon and therefore draws over it.
        var lockSurface = UiKit.Node(root.Transform, "Lock", Vector2.Zero, CardSize);
        var cover = lockSurface.AddComponent<Image>();
        cover.Sprite = SpriteFactory.RoundedRect((int)CardSize.X, (int)CardSize.Y, 44);
        cover.Color = Palette.Cream.WithAlpha(0.82f);
        Child(lockSurface.Transform, "Padlock", Resources.LoadSprite("skins/ui/lock"), new Vector2(0, 40), new Vector2(110, 128));
        var adBack = UiKit.Panel(lockSurface.Transform, "AdBtn", Palette.Coral, new Vector2(0, -150), new Vector2(230, 92), 46);
        var adButton = UiKit.TapButton(adBack.GameObject);
        Child(adBack.Transform, "AdIcon", Resources.LoadSprite("skins/ui/ad_icon"), new Vector2(-62, 0), new Vector2(72, 60));
        var adLabel = UiKit.Label(adBack.Transform, "Label", "", new Vector2(30, 2), new Vector2(130, 76), 46, Color.White);
        adLabel.Bold = true;
        UiKit.Readable(adBack, adLabel);
        TextLocalizer.Attach(adLabel, "get");

        // over the lock, so a locked pen still shows what it draws
        var swatch = InkSwatch.Build(root.Transform, "Ink", new Vector2(0, -80), 190, 11);

        // Centred 22 units inside the card's top right corner, at (133, 158); at 76 wide it sticks
        // out 16 past both edges. It starts hidden to match the disabled outline.
        var check = Child(root.Transform, "Check", Resources.LoadSprite("skins/ui/check"), new Vector2(CardSize.X / 2 - 22, CardSize.Y / 2 - 22), new Vector2(76, 76));
        check.GameObject.SetActive(false);
        var marker = root.AddComponent<OutlineMarker>();
        marker.Source = selection;
        marker.Marker = check.GameObject;

        var item = root.AddComponent<CollectionItem>();
        // no skin until the grid is filled: an id no skin has keeps spare cards hidden
        item.Setup(-1, button, selection, lockSurface, adButton);
        item.SetInkSwatch(swatch);
        return item;
    }
}
