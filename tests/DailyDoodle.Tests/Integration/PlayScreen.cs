using System.Numerics;
using DailyDoodle.Ads;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;
using DailyDoodle.Stage;
using DailyDoodle.State;
using DailyDoodle.Tests.Fakes;
using DailyDoodle.Tests.ShellExtras;

namespace DailyDoodle.Tests.Integration;

/// <summary>
/// The real "GameScene" with the authored stages and pictures, consent already given, over fake services:
/// the ad SDK is initialised and has an interstitial and a rewarded ad loaded. Frames are 1/32 s.
/// </summary>
internal sealed class PlayScreen : IDisposable
{
    public const float Frame = 1f / 32;
    private static readonly string? ResourcesFolder = ResourceStore.FindResourcesFolder(AppContext.BaseDirectory);

    private readonly GameFixture _game = new(Frame);

    public HeadlessHost Host => _game.Host;
    public FakeAdSdk Ads => _game.Ads;
    public FakeProductAnalytics Product => _game.Product;
    public FakeGameAnalytics Game => _game.Game;
    public FakeRemoteConfig Remote => _game.RemoteConfig;
    public FakeReviewService Review => _game.Review;
    public RecordingHaptics Haptics => _game.Haptics;
    public AdUnits Units { get; }
    public GameSceneParts Parts { get; }

    public string Interstitial => Units.Interstitial!;
    public string Rewarded => Units.Rewards[0]!;

    /// <param name="cleared">The stored highest cleared level.</param>
    /// <param name="remote">Fetched tuning values, as text.</param>
    /// <param name="prepare">Runs on the fresh preference store before the scene is built.</param>
    /// <param name="language">The system's language while the scene is built (its labels localise on their first frame).</param>
    public PlayScreen(int cleared = 0, Dictionary<string, string>? remote = null, Action? prepare = null,
        SystemLanguage? language = null)
    {
        if (language is { } l) ((FixedHostServices)Host.Engine.Host).SystemLanguage = l;
        Preferences.SetInt("GDPR_OK", 0);
        ClearedStageLevel.Value = cleared;
        foreach (var (key, value) in remote ?? new()) Remote.Server[key] = value;
        Host.Engine.Resources = new ResourceStore(ResourcesFolder);
        prepare?.Invoke();

        Parts = GameSceneBuilder.Build(StageContent.Load());
        Units = AdContent.Load().Android;
        // the consent lets the held objects start, the tuning values arrive 0.2 s in
        Host.Advance(0.3f);
        Ads.Initialized();
        Ads.InterstitialLoaded(Interstitial);
        Ads.RewardedLoaded(Rewarded);
        Host.Step();
    }

    public Text DayText => Parts.Stage.DayText;
    public int Coins => TotalCoinObserver.Singleton!.Coin.Value;
    public int InterstitialsShown => Ads.Count($"show-inter {Interstitial}");
    public int RewardedShown => Ads.Count($"show-rwd {Rewarded}");

    /// <summary>The current stage's own answer line as one stroke, and the frame its result needs.</summary>
    public void Solve()
    {
        var stage = Parts.Stages.First(s => s.Id == Parts.Manager.StageId);
        Host.Stroke(Polyline.Resample(StageContent.AnswerLineWorld(stage), 12));
        Host.Step();
    }

    /// <summary>A dash in a corner of the picture, far from every answer.</summary>
    public void Miss()
    {
        MissUnread();
        // the miss line is read before an interstitial may cover it
        Host.Advance(StageManager.MISS_READ_SECONDS + 2 * Frame);
    }

    /// <summary>A miss, its line just on screen.</summary>
    public void MissUnread()
    {
        var c = StageContent.StageCentre;
        Host.Stroke([c + new Vector2(-400, -330), c + new Vector2(-360, -310), c + new Vector2(-320, -290)]);
        Host.Step();
    }

    /// <summary>Presses the hint for its first two (free) steps: where, and how to start.</summary>
    public void TakeFreeHintSteps()
    {
        for (int i = 0; i < 2; i++)
        {
            Parts.Stage.HintButton.Press();
            Host.Step();
        }
    }

    /// <summary>Waits for the next button after a success and presses it.</summary>
    public void PressNext()
    {
        if (!Host.RunUntil(() => Parts.Stage.Next.GameObject.ActiveInHierarchy && Parts.Stage.Next.Interactable, 3))
            throw new InvalidOperationException("the next button never came");
        Parts.Stage.Next.Press();
    }

    /// <summary>Runs until the given day is set up (and the page has captured the solved one).</summary>
    public bool RunUntilDay(int level, float seconds = 6) =>
        Host.RunUntil(() => Parts.Manager.CurrentLevel == level && !Parts.Manager.IsSucceeded, seconds);

    /// <summary>Solves the current day and moves on to the next one through the next button.</summary>
    public void SolveAndGoOn()
    {
        int level = Parts.Manager.CurrentLevel;
        Solve();
        PressNext();
        if (!RunUntilDay(level + 1)) throw new InvalidOperationException($"day {level + 1} never came");
    }

    public void Dispose() => _game.Dispose();
}
