/*
 * Asks for confirmation before quitting. Build lays out an inactive dialog under a holder and puts
 * this component on the holder, so the component's own object stays active while the dialog is
 * hidden. Open and Close only switch the dialog's active flag, which IsOpen reads back, so there
 * is no separate state to keep in step. The buttons must be assigned before Start, the one place
 * where their clicks are subscribed.
 */
using System.Numerics;
using DailyDoodle.Look;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Shell;

/// <summary>"Quit the game?" with Yes and No; Yes ends the run.</summary>
public sealed class QuitDialog : Behaviour
{
    [SerializeField] private GameObject? _dialog;
    [SerializeField] private Transform? _card;
    public Button? YesButton;
    public Button? NoButton;
    private readonly CompositeDisposable _subscriptions = new();

    /// <summary>
    /// False as well when no dialog has been assigned.
    /// </summary>
    public bool IsOpen => _dialog is { ActiveSelf: true };

    public void Open()
    {
        // A repeated call while open changes nothing, so the entrance animation does not restart.
        if (_dialog is null || IsOpen) return;
        _dialog.SetActive(true);
        // Without a card the dialog still opens, just without the animation.
        if (_card is null) return;
        // The start scale is set before the tween, which then grows the card from 0.86 to full
        // size; OutBack overshoots slightly before settling. The link ends the tween along with
        // the card's object.
        _card.LocalScale = new Vector3(0.86f, 0.86f, 1);
        _card.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack).SetLink(_card.GameObject);
    }

    public void Close() => _dialog?.SetActive(false);

    protected override void Start()
    {
        if (YesButton is not null) _subscriptions.Add(YesButton.OnClick.Subscribe(_ => Application.Quit()));
        if (NoButton is not null) _subscriptions.Add(NoButton.OnClick.Subscribe(_ => Close()));
    }

    /// <summary>
    /// Ends both click subscriptions together with this component.
    /// </summary>
    protected override void OnDestroy() => _subscriptions.Dispose();

    public static QuitDialog Build(Transform parent)
    {
        var holder = UiKit.FullScreen(parent, "Quit");
        var dialog = UiKit.FullScreen(holder.Transform, "QuitDialog", active: false);
        UiKit.Backdrop(dialog.Transform);
        var card = UiKit.Panel(dialog.Transform, "Card", Palette.Paper, new Vector2(0, 20), new Vector2(820, 520), 64);
        var title = UiKit.Label(card.Transform, "Title", GameText.Get("quit_title"), new Vector2(0, 120), new Vector2(720, 130), 78);
        title.Bold = true;
        UiKit.Label(card.Transform, "Body", GameText.Get("quit_body"), new Vector2(0, 20),
            new Vector2(720, 80), 42, Palette.BrownSoft);
        // Centres at -180 and 180 with widths of 300 leave a gap of 60 between the buttons.
        var (yes, yesLabel) = UiKit.Button(card.Transform, "YesBtn", GameText.Get("quit_yes"), new Vector2(-180, -140), new Vector2(300, 130), Palette.Coral, 58);
        var (no, noLabel) = UiKit.Button(card.Transform, "NoBtn", GameText.Get("quit_no"), new Vector2(180, -140), new Vector2(300, 130), Palette.Teal, 58);
        yesLabel.Bold = noLabel.Bold = true;

        var quit = holder.AddComponent<QuitDialog>();
        quit._dialog = dialog;
        quit._card = card.Transform;
        quit.YesButton = yes;
        quit.NoButton = no;
        return quit;
    }
}
