using System.Collections;
using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Navigation;

/// <summary>
/// A paper page turned by its corner: the right-hand page folds along a line, its back shows,
/// the page beneath shows in the uncovered area, with a shadow along the fold. Used as a screen
/// transition: a drag captures the screen onto the page that curls away.
/// </summary>
public sealed class BookInfinity : Behaviour
{
    private const float Rad2Deg = 57.29578f;

    public Canvas? canvas;
    public RectTransform BookPanel = null!;
    public Sprite? background;
    public Sprite[] bookPages = [];
    /// <summary>
    /// Within this class only Update reads it: when false the page stops following the pointer, but
    /// a release still tweens it.
    /// </summary>
    public bool interactable = true;
    public bool enableShadowEffect = true;
    public Image ClippingPlane = null!;
    public Image NextPageClip = null!;
    public Image Shadow = null!;
    public Image ShadowLTR = null!;
    public BookPage Left = null!;
    public BookPage LeftNext = null!;
    public BookPage Right = null!;
    public BookPage RightNext = null!;
    public RectTransform? _rightScreen;

    /// <summary>Raised when a turn completes.</summary>
    public event Action? OnFlip;

    /// <summary>
    /// Reach limits for the corner, set in Start: radius1 is the page width, radius2 the page
    /// diagonal.
    /// </summary>
    private float radius1, radius2;
    /// <summary>
    /// Book-space points: sb and st are the bottom and top centre, ebr and ebl the bottom right and
    /// left corners, c the limited corner, f the unlimited follow point.
    /// </summary>
    private Vector3 sb, st, ebr, ebl, c, f;
    private bool pageDragging;
    private FlipModeInfinity mode = FlipModeInfinity.RightToLeft;
    private Texture? _capture;

    public int TotalPageCount => bookPages.Length;
    public Vector3 EndBottomLeft => ebl;
    public Vector3 EndBottomRight => ebr;
    public float Height => BookPanel.Rect.Height;
    public bool IsDragging => pageDragging;
    public FlipModeInfinity Mode => mode;
    /// <summary>The corner as placed.</summary>
    public Vector3 Corner => c;
    /// <summary>The follow point.</summary>
    public Vector3 Follow => f;
    /// <summary>The screen capture on the turning page while a turn is under way; null once the page is down.</summary>
    public Texture? Capture => _capture;

    protected override void Start()
    {
        float s = canvas is not null ? canvas.ScaleFactor : 1f;
        var rect = BookPanel.Rect;
        // Half the scaled width after taking off one unit: a width of 801 at scale 1 gives a page
        // width of 400.
        float w = (rect.Width * s - 1) * 0.5f;
        float h = rect.Height * s;
        Left.GameObject.SetActive(false);
        Right.GameObject.SetActive(false);
        var p = BookPanel.Position;
        sb = transformPoint(p + new Vector3(0, -0.5f * h, 0));
        ebr = transformPoint(p + new Vector3(w, -0.5f * h, 0));
        ebl = transformPoint(p + new Vector3(-w, -0.5f * h, 0));
        st = transformPoint(p + new Vector3(0, 0.5f * h, 0));
        radius1 = Vector2.Distance(Xy(sb), Xy(ebr));
        // Sizes are set in unscaled units, so the canvas scale is divided out again. A page of 400
        // by 600 gives a radius2 of about 721.
        float pw = w / s, ph = h / s;
        radius2 = MathF.Sqrt(pw * pw + ph * ph);
        // For a page of 400 by 600 this is 1000 by 1400; the excess lets the tilted plane still
        // cover the page.
        ClippingPlane.RectTransform.Size = new Vector2(2.5f * pw, 2 * pw + ph);
        var side = new Vector2(pw, ph + 0.6f * pw);
        Shadow.RectTransform.Size = side;
        ShadowLTR.RectTransform.Size = side;
        NextPageClip.RectTransform.Size = side;
    }

    /// <summary>A world point in book space, z = 0.</summary>
    public Vector3 transformPoint(Vector3 global)
    {
        var l = BookPanel.InverseTransformPoint(new Vector2(global.X, global.Y));
        return new Vector3(l, 0);
    }

