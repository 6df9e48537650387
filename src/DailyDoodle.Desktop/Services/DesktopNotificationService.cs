using System.Text.Json;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// Local reminders on the desktop: the schedule is kept in a JSON file in the data folder; a
/// reminder whose time comes while the game runs is shown by the presenter. Saving and showing
/// happen off the main thread.
/// </summary>
public sealed class DesktopNotificationService : ILocalNotificationService, IDisposable
{
    public const string FileName = "notifications.json";

    internal sealed record Entry(string Channel, string Title, string Body, string? SmallIcon, string? LargeIcon, int Number, DateTimeOffset FireTime);

    internal sealed record Schedule
    {
        public List<NotificationChannel> Channels { get; init; } = new();
        public List<Entry> Scheduled { get; init; } = new();
        public List<Entry> Displayed { get; init; } = new();
    }

    private readonly object _gate = new();
    private readonly string _file;
    private readonly INotificationPresenter _presenter;
    private readonly TimeProvider _time;
    private readonly ITimer? _timer;
    private Schedule _schedule;
    private bool _dirty;
    private Task _saving = Task.CompletedTask;
    private int _polling;

    /// <param name="file">Where the schedule is kept.</param>
    /// <param name="pollInterval">How often due reminders are looked for; null for never (tests call <see cref="Poll"/>).</param>
    public DesktopNotificationService(string file, INotificationPresenter presenter, TimeProvider? time = null, TimeSpan? pollInterval = null)
    {
        _file = file;
        _presenter = presenter;
        _time = time ?? TimeProvider.System;
        _schedule = Load(file);
        DropMissed();
        if (pollInterval is { } every) _timer = _time.CreateTimer(_ => Poll(), null, every, every);
    }

    /// <summary>
    /// The channel of the reminder that launched the game (--from-notification CHANNEL), or null.
    /// Reported by <see cref="GetLastNotificationIntent"/>.
    /// </summary>
    public string? OpenedFromChannel { get; set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (_gate)
        {
            _schedule.Channels.RemoveAll(c => c.Id == channel.Id);
            _schedule.Channels.Add(channel);
        }
        RequestSave();
    }

    public void SendNotification(LocalNotification n, string channelId)
    {
        lock (_gate)
            _schedule.Scheduled.Add(new Entry(channelId, n.Title, n.Body, n.SmallIcon, n.LargeIcon, n.Number, n.FireTime));
        RequestSave();
    }

    public void CancelAllDisplayedNotifications()
    {
        lock (_gate) _schedule.Displayed.Clear();
        RequestSave();
    }

    public void CancelAllScheduledNotifications()
    {
        lock (_gate) _schedule.Scheduled.Clear();
        RequestSave();
    }

    public NotificationIntent? GetLastNotificationIntent() =>
        OpenedFromChannel is { } channel ? new NotificationIntent(channel) : null;

    /// <summary>Reminders not yet due, soonest first.</summary>
    public IReadOnlyList<LocalNotification> Pending
    {
        get
        {
            lock (_gate)
                return _schedule.Scheduled.OrderBy(e => e.FireTime).Select(ToNotification).ToList();
        }
    }

    /// <summary>Reminders shown and not cancelled since.</summary>
    public int DisplayedCount { get { lock (_gate) return _schedule.Displayed.Count; } }

    /// <summary>Shows every reminder whose time has come.</summary>
    public void Poll()
    {
        // a slow presenter must not let timer ticks overlap
        if (Interlocked.Exchange(ref _polling, 1) == 1) return;
        try { ShowDue(); }
        finally { Volatile.Write(ref _polling, 0); }
    }

    private void ShowDue()
    {
        List<Entry> due;
        var now = _time.GetUtcNow();
        lock (_gate)
        {
            due = _schedule.Scheduled.Where(e => e.FireTime <= now).OrderBy(e => e.FireTime).ToList();
            if (due.Count == 0) return;
            _schedule.Scheduled.RemoveAll(e => e.FireTime <= now);
            _schedule.Displayed.AddRange(due);
        }
        RequestSave();
        foreach (var e in due) _presenter.Show(e.Title, e.Body);
    }

