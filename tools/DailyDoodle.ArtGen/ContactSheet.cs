using System.Text.Json;
using SkiaSharp;

namespace DailyDoodle.ArtGen;

/// <summary>
/// One picture of every stage's before and after pair (and each other fair answer's solved picture), in the order the days play them, so the
/// whole run can be looked over at once: repeats, a dull stretch, a solved part that does not read.
/// </summary>
public sealed class ContactSheet(string assetsRoot, Palette palette, FontSet fonts)
{
    private const int Columns = 10;
    private const int Thumb = 180;
    private const int Gap = 8;
    private const int Label = 34;
    private const int Margin = 24;
    private const int CellWidth = 2 * Thumb + Gap;
    private const int CellHeight = Label + Thumb;

    /// <summary>The cells in day order: the default order's first days, then any authored id it does not reach.</summary>
    public static List<(int Day, int Id)> Cells(IReadOnlyList<int> order, int days, IEnumerable<int> authored)
    {
        var cells = order.Take(days).Select((id, i) => (Day: i + 1, Id: id)).ToList();
        cells.AddRange(authored.Except(cells.Select(c => c.Id)).Order().Select(id => (Day: 0, Id: id)));
        return cells;
    }

    public void Write(string path)
    {
        var names = ReadNames();
        // a stage's other fair answers follow its pair, two solved pictures a cell
        var tiles = new List<(int Id, string Caption, string[] Suffixes)>();
        foreach (var (day, id) in Cells(ContentChecker.DefaultOrder, ContentChecker.StageCount, names.Keys))
        {
            var name = names.TryGetValue(id, out var n) ? n : "not in stages.json";
            var dayText = day > 0 ? $"Day {day}" : "no day";
            tiles.Add((id, $"{dayText} · {id:D3} {name}", ["", "_ok"]));
            var others = Enumerable.Range(2, SourceParser.MaxAnswers - 1)
                .Where(k => File.Exists(Path.Combine(assetsRoot, "Resources", "stages", $"{id:D3}_ok_{k}.png"))).ToList();
            foreach (var pair in others.Chunk(2))
                tiles.Add((id, $"{dayText} · {id:D3} answer {string.Join(", ", pair)}", pair.Select(k => $"_ok_{k}").ToArray()));
        }
        var rows = (tiles.Count + Columns - 1) / Columns;
        var width = 2 * Margin + Columns * CellWidth + (Columns - 1) * Margin;
        var height = 2 * Margin + rows * CellHeight + (rows - 1) * Margin;

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(palette["cream"]);
        using var text = Paints.Fill(palette.Ink);
        using var absent = Paints.Fill(palette["grey"]);
        using var frame = Paints.Stroke(palette.Ink, 2);
        using var sampling = new SKPaint { IsAntialias = true };

        for (var i = 0; i < tiles.Count; i++)
        {
            var (id, caption, suffixes) = tiles[i];
            float x = Margin + i % Columns * (CellWidth + Margin);
            float y = Margin + i / Columns * (CellHeight + Margin);
            using (var line = fonts.Layout(caption, 22))
            {
                canvas.Save();
                canvas.ClipRect(new SKRect(x, y, x + CellWidth, y + Label));
                line.Draw(canvas, x, y + Label - 10, text);
                canvas.Restore();
            }
            foreach (var (suffix, k) in suffixes.Select((sfx, k) => (sfx, k)))
            {
                var rect = SKRect.Create(x + k * (Thumb + Gap), y + Label, Thumb, Thumb);
                var file = Path.Combine(assetsRoot, "Resources", "stages", $"{id:D3}{suffix}.png");
                if (File.Exists(file))
                {
                    using var picture = SKImage.FromEncodedData(file);
                    canvas.DrawImage(picture, rect, new SKSamplingOptions(SKCubicResampler.Mitchell), sampling);
                }
                else
                    canvas.DrawRect(rect, absent);
                canvas.DrawRect(rect, frame);
            }
        }
        using var image = surface.Snapshot();
        Png.Save(image, path, opaque: true);
    }

    // The missing part of each authored stage, from the content file; the pictures alone do not name it.
    private Dictionary<int, string> ReadNames()
    {
        var json = Path.Combine(assetsRoot, "content", "stages.json");
        if (!File.Exists(json))
            return [];
        using var doc = JsonDocument.Parse(File.ReadAllText(json));
        return doc.RootElement.EnumerateArray().ToDictionary(
            s => s.GetProperty("id").GetInt32(),
            s => s.GetProperty("missing").GetString() ?? "");
    }
}
