namespace DailyDoodle.Ads;

/// <summary>Ad settings the host supplies; the SDK key is a secret and is never built in, shown or logged.</summary>
public static class AdSettings
{
    /// <summary>The ad-mediation SDK key; empty when the host has none.</summary>
    public static string SdkKey { get; set; } = "";
}
