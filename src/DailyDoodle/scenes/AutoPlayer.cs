using System.Collections;
using System.Numerics;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using DailyDoodle.Stage;
using R3;

namespace DailyDoodle.Scenes;

/// <summary>What the launcher (or a test) asks of the automatic player.</summary>
/// <param name="Days">Solved days after which the run ends.</param>
/// <param name="Ads">The host's full-screen ads; <see cref="GameServices.AdScreen"/> when not given.</param>
/// <param name="Seed">Seed of the hand's wobble and pauses, so a run can be repeated.</param>
/// <param name="Mapping">Window pixels of the pointer events; a 540×960 window when not given.</param>
public sealed record AutoPlayRequest(int Days, IAdScreen? Ads = null, int Seed = 7, ScreenMapping? Mapping = null);

/// <summary>
/// Plays the game by itself through the real input path, as a new player would: accepts the consent, thinks a
/// moment, draws each day's answer as one slightly wobbly stroke, takes the free hint on day 3 and a paid one
/// every fifth day, misses now and then, presses next, sits through the ads and closes them, takes the new pen
/// and rates the game. Quits once <see cref="Days"/> days are solved and the day after them is set up.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    private const float STROKE_SPEED = 900f;   // canvas units per second
    private const float POINT_STEP = 12f;
    private const float WOBBLE = 4f;           // the hand never strays further from the line
    private const float HINT_WAIT = 20f;
    private const int MAX_TRIES = 4;
    private const float NEXT_AGAIN = 5f;

    public int Days;
    public IAdScreen? Ads;
    /// <summary>Window pixels of the pointer events; the size the window opens with.</summary>
    public ScreenMapping Mapping = ScreenMapping.For((int)(Engine.ReferenceSize.X / 2), (int)(Engine.ReferenceSize.Y / 2));

    private GameSceneParts? _parts;
    private Random _random = new(7);
    private int _planLevel = -1;
    private int _step;
    private int _tries;
    private bool _missed;
    private float _hintPressedAt = -1;
    private int _hintPresses;
    private int _countedLevel = -1;
    private int _nextPressedFor = -1;
    private float _nextPressedAt;
    private DrawResult? _lastResult;
    private IDisposable? _results;

    public int SolvedDays { get; private set; }
    public bool Finished { get; private set; }
    public int HintsTaken { get; private set; }
    public int AdsClosed { get; private set; }

    internal static AutoPlayer Attach(GameSceneParts parts, AutoPlayRequest request)
    {
        var player = new GameObject(nameof(AutoPlayer)).AddComponent<AutoPlayer>();
        player._parts = parts;
        player.Days = request.Days;
        player.Ads = request.Ads ?? GameServices.AdScreen;
        player._random = new Random(request.Seed);
        if (request.Mapping is { } mapping) player.Mapping = mapping;
        return player;
    }

    protected override void Start()
    {
        if (_parts is null) return;
        _results = _parts.Stage.Drawer.OnDrawEnd.Subscribe(r => _lastResult = r);
        StartCoroutine(Play(_parts));
    }

    protected override void OnDestroy() => _results?.Dispose();

    private IEnumerator Play(GameSceneParts parts)
    {
        var manager = parts.Manager;
        while (true)
        {
            yield return null;
            if (Interruption(parts) is { } handling)
            {
                yield return handling;
                continue;
            }
            if (parts.Consent.GameObject.ActiveSelf)
            {
                yield return Think(0.8f, 1.4f);
                yield return Click(parts.Consent.Accept);
                continue;
            }
            if (manager.IsSucceeded)
            {
                if (_countedLevel != _planLevel)
                {
                    _countedLevel = _planLevel;
                    SolvedDays++;
                }
                // once per day; again only if the day is still there a good while later (an ad that never showed)
                bool pressedLately = _nextPressedFor == _planLevel && Clock.Time - _nextPressedAt < NEXT_AGAIN;
                if (!pressedLately && parts.Stage.Next.GameObject.ActiveInHierarchy && parts.Stage.Next.Interactable)
                {
                    yield return Think(0.3f, 0.7f);
                    if (Interruption(parts) is null && parts.Stage.Next.GameObject.ActiveInHierarchy && parts.Stage.Next.Interactable)
                    {
                        yield return Click(parts.Stage.Next);
                        _nextPressedFor = _planLevel;
                        _nextPressedAt = Clock.Time;
                    }
                }
                continue;
            }
            if (SolvedDays >= Days)
            {
                Finished = true;
                Log.Info($"Autoplay: {SolvedDays} days solved; quitting.");
                Application.Quit();
                yield break;
            }
            if (parts.PageFlip.IsFlipping) continue;
            // nothing to do this frame: no step made (and none allocated) until the hint's line is up
            if (manager.CurrentLevel == _planLevel && AwaitsHintLine(parts)) continue;
            yield return PlayStep(parts, manager.CurrentLevel);
        }
    }

    /// <summary>One step of the day: a look at the picture, the hint, a miss, then the answer until it is right.</summary>
    private IEnumerator PlayStep(GameSceneParts parts, int level)
    {
        if (level != _planLevel)
        {
            _planLevel = level;
            _step = 0;
            _tries = 0;
            _missed = false;
            _hintPressedAt = -1;
            _hintPresses = 0;
        }
        var hint = parts.Stage.HintButton;
        switch (_step)
        {
            case 0:
                _step++;
                yield return Think(0.5f, 1.1f);
                break;
            case 1:
                _step++;
                if (WantsHint(level) && hint.GameObject.ActiveInHierarchy && hint.Interactable)
                {
                    yield return Click(hint);
                    HintsTaken++;
                    _hintPresses = 1;
                    _hintPressedAt = Clock.Time;
                }
                break;
            case 2:
                // the hint teaches in steps: press on until the whole line is up and the button has gone (the
                // line's step behind an ad above day 4)
                if (_hintPressedAt >= 0 && parts.Stage.Hint.GameObject.ActiveSelf)
                {
                    if (CanPressNextHintStep(parts))
                    {
                        yield return Click(hint);
                        _hintPresses++;
                        _hintPressedAt = Clock.Time;
                        break;
                    }
                    if (Clock.Time - _hintPressedAt < HINT_WAIT) break;
                }
                _step++;
                if (WantsMiss(level) && !_missed)
                {
                    _missed = true;
                    yield return Stroke(Wobbly(MissLine(), 2f));
                    yield return Think(0.6f, 1.0f);
                }
                break;
            default:
                var stage = parts.Stages.FirstOrDefault(s => s.Id == parts.Manager.StageId);
                if (stage is null)
                {
                    Log.Error($"Autoplay: no authored stage {parts.Manager.StageId} to draw.");
                    Application.Quit();
                    yield break;
                }
                // each try a steadier hand
                float wobble = WOBBLE / (1 + _tries);
                _tries++;
                yield return Stroke(Wobbly(StageContent.AnswerLineWorld(stage), wobble));
                if (!parts.Manager.IsSucceeded && _tries >= MAX_TRIES)
                    Log.Warning($"Autoplay: day {level} (stage {stage.Id}) still unsolved after {_tries} strokes; last " +
                        (_lastResult is { } r ? LineDrawer.DrawResultToString(r) : "stroke gave no result"));
                break;
        }
    }

    // the hint's line is up once the button has gone (behind an ad above day 4)
    // the hint's line is awaited and there is no further step to press for it yet
    private bool AwaitsHintLine(GameSceneParts parts) =>
        _step == 2 && _hintPressedAt >= 0 && parts.Stage.Hint.GameObject.ActiveSelf && Clock.Time - _hintPressedAt < HINT_WAIT
        && !CanPressNextHintStep(parts);

    private bool CanPressNextHintStep(GameSceneParts parts) =>
        _hintPresses < HintPolicy.Steps && parts.Stage.HintButton.Interactable && Clock.Time - _hintPressedAt > 0.4f;

    private static bool WantsHint(int level) => level == 3 || level % 5 == 0;

    private static bool WantsMiss(int level) => level % 4 == 2;

    /// <summary>Whatever stands between the player and the day: ads, the rating dialog, the new pen, no connection.</summary>
    private IEnumerator? Interruption(GameSceneParts parts)
    {
        if (Ads is { IsShowing: true } ads)
        {
            // a rewarded ad runs its countdown; an interstitial offers its close button after a moment
            return ads.CloseButton is { } close ? CloseAd(close) : Wait(0.1f);
        }
        if (parts.AdMask.ActiveSelf) return Wait(0.1f);
        if (GameHooks.FindRatingDialog() is { } dialog) return Rate(dialog);
        if (parts.SkinGetPanel is { GameObject.ActiveSelf: true, GetButton: { } get }) return TakeThePen(get);
        if (parts.Offline.Warning.ActiveSelf) return Wait(0.5f);
        if (parts.Quit.IsOpen) return Wait(0.5f);
        // the last day's page: the hand plays on from day one
        if (parts.Ending is { Root.ActiveSelf: true } ending) return PlayOn(ending.PlayOnButton);
        return null;
    }

    private IEnumerator PlayOn(Button playOn)
    {
        yield return Think(0.6f, 1.2f);
        if (playOn.GameObject.ActiveInHierarchy) yield return Click(playOn);
    }

    private IEnumerator CloseAd(Button close)
    {
        yield return Think(0.3f, 0.8f);
        if (!close.GameObject.ActiveInHierarchy) yield break;
        yield return Click(close);
        AdsClosed++;
        yield return Wait(0.2f);
    }

    private IEnumerator Rate(RatingDialog dialog)
    {
        yield return Think(1.0f, 1.6f);
        if (dialog.StarButtons.Count > 0) yield return Click(dialog.StarButtons[^1]);
        yield return Think(0.4f, 0.8f);
        if (dialog.SubmitButton is { Interactable: true } submit) yield return Click(submit);
        else if (dialog.LaterButton is { } later) yield return Click(later);
        yield return Wait(0.5f);
    }

    private IEnumerator TakeThePen(Button get)
    {
        yield return Think(1.0f, 1.5f);
        yield return Click(get);
        yield return Wait(0.2f);
    }

    // ---- the hand ----

    private IEnumerator Think(float min, float max) => Wait(min + (float)_random.NextDouble() * (max - min));

    // one routine plays, one wait at a time: the same object serves them all, so a pause allocates nothing (a
    // soak's quiet frames are measured, and the hand stands in for a player, who allocates nothing)
    private readonly Pause _pause = new();

    private IEnumerator Wait(float seconds) => _pause.For(seconds);

    private sealed class Pause : IEnumerator
    {
        private float _until;

        public Pause For(float seconds)
        {
            _until = Clock.Time + seconds;
            return this;
        }

        public bool MoveNext() => Clock.Time < _until;
        public object? Current => null;
        public void Reset() { }
    }

    /// <summary>A tap on the middle of a button: down in one frame, up in the next.</summary>
    private IEnumerator Click(Button button)
    {
        var p = Centre(button.RectTransform);
        Send(PointerAction.Move, p);
        Send(PointerAction.Down, p);
        yield return null;
        Send(PointerAction.Up, p);
        yield return null;
    }

    /// <summary>One stroke along the points at a hand's speed, then the frame the result needs.</summary>
    private IEnumerator Stroke(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 2) yield break;
        Send(PointerAction.Move, points[0]);
        Send(PointerAction.Down, points[0]);
        yield return null;
        float travelled = 0;
        int next = 1;
        while (next < points.Count)
        {
            travelled += STROKE_SPEED * Math.Max(Clock.DeltaTime, 1e-3f);
            int reach = Math.Min(points.Count - 1, (int)(travelled / POINT_STEP));
            for (; next <= reach; next++) Send(PointerAction.Move, points[next]);
            yield return null;
        }
        Send(PointerAction.Up, points[^1]);
        yield return null;
        yield return null;
        yield return null;
    }

    /// <summary>The line resampled every few units, each point pushed off it by a slow sway and a little tremor.</summary>
    private List<Vector2> Wobbly(Vector2[] line, float amount)
    {
        var points = Polyline.Resample(line, POINT_STEP);
        if (points.Count < 2) points = [.. line];
        double phase = _random.NextDouble() * Math.PI * 2;
        var result = new List<Vector2>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var along = points[Math.Min(i + 1, points.Count - 1)] - points[Math.Max(i - 1, 0)];
            var normal = along.LengthSquared() > 0 ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.Zero;
            float sway = 0.7f * MathF.Sin((float)(phase + i * 0.35));
            float tremor = 0.3f * (float)(_random.NextDouble() * 2 - 1);
            result.Add(points[i] + normal * amount * Math.Clamp(sway + tremor, -1f, 1f));
        }
        return result;
    }

    /// <summary>A short dash in a corner of the picture, well away from any answer.</summary>
    private Vector2[] MissLine()
    {
        var c = StageContent.StageCentre;
        var corner = _random.Next(2) == 0 ? new Vector2(-400, -330) : new Vector2(330, -400);
        return [c + corner, c + corner + new Vector2(90, 40)];
    }

    private void Send(PointerAction action, Vector2 world) =>
        Engine.Current.Events.Enqueue(new PointerInput(action, Mapping.WorldToScreen(world), world));

    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetWorldCorners(corners);
        return (corners[0] + corners[1] + corners[2] + corners[3]) / 4;
    }
}
