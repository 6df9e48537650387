/*
 * Checks the JSON-lines event files the desktop services write: their content, their order, and
 * what happens when a file is shared, unwritable or closed. The services pass each event to a
 * JsonLinesWriter, and only disposing the writer, or the services that own it, guarantees that the
 * lines are on disk, so the tests dispose first and read afterwards. Lines then parses each line
 * by itself, so a torn or merged line fails the test by throwing. Log messages are collected
 * throughout, to count warnings and to search for the key.
 */
using System.Text.Json;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Services;

public sealed class DesktopEventLogTests : IDisposable
{
    /// <summary>
    /// Unusual enough that a plain text search finds it wherever it might have leaked.
    /// </summary>
    private const string Key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Locked on itself at each use, since messages can arrive on another thread than the test's.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the very delegate that was added; the log event
    /// is static and would otherwise keep this instance alive and listening.
    /// </summary>
    private readonly Action<LogLevel, string> _onLog;

    public DesktopEventLogTests()
    {
        _onLog = (_, m) => { lock (_log) _log.Add(m); };
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        GameServices.Reset();
        _folder.Dispose();
    }

    /// <summary>
    /// Clone makes the element independent of the JsonDocument it was parsed from.
    /// </summary>
    private List<JsonElement> Lines(string file) =>
        File.ReadAllLines(_folder[file]).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void The_three_services_write_their_events_in_order_and_flush_them_on_dispose()
    {
        // A second of slack, so that a written time rounded down still falls inside the range.
        var before = DateTime.UtcNow.AddSeconds(-1);
        using (DesktopServices.Install(_folder.Path, null, new DesktopSettings { AttributionKey = Key, MediationNetwork = "simulated" }))
        {
            var product = GameServices.ProductAnalytics;
            product.LogEvent(product.LevelEndEventName, [new AnalyticsParameter("level", "5"), new AnalyticsParameter("stage_name", "日の絵")]);
            product.LogEvent("level_5");
            product.LogEvent("rating", "star", "4");
            GameServices.GameAnalytics.ProgressionEvent(ProgressionStatus.Complete, "Level_005", "Level_Progress");
            GameServices.GameAnalytics.AdEvent(AdAction.Show, AdType.Interstitial, GameServices.Settings.MediationNetworkName, "", 30);
            GameServices.GameAnalytics.DesignEvent("Rating:Level_004", 3);
            var attribution = GameServices.Attribution.GetInstance(GameServices.Settings.AttributionApiKey);
            attribution.Connect();
            attribution.SendCustomEvent("Reach_200");
        }

        var p = Lines("analytics-product.jsonl");
        Assert.Equal(["level_end", "level_5", "rating"], p.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("日の絵", p[0].GetProperty("parameters").GetProperty("stage_name").GetString());
        Assert.Equal("4", p[2].GetProperty("parameters").GetProperty("star").GetString());
        var time = p[0].GetProperty("time").GetDateTime();
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.InRange(time, before, DateTime.UtcNow);

        var g = Lines("analytics-game.jsonl");
        Assert.Equal("Level_005", g[0].GetProperty("progression").GetProperty("progression01").GetString());
        var ad = g[1].GetProperty("ad");
        Assert.Equal(("Show", "Interstitial", "simulated", "", 30),
            (ad.GetProperty("action").GetString(), ad.GetProperty("adType").GetString(), ad.GetProperty("adNetwork").GetString(),
             ad.GetProperty("placement").GetString(), ad.GetProperty("duration").GetInt32()));
        Assert.Equal(3, g[2].GetProperty("design").GetProperty("value").GetSingle());

        var a = Lines("attribution.jsonl");
        Assert.Equal(["connect", "custom"], a.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("Reach_200", a[1].GetProperty("parameters").GetProperty("name").GetString());

        // the key selects the SDK instance; it is written nowhere
        foreach (var file in Directory.GetFiles(_folder.Path)) Assert.DoesNotContain(Key, File.ReadAllText(file));
        lock (_log) Assert.DoesNotContain(_log, m => m.Contains(Key));
    }

    [Fact]
    public void Two_writers_on_one_file_append_whole_lines_and_lose_none()
    {
        // what two running copies, or a copy and a reader's editor, do to one event file
        var text = new string('x', 300);
        // Each writer opens the file for itself, so nothing inside one writer can keep their lines
        // apart; that has to come from how a line is appended.
        using (var a = new JsonLinesWriter())
        using (var b = new JsonLinesWriter())
        {
            var first = new DesktopGameAnalytics(a, _folder["g.jsonl"]);
            var second = new DesktopGameAnalytics(b, _folder["g.jsonl"]);
            // The 300 extra characters make the lines long, and 3000 from each side at the same
            // time give them many chances to collide.
            Parallel.Invoke(
                () => { for (int i = 0; i < 3000; i++) first.DesignEvent("a" + text, i); },
                () => { for (int i = 0; i < 3000; i++) second.DesignEvent("b" + text, i); });
        }
        // The first letter of the event id tells which writer the line came from, "a" or "b".
        var lines = Lines("g.jsonl").Select(l => l.GetProperty("design").GetProperty("eventId").GetString()![0]).ToList();
        Assert.Equal((3000, 3000), (lines.Count(c => c == 'a'), lines.Count(c => c == 'b')));
    }

    [Fact]
    public void Events_appended_from_many_calls_all_arrive_after_dispose()
    {
        using (var writer = new JsonLinesWriter())
        {
            var product = new DesktopProductAnalytics(writer, _folder["p.jsonl"]);
            for (int i = 0; i < 2000; i++) product.LogEvent("e" + i);
        }
        // Comparing the whole sequence e0 to e1999 catches a lost, doubled or misplaced event.
        Assert.Equal(Enumerable.Range(0, 2000).Select(i => "e" + i), Lines("p.jsonl").Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void A_log_that_cannot_be_written_costs_the_caller_nothing_and_warns_once()
    {
        // An ordinary file stands where the path needs a folder, so opening the log fails for any
        // user, root included.
        File.WriteAllText(_folder["not-a-folder"], "");
        var path = Path.Combine(_folder["not-a-folder"], "events.jsonl");
        using (var writer = new JsonLinesWriter())
        {
            var product = new DesktopProductAnalytics(writer, path);
            product.LogEvent("a");
            product.LogEvent("b");
        }
        // Both calls returned without throwing, and two failed events leave one message.
        lock (_log) Assert.Single(_log, m => m.Contains("events.jsonl"));
    }

    [Fact]
    public void Events_after_game_end_are_dropped_quietly()
    {
        var writer = new JsonLinesWriter();
        var product = new DesktopProductAnalytics(writer, _folder["late.jsonl"]);
        product.LogEvent("before");
        // The product service still holds this writer, so the next event reaches a closed one and
        // must be dropped without an exception.
        writer.Dispose();
        product.LogEvent("after");
        Assert.Equal(["before"], Lines("late.jsonl").Select(l => l.GetProperty("event").GetString()));
    }
}
