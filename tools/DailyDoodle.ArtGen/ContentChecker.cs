using System.Text.Json;
using SkiaSharp;

namespace DailyDoodle.ArtGen;

/// <summary>
/// Re-reads what generation wrote and checks that every stage is solvable as authored:
/// the ideal stroke lies on its answer area and passes its own ranges.
/// </summary>
public sealed class ContentChecker(string assetsRoot, Palette palette, FontSet fonts)
{
    // The stage order has this many days; the difficulty curve runs over all of them.
    public const int StageCount = 200;
    public const int NavStages = 3;

    // A careful stroke wanders this far off the ideal line and must still count.
    private const float Tolerance = 30f;
    // How far apart the checks along the answer line are, in pixels.
    private const float AreaSampleStep = 2f;
    // The area is a band, not a box: a stroke elsewhere must miss it.
    private const double MaxAreaShare = 0.15;
    // The solved picture shows the real part along most of the line (parts may sit behind a body).
    private const double MinMarkerShare = 0.6;

    // Mirrors the game's default stage order; day N shows the Nth id.
    public static readonly List<int> DefaultOrder =
    [
        1, 2, 3, 45, 19, 11, 38, 51, 4, 21, 58, 6, 89, 84, 48, 76, 8, 23, 25, 39,
        104, 50, 56, 57, 59, 64, 66, 81, 31, 24, 41, 47, 78, 82, 88, 90, 91, 95, 96, 97,
        102, 100, 92, 86, 80, 72, 70, 68, 62, 40, 37, 77, 67, 26, 12, 9, 107, 108, 109, 110,
        111, 114, 115, 117, 118, 119, 120, 121, 122, 123, 124, 125, 126, 128, 129, 130, 131, 133, 134, 135,
        136, 137, 138, 139, 140, 141, 142, 143, 144, 145, 146, 147, 148, 149, 150, 151, 152, 153, 154, 155,
        156, 157, 158, 159, 160, 161, 162, 163, 164, 165, 166, 167, 168, 169, 170, 171, 172, 173, 174, 175,
        176, 177, 178, 179, 180, 181, 182, 183, 184, 185, 186, 187, 188, 189, 190, 191, 192, 193, 194, 195,
        196, 197, 198, 199, 200, 49, 33, 16, 20, 71, 60, 61, 52, 18, 53, 22, 55, 54, 42, 7,
        105, 10, 13, 106, 29, 14, 44, 103, 28, 112, 69, 17, 116, 127, 132, 98, 93, 34, 85, 94,
        113, 65, 83, 99, 101, 43, 74, 27, 46, 75, 79, 87, 15, 5, 32, 35, 36, 63, 73, 30,
    ];
    private const long SizeBudget = 150 * 1024;
    // The game's default border is 0.8; a careful stroke should clear it with room to spare.
    private const double CarefulRate = 0.9;
    private const double ElsewhereRate = 0.5;

    public List<string> Errors { get; } = [];
    public List<string> Warnings { get; } = [];

