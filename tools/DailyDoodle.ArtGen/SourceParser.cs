/*
 * Turns one stage file into a StageSource, stopping at the first mistake with a SourceException.
 * Parse walks the lines once, putting those before the first section into a header table and
 * handing the later ones to ParseCommand, which splits them with Tokenize and checks them against
 * the verb table. After the walk, headers are taken out of the table as they are used, so whatever
 * remains at the end is unknown. Option values are checked here but kept as text; StageRenderer
 * converts them again and relies on these checks having passed with the same palette.
 */
using System.Globalization;
using System.Text;

namespace DailyDoodle.ArtGen;

/// <summary>
/// Reads a stage file. The format is line based: header lines ("key value") first,
/// then sections [scene], [before] and [after] of drawing lines. Sections may repeat;
/// their order is the painting order, so an after-only part can sit behind a body.
/// </summary>
public static class SourceParser
{
    // Verb → how many numbers and words it takes (words are quoted strings or bare tokens).
    private static readonly Dictionary<string, (int Numbers, int Words)> Verbs = new(StringComparer.Ordinal)
    {
        ["circle"] = (3, 0),
        ["ellipse"] = (4, 0),
        ["rect"] = (4, 0),
        ["path"] = (0, 1),
        ["line"] = (-1, 0),
        ["face"] = (3, 1),
        ["sparkle"] = (3, 0),
        ["heart"] = (3, 0),
        ["drop"] = (3, 0),
        ["note"] = (3, 0),
        ["star"] = (3, 0),
        ["mark"] = (3, 1),
        ["push"] = (2, 0),
        ["pop"] = (0, 0),
    };

    /// <summary>
    /// One list serves all verbs, so an option is accepted even where the verb's drawing code does
    /// not read it. A new numeric option must also join the number check in ParseCommand, or bad
    /// text would only fail while drawing.
    /// </summary>
    private static readonly HashSet<string> OptionKeys = ["fill", "stroke", "w", "alpha", "r", "rot", "scale", "cap", "nose", "mouth"];

    /// <summary>A stage may carry this many fair answers.</summary>
    public const int MaxAnswers = 4;

    public static readonly HashSet<string> Moods = ["sad", "worried", "puzzled", "happy", "glad"];

