using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Look;

/// <summary>Pops its object in whenever it is shown, then lets it breathe gently.</summary>
public sealed class PopIn : Behaviour
{
    public float FromScale = 0.6f;
    public float Duration = 0.35f;
    /// <summary>
    /// At 0 the object rests at scale 1 once the pop is over.
    /// </summary>
    public float BreatheAmount;
    public float BreathePeriod = 1.6f;
    private float _t;

    protected override void OnEnable()
    {
        _t = 0;
        Transform.LocalScale = new Vector3(FromScale, FromScale, 1);
    }

    protected override void Update()
    {
        _t += Clock.DeltaTime;
        // The two halves join without a jump: OutBack ends at 1 after overshooting it, and the
        // sine starts at 0. With the defaults the pop ends at 0.35 s and the first breath peaks
        // 0.4 s later, a quarter period, at 1 + BreatheAmount.
        float s = _t < Duration
            ? FromScale + (1 - FromScale) * Easing.Evaluate(Ease.OutBack, _t / Duration)
            : 1 + BreatheAmount * MathF.Sin((_t - Duration) * MathF.Tau / BreathePeriod);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>Gives another object a short bump in size whenever this one is shown (the solved picture).</summary>
public sealed class BumpOnEnable : Behaviour
{
    public Transform? Target;
    public float Amount = 0.06f;
    public float Duration = 0.45f;
    private float _t = -1;

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        if (_t < 0 || Target is null) return;
        _t += Clock.DeltaTime;
        float k = Math.Min(1, _t / Duration);
        // The sine rises and returns to 0, and the last factor weakens the second half so the bump
        // settles softly. Halfway through, with the default amount, the scale is 1 + 0.06 * 1 *
        // 0.75 = 1.045.
        float s = 1 + Amount * MathF.Sin(k * MathF.PI) * (1 - k * 0.5f);
        Target.LocalScale = new Vector3(s, s, 1);
        if (k >= 1) { Target.LocalScale = Vector3.One; _t = -1; }
    }

    protected override void OnDisable()
    {
        // Update no longer runs on a hidden object, so a bump cut short would leave the target
        // swollen. The target's resting scale is taken to be 1.
        if (Target is not null) Target.LocalScale = Vector3.One;
        _t = -1;
    }
}

/// <summary>Fades its image in whenever it is shown.</summary>
public sealed class FadeInOnEnable : Behaviour
{
    public float Duration = 0.25f;
    private float _t = -1;
    private Graphic? _graphic;
    private float _alpha = 1;

    protected override void Awake()
    {
        _graphic = GetComponent<Graphic>();
        // Must be read before OnEnable first clears the alpha; otherwise 0 would be remembered and
        // the image would never fade in. An alpha set later by other code is not picked up.
        if (_graphic is not null) _alpha = _graphic.Color.A;
    }

    protected override void OnEnable()
    {
        _t = 0;
        if (_graphic is not null) _graphic.Color = _graphic.Color.WithAlpha(0);
    }

    protected override void Update()
    {
        if (_t < 0 || _graphic is null) return;
        _t += Clock.DeltaTime;
        float k = Math.Min(1, _t / Duration);
        _graphic.Color = _graphic.Color.WithAlpha(_alpha * k);
        if (k >= 1) _t = -1;
    }

    protected override void OnDisable()
    {
        // Gives back the full alpha when hidden in mid-fade; OnEnable restarts the time.
        if (_graphic is not null) _graphic.Color = _graphic.Color.WithAlpha(_alpha);
    }
}

/// <summary>Fades its image in over another picture whenever it is shown: <see cref="Under"/> holds the picture of
/// <see cref="From"/> beneath it until the fade is done.</summary>
public sealed class CrossFadeOnEnable : Behaviour
{
    public Image? From;
    public Image? Under;
    public float Duration = 0.5f;
    private float _t = -1;
    private Image? _image;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void OnEnable()
    {
        _t = 0;
        if (_image is not null) _image.Color = _image.Color.WithAlpha(0);
        // The sprite is taken anew at each showing, so a changed picture in From is followed.
        // Without a sprite, Under is not switched on.
        if (Under is not null && From?.Sprite is { } sprite)
        {
            Under.Sprite = sprite;
            Under.GameObject.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (_t < 0 || _image is null) return;
        _t += Clock.DeltaTime;
        float k = Math.Min(1, _t / Duration);
        _image.Color = _image.Color.WithAlpha(k);
        if (k >= 1) End();
    }

    /// <summary>
    /// Shared by the finished fade and by hiding, so an interrupted fade also ends fully opaque
    /// with Under switched off.
    /// </summary>
    private void End()
    {
        _t = -1;
        if (_image is not null) _image.Color = _image.Color.WithAlpha(1);
        Under?.GameObject.SetActive(false);
    }

    protected override void OnDisable() => End();
}

/// <summary>Turns a playing particle effect into a burst: it stops emitting after a short time.</summary>
public sealed class ParticleBurst : Behaviour
{
    public float Duration = 0.2f;
    private ParticleSystem? _ps;
    private float _playing;

