using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.State;

/// <summary>The one gate for haptic ticks: they happen only while the vibration setting is on.</summary>
public sealed class HapticFeedbackManager : SingletonComponent<HapticFeedbackManager>
{
    /// <summary>Installed by the host; without one, impacts do nothing.</summary>
    public static IHapticService? Service { get; set; }

    protected override void Start() => DontDestroyOnLoad(GameObject);

    public void Impact()
    {
        if (!VibrationActive.Value) return;
        Service?.Impact(HapticStrength.Light);
    }
}
