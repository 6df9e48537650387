using DailyDoodle.State;

namespace DailyDoodle.Navigation;

/// <summary>The best stars of the days the list's tiles show, read from the store once a day per opening of the list:
/// tiles show other days all the time while scrolling, and a read makes its key.</summary>
public sealed class TileStars
{
    // a few thousand days are far more than a player scrolls past in one opening; beyond, a day is read each time
    private const int MaxKept = 4096;
    private readonly Dictionary<int, byte> _read = new(1024);

    /// <summary>The stars of a day (1 for the first), 0 when it has none.</summary>
    public int Of(int day)
    {
        if (_read.TryGetValue(day, out byte kept)) return kept;
        int stars = DayRecords.Get(day)?.Stars ?? 0;
        if (_read.Count < MaxKept) _read[day] = (byte)stars;
        return stars;
    }

    /// <summary>The list opens again: a day may have been solved or raised since.</summary>
    public void Forget() => _read.Clear();
}
