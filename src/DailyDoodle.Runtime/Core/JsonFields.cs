using System.Text.Json;

namespace DailyDoodle.Runtime;

/// <summary>
/// Reads hand-written JSON files field by field from a parsed document: names in any case, numbers also written as
/// text, comments and trailing commas allowed; a missing field or null reads as the default. A value of the wrong
/// kind, a number that is no finite number or text that is no valid Unicode is a <see cref="JsonException"/>, which the
/// content readers turn into one left-out entry.
/// The object mapper of System.Text.Json would do the same, but costs a few megabytes of code and metadata at run time.
/// </summary>
public static class JsonFields
{
    public static readonly JsonDocumentOptions Lenient = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    /// <summary>The value named <paramref name="name"/> in any case (the last one when named twice); null when missing or null.</summary>
    public static JsonElement? Field(this JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new JsonException($"expected an object around '{name}', found {Kind(obj)}");
        JsonElement? found = null;
        foreach (var p in obj.EnumerateObject())
            if (NameOf(p)?.Equals(name, StringComparison.OrdinalIgnoreCase) == true) found = p.Value;
        return found is { ValueKind: JsonValueKind.Null } ? null : found;
    }

    public static int Int(this JsonElement obj, string name, int fallback = 0) => obj.Field(name) is { } v ? AsInt(v, name) : fallback;

    public static float Float(this JsonElement obj, string name, float fallback = 0) => obj.Field(name) is { } v ? AsFloat(v, name) : fallback;

    public static bool Bool(this JsonElement obj, string name) => obj.Field(name) is { } v
        && (v.ValueKind is JsonValueKind.True || (v.ValueKind is JsonValueKind.False ? false : throw Wrong(name, "true or false", v)));

    public static string? Text(this JsonElement obj, string name) => obj.Field(name) is { } v ? AsText(v, name) : null;

    public static int[]? Ints(this JsonElement obj, string name) => obj.Field(name) is { } v ? AsInts(v, name) : null;

    public static float[]? Floats(this JsonElement obj, string name)
    {
        if (obj.Field(name) is not { } v) return null;
        var items = Items(v, name);
        var floats = new float[items.GetArrayLength()];
        int i = 0;
        foreach (var item in items.EnumerateArray()) floats[i++] = AsFloat(item, name);
        return floats;
    }

    /// <summary>A list of objects, each read by <paramref name="read"/>; a null entry stays null.</summary>
    public static List<T?>? List<T>(this JsonElement obj, string name, Func<JsonElement, T> read) where T : class
    {
        if (obj.Field(name) is not { } v) return null;
        var list = new List<T?>();
        foreach (var item in Items(v, name).EnumerateArray()) list.Add(item.ValueKind == JsonValueKind.Null ? null : read(item));
        return list;
    }

    public static int AsInt(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        if (v.ValueKind == JsonValueKind.String && int.TryParse(StringOrNull(v), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out n)) return n;
        throw Wrong(name, "a whole number", v);
    }

    public static float AsFloat(JsonElement v, string name)
    {
        // "NaN", "Infinity" and numbers too large for a float are no numbers a file means
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        if (v.ValueKind == JsonValueKind.String && float.TryParse(StringOrNull(v), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out f) && float.IsFinite(f)) return f;
        throw Wrong(name, "a number", v);
    }

    public static string AsText(JsonElement v, string name)
    {
        if (v.ValueKind != JsonValueKind.String) throw Wrong(name, "text", v);
        // a lone surrogate cannot become a string
        try { return v.GetString()!; }
        catch (InvalidOperationException e) { throw new JsonException($"'{name}' is not valid text", e); }
    }

    public static int[]? AsInts(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        var items = Items(v, name);
        var ints = new int[items.GetArrayLength()];
        int i = 0;
        foreach (var item in items.EnumerateArray()) ints[i++] = AsInt(item, name);
        return ints;
    }

    /// <summary>The text of a string value, or null when it is no string or holds a lone surrogate (which no string can).</summary>
    public static string? StringOrNull(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String) return null;
        try { return v.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    // a property named with a lone surrogate matches no name the game asks for
    private static string? NameOf(JsonProperty p)
    {
        try { return p.Name; }
        catch (InvalidOperationException) { return null; }
    }

    public static JsonElement Items(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Array ? v : throw Wrong(name, "a list", v);

    private static JsonException Wrong(string name, string expected, JsonElement found) =>
        new($"'{name}' should be {expected}, found {Kind(found)}");

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };
}
