/*
 * Runs the real program headless in a child process and then looks at which files it left on disk.
 * Each test points the game at folders below a fresh temporary root, either through the XDG
 * variables or with --data-dir, and checks the results only after the process has ended.
 */
using DailyDoodle.Desktop.Services;
using DailyDoodle.Desktop.Tests.Window;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Folders;

/// <summary>Where a real run of the game puts what it writes.</summary>
public sealed class GameFoldersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests do not see each other's
    /// files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("dd-homes-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Only builds a path and creates nothing, so the game has to make the folders itself.
    /// </summary>
    private string Under(params string[] parts) => Path.Combine([_root, .. parts]);

    [Fact]
    public void Saves_the_start_up_profile_and_the_log_each_go_to_their_own_home()
    {
        var run = GameProcess.Run(["--headless", "--quit-after", "1"], environment: new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = Under("data"), ["XDG_CACHE_HOME"] = Under("cache"), ["XDG_STATE_HOME"] = Under("state"),
        });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        Assert.True(File.Exists(Under("data", "daily-doodle", SqlitePreferenceStore.FileName)));
        Assert.True(File.Exists(Under("cache", "daily-doodle", CompileAhead.FileName)));
        // The start-up profile belongs in the cache alone, so its absence from the data folder is
        // checked as well.
        Assert.False(File.Exists(Under("data", "daily-doodle", CompileAhead.FileName)));
        var log = File.ReadAllLines(Under("state", "daily-doodle", LogFile.FileName));
        // Levels are padded to five characters, which is why INFO and WARN carry an extra space.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (DEBUG|INFO |WARN |ERROR) ", log[0]);
    }

    [Fact]
    public void A_data_dir_holds_the_log_too()
    {
        var data = Under("mine");
        var run = GameProcess.Run(["--headless", "--quit-after", "1", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        Assert.True(File.Exists(Path.Combine(data, "logs", LogFile.FileName)));
        Assert.True(File.Exists(Path.Combine(data, CompileAhead.FileName)));
    }

    [Fact]
    public void The_reason_a_run_ends_for_is_in_the_log_as_well_as_on_standard_error()
    {
        var data = Under("mine");
        var run = GameProcess.Run(["--headless", "--scene", "no-such-scene", "--data-dir", data]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("daily-doodle: unknown scene 'no-such-scene'", run.Stderr);
        // The log holds the bare reason behind its level, without the program name that standard
        // error puts in front.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "logs", LogFile.FileName)), l => l.EndsWith("ERROR unknown scene 'no-such-scene'"));
    }
}
