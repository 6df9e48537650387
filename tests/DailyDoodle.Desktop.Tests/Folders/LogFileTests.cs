/*
 * Tests the two writers that cap their files and turn them over: LogFile for readable log lines
 * and JsonLinesWriter for events. The tests work in a temporary folder with small caps, so a few
 * hundred lines are enough to force several turnovers. Writers are disposed before their files are
 * read back.
 */
using System.Text.Json;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Desktop.Tests.Storage;
using DailyDoodle.Runtime;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Folders;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A fixed moment makes the expected text exact, and its 250 milliseconds show that three
    /// decimals are written.
    /// </summary>
    private static readonly DateTime Noon = new(2027, 1, 3, 12, 0, 0, 250, DateTimeKind.Utc);

    /// <summary>
    /// A "\r\n" pair counts as one break, so no empty line appears between the two halves. In the
    /// last case the escape and null characters are dropped but the tab stays, which leaves "[2J"
    /// as harmless text. An empty message still gets its line.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Info, "Day 3 solved", "2027-01-03T12:00:00.250Z INFO  Day 3 solved\n")]
    [InlineData(LogLevel.Debug, "", "2027-01-03T12:00:00.250Z DEBUG \n")]
    // each line of a message reads on its own; a line break or terminal code from outside cannot forge or hide one
    [InlineData(LogLevel.Error, "first\r\nsecond", "2027-01-03T12:00:00.250Z ERROR first\n2027-01-03T12:00:00.250Z ERROR second\n")]
    [InlineData(LogLevel.Warning, "a\u001b[2Jb\u0000\tc", "2027-01-03T12:00:00.250Z WARN  a[2Jb\tc\n")]
    public void Every_line_carries_its_time_and_level(LogLevel level, string message, string expected) =>
        Assert.Equal(expected, LogFile.Format(Noon, level, message));

    /// <summary>
    /// Sorted, because the file system promises no order and the tests compare the whole list.
    /// </summary>
    private string[] Files() => Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void The_file_is_capped_and_turned_over_keeping_a_few()
    {
        // Each line takes 38 to 40 bytes, so 400 of them come to about 15,900 bytes, nearly eight
        // times the cap. That is far more than the live file and two older ones can hold, so the
        // oldest must be dropped.
        using (var log = new LogFile(_folder.Path, maxBytes: 2048, keep: 2))
            for (int i = 0; i < 400; i++) log.Write(Noon, LogLevel.Info, $"line {i}");

        Assert.Equal(["game.1.log", "game.2.log", "game.log"], Files());
        foreach (var file in Files())
        {
            var path = Path.Combine(_folder.Path, file);
            Assert.True(new FileInfo(path).Length <= 2048, $"{file} is {new FileInfo(path).Length} bytes");
            // Each file, turned over or live, opens with the header line, and that line counts
            // towards the cap.
            Assert.EndsWith("INFO  Daily Doodle", File.ReadLines(path).First());
        }
        Assert.EndsWith("line 399", File.ReadLines(Path.Combine(_folder.Path, "game.log")).Last());
    }

    [Fact]
    public void Each_start_begins_a_file_of_its_own()
    {
        // The first log is disposed before the second opens, as with two runs one after the other;
        // the second start moves the earlier file to game.1.log.
        using (var first = new LogFile(_folder.Path)) first.Write(LogLevel.Info, "first run");
        using (var second = new LogFile(_folder.Path)) second.Write(LogLevel.Info, "second run");

        Assert.Contains("second run", File.ReadAllText(Path.Combine(_folder.Path, "game.log")));
        Assert.DoesNotContain("first run", File.ReadAllText(Path.Combine(_folder.Path, "game.log")));
        Assert.Contains("first run", File.ReadAllText(Path.Combine(_folder.Path, "game.1.log")));
    }

    [Fact]
    public void A_copy_turned_away_from_the_folder_leaves_the_running_copys_log_alone()
    {
        using (var running = new LogFile(_folder.Path)) running.Write(LogLevel.Info, "playing");
        // With open: false and no call to Open, the line must not reach the disk, and the existing
        // file must not be turned over either: a game.1.log would fail the list below.
        using (var refused = new LogFile(_folder.Path, open: false)) refused.Write(LogLevel.Info, "refused");

        Assert.Equal(["game.log"], Files());
        Assert.DoesNotContain("refused", File.ReadAllText(Path.Combine(_folder.Path, "game.log")));
    }

    [Fact]
    public void Lines_written_before_the_file_opens_are_kept()
    {
        using (var log = new LogFile(_folder.Path, open: false))
        {
            log.Write(LogLevel.Info, "before");
            log.Open();
            log.Write(LogLevel.Info, "after");
        }
        var lines = File.ReadAllLines(Path.Combine(_folder.Path, "game.log"));
        // Index 0 is the header, so the line held back before Open comes at 1, ahead of the one
        // written after it.
        Assert.EndsWith("before", lines[1]);
        Assert.EndsWith("after", lines[2]);
    }

    [Fact]
    public void A_log_that_cannot_be_written_never_reaches_the_game()
    {
        // the logs folder's place is taken by a file
        Directory.CreateDirectory(_folder.Path);
        var taken = Path.Combine(_folder.Path, "logs");
        File.WriteAllText(taken, "");
        // There is no assertion: an exception from the constructor, a write or the disposal would
        // fail the test.
        using var log = new LogFile(taken);
        for (int i = 0; i < 10_000; i++) log.Write(LogLevel.Info, "still playing");
    }
}

