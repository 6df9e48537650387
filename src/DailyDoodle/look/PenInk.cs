using System.Globalization;
using System.Text.Json;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Look;

/// <summary>How a pen's line looks: one colour, colours that run along it, a row of dots, or a line with glitter over it.</summary>
public enum InkStyle { Solid, Rainbow, Dotted, Glitter }

/// <summary>
/// A pen's ink: the drawn line's colour, width and style, and the colours of the dust at the pen tip.
/// <see cref="Colors"/> are the rainbow's colours, or the glitter's (its first), unused for solid and dotted ink.
/// </summary>
public sealed record PenInk(Color Color, float Width, InkStyle Style, IReadOnlyList<Color> Colors, IReadOnlyList<Color> Dust)
{
    public const float MinWidth = 4f, MaxWidth = 60f;

    /// <summary>The game's first ink: a warm red line of 18 with pencil-brown dust.</summary>
    public static readonly PenInk Default = new(
        Palette.Ink, 18f, InkStyle.Solid, [],
        [Palette.BrownSoft.WithAlpha(0.7f), Palette.Brown.WithAlpha(0.45f), Palette.Paper]);

    /// <summary>How far one run through the rainbow's colours stretches along the line.</summary>
    public const float RainbowLength = 720f;

    /// <summary>Gives a line and a dust effect this ink.</summary>
    public void ApplyTo(LineRenderer line, ParticleSystem? dust = null)
    {
        line.Color = Color;
        line.Width = Width;
        line.Gradient = Style == InkStyle.Rainbow && Colors.Count > 0 ? Colors : null;
        line.GradientLength = RainbowLength;
        line.DotSpacing = Style == InkStyle.Dotted ? Width * 1.7f : 0f;
        line.Sparkle = Style == InkStyle.Glitter ? (Colors.Count > 0 ? Colors[0] : Color.White) : null;
        line.SparkleSpacing = Math.Max(12f, Width * 1.3f);
        if (dust is not null) dust.Colors = Dust.Count > 0 ? [.. Dust] : [.. Default.Dust];
    }

    /// <summary>
    /// Reads an authored ink object ({"color", "width", "style", "colors", "dust"}). Every field may be left out;
    /// a missing or unreadable one keeps the default ink's value, and each unreadable one is logged once with its owner.
    /// </summary>
    public static PenInk Read(JsonElement? element, string owner)
    {
        if (element is not { ValueKind: JsonValueKind.Object } e)
        {
            if (element is { ValueKind: not (JsonValueKind.Null or JsonValueKind.Undefined) })
                Log.Warning($"Ink of {owner} is not an object; it draws with the default ink.");
            return Default;
        }
        var color = Default.Color;
        if (e.TryGetProperty("color", out var c) && !TryColor(c, out color))
        {
            Log.Warning($"Ink colour of {owner} is not a colour; using the default.");
            color = Default.Color;
        }
        float width = Default.Width;
        if (e.TryGetProperty("width", out var w))
        {
            if (w.ValueKind == JsonValueKind.Number && w.TryGetSingle(out var f) && float.IsFinite(f)) width = Math.Clamp(f, MinWidth, MaxWidth);
            else Log.Warning($"Ink width of {owner} is not a number; using the default.");
        }
        var style = Default.Style;
        if (e.TryGetProperty("style", out var s))
        {
            if (JsonFields.StringOrNull(s) is not { } name || !Enum.TryParse(name, ignoreCase: true, out style) || !Enum.IsDefined(style))
            {
                Log.Warning($"Ink style of {owner} is unknown; it draws solid.");
                style = InkStyle.Solid;
            }
        }
        var colors = ColorList(e, "colors", owner) ?? Default.Colors;
        var dust = ColorList(e, "dust", owner) ?? (e.TryGetProperty("color", out _) ? [color, color.WithAlpha(0.5f), Palette.Paper] : Default.Dust);
        return new PenInk(color, width, style, colors, dust);
    }

    private static IReadOnlyList<Color>? ColorList(JsonElement e, string name, string owner)
    {
        if (!e.TryGetProperty(name, out var list)) return null;
        var colors = new List<Color>();
        bool bad = list.ValueKind != JsonValueKind.Array;
        if (!bad)
            foreach (var item in list.EnumerateArray().Take(16))
            {
                if (TryColor(item, out var color)) colors.Add(color);
                else bad = true;
            }
        if (bad) Log.Warning($"Ink {name} of {owner} has entries that are not colours; they are left out.");
        return colors.Count > 0 ? colors : null;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryColor(JsonElement e, out Color color)
    {
        color = default;
        if (JsonFields.StringOrNull(e) is not { } text) return false;
        var h = text.Trim().TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)) return false;
        color = Color.Hex(h);
        return true;
    }
}
