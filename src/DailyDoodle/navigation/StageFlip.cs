using System.Collections;
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Rendering;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Navigation;

/// <summary>Turns one page of a book by itself: a drag near the bottom-right corner swept along an arch, then released.</summary>
public sealed class StageFlip : Behaviour
{
    public FlipModeInfinity Mode = FlipModeInfinity.RightToLeft;
    public float PageFlipTime = 1f;
    public float TimeBetweenPages = 1f;
    public float DelayBeforeStarting = 0f;
    public bool AutoStartFlip = true;
    public BookInfinity? ControledBook;
    public int AnimationFramesCount = 40;

    private bool isFlipping;

    public bool IsFlipping => isFlipping;

    protected override void Start()
    {
        if (ControledBook is null) ControledBook = GetComponent<BookInfinity>();
        if (ControledBook is not null) ControledBook.OnFlip += PageFlipped;
    }

    public void FlipRightPage()
    {
        if (isFlipping || ControledBook is null) return;
        isFlipping = true;
        _turn++;
        GameServices.Sound.Play(SoundCue.PageTurn);
        var book = ControledBook;
        // with fewer than two moves the corner would be let go on the right half and fall back without a turn
        float n = Moves;
        var ebr = book.EndBottomRight;
        var ebl = book.EndBottomLeft;
        float xc = (ebr.X + ebl.X) * 0.5f;
        float xl = (ebr.X - ebl.X) * 0.5f * 0.9f;
        float h = Math.Abs(ebr.Y) * 0.9f;
        float frameTime = PageFlipTime / n;
        float dx = (xl + xl) / n;
        StartCoroutine(Comfort.CalmMotion ? CrossFade() : FlipRTL(xc, xl, h, frameTime, dx));
    }

    /// <summary>Seconds the old day takes to fade into the new one when motion is calmed.</summary>
    public const float CalmFadeSeconds = 0.35f;

    private Image? _fade;

    // calm motion: the last day's picture fades away over the new one, nothing curls
    private IEnumerator CrossFade()
    {
        int turn = _turn;
        Texture? shot = null;
        try
        {
            yield return WaitForEndOfFrame.Instance;
            shot = Engine.Current.Host.CaptureScreen();
            if (shot is null) yield break;
            // over the whole screen: the book itself is twice as wide, its spine at the screen's left edge
            _fade ??= UiKit.FullScreen(Transform.Parent ?? Transform, "CalmFade").AddComponent<Image>();
            _fade.RaycastTarget = false;
            _fade.Sprite = new Sprite(shot, "screen");
            _fade.Transform.SetAsLastSibling();
            _fade.GameObject.SetActive(true);
            var clock = Engine.Current.Clock;
            double start = clock.Time;
            while (turn == _turn && clock.Time - start < CalmFadeSeconds)
            {
                _fade.Color = Color.White.WithAlpha(1f - (float)((clock.Time - start) / CalmFadeSeconds));
                yield return null;
            }
        }
        finally
        {
            if (_fade is not null && turn == _turn)
            {
                _fade.GameObject.SetActive(false);
                _fade.Sprite = null;
            }
            shot?.Dispose();
            if (turn == _turn) isFlipping = false;
        }
    }

    private int Moves => Math.Max(2, AnimationFramesCount);
    // which turn is the running one; a routine that outlives its turn must not end the next
    private int _turn;

    public void PageFlipped() => isFlipping = false;

    public IEnumerator FlipRTL(float xc, float xl, float h, float frameTime, float dx)
    {
        var book = ControledBook!;
        int turn = _turn;
        // however the turn ends (done, fallen back, failed, stopped) the next one must be able to start
        try
        {
            float Y(float x) => (x - xc) * ((x - xc) * (-h / (xl * xl)));
            float x0 = xc + xl;
            yield return book.StartCoroutine(book.DragRightPageToPoint(new Vector3(x0, Y(x0), 0)));
            if (!book.IsDragging) yield break;
            // each move is due at a fixed time from the start, so frames that overrun a step do not add up
            var clock = Engine.Current.Clock;
            double start = clock.Time;
            int moves = Moves;
            for (int i = 0; i < moves; i++)
            {
                float x = x0 - dx * i;
                book.UpdateBookRTLToPoint(new Vector3(x, Y(x), 0));
                double due = start + (i + 1) * (double)frameTime;
                while (clock.Time < due - 1e-9) yield return null;
            }
            book.ReleasePage();
            while (turn == _turn && isFlipping && book.IsTweening) yield return null;
        }
        finally
        {
            if (turn == _turn) isFlipping = false;
        }
    }

    protected override void OnDestroy()
    {
        if (ControledBook is not null) ControledBook.OnFlip -= PageFlipped;
    }
}
