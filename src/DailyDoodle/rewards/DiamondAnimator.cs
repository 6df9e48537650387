using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>
/// The coin reward after a solved stage: ten diamonds burst from <see cref="From"/>, fly one after another
/// to <see cref="Target"/>, and each landing adds a tenth of the reward to the coin total.
/// </summary>
public sealed class DiamondAnimator : Behaviour
{
    private const float BURST_RANGE = 10f;
    private const float BURST_DURATION = 0.4f;
    private const float PAUSE_BASE = 0.05f;
    private const float PAUSE_STEP = 0.04f;
    private const float FLY_DURATION = 0.7f;

    public RectTransform? From;
    public RectTransform? Target;
    [NonSerializedField] public RectTransform?[] Diamonds = new RectTransform?[10];
    private readonly Subject<Unit> _animEndSbj = new();
    // seeded, and one per animator: a run plays the same bursts every time, whatever else ran before it
    private const int BURST_SEED = 10;
    [NonSerializedField] private readonly Random _burstRandom = new(BURST_SEED);
    private int _inFlight;
    private Sequence?[] _flights = new Sequence?[10];

    /// <summary>One event per <see cref="PlayAnimation"/>, when the last diamond lands.</summary>
    public Observable<Unit> OnAnimEnd => _animEndSbj;

    /// <summary>After each landing, how many coins this play has added so far.</summary>
    public Observable<int> OnLanded => _landedSbj;
    private readonly Subject<int> _landedSbj = new();

    /// <summary>Starts the animation; the diamonds add <paramref name="nextCount"/> − <paramref name="prevCount"/> to the coin total
    /// in ten steps as they land.
    /// A play started while another flies lands the other's diamonds at once first (paying them and ending it),
    /// so two plays never share the diamonds or mix their events.</summary>
    public void PlayAnimation(int prevCount, int nextCount)
    {
        var from = From ?? throw new InvalidOperationException("DiamondAnimator needs From.");
        LandAllNow();
        if (_flights.Length != Diamonds.Length) _flights = new Sequence?[Diamonds.Length];
        var p = from.Position;
        for (int i = 0; i < Diamonds.Length; i++)
        {
            if (Diamonds[i] is { IsDestroyed: false } item)
            {
                item.Position = p;
                item.GameObject.SetActive(true);
                continue;
            }
            // a copy keeps the template's own active flag
            var copy = Instantiate(from.GameObject, Transform.Parent);
            copy.Transform.Position = p;
            copy.Transform.Rotation = 0;
            Diamonds[i] = copy.Transform;
        }

        _inFlight = Diamonds.Length;
        for (int i = 0; i < Diamonds.Length; i++)
        {
            var item = Diamonds[i]!;
            int index = i;
            var burst = new Vector3(p.X + Burst(), p.Y + Burst(), p.Z);
            var target = Target?.Position ?? p;
            // the landing hangs on the sequence, which the flight ends: a nested tween's own completion can be
            // skipped when the sequence's summed times round just short of it
            _flights[i] = Tweens.Sequence()
                .Append(item.TweenPosition(burst, BURST_DURATION).SetEase(Ease.OutQuad))
                .AppendInterval(PAUSE_BASE + PAUSE_STEP * i)
                .Append(item.TweenPosition(target, FLY_DURATION).SetEase(Ease.OutCubic))
                .OnComplete(() => Land(index, prevCount, nextCount));
        }
    }

    /// <summary>Lands every diamond of the play in flight, in order, as if its time had run out.</summary>
    private void LandAllNow()
    {
        if (_inFlight == 0) return;
        for (int i = 0; i < _flights.Length; i++)
        {
            var flight = _flights[i];
            _flights[i] = null;
            flight?.Complete();
        }
    }

    private void Land(int index, int prevCount, int nextCount)
    {
        if (index < _flights.Length) _flights[index] = null;
        Diamonds[index]?.GameObject.SetActive(false);
        if (_inFlight > 0) _inFlight--;
        // each landing adds its own step to the total as it is now, so coins spent or won during the fly stay
        int landed = StepTotal(index, prevCount, nextCount);
        TotalCoinObserver.Singleton?.Add(landed - StepTotal(index - 1, prevCount, nextCount));
        _landedSbj.OnNext(landed - prevCount);
        HapticFeedbackManager.Instance?.Impact();
        GameServices.Sound.PlayCoinLanding(index);
        if (index == Diamonds.Length - 1) _animEndSbj.OnNext(Unit.Default);
    }

    protected override void Update()
    {
        if (_inFlight > 0) PerfPhase.Report(FramePhase.CoinFly);
    }

    /// <summary>Where the fly alone would have the total after landing <paramref name="index"/> (−1: before the first).</summary>
    private int StepTotal(int index, int prevCount, int nextCount)
    {
        float t = Math.Clamp((index + 1) / (float)Diamonds.Length, 0f, 1f);
        return (int)(prevCount + (nextCount - prevCount) * t);
    }

    /// <summary>Uniform in [−10, 10], both ends included.</summary>
    private float Burst() => -BURST_RANGE + 2 * BURST_RANGE * (_burstRandom.Next(0, (1 << 24) + 1) / (float)(1 << 24));

    protected override void OnDestroy()
    {
        _animEndSbj.Dispose();
        _landedSbj.Dispose();
    }
}