    public static StageSource Parse(string path, Palette palette)
    {
        var file = Path.GetFileName(path);
        var stem = file.Split('.')[0];
        // NumberStyles.None refuses signs and spaces, so the three characters must all be digits:
        // "007.stage" gives id 7.
        if (stem.Length != 3 || !int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            throw new SourceException(file, 0, "stage files are named NNN.stage");

        // Each value keeps its line number so that later complaints, such as a bad area or an
        // unknown key, can point at it.
        var header = new Dictionary<string, (string Value, int Line)>(StringComparer.Ordinal);
        var commands = new List<Command>();
        Layer? layer = null;
        var answerOfSection = 0;
        var depth = 0;
        var lineNo = 0;
        foreach (var raw in File.ReadLines(path))
        {
            // Counted before blank and # lines are skipped, so reported numbers match the file as
            // an editor shows it.
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            if (line.StartsWith('['))
            {
                // Only the [after.N] pattern sets this again, so plain sections leave it at 0. For
                // "[after.2]" the slice drops the seven leading characters and the bracket,
                // leaving "2"; "[after.]" leaves nothing, fails to parse and is reported as an
                // unknown section.
                answerOfSection = 0;
                layer = line switch
                {
                    "[scene]" => Layer.Scene,
                    "[before]" => Layer.Before,
                    "[after]" => Layer.After,
                    // [after.N]: drawn only in the solved picture of answer N
                    _ when line.StartsWith("[after.", StringComparison.Ordinal) && line.EndsWith(']')
                        && int.TryParse(line["[after.".Length..^1], NumberStyles.None, CultureInfo.InvariantCulture, out answerOfSection)
                        && answerOfSection is >= 1 and <= MaxAnswers => Layer.After,
                    _ => throw new SourceException(file, lineNo, $"unknown section {line}"),
                };
                // A push must close inside its own section, because the renderer skips whole
                // sections by layer and answer. A push in one and its pop in another could leave
                // the canvas transform unbalanced in one of the pictures.
                if (depth != 0)
                    throw new SourceException(file, lineNo, "push without pop before a new section");
                continue;
            }
            if (layer is null)
            {
                // The key ends at the first space or tab and the rest of the line is the value.
                // Unlike in drawing lines, a # further along is not a comment here but part of the
                // value.
                var space = line.IndexOfAny([' ', '\t']);
                if (space < 0)
                    throw new SourceException(file, lineNo, $"header '{line}' has no value");
                var key = line[..space];
                if (!header.TryAdd(key, (line[(space + 1)..].Trim(), lineNo)))
                    throw new SourceException(file, lineNo, $"header '{key}' given twice");
                continue;
            }
            // ParseCommand knows nothing of answers and leaves Answer at 0, so the section's
            // number is added to the finished command here.
            var command = ParseCommand(file, lineNo, line, layer.Value, palette) with { Answer = answerOfSection };
            depth += command.Verb switch { "push" => 1, "pop" => -1, _ => 0 };
            if (depth < 0)
                throw new SourceException(file, lineNo, "pop without push");
            commands.Add(command);
        }
        if (depth != 0)
            throw new SourceException(file, lineNo, "push without pop at the end");

        // Removing the header marks it as used; the unknown-header check near the end depends on
        // this. A missing header is reported without a line, since there is none to point at.
        string Need(string key) => header.Remove(key, out var v)
            ? v.Value
            : throw new SourceException(file, 0, $"missing header '{key}'");

        var background = Need("background");
        if (!palette.TryResolve(background, out _))
            throw new SourceException(file, 0, $"unknown background colour '{background}'");
        var navText = Need("nav");
        if (navText is not ("yes" or "no"))
            throw new SourceException(file, 0, "nav is yes or no");
        var areaWidth = header.Remove("area", out var area) ? ParseNumber(file, area.Line, area.Value) : 0f;

        var alternatives = new List<AlternativeSource>();
        for (var n = 2; n <= MaxAnswers; n++)
        {
            // Numbering must run on without gaps. With answer.3 but no answer.2 the loop stops at
            // 2, and answer.3 stays in the table to be reported as an unknown header; an area.N
            // without its answer.N ends the same way.
            if (!header.Remove($"answer.{n}", out var alt))
                break;
            var altArea = header.Remove($"area.{n}", out var a) ? ParseNumber(file, a.Line, a.Value) : 0f;
            alternatives.Add(new AlternativeSource(n, alt.Value, altArea));
        }
        // The first answer has no numbered header, hence the 1. With one alternative, [after.1]
        // and [after.2] pass and [after.3] throws at its first drawing line.
        foreach (var c in commands.Where(c => c.Answer > 1 + alternatives.Count))
            throw new SourceException(file, c.Line, $"[after.{c.Answer}] names an answer the stage does not have");

        var source = new StageSource(
            file,
            id,
            Need("missing"),
            background,
            navText == "yes",
            Need("answer"),
            areaWidth,
            new Caption(Need("before.en"), Need("before.ja"), Need("before.zh")),
            new Caption(Need("after.en"), Need("after.ja"), Need("after.zh")),
            commands) { Alternatives = alternatives };
        // Must come after all the Need calls above, including those in the constructor arguments,
        // or valid headers would still be in the table. The loop throws on the first entry it
        // meets.
        foreach (var (key, (_, line)) in header)
            throw new SourceException(file, line, $"unknown header '{key}'");
        return source;
    }

    private static Command ParseCommand(string file, int lineNo, string line, Layer layer, Palette palette)
    {
        // There is at least one token, because Parse passes only trimmed, non-empty lines that do
        // not start with #.
        var tokens = Tokenize(file, lineNo, line);
        var verb = tokens[0].Text;
        if (verb == "marker")
            throw new SourceException(file, lineNo, "'marker' is gone: draw the missing part itself in [after]");
        if (tokens[0].Quoted || !Verbs.TryGetValue(verb, out var shape))
            throw new SourceException(file, lineNo, $"unknown drawing verb '{verb}'");

        var numbers = new List<float>();
        var words = new List<string>();
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var token in tokens.Skip(1))
        {
            // A quoted token is never split at "=", so path data or a word may contain one. An "="
            // in first place has no key before it and makes the token a word.
            var eq = token.Quoted ? -1 : token.Text.IndexOf('=');
            if (eq > 0)
            {
                var key = token.Text[..eq];
                if (!OptionKeys.Contains(key) || !options.TryAdd(key, token.Text[(eq + 1)..]))
                    throw new SourceException(file, lineNo, $"bad or repeated option '{key}'");
            }
            else if (!token.Quoted && float.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n))
                numbers.Add(n);
            else
                words.Add(token.Text);
        }

