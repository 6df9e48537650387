using DailyDoodle.Runtime;

namespace DailyDoodle.Ads;

/// <summary>Placed beside the ad components; it has no state and nothing to do.</summary>
public sealed class SocialSdkInit : Behaviour
{
}
