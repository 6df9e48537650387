using DailyDoodle.Platform;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Scenes;
using DailyDoodle.State;
using DailyDoodle.Tests.Fakes;
using DailyDoodle.Tests.ShellExtras;
using Xunit;

namespace DailyDoodle.Tests.Integration;

/// <summary>
/// The whole game from its loading scene, played by the automatic player through pointer input for twelve days,
/// over fake services and a quick ad network. Interstitials are allowed back to back, so every one the game asks
/// for shows.
/// </summary>
public sealed class EndToEndTests : IDisposable
{
    private const int Days = 12;
    private readonly GameFixture _fixture = new(1f / 30);
    private HeadlessHost _host => _fixture.Host;
    private FakeAdSdk _ads => _fixture.Ads;
    private FakeProductAnalytics _product => _fixture.Product;
    private FakeGameAnalytics _game => _fixture.Game;
    private FakeAttribution _attribution => _fixture.Attribution;
    private FakeRemoteConfig _remote => _fixture.RemoteConfig;
    private FakeReviewService _review => _fixture.Review;

    public EndToEndTests()
    {
        _remote.Server["InterstitialInterval"] = "0";
        _host.Engine.Resources = new ResourceStore(ResourceStore.FindResourcesFolder(AppContext.BaseDirectory));
    }

    public void Dispose()
    {
        _fixture.Dispose();
    }

    [Fact]
    public void Twelve_days_played_from_the_loading_scene_pay_coins_a_pen_ads_a_rating_and_every_report()
    {
        var network = QuickAdNetwork.Install(_ads);
        GameScenes.RegisterAll(_host.Engine.Scenes, new AutoPlayRequest(Days, network));
        _host.Engine.Scenes.LoadSceneNow(GameScenes.Loading);

        Assert.True(_host.RunUntil(() => _host.Engine.QuitRequested, 240),
            $"the player got stuck after {SceneEntity.FindObjectOfType<AutoPlayer>()?.SolvedDays ?? 0} days");

        var player = SceneEntity.FindObjectOfType<AutoPlayer>()!;
        Assert.Equal(Days, player.SolvedDays);
        Assert.Equal(Days, ClearedStageLevel.Value);
        Assert.Equal(10 * Days, TotalCoin.Value);
        Assert.True(Preferences.HasKey("GDPR_OK"));

        // day 3 closes the first gift phase: the second pen, unlocked and in hand
        var skins = PreferenceUtility.LoadDict(RewardScreens.PEN_UNLOCK_KEY, new Dictionary<int, bool>());
        Assert.Equal([0, 1], skins.Where(s => s.Value).Select(s => s.Key).Order());
        Assert.Equal(1, Preferences.GetInt(RewardScreens.PEN_SELECTED_KEY, -1));

        Assert.Equal(1, _review.Requests);
        // after each of days 4 to 12; the misses on days 6 and 10 are put right within a second, before their lines
        // were read long enough for an interstitial to cover them
        Assert.Equal(9, InterstitialShowTimes.Value);
        Assert.Equal(9, _ads.Count("show-inter doodle-between-days"));
        // the hints of days 5 and 10; day 3's was free
        Assert.Equal(2, RewardShowTimes.Value);

        var levelEnds = _product.Events.Where(e => e.StartsWith("level_end(")).ToList();
        Assert.Equal(Enumerable.Range(1, Days).Select(l => $"level={l},"), levelEnds.Select(e => e[10..(e.IndexOf(',') + 1)]));
        Assert.Contains("level_5", _product.Events);
        Assert.Contains("level_10", _product.Events);
        Assert.Equal(Enumerable.Range(1, 9).Select(n => $"inst_times_{n}"), _product.Events.Where(e => e.StartsWith("inst_times_")));
        Assert.Equal(["rwd_times_1", "rwd_times_2"], _product.Events.Where(e => e.StartsWith("rwd_times_")));
        Assert.Equal(Enumerable.Range(1, Days).Select(l => $"progression Complete Level_{l:000} Level_Progress"),
            _game.Events.Where(e => e.Contains("Level_Progress")));
        Assert.Equal(9, _game.Events.Count(e => e.StartsWith("ad Show Interstitial")));
        Assert.Equal(1, _game.Initialized);
        Assert.Contains(_attribution.Calls, c => c.EndsWith(":connect"));
    }
}
