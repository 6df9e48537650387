/*
 * Runs the built game as a child process through GameProcess.Run and judges it by exit code,
 * standard error and the files it leaves behind. The refusal tests prepare an unusable path or a
 * held data folder first, then expect the run to stop with a single line of explanation.
 * DataFolderLock is taken in the test process itself, so the child meets a folder that is in use.
 * The last test lets the game finish and reads back the notification file it wrote.
 */
using System.Text.Json;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Desktop.Tests.Window;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Integration;

/// <summary>What the built game does at start with paths it cannot use, and with a data folder already in use.</summary>
[Collection(nameof(LaunchRefusalTests))]
public sealed class LaunchRefusalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each row gets its own empty folder and nothing
    /// made by one row can satisfy another.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("dd-launch-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string In(string name) => Path.Combine(_root, name);

    [Theory]
    [InlineData("headless screenshot", "--headless --screenshot {root}/x.png", "--screenshot needs the window")]
    [InlineData("screenshot in a missing folder", "--screenshot {root}/missing/x.png", "its folder does not exist")]
    [InlineData("screenshot where nothing may be written", "--screenshot /proc/x.png", "cannot be written")]
    [InlineData("screenshot onto a folder", "--screenshot {root}/folder.png", "is a folder")]
    [InlineData("data folder that is a file", "--data-dir {root}/file", "is a file, not a folder")]
    [InlineData("data folder inside a file", "--data-dir {root}/file/data", "is inside a file")]
    [InlineData("data folder that cannot be made", "--data-dir /proc/dd-data", "cannot be created")]
    public void A_path_that_cannot_be_used_ends_the_start_with_one_line_and_code_2(string what, string args, string reason)
    {
        File.WriteAllText(In("file"), "x");
        Directory.CreateDirectory(In("folder.png"));
        // The split is on single spaces, so no argument, the temporary path included, may contain
        // one.
        var argv = args.Replace("{root}", _root).Split(' ').ToList();
        // The screenshot rows get a usable data folder, which leaves the screenshot path as the
        // only thing that can be refused.
        if (!argv.Contains("--data-dir")) argv.AddRange(["--data-dir", In("data")]);

        var run = GameProcess.Run(argv, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 2, $"{what}: exit {run.ExitCode}: {run.Stderr}");
        // Single fails on a second non-empty line, so a stack trace after the message would fail
        // the test too.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.False(Directory.Exists(In("missing")), "the missing folder was made");
    }

    [Fact]
    public void A_second_copy_on_a_data_folder_refuses_to_start()
    {
        var data = In("data");
        Directory.CreateDirectory(data);
        // Held until the method returns, so the child starts and ends while the folder is locked.
        using var first = DataFolderLock.TryAcquire(data, out _, out _);
        Assert.NotNull(first);

        var run = GameProcess.Run(["--headless", "--quit-after", "1", "--data-dir", data], timeoutSeconds: 60);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("another copy of the game is using the data folder", Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // With no store file present, the refusal must have come before the store was opened.
        Assert.False(File.Exists(Path.Combine(data, SqlitePreferenceStore.FileName)), "the second copy opened the store");
    }

    [Fact]
    public void The_lock_is_held_until_released_and_then_free_again()
    {
        // The inner block ends the first lock's life before the last attempt. Inside it, a second
        // attempt from the same process gets null and reports another holder.
        using (var first = DataFolderLock.TryAcquire(_root, out _, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(_root, out var problem, out bool other));
            Assert.True(other, problem);
        }
        using var again = DataFolderLock.TryAcquire(_root, out _, out _);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("the player accepts the terms", new[] { "--autoplay", "1" }, 8)] // the autoplayer accepts them first
    [InlineData("the terms are never accepted", new[] { "--quit-after", "6" }, 0)]
    public void A_run_clears_the_reminders_of_the_last_one_and_schedules_its_own_when_it_ends_once_accepted(
        string how, string[] play, int reminders)
    {
        var data = In("data");
        Directory.CreateDirectory(data);
        // Three hours ahead, so the old reminder is still due when the game starts and cannot drop
        // out merely for being past.
        var stale = DateTimeOffset.UtcNow.AddHours(3).ToString("O");
        // With two dollar signs, single braces are literal JSON and only {{stale}} is filled in.
        File.WriteAllText(Path.Combine(data, DesktopNotificationService.FileName),
            $$"""{"Scheduled":[{"Channel":"regularly","Title":"stale","Body":"b","Number":1,"FireTime":"{{stale}}"}]}""");

        var run = GameProcess.Run(["--headless", .. play, "--data-dir", data, "--lang", "en"], timeoutSeconds: 90);

        Assert.True(run.ExitCode == 0, run.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, DesktopNotificationService.FileName)));
        var titles = doc.RootElement.GetProperty("Scheduled").EnumerateArray().Select(e => e.GetProperty("Title").GetString()).ToList();
        Assert.DoesNotContain("stale", titles);
        // The row expecting 0 shows that the old reminder is cleared even when the run schedules
        // none of its own.
        Assert.True(titles.Count == reminders, $"{how}: {titles.Count} reminders");
    }
}
