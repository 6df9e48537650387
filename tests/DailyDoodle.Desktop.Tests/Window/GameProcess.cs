using System.Diagnostics;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Window;

/// <summary>Runs the built game (DailyDoodle.Desktop.dll beside the tests) as its own process.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "DailyDoodle.Desktop.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>xvfb-run's path, or null.</summary>
    public static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);

    /// <summary>Runs the game with arguments; under xvfb-run when <paramref name="window"/> is asked and there is no display.</summary>
    /// <param name="gameDll">another copy of the game to run instead of the built one</param>
    /// <param name="workingDirectory">where it starts (default: this process's folder)</param>
    public static Result Run(IEnumerable<string> args, bool window = false, int timeoutSeconds = 90,
        IReadOnlyDictionary<string, string?>? environment = null, string? gameDll = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        if (window && !HasDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("no display and no xvfb-run");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(gameDll ?? GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // the game keeps its progress in a folder of its own, never the user's
        var data = Directory.CreateTempSubdirectory("dd-data-").FullName;
        foreach (var home in new[] { "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_STATE_HOME" }) psi.Environment[home] = data;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>()) psi.Environment[name] = value;
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"the game did not end within {timeoutSeconds} s");
            }
            p.WaitForExit();
            return new Result(p.ExitCode, stdout.Result, stderr.Result);
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}

/// <summary>A test that opens the game's window: skipped only where no window can open at all.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.HasDisplay && GameProcess.XvfbRun is null)
            Skip = "No DISPLAY and no xvfb-run: the game's window cannot open here.";
    }
}
