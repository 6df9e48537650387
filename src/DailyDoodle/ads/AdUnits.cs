/*
 * Holds one platform's ad ids and answers whether a usable one exists, treating null and empty
 * strings alike as no unit.
 */
namespace DailyDoodle.Ads;

/// <summary>The ad unit identifiers of one platform. Opaque strings, handed to the SDK unchanged.</summary>
[Serializable]
public sealed class AdUnits
{
    private string? _interstitial;
    private List<string?> _rewards;
    private string? _banner;

    public AdUnits() => _rewards = new List<string?>();

    public AdUnits(string? interstitial, List<string?>? rewards, string? banner)
    {
        _interstitial = interstitial;
        _rewards = rewards ?? new List<string?>();
        _banner = banner;
    }

    public string? Interstitial => _interstitial;
    public List<string?> Rewards => _rewards;
    public string? Banner => _banner;

    public bool HasInterstitial => !string.IsNullOrEmpty(_interstitial);
    public bool HasBanner => !string.IsNullOrEmpty(_banner);

    /// <summary>
    /// An index past the end is false, not an error: with two ids, index 2 gives false. A blank id
    /// inside the list is false too, yet keeps its place, so later indexes don't shift.
    /// </summary>
    public bool HasRewared(int index)
    {
        if (_rewards is null) return false;
        if (index >= _rewards.Count) return false;
        var id = _rewards[index];
        return id is not null && id != "";
    }

    public string? Rewarded(int index) => HasRewared(index) ? _rewards[index] : null;
}
