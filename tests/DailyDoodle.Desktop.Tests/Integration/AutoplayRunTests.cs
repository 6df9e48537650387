using System.Text.Json;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Desktop.Tests.Window;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Integration;

/// <summary>The built game playing itself without a window, as a soak run would.</summary>
public sealed class AutoplayRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("dd-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The logs hold one JSON document per line; a line that is not valid JSON throws and fails the
    /// test.
    /// </summary>
    private IEnumerable<JsonElement> Lines(string file) =>
        File.ReadAllLines(Path.Combine(_data, file)).Select(l => JsonDocument.Parse(l).RootElement);

    [Theory]
    [InlineData(new[] { "--autoplay", "5" }, 5, null)]
    [InlineData(new[] { "--autoplay", "0" }, null, "--autoplay needs a number of days from 1 to 10000")]
    [InlineData(new[] { "--autoplay", "five" }, null, "--autoplay needs a number of days from 1 to 10000")]
    [InlineData(new[] { "--autoplay", "--headless" }, null, "--autoplay needs a number of days from 1 to 10000")]
    public void The_command_line_takes_a_number_of_days_to_play(string[] args, int? days, string? error)
    {
        // A refused command line gives null options, so the expected days are null in just the
        // rows that expect an error.
        var options = CommandLine.Parse(args, out var reason);
        Assert.Equal(days, options?.Autoplay);
        Assert.Equal(error, reason);
    }

    [Fact]
    public void Five_days_headless_end_with_exit_code_0_and_every_level_end_in_the_logs()
    {
        var run = GameProcess.Run(["--headless", "--autoplay", "5", "--data-dir", _data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var product = Lines(DesktopProductAnalytics.FileName)
            .Where(e => e.GetProperty("event").GetString() == "level_end")
            .Select(e => e.GetProperty("parameters").GetProperty("level").GetString());
        // The whole sequence is compared, so a missing, repeated or out-of-order level fails.
        Assert.Equal(["1", "2", "3", "4", "5"], product);
        var game = Lines(DesktopGameAnalytics.FileName)
            .Where(e => e.GetProperty("event").GetString() == "progression")
            .Select(e => e.GetProperty("progression").GetProperty("progression01").GetString())
            .Where(p => p!.StartsWith("Level_"));
        // Other progression events are filtered out by the prefix; the numbers are padded to three
        // digits.
        Assert.Equal(["Level_001", "Level_002", "Level_003", "Level_004", "Level_005"], game);
        Assert.Contains(Lines(DesktopAttribution.FileName), e => e.GetProperty("event").GetString() == "connect");
    }

    [Fact]
    public void A_day_played_without_web_addresses_loads_neither_the_network_stack_nor_the_data_framework()
    {
        // (the reachability check reads the links from sysfs on Linux, so not even the interface list is loaded there)
        // the shipped settings: no remote-configuration address, and the promotion GIF a file read through the web fetch
        var run = GameProcess.Run(["--headless", "--autoplay", "1", "--verbose", "--data-dir", _data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        // (a developer's setting: shown among the debug lines)
        Assert.Contains("[debug] Remote configuration not fetched: no address is set", run.Stdout);
        const string prefix = "[debug] Assemblies loaded: ";
        var line = Assert.Single(run.Stdout.Split('\n'), l => l.StartsWith(prefix));
        var loaded = line[prefix.Length..].Trim().Split(", ");
        Assert.Contains("SQLitePCLRaw.core", loaded); // the progress store is open
        Assert.Empty(loaded.Intersect(["System.Net.Http", "System.Net.Security", "System.Net.Sockets", "System.Security.Cryptography",
            "System.Data.Common", "Microsoft.Data.Sqlite",
            // the JSON files are read field by field, not by the object serializer that emits accessors at run time
            "System.Reflection.Emit.Lightweight", "System.Reflection.Emit.ILGeneration"]));
        if (OperatingSystem.IsLinux()) Assert.Empty(loaded.Intersect(["System.Net.NetworkInformation", "System.Net.Primitives"]));
    }

    [Theory]
    [InlineData(0, false)]              // the first run: nothing to compile ahead yet
    [InlineData(3000, false)]           // not a profile at all: the runtime skips it
    [InlineData(5 << 20, true)]         // far too large to be one: deleted with a line
    public void A_run_records_its_start_up_profile_and_survives_a_damaged_one(int garbageBytes, bool refused)
    {
        var profile = Path.Combine(_data, CompileAhead.FileName);
        if (garbageBytes > 0)
        {
            var junk = new byte[garbageBytes];
            new Random(7).NextBytes(junk);
            File.WriteAllBytes(profile, junk);
        }

        var run = GameProcess.Run(["--headless", "--autoplay", "1", "--data-dir", _data]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Equal(refused, run.Stderr.Contains($"{CompileAhead.FileName} is {garbageBytes / 1024} KB, too large for a start-up profile"));
        // what this run compiled is there for the next one, in place of what was there
        var written = new FileInfo(profile);
        Assert.True(written.Exists);
        Assert.InRange(written.Length, 1, CompileAhead.MaxBytes);
        if (garbageBytes > 0) Assert.NotEqual(garbageBytes, written.Length);
    }

    [Theory]
    [InlineData("", "there is no display (DISPLAY is not set)")]
    [InlineData(":97", "the display ':97' cannot be reached")]
    public void Without_a_display_the_window_run_ends_with_one_line_not_a_crash(string display, string reason)
    {
        var run = GameProcess.Run(["--quit-after", "1", "--data-dir", _data],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = "" });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"daily-doodle: no window can open: {reason}", run.Stderr);
    }

    [Fact]
    public void An_autoplay_that_cannot_finish_in_its_time_ends_non_zero_with_a_reason()
    {
        var run = GameProcess.Run(["--headless", "--autoplay", "5", "--quit-after", "3", "--data-dir", _data]);

        // Three seconds are too few for even one day, and exit code 3 sets this apart from the 2
        // of a bad command line.
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("autoplay solved 0 of 5 days", run.Stderr);
    }
}
