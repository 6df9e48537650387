using DailyDoodle.Desktop.Tests.Window;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Integration;

/// <summary>The game copied away from the checkout, as a player installs it, reads the assets beside it.</summary>
public sealed class InstalledCopyTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dd-installed-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_copy_started_from_another_folder_reads_the_assets_beside_its_executable()
    {
        // the built program and its libraries (the native ones linked, they are large), with assets of its own that
        // lack the stage list: the start must stop on that copy's list, not find the checkout's or none
        var app = Directory.CreateDirectory(Path.Combine(_root, "app")).FullName;
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory))
            File.Copy(file, Path.Combine(app, Path.GetFileName(file)));
        File.CreateSymbolicLink(Path.Combine(app, "runtimes"), Path.Combine(AppContext.BaseDirectory, "runtimes"));
        Directory.CreateDirectory(Path.Combine(app, "assets", "Resources"));
        Directory.CreateDirectory(Path.Combine(app, "assets", "content"));
        var elsewhere = Directory.CreateDirectory(Path.Combine(_root, "elsewhere")).FullName;

        var run = GameProcess.Run(["--headless", "--quit-after", "1", "--data-dir", Path.Combine(_root, "data")],
            gameDll: Path.Combine(app, "DailyDoodle.Desktop.dll"), workingDirectory: elsewhere, timeoutSeconds: 60);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains(Path.Combine(app, "assets", "content", "stages.json"), run.Stderr);
    }
}
