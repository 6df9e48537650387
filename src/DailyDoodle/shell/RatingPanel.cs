/*
 * Holds two separate rating prompts that do not call each other. RatingPanel.Show checks a stored
 * flag and then runs the platform's review flow as a coroutine. RatingDialog gets its stars,
 * buttons and card through Setup, which has to come before Start and any tap; Choose then records
 * a rating, and Submit or Later leads through Close to Finish, which hides the dialog and raises
 * Closed.
 */
using System.Collections;
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.Tweening;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.State;

namespace DailyDoodle.Shell;

/// <summary>Asks the in-app review service for its rating dialog, at most once per installation.</summary>
public sealed class RatingPanel : Behaviour
{
    private readonly string ALREADY_RATED_KEY = "ALREADY_RATED";

    public void Show()
    {
        // A missing key reads as -1, so only a stored 1 stops the request.
        if (Preferences.GetInt(ALREADY_RATED_KEY, -1) == 1) return;
        // recorded before anything is shown: a failed request still counts as asked
        Preferences.SetInt(ALREADY_RATED_KEY, 1);
        StartCoroutine(RequestReview());
    }

    private static IEnumerator RequestReview()
    {
        var manager = GameServices.Review.CreateReviewManager();
        var request = manager.RequestReviewFlowAsync();
        // Checks the task again as the coroutine is resumed instead of blocking. IsCompleted is
        // also true for a failed or cancelled task, hence the test that follows.
        yield return new WaitUntil(() => request.IsCompleted);
        // Success is tested first because reading Result of a failed task throws. An error code or
        // a null Info ends the coroutine quietly.
        if (!request.IsCompletedSuccessfully || request.Result is not { Error: ReviewErrorCode.NoError, Info: { } info }) yield break;
        var launch = manager.LaunchReviewFlowAsync(info);
        yield return new WaitUntil(() => launch.IsCompleted);
    }
}

/// <summary>The in-game rating dialog: five stars, a submit and a not-now button. A chosen rating is reported
/// to both analytics senders; <see cref="Closed"/> tells the stars chosen (0 for not now).</summary>
public sealed class RatingDialog : Behaviour
{
    [SerializeField] private List<Image> _stars = new();
    [SerializeField] private List<Button> _starButtons = new();
    [SerializeField] private Button? _submit;
    [SerializeField] private Button? _later;
    [SerializeField] private Transform? _card;
    /// <summary>
    /// 0 until a star is tapped, then the rating counted from 1.
    /// </summary>
    private int _chosen;
    /// <summary>
    /// Set when closing begins and not cleared again, so taps during the closing tween can't change
    /// the rating, send it twice or raise Closed twice.
    /// </summary>
    private bool _closing;

    public event Action<int>? Closed;

    public int Chosen => _chosen;

    /// <summary>The five stars' buttons, one star first.</summary>
    public IReadOnlyList<Button> StarButtons => _starButtons;
    public Button? SubmitButton => _submit;
    public Button? LaterButton => _later;

    internal void Setup(List<Image> stars, List<Button> starButtons, Button submit, Button later, Transform card)
    {
        _stars = stars;
        _starButtons = starButtons;
        _submit = submit;
        _later = later;
        _card = card;
    }

    protected override void Start() => Paint();

    public void Choose(int star)
    {
        if (_closing) return;
        // With five stars, 0 becomes 1 and 7 becomes 5. Clamp throws if the list is empty, so
        // Setup must have supplied stars.
        _chosen = Math.Clamp(star, 1, _stars.Count);
        Paint();
        if (_chosen - 1 < _stars.Count)
        {
            var t = _stars[_chosen - 1].Transform;
            // Jumps to the larger size first, so the tween back to normal reads as a pop.
            t.LocalScale = new System.Numerics.Vector3(1.25f, 1.25f, 1);
            t.TweenScale(System.Numerics.Vector3.One, 0.25f).SetEase(Ease.OutBack);
        }
    }

    public void Submit()
    {
        if (_chosen < 1 || _closing) return;
        EventLogSender.Instance?.PostEventOnRating(_chosen);
        ProgressionEventSender.Instance?.PostEventOnRating(_chosen, ClearedStageLevel.Value);
        Close(_chosen);
    }

    public void Later()
    {
        if (!_closing) Close(0);
    }

    private void Paint()
    {
        // A rating of 3 lights indexes 0, 1 and 2; a rating of 0 lights none and keeps submit
        // disabled.
        for (int i = 0; i < _stars.Count; i++)
            _stars[i].Color = i < _chosen ? StarOn : StarOff;
        if (_submit is not null) _submit.Interactable = _chosen > 0;
    }

    private static readonly Color StarOn = Palette.Sun;
    private static readonly Color StarOff = Palette.StarOff;

    private void Close(int stars)
    {
        _closing = true;
        // Without a card there is nothing to animate, so the dialog finishes at once.
        if (_card is null) { Finish(stars); return; }
        _card.TweenScale(new System.Numerics.Vector3(0.85f, 0.85f, 1), 0.16f).SetEase(Ease.InBack).OnComplete(() => Finish(stars));
    }

    private void Finish(int stars)
    {
        // Hidden before the event, so subscribers to Closed find the dialog already inactive.
        GameObject.SetActive(false);
        Closed?.Invoke(stars);
    }
}
