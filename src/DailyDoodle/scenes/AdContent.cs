using System.Text.Json;
using System.Text.Json.Serialization;
using DailyDoodle.Ads;
using DailyDoodle.Runtime;

namespace DailyDoodle.Scenes;

/// <summary>The ad unit ids as authored in assets/content/ads.json, one set per platform.</summary>
public static partial class AdContent
{
    private sealed record UnitsData(string? Interstitial, List<string?>? Rewards, string? Banner);

    private sealed record AdsFile(UnitsData? Android, UnitsData? Ios);

    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(AdsFile))]
    private sealed partial class AdJson : JsonSerializerContext;

    /// <summary>The two platforms' units; empty units (no ads) when the file is missing or unreadable.</summary>
    public static (AdUnits Android, AdUnits IOS) Load()
    {
        var json = Resources.LoadContent("ads");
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
            var file = JsonSerializer.Deserialize(json, AdJson.Default.AdsFile);
            return (Units(file?.Android), Units(file?.Ios));
        }
        catch (JsonException e)
        {
            Log.Error($"ads.json could not be read: {e.Message}");
            return (new AdUnits(), new AdUnits());
        }
    }

    private static AdUnits Units(UnitsData? d) => d is null ? new AdUnits() : new AdUnits(d.Interstitial, d.Rewards, d.Banner);
}