public sealed class EventFileTurnOverTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Events => Path.Combine(_folder.Path, "events.jsonl");

    /// <summary>
    /// Reads from the highest number down to 0, the live file, so for keep 2 the order is 2, 1, 0
    /// and the numbers come out oldest first. Missing files are skipped, and a line cut in two
    /// would fail to parse as JSON.
    /// </summary>
    private List<long> Numbers(int keep) =>
        Enumerable.Range(0, keep + 1).Reverse().Select(n => JsonLinesWriter.TurnedOver(Events, n)).Where(File.Exists)
            .SelectMany(File.ReadLines).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("n").GetInt64()).ToList();

    [Fact]
    public void Event_files_are_turned_over_at_their_cap_without_losing_or_splitting_a_line()
    {
        Directory.CreateDirectory(_folder.Path);
        // a file already past the cap from an earlier run is turned over before anything is added
        File.WriteAllText(Events, "{\"n\":-1,\"pad\":\"" + new string('x', 600) + "\"}\n");
        // The line already there is 618 bytes, over the cap of 512 by itself. It must be turned
        // over first and pushed out by later turnovers, or the number and size checks below would
        // fail.
        using (var writer = new JsonLinesWriter(maxBytes: 512, keep: 2))
            foreach (int i in Enumerable.Range(0, 200)) writer.Append(Events, json => json.WriteNumber("n", i));

        // How many lines survive depends on their length, so the expected range is worked out from
        // the count: 90 kept lines would have to be exactly 110 to 199.
        var kept = Numbers(keep: 2);
        // the newest lines, every one of them, in order
        Assert.Equal(Enumerable.Range(200 - kept.Count, kept.Count).Select(i => (long)i), kept);
        // Keeping 2 means two older files beside the live one, so number 3 must not exist.
        Assert.False(File.Exists(JsonLinesWriter.TurnedOver(Events, 3)));
        foreach (var n in new[] { 0, 1, 2 })
            Assert.True(new FileInfo(JsonLinesWriter.TurnedOver(Events, n)).Length <= 512);
    }

    [Fact]
    public void Below_the_cap_every_line_stays_in_one_file()
    {
        // The cap is 1,048,576 bytes, far more than 200 short lines need.
        using (var writer = new JsonLinesWriter(maxBytes: 1 << 20))
            foreach (int i in Enumerable.Range(0, 200)) writer.Append(Events, json => json.WriteNumber("n", i));

        Assert.Equal(Enumerable.Range(0, 200).Select(i => (long)i), Numbers(keep: 3));
        Assert.False(File.Exists(JsonLinesWriter.TurnedOver(Events, 1)));
    }
}
