using System.Collections;
using System.Globalization;
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Stage;

/// <summary>
/// The drawing surface: draws the stroke, keeps the pencil and dust at the pen tip, measures the stroke
/// against the "CorrectArea" layer and publishes one <see cref="DrawResult"/> a frame after the finger lifts.
/// </summary>
public sealed class LineDrawer : Behaviour,
    IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IDragHandler, IPointerUpHandler
{
    private const float VIBRATION_INTERVAL = 0.1f;
    private const float DUST_Z_OFFSET = 0.01f;
    // how quickly the scratch catches up with the pen: about a tenth of a second
    private const float SCRATCH_FOLLOW_RATE = 12f;

    [SerializeField] private LineRenderer? _lineRenderer;
    [SerializeField] private ParticleSystem? _dustEff;
    [SerializeField] private RectTransform? _drawPencil;
    [SerializeField] private SkinImageSetter? _penSkins;

    private readonly Subject<DrawResult> _drawEndSubject = new();
    private readonly List<Vector3> positions = new();
    private int correctCount;
    private float distance;
    private Vector2 leftBottom;
    private Vector2 rightTop;
    private bool isIn;

    public static LineDrawer? Singleton;

    private float _selfZ;
    private Transform? _dustTf;
    private float _vbInterval;
    private readonly List<RaycastResult> _hits = new(16);
    private const int MaxAreas = 8;
    private readonly List<(GameObject Area, int Count)> _areaCounts = new(MaxAreas);
    private float _travelThisFrame;
    private float _scratchSpeed;
    private IDisposable? _inkFollow;

    /// <summary>One result per finished stroke, a frame after the release.</summary>
    public Observable<DrawResult> OnDrawEnd => _drawEndSubject;

    /// <summary>The points of the last stroke, as stored (world units); read with its result.</summary>
    public IReadOnlyList<Vector3> Points => positions;

    private Transform? DustTf => _dustTf ??= _dustEff?.Transform;

    /// <summary>The line the stroke is drawn with.</summary>
    public LineRenderer? Line => _lineRenderer;

    /// <summary>The ink of the pen in use: the line's colour, width and style, and the dust's colours.</summary>
    public PenInk Ink { get; private set; } = PenInk.Default;

    /// <summary>From the first frame on, the line takes the ink of whichever pen skin is selected.</summary>
    internal void FollowInkOf(SkinImageSetter penSkins) => _penSkins = penSkins;

    /// <summary>Draws from now on with another pen's ink (a stroke under way changes with it).</summary>
    public void SetInk(PenInk ink)
    {
        Ink = ink;
        if (_lineRenderer is not null) ink.ApplyTo(_lineRenderer, _dustEff);
    }

    internal void Setup(LineRenderer lineRenderer, ParticleSystem? dustEff, RectTransform? drawPencil)
    {
        _lineRenderer = lineRenderer;
        _dustEff = dustEff;
        _drawPencil = drawPencil;
        Ink.ApplyTo(lineRenderer, dustEff);
    }

    protected override void Awake()
    {
        // a drawer left over from a scene that is gone does not count
        if (Singleton is { IsDestroyed: false } && Singleton != this)
        {
            Destroy(GameObject);
            return;
        }
        Singleton = this;
    }

    protected override void Start()
    {
        _selfZ = Transform.Position.Z;
        _drawPencil?.GameObject.SetActive(false);
        _inkFollow = _penSkins?.OnSelectedSkinChanged.Subscribe(skin => SetInk(skin.Ink));
    }

    private bool _stroking;

    protected override void Update()
    {
        _vbInterval -= Clock.DeltaTime;
        if (_stroking) PerfPhase.Report(FramePhase.Stroke);
        FollowWithScratch();
    }

    // the scratch follows the pen's speed, smoothed so single jumpy events do not crackle
    private void FollowWithScratch()
    {
        var sound = GameServices.Sound;
        if (!sound.IsScratching) return;
        float dt = Clock.DeltaTime;
        float speed = dt > 0 ? _travelThisFrame / dt : 0;
        _travelThisFrame = 0;
        _scratchSpeed += (speed - _scratchSpeed) * Math.Min(1f, dt * SCRATCH_FOLLOW_RATE);
        sound.FollowStroke(_scratchSpeed);
    }

    public void OnPointerDown(PointerEventData e)
    {
        _stroking = true;
        positions.Clear();
        _areaCounts.Clear();
        correctCount = 0;
        distance = 0;
        var (x, y) = (e.WorldPosition.X, e.WorldPosition.Y);
        leftBottom = rightTop = new Vector2(x, y);
        if (IsOnAnswer(e)) correctCount = 1;
        var p = new Vector3(x, y, _selfZ);
        positions.Add(p);
        if (_lineRenderer is not null)
        {
            _lineRenderer.PositionCount = 1;
            _lineRenderer.SetPosition(0, p);
        }
        PlacePencil(e);
        _drawPencil?.GameObject.SetActive(true);
        _dustEff?.Play();
        PlaceDust(x, y);
        _travelThisFrame = _scratchSpeed = 0;
        GameServices.Sound.StartScratch();
    }

    public void OnPointerEnter(PointerEventData e) => isIn = true;

    public void OnPointerExit(PointerEventData e)
    {
        isIn = false;
        _drawPencil?.GameObject.SetActive(false);
        _dustEff?.Stop();
        GameServices.Sound.StopScratch();
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isIn) return;
        var (x, y) = (e.WorldPosition.X, e.WorldPosition.Y);
        var p = new Vector3(x, y, _selfZ);
        float step = Vector3.Distance(p, positions[^1]);
        distance += step;
        _travelThisFrame += step;
        leftBottom = new Vector2(MathF.Min(leftBottom.X, x), MathF.Min(leftBottom.Y, y));
        rightTop = new Vector2(MathF.Max(rightTop.X, x), MathF.Max(rightTop.Y, y));
        if (IsOnAnswer(e)) correctCount++;
        positions.Add(p);
        if (_lineRenderer is not null)
        {
            int n = _lineRenderer.PositionCount;
            _lineRenderer.PositionCount = n + 1;
            _lineRenderer.SetPosition(n, p);
        }
        PlacePencil(e);
        PlaceDust(x, y);

        var config = RemoteConfigDataStore.Instance;
        if (config is not null && config.VibrationWithDraw.Value && _vbInterval <= 0)
        {
            _vbInterval = VIBRATION_INTERVAL;
            HapticFeedbackManager.Instance?.Impact();
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        _stroking = false;
        _drawPencil?.GameObject.SetActive(false);
        _dustEff?.Stop();
        GameServices.Sound.StopScratch();
        if (IsOnAnswer(e)) correctCount++;
        if (isIn) positions.Add(e.WorldPosition);
        OnEnd();
    }

    /// <summary>Copies the last stroke's line, and the ink it was drawn with, onto another line (the ghost of a miss).</summary>
    internal void CopyStrokeTo(LineRenderer target)
    {
        Ink.ApplyTo(target);
        int n = positions.Count;
        target.PositionCount = n;
        for (int i = 0; i < n; i++) target.SetPosition(i, new Vector3(positions[i].X, positions[i].Y, _selfZ));
    }

    private void OnEnd()
    {
        if (_lineRenderer is not null) _lineRenderer.PositionCount = 0;
        StartCoroutine(lateOnEnd());
    }

    private IEnumerator lateOnEnd()
    {
        yield return null;
        _drawEndSubject.OnNext(new DrawResult(
            positions.Count, correctCount, distance, rightTop.X - leftBottom.X, rightTop.Y - leftBottom.Y));
    }

    private bool IsOnAnswer(PointerEventData e)
    {
        int layer = GameLayers.CorrectArea;
        // the event system already listed what is under the pointer; only hand-made events need a fresh test
        IReadOnlyList<RaycastResult> hits = e.Hits ?? Fresh(e);
        bool on = false;
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].Layer == layer)
            {
                on = true;
                Tally(hits[i].GameObject);
            }
        return on;
    }

    // a stage with several answers has an area for each; each answer is judged by the events on its own area
    private void Tally(GameObject area)
    {
        for (int i = 0; i < _areaCounts.Count; i++)
            if (ReferenceEquals(_areaCounts[i].Area, area))
            {
                _areaCounts[i] = (area, _areaCounts[i].Count + 1);
                return;
            }
        if (_areaCounts.Count < MaxAreas) _areaCounts.Add((area, 1));
    }

    /// <summary>The last stroke's events on one answer area (the stroke's <see cref="DrawResult.CorrectCount"/>
    /// counts an event on any of them once).</summary>
    public int CountOn(GameObject area)
    {
        foreach (var (a, count) in _areaCounts)
            if (ReferenceEquals(a, area)) return count;
        return 0;
    }

    private List<RaycastResult> Fresh(PointerEventData e)
    {
        _hits.Clear();
        Engine.Current.Events.RaycastInto(new Vector2(e.WorldPosition.X, e.WorldPosition.Y), _hits);
        return _hits;
    }

    // the canvas is the screen space here, so the pencil goes to the pointer's canvas point
    private void PlacePencil(PointerEventData e)
    {
        if (_drawPencil is null) return;
        _drawPencil.Position = new Vector3(e.WorldPosition.X, e.WorldPosition.Y, 0);
    }

    private void PlaceDust(float x, float y)
    {
        if (DustTf is { } t) t.Position = new Vector3(x, y, _selfZ - DUST_Z_OFFSET);
    }

    /// <summary>A diagnostic text of a result.</summary>
    public static string DrawResultToString(DrawResult result) => string.Create(CultureInfo.InvariantCulture,
        $"DrawResult instance: {{ TotalCount: {result.TotalCount}, CorrectCount: {result.CorrectCount}, Distance: {result.Distance}, RectWidth: {result.RectWidth}, RectHeight: {result.RectHeight} }}");

    protected override void OnDestroy()
    {
        if (Singleton == this) GameServices.Sound.StopScratch();
        _inkFollow?.Dispose();
        _drawEndSubject.Dispose();
    }
}
