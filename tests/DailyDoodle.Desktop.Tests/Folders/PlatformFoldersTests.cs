/*
 * Checks which folders PlatformFolders picks for saves, cache and logs on Linux, macOS and
 * Windows, and where it looks for a save from an earlier version. The system, home folder and
 * environment are all passed in, so the rows for every system run on any machine and no real
 * variable is read. For and Env turn a row's text into those inputs; the theories compare the
 * answers with paths written out in full, separators included.
 */
using DailyDoodle.Desktop.Services;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Folders;

public class PlatformFoldersTests
{
    /// <summary>
    /// With dataDir left null the system's own places apply; a value there overrides them.
    /// </summary>
    private static PlatformFolders For(DesktopOs os, string home, string? env = null, string? dataDir = null) =>
        PlatformFolders.For(os, Env(env), home, dataDir);

    // "NAME=value;NAME=value"
    private static Func<string, string?> Env(string? pairs)
    {
        // Splitting at the first '=' only keeps any later '=' in the value. "XDG_CACHE_HOME="
        // gives an empty string, so a row can tell a variable set to nothing from one not set. A
        // name given twice throws here.
        var map = (pairs ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // A name not in the row gives null, as an unset variable does.
        return name => map.GetValueOrDefault(name);
    }

    /// <summary>
    /// Each row is the system, the home folder, the variables, then the expected saves, cache and
    /// logs in that order.
    /// </summary>
    public static TheoryData<DesktopOs, string, string?, string, string, string> Systems => new()
    {
        // Linux: the XDG homes, else their defaults under the home folder
        { DesktopOs.Linux, "/home/ann", null,
            "/home/ann/.local/share/daily-doodle", "/home/ann/.cache/daily-doodle", "/home/ann/.local/state/daily-doodle" },
        { DesktopOs.Linux, "/home/ann", "XDG_DATA_HOME=/d;XDG_CACHE_HOME=/c/;XDG_STATE_HOME=/s",
            "/d/daily-doodle", "/c/daily-doodle", "/s/daily-doodle" },
        // relative or empty XDG values are ignored, as the XDG rules say
        { DesktopOs.Linux, "/home/ann", "XDG_DATA_HOME=data;XDG_CACHE_HOME=;XDG_STATE_HOME=~/s",
            "/home/ann/.local/share/daily-doodle", "/home/ann/.cache/daily-doodle", "/home/ann/.local/state/daily-doodle" },
        // a home of / still gives absolute paths
        { DesktopOs.Linux, "/", null, "/.local/share/daily-doodle", "/.cache/daily-doodle", "/.local/state/daily-doodle" },
        // Windows: all under %LOCALAPPDATA%, never the roaming profile
        { DesktopOs.Windows, @"C:\Users\Ann", @"LOCALAPPDATA=D:\Local;APPDATA=C:\Roaming",
            @"D:\Local\DailyDoodle", @"D:\Local\DailyDoodle\cache", @"D:\Local\DailyDoodle\logs" },
        { DesktopOs.Windows, @"C:\Users\Ann", "LOCALAPPDATA=relative",
            @"C:\Users\Ann\AppData\Local\DailyDoodle", @"C:\Users\Ann\AppData\Local\DailyDoodle\cache", @"C:\Users\Ann\AppData\Local\DailyDoodle\logs" },
        // XDG variables mean nothing to the other systems
        { DesktopOs.MacOS, "/Users/ann", "XDG_DATA_HOME=/d",
            "/Users/ann/Library/Application Support/DailyDoodle", "/Users/ann/Library/Caches/DailyDoodle", "/Users/ann/Library/Logs/DailyDoodle" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Each_system_keeps_saves_caches_and_logs_in_its_own_places(DesktopOs os, string home, string? env, string saves, string cache, string logs) =>
        Assert.Equal(new PlatformFolders(saves, cache, logs), For(os, home, env));

    /// <summary>
    /// Variables for Linux and Windows are both set, so a folder still taken from either would
    /// show. Saves and cache share the given folder itself, and only logs get a subfolder.
    /// </summary>
    [Theory]
    [InlineData(DesktopOs.Linux, "/tmp/dd", "/tmp/dd/logs")]
    [InlineData(DesktopOs.MacOS, "/tmp/dd", "/tmp/dd/logs")]
    [InlineData(DesktopOs.Windows, @"E:\dd", @"E:\dd\logs")]
    public void A_data_dir_holds_everything(DesktopOs os, string dataDir, string logs) =>
        Assert.Equal(new PlatformFolders(dataDir, dataDir, logs), For(os, "/home/ann", "XDG_DATA_HOME=/d;LOCALAPPDATA=C:\\L", dataDir));

    /// <summary>
    /// A null result means there is no separate old place to move from. The Windows row sets
    /// LOCALAPPDATA to show that the old place came from the home folder instead.
    /// </summary>
    [Theory]
    [InlineData(DesktopOs.Linux, "/home/ann", null, null)]                        // the save is where it always was
    [InlineData(DesktopOs.Linux, "/home/ann", "XDG_DATA_HOME=/d", null)]
    [InlineData(DesktopOs.MacOS, "/Users/ann", null, "/Users/ann/.local/share/daily-doodle")]
    [InlineData(DesktopOs.MacOS, "/Users/ann", "XDG_DATA_HOME=/d", "/d/daily-doodle")]
    [InlineData(DesktopOs.Windows, @"C:\Users\Ann", @"LOCALAPPDATA=C:\L", @"C:\Users\Ann\.local\share\daily-doodle")]
    public void Earlier_versions_kept_the_save_under_the_XDG_data_home_on_every_system(DesktopOs os, string home, string? env, string? old) =>
        Assert.Equal(old, PlatformFolders.OldSaves(os, Env(env), home));
}
