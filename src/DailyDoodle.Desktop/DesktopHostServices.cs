using System.Net.NetworkInformation;
using System.Runtime.CompilerServices;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop;

/// <summary>The desktop's answers: language from --lang or the system, reachability from the network interfaces.</summary>
public sealed class DesktopHostServices : IHostServices
{
    public DesktopHostServices(string? lang)
    {
        SystemLanguage = Choose(lang, PlatformFolders.CurrentOs, Environment.GetEnvironmentVariable, InterfaceLanguage.Read);
    }

    /// <summary>
    /// --lang, else on Windows and macOS the language the system's interface is shown in, else (on Linux, or where
    /// that cannot be read) the POSIX locale variables.
    /// </summary>
    /// <param name="interfaceLanguage">Reads the system's interface language as a tag such as "zh-TW"; asked only when needed.</param>
    public static SystemLanguage Choose(string? lang, DesktopOs os, Func<string, string?> env, Func<string?> interfaceLanguage)
    {
        if (lang is not null) return FromLang(lang);
        if (os != DesktopOs.Linux && FromTag(interfaceLanguage()) is { } shown) return shown;
        return FromLocale(env);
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

    /// <summary>LC_ALL, then LC_MESSAGES, then LANG, as POSIX programs read them; English when none is set.</summary>
    public static SystemLanguage FromLocale(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (!string.IsNullOrEmpty(v)) return FromTag(v) ?? SystemLanguage.English;
        }
        return SystemLanguage.English;
    }

    /// <summary>A locale name ("zh_TW.UTF-8") or language tag ("zh-Hant-TW"); null for none.</summary>
    public static SystemLanguage? FromTag(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        // drop ".UTF-8" and "@modifier"
        var tag = locale.Trim().Split('.', '@')[0].Replace('-', '_');
        var parts = tag.Split('_');
        parts[0] = parts[0].ToLowerInvariant();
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
