using System.Net.NetworkInformation;
using System.Runtime.CompilerServices;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop;

/// <summary>The desktop's answers: language from --lang or the locale, reachability from the network interfaces.</summary>
public sealed class DesktopHostServices : IHostServices
{
    public DesktopHostServices(string? lang)
    {
        SystemLanguage = lang is not null ? FromLang(lang) : FromLocale(Environment.GetEnvironmentVariable);
    }

    public SystemLanguage SystemLanguage { get; }
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;
    public Texture? ReadScreen() => null;

    public static SystemLanguage FromLang(string lang) => lang switch
    {
        "ja" => SystemLanguage.Japanese,
        "zh" => SystemLanguage.Chinese,
        "zh-Hans" => SystemLanguage.ChineseSimplified,
        "zh-Hant" => SystemLanguage.ChineseTraditional,
        "qps" => SystemLanguage.Pseudo,
        _ => SystemLanguage.English,
    };

    /// <summary>LC_ALL, then LC_MESSAGES, then LANG, as POSIX programs read them.</summary>
    public static SystemLanguage FromLocale(Func<string, string?> env)
    {
        string? locale = null;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (!string.IsNullOrEmpty(v)) { locale = v; break; }
        }
        if (locale is null) return SystemLanguage.English;
        // drop ".UTF-8" and "@modifier"
        var tag = locale.Split('.', '@')[0].Replace('-', '_');
        var parts = tag.Split('_');
        if (parts[0] == "ja") return SystemLanguage.Japanese;
        if (parts[0] != "zh") return SystemLanguage.English;
        if (parts.Length == 1) return SystemLanguage.Chinese;
        return parts[1] switch
        {
            "CN" or "SG" => SystemLanguage.Chinese,
            "Hans" => SystemLanguage.ChineseSimplified,
            "TW" or "HK" or "Hant" or "MO" => SystemLanguage.ChineseTraditional,
            _ => SystemLanguage.Chinese,
        };
    }

    /// <summary>Whether a non-loopback interface is up.</summary>
    public static bool AnyNetworkUp() => (OperatingSystem.IsLinux() ? SysfsNetworkLinks.AnyUp() : null) ?? AnyInterfaceUp();

    // kept apart so that the network assemblies load only where sysfs cannot answer
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool AnyInterfaceUp()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException) { return false; }
    }
}
