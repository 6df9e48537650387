namespace DailyDoodle.Platform;

/// <summary>Values the host supplies from its settings: keys and addresses are never built in. The host puts one in
/// <see cref="GameServices.Settings"/>; without one every value is empty.</summary>
public sealed record ServiceSettings
{
    /// <summary>The attribution SDK key (32 upper-case letters and digits); empty when not configured.</summary>
    public string AttributionApiKey { get; init; } = "";

    /// <summary>The ad-mediation network's name, sent with interstitial ad events.</summary>
    public string MediationNetworkName { get; init; } = "";

    /// <summary>Default web address of the promoted game's animated GIF.</summary>
    public string PromotedGameGifUrl { get; init; } = "";

    /// <summary>Default store page of the promoted game.</summary>
    public string PromotedGameStoreUrl { get; init; } = "";

    /// <summary>The terms of use shown from the consent screen.</summary>
    public string TermsOfUseUrl { get; init; } = "";

    /// <summary>The privacy policy shown from the consent screen.</summary>
    public string PrivacyPolicyUrl { get; init; } = "";

    /// <summary>The page the settings' follow link opens.</summary>
    public string FollowUrl { get; init; } = "";

    /// <summary>The ad-mediation SDK key; a secret, never built in, shown or logged; empty when the host has none.</summary>
    public string AdSdkKey { get; init; } = "";

    /// <summary>How long the promoted game's GIF may take to arrive before the promotion gives up on it.</summary>
    public TimeSpan GifFetchDeadline { get; init; } = TimeSpan.FromSeconds(60);

    // the key is a secret: a record's generated text would print it
    public override string ToString() => nameof(ServiceSettings);
}
