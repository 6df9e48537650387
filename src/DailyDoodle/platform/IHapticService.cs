namespace DailyDoodle.Platform;

public enum HapticStrength { Light, Medium, Heavy }

/// <summary>Plays one haptic impact on the device.</summary>
public interface IHapticService
{
    void Impact(HapticStrength strength);
}
