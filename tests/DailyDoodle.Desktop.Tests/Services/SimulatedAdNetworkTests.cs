/*
 * Runs the simulated ad network inside a headless game host and checks what a game would see of
 * it: load, show, close and reward events, the overlay, banner refreshes, injected failures, and
 * settings read from environment variables. Start builds a network, subscribes handlers that
 * append one string per event to _events, then initialises it; StartReady also waits for that and
 * clears the list. ShowLoaded and ShowLoadedRewarded bring an ad onto the overlay. Time moves
 * through the host, so tests step to just before and just after a configured delay, then compare
 * event strings and overlay state.
 */
using System.Numerics;
using DailyDoodle.Ads;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using R3;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Services;

public sealed class SimulatedAdNetworkTests : IDisposable
{
    /// <summary>
    /// 1/16 is exact in binary floating point, so adding up frame times brings in no rounding error
    /// near a deadline.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 1f / 16 };
    private readonly List<string> _events = new();
    private SimulatedAdNetwork _net = null!;

    /// <summary>
    /// The tests' waits are built around these delays: 4.8 s then 0.3 s straddles the 5 s reward,
    /// 1.8 s then 0.3 s the 2 s close delay, 0.9 s then 0.2 s the 1 s load.
    /// </summary>
    private static readonly SimulatedAdSettings Quick = new()
    {
        LoadDelay = 1, InitDelay = 0.5f, RewardedDuration = 5, InterstitialCloseDelay = 2, BannerRefreshInterval = 30, Seed = 1,
    };

    public void Dispose()
    {
        _host.Dispose();
        // GameServices is static, so what Install puts there would outlive the test; xUnit calls
        // Dispose after each test case.
        GameServices.Reset();
        GameServices.Settings = new ServiceSettings();
    }

    private void Start(SimulatedAdSettings settings)
    {
        _net = new SimulatedAdNetwork(settings);
        // All handlers are attached before InitializeSdk, so no event can be missed.
        _net.OnSdkInitializedEvent += _ => _events.Add("initialised");
        _net.OnInterstitialLoadedEvent += u => _events.Add($"inter loaded {u}");
        _net.OnInterstitialLoadFailedEvent += (u, c) => _events.Add($"inter load failed {u} {c}");
        _net.OnInterstitialAdFailedToDisplayEvent += (u, c) => _events.Add($"inter display failed {u} {c}");
        _net.OnInterstitialHiddenEvent += u => _events.Add($"inter hidden {u}");
        _net.OnRewardedAdLoadedEvent += u => _events.Add($"rwd loaded {u}");
        _net.OnRewardedAdLoadFailedEvent += (u, c) => _events.Add($"rwd load failed {u} {c}");
        _net.OnRewardedAdFailedToDisplayEvent += (u, c) => _events.Add($"rwd display failed {u} {c}");
        _net.OnRewardedAdDisplayedEvent += u => _events.Add($"rwd displayed {u}");
        _net.OnRewardedAdClickedEvent += u => _events.Add($"rwd clicked {u}");
        _net.OnRewardedAdHiddenEvent += u => _events.Add($"rwd hidden {u}");
        _net.OnRewardedAdReceivedRewardEvent += (u, r) => _events.Add($"rwd reward {u} {r.Amount}");
        _net.OnBannerAdLoadedEvent += u => _events.Add($"banner loaded {u}");
        _net.SetSdkKey("");
        _net.InitializeSdk();
    }

    private void StartReady(SimulatedAdSettings? settings = null)
    {
        Start(settings ?? Quick);
        // Quick initialises after 0.5 s; the limit of 5 turns a network that never starts into a
        // failure here instead of an endless wait.
        Assert.True(_host.RunUntil(() => _net.IsInitialized, 5));
        // Drops the initialisation entry, so expected lists begin with the test's own loads.
        _events.Clear();
    }

