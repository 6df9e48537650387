using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Look;

namespace DailyDoodle.Stage;

/// <summary>
/// What the player sees of a stroke after the finger lifts: a missed one stays a moment as a faint ghost, with a
/// puff of dust, a wobble of the picture and one kind line saying what to change; a solved one fades out while the
/// solved picture fades in.
/// </summary>
public sealed class StrokeFeedback : Behaviour
{
    public const float GhostAlpha = 0.35f;
    public const float GhostSeconds = 1.2f;
    public const float SolvedFadeSeconds = 0.6f;
    public const float MessageSeconds = 2.4f;
    private const float MESSAGE_FADE = 0.3f;
    private const float WOBBLE_SECONDS = 0.45f;
    private const float WOBBLE_DEGREES = 2.2f;
    private const float WOBBLE_HZ = 6f;

    [SerializeField] private LineRenderer? _ghost;
    [SerializeField] private CanvasGroup? _ghostGroup;
    [SerializeField] private GameObject? _message;
    [SerializeField] private CanvasGroup? _messageGroup;
    [SerializeField] private Text? _messageText;
    [SerializeField] private ParticleSystem? _dust;
    [SerializeField] private List<Transform> _wobbled = new();

    private float _ghostFrom, _ghostLeft, _ghostTotal = 1;
    private float _messageLeft;
    private float _wobbleT = -1;

    /// <summary>The reason now on screen, or none.</summary>
    public MissReason? ShownReason { get; private set; }

    /// <summary>The key of the kind words for a miss in the text tables.</summary>
    public static string MissKey(MissReason reason) => reason switch
    {
        MissReason.TooShort => "miss_too_short",
        MissReason.TooLong => "miss_too_long",
        MissReason.TooBig => "miss_too_big",
        MissReason.TooSmall => "miss_too_small",
        MissReason.WrongPlace => "miss_wrong_place",
        MissReason.OtherSpot => "miss_other_spot",
        MissReason.CoverAll => "miss_cover_all",
        _ => "miss_nearly_there",
    };
    public LineRenderer? Ghost => _ghost;
    public float GhostOpacity => _ghostGroup?.Alpha ?? 0;
    public Text? MessageText => _messageText;
    public bool MessageShown => _message is { ActiveSelf: true };
    internal bool Wobbling => _wobbleT >= 0;

    internal void Setup(LineRenderer ghost, CanvasGroup ghostGroup, GameObject message, CanvasGroup messageGroup, Text messageText,
        ParticleSystem? dust, params Transform[] wobbled)
    {
        _ghost = ghost;
        _ghostGroup = ghostGroup;
        _message = message;
        _messageGroup = messageGroup;
        _messageText = messageText;
        _dust = dust;
        _wobbled = [.. wobbled];
    }

    protected override void Start() => Clear();

    /// <summary>A missed stroke: its ghost, the dust where it ended, the wobble and the reason.</summary>
    public void ShowMiss(MissReason reason, LineDrawer? drawer)
    {
        ShowGhost(drawer, GhostAlpha, GhostSeconds);
        if (drawer is not null && _dust is not null && _ghost is { PositionCount: > 0 } g)
        {
            var end = g.GetPosition(g.PositionCount - 1);
            _dust.Transform.Position = new Vector3(end.X, end.Y, 0);
            _dust.Colors = [.. drawer.Ink.Dust];
            _dust.Emit(14);
        }
        // calm motion: the words and the ghost say it, the picture keeps still
        _wobbleT = Comfort.CalmMotion ? -1 : 0;
        ShownReason = reason;
        if (_messageText is not null)
            _messageText.Value = GameText.Get(MissKey(reason));
        _message?.SetActive(true);
        if (_messageGroup is not null) _messageGroup.Alpha = 1;
        _messageLeft = MessageSeconds;
    }

    /// <summary>A short note to the player in the same place, for what is not about a stroke.</summary>
    public void Say(string text)
    {
        ShownReason = null;
        if (_messageText is not null) _messageText.Value = text;
        _message?.SetActive(true);
        if (_messageGroup is not null) _messageGroup.Alpha = 1;
        _messageLeft = MessageSeconds;
    }

    /// <summary>A solved stroke: drawn again at full ink, it fades away as the solved picture comes in.</summary>
    public void FadeSolvedStroke(LineDrawer? drawer)
    {
        HideMessage();
        ShowGhost(drawer, 1f, SolvedFadeSeconds);
    }

    /// <summary>A new day or a new stroke: nothing of the last one stays.</summary>
    public void Clear()
    {
        if (_ghost is not null) _ghost.PositionCount = 0;
        if (_ghostGroup is not null) _ghostGroup.Alpha = 0;
        _ghostLeft = 0;
        HideMessage();
        StopWobble();
    }

    private void ShowGhost(LineDrawer? drawer, float alpha, float seconds)
    {
        if (_ghost is null || drawer is null) return;
        drawer.CopyStrokeTo(_ghost);
        _ghostFrom = alpha;
        _ghostLeft = _ghostTotal = seconds;
        if (_ghostGroup is not null) _ghostGroup.Alpha = alpha;
    }

    private void HideMessage()
    {
        _messageLeft = 0;
        ShownReason = null;
        _message?.SetActive(false);
    }

    private void StopWobble()
    {
        _wobbleT = -1;
        foreach (var t in _wobbled) t.LocalRotation = 0;
    }

    protected override void Update()
    {
        float dt = Clock.DeltaTime;
        if (_ghostLeft > 0)
        {
            _ghostLeft -= dt;
            float k = Math.Clamp(_ghostLeft / _ghostTotal, 0, 1);
            if (_ghostGroup is not null) _ghostGroup.Alpha = _ghostFrom * k;
            if (_ghostLeft <= 0 && _ghost is not null) _ghost.PositionCount = 0;
        }
        if (_messageLeft > 0)
        {
            _messageLeft -= dt;
            if (_messageGroup is not null) _messageGroup.Alpha = Math.Clamp(_messageLeft / MESSAGE_FADE, 0, 1);
            if (_messageLeft <= 0) HideMessage();
        }
        if (_wobbleT >= 0)
        {
            _wobbleT += dt;
            float k = _wobbleT / WOBBLE_SECONDS;
            if (k >= 1) { StopWobble(); return; }
            float a = WOBBLE_DEGREES * MathF.Sin(_wobbleT * MathF.Tau * WOBBLE_HZ) * (1 - k);
            foreach (var t in _wobbled) t.LocalRotation = a;
        }
    }
}
