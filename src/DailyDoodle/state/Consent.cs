using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.State;

/// <summary>Whether the player has accepted the terms: until then nothing about them is recorded and no reminder
/// is scheduled. Only the key's presence counts.</summary>
public static class Consent
{
    internal const string KEY = "GDPR_OK";

    public static bool IsGiven => Preferences.HasKey(KEY);

    public static void Record() => Preferences.SetInt(KEY, 0);
}
