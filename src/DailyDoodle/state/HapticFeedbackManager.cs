using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.State;

/// <summary>The one gate for haptic ticks: they happen only while the vibration setting is on.</summary>
public sealed class HapticFeedbackManager : SingletonComponent<HapticFeedbackManager>
{
    protected override void Start() => DontDestroyOnLoad(GameObject);

    public void Impact()
    {
        if (!VibrationActive.Value) return;
        GameServices.Haptics?.Impact(HapticStrength.Light);
    }
}
