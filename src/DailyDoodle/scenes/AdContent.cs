/*
 * Turns the authored JSON into ad units for both platforms, with failures contained so that the
 * game can run without ads. Load fetches the text and hands it to Parse, which builds each
 * platform separately. An unreadable file or malformed document empties both platforms, while a
 * JsonException inside one platform's entry empties only that one.
 */
using System.Text.Json;
using DailyDoodle.Ads;
using DailyDoodle.Runtime;

namespace DailyDoodle.Scenes;

/// <summary>The ad unit ids as authored in assets/content/ads.json, one set per platform.</summary>
public static class AdContent
{
    /// <summary>The two platforms' units; empty units (no ads) when the file is missing or unreadable.</summary>
    public static (AdUnits Android, AdUnits IOS) Load()
    {
        string? json;
        // Only I/O and access failures are absorbed here; other exceptions reach the caller.
        try { json = Resources.LoadContent("ads"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"assets/content/ads.json cannot be read: {e.Message}; the game runs without ads.");
            json = null;
        }
        if (json is null)
        {
            Log.Warning("assets/content/ads.json not found; the game runs without ads.");
            return (new AdUnits(), new AdUnits());
        }
        return Parse(json);
    }

    public static (AdUnits Android, AdUnits IOS) Parse(string json)
    {
        try
        {
            // The elements read below belong to this document, so both platforms are built before
            // the return disposes it.
            using var doc = JsonDocument.Parse(json, JsonFields.Lenient);
            var root = doc.RootElement;
            // A file holding just the literal null counts as no ads and logs nothing.
            if (root.ValueKind == JsonValueKind.Null) return (new AdUnits(), new AdUnits());
            return (Units(root, "android"), Units(root, "ios"));
        }
        catch (JsonException e)
        {
            Log.Error($"ads.json could not be read: {e.Message}");
            return (new AdUnits(), new AdUnits());
        }
    }

    // one platform's bad units cost that platform's ads only
    private static AdUnits Units(JsonElement root, string platform)
    {
        try { return Units(root.Field(platform)); }
        catch (JsonException e)
        {
            Log.Warning($"ads.json: the {platform} units are left out: {e.Message}");
            return new AdUnits();
        }
    }

    /// <summary>
    /// A platform without an entry gets empty units with no warning; an entry without rewards
    /// passes null, not an empty list.
    /// </summary>
    private static AdUnits Units(JsonElement? units) => units is not { } d ? new AdUnits()
        : new AdUnits(d.Text("interstitial"), d.Field("rewards") is { } r ? Texts(r) : null, d.Text("banner"));

    private static List<string?> Texts(JsonElement list)
    {
        var texts = new List<string?>();
        // A null entry stays in the list to keep later ids at their index: ["a", null, "b"] gives
        // three entries with "b" at 2.
        foreach (var t in JsonFields.Items(list, "rewards").EnumerateArray())
            texts.Add(t.ValueKind == JsonValueKind.Null ? null : JsonFields.AsText(t, "rewards"));
        return texts;
    }
}
