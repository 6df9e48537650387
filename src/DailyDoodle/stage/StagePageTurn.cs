using System.Collections;
using DailyDoodle.Navigation;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Stage;

/// <summary>The page curl that carries a solved day away while the next one is set up under it; without a page the
/// next day simply appears.</summary>
internal sealed class StagePageTurn(Behaviour host, StageFlip? pageFlip, Button? next)
{
    private FrameTask? _turn;

    public void TurnTo(Action setUp)
    {
        if (pageFlip is null)
        {
            setUp();
            return;
        }
        _turn = host.StartCoroutine(SetUpUnderThePage(pageFlip, setUp));
    }

    public void Cancel()
    {
        if (_turn is not null) host.StopCoroutine(_turn);
        _turn = null;
    }

    private IEnumerator SetUpUnderThePage(StageFlip flip, Action setUp)
    {
        // the solved day stays on screen a few more frames; its next button must not pay twice meanwhile
        if (next is not null) next.Interactable = false;
        // an interstitial closed this frame is still drawn in it: the page must not carry the ad away
        yield return null;
        // the page captures the screen at the end of this frame, the solved day still on it
        flip.FlipRightPage();
        yield return null;
        yield return null;
        setUp();
        if (next is not null) next.Interactable = true;
    }
}
