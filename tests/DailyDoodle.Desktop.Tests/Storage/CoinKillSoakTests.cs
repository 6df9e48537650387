using System.Diagnostics;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Desktop.Tests.Window;
using Xunit;
using Xunit.Abstractions;

namespace DailyDoodle.Desktop.Tests.Storage;

/// <summary>
/// The game killed without warning at random moments of autoplayed days, again and again on one data folder: every
/// coin of every cleared day is either in the total or still owed, never both and never neither. A few kills here;
/// DD_KILL_SOAK=N runs N of them (bench/README.md has the long run).
/// </summary>
public sealed class CoinKillSoakTests(ITestOutputHelper output) : IDisposable
{
    private const int CoinsADay = 10;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Coins_are_neither_lost_nor_paid_twice_across_kills_at_random_moments()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("DD_KILL_SOAK"), out int asked) && asked > 0 ? asked : 6;
        var random = new Random(Environment.GetEnvironmentVariable("DD_KILL_SOAK_SEED") is { } seed ? int.Parse(seed) : Environment.TickCount);
        var last = new Progress(0, 0, 0);
        int inFly = 0, owedWhole = 0;
        for (int kill = 1; kill <= kills; kill++)
        {
            using (var game = Start("--autoplay", "10000"))
            {
                // the first day is up about half a second after the start; days then take a tenth of a second or less.
                // Every other kill is aimed: it waits for the first coins to land, then a moment more.
                if (kill % 2 == 0) WaitForCoinsLanding(TimeSpan.FromSeconds(5));
                Thread.Sleep(kill % 2 == 0 ? random.Next(8) : 300 + random.Next(1500));
                if (game.HasExited) Assert.Fail($"kill {kill}: the game ended by itself ({game.ExitCode})");
                game.Kill(); // SIGKILL
                game.WaitForExit();
            }

            var now = Read();
            Assert.True(now.Coins + now.Owed == CoinsADay * now.Cleared,
                $"kill {kill}: {now.Coins} coins and {now.Owed} owed after {now.Cleared} cleared days (before it: {last})");
            Assert.True(now.Cleared >= last.Cleared && now.Coins >= last.Coins, $"kill {kill}: went back from {last} to {now}");
            if (now.Owed is > 0 and < CoinsADay) inFly++;
            if (now.Owed == CoinsADay) owedWhole++;
            last = now;
        }
        output.WriteLine($"{kills} kills, {last.Cleared} days cleared: {inFly} between two coin landings, {owedWhole} with the day's coins all owed");

        // the run after the last kill pays what was owed and plays on
        using (var game = Start("--autoplay", "2"))
        {
            Assert.True(game.WaitForExit(60_000), "the last run did not end");
            Assert.Equal(0, game.ExitCode);
        }
        var end = Read();
        Assert.Equal((CoinsADay * end.Cleared, 0), (end.Coins, end.Owed));
        Assert.True(end.Cleared >= last.Cleared + 2);
    }

    /// <summary>Watches the store beside the running game (another reader never holds it up) until part of a day's
    /// coins has landed.</summary>
    private void WaitForCoinsLanding(TimeSpan within)
    {
        var path = Path.Combine(_folder.Path, SqlitePreferenceStore.FileName);
        for (var until = DateTime.UtcNow + within; DateTime.UtcNow < until; Thread.Sleep(1))
        {
            if (!File.Exists(path)) continue;
            try
            {
                using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
                c.Open();
                using var q = c.CreateCommand();
                q.CommandText = "SELECT value FROM prefs WHERE key = 'PendingStageCoin';";
                if (q.ExecuteScalar() is long owed && owed is > 0 and < CoinsADay) return;
            }
            catch (Microsoft.Data.Sqlite.SqliteException) { } // not made yet, or busy for a moment
        }
    }

    private readonly record struct Progress(int Coins, int Owed, int Cleared);

    private Progress Read()
    {
        using var store = new SqlitePreferenceStore(_folder.Path);
        return new Progress(store.GetInt("TotalCoin"), store.GetInt("PendingStageCoin"), store.GetInt("ClearedLevel"));
    }

    private Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { GameProcess.GameDll, "--headless", "--data-dir", _folder.Path }.Concat(args)) psi.ArgumentList.Add(a);
        var game = Process.Start(psi)!;
        // drained, so a full pipe never holds the game up
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }
}
