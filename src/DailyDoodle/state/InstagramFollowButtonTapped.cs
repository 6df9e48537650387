namespace DailyDoodle.State;

/// <summary>The follow link was tapped and its one-time reward paid.</summary>
/// <remarks>Stored as 1 or 0; any other stored number reads as false.</remarks>
public static class InstagramFollowButtonTapped
{
    private const string KEY = "InstagramFollowButtonTapped";
    private const bool defaultValue = false;

    public static bool Value
    {
        get => StoredBool.Get(KEY, defaultValue);
        set => StoredBool.Set(KEY, value);
    }
}
