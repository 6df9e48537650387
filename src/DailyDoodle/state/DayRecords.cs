using System.Globalization;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>What the game keeps of one solved day: its best stars and the local date it was first solved.</summary>
public readonly record struct DayRecord(int Stars, DateOnly FirstSolved);

/// <summary>
/// The stars and first-solved date of every solved day, one stored integer per day ("DayRecord_" and the level:
/// stars × 10⁸ + yyyymmdd), and for each date the days first solved on it ("SolvedOn_" and yyyymmdd: levels in
/// decimal, comma-separated), so a month of the calendar reads at most 31 values. An old save has neither and
/// simply starts with none; a damaged value reads as no record.
/// </summary>
public static class DayRecords
{
    private const string DAY_PREFIX = "DayRecord_";
    private const string DATE_PREFIX = "SolvedOn_";
    public const int MinStars = 1, MaxStars = 3;
    /// <summary>A date keeps this many days; an autoplay soak solves hundreds in one date, the calendar shows a few.</summary>
    public const int MaxPerDate = 400;
    private const int StarUnit = 100_000_000;
    private static readonly DateOnly Earliest = new(2000, 1, 1), Latest = new(9999, 12, 31);

    public static DayRecord? Get(int level)
    {
        if (level is < 1 or > ClearedStageLevel.MaxLevel) return null;
        int raw = Preferences.GetInt(DAY_PREFIX + Decimal(level), 0);
        if (raw == 0) return null;
        int stars = raw / StarUnit;
        if (stars is < MinStars or > MaxStars || DateOf(raw % StarUnit) is not { } date)
        {
            Log.Warning($"Stored record of day {level} ({raw}) is damaged; it reads as none.");
            return null;
        }
        return new DayRecord(stars, date);
    }

    /// <summary>Records a solve: the first one keeps its date, a better one raises the stars. Returns the stars
    /// now stored when they were set or raised, else null (a replay that did no better).</summary>
    public static int? Record(int level, int stars, DateOnly today)
    {
        if (level is < 1 or > ClearedStageLevel.MaxLevel) return null;
        stars = Math.Clamp(stars, MinStars, MaxStars);
        var old = Get(level);
        if (old is { } o && o.Stars >= stars) return null;
        var date = old?.FirstSolved ?? Clamp(today);
        Preferences.SetInt(DAY_PREFIX + Decimal(level), stars * StarUnit + Number(date));
        if (old is null) AddToDate(date, level);
        return stars;
    }

    /// <summary>The days first solved on a date, in the order they were solved.</summary>
    public static IReadOnlyList<int> SolvedOn(DateOnly date)
    {
        string? text = Preferences.GetString(DATE_PREFIX + Number(date).ToString(CultureInfo.InvariantCulture), "");
        if (string.IsNullOrEmpty(text)) return [];
        var levels = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (levels.Count >= MaxPerDate) break;
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level is >= 1 and <= ClearedStageLevel.MaxLevel)
                levels.Add(level);
        }
        return levels;
    }

    private static void AddToDate(DateOnly date, int level)
    {
        var levels = SolvedOn(date);
        if (levels.Count >= MaxPerDate || levels.Contains(level)) return;
        string key = DATE_PREFIX + Number(date).ToString(CultureInfo.InvariantCulture);
        Preferences.SetString(key, levels.Count == 0 ? Decimal(level) : string.Join(',', levels) + "," + Decimal(level));
    }

    /// <summary>A date as yyyymmdd.</summary>
    public static int Number(DateOnly d) => d.Year * 10000 + d.Month * 100 + d.Day;

    /// <summary>The date of a yyyymmdd number, or null when it names none the game could have stored.</summary>
    public static DateOnly? DateOf(int number)
    {
        int y = number / 10000, m = number / 100 % 100, d = number % 100;
        if (y < Earliest.Year || y > Latest.Year || m is < 1 or > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return null;
        return new DateOnly(y, m, d);
    }

    private static DateOnly Clamp(DateOnly d) => d < Earliest ? Earliest : d > Latest ? Latest : d;

    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
}
