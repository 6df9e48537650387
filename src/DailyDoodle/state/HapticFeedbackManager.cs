using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.State;

/// <summary>The one gate for haptic ticks: they happen only while the vibration setting is on.</summary>
public sealed class HapticFeedbackManager : SingletonComponent<HapticFeedbackManager>
{
    protected override void Start() => DontDestroyOnLoad(GameObject);

    /// <summary>Ticks asked for in this run, whether or not the setting let them through.</summary>
    public int AskedCount { get; private set; }

    public void Impact()
    {
        AskedCount++;
        if (!VibrationActive.Value) return;
        GameServices.Haptics?.Impact(HapticStrength.Light);
    }
}
