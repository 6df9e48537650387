using System.Numerics;
using System.Text.Json;
using DailyDoodle.Runtime;

namespace DailyDoodle.Stage;

/// <summary>A tolerance range as authored.</summary>
public sealed record StageRange(float Min, float Max);

/// <summary>A caption in the three languages of the caption pictures.</summary>
public sealed record StageCaption(string En, string Ja, string Zh);

public sealed record StageCaptions(StageCaption Before, StageCaption After);

/// <summary>One authored stage: answer line in picture pixels (x right, y down, 0..1000) and its ranges.</summary>
/// <summary>Another fair answer of a stage: its own line, ranges and band, judged as the first answer is.</summary>
public sealed record StageAnswer(int[][] AnswerLine, StageRange Distance, StageRange Width, StageRange Height, float Band);

/// <param name="Band">Width of the answer area's band along the line, in pixels; a stroke within half of it covers the line.</param>
/// <param name="Alternatives">The stage's other fair answers, numbered from 2; the first answer that passes wins.</param>
public sealed record StageData(
    int Id, string Missing, int[][] AnswerLine, StageRange Distance, StageRange Width, StageRange Height,
    bool Nav, StageCaptions? Captions, float Band = StageContent.DefaultBand, IReadOnlyList<StageAnswer>? Alternatives = null,
    IReadOnlyDictionary<string, float>? CaptionInk = null)
{
    /// <summary>Every answer: the first, then the alternatives.</summary>
    public IEnumerable<StageAnswer> Answers =>
        new[] { new StageAnswer(AnswerLine, Distance, Width, Height, Band) }.Concat(Alternatives ?? []);
}

/// <summary>The authored stages (assets/content/stages.json) and how their picture maps onto the screen.</summary>
public static class StageContent
{
    /// <summary>Size of a stage picture in pixels and world units (drawn 1:1).</summary>
    public const float PictureSize = 1000f;

    /// <summary>The answer band's width when a stage does not give its own; a band is kept within <see cref="MinBand"/>..<see cref="MaxBand"/>.</summary>
    public const float DefaultBand = 84f, MinBand = 8f, MaxBand = 400f;

    /// <summary>Where the picture's centre sits on the canvas; the whole stage block moves with it.</summary>
    public static readonly Vector2 StageCentre = new(0, 10);

    /// <summary>The stages in authored order; empty when the file is missing or unreadable.</summary>
    public static IReadOnlyList<StageData> Load()
    {
        string? json;
        try { json = Resources.LoadContent("stages"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"assets/content/stages.json cannot be read: {e.Message}");
            return [];
        }
        if (json is null)
        {
            Log.Warning("assets/content/stages.json not found; no stages to play.");
            return [];
        }
        return Parse(json);
    }

