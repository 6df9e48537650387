using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;
using static DailyDoodle.Shell.ShellKit;

namespace DailyDoodle.Shell;

/// <summary>The cross-promotion panel as built: its loader, its panel, its buttons and the store link.</summary>
public sealed record CrossPromotionView(GifLoader Loader, OurGamesVideoClip Clip, GameObject Panel, Button Close, Button Play, Button? OpenButton)
{
    /// <summary>
    /// Only the panel is switched; the holder with the loader stays active, so closing the panel
    /// does not stop a load.
    /// </summary>
    public void Show() => Panel.SetActive(true);
    public void Hide() => Panel.SetActive(false);
}

/// <summary>The panel that shows another game of ours with its animated GIF, and the button that opens it.</summary>
public static partial class CrossPromotionScreen
{
    /// <summary>The cross-promotion panel (hidden unless <paramref name="shown"/>) and the GIF loader, which loads
    /// the promoted game's GIF on its first frame.</summary>
    public static CrossPromotionView Build(Transform parent, Button? openButton = null, bool shown = false)
    {
        var holder = UiKit.FullScreen(parent, "CrossPromotion");
        var loader = holder.AddComponent<GifLoader>();
        loader.LoadOnStart = true;

        // the panel is built inactive: its name label reads the tuning value when it first opens
        var (root, card) = Modal(holder.Transform, "OurGamesPanel", new Vector2(880, 1260), active: false);

        var header = UiKit.Label(card, "Header", GameText.Get("our_other_games"), new Vector2(0, 520), new Vector2(700, 100), 60);
        header.Bold = true;
        var (close, _) = UiKit.RoundButton(card, "CloseBtn", "×", new Vector2(390, 580), 116, Palette.Coral);

        var frame = UiKit.Panel(card, "GifFrame", Palette.Cream, new Vector2(0, 150), new Vector2(440, 440), 48);
        frame.RaycastTarget = false;
        var view = UiKit.Node(frame.Transform, "Gif", Vector2.Zero, new Vector2(380, 380)).AddComponent<RawImage>();
        view.RaycastTarget = false;
        view.Texture = Placeholder();
        view.GameObject.AddComponent<GifImage>();

        var spinner = UiKit.Node(frame.Transform, "Spinner", Vector2.Zero, new Vector2(140, 140));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            Deco(spinner.Transform, "Dot", Palette.Teal.WithAlpha(0.25f + 0.75f * i / 7f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 52,
                new Vector2(22 + i * 1.5f, 22 + i * 1.5f), SpriteFactory.Circle(32));
        }
        spinner.AddComponent<GifImage>().RotateOnLoading = true;
        frame.GameObject.AddComponent<GifLoadingMark>().Setup(spinner);

        var name = UiKit.Label(card, "AppName", GameText.Get("pelmora"), new Vector2(0, -160), new Vector2(760, 120), 86, Palette.Coral);
        name.Bold = true;
        UiKit.Label(card, "Tagline", GameText.Get("promo_tagline"),
            new Vector2(0, -265), new Vector2(740, 110), 40, Palette.BrownSoft);

        var clip = root.AddComponent<OurGamesVideoClip>();
        clip.Setup(name, view);
        var (play, _) = UiKit.Button(card, "PlayBtn", GameText.Get("play_for_free"), new Vector2(0, -440),
            new Vector2(620, 160), Palette.Leaf, 60);
        play.OnClick.Subscribe(_ => clip.OpenURL());
        Breathe(play.Transform);

        var promo = new CrossPromotionView(loader, clip, root, close, play, openButton);
        close.OnClick.Subscribe(_ => promo.Hide());
        openButton?.OnClick.Subscribe(_ => promo.Show());
        if (shown) promo.Show();
        return promo;
    }

    // one per game: a texture belongs to the engine (and window) that drew it
    private sealed class HeldPlaceholder
    {
        public Texture? Texture;
    }

    private static Texture Placeholder()
    {
        var held = Engine.Current.Kept.Get<HeldPlaceholder>();
        if (held.Texture is { IsDisposed: false } kept) return kept;
        var tex = new Texture(2, 2) { Name = "gif-placeholder" };
        var c = Palette.Cream.ToPremultipliedRgba();
        for (int i = 0; i < 4; i++) BitConverter.TryWriteBytes(tex.Pixels.AsSpan(i * 4), c);
        return held.Texture = tex;
    }
}

/// <summary>Shows the spinner only while the GIF is loading.</summary>
internal sealed class GifLoadingMark : Behaviour
{
    [SerializeField] private GameObject? _spinner;

    internal void Setup(GameObject spinner) => _spinner = spinner;

    protected override void Update()
    {
        // GifLoader leaves Singleton set when it is destroyed, hence the IsDestroyed test; with no
        // live loader the spinner is hidden.
        bool loading = GifLoader.Singleton is { IsDestroyed: false } loader && loader.nowState == GifLoader.State.Loading;
        _spinner?.SetActive(loading);
    }
}
