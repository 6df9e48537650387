using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Stage;

/// <summary>The hint button: its press stream and an idle or attention-drawing shake.</summary>
public sealed class HintBtn : Behaviour
{
    public const string NORMAL = "Normal";
    public const string SHAKE = "Shake";

    [SerializeField] private Button? _btnHint;
    [SerializeField] private Animator? _animator;

    internal void Setup(Button button, Animator animator)
    {
        _btnHint = button;
        _animator = animator;
    }

    public void Shake()
    {
        // calm motion: the hint waits without shaking
        if (!Comfort.CalmMotion) _animator?.Play(SHAKE);
    }

    public void ResetAnimation() => _animator?.Play(NORMAL);

    /// <summary>
    /// Without a button the stream completes at once, so subscribe after Setup.
    /// </summary>
    public Observable<Unit> OnClickAsObservable() => _btnHint?.OnClick ?? Observable.Empty<Unit>();
}
