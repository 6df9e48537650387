using System.Globalization;

namespace DailyDoodle.Platform;

/// <summary>A remote value held as text and read the way remote-config services usually read it.</summary>
public sealed class ConfigValue : IConfigValue
{
    private static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];

    public static readonly ConfigValue Empty = new("");

    public ConfigValue(string text) => StringValue = text;

    public string StringValue { get; }

    /// <summary>The text as an invariant-culture number; 0 when it is not one.</summary>
    public double DoubleValue =>
        double.TryParse(StringValue.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0d;

    /// <summary>True for 1, true, t, yes, y, on (any case); everything else is false.</summary>
    public bool BooleanValue
    {
        get
        {
            var t = StringValue.Trim();
            foreach (var s in TrueTexts)
                if (string.Equals(t, s, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
    }

    /// <summary>The text a registered default reads as.</summary>
    public static ConfigValue FromDefault(object value) => new(value switch
    {
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    });

    public override string ToString() => StringValue;
}
