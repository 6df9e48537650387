using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;

namespace DailyDoodle.Rewards;

/// <summary>
/// The gift bar: one segment per level of the current gift phase, the last one being the gift.
/// Also answers whether a level closes its phase.
/// </summary>
public sealed class PresentProgress : Behaviour
{
    public const string SPEED = "Speed";

    [SerializeField] private List<Image> _progressParts = new();
    [SerializeField] private Color _colorComplete = Palette.Sun;
    [SerializeField] private Color _colorCurrent = Palette.Coral;
    [SerializeField] private Color _colorNotComplete = Palette.DotOff;
    [SerializeField] private Image? _goalImage;
    private int currentIndex;
    private List<Animator?>? _progressAnimators;
    // phase length of the last drawing, so completing colours the segment that drawing showed
    private int _drawnPhaseLength;

    internal int CurrentIndex => currentIndex;
    internal IReadOnlyList<Image> ProgressParts => _progressParts;
    internal Image? GoalImage => _goalImage;
    internal IReadOnlyList<Animator?>? ProgressAnimators => _progressAnimators;

    internal void Setup(List<Image> parts, Image goal, Color complete, Color current, Color notComplete)
    {
        _progressParts = parts;
        _goalImage = goal;
        _colorComplete = complete;
        _colorCurrent = current;
        _colorNotComplete = notComplete;
    }

    protected override void Start() => BuildAnimatorsIfNeed();

    /// <summary>Draws the bar for the level about to be played.</summary>
    public void SetCurrentPhaseFromLevelBefore(int level)
    {
        currentIndex = GetIndexFromLevel(level, ProgressCount());
        BuildAnimatorsIfNeed();
        _SetCurrentPhaseFromLevelBeforeUntil3(level, ProgressCount());
    }

    /// <summary>Marks the current segment complete once the level is solved.</summary>
    public void SetCurrentPhaseComplete()
    {
        BuildAnimatorsIfNeed();
        var done = SegmentAt(currentIndex, _drawnPhaseLength);
        if (done is not null) done.Color = _colorComplete;
        for (int i = 0; i < _progressParts.Count; i++)
            Restart(_progressAnimators![i], _progressParts[i] == done ? 1f : 0f);
    }

    /// <summary>True when the level is the last of its phase: finishing it gives a gift.</summary>
    public bool IsPresentPhase(int level)
    {
        int s = ProgressCount();
        int index = GetIndexFromLevel(level, s);
        int first = ProgressCountFirst();
        return index == (InFirstPhase(level, first) ? first : s) - 1;
    }

    /// <summary>Shows the next skin as the goal picture when the tuning allows it; otherwise the gift box stays.</summary>
    public void SetGoalImage(Sprite? sprite)
    {
        if (RemoteConfigDataStore.Instance is not { IsChangingPresentBoxToNextSkin.Value: true }) return;
        if (_goalImage is not null) _goalImage.Sprite = sprite;
    }

    private int GetIndexFromLevel(int level, int progressCnt)
    {
        int first = ProgressCountFirst();
        return InFirstPhase(level, first) ? (level - 1) % first : (level - first - 1) % progressCnt;
    }

    private static bool InFirstPhase(int level, int first) => first > 0 && level <= first;

    private void _SetCurrentPhaseFromLevelBeforeUntil3(int level, int progressCnt)
    {
        int first = ProgressCountFirst();
        int n = InFirstPhase(level, first) ? first : progressCnt;
        _drawnPhaseLength = n;
        foreach (var part in _progressParts) part.GameObject.SetActive(false);
        for (int p = 0; p < n; p++)
        {
            int i = PartIndex(p, n);
            if (i < 0) continue;
            var segment = _progressParts[i];
            segment.GameObject.SetActive(true);
            segment.Color = p < currentIndex ? _colorComplete : p == currentIndex ? _colorCurrent : _colorNotComplete;
            Restart(_progressAnimators![i], p == currentIndex ? 1f : 0f);
        }
    }

    private void BuildAnimatorsIfNeed()
    {
        if (_progressAnimators is not null) return;
        _progressAnimators = new List<Animator?>(_progressParts.Count);
        foreach (var part in _progressParts)
        {
            var animator = part.GetComponent<Animator>();
            animator?.SetFloat(SPEED, 0f);
            _progressAnimators.Add(animator);
        }
    }

    private static void Restart(Animator? animator, float speed)
    {
        if (animator is null) return;
        animator.SetFloat(SPEED, speed);
        var state = animator.CurrentStateName ?? animator.DefaultState;
        if (state is not null) animator.CrossFade(state, 0f);
    }

    /// <summary>Positions 0 … n − 2 use the front of the list; the last position is always the goal segment.</summary>
    private int PartIndex(int position, int phaseLength)
    {
        int count = _progressParts.Count;
        if (count == 0 || position < 0 || position >= phaseLength) return -1;
        return position == phaseLength - 1 ? count - 1 : position;
    }

    private Image? SegmentAt(int position, int phaseLength)
    {
        int i = phaseLength > 0 ? PartIndex(position, phaseLength) : position;
        return i >= 0 && i < _progressParts.Count ? _progressParts[i] : null;
    }

    // A tuning value the bar cannot show (S below 1, F below 0, or a phase longer than the bar) falls back
    // to the built-in one: dividing by zero or taking more segments than exist would stop the stage set-up.
    private int ProgressCount()
    {
        // a fetched count this bar cannot show falls back to the built-in one
        return Fit(Tuning.SkinProgressCount, 1, Tuning.DefaultSkinProgressCount);
    }

    /// <summary>F = 0 is meaningful: no separate first phase, every level uses S.</summary>
    private int ProgressCountFirst()
    {
        return Fit(Tuning.SkinProgressCountFirst, 0, Tuning.DefaultSkinProgressCountFirst);
    }

    private int Fit(int value, int min, int fallback)
    {
        int max = Math.Max(1, _progressParts.Count);
        if (value < min || value > max) value = fallback;
        return Math.Min(value, max);
    }
}
