/*
 * Delivers a due reminder to the desktop's notification service, or to the log when none is found.
 * Detect searches PATH for notify-send and returns the presenter to call Show on.
 * NotifySendPresenter hands the texts to a new process and, if that cannot be started, passes them
 * to its own LogNotificationPresenter, so the reminder still leaves a trace.
 */
using System.ComponentModel;
using System.Diagnostics;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>Puts one due reminder in front of the player.</summary>
public interface INotificationPresenter
{
    void Show(string title, string body);
}

public static class NotificationPresenters
{
    /// <summary>notify-send when it is on PATH, else the log.</summary>
    public static INotificationPresenter Detect(Func<string, string?>? env = null)
    {
        var path = (env ?? Environment.GetEnvironmentVariable)("PATH");
        var notifySend = FindOnPath("notify-send", path);
        return notifySend is null ? new LogNotificationPresenter() : new NotifySendPresenter(notifySend);
    }

    /// <summary>
    /// Tries the directories in PATH order and returns the first file that exists, so an earlier
    /// entry wins. A null or empty path gives null, which makes Detect choose the log.
    /// </summary>
    internal static string? FindOnPath(string program, string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

public sealed class LogNotificationPresenter : INotificationPresenter
{
    public void Show(string title, string body) => Log.Info($"Reminder: {title} {body}");
}

/// <summary>The desktop's notification service through notify-send, started directly, never through a shell.</summary>
public sealed class NotifySendPresenter(string executable) : INotificationPresenter
{
    private readonly LogNotificationPresenter _fallback = new();

    public void Show(string title, string body)
    {
        var start = new ProcessStartInfo(executable) { UseShellExecute = false };
        start.ArgumentList.Add("--app-name=Daily Doodle");
        start.ArgumentList.Add("--"); // the texts are never read as options
        start.ArgumentList.Add(title);
        start.ArgumentList.Add(body);
        try
        {
            // Disposing releases the handle while the child runs on; Show neither waits for it nor
            // reads its exit code.
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"notify-send could not be started: {e.Message}");
            _fallback.Show(title, body);
        }
    }
}
