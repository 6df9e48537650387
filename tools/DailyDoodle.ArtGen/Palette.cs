/*
 * Turns a text file of colour lines into a lookup that callers query by name. Load is the only way
 * to get an instance: it throws SourceException at the first malformed or repeated line, then
 * checks the required names, so Ink and Pen cannot miss afterwards. TryResolve and the indexer
 * only read the finished dictionary, which nothing changes after loading.
 */
using System.Globalization;
using SkiaSharp;

namespace DailyDoodle.ArtGen;

/// <summary>Named colours shared by every stage, read from sources/palette.txt.</summary>
public sealed class Palette
{
    private readonly Dictionary<string, SKColor> _colours;

    private Palette(Dictionary<string, SKColor> colours) => _colours = colours;

    public static Palette Load(string path)
    {
        var colours = new Dictionary<string, SKColor>(StringComparer.Ordinal);
        var lineNo = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            // Splits on runs of any whitespace, so tabs may align the columns; a third word, even
            // a trailing # remark, makes the line invalid.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !TryParseHex(parts[1], out var colour))
                throw new SourceException(path, lineNo, $"expected 'name #RRGGBB', got '{line}'");
            if (!colours.TryAdd(parts[0], colour))
                throw new SourceException(path, lineNo, $"colour '{parts[0]}' defined twice");
        }
        foreach (var required in new[] { "ink", "pen", "white" })
            if (!colours.ContainsKey(required))
                throw new SourceException(path, 0, $"palette lacks '{required}'");
        return new Palette(colours);
    }

    public SKColor Ink => _colours["ink"];
    public SKColor Pen => _colours["pen"];

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name, where TryResolve returns false.
    /// </summary>
    public SKColor this[string name] => _colours[name];

    /// <summary>A palette name, or #RRGGBB / #RRGGBBAA for the rare one-off tint.</summary>
    public bool TryResolve(string token, out SKColor colour)
    {
        if (token.StartsWith('#'))
            return TryParseHex(token, out colour);
        return _colours.TryGetValue(token, out colour);
    }

    private static bool TryParseHex(string token, out SKColor colour)
    {
        colour = default;
        if (!token.StartsWith('#') || (token.Length != 7 && token.Length != 9))
            return false;
        if (!uint.TryParse(token.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits give an opaque colour; with eight, alpha is the last byte: #11223380 gives
        // red 0x11, green 0x22, blue 0x33, alpha 0x80.
        colour = token.Length == 7
            ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
