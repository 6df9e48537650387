using System.Numerics;
using R3;

namespace DailyDoodle.Runtime.UI;

/// <summary>How content behaves at the edges of its viewport.</summary>
public enum ScrollMovement
{
    /// <summary>The content may be dragged anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past an edge and springs back.</summary>
    Elastic,
    /// <summary>The content stops at the edges.</summary>
    Clamped,
}

/// <summary>A content rectangle dragged inside a viewport, vertically and/or horizontally,
/// with inertia after release and elastic or clamped edges.
/// Subclasses can take the drag steps by overriding <see cref="OnBeginDrag"/>, <see cref="OnDrag"/> and <see cref="OnEndDrag"/>.</summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] private RectTransform? _content;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private bool _horizontal = true;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private ScrollMovement _movementType = ScrollMovement.Elastic;
    [SerializeField] private float _elasticity = 0.1f;
    [SerializeField] private bool _inertia = true;
    [SerializeField] private float _decelerationRate = 0.135f;

    private readonly Subject<Vector2> _valueChanged = new();
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private RectF _viewBounds;
    private RectF _contentBounds;
    private RectF _prevViewBounds;
    private RectF _prevContentBounds;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    /// <summary>The dragged rectangle, normally a child of the viewport.</summary>
    public RectTransform? Content { get => _content; set => _content = value; }
    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public RectTransform Viewport { get => _viewport ?? RectTransform; set => _viewport = value; }
    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public ScrollMovement MovementType { get => _movementType; set => _movementType = value; }
    /// <summary>Seconds the elastic spring takes to bring the content back (smoothing time).</summary>
    public float Elasticity { get => _elasticity; set => _elasticity = value; }
    public bool Inertia { get => _inertia; set => _inertia = value; }
    /// <summary>Share of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = value; }

    /// <summary>Content units per second the content is moving at.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    /// <summary>The content's anchored position, once per frame in which it (or the bounds) changed.</summary>
    public Observable<Vector2> OnValueChanged => _valueChanged;

    /// <summary>Scroll position in 0..1 per axis: x 0 = left edge shown, y 0 = bottom edge shown.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Stops coasting at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    // ---------------- drag steps ----------------

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || _content is null) return;
        UpdateBounds();
        _velocity = Vector2.Zero;
        _pointerStartLocal = ViewportPoint(e);
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || !IsActiveAndEnabled || _content is null) return;
        UpdateBounds();
        var position = _contentStartPosition + (ViewportPoint(e) - _pointerStartLocal);
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (_movementType == ScrollMovement.Elastic)
        {
            // pulled past an edge, the content follows the pointer less and less
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e) => _dragging = false;

    /// <summary>Moves the content, on the enabled axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is null) return;
        var current = _content.AnchoredPosition;
        if (!_horizontal) position.X = current.X;
        if (!_vertical) position.Y = current.Y;
        if (position == current) return;
        _content.AnchoredPosition = position;
        UpdateBounds();
    }

    private Vector2 ViewportPoint(PointerEventData e) =>
        Viewport.InverseTransformPoint(new Vector2(e.WorldPosition.X, e.WorldPosition.Y));

    // ---------------- per frame ----------------

    protected internal override void LateUpdate()
    {
        if (_content is null) return;
        LayoutRebuilder.ForceRebuild(_content);
        UpdateBounds();
        float dt = Clock.DeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Axis(offset, axis), v = Axis(_velocity, axis);
                float p = Axis(position, axis);
                if (_movementType == ScrollMovement.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, _elasticity, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                        // settle the last fraction of a unit instead of creeping towards it
                        var moved = Vector2.Zero;
                        SetAxis(ref moved, axis, p - Axis(_content.AnchoredPosition, axis));
                        float left = Axis(CalculateOffset(moved), axis);
                        if (MathF.Abs(left) < 0.5f) p += left;
                    }
                }
                else if (_inertia)
                {
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                SetAxis(ref position, axis, p);
                SetAxis(ref _velocity, axis, v);
            }
            if (_movementType == ScrollMovement.Clamped)
                position += CalculateOffset(position - _content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && _inertia && dt > 0)
        {
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1f, dt * 10));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            bool first = !_hasPrev;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = _content.AnchoredPosition;
            _hasPrev = true;
            if (!first) _valueChanged.OnNext(_prevPosition);
        }
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void OnDestroy() => _valueChanged.Dispose();

    // ---------------- bounds ----------------

    /// <summary>Recomputes the viewport and content rectangles in the viewport's space.</summary>
    protected void UpdateBounds()
    {
        var view = Viewport;
        _viewBounds = view.Rect;
        if (_content is null) { _contentBounds = default; return; }
        Span<Vector2> corners = stackalloc Vector2[4];
        _content.GetWorldCorners(corners);
        var toView = view.WorldToLocal;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = Vector2.Transform(c, toView);
            min = Vector2.Min(min, l);
            max = Vector2.Max(max, l);
        }
        // content smaller than the view is treated as view-sized around its pivot,
        // so a short list rests at its pivot's edge instead of floating
        var size = max - min;
        var center = (min + max) / 2;
        var pivot = _content.Pivot;
        float excessX = _viewBounds.Width - size.X, excessY = _viewBounds.Height - size.Y;
        if (excessX > 0) { center.X -= excessX * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excessY > 0) { center.Y -= excessY * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new RectF(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back inside its limits.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == ScrollMovement.Unrestricted) return offset;
        if (_horizontal)
        {
            float minOffset = _viewBounds.X - (_contentBounds.X + delta.X);
            float maxOffset = _viewBounds.Right - (_contentBounds.Right + delta.X);
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (_vertical)
        {
            float minOffset = _viewBounds.Y - (_contentBounds.Y + delta.Y);
            float maxOffset = _viewBounds.Top - (_contentBounds.Top + delta.Y);
            // the top edge wins for lists that read downwards
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float hidden = contentSize - viewSize;
        if (hidden <= 0.001f) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null) return;
        UpdateBounds();
        float contentMin = axis == 0 ? _contentBounds.X : _contentBounds.Y;
        float contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        float viewMin = axis == 0 ? _viewBounds.X : _viewBounds.Y;
        float viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        float targetMin = viewMin - value * (contentSize - viewSize);
        var position = _content.AnchoredPosition;
        float current = Axis(position, axis);
        float wanted = current + targetMin - contentMin;
        if (MathF.Abs(wanted - current) <= 0.01f) return;
        SetAxis(ref position, axis, wanted);
        _content.AnchoredPosition = position;
        SetAxis(ref _velocity, axis, 0);
        UpdateBounds();
    }

    // ---------------- helpers ----------------

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>A critically damped spring towards the target (Game Programming Gems 4, 1.10).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // never overshoot the target
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
