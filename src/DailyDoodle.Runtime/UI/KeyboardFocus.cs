using System.Numerics;
using DailyDoodle.Runtime.Rendering;

namespace DailyDoodle.Runtime.UI;

/// <summary>
/// The button the keyboard presses, with a ring drawn around it. Only buttons the pointer could press now take
/// focus: one whose centre, hit-tested, lands on the button itself. A panel on top covers what lies under it, so the
/// focus keeps to the top-most panel without any panel knowing of it.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly Engine _engine;
    private readonly List<RaycastResult> _hits = new(16);
    private readonly List<(Button Button, Vector2 Centre)> _candidates = new();
    private readonly Vector2[] _corners = new Vector2[4];

    internal KeyboardFocus(Engine engine) => _engine = engine;

    /// <summary>The focused button, while it can still be pressed.</summary>
    public Button? Current
    {
        get
        {
            if (_current is { IsDestroyed: true } or { GameObject.ActiveInHierarchy: false } || _engine.Events.InputBlocked) _current = null;
            return _current;
        }
        set => _current = value;
    }
    private Button? _current;

    public Color RingColor { get; set; } = new(0.1f, 0.1f, 0.15f, 1f);
    public Color RingInnerColor { get; set; } = Color.White;
    /// <summary>Ring thickness in world units; the inner line is a third of it.</summary>
    public float RingWidth { get; set; } = 14f;

    /// <summary>Called once a frame. Acts on this frame's keys: Tab and Shift+Tab step in reading order, arrows step towards their side,
    /// Enter and Space press the focused button. True when a key was used here (a press or a move), so other key
    /// handlers leave it alone.</summary>
    public bool HandleKeys()
    {
        Follow();
        bool tab = Keyboard.WasPressed(Key.Tab), back = Keyboard.WasPressed(Key.BackTab);
        bool press = Keyboard.WasPressed(Key.Enter) || Keyboard.WasPressed(Key.Space);
        Vector2 dir = Keyboard.WasPressed(Key.Left) ? -Vector2.UnitX : Keyboard.WasPressed(Key.Right) ? Vector2.UnitX
            : Keyboard.WasPressed(Key.Up) ? Vector2.UnitY : Keyboard.WasPressed(Key.Down) ? -Vector2.UnitY : Vector2.Zero;
        if (!(tab || back || press || dir != Vector2.Zero)) return false;
        _refocusIn = 0;
        if (_engine.Events.InputBlocked) { _current = null; return false; }
        Collect();
        // a focus the top panel covered is dropped
        if (Current is { } c && IndexOf(c) < 0) _current = null;
        if (press)
        {
            if (_current is null) return false;
            _beforePress.Clear();
            foreach (var (b, _) in _candidates) _beforePress.Add(b);
            _current.Press();
            _pressed = true;
            return true;
        }
        if (_candidates.Count == 0) return false;
        if (tab || back) return Step(back ? -1 : 1);
        return _current is null ? Step(1) : Toward(dir);
    }

    /// <summary>Keys a focus on the first button the reader meets, when none is focused.</summary>
    public void FocusFirst()
    {
        Collect();
        if (_current is null || IndexOf(_current) < 0) _current = _candidates.Count > 0 ? _candidates[0].Button : null;
    }

    private bool Step(int by)
    {
        int at = _current is null ? -1 : IndexOf(_current);
        int n = _candidates.Count;
        int next = at < 0 ? (by > 0 ? 0 : n - 1) : ((at + by) % n + n) % n;
        _current = _candidates[next].Button;
        return true;
    }

    // the nearest button on that side, straight ahead counting more than aside
    private bool Toward(Vector2 dir)
    {
        var from = _candidates[IndexOf(_current!)].Centre;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var (b, centre) in _candidates)
        {
            var d = centre - from;
            float ahead = Vector2.Dot(d, dir);
            float aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // only what lies within 45° of the arrow's side: a button far up the screen is not "left"
            if (ahead <= 1f || aside > ahead) continue;
            float score = ahead + aside * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        if (best is null) return false;
        _current = best;
        return true;
    }

    private int IndexOf(Button b)
    {
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidates[i].Button == b) return i;
        return -1;
    }

    // the pointer pressing the button's centre would press this button
    private bool IsOnTop(Button b, Vector2 centre)
    {
        _hits.Clear();
        _engine.Events.RaycastInto(centre, _hits);
        return _hits.Count > 0 && EventSystem.FindHandler<IPointerClickHandler>(_hits[0].GameObject) == b.GameObject;
    }

    private void Collect()
    {
        _candidates.Clear();
        foreach (var b in _engine.LiveComponents<Button>(false))
        {
            if (!b.IsActiveAndEnabled || !b.Interactable || b.Transform is not RectTransform rt) continue;
            var centre = Centre(rt);
            if (IsOnTop(b, centre)) _candidates.Add((b, centre));
        }
        // reading order: rows from the top, then left to right
        _candidates.Sort(static (a, b) =>
        {
            float dy = b.Centre.Y - a.Centre.Y;
            return MathF.Abs(dy) > 24f ? MathF.Sign(dy) : a.Centre.X.CompareTo(b.Centre.X);
        });
    }

    // a press may open a panel over the focused button, or close the one it was on
    private bool _pressed;

    /// <summary>Once a frame: a focused button now covered or gone loses the focus; when our own press did that
    /// (it opened a panel, or closed the one it was on), the focus goes to the first button now on top.</summary>
    private void Follow()
    {
        // the pointer took over: the ring goes until a key asks for it again
        if (_engine.Events.IsPointerDown) { _current = null; _refocusIn = 0; _pressed = false; return; }
        if (_refocusIn > 0) Refocus();
        if (_current is null && !_pressed) return;
        bool lost = Current is not { Transform: RectTransform rt } current || !IsOnTop(current, Centre(rt));
        if (lost)
        {
            _current = null;
            if (_pressed) _refocusIn = RefocusFrames;
        }
        _pressed = false;
    }

    // a panel coming in slides or builds for some frames: the focus goes to the first of its buttons once one is
    // there, or, when none comes, to the first button at all
    private void Refocus()
    {
        _refocusIn--;
        if (_refocusIn % 4 != 0) return;
        Collect();
        foreach (var (b, _) in _candidates)
            if (!_beforePress.Contains(b)) { _current = b; _refocusIn = 0; break; }
        if (_refocusIn == 0 && _current is null && _candidates.Count > 0) _current = _candidates[0].Button;
        if (_refocusIn == 0) _beforePress.Clear();
    }

    private const int RefocusFrames = 48;
    private int _refocusIn;
    private readonly HashSet<Button> _beforePress = new();

    private Vector2 Centre(RectTransform rt)
    {
        rt.GetWorldCorners(_corners);
        return (_corners[0] + _corners[2]) * 0.5f;
    }

    internal void Draw(DrawList list)
    {
        if (Current is not { Transform: RectTransform rt }) return;
        rt.GetWorldCorners(_corners);
        Frame(list, _corners[0], _corners[2], RingWidth, RingWidth, RingColor);
        Frame(list, _corners[0], _corners[2], RingWidth * 0.6f, RingWidth / 3f, RingInnerColor);
    }

    // four bars around the box, grown out by `outset`, `width` thick
    private static void Frame(DrawList list, Vector2 min, Vector2 max, float outset, float width, Color color)
    {
        uint c = color.ToPremultipliedRgba();
        var lo = Vector2.Min(min, max) - new Vector2(outset);
        var hi = Vector2.Max(min, max) + new Vector2(outset);
        Bar(list, lo, new Vector2(hi.X, lo.Y + width), c);
        Bar(list, new Vector2(lo.X, hi.Y - width), hi, c);
        Bar(list, new Vector2(lo.X, lo.Y + width), new Vector2(lo.X + width, hi.Y - width), c);
        Bar(list, new Vector2(hi.X - width, lo.Y + width), new Vector2(hi.X, hi.Y - width), c);
    }

    private static void Bar(DrawList list, Vector2 lo, Vector2 hi, uint c) =>
        list.Quad(null, null, lo, new Vector2(lo.X, hi.Y), hi, new Vector2(hi.X, lo.Y), Vector2.Zero, Vector2.One, c);
}