    private SimulatedFullScreenAd ShowLoadedRewarded()
    {
        _net.LoadRewardedAd("R");
        Assert.True(_host.RunUntil(() => _net.IsRewardedAdReady("R"), 5));
        _net.ShowRewardedAd("R");
        // One frame is run before Current is read, which can already use up 1/16 s of the ad's
        // countdown.
        _host.Step();
        return _net.Overlay.Current!;
    }

    /// <summary>
    /// Clicks take the same centre-origin coordinates as transform positions, so dropping Z is
    /// enough; Vector2.Zero is the middle of the screen.
    /// </summary>
    private void ClickOn(Button button) => _host.Click(Xy(button.Transform.Position));
    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    [Theory]
    [InlineData(SystemLanguage.Japanese, "ごほうびまで あと1秒", "ごほうびゲット！")]
    [InlineData(SystemLanguage.Chinese, "1秒后获得奖励", "已获得奖励！")]
    public void A_rewarded_ads_countdown_speaks_the_players_language(SystemLanguage language, string counting, string earned)
    {
        ((FixedHostServices)_host.Engine.Host).SystemLanguage = language;
        StartReady();
        var ad = ShowLoadedRewarded();
        // Less than 0.2 s of the 5 s is left, and the text rounds up, so it shows 1 and not 0.
        _host.Advance(4.8f);
        Assert.Equal(counting, ad.StatusText);
        _host.Advance(0.3f);
        Assert.Equal(earned, ad.StatusText);
    }

