namespace DailyDoodle.Desktop.Services;

public enum DesktopOs { Linux, Windows, MacOS }

/// <summary>
/// Where the game keeps what it writes: saves (progress, settings, reminders, event files), caches (the start-up
/// profile: losing it costs a slower start, nothing else) and logs. Worked out from the system and its
/// environment alone, so every system's answer can be checked on any of them.
/// </summary>
public sealed record PlatformFolders(string Saves, string Cache, string Logs)
{
    public const string LinuxName = "daily-doodle";
    public const string AppName = "DailyDoodle";

    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;

    /// <summary>The folders of this process: --data-dir, else the system's own places.</summary>
    public static PlatformFolders Current(string? dataDir) =>
        For(CurrentOs, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), dataDir);

    /// <param name="os">The system whose conventions apply.</param>
    /// <param name="env">The environment's variables (null or empty when unset).</param>
    /// <param name="home">The user's home folder, used where a variable is unset or not an absolute path.</param>
    /// <param name="dataDir">--data-dir, already made absolute: everything goes under it, logs in its logs/.</param>
    public static PlatformFolders For(DesktopOs os, Func<string, string?> env, string home, string? dataDir = null)
    {
        if (!string.IsNullOrEmpty(dataDir)) return new PlatformFolders(dataDir, dataDir, Join(os, dataDir, "logs"));
        switch (os)
        {
            case DesktopOs.Windows:
                var local = Absolute(os, env("LOCALAPPDATA")) ?? Join(os, home, "AppData", "Local");
                var saves = Join(os, local, AppName);
                return new PlatformFolders(saves, Join(os, saves, "cache"), Join(os, saves, "logs"));
            case DesktopOs.MacOS:
                var library = Join(os, home, "Library");
                return new PlatformFolders(
                    Join(os, library, "Application Support", AppName), Join(os, library, "Caches", AppName), Join(os, library, "Logs", AppName));
            default:
                return new PlatformFolders(
                    Join(os, Xdg(os, env, "XDG_DATA_HOME", home, ".local", "share"), LinuxName),
                    Join(os, Xdg(os, env, "XDG_CACHE_HOME", home, ".cache"), LinuxName),
                    Join(os, Xdg(os, env, "XDG_STATE_HOME", home, ".local", "state"), LinuxName));
        }
    }

    /// <summary>
    /// Where earlier versions kept everything on every system: $XDG_DATA_HOME/daily-doodle, else
    /// ~/.local/share/daily-doodle. Null when that is where saves go now.
    /// </summary>
    public static string? OldSaves(DesktopOs os, Func<string, string?> env, string home)
    {
        var old = Join(os, Xdg(os, env, "XDG_DATA_HOME", home, ".local", "share"), LinuxName);
        var now = For(os, env, home).Saves;
        return string.Equals(old, now, os == DesktopOs.Linux ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase) ? null : old;
    }

    // a relative XDG value is to be ignored, as the XDG rules say
    private static string Xdg(DesktopOs os, Func<string, string?> env, string name, string home, params string[] fallback) =>
        Absolute(os, env(name)) ?? Join(os, [home, .. fallback]);

    private static string? Absolute(DesktopOs os, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        bool rooted = os == DesktopOs.Windows
            ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path[0] == '/';
        return rooted ? path : null;
    }

    private static string Join(DesktopOs os, params string[] parts)
    {
        char sep = os == DesktopOs.Windows ? '\\' : '/';
        var joined = parts[0].TrimEnd('/', sep);
        for (int i = 1; i < parts.Length; i++) joined += sep + parts[i];
        return joined.Length == 0 ? sep.ToString() : joined;
    }
}