    public bool Run()
    {
        var jsonPath = Path.Combine(assetsRoot, "content", "stages.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
        var stages = doc.RootElement.EnumerateArray().ToList();

        var ids = stages.Select(s => s.GetProperty("id").GetInt32()).ToList();
        foreach (var stray in ids.Where(id => !DefaultOrder.Contains(id)))
            Errors.Add($"stage {stray:D3} is on no day of the default order");
        foreach (var dup in ids.GroupBy(id => id).Where(g => g.Count() > 1))
            Errors.Add($"stage {dup.Key:D3} is written twice");
        // every day up to the last authored one shows its own stage; a gap would repeat another day's picture
        var lastDay = ids.Select(id => DefaultOrder.IndexOf(id)).DefaultIfEmpty(-1).Max() + 1;
        var gaps = DefaultOrder.Take(lastDay).Where(id => !ids.Contains(id)).ToList();
        if (gaps.Count > 0)
            Warnings.Add($"days up to {lastDay} lack {gaps.Count} stage(s): {string.Join(", ", gaps.Take(20).Select(g => g.ToString("D3")))}");
        var missing = stages.Select(s => s.GetProperty("missing").GetString() ?? "").ToList();
        // however it is spelled: "watermelon's rind" and "Watermelon rind" are one part
        static string Part(string m) => new(m.ToLowerInvariant().Replace("'s", "").Where(char.IsLetter).ToArray());
        foreach (var dup in missing.GroupBy(Part).Where(g => g.Count() > 1 || g.Key.Length == 0))
            Errors.Add($"missing part '{dup.First()}' is empty or used by more than one stage");

        foreach (var stage in stages)
            CheckStage(stage);
        return Errors.Count == 0;
    }

    /// <summary>
    /// Each stage's room for error in day order: the band a stroke may stray in, and how far its box may grow past
    /// the answer's own (the smaller of the two sides' growth, the tighter one).
    /// </summary>
    public void WriteRoom(TextWriter to)
    {
        var jsonPath = Path.Combine(assetsRoot, "content", "stages.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
        to.WriteLine("day  id  band  box growth  length room");
        var byId = doc.RootElement.EnumerateArray().ToDictionary(s => s.GetProperty("id").GetInt32());
        for (var day = 1; day <= DefaultOrder.Count; day++)
        {
            if (!byId.TryGetValue(DefaultOrder[day - 1], out var s)) continue;
            var line = new AnswerLine(s.GetProperty("answerLine").EnumerateArray().Select(p => (p[0].GetInt32(), p[1].GetInt32())).ToList());
            int Max(string name) => s.GetProperty(name).GetProperty("max").GetInt32();
            var growth = Math.Min(Max("width") - line.Width, Max("height") - line.Height);
            var band = s.TryGetProperty("band", out var b) ? b.GetDouble() : Difficulty.DefaultBand;
            to.WriteLine($"{day,3} {DefaultOrder[day - 1],3}  {band,4:F0}  {growth,10}  {Max("distance") - line.Length,11:F0}");
        }
    }

    private void CheckStage(JsonElement stage)
    {
        var id = stage.GetProperty("id").GetInt32();
        var tag = $"stage {id:D3}";
        var points = stage.GetProperty("answerLine").EnumerateArray()
            .Select(p => (X: p[0].GetInt32(), Y: p[1].GetInt32()))
            .ToList();
        if (points.Count is < AnswerLine.MinPoints or > AnswerLine.MaxPoints)
            Errors.Add($"{tag}: answer line has {points.Count} points, wants {AnswerLine.MinPoints}..{AnswerLine.MaxPoints}");
        if (points.Count < 2)
            return;

        var line = new AnswerLine(points);
        Within(tag, "distance", stage, line.Length);
        Within(tag, "width", stage, line.Width);
        Within(tag, "height", stage, line.Height);

        var nav = stage.GetProperty("nav").GetBoolean();
        if (nav != (DefaultOrder.IndexOf(id) is >= 0 and < NavStages))
            Errors.Add($"{tag}: nav is {(nav ? "true" : "false")}, but only stages 1..{NavStages} are guided");

        foreach (var moment in new[] { "before", "after" })
            foreach (var lang in new[] { "en", "ja", "zh" })
            {
                var text = stage.GetProperty("captions").GetProperty(moment).GetProperty(lang).GetString() ?? "";
                if (text.Length == 0)
                    Errors.Add($"{tag}: {moment} caption in {lang} is empty");
                else if (fonts.Uncovered(text) is { Length: > 0 } absent)
                    Errors.Add($"{tag}: font has no glyph for '{absent}' in the {moment} {lang} caption");
                Picture(tag, Path.Combine("Resources", "telops", $"{id:D3}_{moment}_{lang}.png"), CaptionRenderer.Width, CaptionRenderer.Height, null);
            }

        using var before = Picture(tag, Path.Combine("Resources", "stages", $"{id:D3}.png"), StageRenderer.Size, StageRenderer.Size, true);
        CheckAnswer(tag, id, "", stage, points, before);
        if (!stage.TryGetProperty("alternatives", out var alternatives))
            return;
        var n = 1;
        foreach (var alt in alternatives.EnumerateArray())
        {
            n++;
            var altTag = $"{tag} answer {n}";
            var altPoints = alt.GetProperty("answerLine").EnumerateArray().Select(p => (X: p[0].GetInt32(), Y: p[1].GetInt32())).ToList();
            if (altPoints.Count is < AnswerLine.MinPoints or > AnswerLine.MaxPoints)
            {
                Errors.Add($"{altTag}: answer line has {altPoints.Count} points, wants {AnswerLine.MinPoints}..{AnswerLine.MaxPoints}");
                continue;
            }
            var altLine = new AnswerLine(altPoints);
            Within(altTag, "distance", alt, altLine.Length);
            Within(altTag, "width", alt, altLine.Width);
            Within(altTag, "height", alt, altLine.Height);
            CheckAnswer(altTag, id, $"_{n}", alt, altPoints, before);
        }
    }

    // one answer's area and solved picture: the line lies on its area, careful strokes pass, and the part appears
    private void CheckAnswer(string tag, int id, string suffix, JsonElement answer, List<(int X, int Y)> points, SKBitmap? before)
    {
        using var after = Picture(tag, Path.Combine("Resources", "stages", $"{id:D3}_ok{suffix}.png"), StageRenderer.Size, StageRenderer.Size, true);
        using var area = Picture(tag, Path.Combine("Resources", "stages", $"{id:D3}_area{suffix}.png"), StageRenderer.Size, StageRenderer.Size, false);
        // A missing area picture is already an error from Picture; without it no stroke can ever count.
        if (area is not null)
        {
            CheckArea(tag, area, points);
            CheckStrokes(tag, answer, area, points);
        }
        if (after is not null && before is not null)
            CheckMarker(tag, before, after, points);
    }

    private void Within(string tag, string name, JsonElement stage, double value)
    {
        var range = stage.GetProperty(name);
        var r = new Range(range.GetProperty("min").GetInt32(), range.GetProperty("max").GetInt32());
        if (!r.Contains(value))
            Errors.Add($"{tag}: the answer line's own {name} {value:F1} is outside [{r.Min}, {r.Max}]");
    }

    private void CheckArea(string tag, SKBitmap area, List<(int X, int Y)> points)
    {
        // Opaque, not merely touched: the game hit-tests the area by its alpha.
        bool Hit(float x, float y)
        {
            var xi = (int)MathF.Round(x);
            var yi = (int)MathF.Round(y);
            return xi >= 0 && yi >= 0 && xi < area.Width && yi < area.Height && area.GetPixel(xi, yi).Alpha == 255;
        }

        // One line per stage: the first miss says where, the count says how bad.
        var misses = new List<string>();
        if (!Hit(points[0].X, points[0].Y))
            misses.Add($"point 0 ({points[0].X}, {points[0].Y})");
        for (var i = 1; i < points.Count; i++)
        {
            var (x, y) = points[i];
            var (px, py) = points[i - 1];
            var len = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
            // Every couple of pixels along the segment, so a gap narrower than a segment is found too.
            var steps = Math.Max(1, (int)MathF.Ceiling(len / AreaSampleStep));
            for (var k = 1; k <= steps; k++)
            {
                float sx = px + (x - px) * k / (float)steps, sy = py + (y - py) * k / (float)steps;
                if (!Hit(sx, sy))
                {
                    misses.Add($"segment {i} at ({sx:F0}, {sy:F0})");
                    break;
                }
            }
            if (len == 0)
                continue;
            // A wobble to either side of the line still has to land on the area.
            float mx = (x + px) / 2f, my = (y + py) / 2f;
            float nx = -(y - py) / len * Tolerance, ny = (x - px) / len * Tolerance;
            if (!Hit(mx + nx, my + ny) || !Hit(mx - nx, my - ny))
                misses.Add($"{Tolerance} px beside segment {i}");
        }
        if (misses.Count > 0)
            Errors.Add($"{tag}: {misses.Count} place(s) on or beside the answer line are off the answer area, first {misses[0]}");

        var opaque = 0L;
        foreach (var pixel in area.Pixels)
        {
            if (pixel.Alpha == 255 && pixel.Red == 255 && pixel.Green == 255 && pixel.Blue == 255)
                opaque++;
            else if (pixel.Alpha != 0)
            {
                Errors.Add($"{tag}: answer area has a pixel that is neither opaque white nor clear");
                return;
            }
        }
        var share = opaque / (double)(area.Width * area.Height);
        if (share > MaxAreaShare)
            Errors.Add($"{tag}: answer area covers {share:P0} of the picture, so strokes elsewhere would count");
    }

    /// <summary>
    /// Plays two strokes against the area: a careful one that wobbles along the answer line
    /// must pass, and the same stroke drawn elsewhere in the picture must not.
    /// </summary>
    private void CheckStrokes(string tag, JsonElement stage, SKBitmap area, List<(int X, int Y)> points)
    {
        // The sway's phase decides which bulges land on the extremes, so try it four ways.
        foreach (var phase in new[] { 0f, 0.5f, 1f, 1.5f })
        {
            var stroke = Wobbly(points, phase * MathF.PI);
            var rate = OnArea(area, stroke);
            if (rate < CarefulRate)
                Errors.Add($"{tag}: a careful stroke along the answer line gets only {rate:P0} of its points on the area");
            var (length, width, height) = Measure(stroke);
            foreach (var (name, value) in new[] { ("distance", length), ("width", width), ("height", height) })
            {
                var range = stage.GetProperty(name);
                if (value < range.GetProperty("min").GetInt32() || value > range.GetProperty("max").GetInt32())
                    Errors.Add($"{tag}: a careful stroke's {name} {value:F0} falls outside its range");
            }
        }

        var careful = Wobbly(points, 0);
        // Elsewhere: the same stroke moved a quarter of the picture, whichever way keeps it inside.
        var shifts = new (float X, float Y)[] { (250, 0), (-250, 0), (0, 250), (0, -250) };
        var moved = shifts
            .Select(d => careful.Select(p => new SKPoint(p.X + d.X, p.Y + d.Y)).ToList())
            .OrderByDescending(ps => ps.Count(p => p.X is >= 0 and < StageRenderer.Size && p.Y is >= 0 and < StageRenderer.Size))
            .First();
        var elsewhere = OnArea(area, moved);
        if (elsewhere >= ElsewhereRate)
            Errors.Add($"{tag}: the stroke drawn in the wrong place still gets {elsewhere:P0} of its points on the area");
    }

    // A hand's stroke: a point every few pixels, swaying up to 20 px to either side of the ideal line.
    private static List<SKPoint> Wobbly(List<(int X, int Y)> points, float phase)
    {
        var stroke = new List<SKPoint>();
        var travelled = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var a = new SKPoint(points[i - 1].X, points[i - 1].Y);
            var b = new SKPoint(points[i].X, points[i].Y);
            var len = SKPoint.Distance(a, b);
            if (len == 0)
                continue;
            var normal = new SKPoint(-(b.Y - a.Y) / len, (b.X - a.X) / len);
            for (var t = 0f; t < len; t += 6f)
            {
                var sway = 20f * MathF.Sin((travelled + t) / 40f + phase);
                stroke.Add(new SKPoint(a.X + (b.X - a.X) * t / len + normal.X * sway, a.Y + (b.Y - a.Y) * t / len + normal.Y * sway));
            }
            travelled += len;
        }
        stroke.Add(new SKPoint(points[^1].X, points[^1].Y));
        return stroke;
    }

    private static double OnArea(SKBitmap area, List<SKPoint> stroke) =>
        stroke.Count(p =>
        {
            int x = (int)MathF.Round(p.X), y = (int)MathF.Round(p.Y);
            return x >= 0 && y >= 0 && x < area.Width && y < area.Height && area.GetPixel(x, y).Alpha > 0;
        }) / (double)stroke.Count;

    private static (double Length, double Width, double Height) Measure(List<SKPoint> stroke)
    {
        double length = 0;
        for (var i = 1; i < stroke.Count; i++)
            length += SKPoint.Distance(stroke[i - 1], stroke[i]);
        return (length, stroke.Max(p => p.X) - stroke.Min(p => p.X), stroke.Max(p => p.Y) - stroke.Min(p => p.Y));
    }

    private void CheckMarker(string tag, SKBitmap before, SKBitmap after, List<(int X, int Y)> points)
    {
        // The real part appears where the stroke goes: the two pictures differ along the line.
        static bool Differs(SKColor a, SKColor b) =>
            Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 40;
        var changed = points.Count(p => Differs(before.GetPixel(p.X, p.Y), after.GetPixel(p.X, p.Y))) / (double)points.Count;
        if (changed < MinMarkerShare)
            Errors.Add($"{tag}: the solved picture adds the missing part on only {changed:P0} of the answer line");
        bool IsPen(SKColor c) =>
            Math.Abs(c.Red - palette.Pen.Red) + Math.Abs(c.Green - palette.Pen.Green) + Math.Abs(c.Blue - palette.Pen.Blue) < 24;
        var inBefore = points.Count(p => IsPen(before.GetPixel(p.X, p.Y))) / (double)points.Count;
        if (inBefore > 0.25)
            Errors.Add($"{tag}: the unsolved picture already shows pen colour on {inBefore:P0} of the answer line");
    }

    private SKBitmap? Picture(string tag, string relative, int width, int height, bool? opaque)
    {
        var path = Path.Combine(assetsRoot, relative);
        if (!File.Exists(path))
        {
            Errors.Add($"{tag}: {relative} was not written");
            return null;
        }
        var bytes = new FileInfo(path).Length;
        if (bytes > SizeBudget)
            Warnings.Add($"{tag}: {relative} is {bytes / 1024} KB");
        var bitmap = Png.Load(path);
        if (bitmap.Width != width || bitmap.Height != height)
            Errors.Add($"{tag}: {relative} is {bitmap.Width}×{bitmap.Height}, wants {width}×{height}");
        if (opaque == true && bitmap.Pixels.Any(p => p.Alpha != 255))
            Errors.Add($"{tag}: {relative} must be opaque");
        if (opaque is null)
        {
            // Captions: transparent around the text, and some text at all.
            if (bitmap.GetPixel(0, 0).Alpha != 0)
                Errors.Add($"{tag}: {relative} has no transparent background");
            if (!bitmap.Pixels.Any(p => p.Alpha == 255))
                Errors.Add($"{tag}: {relative} is empty");
            bitmap.Dispose();
            return null;
        }
        return bitmap;
    }
}