    [Fact]
    public void A_rewarded_ad_pays_only_when_its_countdown_ends_and_then_closes_on_request()
    {
        StartReady();
        var ad = ShowLoadedRewarded();
        Assert.Equal(["rwd loaded R", "rwd displayed R"], _events);

        _host.Advance(4.8f);
        Assert.False(ad.RewardEarned);
        Assert.Equal("Reward in 1 s", ad.StatusText);
        Assert.DoesNotContain(_events, e => e.StartsWith("rwd reward"));

        _host.Advance(0.3f);
        Assert.Equal("Reward earned!", ad.StatusText);
        Assert.Single(_events, "rwd reward R 10");
        _host.Advance(3);
        Assert.True(_net.Overlay.IsShowingFullScreen); // paying does not close it

        ClickOn(ad.CloseButton);
        _host.Step();
        Assert.Equal("rwd hidden R", _events[^1]);
        Assert.False(_net.Overlay.IsShowingFullScreen);
        // Counted again after the close: hiding a paid ad must not pay a second time.
        Assert.Single(_events, e => e.StartsWith("rwd reward"));
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_pays_nothing()
    {
        StartReady();
        var ad = ShowLoadedRewarded();
        _host.Advance(2);

        ClickOn(ad.CloseButton);
        // Runs well past the 5 s mark, so a countdown left running after the close would show up
        // as a reward event.
        _host.Advance(10);

        Assert.Equal(["rwd loaded R", "rwd displayed R", "rwd hidden R"], _events);
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_after_the_delay_and_blocks_the_game_while_it_shows()
    {
        StartReady();
        var gameCanvas = Canvas.Create("Game");
        var game = new GameObject("GameButton", gameCanvas.Transform);
        // Covers the 1080 by 1920 screen, so a click that the ad let through would count as a game
        // press.
        game.Transform.SizeDelta = new Vector2(1080, 1920);
        game.AddComponent<Image>();
        int gamePresses = 0;
        game.AddComponent<Button>().OnClick.Subscribe(_ => gamePresses++);

        _net.LoadInterstitial("I");
        Assert.True(_host.RunUntil(() => _net.IsInterstitialReady("I"), 5));
        _net.ShowInterstitial("I");
        _host.Step();
        var ad = _net.Overlay.Current!;
        _host.Click(Vector2.Zero);
        _host.Advance(1.8f);
        Assert.False(ad.CanClose);
        // A click on the close button's place, still before 2 s, must neither close the ad nor
        // reach the game.
        _host.Click(Xy(ad.CloseButton.Transform.Position));
        Assert.True(_net.Overlay.IsShowingFullScreen);

        _host.Advance(0.3f);
        Assert.True(ad.CanClose);
        ClickOn(ad.CloseButton);
        _host.Step();

        Assert.Equal("inter hidden I", _events[^1]);
        Assert.False(_net.IsInterstitialReady("I"));
        Assert.Equal(0, gamePresses);
        // The same click that was blocked now lands, which proves the zero above came from the ad
        // and not from a dead button.
        _host.Click(Vector2.Zero);
        Assert.Equal(1, gamePresses);
    }

    private SimulatedFullScreenAd ShowLoaded(bool rewarded)
    {
        if (rewarded) return ShowLoadedRewarded();
        _net.LoadInterstitial("I");
        Assert.True(_host.RunUntil(() => _net.IsInterstitialReady("I"), 5));
        _net.ShowInterstitial("I");
        _host.Step();
        return _net.Overlay.Current!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_each_product_has_shown_an_ad_makes_no_new_pictures_and_its_frames_allocate_nothing(bool rewarded)
    {
        StartReady(Quick with { RewardedDuration = 3 });
        // the first round draws each product's labels and every countdown glyph once
        for (int i = 0; i < SimulatedAdCreatives.Count; i++)
        {
            var first = ShowLoaded(rewarded);
            // Past both the 3 s reward and the 2 s close delay, so either kind of ad has run
            // through its countdown before anything is measured.
            _host.Advance(3.2f);
            first.Close();
        }

        // this thread's own pictures and allocations: tests running beside it make and free their own
        int textures = Texture.MadeOnThisThread;
        long before = GC.GetAllocatedBytesForCurrentThread();
        ShowLoaded(rewarded);
        _host.Advance(0.5f); // popped in
        long shown = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        // Goes from about 0.5 s to 1.8 s: a rewarded ad's text changes from 3 to 2, while an
        // interstitial stays short of its 2 s close delay.
        _host.Advance(1.3f); // the countdown passes a whole second
        long counting = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(_net.Overlay.IsShowingFullScreen);
        Assert.Equal(textures, Texture.MadeOnThisThread);
        Assert.InRange(shown, 0, 16 * 1024); // a label picture alone would be hundreds of kilobytes
        Assert.Equal(0, counting);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Once_popped_in_a_full_screen_ad_leaves_the_game_beneath_undrawn_until_it_closes(bool rewarded)
    {
        Canvas.Create("Game");
        StartReady(Quick with { RewardedDuration = 3 });
        var ad = ShowLoaded(rewarded);
        Assert.Equal(0, _host.Engine.Renderer.RootsHidden); // still fading in: the game shows through
        _host.Advance(0.3f);
        Assert.True(_host.Engine.Renderer.RootsHidden >= 1);
        ad.Close();
        _host.Step();
        Assert.Equal(0, _host.Engine.Renderer.RootsHidden);
    }

    [Fact]
    public void A_product_shown_again_as_the_other_kind_of_ad_starts_from_the_beginning()
    {
        StartReady();
        // interstitials walk the products from the first, rewarded ads from the second: the second interstitial
        // comes back on the screen the rewarded ad left paid and closed
        var rewarded = ShowLoadedRewarded();
        _host.Advance(5.2f);
        Assert.True(rewarded.RewardEarned);
        ClickOn(rewarded.CloseButton);
        // Uses up the first product; the next interstitial then gets the second one, already used
        // by the rewarded ad.
        ShowLoaded(rewarded: false).Close();
        _events.Clear();

        var ad = ShowLoaded(rewarded: false);

        Assert.False(ad.IsRewarded);
        Assert.False(ad.RewardEarned);
        Assert.False(ad.CanClose);
        // A frame of 1/16 s may have passed since the show: 2 - 0.0625 = 1.9375, within the 0.1
        // tolerance.
        Assert.Equal(2f, ad.SecondsLeft, 0.1f);
        Assert.Equal("", ad.StatusText);
        _host.Advance(2.1f);
        Assert.True(ad.CanClose);
        Assert.Equal(Vector3.One, ad.CloseButton.Transform.LocalScale);
        ClickOn(ad.CloseButton);
        _host.Step();
        Assert.Equal(["inter loaded I", "inter hidden I"], _events);
        Assert.False(_net.Overlay.IsShowingFullScreen);
    }

    [Fact]
    public void Banner_refreshes_after_each_product_has_shown_draw_no_new_pictures()
    {
        StartReady();
        _net.CreateBanner("B", BannerPosition.BottomCenter);
        _net.ShowBanner("B");
        // The first load takes 1 s and a refresh follows every 30 s, so each product has had its
        // card before the measured span starts.
        _host.Advance(1.1f + 30 * SimulatedAdCreatives.Count);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Advance(30 * SimulatedAdCreatives.Count);
        long refreshing = GC.GetAllocatedBytesForCurrentThread() - before;

        // The event strings that the handler builds fall in this span too, so the bound is small
        // but not zero.
        Assert.InRange(refreshing, 0, 16 * 1024); // a card's labels drawn again would be hundreds of kilobytes
        _host.Advance(0.5f);
        // One first load plus a refresh per 30 s over two rounds: 3 products would give 1 + 6 = 7.
        Assert.Equal(2 * SimulatedAdCreatives.Count + 1, _events.Count(e => e == "banner loaded B"));
        var cards = _net.Overlay.Banner!.Transform.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Single(cards);
        Assert.Equal(Vector2.Zero, cards[0].GameObject.RectTransform.AnchoredPosition); // slid into place
    }

    /// <summary>
    /// An injected failure and an empty fill are told apart by their codes, -1009 and 204. Each row
    /// lists the interstitial first because the test requests it first.
    /// </summary>
    public static TheoryData<SimulatedAdSettings, string[]> Failures => new()
    {
        { Quick with { Failures = SimulatedAdFailure.Load }, ["inter load failed I -1009", "rwd load failed R -1009"] },
        { Quick with { FillRate = 0 }, ["inter load failed I 204", "rwd load failed R 204"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Loads_fail_after_the_load_delay_when_told_to_or_when_nothing_fills(SimulatedAdSettings settings, string[] expected)
    {
        StartReady(settings);
        _net.LoadInterstitial("I");
        _net.LoadRewardedAd("R");
        _host.Advance(0.9f);
        Assert.Empty(_events);

        _host.Advance(0.2f);

        Assert.Equal(expected, _events);
        Assert.False(_net.IsInterstitialReady("I"));
        Assert.False(_net.IsRewardedAdReady("R"));
    }

    [Fact]
    public void An_injected_display_failure_consumes_the_ad_and_reports_on_a_later_frame_without_drawing()
    {
        StartReady(Quick with { Failures = SimulatedAdFailure.Display });
        _net.LoadRewardedAd("R");
        _host.Advance(1.1f);
        _events.Clear();

        _net.ShowRewardedAd("R");
        // The show call must return before the failure event is raised, so a caller is not called
        // back from inside its own call.
        Assert.Empty(_events);
        _host.Step();

        Assert.Equal([$"rwd display failed R {SimulatedAdNetwork.Errors.DisplayFailed}"], _events);
        Assert.False(_net.Overlay.IsShowingFullScreen);
        Assert.False(_net.IsRewardedAdReady("R"));
    }

    [Fact]
    public void Told_to_never_initialise_the_sdk_stays_silent()
    {
        // Uses Start because StartReady would fail waiting for an initialisation that never comes;
        // 10 s is twenty times the InitDelay.
        Start(Quick with { Failures = SimulatedAdFailure.Init });
        _host.Advance(10);
        Assert.Empty(_events);
        Assert.False(_net.IsInitialized);
    }

    [Fact]
    public void The_banner_sits_on_a_black_strip_at_the_bottom_reports_each_refresh_and_survives_scene_changes()
    {
        _host.Engine.Scenes.Register("other", _ => { });
        StartReady();
        _net.CreateBanner("B", BannerPosition.BottomCenter);
        _net.SetBannerBackgroundColor("B", Color.Black);
        _net.ShowBanner("B");

        _host.Advance(1.1f);
        Assert.Equal(["banner loaded B"], _events);
        var banner = _net.Overlay.Banner!;
        Span<Vector2> corners = stackalloc Vector2[4];
        banner.Transform.GetWorldCorners(corners);
        // Corner 0 is bottom left and corner 2 top right: the strip spans the full 1080 width and
        // rises BANNER_HEIGHT from the bottom edge at -960.
        Assert.Equal(new Vector2(-540, -960), corners[0]);
        Assert.Equal(new Vector2(540, -960 + SimulatedAdOverlay.BANNER_HEIGHT), corners[2]);
        Assert.Equal(Color.Black, banner.GetComponent<Image>()!.Color);

        _host.Engine.Scenes.LoadScene("other");
        // The first load came at 1 s, so the refresh is due at 31 s and the clock now reaches 31.1
        // s; the scene change must not drop or restart it.
        _host.Advance(30);
        Assert.Equal(["banner loaded B", "banner loaded B"], _events);
        Assert.True(banner.ActiveInHierarchy);
    }

    /// <summary>
    /// The last row gives 3 warnings: a fill rate of 2, a delay that is not a number, and the
    /// unknown failure name crash. The init named beside crash still counts. The middle row shows
    /// that a space after the comma is accepted.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, SimulatedAdSettings, int> Environments => new()
    {
        { new(), new SimulatedAdSettings(), 0 },
        {
            new() { ["DD_AD_FILL_RATE"] = "0.5", ["DD_AD_LOAD_DELAY"] = "3", ["DD_AD_FAIL"] = "load, display", ["DD_AD_SEED"] = "7" },
            new SimulatedAdSettings { FillRate = 0.5, LoadDelay = 3, Failures = SimulatedAdFailure.Load | SimulatedAdFailure.Display, Seed = 7 }, 0
        },
        {
            new() { ["DD_AD_FILL_RATE"] = "2", ["DD_AD_LOAD_DELAY"] = "soon", ["DD_AD_FAIL"] = "init,crash" },
            new SimulatedAdSettings { Failures = SimulatedAdFailure.Init }, 3
        },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Settings_come_from_the_environment_and_bad_values_keep_their_defaults(
        Dictionary<string, string> env, SimulatedAdSettings expected, int warningCount)
    {
        var s = SimulatedAdSettings.FromEnvironment(k => env.GetValueOrDefault(k), out var warnings);
        Assert.Equal(expected, s);
        Assert.Equal(warningCount, warnings.Count);
    }

    [Fact]
    public void The_sdk_key_is_checked_but_never_repeated()
    {
        const string badKey = "secret-key-123";
        string goodKey = new string('a', 40) + "_" + new string('Z', 45);
        var bad = SimulatedAdSettings.FromEnvironment(k => k == SimulatedAdSettings.SdkKeyVariable ? badKey : null, out var warnings);
        var good = SimulatedAdSettings.FromEnvironment(k => k == SimulatedAdSettings.SdkKeyVariable ? goodKey : null, out var none);

        // A key that fails the check is kept as given; the check only adds a warning.
        Assert.Equal(badKey, bad.SdkKey);
        Assert.Single(warnings);
        Assert.Empty(none);
        Assert.DoesNotContain(badKey, warnings[0] + bad);
        Assert.DoesNotContain(goodKey, good.ToString());
    }

    [Fact]
    public void Install_puts_the_network_and_its_key_behind_the_game()
    {
        // Install alone fills both places, with no InitializeSdk; Dispose clears the static
        // services afterwards.
        var net = SimulatedAdNetwork.Install(Quick with { SdkKey = "k" });
        Assert.Same(net, GameServices.AdMediation);
        Assert.Equal("k", GameServices.Settings.AdSdkKey);
    }
}
