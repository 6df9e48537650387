using System.Collections;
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
/// </summary>
public sealed class StageManager : Behaviour
{
    private const int HINT_ANIM_WC = 2;
    private const int stageAddCoin = 10;
    private const int FREE_HINT_LEVEL = 4;
    private const int HINT_HEAD_LEVEL = 4;
    private const float NEXT_BTN_DELAY = 1f;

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
    [SerializeField] private GameObject? _hintBtnHead;
    [SerializeField] private Text? _totalCoinText;
    [SerializeField] private Text? _addCoinText;
    private Dictionary<int, ImageSetModel> _imageSetModelDic = new();
    private int _wrongCount;
    private bool isSucceeded;
    private int _currentLevel;
    private FrameTask? _hintAnimDelayTask;
    private readonly CompositeDisposable _subscriptions = new();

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
        Text? TotalCoinText = null, Text? AddCoinText = null, float CorrectRateBorder = 0.8f);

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

        _currentLevel = ClearedStageLevel.Value + 1;
        Init(_currentLevel);
        LetRoomDecideOpenButton();

        if (LineDrawer.Singleton is { IsDestroyed: false } drawer)
            _subscriptions.Add(drawer.OnDrawEnd.Subscribe(OnDrawEnd));
    }

    /// <summary>Sets a level up fresh, whatever state the current one is in.</summary>
    internal void Init(int currentLevel)
    {
        ClearNotificationAdFlag();
        _currentLevel = currentLevel;
        ShowStageReward();
        isSucceeded = false;
        _hintBtnHead?.SetActive(_currentLevel == HINT_HEAD_LEVEL);
        _wrongCount = 0;
        _btnNext?.GameObject.SetActive(false);
        if (_btnHint is not null)
        {
            _btnHint.GameObject.SetActive(true);
            _btnHint.ResetAnimation();
        }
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

        if (_hintAnimDelayTask is not null) StopCoroutine(_hintAnimDelayTask);
        _hintAnimDelayTask = null;
        float delay = RemoteConfigDataStore.Instance?.HintAnimationDelay.Value ?? 0f;
        if (delay > 0) _hintAnimDelayTask = StartCoroutine(_HintAnimDelay(delay));
        SetUpGiftProgress();
    }

    public void SetDayText(int level)
    {
        if (_dayText is not null) _dayText.Value = GlobalConfig.DAY(level);
    }

    /// <summary>The stage id of a level: the remote order, repeating, with the authored order behind it.</summary>
    public int GetStageIdFromLevel(int level)
    {
        var ids = RemoteConfigDataStore.Instance?.StageIdList.Value;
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
        if (IsSuccess(_targetImageSet, result))
        {
            Succeed(_targetImageSet);
            isSucceeded = true;
            _currentLevel++;
            return;
        }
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
        if (_currentLevel > FREE_HINT_LEVEL) ShowRewardThen(RevealAnswer);
        else RevealAnswer();
    }

    private void RevealAnswer()
    {
        _targetImageSet?.ShowAnswerLine();
        _btnHint?.GameObject.SetActive(false);
    }

    private void RunNextSequence() => Init(_currentLevel);

    // ---- places where the rewards, ads, analytics and room plug in; nothing yet ----

    private void ShowCoinTotalAndFollowStageList() { }
    private void ShowBannerAndStartInterstitialTimer() { }
    private void LetRoomDecideOpenButton() { }
    private void ClearNotificationAdFlag() { }
    private void ShowStageReward() { }
    private void SetUpGiftProgress() { }
    private void AskInterstitialOnMiss() { }
    private void CompleteGiftPhase() { }
    private void ReportLevelEnd() { }
    private void ShowSkinGetPanelForNewLevel() { }
    private void HapticOnSuccess() { }
    private void AskRatingIfDue() { }
    /// <summary>Above the free levels the reveal waits for a rewarded ad; until ads exist it runs at once.</summary>
    private static void ShowRewardThen(Action reveal) => reveal();

    protected override void OnDestroy() => _subscriptions.Dispose();
}
