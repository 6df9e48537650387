using System.Text;
using System.Text.Json;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Window;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// The window's place between starts, in "window.json" in the save folder. Like every stored value it is read
/// with bounds: a damaged or unlikely file gives one log line and the default place.
/// </summary>
public static class WindowMemory
{
    public const string FileName = "window.json";
    private const int MaxBytes = 4096;
    // far outside any desktop of monitors: a value past this was not written by the game
    private const int MaxCoordinate = 1 << 16;

    public static WindowPlace? Load(string saves)
    {
        var path = Path.Combine(saves, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(BoundedRead.RegularFile(path, MaxBytes));
            var root = doc.RootElement;
            int Int(string name, int min, int max) =>
                root.TryGetProperty(name, out var v) && v.TryGetInt32(out var i) && i >= min && i <= max
                    ? i
                    : throw new FormatException($"{name} is missing or out of range");
            bool fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            return new WindowPlace(
                Int("x", -MaxCoordinate, MaxCoordinate), Int("y", -MaxCoordinate, MaxCoordinate),
                Int("width", WindowPlace.MinWidth, WindowPlace.MaxSide), Int("height", WindowPlace.MinHeight, WindowPlace.MaxSide), fullscreen);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Log.Warning($"{FileName} is unusable ({e.Message}); the window opens in its default place.");
            return null;
        }
    }

    /// <summary>Writes the place whole or not at all; a failure is one line, never the end of the game.</summary>
    public static void Save(string saves, WindowPlace place)
    {
        var path = Path.Combine(saves, FileName);
        var json = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{{\"x\":{place.X},\"y\":{place.Y},\"width\":{place.Width},\"height\":{place.Height},\"fullscreen\":{(place.Fullscreen ? "true" : "false")}}}\n");
        var temp = path + ".tmp";
        try
        {
            // never through a link planted in the save folder: the new file replaces whatever is at the name
            using (var file = RegularFile.OpenWrite(temp, FileMode.Create, noFollow: true)) file.Write(Encoding.UTF8.GetBytes(json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's place was not kept: {e.Message}");
        }
    }
}
