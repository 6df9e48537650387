using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace DailyDoodle.Runtime;

/// <summary>The steps of a frame, in the order the engine runs them.</summary>
internal enum TickStage { Collect, Fixed, Events, Starts, Update, Tasks, Tweens, Posted, Late, Draw, EndOfFrame, Destroy, Scenes, Trim, Commit }

/// <summary>Where a timed call started: the clock and the thread's allocation count.</summary>
internal readonly record struct WatchMark(long Ticks, long Bytes);

/// <summary>
/// Times each step of a tick and the kinds of work in it (behaviours, frame tasks, posted callbacks), and logs them
/// when the tick (drawing left out) runs past a time or the frame allocates past a size: a rare slow frame is then
/// found from the log, not guessed at.
/// </summary>
internal sealed class TickWatch(double thresholdMs, long thresholdBytes)
{
    private static readonly string[] Names = Enum.GetNames<TickStage>();
    private readonly long[] _ticks = new long[Names.Length];
    private readonly long[] _bytes = new long[Names.Length];
    private WatchMark _last;
    // per kind of work (a behaviour's or a routine's type), so many small calls of one kind show as one
    private readonly Dictionary<Type, (long Ticks, long Bytes)> _byKind = new();

    public double ThresholdMs { get; } = thresholdMs;
    public long ThresholdBytes { get; } = thresholdBytes;

    /// <summary>The lines written, for tests; null unless asked for.</summary>
    internal List<string>? Written { get; set; }

    public static WatchMark Now() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    public void Begin(long now)
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        _last = new WatchMark(now, GC.GetAllocatedBytesForCurrentThread());
        _byKind.Clear();
    }

    public void Mark(TickStage stage) => Mark(stage, Stopwatch.GetTimestamp());

    public void Mark(TickStage stage, long now)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)stage] += now - _last.Ticks;
        _bytes[(int)stage] += bytes - _last.Bytes;
        _last = new WatchMark(now, bytes);
    }

    /// <summary>Counts what happened since <paramref name="start"/> to the kind of <paramref name="who"/>.</summary>
    public void Called(object who, WatchMark start)
    {
        var now = Now();
        var kind = who.GetType();
        var (ticks, bytes) = _byKind.GetValueOrDefault(kind);
        _byKind[kind] = (ticks + now.Ticks - start.Ticks, bytes + now.Bytes - start.Bytes);
    }

    public void End(long frame, double tickMs)
    {
        long bytes = 0;
        foreach (var b in _bytes) bytes += b;
        if (tickMs <= ThresholdMs && bytes <= ThresholdBytes) return;
        var line = Describe(frame, tickMs, bytes);
        Written?.Add(line);
        Log.Debug(line);
    }

    private string Describe(long frame, double tickMs, long bytes)
    {
        var line = new StringBuilder(string.Create(CultureInfo.InvariantCulture, $"Heavy frame {frame}: tick {tickMs:F1} ms, {bytes / 1024} KB allocated ("));
        bool any = false;
        for (int i = 0; i < _ticks.Length; i++)
        {
            double ms = Ms(_ticks[i]);
            bool timeCounts = i != (int)TickStage.Draw && ms >= 0.5;
            if (!timeCounts && _bytes[i] < 16 * 1024) continue;
            line.Append(any ? ", " : "").Append(Names[i]).Append(' ').Append(Amount(ms, _bytes[i]));
            any = true;
        }
        line.Append(')');
        var kinds = _byKind.Where(k => Ms(k.Value.Ticks) >= 0.5 || k.Value.Bytes >= 16 * 1024)
            .OrderByDescending(k => Ms(k.Value.Ticks) + k.Value.Bytes / (256.0 * 1024)).Take(4).ToList();
        if (kinds.Count > 0)
        {
            line.Append("; most in ");
            for (int i = 0; i < kinds.Count; i++)
                line.Append(i == 0 ? "" : ", ").Append(KindName(kinds[i].Key)).Append(' ').Append(Amount(Ms(kinds[i].Value.Ticks), kinds[i].Value.Bytes));
        }
        return line.ToString();
    }

    private static double Ms(long ticks) => Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds;

    private static string Amount(double ms, long bytes) => bytes >= 16 * 1024
        ? string.Create(CultureInfo.InvariantCulture, $"{ms:F1} ms {bytes / 1024} KB")
        : string.Create(CultureInfo.InvariantCulture, $"{ms:F1} ms");

    // a routine's type is made by the compiler inside the class that wrote it: "Owner.<Name>d__3" reads as "Owner.Name"
    internal static string KindName(Type kind)
    {
        string name = kind.Name;
        if (kind.DeclaringType is not { } owner || !name.StartsWith('<')) return name;
        int end = name.IndexOf('>');
        return end > 1 ? $"{owner.Name}.{name[1..end]}" : $"{owner.Name} (a lambda)";
    }
}
