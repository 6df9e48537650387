using System.Collections;
using System.Numerics;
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
    private GameObject? _hintWhere;
    private GameObject? _hintStart;
    private GameObject? _navigation;
    [SerializeField] private Transform? _gifParent;
    public RangeFloat DistanceRange = new();
    public RangeFloat WidthRange = new();
    public RangeFloat HeightRange = new();
    /// <summary>The current answer's samples and tolerance, for the coverage measure.</summary>
    public Vector2[] AnswerSamples = [];
    public float CoverTolerance = StrokeCoverage.MaxTolerance;
    private Image? _successArea;
    private List<AnswerChoice> _alternatives = [];
    private AnswerChoice? _first;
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
    private static bool GifBeforeOn => Tuning.GifAniBeforeActive;
    private static bool GifAfterOn => Tuning.GifAniAfterActive;
    // the controller owns the debug switch; until it exists the switch reads as off
    private static bool StageDebug => StageManager.Singleton is { IsDestroyed: false } m && m.stageDebug;

    protected override void Awake()
    {
        // Subscribes only if the store already exists when this view awakes; there is no later
        // attempt.
        if (Config is { } config) config.OnFetched += () => StartCoroutine(SetGifAnim());
    }

    /// <summary>Sets the view up for a stage, unsolved.</summary>
    public void Init(ImageSetModel model)
    {
        ClearCurrent();
        // every answer's area only catches the stroke: none may show the player where to draw
        model.AnswerArea.Color = Color.Clear;
        foreach (var alt in model.Alternatives) alt.Area.Color = Color.Clear;

        Id = model.Id;
        if (imgBefore is not null) imgBefore.Sprite = Resources.LoadSprite(PathGenerator.GetPathOfMainSpritesBefore(Id));
        if (imgAfter is not null) imgAfter.Sprite = Resources.LoadSprite(PathGenerator.GetPathOfMainSpritesAfter(Id));

        telopBefore = model.TelopBefore;
        telopAfter = model.TelopAfter;
        _answerLine = model.AnswerLine;
        _hintWhere = model.HintWhere;
        _hintStart = model.HintStart;
        _successArea = model.AnswerArea;
        _navigation = model.Nav;
        DistanceRange = model.DistanceRange;
        WidthRange = model.WidthRange;
        HeightRange = model.HeightRange;
        AnswerSamples = model.AnswerSamples;
        CoverTolerance = model.CoverTolerance;
        _alternatives = model.Alternatives;
        _first = null;
        SolvedWith = 1;

        _gifAniBefore = GifBeforeOn ? CreateGif(PathGenerator.GetPathOfGifBefore(Id)) : null;
        _gifAniAfter = GifAfterOn ? CreateGif(PathGenerator.GetPathOfGifAfter(Id)) : null;

        _successArea.GameObject.SetActive(true);
        foreach (var alt in _alternatives) alt.Area.GameObject.SetActive(true);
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
        HideHints();
        _successArea?.GameObject.SetActive(false);
        foreach (var alt in _alternatives) alt.Area.GameObject.SetActive(false);
        if (_gifAniBefore is not null) Destroy(_gifAniBefore);
        if (_gifAniAfter is not null) Destroy(_gifAniAfter);
        _gifAniBefore = null;
        _gifAniAfter = null;
    }

    private GameObject? CreateGif(string path)
    {
        var template = Resources.LoadTemplate(path);
        // A stage without a template at this path gets null, which the callers skip with their
        // null-conditional calls.
        return template is null ? null : Instantiate(template, _gifParent);
    }

    /// <summary>Every fair answer of the current stage, the first one first; the first that passes wins.</summary>
    public IEnumerable<AnswerChoice> Answers
    {
        get
        {
            if (_successArea is null) yield break;
            // the first answer's ranges are the view's own fields, shared with the model by reference
            _first ??= new AnswerChoice();
            _first.Area = _successArea;
            _first.DistanceRange = DistanceRange;
            _first.WidthRange = WidthRange;
            _first.HeightRange = HeightRange;
            _first.Samples = AnswerSamples;
            _first.CoverTolerance = CoverTolerance;
            yield return _first;
            foreach (var alt in _alternatives) yield return alt;
        }
    }

    /// <summary>Whether the current stage has more than one fair answer.</summary>
    public bool HasAlternatives => _alternatives.Count > 0;

    /// <summary>The answer the stage was (or will be shown) solved with; its solved picture is the one shown.</summary>
    public int SolvedWith { get; set; } = 1;

    /// <summary>Switches to the solved state; the answer area stays active.</summary>
    public void SetImageAfter()
    {
        _isCleared = true;
        // another answer has its own solved picture; the first's is already in place
        if (SolvedWith > 1 && imgAfter is not null && Resources.LoadSprite(StageArtPaths.After(Id, SolvedWith)) is { } own)
            imgAfter.Sprite = own;
        imgBefore?.GameObject.SetActive(false);
        imgAfter?.GameObject.SetActive(true);
        telopBefore?.SetActive(false);
        telopAfter?.SetActive(true);
        HideHints();
        _navigation?.SetActive(false);
        _gifAniBefore?.SetActive(false);
        _gifAniAfter?.SetActive(GifAfterOn || StageDebug);
    }

    /// <summary>The hint: shows the answer line if the stage has one.</summary>
    public void ShowAnswerLine() => _answerLine?.GameObject.SetActive(true);

    /// <summary>Shows one step of the hint; each step stays shown with the ones before it until the day is left or solved.</summary>
    public void ShowHint(HintStep step)
    {
        switch (step)
        {
            case HintStep.Where: _hintWhere?.SetActive(true); break;
            case HintStep.Start: _hintStart?.SetActive(true); break;
            case HintStep.Line: ShowAnswerLine(); break;
        }
    }

    /// <summary>Whether a step of the hint is on screen (the line's step is the answer line).</summary>
    public bool IsHintShown(HintStep step) => step switch
    {
        HintStep.Where => _hintWhere is { ActiveSelf: true },
        HintStep.Start => _hintStart is { ActiveSelf: true },
        HintStep.Line => _answerLine is { GameObject.ActiveSelf: true },
        _ => false,
    };

    private void HideHints()
    {
        _answerLine?.GameObject.SetActive(false);
        _hintWhere?.SetActive(false);
        _hintStart?.SetActive(false);
    }

    public void SetNavigationActiveIfNeed(bool isActive) => _navigation?.SetActive(isActive);

    private IEnumerator SetGifAnim()
    {
        // Waits a frame, then reads switches and state as they are by then. With both switches on
        // and the stage solved, before gets true && false = false and after gets true.
        yield return null;
        _gifAniBefore?.SetActive(GifBeforeOn && !_isCleared);
        _gifAniAfter?.SetActive(GifAfterOn && _isCleared);
    }
}