    /// <summary>The authored stages of an install, or the one line that says why there are none:
    /// a game without its stages is a broken install, not an empty game.</summary>
    public static bool TryLoadAuthored(ResourceStore resources, out IReadOnlyList<StageData> stages, out string problem)
    {
        stages = [];
        string file = resources.ContentFile("stages") ?? "assets/content/stages.json";
        string? json;
        try { json = resources.LoadContent("stages"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the stage list {file} cannot be read: {e.Message}";
            return false;
        }
        if (json is null)
        {
            problem = $"the stage list {file} is missing; the installation is incomplete";
            return false;
        }
        if (!TryParseOnce(resources, json, out stages, out var error))
        {
            problem = $"the stage list {file} is not valid: {error}";
            return false;
        }
        problem = stages.Count == 0 ? $"the stage list {file} holds no playable stage" : "";
        return stages.Count > 0;
    }

    public static IReadOnlyList<StageData> Parse(string json)
    {
        if (TryParseOnce(Engine.HasCurrent ? Engine.Current.Resources : null, json, out var stages, out var error)) return stages;
        Log.Error($"stages.json could not be read: {error}");
        return [];
    }

    /// <summary>How far outside the picture an answer point may lie (a line may run off its edge a little).</summary>
    public const float PictureMargin = PictureSize / 2;

    /// <summary>The most points an answer line may have, the longest it may be, and the most stages a list may hold:
    /// each stage's line becomes a traced guide and hit tests, so what a file asks for is bounded.</summary>
    public const int MaxAnswerPoints = 512, MaxStages = 10_000;

    public const float MaxAnswerLength = 8 * PictureSize;

    private const string FileName = "stages.json";

    // the start's check, the loading scene and the game each read the list: the same text is read (and its bad
    // entries told) once per store, so a new game reads it afresh
    private sealed class LastRead
    {
        public (string Json, IReadOnlyList<StageData> Stages, string? Error, bool Ok)? Value;
    }

    private static bool TryParseOnce(ResourceStore? resources, string json, out IReadOnlyList<StageData> stages, out string? error)
    {
        var held = resources?.Kept.Get<LastRead>() ?? new LastRead();
        lock (held)
        {
            if (held.Value is not { } last || !string.Equals(last.Json, json, StringComparison.Ordinal))
            {
                bool ok = TryParse(json, out var read, out var why);
                held.Value = last = (json, read, why, ok);
            }
            (stages, error) = (last.Stages, last.Error);
            return last.Ok;
        }
    }

    // the usable stages of the list, or why the text is no list of stages; a bad entry is left out with one line
    private static bool TryParse(string json, out IReadOnlyList<StageData> stages, out string? error)
    {
        var list = new List<StageData>();
        stages = list;
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, JsonFields.Lenient);
            if (doc.RootElement.ValueKind == JsonValueKind.Null) return true;
            var seen = new HashSet<int>();
            int entry = 0;
            foreach (var e in JsonFields.Items(doc.RootElement, "stages").EnumerateArray())
            {
                entry++;
                if (list.Count >= MaxStages)
                {
                    Log.Warning($"{FileName}: more than {MaxStages} stages; the rest from entry {entry} on are left out.");
                    break;
                }
                StageData? stage;
                try { stage = ReadStage(e); }
                catch (JsonException x)
                {
                    Log.Warning($"{FileName}: entry {entry} is left out: {x.Message}");
                    continue;
                }
                if (!IsUsable(stage, entry)) continue;
                if (!seen.Add(stage!.Id))
                {
                    Log.Warning($"{FileName}: entry {entry} repeats stage id {stage.Id}; the first one is kept.");
                    continue;
                }
                list.Add(stage);
            }
            return true;
        }
        catch (JsonException e)
        {
            stages = [];
            error = e.Message;
            return false;
        }
    }

    // a missing field reads as null or zero, and the stage is then left out by IsUsable
    private static StageData? ReadStage(JsonElement e) => e.ValueKind == JsonValueKind.Null ? null : new StageData(
        e.Int("id"), e.Text("missing")!, AnswerLine(e)!, Range(e, "distance")!, Range(e, "width")!, Range(e, "height")!,
        e.Bool("nav"), e.Field("captions") is { } c ? new StageCaptions(Caption(c, "before")!, Caption(c, "after")!) : null,
        Band(e), Alternatives(e), CaptionInk(e));

    private static readonly string[] CaptionKeys = ["before_en", "before_ja", "before_zh", "after_en", "after_ja", "after_zh"];

    // how wide each caption picture's ink is; a width out of reason is as good as none (the caption keeps its size)
    private static Dictionary<string, float>? CaptionInk(JsonElement e)
    {
        if (e.Field("captionInk") is not { ValueKind: JsonValueKind.Object } ink) return null;
        var widths = new Dictionary<string, float>();
        foreach (var key in CaptionKeys)
            if (ink.Field(key) is { ValueKind: JsonValueKind.Number } v && v.TryGetSingle(out float w) && w is >= 1 and <= PictureSize * 2)
                widths[key] = w;
        return widths;
    }

    /// <summary>A stage carries at most this many answers in all.</summary>
    public const int MaxAnswers = 4;

    // a damaged alternative is left out; the stage keeps its other answers
    private static List<StageAnswer>? Alternatives(JsonElement e)
    {
        if (e.Field("alternatives") is not { ValueKind: JsonValueKind.Array } list) return null;
        var answers = new List<StageAnswer>();
        int n = 1;
        foreach (var a in list.EnumerateArray())
        {
            n++;
            if (answers.Count >= MaxAnswers - 1) break;
            var answer = a.ValueKind == JsonValueKind.Object
                ? new StageAnswer(AnswerLine(a)!, Range(a, "distance")!, Range(a, "width")!, Range(a, "height")!, Band(a))
                : null;
            if (answer is { Distance: not null, Width: not null, Height: not null, AnswerLine: { Length: >= 2 } line }
                && line.All(static p => p is { Length: >= 2 }))
                answers.Add(answer);
            else
                Log.Warning($"Stage {e.Int("id")}: answer {n} lacks its ranges or answer line and is left out.");
        }
        return answers;
    }

    // an absent band is the default one; a band out of reason is clamped, as the picture's own band cannot be wider
    private static float Band(JsonElement e) =>
        e.Field("band") is { } b && JsonFields.AsFloat(b, "band") is var w && float.IsFinite(w) && w > 0
            ? Math.Clamp(w, MinBand, MaxBand) : DefaultBand;

    private static int[][]? AnswerLine(JsonElement e)
    {
        if (e.Field("answerLine") is not { } line) return null;
        int count = JsonFields.Items(line, "answerLine").GetArrayLength();
        // checked before anything is made of it
        if (count > MaxAnswerPoints) throw new JsonException($"'answerLine' has {count} points, more than {MaxAnswerPoints}");
        var points = new int[count][];
        int i = 0;
        foreach (var p in line.EnumerateArray()) points[i++] = JsonFields.AsInts(p, "answerLine")!;
        return points;
    }

    private static StageRange? Range(JsonElement e, string name) => e.Field(name) is { } r ? new StageRange(r.Float("min"), r.Float("max")) : null;

    private static StageCaption? Caption(JsonElement e, string name) =>
        e.Field(name) is { } c ? new StageCaption(c.Text("en")!, c.Text("ja")!, c.Text("zh")!) : null;

    private static bool IsUsable(StageData? s, int entry)
    {
        if (s is null)
        {
            Log.Warning($"{FileName}: entry {entry} is empty and is left out.");
            return false;
        }
        if (Problem(s) is not { } problem) return true;
        Log.Warning($"{FileName}: stage {s.Id} (entry {entry}) {problem}; it is left out.");
        return false;
    }

    // why a stage cannot be played, or null
    private static string? Problem(StageData s)
    {
        if (s.Distance is null || s.Width is null || s.Height is null) return "lacks its ranges";
        foreach (var (name, r) in new[] { ("distance", s.Distance), ("width", s.Width), ("height", s.Height) })
        {
            if (!float.IsFinite(r.Min) || !float.IsFinite(r.Max)) return $"has a {name} range that is not a number";
            // no stroke could ever pass such a day
            if (r.Min > r.Max) return $"has a {name} range whose min {r.Min} is above its max {r.Max}";
        }
        // the answer line is at least two points, each with its x and y, all on or near the picture
        if (s.AnswerLine is not { Length: >= 2 } line || !line.All(static p => p is { Length: >= 2 })) return "lacks its answer line";
        float length = 0;
        for (int i = 0; i < line.Length; i++)
        {
            var (x, y) = (line[i][0], line[i][1]);
            if (x < -PictureMargin || x > PictureSize + PictureMargin || y < -PictureMargin || y > PictureSize + PictureMargin)
                return $"has an answer point ({x}, {y}) far outside the picture";
            if (i > 0) length += MathF.Sqrt(MathF.Pow(x - line[i - 1][0], 2) + MathF.Pow(y - line[i - 1][1], 2));
        }
        if (length > MaxAnswerLength) return $"has an answer line {length:F0} px long, longer than {MaxAnswerLength:F0}";
        return null;
    }

    /// <summary>A picture pixel relative to the picture's centre (y up).</summary>
    public static Vector2 PictureToLocal(float x, float y) => new(x - PictureSize / 2, PictureSize / 2 - y);

    /// <summary>A picture pixel on the canvas.</summary>
    public static Vector2 PictureToWorld(float x, float y) => PictureToLocal(x, y) + StageCentre;

    public static Vector2[] AnswerLineWorld(StageData s) => s.AnswerLine.Select(p => PictureToWorld(p[0], p[1])).ToArray();

    public static Vector2[] AnswerLineLocal(StageData s) => s.AnswerLine.Select(p => PictureToLocal(p[0], p[1])).ToArray();
}
