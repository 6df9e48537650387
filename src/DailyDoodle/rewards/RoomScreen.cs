using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Text = DailyDoodle.Runtime.UI.Text;

namespace DailyDoodle.Rewards;

/// <summary>What the room builder hands back: the manager, its open button and the screen.</summary>
public sealed record RoomScreenView(RoomManager Manager, Button OpenButton, GameObject Panel, Button BuyButton, Text NeedCoinText, Text TotalCoinText);

public static partial class RewardScreens
{
    /// <summary>Size of a room picture in pixels and world units (drawn 1:1).</summary>
    public static readonly Vector2 RoomSize = new(1000, 1200);
    private static readonly Vector2 RoomCentre = new(0, 20);

    /// <summary>
    /// The room screen (hidden) under <paramref name="screenParent"/>, and its round open button under
    /// <paramref name="openButtonParent"/>. The manager sits on an always-active object beside the screen.
    /// </summary>
    public static RoomScreenView BuildRoomScreen(Transform screenParent, Transform openButtonParent, Vector2 openButtonPos, RoomsFile? rooms = null)
    {
        rooms ??= RewardContent.ReadRooms();

        // the open button with its badge
        var openBack = UiKit.Image(openButtonParent, "RoomBtn", Palette.Sun, openButtonPos, new Vector2(160, 160), SpriteFactory.Circle(160));
        Outlined(openBack, 5);
        var openBtn = UiKit.TapButton(openBack.GameObject);
        Child(openBack.Transform, "House", Resources.LoadSprite("rooms/ui/house"), new Vector2(0, 4), new Vector2(120, 120));
        var badge = Child(openBack.Transform, "Badge", Resources.LoadSprite("rooms/ui/badge"), new Vector2(58, 58), new Vector2(64, 64));
        badge.GameObject.AddComponent<PopIn>().BreatheAmount = 0.08f;

        var holder = UiKit.Node(screenParent, "RoomManager", Vector2.Zero, Vector2.Zero, active: false);
        var panel = UiKit.FullScreen(screenParent, "RoomPanel", active: false);
        var bg = panel.AddComponent<Image>();
        bg.Color = Palette.Cream;

        // header: coins on the left, close on the right
        var coin = BuildCoinCounter(panel.Transform, new Vector2(-330, 850), "RoomCoin");
        var (closeBtn, closeGlyph) = UiKit.RoundButton(panel.Transform, "CloseBtn", "×", new Vector2(440, 850), 120, Palette.Coral);
        closeGlyph.FontSize = 96;

        // the room view: a framed window onto the room panels
        var frame = UiKit.Panel(panel.Transform, "RoomFrame", Palette.Brown, RoomCentre, RoomSize + new Vector2(24, 24), 40);
        frame.RaycastTarget = false;

        var roomSets = new List<RoomManager.RoomSet>();
        foreach (var room in rooms?.Rooms.OrderBy(r => r.Index) ?? Enumerable.Empty<RoomData>())
            roomSets.Add(BuildRoom(panel.Transform, room));
        if (roomSets.Count == 0) roomSets.Add(new RoomManager.RoomSet { _RoomItemsPanel = UiKit.FullScreen(panel.Transform, "NoRoom", active: false) });

        var effect = ParticlePresets.RoomBurst(panel.Transform);

        // the buy button: the face pulses while the next item is affordable
        var buyRoot = UiKit.Node(panel.Transform, "BuyBtn", new Vector2(0, -715), new Vector2(640, 180));
        var hit = buyRoot.AddComponent<Image>();
        hit.Color = Color.Clear;
        var face = UiKit.Panel(buyRoot.Transform, "Face", Palette.Sun, Vector2.Zero, new Vector2(640, 180), 90);
        face.RaycastTarget = false;
        var buyLabel = UiKit.Label(face.Transform, "Label", "", new Vector2(-150, 4), new Vector2(280, 120), 70, Palette.Brown);
        buyLabel.Bold = true;
        TextLocalizer.Attach(buyLabel, "room_buy");
        var pricePill = UiKit.Image(face.Transform, "Price", Palette.Paper, new Vector2(140, 0), new Vector2(300, 120), SpriteFactory.RoundedRect(300, 120, 60));
        pricePill.RaycastTarget = false;
        Child(pricePill.Transform, "Diamond", Resources.LoadSprite("coins/diamond"), new Vector2(-100, 2), new Vector2(96, 96));
        var need = UiKit.Label(pricePill.Transform, "NeedCoin", "100", new Vector2(40, 0), new Vector2(190, 100), 60, Palette.Brown);
        need.Bold = true;
        var buyBtn = UiKit.TapButton(buyRoot);
        buyBtn.TargetGraphic = face;
        buyBtn.DisabledColor = Palette.Disabled;
        // under the room panels, so a finished room's ribbon covers it
        buyRoot.Transform.SetSiblingIndex(frame.Transform.GetSiblingIndex() + 1);
        var buyAnim = buyRoot.AddComponent<Animator>();
        buyAnim.AddState(RoomManager.NORMAL, new AnimationClip(RoomManager.NORMAL, loop: true) { Ease = Ease.InOutSine }
            .Scale("Face", (0f, Vector3.One), (0.4f, new Vector3(1.07f, 1.07f, 1)), (0.8f, Vector3.One), (1.4f, Vector3.One))
            .Rotation("Face", (0f, 0f), (0.8f, 0f), (0.95f, -2.5f), (1.1f, 2.5f), (1.25f, 0f), (1.4f, 0f)));

        // each room's "complete" ribbon covers the buy button once every item is bought
        for (int i = 0; i < roomSets.Count; i++)
        {
            var set = roomSets[i];
            if (set._RoomItemsPanel is null || set._RoomItems.Count == 0) continue;
            var done = UiKit.Panel(set._RoomItemsPanel.Transform, "CompleteRibbon", Palette.Teal, new Vector2(0, -715), new Vector2(660, 190), 95);
            var doneLabel = UiKit.Label(done.Transform, "Label", "", new Vector2(0, 4), new Vector2(560, 130), 72, Color.White);
            doneLabel.Bold = true;
            UiKit.Readable(done, doneLabel);
            TextLocalizer.Attach(doneLabel, "room_complete");
            done.GameObject.AddComponent<PopIn>().BreatheAmount = 0.02f;
            set._Visibles.Add(new RoomManager.VisibleSet { StartLevel = set._RoomItems.Count, EndLevel = -1, Item = done.GameObject });
        }

        var manager = holder.AddComponent<RoomManager>();
        manager.Setup(new RoomManager.Refs(openBtn, closeBtn, panel, roomSets, buyBtn, buyAnim, need, coin.Label, badge.GameObject, effect));
        holder.SetActive(true);
        return new RoomScreenView(manager, openBtn, panel, buyBtn, need, coin.Label);
    }

