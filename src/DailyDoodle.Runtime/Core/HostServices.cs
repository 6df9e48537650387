using System.Reflection;

namespace DailyDoodle.Runtime;

/// <summary>The user's language as the platform reports it; <see cref="Pseudo"/> is the pseudo-locale, English made
/// accented and longer, for checking that every text is localised and fits.</summary>
public enum SystemLanguage { English, Japanese, Chinese, ChineseSimplified, ChineseTraditional, Unknown, Pseudo }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>What the host answers about the outside world.</summary>
public interface IHostServices
{
    SystemLanguage SystemLanguage { get; }
    NetworkReachability InternetReachability { get; }
    /// <summary>Reads back the last drawn frame; null when the host cannot.</summary>
    Texture? ReadScreen();
    /// <summary>The canvas as last drawn, drawn again into a GPU-only picture: nothing is read back.
    /// The caller owns (and disposes) the result. Hosts without a GPU fall back to a read-back.</summary>
    Texture? CaptureScreen() => ReadScreen();
}

/// <summary>Fixed answers, for tests and the headless host.</summary>
public sealed class FixedHostServices : IHostServices
{
    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public Func<Texture?> ScreenReader { get; set; } = () => null;
    public Texture? ReadScreen() => ScreenReader();
}

/// <summary>Static view of the host's answers, for game code.</summary>
public static class Application
{
    public static SystemLanguage SystemLanguage => Engine.Current.Host.SystemLanguage;
    public static NetworkReachability InternetReachability => Engine.Current.Host.InternetReachability;
    public static bool IsPaused => Engine.Current.IsPaused;
    /// <summary>The game's version as the build set it, e.g. "1.0.0" (without build metadata).</summary>
    public static string Version { get; } = VersionOf(typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string VersionOf(string? informational) =>
        string.IsNullOrWhiteSpace(informational) ? "0.0.0" : informational.Split('+')[0].Trim();


    /// <summary>The run is ending: the last pause is being delivered and no frame follows.</summary>
    public static bool IsEnding => Engine.Current.IsEnding;
    /// <summary>Ends the run after the current frame (the window closes, a headless loop returns).</summary>
    public static void Quit() => Engine.Current.RequestQuit();
}
