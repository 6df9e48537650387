using System.Globalization;
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Stage;

/// <summary>The streak by the day caption: a small flame and the number of days, shown only while a streak lives.</summary>
public sealed class StreakBadge : Behaviour
{
    [SerializeField] private Text? _days;

    /// <summary>The days shown, 0 while hidden.</summary>
    public int Days { get; private set; }

    internal Text? Label => _days;

    internal void Setup(Text days) => _days = days;

    public void Show(int days)
    {
        Days = Math.Max(0, days);
        GameObject.SetActive(Days >= 1);
        if (_days is not null && Days >= 1) _days.Value = Days.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Builds the hidden badge hanging from the lower right of the day plate.</summary>
    /// <param name="header">The play screen's header.</param>
    public static StreakBadge Build(Transform header)
    {
        var go = UiKit.Node(header, "Streak", new Vector2(176, -66), new Vector2(136, 60));
        var pill = UiKit.Panel(go.Transform, "Pill", Palette.Paper, Vector2.Zero, new Vector2(136, 60), 30);
        pill.RaycastTarget = false;
        var flame = UiKit.Image(pill.Transform, "Flame", Color.White, new Vector2(-38, 3), new Vector2(42, 52), DayArt.Flame());
        flame.RaycastTarget = false;
        var days = UiKit.Label(pill.Transform, "Days", "", new Vector2(20, 1), new Vector2(80, 50), 40, Palette.Brown);
        days.Bold = true;
        days.Dynamic = true;
        days.RaycastTarget = false;
        var badge = go.AddComponent<StreakBadge>();
        badge.Setup(days);
        go.SetActive(false);
        return badge;
    }
}
