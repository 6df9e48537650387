using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>Desktops have no vibration motor; impacts go to the debug log instead.</summary>
public sealed class LogHapticService : IHapticService
{
    public void Impact(HapticStrength strength) => Log.Debug($"Haptic impact: {strength.ToString().ToLowerInvariant()}");
}
