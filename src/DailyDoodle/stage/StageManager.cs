using System.Collections;
using System.Globalization;
using DailyDoodle.Ads;
using DailyDoodle.Look;
using DailyDoodle.Navigation;
using DailyDoodle.Platform;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Shell;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Stage;

/// <summary>
/// Runs the puzzle loop: maps the level to a stage, sets the stage view up, judges every stroke,
/// shakes the hint after repeated misses and, on success, stores the level and shows the next button.
/// The rest of the game around the puzzle has its own parts, called at their moments: the pay of a day
/// (<see cref="StagePay"/>), the gift bar and its pen skins (<see cref="StageGift"/>), the ads
/// (<see cref="StageAds"/>), the rating prompt, the room button and the page turn to the next day; when the hint
/// shakes and what it costs is the <see cref="HintPolicy"/>'s.
/// </summary>
public sealed class StageManager : Behaviour
{
    private const float NEXT_BTN_DELAY = 1f;

    [SerializeField] private ImageSet? _targetImageSet;
    [SerializeField] private List<ImageSetModel> _imageSetModels = new();
    [SerializeField] private Text? _dayText;
    public static StageManager? Singleton => Singletons.Of<StageManager>();
    [SerializeField] private List<ParticleSystem> _crackers = new();
    [SerializeField] private float correctRateBorder = 0.8f;
    [SerializeField] private Button? _btnNext;
    [SerializeField] private HintBtn? _btnHint;
    [SerializeField] private int stageId;
    public bool stageDebug;
    [SerializeField] private StageListManager? _stageList;
    private EndingScreenView? _ending;
    [SerializeField] private GameObject? _hintBtnHead;
    /// <summary>The ghost, dust, wobble and kind words after a stroke; without it a stroke leaves nothing behind.</summary>
    [SerializeField] private StrokeFeedback? _feedback;
    [SerializeField] private GameObject? _hintAdMarker;
    private Dictionary<int, ImageSetModel> _imageSetModelDic = new();
    private int _wrongCount;
    private bool isSucceeded;
    private int _currentLevel;
    private FrameTask? _hintAnimDelayTask;
    private FrameTask? _missAdTask;
    /// <summary>Seconds a miss line stays on screen, the player not drawing, before an interstitial may cover it.</summary>
    public const float MISS_READ_SECONDS = 2f;
    // counts the days set up; a callback of the next-button sequence that finds another day set up meanwhile does nothing
    private int _setUps;
    private readonly CompositeDisposable _subscriptions = new();
    private readonly HintPolicy _hint = new();
    private StagePay _pay = new(null, null, null);
    private StageGift? _gift;
    private StageRating _rating = new(null);
    private StageRoom _room = new(null);
    private StagePageTurn? _pageTurn;
    private StageRecord _record = new(null, null);
    private SuccessExtrasView? _success;
    private StreakBadge? _streak;
    private StagePostcard _postcard = new(null, null);

    public ImageSetModel CurrentImageSetModel => _imageSetModelDic[stageId];
    public ImageSet? CurrentImageSet => _targetImageSet;

    public List<ImageSetModel> ImageSetModelList
    {
        get => _imageSetModels;
        set => _imageSetModels = value;
    }

    internal int CurrentLevel => _currentLevel;
    internal int StageId => stageId;
    internal int WrongCount => _wrongCount;
    internal HintBtn? CurrentHintButton => _btnHint;
    internal bool IsSucceeded => isSucceeded;

    /// <summary>The scene references, as the scene builder wires them.</summary>
    internal sealed record Refs(
        ImageSet ImageSet, List<ImageSetModel> Models, Text? DayText, List<ParticleSystem> Crackers,
        Button NextButton, HintBtn HintButton, GameObject? HintBtnHead = null,
        Text? TotalCoinText = null, Text? AddCoinText = null, float CorrectRateBorder = 0.8f)
    {
        public RatingPanel? RatingPanel { get; init; }
        public PresentProgress? Progress { get; init; }
        public SkinGetPanel? SkinGetPanel { get; init; }
        public SkinImageSetter? PenSkinImageSetter { get; init; }
        public StageListManager? StageList { get; init; }
        public DiamondAnimator? CoinFly { get; init; }
        public RoomManager? RoomManager { get; init; }
        /// <summary>The page curl that carries a solved day away; without it the next day simply appears.</summary>
        public StageFlip? PageFlip { get; init; }
        public StrokeFeedback? Feedback { get; init; }
        public GameObject? HintAdMarker { get; init; }
        public EndingScreenView? Ending { get; init; }
        /// <summary>The stars, camera and note of the success screen; without them a solve shows none of them.</summary>
        public SuccessExtrasView? Success { get; init; }
        public StreakBadge? Streak { get; init; }
    }