    /// <summary>Waits until the schedule on disk matches the one in memory.</summary>
    public void Flush()
    {
        Task saving;
        lock (_gate) saving = _saving;
        saving.Wait();
        SaveNow();
    }

    public void Dispose()
    {
        _timer?.Dispose();
        Flush();
    }

    // A reminder that came due while the game was closed was never shown; there is nobody to show it now.
    private void DropMissed()
    {
        var now = _time.GetUtcNow();
        int dropped = _schedule.Scheduled.RemoveAll(e => e.FireTime <= now);
        if (dropped > 0) Log.Debug($"Reminders: {dropped} came due while the game was closed");
    }

    private static LocalNotification ToNotification(Entry e) => new()
    {
        Title = e.Title, Body = e.Body, SmallIcon = e.SmallIcon, LargeIcon = e.LargeIcon, Number = e.Number, FireTime = e.FireTime,
    };

    private void RequestSave()
    {
        lock (_gate)
        {
            _dirty = true;
            // one save at a time; a save that starts late writes every change made before it
            _saving = _saving.ContinueWith(_ => SaveNow(), TaskScheduler.Default);
        }
    }

    private void SaveNow()
    {
        byte[] text;
        lock (_gate)
        {
            if (!_dirty) return;
            _dirty = false;
            text = NotificationScheduleJson.Write(_schedule);
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_file))!);
            var temp = _file + ".tmp";
            // the name is this service's own: whatever is there (a link placed to be written through, say) goes first,
            // and the file is made afresh without following a link, so nothing outside the folder is ever written
            if (File.Exists(temp) || RegularFile.OddKind(temp) is not null) File.Delete(temp);
            using (var stream = RegularFile.OpenWrite(temp, FileMode.CreateNew, noFollow: true)) stream.Write(text);
            // a rename replaces a link at the schedule's name rather than writing through it
            File.Move(temp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminder schedule not saved: {e.Message}");
        }
    }

    /// <summary>A schedule of a few dozen reminders is a few kilobytes; anything far larger is not one.</summary>
    internal const int MaxFileBytes = 1024 * 1024;

    private static Schedule Load(string file)
    {
        if (!File.Exists(file) && !Directory.Exists(file)) return new Schedule();
        try
        {
            var bytes = BoundedRead.RegularFile(file, MaxFileBytes);
            var loaded = NotificationScheduleJson.Read(bytes);
            return Clean(loaded);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Reminder schedule {Path.GetFileName(file)} could not be read ({e.GetType().Name}); starting empty.");
            return new Schedule();
        }
    }

    // The file is outside input: a null list or entry, or an entry without its texts, is dropped rather than trusted.
    private static Schedule Clean(Schedule? loaded)
    {
        if (loaded is null) return new Schedule();
        static List<Entry> Entries(List<Entry>? list) =>
            (list ?? new List<Entry>()).Where(static e => e is { Channel: not null, Title: not null, Body: not null }).ToList();
        var clean = new Schedule
        {
            Channels = (loaded.Channels ?? new List<NotificationChannel>()).Where(static c => c is { Id: not null }).ToList(),
            Scheduled = Entries(loaded.Scheduled),
            Displayed = Entries(loaded.Displayed),
        };
        int dropped = (loaded.Scheduled?.Count ?? 0) + (loaded.Displayed?.Count ?? 0) + (loaded.Channels?.Count ?? 0)
            - clean.Scheduled.Count - clean.Displayed.Count - clean.Channels.Count;
        var missing = loaded.Scheduled is null || loaded.Displayed is null || loaded.Channels is null;
        if (dropped > 0 || missing)
            Log.Warning($"Reminder schedule: {dropped} damaged entries dropped{(missing ? ", missing lists started empty" : "")}.");
        return clean;
    }
}
