namespace DailyDoodle.Stage;

/// <summary>The steps of the hint, in the order a press shows them.</summary>
public enum HintStep { None, Where, Start, Line }

/// <summary>
/// The hint teaches before it tells: the first press shows where the answer goes, the second how to start it,
/// the third the whole line. Only the last step can cost a video; the ladder starts again with each day.
/// </summary>
public sealed class HintLadder
{
    /// <summary>Up to this level every step is free; above it the whole line costs a rewarded ad.</summary>
    public const int FreeHintLevel = 4;

    /// <summary>The last step shown on the day; <see cref="HintStep.None"/> before the first press.</summary>
    public HintStep Shown { get; private set; }

    /// <summary>The step the next press shows; <see cref="HintStep.None"/> once the whole line is out.</summary>
    public HintStep Next => Shown == HintStep.Line ? HintStep.None : Shown + 1;

    /// <summary>Whether the next step must be paid for with a video on a level.</summary>
    public bool NextIsPaid(int level) => Next == HintStep.Line && level > FreeHintLevel;

    /// <summary>A day is set up: nothing of the hint is shown.</summary>
    public void Reset() => Shown = HintStep.None;

    /// <summary>Takes the next step and returns it; <see cref="HintStep.None"/> when there is none left.</summary>
    public HintStep Advance()
    {
        var next = Next;
        if (next != HintStep.None) Shown = next;
        return next;
    }
}
