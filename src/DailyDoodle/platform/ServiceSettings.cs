namespace DailyDoodle.Platform;

/// <summary>Values the host supplies from its settings: keys and addresses are never built in.</summary>
public static class ServiceSettings
{
    /// <summary>The attribution SDK key (32 upper-case letters and digits); empty when not configured.</summary>
    public static string AttributionApiKey { get; set; } = "";

    /// <summary>The ad-mediation network's name, sent with interstitial ad events.</summary>
    public static string MediationNetworkName { get; set; } = "";

    /// <summary>Default web address of the promoted game's animated GIF.</summary>
    public static string PromotedGameGifUrl { get; set; } = "";

    /// <summary>Default store page of the promoted game.</summary>
    public static string PromotedGameStoreUrl { get; set; } = "";

    /// <summary>The terms of use shown from the consent screen.</summary>
    public static string TermsOfUseUrl { get; set; } = "";

    /// <summary>The privacy policy shown from the consent screen.</summary>
    public static string PrivacyPolicyUrl { get; set; } = "";

    /// <summary>The page the settings' follow link opens.</summary>
    public static string FollowUrl { get; set; } = "";

    /// <summary>The ad-mediation SDK key; a secret, never built in, shown or logged; empty when the host has none.</summary>
    public static string AdSdkKey { get; set; } = "";

    public static void Reset()
    {
        AdSdkKey = "";
        AttributionApiKey = "";
        MediationNetworkName = "";
        PromotedGameGifUrl = "";
        PromotedGameStoreUrl = "";
        TermsOfUseUrl = "";
        PrivacyPolicyUrl = "";
        FollowUrl = "";
    }
}