    /// <summary>One room: its panel holds the masked view with the bare room, the items and the decorations, sorted by depth.</summary>
    private static RoomManager.RoomSet BuildRoom(Transform panel, RoomData room)
    {
        var itemsPanel = UiKit.FullScreen(panel, $"Room{room.Index}", active: false);
        var view = UiKit.Node(itemsPanel.Transform, "View", RoomCentre, RoomSize);
        view.AddComponent<Mask>().ShowMaskGraphic = false;
        view.AddComponent<Image>().RaycastTarget = false;
        Child(view.Transform, "Base", Resources.LoadSprite(room.Background), Vector2.Zero, RoomSize);

        var title = UiKit.Label(itemsPanel.Transform, "Title", room.Name, new Vector2(50, 850), new Vector2(460, 90), 50, Palette.Brown);
        title.Bold = true;
        TextLocalizer.AttachAuthored(title, room.Name, room.NameCn ?? room.Name, room.NameJp ?? room.Name);

        var set = new RoomManager.RoomSet { _RoomItemsPanel = itemsPanel };
        var placed = new List<(float z, int order, GameObject go)>();
        int order = 0;
        foreach (var item in room.Items)
        {
            var img = RoomPart(view.Transform, item);
            if (item.Cracker is [var cx, var cy])
            {
                var marker = UiKit.Node(img.Transform, "CrackerPos", ToLocal(item.Rect, cx, cy), Vector2.Zero);
                marker.Layer = img.GameObject.Layer;
            }
            set._RoomItems.Add(img);
            placed.Add((item.Z, order++, img.GameObject));
        }
        foreach (var deco in room.Visibles)
        {
            var img = RoomPart(view.Transform, deco);
            set._Visibles.Add(new RoomManager.VisibleSet { StartLevel = deco.Start, EndLevel = deco.End, Item = img.GameObject });
            placed.Add((deco.Z, order++, img.GameObject));
        }
        // drawing order follows depth, whatever the purchase order
        int sibling = 1;
        foreach (var (_, _, go) in placed.OrderBy(p => p.z).ThenBy(p => p.order)) go.Transform.SetSiblingIndex(sibling++);
        return set;
    }

    private static Image RoomPart(Transform view, RoomPartData part)
    {
        var r = part.Rect;
        var centre = new Vector2(r[0] + r[2] / 2f - RoomSize.X / 2, RoomSize.Y / 2 - (r[1] + r[3] / 2f));
        var img = Child(view, part.Name, Resources.LoadSprite(part.Sprite), centre, new Vector2(r[2], r[3]));
        img.GameObject.SetActive(false);
        return img;
    }

    /// <summary>A point in room pixels (y down) in the local space of a part placed at <paramref name="rect"/>.</summary>
    private static Vector2 ToLocal(int[] rect, float x, float y) =>
        new(x - (rect[0] + rect[2] / 2f), (rect[1] + rect[3] / 2f) - y);
}