    protected override void Awake() => _ps = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        // Resetting while the effect is stopped gives each new play its full Duration.
        if (_ps is null || !_ps.IsPlaying) { _playing = 0; return; }
        _playing += Clock.DeltaTime;
        if (_playing >= Duration) { _ps.Stop(); _playing = 0; }
    }
}

/// <summary>Draws its lines on progressively whenever they are shown (the revealed answer).</summary>
public sealed class LineRevealOnEnable : Behaviour
{
    public float Duration = 0.6f;
    /// <summary>
    /// The full paths, copied once in Awake. Apply shortens the renderers themselves, so they can't
    /// serve as the source, and points given to a line after Awake are not seen.
    /// </summary>
    private readonly List<(LineRenderer line, Vector3[] points)> _lines = new();
    private float _t = -1;

    protected override void Awake()
    {
        foreach (var line in GetComponentsInChildren<LineRenderer>(includeInactive: true))
        {
            var pts = new Vector3[line.PositionCount];
            for (int i = 0; i < pts.Length; i++) pts[i] = line.GetPosition(i);
            _lines.Add((line, pts));
        }
    }

    protected override void OnEnable()
    {
        _t = 0;
        Apply(0);
    }

    protected override void Update()
    {
        if (_t < 0) return;
        _t += Clock.DeltaTime;
        float k = Math.Min(1, _t / Duration);
        Apply(Easing.Evaluate(Ease.OutQuad, k));
        if (k >= 1) _t = -1;
    }

    private void Apply(float k)
    {
        foreach (var (line, pts) in _lines)
        {
            if (pts.Length == 0) continue;
            // With 5 points and k = 0.6, f is 2.4: points 0 to 2 stay in place and a fourth is set
            // 0.4 of the way from point 2 to point 3. At k = 1 the whole line is back, with
            // nothing interpolated.
            float f = k * (pts.Length - 1);
            int whole = (int)f;
            int count = Math.Min(pts.Length, whole + 2);
            line.PositionCount = count;
            // Every shown point is rewritten, because the previous pass left its last one partway
            // along a segment.
            for (int i = 0; i < count; i++) line.SetPosition(i, pts[i]);
            if (whole + 1 < pts.Length) line.SetPosition(whole + 1, Vector3.Lerp(pts[whole], pts[whole + 1], f - whole));
        }
    }
}

/// <summary>Dots that swell one after another along a path, so the guide reads as a direction.</summary>
public sealed class DotChase : Behaviour
{
    /// <summary>
    /// The order of the list is the direction in which the swelling travels.
    /// </summary>
    public List<Transform> Dots = new();
    public float Speed = 10f;
    private float _t;

    protected override void Update()
    {
        _t += Clock.DeltaTime * Speed;
        int n = Dots.Count;
        if (n == 0) return;
        // The head runs 6 places past the count, so the last dot shrinks back and a short pause
        // follows before the wrap. With 10 dots at speed 10 a round takes 1.6 s.
        float head = _t % (n + 6);
        for (int i = 0; i < n; i++)
        {
            float d = Math.Abs(i - head);
            // The dot at the head is 1.45 times its size, one place away 1.3, two away 1.15, and
            // from three on it is 1.
            float s = 1 + 0.45f * Math.Max(0, 1 - d / 3f);
            Dots[i].LocalScale = new Vector3(s, s, 1);
        }
    }
}

/// <summary>Keeps a label's dots counting up ("", ".", "..", "...") for a waiting screen.</summary>
public sealed class DotsTicker : Behaviour
{
    public float Interval = 0.35f;
    private Text? _text;
    private float _t;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        if (_text is null) return;
        _t += Clock.DeltaTime;
        _text.Value = Counts[(int)(_t / Interval) % 4];
    }

    // made once: a new string every frame was the waiting screens' only allocation
    private static readonly string[] Counts = ["", ".", "..", "..."];
}

/// <summary>Rocks its object back and forth about its pivot.</summary>
public sealed class Wobble : Behaviour
{
    public float Degrees = 6f;
    public float Period = 1.2f;
    /// <summary>
    /// Start overwrites this with the object's own rotation; a value set after that moves the
    /// centre of the rocking.
    /// </summary>
    public float BaseRotation;
    private float _t;

    protected override void Start() => BaseRotation = Transform.LocalRotation;

    protected override void Update()
    {
        _t += Clock.DeltaTime;
        Transform.LocalRotation = BaseRotation + Degrees * MathF.Sin(_t * MathF.Tau / Period);
    }
}

/// <summary>Moves its object up and down a little, like something floating.</summary>
public sealed class Bob : Behaviour
{
    public float Height = 10f;
    public float Period = 1.1f;
    private Vector2 _base;
    private float _t;

    /// <summary>
    /// Update writes the whole position from this base, so the object must be in its place before
    /// Start; later moves are overwritten.
    /// </summary>
    protected override void Start() => _base = RectTransform.AnchoredPosition;

    protected override void Update()
    {
        _t += Clock.DeltaTime;
        RectTransform.AnchoredPosition = _base + new Vector2(0, Height * MathF.Sin(_t * MathF.Tau / Period));
    }
}

/// <summary>Breathes a picture's opacity between two levels while it is shown (the hint's glow over the answer's place).</summary>
public sealed class GlowPulse : Behaviour
{
    public Graphic? Target;
    public float Low = 0.22f;
    public float High = 0.55f;
    public float Period = 1.5f;
    private float _t;

    protected override void OnEnable() => _t = 0;

    protected override void Update()
    {
        if (Target is null) return;
        _t += Clock.DeltaTime;
        float k = 0.5f - 0.5f * MathF.Cos(_t * MathF.Tau / Period);
        Target.Color = Target.Color.WithAlpha(Low + (High - Low) * k);
    }
}