    internal void Setup(Refs refs)
    {
        _targetImageSet = refs.ImageSet;
        _imageSetModels = refs.Models;
        _dayText = refs.DayText;
        _crackers = refs.Crackers;
        _btnNext = refs.NextButton;
        _btnHint = refs.HintButton;
        _hintBtnHead = refs.HintBtnHead;
        correctRateBorder = refs.CorrectRateBorder;
        _stageList = refs.StageList;
        _ending = refs.Ending;
        _feedback = refs.Feedback;
        _hintAdMarker = refs.HintAdMarker;
        _pay.Dispose();
        _pay = new StagePay(refs.TotalCoinText, refs.AddCoinText, refs.CoinFly);
        _gift = new StageGift(this, refs.Progress, refs.PenSkinImageSetter, refs.SkinGetPanel);
        _rating = new StageRating(refs.RatingPanel);
        _room = new StageRoom(refs.RoomManager);
        _pageTurn = new StagePageTurn(this, refs.PageFlip, refs.NextButton);
        _success = refs.Success;
        _streak = refs.Streak;
        _record = new StageRecord(refs.Success?.Stars, refs.Streak);
        _postcard.Dispose();
        _postcard = new StagePostcard(refs.Success?.PostcardButton, refs.Success?.Note);
    }

    protected override void Awake()
    {
        // a controller left over from a scene that is gone does not count
        Singletons.Claim(this);
    }

    protected override void Start()
    {
        stageDebug = false;
        _pay.ShowTotalAndFollowIt();
        if (_stageList is not null) _subscriptions.Add(_stageList.OnClickOne.Subscribe(index => Init(index + 1)));

        _imageSetModelDic = new Dictionary<int, ImageSetModel>();
        foreach (var model in _imageSetModels) _imageSetModelDic.Add(model.Id, model);

        _btnHint?.GameObject.SetActive(false);
        StageAds.ShowBannerAndStartInterstitialTimer();

        if (_btnNext is not null) _subscriptions.Add(_btnNext.OnClick.Subscribe(_ => RunNextSequence()));
        if (_btnHint is not null) _subscriptions.Add(_btnHint.OnClickAsObservable().Subscribe(_ => OnHintPressed()));

        // the game starts only once the player has agreed: nothing is recorded before
        _record.Refresh();
        StagePay.PayWhatAnEarlierRunOwes();
        _pay.FollowLandings();
        _currentLevel = ClearedStageLevel.Value + 1;
        Init(_currentLevel);
        _room.DecideOpenButton();

        if (LineDrawer.Singleton is { IsDestroyed: false } drawer)
            _subscriptions.Add(drawer.OnDrawEnd.Subscribe(OnDrawEnd));
    }

