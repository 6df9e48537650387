/*
 * Builds the stage list as JSON text by hand, because the layout decides how diffs look: simple
 * values get a line each, while points, ranges and each alternative stay on one. Write does the
 * work in one pass over the stages sorted by id, and the small helpers turn strings, ranges and
 * captions into JSON fragments. Text goes through the serializer for escaping; commas, braces and
 * indentation are literal, so a new key must bring its own comma.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace DailyDoodle.ArtGen;

/// <summary>Writes assets/content/stages.json: one object per stage, laid out so a diff of one stage stays small.</summary>
public static class ContentFile
{
    private static readonly JsonSerializerOptions Strings = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Write(string path, IEnumerable<(StageSource Source, AnswerLine Answer, IReadOnlyList<AnswerLine> Alternatives)> stages,
        Func<int, string, int>? captionInk = null)
    {
        var sb = new StringBuilder();
        sb.Append("[\n");
        var first = true;
        foreach (var (source, answer, alternatives) in stages.OrderBy(s => s.Source.Id))
        {
            // The comma goes before each object but the first, so none trails; an empty list still
            // gives a valid empty array.
            if (!first)
                sb.Append(",\n");
            first = false;
            sb.Append("  {\n");
            sb.Append($"    \"id\": {source.Id},\n");
            sb.Append($"    \"missing\": {Str(source.Missing)},\n");
            sb.Append("    \"answerLine\": [");
            sb.AppendJoin(", ", answer.Points.Select(p => $"[{p.X}, {p.Y}]"));
            sb.Append("],\n");
            sb.Append($"    \"distance\": {RangeJson(answer.DistanceRange)},\n");
            sb.Append($"    \"width\": {RangeJson(answer.WidthRange)},\n");
            sb.Append($"    \"height\": {RangeJson(answer.HeightRange)},\n");
            // The 0 format rounds the band to a whole number, so 83.6 is written as 84.
            sb.Append($"    \"band\": {answer.Band:0},\n");
            if (alternatives.Count > 0)
            {
                // the other fair answers, each judged as the first; the first that passes wins
                sb.Append("    \"alternatives\": [\n");
                sb.AppendJoin(",\n", alternatives.Select(a =>
                    $"      {{\"answerLine\": [{string.Join(", ", a.Points.Select(p => $"[{p.X}, {p.Y}]"))}], " +
                    $"\"distance\": {RangeJson(a.DistanceRange)}, \"width\": {RangeJson(a.WidthRange)}, " +
                    $"\"height\": {RangeJson(a.HeightRange)}, \"band\": {a.Band:0}}}"));
                sb.Append("\n    ],\n");
            }
            sb.Append($"    \"nav\": {(source.Nav ? "true" : "false")},\n");
            sb.Append("    \"captions\": {\n");
            sb.Append($"      \"before\": {CaptionJson(source.Before)},\n");
            sb.Append($"      \"after\": {CaptionJson(source.After)}\n");
            sb.Append("    }");
            // The captions object closes without a comma because this optional block may follow;
            // it starts with its own.
            if (captionInk is not null)
            {
                // each caption picture's ink width: a larger text size grows the caption only as far as the screen allows
                var widths = new[] { "before_en", "before_ja", "before_zh", "after_en", "after_ja", "after_zh" }
                    .Select(c => $"\"{c}\": {captionInk(source.Id, c)}");
                sb.Append($",\n    \"captionInk\": {{{string.Join(", ", widths)}}}");
            }
            sb.Append('\n');
            sb.Append("  }");
        }
        sb.Append("\n]\n");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The text is complete before the file is touched, so an exception while building it
        // leaves the old file as it was. The encoding writes no byte order mark.
        File.WriteAllText(path, sb.ToString(), new UTF8Encoding(false));
    }

    private static string Str(string s) => JsonSerializer.Serialize(s, Strings);

    private static string RangeJson(Range r) => $"{{\"min\": {r.Min}, \"max\": {r.Max}}}";

    private static string CaptionJson(Caption c) =>
        $"{{\"en\": {Str(c.En)}, \"ja\": {Str(c.Ja)}, \"zh\": {Str(c.Zh)}}}";
}
