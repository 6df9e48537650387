using DailyDoodle.Services;

namespace DailyDoodle.Stage;

/// <summary>When the hint button calls attention to itself and what the hint costs.</summary>
public sealed class HintPolicy
{
    /// <summary>Misses in a day from which each further miss shakes the hint button.</summary>
    public const int HINT_ANIM_WC = 2;
    /// <summary>Levels up to this one reveal the answer at once; later ones after a rewarded ad.</summary>
    public const int FREE_HINT_LEVEL = 4;
    /// <summary>The one level on which the hint button's extra pointer shows.</summary>
    public const int HINT_HEAD_LEVEL = 4;

    public bool ShakesAfterMisses(int misses) => misses >= HINT_ANIM_WC;

    public bool IsFree(int level) => level <= FREE_HINT_LEVEL;

    public bool ShowsHead(int level) => level == HINT_HEAD_LEVEL;

    /// <summary>Seconds into a day before the button shakes by itself; null when the tuning turns that off.</summary>
    public float? ShakeDelay() => Tuning.HintAnimationDelay is > 0 and var delay ? delay : null;
}