    /// <summary>Sets a level up fresh, whatever state the current one is in.</summary>
    internal void Init(int currentLevel)
    {
        CancelWhatTheLastDayLeftPending();
        StageAds.ClearNotificationAdFlag();
        _pay.ForgetUnpaidDay();
        _currentLevel = currentLevel;
        _pay.ShowStageReward();
        isSucceeded = false;
        _hintBtnHead?.SetActive(_hint.ShowsHead(_currentLevel));
        // the paid hint says what it costs
        _hint.Reset();
        _hintAdMarker?.SetActive(_hint.NextIsPaid(_currentLevel));
        _wrongCount = 0;
        _record.SetUp();
        _postcard.Forget();
        _btnNext?.GameObject.SetActive(false);
        if (_btnNext is not null) _btnNext.Interactable = true;
        if (_btnHint is not null)
        {
            _btnHint.GameObject.SetActive(true);
            _btnHint.ResetAnimation();
        }
        int previousStage = stageId;
        if (!stageDebug) stageId = GetStageIdFromLevel(_currentLevel);
        SetDayText(_currentLevel);
        if (_targetImageSet is not null)
        {
            _targetImageSet.Init(CurrentImageSetModel);
            _targetImageSet.SetNavigationActiveIfNeed(_currentLevel <= _imageSetModels.Count);
        }
        foreach (var cracker in _crackers)
        {
            cracker.Stop();
            cracker.Clear();
        }
        _targetImageSet?.GameObject.SetActive(true);
        _feedback?.Clear();

        if (_hint.ShakeDelay() is { } delay) _hintAnimDelayTask = StartCoroutine(_HintAnimDelay(delay));
        _gift?.SetUp(_currentLevel);
        ReleasePicturesOf(previousStage);
        PrefetchPicturesOf(GetStageIdFromLevel(_currentLevel + 1));
    }

    /// <summary>Decodes the next day's pictures off the frame loop now, so turning to it only uploads them.</summary>
    private void PrefetchPicturesOf(int nextStage)
    {
        if (nextStage == stageId || !_imageSetModelDic.ContainsKey(nextStage)) return;
        Resources.Prefetch([
            PathGenerator.GetPathOfMainSpritesBefore(nextStage), PathGenerator.GetPathOfMainSpritesAfter(nextStage),
            .. StageArtPaths.Telops(nextStage),
        ]);
        // the answer area is clear, only hit-tested: its mask is all it needs, and nothing of it goes to the GPU
        Resources.PrefetchMasks([StageArtPaths.Area(nextStage),
            .. _imageSetModelDic[nextStage].Alternatives.Select(a => StageArtPaths.Area(nextStage, a.Number))]);
    }

    /// <summary>The day before may still have its next button, its hint shake or its next-button sequence coming;
    /// none of them belongs to the day being set up. The coins already flying still land, and the pen panel
    /// of a gift already given still comes.</summary>
    private void CancelWhatTheLastDayLeftPending()
    {
        _setUps++;
        CancelInvoke(nameof(ShowNextBtn));
        if (_hintAnimDelayTask is not null) StopCoroutine(_hintAnimDelayTask);
        _hintAnimDelayTask = null;
        if (_missAdTask is not null) StopCoroutine(_missAdTask);
        _missAdTask = null;
        _pageTurn?.Cancel();
        _pay.CancelWhatFollows();
    }

    /// <summary>Wraps a continuation so it runs only while the day it was made for is still the one set up.</summary>
    private Action ForThisDay(Action action)
    {
        int day = _setUps;
        return () =>
        {
            if (day == _setUps) action();
        };
    }

    public void SetDayText(int level)
    {
        if (_dayText is not null) _dayText.Value = GlobalConfig.DAY(level);
    }

    /// <summary>The stage id of a level: the remote order (the store's default without one), repeating, with the authored order behind it.</summary>
    public int GetStageIdFromLevel(int level)
    {
        // without a store the store's own default order stands, not the authored one
        IReadOnlyList<int> ids = Tuning.StageIds;
        // an empty remote list has no entry to take; the authored order stands in for it
        if (ids is { Count: > 0 })
        {
            int i = (level - 1) % ids.Count;
            if (_imageSetModelDic.ContainsKey(ids[i])) return ids[i];
        }
        return _imageSetModels[(level - 1) % _imageSetModels.Count].Id;
    }