        // A negative count marks the open-ended verb: four numbers or more, in pairs. So 4 or 6
        // numbers pass, while 2 or 5 are refused.
        var numbersOk = shape.Numbers >= 0 ? numbers.Count == shape.Numbers : numbers.Count >= 4 && numbers.Count % 2 == 0;
        if (!numbersOk || words.Count != shape.Words)
            throw new SourceException(file, lineNo, $"'{verb}' takes {(shape.Numbers < 0 ? "x y pairs (2 or more)" : shape.Numbers + " numbers")} and {shape.Words} word(s)");
        if (verb == "face" && !Moods.Contains(words[0]))
            throw new SourceException(file, lineNo, $"unknown mood '{words[0]}'");
        foreach (var key in new[] { "fill", "stroke" })
            if (options.TryGetValue(key, out var c) && c != "none" && !palette.TryResolve(c, out _))
                throw new SourceException(file, lineNo, $"unknown colour '{c}'");
        // The parsed values are thrown away; the calls serve only to report bad text with its file
        // and line before the renderer meets it.
        foreach (var key in new[] { "w", "alpha", "r", "rot", "scale" })
            if (options.TryGetValue(key, out var v))
                ParseNumber(file, lineNo, v);
        if (options.TryGetValue("nose", out var nose) && !palette.TryResolve(nose, out _))
            throw new SourceException(file, lineNo, $"unknown nose colour '{nose}'");
        if (options.TryGetValue("mouth", out var mouth) && mouth != "none")
            ParseNumber(file, lineNo, mouth);
        if (options.TryGetValue("cap", out var cap) && cap is not ("round" or "butt"))
            throw new SourceException(file, lineNo, "cap is round or butt");

        return new Command(verb, numbers, words, options, layer, lineNo);
    }

    /// <summary>
    /// Uses the invariant culture so that "0.5" reads the same on every machine, whatever its
    /// decimal separator.
    /// </summary>
    private static float ParseNumber(string file, int lineNo, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new SourceException(file, lineNo, $"'{text}' is not a number");

    /// <summary>
    /// Quoted is true only when the token began with a quote, which forces ParseCommand to treat it
    /// as a word.
    /// </summary>
    private readonly record struct Token(string Text, bool Quoted);

    private static List<Token> Tokenize(string file, int lineNo, string line)
    {
        var tokens = new List<Token>();
        var i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            // A # starts a comment only where a token would begin; inside a token, as in a#b, it
            // is an ordinary character.
            if (line[i] == '#')
                break;
            var sb = new StringBuilder();
            // A token that starts with a quote is a word even if it looks like a number;
            // key="quoted value" stays an option.
            var quoted = line[i] == '"';
            // White space ends a token only outside quotes, because a quoted run is consumed whole
            // in one step. So cap="a b" becomes the single token cap=a b, with its quotes removed.
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                if (line[i] == '"')
                {
                    var end = line.IndexOf('"', i + 1);
                    if (end < 0)
                        throw new SourceException(file, lineNo, "unclosed quote");
                    // Copies what lies between the quotes: with quotes at 5 and 9, the three
                    // characters from 6. There is no escape, so quoted text cannot itself hold a
                    // quote.
                    sb.Append(line, i + 1, end - i - 1);
                    i = end + 1;
                }
                else
                    sb.Append(line[i++]);
            }
            tokens.Add(new Token(sb.ToString(), quoted));
        }
        return tokens;
    }
}
