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
using LT = DailyDoodle.Shell.LocalizationText;

namespace DailyDoodle.Stage;

/// <summary>
/// Runs the puzzle loop: maps the level to a stage, sets the stage view up, judges every stroke,
/// shakes the hint after repeated misses and, on success, stores the level and shows the next button.
/// Around it: the coins a day pays, the gift bar and its pen skins, the ads between days and for the
/// hint, the level-end reports, the rating prompt, replays from the stage list and the room button.
/// </summary>
public sealed class StageManager : Behaviour
{
    private const int HINT_ANIM_WC = 2;
    private const int stageAddCoin = 10;
    private const int FREE_HINT_LEVEL = 4;
    private const int HINT_HEAD_LEVEL = 4;
    private const float NEXT_BTN_DELAY = 1f;
    private const float AFTER_COINS_DELAY = 0.2f;
    private const float SKIN_PANEL_DELAY = 0.9f;
    // the built-in tuning value, used only when no store exists
    private const int DEFAULT_INTERSTITIAL_FIRST_SHOW = 4;

    [SerializeField] private ImageSet? _targetImageSet;
    [SerializeField] private List<ImageSetModel> _imageSetModels = new();
    [SerializeField] private Text? _dayText;
    public static StageManager? Singleton;
    [SerializeField] private List<ParticleSystem> _crackers = new();
    [SerializeField] private float correctRateBorder = 0.8f;
    [SerializeField] private Button? _btnNext;
    [SerializeField] private HintBtn? _btnHint;
    [SerializeField] private int stageId;
    public bool stageDebug;
    private readonly int rateLevel = 4;
    [SerializeField] private RatingPanel? _ratingPanel;
    [SerializeField] private PresentProgress? _progress;
    [SerializeField] private SkinGetPanel? _skinGetPanel;
    [SerializeField] private SkinImageSetter? _penSkinImageSetter;
    [SerializeField] private StageListManager? _stageList;
    [SerializeField] private GameObject? _hintBtnHead;
    [SerializeField] private DiamondAnimator? _dAnim;
    [SerializeField] private Text? _totalCoinText;
    [SerializeField] private Text? _addCoinText;
    [SerializeField] private RoomManager? _roomManager;
    /// <summary>The page curl that carries a solved day away; without it the next day simply appears.</summary>
    [SerializeField] private StageFlip? _pageFlip;
    /// <summary>The ghost, dust, wobble and kind words after a stroke; without it a stroke leaves nothing behind.</summary>
    [SerializeField] private StrokeFeedback? _feedback;
    [SerializeField] private GameObject? _hintAdMarker;
    private Dictionary<int, ImageSetModel> _imageSetModelDic = new();
    private int _wrongCount;
    private bool isSucceeded;
    private int _currentLevel;
    private FrameTask? _hintAnimDelayTask;
    private FrameTask? _setUpTask;
    // counts the days set up; a callback of the next-button sequence that finds another day set up meanwhile does nothing
    private int _setUps;
    private readonly CompositeDisposable _subscriptions = new();
    private IDisposable? _nextFlow;
    private IDisposable? _payment;
    // coins of next presses whose diamonds have not all landed: still owed whatever day is set up meanwhile
    private int _flying;
    private int _landedThisPlay;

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
    internal int RateLevel => rateLevel;
    internal static int StageAddCoin => stageAddCoin;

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
        public StageFlip? PageFlip { get; init; }
        public StrokeFeedback? Feedback { get; init; }
        public GameObject? HintAdMarker { get; init; }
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
        _totalCoinText = refs.TotalCoinText;
        _addCoinText = refs.AddCoinText;
        correctRateBorder = refs.CorrectRateBorder;
        _ratingPanel = refs.RatingPanel;
        _progress = refs.Progress;
        _skinGetPanel = refs.SkinGetPanel;
        _penSkinImageSetter = refs.PenSkinImageSetter;
        _stageList = refs.StageList;
        _dAnim = refs.CoinFly;
        _roomManager = refs.RoomManager;
        _pageFlip = refs.PageFlip;
        _feedback = refs.Feedback;
        _hintAdMarker = refs.HintAdMarker;
    }

    protected override void Awake()
    {
        // a controller left over from a scene that is gone does not count
        if (Singleton is { IsDestroyed: false } && Singleton != this)
        {
            Destroy(GameObject);
            return;
        }
        Singleton = this;
    }

    protected override void Start()
    {
        stageDebug = false;
        ShowCoinTotalAndFollowStageList();

        _imageSetModelDic = new Dictionary<int, ImageSetModel>();
        foreach (var model in _imageSetModels) _imageSetModelDic.Add(model.Id, model);

        _btnHint?.GameObject.SetActive(false);
        ShowBannerAndStartInterstitialTimer();

        if (_btnNext is not null) _subscriptions.Add(_btnNext.OnClick.Subscribe(_ => RunNextSequence()));
        if (_btnHint is not null) _subscriptions.Add(_btnHint.OnClickAsObservable().Subscribe(_ => OnHintPressed()));

        PayPendingStageCoin();
        if (_dAnim is not null) FollowPaymentOf(_dAnim);
        _currentLevel = ClearedStageLevel.Value + 1;
        Init(_currentLevel);
        LetRoomDecideOpenButton();

        if (LineDrawer.Singleton is { IsDestroyed: false } drawer)
            _subscriptions.Add(drawer.OnDrawEnd.Subscribe(OnDrawEnd));
    }

    /// <summary>Sets a level up fresh, whatever state the current one is in.</summary>
    internal void Init(int currentLevel)
    {
        CancelWhatTheLastDayLeftPending();
        ClearNotificationAdFlag();
        // a solved day left for another without the next press was never paid, in this run or a later one;
        // coins already flying are still owed until they land
        if (PendingStageCoin.Value != _flying) PendingStageCoin.Value = _flying;
        _currentLevel = currentLevel;
        ShowStageReward();
        isSucceeded = false;
        _hintBtnHead?.SetActive(_currentLevel == HINT_HEAD_LEVEL);
        // the paid hint says what it costs
        _hintAdMarker?.SetActive(_currentLevel > FREE_HINT_LEVEL);
        _wrongCount = 0;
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

        float delay = RemoteConfigDataStore.Instance?.HintAnimationDelay.Value ?? RemoteConfigDataStore.DEFAULT_HINT_ANIMATION_DELAY;
        if (delay > 0) _hintAnimDelayTask = StartCoroutine(_HintAnimDelay(delay));
        SetUpGiftProgress();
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
        Resources.PrefetchMasks([StageArtPaths.Area(nextStage)]);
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
        if (_setUpTask is not null) StopCoroutine(_setUpTask);
        _setUpTask = null;
        _nextFlow?.Dispose();
        _nextFlow = null;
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
        IReadOnlyList<int> ids = RemoteConfigDataStore.Instance?.StageIdList.Value ?? (IReadOnlyList<int>)RemoteConfigDataStore.DefaultStageIds;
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
        if (IsSuccess(_targetImageSet, result))
        {
            GameServices.Sound.Play(SoundCue.Success);
            _feedback?.FadeSolvedStroke(LineDrawer.Singleton);
            Succeed(_targetImageSet);
            isSucceeded = true;
            _currentLevel++;
            return;
        }
        GameServices.Sound.Play(SoundCue.Miss);
        _feedback?.ShowMiss(StrokeVerdict.ReasonOf(result, _targetImageSet, correctRateBorder), LineDrawer.Singleton);
        _wrongCount++;
        if (_wrongCount >= HINT_ANIM_WC) _btnHint?.Shake();
        AskInterstitialOnMiss();
    }

    public bool IsSuccess(ImageSet imageSet, DrawResult result)
    {
        // NaN (a stroke without points) fails the comparison
        if (!(result.CorrectRate >= correctRateBorder)) return false;
        if (!imageSet.DistanceRange.IsInner(result.Distance)) return false;
        if (!imageSet.WidthRange.IsInner(result.RectWidth)) return false;
        return imageSet.HeightRange.IsInner(result.RectHeight);
    }

    public void Succeed(ImageSet imageSet)
    {
        _btnHint?.GameObject.SetActive(false);
        imageSet.SetImageAfter();
        CompleteGiftPhase();
        foreach (var cracker in _crackers) cracker.Play();
        ReportLevelEnd();
        // the day's coins are owed from now on, beside any still flying; a game ended before they land pays them at its next start
        PendingStageCoin.Value = _flying + stageAddCoin;
        if (_currentLevel > ClearedStageLevel.Value)
        {
            ClearedStageLevel.Value = _currentLevel;
            ShowSkinGetPanelForNewLevel();
        }
        HapticOnSuccess();
        Invoke(nameof(ShowNextBtn), NEXT_BTN_DELAY);
    }

    public void ShowNextBtn()
    {
        AskRatingIfDue();
        _btnNext?.GameObject.SetActive(true);
    }

    private void OnHintPressed()
    {
        if (_currentLevel > FREE_HINT_LEVEL) ShowRewardThen(ForThisDay(RevealAnswer), ForThisDay(SayAdClosedEarly));
        else RevealAnswer();
    }

    private void RevealAnswer()
    {
        _targetImageSet?.ShowAnswerLine();
        _btnHint?.GameObject.SetActive(false);
    }

    // ---- the rest of the game around the puzzle ----

    private static int InterstitialFirstShow =>
        RemoteConfigDataStore.Instance?.InterstitialFirstShow.Value ?? DEFAULT_INTERSTITIAL_FIRST_SHOW;

    private void ShowCoinTotalAndFollowStageList()
    {
        if (TotalCoinObserver.Singleton is { IsDestroyed: false } coins)
        {
            _subscriptions.Add(coins.Coin.Subscribe(ShowCoinTotal));
            ShowCoinTotal(coins.Coin.Value);
        }
        if (_stageList is not null) _subscriptions.Add(_stageList.OnClickOne.Subscribe(index => Init(index + 1)));
    }

    private void ShowCoinTotal(int coins)
    {
        if (_totalCoinText is not null) _totalCoinText.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    private static void ShowBannerAndStartInterstitialTimer()
    {
        MediationAdManager.Instance?.ShowBanner();
        InterstitialTimer.Instance?.StartTimer();
    }

    private void LetRoomDecideOpenButton() => _roomManager?.ShowOpenBtnIfneed();

    private static void ClearNotificationAdFlag()
    {
        if (NotificationManager.Instance is { } notifications) notifications._IsAd = false;
    }

    private void ShowStageReward()
    {
        if (_addCoinText is not null) _addCoinText.Value = "+ " + stageAddCoin.ToString(CultureInfo.InvariantCulture);
    }

    private void SetUpGiftProgress()
    {
        if (_progress is null || _penSkinImageSetter is null) return;
        if (_penSkinImageSetter.IsUnlockCompleted())
        {
            _progress.GameObject.SetActive(false);
            return;
        }
        _progress.SetCurrentPhaseFromLevelBefore(_currentLevel);
        _progress.SetGoalImage(_penSkinImageSetter.NextSkin?.GiftPageSprite);
    }

    private static void AskInterstitialOnMiss()
    {
        // every miss asks; the interval timer decides whether one really shows
        if (ClearedStageLevel.Value >= InterstitialFirstShow) RewardIntegrator.Instance?.ShowInterstitial(static () => { });
    }

    private void CompleteGiftPhase() => _progress?.SetCurrentPhaseComplete();

    private void ReportLevelEnd()
    {
        string stageName = _targetImageSet?.GameObject.Name ?? "";
        EventLogSender.Instance?.PostLevelEnd(_currentLevel, stageName, stageId);
        ProgressionEventSender.Instance?.PostLevelEnd(_currentLevel, stageName, stageId);
    }

    private void ShowSkinGetPanelForNewLevel() => ShowSkinGetPanelIfNeed(ClearedStageLevel.Value);

    /// <summary>A level that closes a gift phase unlocks and selects the next pen skin, announced a moment later.</summary>
    private void ShowSkinGetPanelIfNeed(int level)
    {
        if (_progress is null || _penSkinImageSetter is null) return;
        if (!_progress.IsPresentPhase(level) || _penSkinImageSetter.IsUnlockCompleted()) return;
        if (_penSkinImageSetter.NextSkin is not { } next) return;
        _skinGetPanel?.SetSkinImage(next.GiftPageSprite);
        _skinGetPanel?.SetInk(next.Ink);
        int id = next.Id;
        _penSkinImageSetter.Unlock(id);
        _penSkinImageSetter.Select(id);
        StartCoroutine(ShowSkinGetPanelIfNeedTask(level, SKIN_PANEL_DELAY));
    }

    private IEnumerator ShowSkinGetPanelIfNeedTask(int level, float delay)
    {
        yield return new WaitForSeconds(delay);
        _skinGetPanel?.GameObject.SetActive(true);
    }

    private static void HapticOnSuccess() => HapticFeedbackManager.Instance?.Impact();

    private void AskRatingIfDue()
    {
        if (ClearedStageLevel.Value == rateLevel) _ratingPanel?.Show();
    }

    /// <summary>Above the free levels the reveal waits for a rewarded ad.</summary>
    private static void ShowRewardThen(Action reveal, Action closedEarly)
    {
        if (RewardIntegrator.Instance is { } ads) ads.ShowReward(reveal, closedEarly);
        else reveal();
    }

    private void SayAdClosedEarly() =>
        _feedback?.Say(GlobalConfig.Text(LT.AD_CLOSED_EARLY.EN(), LT.AD_CLOSED_EARLY.CN(),
            LT.AD_CLOSED_EARLY.JP()));

    /// <summary>The next press: the coins fly in, and 0.2 s after they have landed the following day comes.</summary>
    private void RunNextSequence()
    {
        if (_btnNext is not null) _btnNext.Interactable = false;
        var afterCoins = ForThisDay(AfterCoinsLanded);
        if (_dAnim is null)
        {
            // no coin animation in this scene: pay the day at once
            TotalCoinObserver.Singleton?.Add(stageAddCoin);
            PendingStageCoin.Value = _flying;
            afterCoins();
            return;
        }
        _flying += stageAddCoin;
        int now = TotalCoinObserver.Singleton?.Coin.Value ?? 0;
        // started first: a fly of another day still in the air lands now, and its end must not count as this one's
        _dAnim.PlayAnimation(now, now + stageAddCoin);
        _nextFlow?.Dispose();
        _nextFlow = _dAnim.OnAnimEnd.Take(1).Delay(TimeSpan.FromSeconds(AFTER_COINS_DELAY)).Subscribe(_ => afterCoins());
    }

    /// <summary>While the coins land, what is still owed goes down with each one, so a sudden end neither loses nor doubles them.
    /// It follows the landings, not the total: coins spent or won meanwhile are no part of the day's pay. Every play is
    /// followed, a day set up meanwhile or not, and only by what it lands: another day's owed coins stay owed.</summary>
    private void FollowPaymentOf(DiamondAnimator fly)
    {
        _payment?.Dispose();
        var landings = fly.OnLanded.Subscribe(landed =>
        {
            int step = Math.Max(0, landed - _landedThisPlay);
            _landedThisPlay = landed;
            _flying = Math.Max(0, _flying - step);
            int owed = Math.Max(0, PendingStageCoin.Value - step);
            if (owed != PendingStageCoin.Value) PendingStageCoin.Value = owed;
        });
        var ends = fly.OnAnimEnd.Subscribe(_ => _landedThisPlay = 0);
        _payment = Disposable.Combine(landings, ends);
    }

    /// <summary>Pays the coins of a day solved in an earlier run whose next press never came.</summary>
    private static void PayPendingStageCoin()
    {
        int owed = PendingStageCoin.Value;
        if (owed <= 0 || TotalCoinObserver.Singleton is not { IsDestroyed: false } coins) return;
        coins.Add(owed);
        PendingStageCoin.Value = 0;
        Log.Info($"Paid {owed} coins of a day solved before the game last ended.");
    }

    private void AfterCoinsLanded()
    {
        if (_btnNext is not null) _btnNext.Interactable = true;
        ShowInterstitialIfNeed();
    }

    private void ShowInterstitialIfNeed()
    {
        if (ClearedStageLevel.Value < InterstitialFirstShow || RewardIntegrator.Instance is not { } ads)
        {
            SetUpFollowingLevel();
            return;
        }
        ads.ShowInterstitial(ForThisDay(SetUpFollowingLevel));
    }

    private void SetUpFollowingLevel()
    {
        if (_pageFlip is null)
        {
            Init(_currentLevel);
            _roomManager?.ShowOpenBtnIfneed();
            return;
        }
        _setUpTask = StartCoroutine(SetUpUnderThePage(_pageFlip));
    }

    private IEnumerator SetUpUnderThePage(StageFlip pageFlip)
    {
        // the solved day stays on screen a few more frames; its next button must not pay twice meanwhile
        if (_btnNext is not null) _btnNext.Interactable = false;
        // an interstitial closed this frame is still drawn in it: the page must not carry the ad away
        yield return null;
        // the page captures the screen at the end of this frame, the solved day still on it
        pageFlip.FlipRightPage();
        yield return null;
        yield return null;
        Init(_currentLevel);
        _roomManager?.ShowOpenBtnIfneed();
        if (_btnNext is not null) _btnNext.Interactable = true;
    }

    /// <summary>Frees the big pictures of a stage left behind; the one shown and the one coming next stay.</summary>
    private void ReleasePicturesOf(int previousStage)
    {
        if (previousStage == stageId || !_imageSetModelDic.TryGetValue(previousStage, out var model)) return;
        if (previousStage == GetStageIdFromLevel(_currentLevel + 1)) return;
        Resources.Unload(PathGenerator.GetPathOfMainSpritesBefore(previousStage));
        Resources.Unload(PathGenerator.GetPathOfMainSpritesAfter(previousStage));
        if (model.AnswerArea.Sprite is { } area)
        {
            model.AnswerArea.Sprite = null;
            Resources.Unload(area.Name);
        }
        // the captions are loaded once, when first shown, and keep their pictures: let go, not unloaded, they are
        // read again should the day come round
        foreach (var telop in StageArtPaths.Telops(previousStage)) Resources.LetGo(telop);
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        _nextFlow?.Dispose();
        _payment?.Dispose();
    }
}
