using System.Collections.Frozen;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using DailyDoodle.Runtime;

namespace DailyDoodle.Look;

/// <summary>
/// Every interface text of the game, by key, in the system's language: Chinese for every Chinese device,
/// Japanese for Japanese, the pseudo-locale for <see cref="SystemLanguage.Pseudo"/>, English otherwise. The tables are
/// assets/content/text/LANG.json (key → text), read once per resource store; the pseudo-locale is made from English.
/// A table or key that is missing or damaged shows English, said once in the log; the English the build carries
/// stands behind a damaged English table.
/// </summary>
public static class GameText
{
    /// <summary>Larger than any table the game ships by far; a bigger file is not read.</summary>
    internal const int MaxTableBytes = 1 << 20;
    private const string DayKey = "day";

    /// <summary>The table's code of the system language: "en", "ja", "zh" or "qps".</summary>
    public static string Language => Application.SystemLanguage switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => "zh",
        SystemLanguage.Japanese => "ja",
        SystemLanguage.Pseudo => "qps",
        _ => "en",
    };

    /// <summary>The text of <paramref name="key"/> in the system language.</summary>
    public static string Get(string key) => Tables().Get(Language, key);

    /// <summary>The English text of <paramref name="key"/>, whatever the system language.</summary>
    public static string English(string key) => Tables().Get("en", key);

    /// <summary>Day <paramref name="day"/>'s caption ("Day 12", "第12天", "12日目").</summary>
    public static string Day(int day)
    {
        var (before, after) = Tables().DayParts(Language);
        return before + day.ToString(CultureInfo.InvariantCulture) + after;
    }

    /// <summary>Day <paramref name="day"/>'s caption written into <paramref name="destination"/> without making a string:
    /// the number of characters written, 0 when it does not fit.</summary>
    public static int WriteDay(Span<char> destination, int day)
    {
        var (before, after) = Tables().DayParts(Language);
        if (!before.TryCopyTo(destination)) return 0;
        if (!day.TryFormat(destination[before.Length..], out int digits, default, CultureInfo.InvariantCulture)) return 0;
        int n = before.Length + digits;
        if (!after.TryCopyTo(destination[n..])) return 0;
        return n + after.Length;
    }

    /// <summary>For authored content that carries its own languages (a room's name): the same choice as the tables',
    /// English where the content has no text of the language.</summary>
    public static string Choose(string en, string? zh, string? ja) => Language switch
    {
        "zh" => string.IsNullOrEmpty(zh) ? en : zh,
        "ja" => string.IsNullOrEmpty(ja) ? en : ja,
        "qps" => Pseudo(en),
        _ => en,
    };

    // accented forms that the game's font (and its fallback) draws
    private const string Plain = "acdeghijklnorstuwyzACDEGHIJKLNORSTUWYZ";
    private const string Accented = "åçðéĝĥîĵķļñöŕšţûŵýžÅÇÐÉĜĤÎĴĶĻÑÖŔŠŢÛŴÝŽ";

    /// <summary>The pseudo-locale's form of an English text: accented, about 35 % longer, between brackets, so that a
    /// text that did not come through the tables, or that only fits in English, shows at a glance.
    /// Placeholders ("{0}") and line breaks stay.</summary>
    public static string Pseudo(string english)
    {
        int shown = 0;
        for (int i = 0; i < english.Length; i++)
        {
            if (english[i] == '{' && english.IndexOf('}', i) is int close and > 0) i = close;
            else if (!char.IsWhiteSpace(english[i])) shown++;
        }
        // the growth goes after each word in proportion, so that long texts still break between words; the brackets
        // count towards it, and short texts grow by one character at least
        int growth = Math.Max(1, (int)MathF.Ceiling(shown * 0.35f) - 2);
        var sb = new StringBuilder(english.Length + growth + 2);
        sb.Append('[');
        int seen = 0, grown = 0;
        for (int i = 0; i < english.Length; i++)
        {
            char c = english[i];
            if (c == '{' && english.IndexOf('}', i) is int close and > 0)
            {
                sb.Append(english, i, close - i + 1);
                i = close;
                continue;
            }
            int k = Plain.IndexOf(c);
            sb.Append(k >= 0 ? Accented[k] : c);
            if (char.IsWhiteSpace(c)) continue;
            seen++;
            bool wordEnds = i + 1 == english.Length || char.IsWhiteSpace(english[i + 1]) || english[i + 1] == '{';
            if (!wordEnds || shown == 0) continue;
            int due = (int)MathF.Round((float)growth * seen / shown, MidpointRounding.AwayFromZero);
            sb.Append('~', due - grown);
            grown = due;
        }
        sb.Append('~', growth - grown);
        sb.Append(']');
        return sb.ToString();
    }

    /// <summary>Whether a text carries the pseudo-locale's marks.</summary>
    public static bool IsPseudo(ReadOnlySpan<char> text) => text.Length >= 2 && text[0] == '[' && text[^1] == ']';

    private static readonly ConditionalWeakTable<ResourceStore, TextTables> Loaded = new();

    private static TextTables Tables()
    {
        var resources = Engine.Current.Resources;
        return Loaded.GetValue(resources, static r => new TextTables(r));
    }

    /// <summary>The tables of one resource store, each read when first asked for.</summary>
    private sealed class TextTables(ResourceStore resources)
    {
        // a reminder's text may be asked for off the frame loop
        private readonly Lock _gate = new();
        private readonly Dictionary<string, FrozenDictionary<string, string>> _tables = new();
        private readonly Dictionary<string, (string, string)> _dayParts = new();
        private readonly HashSet<string> _reported = new();
        private readonly HashSet<string> _unread = new();

        public string Get(string language, string key)
        {
            lock (_gate) return Find(language, key);
        }

        private string Find(string language, string key)
        {
            var table = Table(language);
            if (table.TryGetValue(key, out var text)) return text;
            if (language != "en" && language != "qps")
            {
                // a table that could not be read was reported as a whole
                if (!_unread.Contains(language)) Report($"{language}:{key}", $"Text '{key}' is missing from text/{language}.json; showing English.");
                return Find("en", key);
            }
            if (BuiltIn("en").TryGetValue(key, out var builtIn))
            {
                Report($"en:{key}", $"Text '{key}' is missing from text/en.json; showing the built-in English.");
                return language == "qps" ? GameText.Pseudo(builtIn) : builtIn;
            }
            Report($"?:{key}", $"Text '{key}' is in no table; showing its key.");
            return key;
        }

        public (string Before, string After) DayParts(string language)
        {
            lock (_gate) return FindDayParts(language);
        }

        private (string Before, string After) FindDayParts(string language)
        {
            if (_dayParts.TryGetValue(language, out var parts)) return parts;
            string template = Find(language, DayKey);
            int at = template.IndexOf("{0}", StringComparison.Ordinal);
            if (at < 0 && language != "en")
            {
                Report($"{language}:{DayKey}:form", $"Text '{DayKey}' in text/{language}.json has no place for the number; showing English.");
                parts = FindDayParts("en");
            }
            else if (at < 0)
            {
                Report($"en:{DayKey}:form", $"Text '{DayKey}' in text/en.json has no place for the number; showing the built-in English.");
                string b = BuiltIn("en")[DayKey];
                int bat = b.IndexOf("{0}", StringComparison.Ordinal);
                parts = (b[..bat], b[(bat + 3)..]);
            }
            else parts = (template[..at], template[(at + 3)..]);
            return _dayParts[language] = parts;
        }

        private FrozenDictionary<string, string> Table(string language)
        {
            if (_tables.TryGetValue(language, out var table)) return table;
            if (language == "qps")
                table = Table("en").ToFrozenDictionary(p => p.Key, p => GameText.Pseudo(p.Value), StringComparer.Ordinal);
            else if (resources.ContentFile($"text/{language}") is null)
                // a store without a folder (a bare test engine) reads the tables the build carries
                table = BuiltIn(language);
            else
            {
                table = Read(language);
                if (table is null)
                {
                    _unread.Add(language);
                    table = language == "en" ? BuiltIn("en") : FrozenDictionary<string, string>.Empty;
                }
            }
            return _tables[language] = table;
        }

        private FrozenDictionary<string, string>? Read(string language)
        {
            string name = $"text/{language}";
            string? problem;
            try
            {
                var info = new FileInfo(resources.ContentFile(name)!);
                if (!info.Exists) problem = "not found";
                else if (info.Length > MaxTableBytes) problem = $"larger than {MaxTableBytes / 1024} KB";
                else if (resources.LoadContent(name) is not { } json) problem = "not found";
                else if (Encoding.UTF8.GetByteCount(json) > MaxTableBytes) problem = $"larger than {MaxTableBytes / 1024} KB";
                else if (Parse(Encoding.UTF8.GetBytes(json), out problem) is { } table) return table;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }
            string fallback = language == "en" ? "the built-in English" : "English";
            Log.Warning($"Text table {name}.json could not be read ({problem}); showing {fallback}.");
            return null;
        }

        private static FrozenDictionary<string, string>? Parse(ReadOnlySpan<byte> json, out string? problem)
        {
            problem = null;
            try
            {
                var reader = new Utf8JsonReader(json, new JsonReaderOptions
                {
                    CommentHandling = JsonCommentHandling.Skip,
                    AllowTrailingCommas = true,
                    MaxDepth = JsonFields.Lenient.MaxDepth,
                });
                using var doc = JsonDocument.ParseValue(ref reader);
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    problem = "not an object of texts";
                    return null;
                }
                var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var p in doc.RootElement.EnumerateObject())
                    // a key given a number or a list is left out, so English shows for it
                    if (p.Value.ValueKind == JsonValueKind.String) texts[p.Name] = p.Value.GetString()!;
                return texts.ToFrozenDictionary(StringComparer.Ordinal);
            }
            catch (JsonException e)
            {
                problem = e.Message;
                return null;
            }
        }

        private readonly Dictionary<string, FrozenDictionary<string, string>> _builtIn = new();

        /// <summary>The table as the build carries it (the shipped file, embedded).</summary>
        private FrozenDictionary<string, string> BuiltIn(string language)
        {
            if (_builtIn.TryGetValue(language, out var table)) return table;
            using var stream = typeof(GameText).Assembly.GetManifestResourceStream($"DailyDoodle.text.{language}.json");
            var copy = new MemoryStream();
            stream?.CopyTo(copy);
            return _builtIn[language] = Parse(copy.ToArray(), out _) ?? FrozenDictionary<string, string>.Empty;
        }

        private void Report(string what, string message)
        {
            if (_reported.Add(what)) Log.Warning(message);
        }
    }
}