    private IEnumerator _HintAnimDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        _btnHint?.Shake();
    }

    private void OnDrawEnd(DrawResult result)
    {
        if (isSucceeded || _targetImageSet is null) return;
        // a tap or a slip of the finger is not an attempt: nothing is judged, counted or shown for it
        if (!StrokeVerdict.IsStroke(result)) return;
        var view = _targetImageSet;
        var leeway = JudgeLeeway.Current;
        var judgement = StageJudge.Of(view, result, LineDrawer.Singleton, correctRateBorder, r => IsSuccess(view, r, leeway), leeway);
        if (judgement.Solved)
        {
            view.SolvedWith = judgement.Answer;
            GameServices.Sound.Play(SoundCue.Success);
            _feedback?.FadeSolvedStroke(LineDrawer.Singleton);
            Succeed(_targetImageSet);
            isSucceeded = true;
            _currentLevel++;
            return;
        }
        GameServices.Sound.Play(SoundCue.Miss);
        _feedback?.ShowMiss(judgement.Reason, LineDrawer.Singleton);
        _wrongCount++;
        if (_hint.ShakesAfterMisses(_wrongCount)) _btnHint?.Shake();
        // the miss line says what to change: an interstitial waits until it has been read, a new miss starts the wait again
        if (_missAdTask is not null) StopCoroutine(_missAdTask);
        _missAdTask = StartCoroutine(AskInterstitialOnceTheMissIsRead());
    }

    private IEnumerator AskInterstitialOnceTheMissIsRead()
    {
        float read = 0;
        while (read < MISS_READ_SECONDS || LineDrawer.Singleton is { IsStroking: true })
        {
            if (isSucceeded) yield break;
            // only time the player could see the line counts: not while drawing over it
            if (LineDrawer.Singleton is not { IsStroking: true }) read += Clock.DeltaTime;
            yield return null;
        }
        _missAdTask = null;
        if (!isSucceeded) StageAds.AskInterstitialOnMiss();
    }

    public bool IsSuccess(ImageSet imageSet, DrawResult result) => IsSuccess(imageSet, result, JudgeLeeway.None);

    public bool IsSuccess(ImageSet imageSet, DrawResult result, JudgeLeeway leeway) =>
        StageJudge.PassesRules(result, imageSet.DistanceRange, imageSet.WidthRange, imageSet.HeightRange, correctRateBorder, leeway);

    public void Succeed(ImageSet imageSet)
    {
        _btnHint?.GameObject.SetActive(false);
        imageSet.SetImageAfter();
        _gift?.CompletePhase();
        foreach (var cracker in _crackers) cracker.Play();
        ReportLevelEnd();
        _record.Solved(_currentLevel, stageId, _wrongCount, _hint.Shown);
        KeepPostcard();
        _pay.OweTheDay();
        if (_currentLevel > ClearedStageLevel.Value)
        {
            ClearedStageLevel.Value = _currentLevel;
            _gift?.GiveIfDue(ClearedStageLevel.Value);
        }
        HapticFeedbackManager.Instance?.Impact();
        Invoke(nameof(ShowNextBtn), NEXT_BTN_DELAY);
    }

    // the solving stroke is copied now: the next stroke clears the drawer's points
    private void KeepPostcard()
    {
        if (LineDrawer.Singleton is not { IsDestroyed: false } drawer) return;
        _postcard.Keep(_currentLevel, new PostcardContent(stageId, GlobalConfig.DAY(_currentLevel), StageRecord.Today,
            drawer.Points, drawer.Ink, StageArtPaths.TelopLanguage()));
    }

    internal StagePostcard Postcard => _postcard;
    internal StarRow? SuccessStars => _success?.Stars;
    internal Button? PostcardButton => _success?.PostcardButton;
    internal NoteLine? PostcardNote => _success?.Note;
    internal StreakBadge? Streak => _streak;

    public void ShowNextBtn()
    {
        _rating.AskIfDue();
        _btnNext?.GameObject.SetActive(true);
    }

    /// <summary>The hint's steps in the order it teaches them: where, how to start, the whole line (behind a
    /// rewarded ad above the free levels).</summary>
    private void OnHintPressed()
    {
        var next = _hint.Next;
        if (next == HintStep.None || isSucceeded) return;
        if (_hint.NextIsPaid(_currentLevel)) StageAds.RewardThen(ForThisDay(RevealAnswer), ForThisDay(SayAdClosedEarly));
        else if (next == HintStep.Line) RevealAnswer();
        else ShowHintStep(next);
    }

    private void ShowHintStep(HintStep step)
    {
        if (!_hint.Take(step)) return;
        _targetImageSet?.ShowHint(step);
        EventLogSender.Instance?.PostEventOnHintStep(_currentLevel, stageId, (int)step);
        // the marker tells what the next press costs
        _hintAdMarker?.SetActive(_hint.NextIsPaid(_currentLevel));
    }

    /// <summary>The hint's last step: the whole answer line; the button has nothing more to show.</summary>
    private void RevealAnswer()
    {
        ShowHintStep(HintStep.Line);
        _btnHint?.GameObject.SetActive(false);
    }

    private void ReportLevelEnd()
    {
        string stageName = _targetImageSet?.GameObject.Name ?? "";
        EventLogSender.Instance?.PostLevelEnd(_currentLevel, stageName, stageId);
        ProgressionEventSender.Instance?.PostLevelEnd(_currentLevel, stageName, stageId);
    }

    private void SayAdClosedEarly() =>
        _feedback?.Say(GameText.Get("ad_closed_early"));

    /// <summary>The next press: the coins fly in, and 0.2 s after they have landed (and an interstitial, when due)
    /// the following day comes.</summary>
    private void RunNextSequence()
    {
        if (_btnNext is not null) _btnNext.Interactable = false;
        _pay.Pay(ForThisDay(AfterCoinsLanded));
    }

    private void AfterCoinsLanded()
    {
        if (_btnNext is not null) _btnNext.Interactable = true;
        StageAds.InterstitialThen(ForThisDay(SetUpFollowingLevel));
    }

    private void SetUpFollowingLevel()
    {
        // past the last authored day the days start over: say so, warmly, before they do
        if (_ending is not null && _currentLevel - 1 == LastAuthoredDay())
        {
            ShowEnding(_ending);
            return;
        }
        TurnToTheFollowingLevel();
    }

    private void TurnToTheFollowingLevel() => (_pageTurn ??= new StagePageTurn(this, null, _btnNext)).TurnTo(SetUpAfterTheTurn);

    /// <summary>The last day of the stage order up to which every day has its own authored stage.</summary>
    internal int LastAuthoredDay()
    {
        var ids = Tuning.StageIds;
        int day = 0;
        while (day < ids.Count && _imageSetModelDic.ContainsKey(ids[day])) day++;
        return day;
    }

    private void ShowEnding(EndingScreenView ending)
    {
        ending.Root.SetActive(true);
        var once = new CompositeDisposable();
        void Leave(bool toList)
        {
            once.Dispose();
            ending.Root.SetActive(false);
            TurnToTheFollowingLevel();
            if (toList) _stageList?.SetActive(true);
        }
        once.Add(ending.PlayOnButton.OnClick.Subscribe(_ => Leave(toList: false)));
        once.Add(ending.DayListButton.OnClick.Subscribe(_ => Leave(toList: true)));
        _subscriptions.Add(once);
    }

    private void SetUpAfterTheTurn()
    {
        Init(_currentLevel);
        _room.DecideOpenButton();
    }

    /// <summary>Frees the big pictures of a stage left behind; the one shown and the one coming next stay.</summary>
    private void ReleasePicturesOf(int previousStage)
    {
        if (previousStage == stageId || !_imageSetModelDic.TryGetValue(previousStage, out var model)) return;
        if (previousStage == GetStageIdFromLevel(_currentLevel + 1)) return;
        Resources.Unload(PathGenerator.GetPathOfMainSpritesBefore(previousStage));
        Resources.Unload(PathGenerator.GetPathOfMainSpritesAfter(previousStage));
        foreach (var answer in model.Alternatives.Select(a => a.Area).Prepend(model.AnswerArea))
            if (answer.Sprite is { } area)
            {
                answer.Sprite = null;
                Resources.Unload(area.Name);
            }
        foreach (var alt in model.Alternatives) Resources.Unload(StageArtPaths.After(previousStage, alt.Number));
        // the captions are loaded once, when first shown, and keep their pictures: let go, not unloaded, they are
        // read again should the day come round
        foreach (var telop in StageArtPaths.Telops(previousStage)) Resources.LetGo(telop);
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        _pay.Dispose();
        _postcard.Dispose();
    }
}
