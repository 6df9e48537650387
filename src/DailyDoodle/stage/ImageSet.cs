using System.Collections;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;

namespace DailyDoodle.Stage;

/// <summary>
/// The one reused stage view: shows a stage's before picture and caption, keeps its answer area
/// hit-testable but invisible, and switches to the after state when the stage is solved.
/// </summary>
public sealed class ImageSet : Behaviour
{
    public int Id;
    [SerializeField] private Image? imgBefore;
    [SerializeField] private Image? imgAfter;
    private GameObject? telopBefore;
    private GameObject? telopAfter;
    private LineRenderer? _answerLine;
    private GameObject? _navigation;
    [SerializeField] private Transform? _gifParent;
    public RangeFloat DistanceRange = new();
    public RangeFloat WidthRange = new();
    public RangeFloat HeightRange = new();
    private Image? _successArea;
    private GameObject? _gifAniBefore;
    private GameObject? _gifAniAfter;
    private bool _isCleared;

    public bool IsCleared => _isCleared;
    public Image? ImageBefore => imgBefore;
    public Image? ImageAfter => imgAfter;
    internal GameObject? GifAniBefore => _gifAniBefore;
    internal GameObject? GifAniAfter => _gifAniAfter;

    internal void Setup(Image before, Image after, Transform gifParent)
    {
        imgBefore = before;
        imgAfter = after;
        _gifParent = gifParent;
    }

    private static RemoteConfigDataStore? Config => RemoteConfigDataStore.Instance;
    private static bool GifBeforeOn => Config?.IsGifAniBeforeActive.Value ?? false;
    private static bool GifAfterOn => Config?.IsGifAniAfterActive.Value ?? false;
    // the controller owns the debug switch; until it exists the switch reads as off
    private static bool StageDebug => StageManager.Singleton is { IsDestroyed: false } m && m.stageDebug;

    protected override void Awake()
    {
        if (Config is { } config) config.OnFetched += () => StartCoroutine(SetGifAnim());
    }

    /// <summary>Sets the view up for a stage, unsolved.</summary>
    public void Init(ImageSetModel model)
    {
        ClearCurrent();
        model.AnswerArea.Color = Color.Clear;

        Id = model.Id;
        if (imgBefore is not null) imgBefore.Sprite = Resources.LoadSprite(PathGenerator.GetPathOfMainSpritesBefore(Id));
        if (imgAfter is not null) imgAfter.Sprite = Resources.LoadSprite(PathGenerator.GetPathOfMainSpritesAfter(Id));

        telopBefore = model.TelopBefore;
        telopAfter = model.TelopAfter;
        _answerLine = model.AnswerLine;
        _successArea = model.AnswerArea;
        _navigation = model.Nav;
        DistanceRange = model.DistanceRange;
        WidthRange = model.WidthRange;
        HeightRange = model.HeightRange;

        _gifAniBefore = GifBeforeOn ? CreateGif(PathGenerator.GetPathOfGifBefore(Id)) : null;
        _gifAniAfter = GifAfterOn ? CreateGif(PathGenerator.GetPathOfGifAfter(Id)) : null;

        _successArea.GameObject.SetActive(true);
        imgBefore?.GameObject.SetActive(true);
        imgAfter?.GameObject.SetActive(false);
        telopBefore.SetActive(true);
        telopAfter.SetActive(false);
        _gifAniBefore?.SetActive(GifBeforeOn || StageDebug);
    }

    private void ClearCurrent()
    {
        _isCleared = false;
        _navigation?.SetActive(false);
        telopBefore?.SetActive(false);
        telopAfter?.SetActive(false);
        _answerLine?.GameObject.SetActive(false);
        _successArea?.GameObject.SetActive(false);
        if (_gifAniBefore is not null) Destroy(_gifAniBefore);
        if (_gifAniAfter is not null) Destroy(_gifAniAfter);
        _gifAniBefore = null;
        _gifAniAfter = null;
    }

    private GameObject? CreateGif(string path)
    {
        var template = Resources.LoadTemplate(path);
        return template is null ? null : Instantiate(template, _gifParent);
    }

    /// <summary>Switches to the solved state; the answer area stays active.</summary>
    public void SetImageAfter()
    {
        _isCleared = true;
        imgBefore?.GameObject.SetActive(false);
        imgAfter?.GameObject.SetActive(true);
        telopBefore?.SetActive(false);
        telopAfter?.SetActive(true);
        _answerLine?.GameObject.SetActive(false);
        _navigation?.SetActive(false);
        _gifAniBefore?.SetActive(false);
        _gifAniAfter?.SetActive(GifAfterOn || StageDebug);
    }

    /// <summary>The hint: shows the answer line if the stage has one.</summary>
    public void ShowAnswerLine() => _answerLine?.GameObject.SetActive(true);

    public void SetNavigationActiveIfNeed(bool isActive) => _navigation?.SetActive(isActive);

    private IEnumerator SetGifAnim()
    {
        yield return null;
        _gifAniBefore?.SetActive(GifBeforeOn && !_isCleared);
        _gifAniAfter?.SetActive(GifAfterOn && _isCleared);
    }
}
