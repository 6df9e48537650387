/*
 * Converts a reminder schedule to indented UTF-8 JSON and back, purely in memory: it takes and
 * returns bytes and leaves the file itself to the caller. Read parses the bytes and builds the
 * three lists through ReadChannel and ReadEntry, while Write produces the same shape through
 * WriteChannel and WriteEntries. Both sides take their property names from nameof, so renaming a
 * record member also renames its field, and files saved before that no longer match. What Read
 * returns can hold nulls where the types promise none, so it has to be cleaned before use, and
 * also before Write, which loops over the lists without checking them.
 */
using System.Buffers;
using System.Text.Json;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using Schedule = DailyDoodle.Desktop.Services.DesktopNotificationService.Schedule;
using Entry = DailyDoodle.Desktop.Services.DesktopNotificationService.Entry;

namespace DailyDoodle.Desktop.Services;

/// <summary>The reminder schedule file, field by field with the names of the records (as earlier versions wrote it).
/// A missing list reads as null and a damaged entry as one without its texts: <c>Clean</c> drops both.</summary>
internal static class NotificationScheduleJson
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>
    /// Gives null only for a document that is the bare literal null; text that cannot be parsed
    /// throws JsonException instead.
    /// </summary>
    public static Schedule? Read(byte[] utf8)
    {
        // Elements are views into this document and stop working once it is disposed, so each
        // value must be copied into the records before returning.
        using var doc = JsonDocument.Parse(utf8, JsonFields.Lenient);
        var root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return null;
        return new Schedule
        {
            Channels = root.List(nameof(Schedule.Channels), ReadChannel)!,
            Scheduled = root.List(nameof(Schedule.Scheduled), ReadEntry)!,
            Displayed = root.List(nameof(Schedule.Displayed), ReadEntry)!,
        };
    }

    public static byte[] Write(Schedule schedule)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        // Disposing the writer flushes its last bytes into the buffer, so the result may be taken
        // only after this block.
        using (var w = new Utf8JsonWriter(buffer, Indented))
        {
            w.WriteStartObject();
            w.WriteStartArray(nameof(Schedule.Channels));
            foreach (var c in schedule.Channels) WriteChannel(w, c);
            w.WriteEndArray();
            WriteEntries(w, nameof(Schedule.Scheduled), schedule.Scheduled);
            WriteEntries(w, nameof(Schedule.Displayed), schedule.Displayed);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static NotificationChannel ReadChannel(JsonElement c)
    {
        var name = c.Text(nameof(NotificationChannel.Name));
        return new NotificationChannel
        {
            // a channel without its name is dropped with the ones without an id
            Id = name is null ? null! : c.Text(nameof(NotificationChannel.Id))!,
            Name = name!,
            Description = c.Text(nameof(NotificationChannel.Description)) ?? "",
            Importance = (NotificationImportance)c.Int(nameof(NotificationChannel.Importance), (int)NotificationImportance.Default),
            CanBypassDnd = c.Bool(nameof(NotificationChannel.CanBypassDnd)),
            CanShowBadge = c.Bool(nameof(NotificationChannel.CanShowBadge)),
            EnableLights = c.Bool(nameof(NotificationChannel.EnableLights)),
            EnableVibration = c.Bool(nameof(NotificationChannel.EnableVibration)),
            VibrationPattern = Longs(c.Field(nameof(NotificationChannel.VibrationPattern))),
            LockScreenVisibility = (LockScreenVisibility)c.Int(nameof(NotificationChannel.LockScreenVisibility), (int)LockScreenVisibility.Public),
        };
    }

    /// <summary>
    /// No list gives null but an empty one gives an empty array, a difference WriteChannel keeps.
    /// </summary>
    private static long[]? Longs(JsonElement? list)
    {
        if (list is not { } items) return null;
        var longs = new List<long>();
        // The kind is checked first because TryGetInt64 throws InvalidOperationException on a
        // non-number. [0, 250] is read as it stands; [0, 2.5] throws JsonException.
        foreach (var v in JsonFields.Items(items, nameof(NotificationChannel.VibrationPattern)).EnumerateArray())
            longs.Add(v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : throw new JsonException("'VibrationPattern' should hold whole numbers"));
        return longs.ToArray();
    }

    private static Entry ReadEntry(JsonElement e)
    {
        // An absent time becomes the default DateTimeOffset (year 1), while one that is present
        // but unreadable throws.
        var fire = e.Field(nameof(Entry.FireTime)) is { } f
            ? (f.ValueKind == JsonValueKind.String && f.TryGetDateTimeOffset(out var t) ? t : throw new JsonException("'FireTime' should be a date"))
            : default;
        // Arguments go by position and the first three are all strings, so a swapped pair would
        // still compile.
        return new Entry(e.Text(nameof(Entry.Channel))!, e.Text(nameof(Entry.Title))!, e.Text(nameof(Entry.Body))!,
            e.Text(nameof(Entry.SmallIcon)), e.Text(nameof(Entry.LargeIcon)), e.Int(nameof(Entry.Number)), fire);
    }

    /// <summary>
    /// Enums are stored as their numbers and cast back unchecked, so renumbering their members
    /// changes what saved files mean.
    /// </summary>
    private static void WriteChannel(Utf8JsonWriter w, NotificationChannel c)
    {
        w.WriteStartObject();
        w.WriteString(nameof(c.Id), c.Id);
        w.WriteString(nameof(c.Name), c.Name);
        w.WriteString(nameof(c.Description), c.Description);
        w.WriteNumber(nameof(c.Importance), (int)c.Importance);
        w.WriteBoolean(nameof(c.CanBypassDnd), c.CanBypassDnd);
        w.WriteBoolean(nameof(c.CanShowBadge), c.CanShowBadge);
        w.WriteBoolean(nameof(c.EnableLights), c.EnableLights);
        w.WriteBoolean(nameof(c.EnableVibration), c.EnableVibration);
        if (c.VibrationPattern is { } pattern)
        {
            w.WriteStartArray(nameof(c.VibrationPattern));
            foreach (var v in pattern) w.WriteNumberValue(v);
            w.WriteEndArray();
        }
        else w.WriteNull(nameof(c.VibrationPattern));
        w.WriteNumber(nameof(c.LockScreenVisibility), (int)c.LockScreenVisibility);
        w.WriteEndObject();
    }

    private static void WriteEntries(Utf8JsonWriter w, string name, List<Entry> entries)
    {
        w.WriteStartArray(name);
        foreach (var e in entries)
        {
            w.WriteStartObject();
            w.WriteString(nameof(e.Channel), e.Channel);
            w.WriteString(nameof(e.Title), e.Title);
            w.WriteString(nameof(e.Body), e.Body);
            // A null icon is written as a JSON null, so the field is present either way.
            w.WriteString(nameof(e.SmallIcon), e.SmallIcon);
            w.WriteString(nameof(e.LargeIcon), e.LargeIcon);
            w.WriteNumber(nameof(e.Number), e.Number);
            // Written in ISO 8601 form with its UTC offset, which TryGetDateTimeOffset reads back.
            w.WriteString(nameof(e.FireTime), e.FireTime);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
