using System.Diagnostics;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>Opens http(s) addresses with the desktop's opener (xdg-open), as a plain argument, never through a shell.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <param name="start">Starts the opener; replaced in tests.</param>
    public DesktopUrlOpener(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartProcess;

    public const string Opener = "xdg-open";

    public bool Open(string url)
    {
        if (!TryParse(url, out var uri))
        {
            Log.Warning($"Refused to open a non-web address ({Describe(url)}).");
            return false;
        }
        var info = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
        info.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            return _start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {uri.Host}: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool TryParse(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    // names the kind of address only: refused input is not echoed into the log
    private static string Describe(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "empty";
        int colon = url.IndexOf(':');
        return colon > 0 && colon < 16 ? $"scheme '{url[..colon]}'" : "no scheme";
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process is not null;
    }
}