    /// <summary>
    /// The inverse of transformPoint, except that z comes from the panel, because book space drops
    /// it.
    /// </summary>
    private Vector3 ToWorld(Vector3 book)
    {
        var w = BookPanel.TransformPoint(new Vector2(book.X, book.Y));
        return new Vector3(w, BookPanel.Position.Z);
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Returns 0 for coinciding points whatever the sign of the zeros; MathF.Atan2 gives π or −π
    /// when x is negative zero.
    /// </summary>
    private static float Atan2(float y, float x) => y == 0 && x == 0 ? 0 : MathF.Atan2(y, x);

    protected override void Update()
    {
        if (pageDragging && interactable) UpdateBook();
        // The right page stays active until a tween finishes, so the frames after a release are
        // reported too.
        if (pageDragging || Right.GameObject.ActiveSelf) PerfPhase.Report(FramePhase.PageTurn);
    }

    /// <summary>One step of following the pointer.</summary>
    public void UpdateBook()
    {
        var pointer = Engine.Current.Events.PointerWorldPosition;
        var t = transformPoint(new Vector3(pointer, 0));
        // The share of the remaining distance covered this frame: about a sixth at 60 frames a
        // second, all of it from 0.1 s up.
        float k = Math.Clamp(Clock.DeltaTime * 10f, 0f, 1f);
        f += (t - f) * k;
        if (mode == FlipModeInfinity.RightToLeft) UpdateBookRTLToPoint(f);
        else UpdateBookLTRToPoint(f);
    }

    public void UpdateBookRTLToPoint(Vector3 followLocation)
    {
        mode = FlipModeInfinity.RightToLeft;
        f = followLocation;
        // Centred on the plane without tilt, the shadow is carried to the fold when the plane is
        // placed; only then is it handed to the page.
        Shadow.Transform.SetParent(ClippingPlane.Transform, true);
        Shadow.Transform.LocalPosition = Vector3.Zero;
        Shadow.Transform.LocalRotation = 0;
        Right.Transform.SetParent(ClippingPlane.Transform, true);
        // Left and RightNext hang under the two clips after a previous step. They are taken out
        // before the clips move, or they would be dragged and turned along with them.
        Left.Transform.SetParent(BookPanel, true);
        RightNext.Transform.SetParent(BookPanel, true);
        c = Calc_C_Position(followLocation);
        float k = ClipRotationRTL(Calc_T0_T1_Angle(c, ebr, out var t1));
        // The plane's right edge sits on the fold and NextPageClip's left edge does too, at the
        // same point and angle, so the two meet along the fold.
        ClippingPlane.RectTransform.Pivot = new Vector2(1, 0.35f);
        PlaceAt(ClippingPlane.Transform, t1, k);
        // Placed after its parent plane, whose move would otherwise shift it. The angle runs from
        // the corner to t1, so the page's bottom edge meets the fold.
        PlaceAt(Right.Transform, c, Atan2(t1.Y - c.Y, t1.X - c.X) * Rad2Deg);
        PlaceAt(NextPageClip.Transform, t1, k);
        RightNext.Transform.SetParent(NextPageClip.Transform, true);
        Left.Transform.SetParent(ClippingPlane.Transform, true);
        Left.Transform.SetAsFirstSibling();
        Shadow.Transform.SetParent(Right.Page, true);
    }

    public void UpdateBookLTRToPoint(Vector3 followLocation)
    {
        mode = FlipModeInfinity.LeftToRight;
        f = followLocation;
        ShadowLTR.Transform.SetParent(ClippingPlane.Transform, true);
        ShadowLTR.Transform.LocalPosition = Vector3.Zero;
        ShadowLTR.Transform.LocalRotation = 0;
        Left.Transform.SetParent(ClippingPlane.Transform, true);
        Right.Transform.SetParent(BookPanel, true);
        LeftNext.Transform.SetParent(BookPanel, true);
        c = Calc_C_Position(followLocation);
        float k = ClipRotationLTR(Calc_T0_T1_Angle(c, ebl, out var t1));
        PlaceAt(ClippingPlane.Transform, t1, k);
        // The half turn mirrors the right-to-left case: with c at (−200, −200) and t1 at (−275,
        // −300) the page stands at −306.9°, the same as 53.1°.
        PlaceAt(Left.Transform, c, Atan2(t1.Y - c.Y, t1.X - c.X) * Rad2Deg - 180);
        PlaceAt(NextPageClip.Transform, t1, k);
        LeftNext.Transform.SetParent(NextPageClip.Transform, true);
        Right.Transform.SetParent(ClippingPlane.Transform, true);
        Right.Transform.SetAsFirstSibling();
        ShadowLTR.Transform.SetParent(Left.Transform, true);
    }

    /// <summary>Clip rotation for a right-to-left fold angle: angles from −90 up turn half round first.</summary>
    internal static float ClipRotationRTL(float foldAngle) => (foldAngle >= -90 ? foldAngle - 180 : foldAngle) + 90;

    /// <summary>Clip rotation for a left-to-right fold angle: negative angles turn half round first.</summary>
    internal static float ClipRotationLTR(float foldAngle) => (foldAngle < 0 ? foldAngle + 180 : foldAngle) - 90;

    private void PlaceAt(Transform t, Vector3 bookPoint, float worldRotation)
    {
        t.Rotation = worldRotation;
        t.Position = ToWorld(bookPoint);
    }

    /// <summary>Keeps the corner within reach of the bottom centre and of the top centre.</summary>
    public Vector3 Calc_C_Position(Vector3 followLocation)
    {
        f = followLocation;
        float a1 = Atan2(f.Y - sb.Y, f.X - sb.X);
        var r1 = sb + new Vector3(radius1 * MathF.Cos(a1), radius1 * MathF.Sin(a1), 0);
        // A follow point outside the circle is pulled back onto it at the same angle: the page
        // cannot reach further from the bottom centre than its width.
        c = Vector2.Distance(Xy(f), Xy(sb)) < radius1 ? f : r1;
        float a2 = Atan2(c.Y - st.Y, c.X - st.X);
        var r2 = st + new Vector3(radius2 * MathF.Cos(a2), radius2 * MathF.Sin(a2), 0);
        // Tested on the corner already limited above, so this limit has the last word; it bites
        // when the corner is pulled well below the book.
        if (Vector2.Distance(Xy(c), Xy(st)) > radius2) c = r2;
        return c;
    }

    /// <summary>The fold: where it meets the bottom edge (t1) and its angle in degrees.</summary>
    public float Calc_T0_T1_Angle(Vector3 corner, Vector3 bookCorner, out Vector3 t1)
    {
        var m = (corner + bookCorner) * 0.5f;
        float dy = bookCorner.Y - m.Y, dx = bookCorner.X - m.X;
        // The perpendicular bisector of the two corners cut with the bottom edge. For corners
        // (200, −200) and (400, −300), m is (300, −250), x1 is 275 and the returned angle is
        // −116.6°.
        float x1 = m.X - dy * MathF.Tan(Atan2(dy, dx));
        x1 = normalizeT1X(x1, bookCorner);
        t1 = new Vector3(x1, sb.Y, 0);
        return Atan2(t1.Y - m.Y, t1.X - m.X) * Rad2Deg;
    }

    private float normalizeT1X(float x1, Vector3 bookCorner)
    {
        // A fold may not pass the spine: when x1 and the page's own corner lie on opposite sides
        // of it, the spine's x is used.
        if (bookCorner.X < sb.X && sb.X < x1 || x1 < sb.X && sb.X < bookCorner.X) return sb.X;
        return x1;
    }

    /// <summary>Starts a right-to-left drag at a book-space point, with a fresh capture of the screen on the turning page.</summary>
    public IEnumerator DragRightPageToPoint(Vector3 point)
    {
        yield return WaitForEndOfFrame.Instance;
        mode = FlipModeInfinity.RightToLeft;
        pageDragging = true;
        f = point;
        // Only the capture is inside the try, because C# allows no yield return in a try block
        // that has a catch.
        try { CaptureScreen(); }
        catch (Exception e)
        {
            // no picture of the screen, no page to turn: the screen simply stays as it is
            Log.Error($"The page turn could not capture the screen: {e.Message}");
            pageDragging = false;
            yield break;
        }
        yield return WaitForEndOfFrame.Instance;
        NextPageClip.RectTransform.Pivot = new Vector2(0, 0.12f);
        ClippingPlane.RectTransform.Pivot = new Vector2(1, 0.35f);
        Left.GameObject.SetActive(true);
        Left.Page.Pivot = Vector2.Zero;
        Left.Transform.Position = RightNext.Transform.Position;
        Left.Transform.Rotation = 0;
        Left.Transform.SetAsFirstSibling();
        Right.GameObject.SetActive(true);
        Right.Transform.Position = RightNext.Transform.Position;
        Right.Transform.Rotation = 0;
        LeftNext.Transform.SetAsFirstSibling();
        if (enableShadowEffect) Shadow.GameObject.SetActive(true);
        // Starts from f rather than point, since Update may have moved f during the wait.
        UpdateBookRTLToPoint(f);
    }

    private void CaptureScreen()
    {
        var shot = Engine.Current.Host.CaptureScreen()
            ?? new Texture((int)Engine.ReferenceSize.X / 4, (int)Engine.ReferenceSize.Y / 4) { Name = "screen" };
        // a turn started before the last one was down: its capture is no longer shown anywhere
        var old = _capture;
        _capture = shot;
        Left.Image.Sprite = new Sprite(shot, "screen");
        // Disposed last, once Left shows the new texture, so its image is not left on a freed one.
        old?.Dispose();
    }

    public void ReleasePage()
    {
        if (!pageDragging) return;
        // Stops Update from chasing the pointer, so that the tween alone moves f; a second release
        // returns above.
        pageDragging = false;
        float dl = Vector2.Distance(Xy(c), Xy(ebl)), dr = Vector2.Distance(Xy(c), Xy(ebr));
        // A corner nearer to where it started goes back; equal distances go forward in both
        // directions.
        if (dr < dl && mode == FlipModeInfinity.RightToLeft || dr > dl && mode == FlipModeInfinity.LeftToRight) TweenBack();
        else TweenForward();
    }

    public void TweenForward()
    {
        var target = mode == FlipModeInfinity.RightToLeft ? ebl : ebr;
        StartCoroutine(TweenTo(target, 0.15f, Flip));
    }

    public void TweenBack()
    {
        var target = mode == FlipModeInfinity.RightToLeft ? ebr : ebl;
        StartCoroutine(TweenTo(target, 0.15f, () =>
        {
            if (mode == FlipModeInfinity.RightToLeft)
            {
                RightNext.Transform.SetParent(BookPanel, true);
                Right.Transform.SetParent(BookPanel, true);
            }
            else
            {
                LeftNext.Transform.SetParent(BookPanel, true);
                Left.Transform.SetParent(BookPanel, true);
            }
            Left.GameObject.SetActive(false);
            Right.GameObject.SetActive(false);
            pageDragging = false;
            ReleaseCapture();
        }));
    }

    /// <summary>Moves the follow point towards <paramref name="to"/> in 0.025 s steps, then runs <paramref name="onFinish"/>.
    /// The steps are due at fixed times from the start, so the tween lasts the same at any frame rate.</summary>
    public IEnumerator TweenTo(Vector3 to, float duration, Action? onFinish)
    {
        _tweens++;
        try
        {
            // The 0.15 s used here gives 6 steps, of which the loop takes 5: the last 0.125 s
            // after the start, a sixth short of the target, where onFinish takes over.
            int steps = Math.Max(1, (int)(duration / 0.025f));
            var displacement = (to - f) / steps;
            var clock = Engine.Current.Clock;
            double start = clock.Time;
            for (int i = 0; i < steps - 1; i++)
            {
                // The steps add up because each update stores its argument in f, not the limited
                // corner.
                if (mode == FlipModeInfinity.RightToLeft) UpdateBookRTLToPoint(f + displacement);
                else UpdateBookLTRToPoint(f + displacement);
                // After a long frame several steps may already be due, and they run without a
                // yield between them.
                double due = start + (i + 1) * 0.025;
                while (clock.Time < due - 1e-9) yield return null;
            }
        }
        finally
        {
            // Runs even when a step throws, and before onFinish, so this tween no longer counts in
            // IsTweening when OnFlip is raised.
            _tweens--;
        }
        onFinish?.Invoke();
    }

    private int _tweens;

    /// <summary>A release tween is still moving the corner.</summary>
    public bool IsTweening => _tweens > 0;

    private void Flip()
    {
        LeftNext.Transform.SetParent(BookPanel, true);
        Left.Transform.SetParent(BookPanel, true);
        LeftNext.Transform.SetParent(BookPanel, true);
        Left.GameObject.SetActive(false);
        Right.GameObject.SetActive(false);
        Right.Transform.SetParent(BookPanel, true);
        RightNext.Transform.SetParent(BookPanel, true);
        Shadow.GameObject.SetActive(false);
        ShadowLTR.GameObject.SetActive(false);
        ReleaseCapture();
        OnFlip?.Invoke();
    }

    /// <summary>The page is down and its picture no longer shown: the capture goes now rather than wait a day for the
    /// next turn (the window keeps its render target for that one).</summary>
    private void ReleaseCapture()
    {
        if (_capture is null) return;
        if (Left.Image.Sprite?.Texture == _capture) Left.Image.Sprite = null;
        _capture.Dispose();
        _capture = null;
    }

    public void OnMouseDragRightPage() { }

    public void UpdateSprites() { }

    protected override void OnDestroy()
    {
        _capture?.Dispose();
        _capture = null;
    }
}
