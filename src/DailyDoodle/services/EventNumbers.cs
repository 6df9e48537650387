using System.Globalization;

namespace DailyDoodle.Services;

/// <summary>The two number formats of event names and parameters.</summary>
internal static class EventNumbers
{
    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>At least three digits: 7 → 007, 1234 → 1234.</summary>
    public static string ThreeDigits(int value) => value.ToString("000", CultureInfo.InvariantCulture);
}
