/*
 * Tests the consent screen, the rating request and dialog, and the offline warning, each built
 * alone on a canvas inside a headless game. The fixture supplies the host and the fakes that
 * record opened addresses and review calls, and its Restart stands for the next start of the game
 * with the preferences kept. A typical test stores a preference, builds the screen, steps the host
 * so that the components start, presses or calls something, and then reads the fakes, the
 * preferences and the active flags.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Shell;
using DailyDoodle.State;
using DailyDoodle.Tests.Fakes;
using Xunit;

namespace DailyDoodle.Tests.ShellExtras;

public sealed class ConsentRatingNetworkTests : IDisposable
{
    /// <summary>
    /// An empty component, used to see whether the consent screen switches Enabled off and on.
    /// </summary>
    private sealed class Probe : Behaviour;

    private readonly GameFixture _fixture = new(draw: true, fakeRemoteConfig: false);
    private HeadlessHost _host => _fixture.Host;
    private FakeUrlOpener _opener => _fixture.UrlOpener;
    private FakeReviewService _review => _fixture.Review;

    public void Dispose() => _fixture.Dispose();

    // ---- consent ----

    private (ConsentScreenView consent, GameObject held, Probe component) StartGame(bool debug = false)
    {
        // Builds the consent screen with one object and one component for it to hold back. Both
        // are added after Build but before the first step, so they are in the lists when the
        // manager starts; the returned state is the one after that step.
        var canvas = Canvas.Create("Canvas");
        var consent = ConsentScreen.Build(canvas.Transform, new ShellLinks("https://example.com/terms", "https://example.com/privacy"),
            stopObjects: null, stopComponents: null, debug);
        var held = new GameObject("Game", canvas.Transform);
        var component = new GameObject("Ads").AddComponent<Probe>();
        consent.Manager.StopObjects.Add(held);
        consent.Manager.StopComponent.Add(component);
        _host.Step();
        return (consent, held, component);
    }

    private void Restart() => _fixture.Restart();

    [Theory]
    [InlineData(false, false, true)] // first start
    [InlineData(true, false, false)] // accepted before
    [InlineData(true, true, true)]   // debug shows it every start
    public void The_consent_screen_holds_the_game_back_until_accepted_once(bool acceptedBefore, bool debug, bool held)
    {
        // The stored value is 0, so it is the presence of the key that means accepted. Reading the
        // value as a yes-or-no flag would show the screen again to players who had accepted.
        if (acceptedBefore) Preferences.SetInt("GDPR_OK", 0);

        var (gdpr, game, component) = StartGame(debug);

        Assert.Equal(held, gdpr.GameObject.ActiveSelf);
        Assert.Equal(!held, game.ActiveSelf);
        Assert.Equal(!held, component.Enabled);
    }

    [Fact]
    public void Accepting_releases_the_game_and_the_next_start_shows_no_consent_screen()
    {
        var (gdpr, game, component) = StartGame();

        gdpr.Accept.Press();

        Assert.False(gdpr.GameObject.ActiveSelf);
        Assert.True(game.ActiveSelf);
        Assert.True(component.Enabled);
        Assert.True(Preferences.HasKey("GDPR_OK"));
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Preferences.GetInt("GDPR_OK", -1));

        // Builds everything anew after the restart, so the stored key is the one thing that can
        // keep the screen away.
        Restart();
        var (again, gameAgain, _) = StartGame();
        Assert.False(again.GameObject.ActiveSelf);
        Assert.True(gameAgain.ActiveSelf);
    }

    [Fact]
    public void The_terms_and_privacy_buttons_open_their_addresses()
    {
        var (gdpr, _, _) = StartGame();

        gdpr.TermsOfUse.Press();
        gdpr.PrivacyPolicy.Press();

        Assert.Equal(["https://example.com/terms", "https://example.com/privacy"], _opener.Opened);
        // Reading the terms is not consent: the screen stays up after both buttons.
        Assert.True(gdpr.GameObject.ActiveSelf);
    }

    // ---- rating ----

    [Theory]
    [InlineData(-1, ReviewErrorCode.NoError, 1, 1, 1)]
    [InlineData(-1, ReviewErrorCode.NoError, 2, 1, 1)]            // asked once per installation
    [InlineData(1, ReviewErrorCode.NoError, 1, 0, 0)]             // asked in an earlier run
    [InlineData(-1, ReviewErrorCode.ErrorRequestingFlow, 1, 1, 0)] // a failed request still counts as asked
    public void The_review_is_requested_at_most_once_per_installation(int stored, ReviewErrorCode result, int shows, int requests, int launches)
    {
        // In the rows -1 means that nothing is stored, so the key is left out instead of being
        // written as -1.
        if (stored != -1) Preferences.SetInt("ALREADY_RATED", stored);
        _review.RequestResult = result;
        var panel = RatingScreen.BuildPanel(Canvas.Create("Canvas").Transform).Panel;
        _host.Step();

        for (int i = 0; i < shows; i++) { panel.Show(); _host.Step(); }
        // Two more frames let the request finish and the launch follow before the calls are
        // counted.
        _host.Step(2);

        Assert.Equal(requests, _review.Requests);
        Assert.Equal(launches, _review.Launches);
        // Holds for each row, the failed request included: the mark is set by asking, not by a
        // successful launch.
        Assert.Equal(1, Preferences.GetInt("ALREADY_RATED", -1));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(0, false)] // "not now"
    public void The_rating_dialog_reports_a_chosen_rating_to_both_senders(int stars, bool submit)
    {
        // The senders are created after the fakes are in place and before the dialog is used, so a
        // rating reaches both of them.
        var product = new FakeProductAnalytics();
        var game = new FakeGameAnalytics();
        GameServices.ProductAnalytics = product;
        GameServices.GameAnalytics = game;
        new GameObject("Events").AddComponent<EventLogSender>();
        new GameObject("Progression").AddComponent<ProgressionEventSender>();
        // The cleared level ends up in the event name, padded to three digits: 3 becomes
        // Level_003.
        ClearedStageLevel.Value = 3;
        var dialog = RatingDialogScreen.Build(Canvas.Create("Canvas").Transform).Dialog;
        int? closedWith = null;
        dialog.Closed += s => closedWith = s;
        _host.Step();

        if (submit)
        {
            dialog.Choose(stars);
            dialog.Submit();
        }
        else dialog.Later();
        // Half a second leaves time for the dialog to close before its state is read.
        _host.Advance(0.5f);

        Assert.Equal(stars, closedWith);
        Assert.False(dialog.GameObject.ActiveSelf);
        // "Not now" closes with 0 stars and sends nothing, so a 0 never appears among the ratings.
        Assert.Equal(submit ? ["rating_4", "rating(star=4)"] : [], product.Events);
        Assert.Equal(submit ? ["design Rating:Level_003 4"] : [], game.Events);
    }

    [Fact]
    public void Submitting_without_a_star_does_nothing()
    {
        var dialog = RatingDialogScreen.Build(Canvas.Create("Canvas").Transform).Dialog;
        bool closed = false;
        dialog.Closed += _ => closed = true;
        _host.Step();

        dialog.Submit();
        // Waits as long as the successful case does, so a delayed close would be noticed here.
        _host.Advance(0.5f);

        Assert.False(closed);
        Assert.True(dialog.GameObject.ActiveSelf);
    }

    // ---- connectivity ----

    [Theory]
    [InlineData(NetworkReachability.NotReachable, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false)]
    public void The_offline_warning_follows_reachability_within_one_fixed_step(NetworkReachability reachability, bool shown)
    {
        var host = (FixedHostServices)_host.Engine.Host;
        var checker = OfflineWarningScreen.Build(Canvas.Create("Canvas").Transform);
        var panel = checker.Warning;
        _host.Step();
        // Starts from the opposite of the expected state, so the test passes only if the checker
        // itself switches the panel.
        panel.SetActive(!shown);

        host.InternetReachability = reachability;
        _host.Advance(Clock.FixedDeltaTime);

        Assert.Equal(shown, panel.ActiveSelf);
    }
}
