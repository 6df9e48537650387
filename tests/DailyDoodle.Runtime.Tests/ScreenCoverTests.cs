/*
 * Checks when a cover on an upper canvas stops the canvas below from being drawn while its
 * behaviours keep updating. The constructor builds both canvases, a test alters the cover, and
 * stepping the host gives a frame's triangle count. Setting that count against one taken with the
 * game canvas inactive tells whether the game was drawn, so a test must measure the cover before
 * it asks.
 */
using System.Numerics;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Tests;

/// <summary>A solid full-screen cover, once fully shown, leaves the roots beneath it undrawn but still running.</summary>
public class ScreenCoverTests : EngineTest
{
    private sealed class Ticks : Behaviour
    {
        public int Count;
        protected internal override void Update() => Count++;
    }

    private readonly Canvas _gameCanvas;
    private readonly Image _game;
    private readonly Ticks _ticks;
    private readonly CanvasGroup _group;
    private readonly Image _cover;

    public ScreenCoverTests()
    {
        var game = _gameCanvas = NewCanvas();
        _game = NewImage(game.Transform, "picture", Vector2.Zero, new Vector2(600, 600));
        _game.Sprite = SpriteFactory.Circle(64);
        _ticks = _game.GameObject.AddComponent<Ticks>();
        var overlay = NewCanvas(sortOrder: 100);
        var ad = new GameObject("ad", overlay.Transform);
        ad.Transform.Stretch();
        _cover = ad.AddComponent<Image>();
        _group = ad.AddComponent<CanvasGroup>();
        ad.AddComponent<ScreenCover>();
        // The card adds to the overlay's own triangles, so the baseline includes it, and it goes
        // when the ad object is deactivated.
        NewImage(ad.Transform, "card", Vector2.Zero, new Vector2(400, 400));
    }

    // the game's own triangles are in the frame: what the frame draws is more than the cover's alone
    private bool GameDrawnThisFrame => Host.Backend.Triangles > _coverOnly;
    /// <summary>
    /// Stays 0 until MeasureCoverAlone runs; until then the comparison above would count the
    /// cover's own triangles as the game's.
    /// </summary>
    private int _coverOnly;

    /// <summary>
    /// Call this after a case has altered the cover, since a new sprite or a hidden cover changes
    /// the baseline. The game canvas is active again on return, but only the next step can draw it.
    /// </summary>
    private void MeasureCoverAlone()
    {
        _gameCanvas.GameObject.SetActive(false);
        Host.Step();
        _coverOnly = Host.Backend.Triangles;
        _gameCanvas.GameObject.SetActive(true);
    }

    /// <summary>
    /// Static data cannot reach the fixture, so each change is a delegate that is handed the test
    /// instance. xUnit builds a new instance per case, so no change carries over to the next.
    /// </summary>
    public static TheoryData<string, Action<ScreenCoverTests>, bool> Cases => new()
    {
        { "fully shown", _ => { }, true },
        { "fading in", t => t._group.Alpha = 0.6f, false },
        { "a see-through colour", t => t._cover.Color = new Color(0, 0, 0, 0.9f), false },
        { "a picture, which may have holes", t => t._cover.Sprite = SpriteFactory.Circle(64), false },
        { "smaller than the screen", t => { t._cover.Transform.AnchorMin = new Vector2(0.1f, 0); }, false },
        { "turned", t => t._cover.Transform.LocalRotation = 10, false },
        { "inside a mask", t => t._cover.Transform.Parent!.GameObject.AddComponent<Mask>(), false },
        { "hidden", t => t._cover.GameObject.SetActive(false), false },
        { "switched off", t => t._cover.GetComponent<ScreenCover>()!.Enabled = false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_solid_upright_full_screen_cover_at_full_opacity_hides_what_is_beneath(string how, Action<ScreenCoverTests> set, bool hides)
    {
        set(this);
        MeasureCoverAlone();
        Host.Step(2);
        // Read after the frames above, so the single step below must add exactly 1.
        int ticks = _ticks.Count;
        Host.Step();
        // Passes when exactly one of the two is true: hidden and not drawn, or drawn and not
        // hidden.
        Assert.True(hides != GameDrawnThisFrame, $"{how}: the game was {(GameDrawnThisFrame ? "" : "not ")}drawn");
        Assert.Equal(hides ? 1 : 0, Engine.Renderer.RootsHidden);
        Assert.Equal(ticks + 1, _ticks.Count); // hidden or not, it runs
    }

    [Fact]
    public void The_game_is_drawn_again_from_the_frame_the_cover_goes()
    {
        MeasureCoverAlone();
        Host.Step(2);
        Assert.False(GameDrawnThisFrame);
        _cover.GameObject.SetActive(false);
        Host.Step();
        // the overlay has nothing else to draw: every triangle now is the game's
        Assert.True(Host.Backend.Triangles > 0);
        Assert.Equal(0, Engine.Renderer.RootsHidden);
    }

    [Fact]
    public void Pictures_under_the_cover_count_as_drawn_so_no_cache_lets_them_go_meanwhile()
    {
        Host.Step(3);
        Assert.Equal(1, Engine.Renderer.RootsHidden);
        Assert.Equal(Engine.Clock.FrameCount, _game.Sprite!.Texture.LastDrawnFrame);
    }
}
