using DailyDoodle.Services;

namespace DailyDoodle.Stage;

/// <summary>The steps of the hint, in the order a press shows them.</summary>
public enum HintStep { None, Where, Start, Line }

/// <summary>
/// When the hint button calls attention to itself, what the hint shows and what it costs. The hint teaches before
/// it tells: the first press shows where the answer goes, the second how to start it, the third the whole line.
/// Only the last step can cost a video; the steps start again with each day.
/// </summary>
public sealed class HintPolicy
{
    /// <summary>Misses in a day from which each further miss shakes the hint button.</summary>
    public const int HINT_ANIM_WC = 2;
    /// <summary>Levels up to this one show every step at once; later ones show the whole line after a rewarded ad.</summary>
    public const int FREE_HINT_LEVEL = 4;
    /// <summary>The one level on which the hint button's extra pointer shows.</summary>
    public const int HINT_HEAD_LEVEL = 4;
    /// <summary>Presses it takes to see the whole line.</summary>
    public const int Steps = 3;

    public bool ShakesAfterMisses(int misses) => misses >= HINT_ANIM_WC;

    public bool IsFree(int level) => level <= FREE_HINT_LEVEL;

    public bool ShowsHead(int level) => level == HINT_HEAD_LEVEL;

    /// <summary>Seconds into a day before the button shakes by itself; null when the tuning turns that off.</summary>
    public float? ShakeDelay() => Tuning.HintAnimationDelay is > 0 and var delay ? delay : null;

    /// <summary>The last step shown on the day; <see cref="HintStep.None"/> before the first press.</summary>
    public HintStep Shown { get; private set; }

    /// <summary>The step the next press shows; <see cref="HintStep.None"/> once the whole line is out.</summary>
    public HintStep Next => Shown == HintStep.Line ? HintStep.None : Shown + 1;

    /// <summary>Whether the next step must be paid for with a video on a level: only the whole line, above the free levels.</summary>
    public bool NextIsPaid(int level) => Next == HintStep.Line && !IsFree(level);

    /// <summary>A day is set up: nothing of the hint is shown.</summary>
    public void Reset() => Shown = HintStep.None;

    /// <summary>Records that a step is shown (the steps only go forward) and returns whether it was new.</summary>
    public bool Take(HintStep step)
    {
        if (step <= Shown) return false;
        Shown = step;
        return true;
    }
}
