using System.Collections;
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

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
        GameServices.Sound.Play(SoundCue.PageTurn);
        var book = ControledBook;
        float n = AnimationFramesCount;
        var ebr = book.EndBottomRight;
        var ebl = book.EndBottomLeft;
        float xc = (ebr.X + ebl.X) * 0.5f;
        float xl = (ebr.X - ebl.X) * 0.5f * 0.9f;
        float h = Math.Abs(ebr.Y) * 0.9f;
        float frameTime = PageFlipTime / n;
        float dx = (xl + xl) / n;
        StartCoroutine(FlipRTL(xc, xl, h, frameTime, dx));
    }

    public void PageFlipped() => isFlipping = false;

    public IEnumerator FlipRTL(float xc, float xl, float h, float frameTime, float dx)
    {
        var book = ControledBook!;
        float Y(float x) => (x - xc) * ((x - xc) * (-h / (xl * xl)));
        float x = xc + xl;
        yield return book.StartCoroutine(book.DragRightPageToPoint(new Vector3(x, Y(x), 0)));
        for (int i = 0; i < AnimationFramesCount; i++)
        {
            book.UpdateBookRTLToPoint(new Vector3(x, Y(x), 0));
            yield return new WaitForSeconds(frameTime);
            x -= dx;
        }
        book.ReleasePage();
    }

    protected override void OnDestroy()
    {
        if (ControledBook is not null) ControledBook.OnFlip -= PageFlipped;
    }
}
