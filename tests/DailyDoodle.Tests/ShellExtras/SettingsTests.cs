/*
 * Checks the settings panel from SettingsScreen.Build inside a headless game: the sound and
 * vibration switches, the switch animation and the follow link with its one-time reward. StartGame
 * builds one start of the game and runs a frame; Restart followed by another StartGame shows what
 * outlives a run. Results are read from the panel's objects and from stored state such as
 * SoundActive, VibrationActive, Preferences and the coin total. The fixture owns the host and the
 * URL opener, and is disposed after each case.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Shell;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.ShellExtras;

public sealed class SettingsTests : IDisposable
{
    private readonly GameFixture _fixture = new(draw: true, fakeRemoteConfig: false);
    /// <summary>
    /// Looked up through the fixture on each use, so no reference to a host is kept across Restart.
    /// </summary>
    private HeadlessHost _host => _fixture.Host;
    private FakeUrlOpener _opener => _fixture.UrlOpener;

    public void Dispose() => _fixture.Dispose();

    private sealed record Game(SettingsPanel Panel, AudioSource Bgm, TotalCoinObserver Coins);

    /// <summary>One start of the game: the store, the coin total, the music and the settings.</summary>
    private Game StartGame(bool bgmDefaultOn = false)
    {
        var store = new GameObject("Store").AddComponent<RemoteConfigDataStore>();
        // Has to be set before the music and the panel are built and the first frame runs, because
        // that start decides from it whether the music plays.
        store.BgmDefaultON.Value = bgmDefaultOn;
        var coins = new GameObject("Coins").AddComponent<TotalCoinObserver>();
        var canvas = Canvas.Create("Canvas");
        var bgm = SettingsScreen.BuildMusic(canvas.Transform);
        var panel = SettingsScreen.Build(canvas.Transform, new ShellLinks(Follow: "https://example.com/follow"), bgm).Panel;
        panel.Show();
        // A switch draws its stored value on its first frame, so colours and knob positions mean
        // nothing before this step.
        _host.Step();
        return new Game(panel, bgm, coins);
    }

    /// <summary>
    /// Compares each channel within 0.001, since blended colours are floats and rarely land exactly
    /// on the target.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;

    private static void AssertColor(Color expected, Color actual) => Assert.True(Near(expected, actual), $"expected {expected}, was {actual}");

    private void Restart() => _fixture.Restart();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_start_applies_the_music_default_and_later_starts_keep_the_players_choice(bool defaultOn)
    {
        var game = StartGame(defaultOn);

        Assert.Equal(defaultOn, SoundActive.Value);
        Assert.Equal(!defaultOn, game.Bgm.Mute);
        Assert.Equal(defaultOn, game.Panel.SoundToggle!.Value);
        AssertColor(defaultOn ? ToggleMobileUI.ON_BG_COLOR : ToggleMobileUI.OFF_BG_COLOR, game.Panel.SoundToggle.BackgroundImage!.Color);
        // The fallback of -1 tells a key that was never written from one that holds 1.
        Assert.Equal(1, Preferences.GetInt("AlreadyDefaultBgmOnSet", -1));

        game.Panel.SoundToggle.SwitchToggle();
        Assert.Equal(!defaultOn, SoundActive.Value);
        Assert.Equal(defaultOn, game.Bgm.Mute);

        Restart();
        // The same default is passed again on purpose: with true, the tap left the sound off, so a
        // start that applied the default twice would turn it back on and fail here.
        var next = StartGame(defaultOn);
        Assert.Equal(!defaultOn, SoundActive.Value);
        Assert.Equal(defaultOn, next.Bgm.Mute);
        Assert.Equal(!defaultOn, next.Panel.SoundToggle!.Value);
    }

    [Fact]
    public void The_vibration_switch_stores_the_setting()
    {
        var game = StartGame();
        var toggle = game.Panel.VibrationToggle!;
        Assert.True(toggle.Value);

        toggle.SwitchToggle();
        Assert.False(VibrationActive.Value);
        toggle.SwitchToggle();
        Assert.True(VibrationActive.Value);
    }

    [Fact]
    public void A_second_tap_completes_the_running_animation_before_animating_back()
    {
        var game = StartGame(bgmDefaultOn: false);
        var toggle = game.Panel.SoundToggle!;
        var background = toggle.BackgroundImage!;
        var handle = toggle.Handle!;
        // The knob rests at -knobX when off and +knobX when on, so one magnitude describes both
        // ends.
        float knobX = MathF.Abs(handle.AnchoredPosition.X);
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;

        toggle.SwitchToggle();
        _host.Step(3); // 0.05 s into the 0.36 s animation
        Assert.False(Near(ToggleMobileUI.ON_BG_COLOR, background.Color));

        // No frame runs between this tap and the next two checks, so the jump to the end must
        // happen inside SwitchToggle itself.
        toggle.SwitchToggle();
        // the first animation jumped to its end; the second starts from there
        AssertColor(ToggleMobileUI.ON_BG_COLOR, background.Color);
        Assert.Equal(knobX, handle.AnchoredPosition.X, 3);

        _host.Advance(ToggleMobileUI.SWITCH_DURATION / 2);
        Assert.Equal(-knobX, handle.AnchoredPosition.X, 3); // the knob takes half the time
        Assert.False(Near(ToggleMobileUI.OFF_BG_COLOR, background.Color));
        _host.Advance(ToggleMobileUI.SWITCH_DURATION / 2);
        AssertColor(ToggleMobileUI.OFF_BG_COLOR, background.Color);
        Assert.False(toggle.Value);
        // Each tap reports its new value once; cutting the first animation short adds no further
        // event.
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void SetValue_before_the_first_frame_only_stores_it_and_the_switch_draws_it_then()
    {
        var canvas = Canvas.Create("Canvas");
        var background = new GameObject("Toggle", canvas.Transform).AddComponent<Image>();
        var knob = new GameObject("Handle", background.Transform);
        // Starts on the off side; the on position is its mirror image, so -40 becomes 40 after the
        // first frame.
        knob.Transform.AnchoredPosition = new System.Numerics.Vector2(-40, 0);
        var toggle = background.GameObject.AddComponent<ToggleMobileUI>();
        toggle.Setup(background, knob.Transform);
        bool told = false;
        toggle.OnValueChanged += _ => told = true;

        toggle.SetValue(true);
        Assert.True(toggle.Value);
        Assert.Equal(Color.White, background.Color);

        _host.Step();
        AssertColor(ToggleMobileUI.ON_BG_COLOR, background.Color);
        Assert.Equal(40, knob.Transform.AnchoredPosition.X, 3);
        // Only taps notify listeners: neither SetValue nor the first drawing raises
        // OnValueChanged.
        Assert.False(told);
    }

    /// <summary>
    /// The reward is 100 coins, so 35 becomes 135 on the first tap that opens the page, and a
    /// second successful tap leaves it at 135.
    /// </summary>
    public static TheoryData<bool[], int> FollowTaps => new()
    {
        // whether each tap opened the page, the coins after all the taps (35 before)
        { [true, true], 135 },
        { [false], 35 },            // a page that never opened pays nothing and keeps the badge
        { [false, false, true], 135 },
        { [false, true, true], 135 },
    };

    [Theory]
    [MemberData(nameof(FollowTaps))]
    public void The_follow_link_pays_its_reward_once_when_the_page_opens_and_then_hides_the_badge_for_good(bool[] opens, int coins)
    {
        var game = StartGame();
        game.Coins.Coin.Value = 35;
        Assert.True(game.Panel.RewardBadge!.ActiveSelf);

        foreach (bool open in opens)
        {
            _opener.Result = open;
            game.Panel.InstagramLink!.OnClick();
        }
        bool paid = opens.Contains(true);
        Assert.Equal(coins, game.Coins.Coin.Value);
        Assert.Equal(!paid, game.Panel.RewardBadge.ActiveSelf);
        // Every tap asks the opener for the page, whether or not it succeeds and whether or not
        // the reward is already paid.
        Assert.Equal(opens.Select(_ => "https://example.com/follow"), _opener.Opened);
        // a tap that opened nothing says so on screen, until the panel closes
        Assert.Equal(!opens[^1], game.Panel.FollowNote!.ActiveInHierarchy);
        game.Panel.Hide();
        game.Panel.Show();
        Assert.False(game.Panel.FollowNote.ActiveSelf);

        // Both the paid mark and the coin total must be stored: the new start gets a new observer
        // and panel, yet has to show the same coins and badge state.
        Restart();
        var next = StartGame();
        Assert.Equal(!paid, next.Panel.RewardBadge!.ActiveSelf);
        Assert.Equal(coins, next.Coins.Coin.Value);
    }
}
