using System.Collections;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;

namespace DailyDoodle.Shell;

/// <summary>
/// Loads the game scene behind a bar that fills in three speed stages; switches only when the bar
/// is full and the scene is ready, so the loading screen shows for about three seconds.
/// </summary>
public sealed class LoadSceneScript : Behaviour
{
    [SerializeField] private AnimatedProgressbar? _progressBar;
    [SerializeField] private string _firstGameSceneName = "GameScene";
    private const float _period1 = 0.1f;
    private const float _period2 = 0.3f;
    private const float speed1 = 0.1f;
    private const float speed2 = 0.3f;
    private const float speed3 = 0.5f;
    private const float READY_PROGRESS = 0.9f;
    // the loader's progress is float arithmetic and can land a hair under 0.9 when ready
    private const float PROGRESS_TOLERANCE = 1e-4f;
    private SceneLoadOperation? async;
    private bool gameSceneLoaded;
    private float _amount;

    internal float Amount => _amount;

    internal void Setup(AnimatedProgressbar? progressBar, string firstGameSceneName = "GameScene")
    {
        _progressBar = progressBar;
        _firstGameSceneName = firstGameSceneName;
    }

    protected override void Start() => StartCoroutine(LoadScene(_firstGameSceneName));

    private IEnumerator LoadScene(string sceneName)
    {
        yield return new WaitForSeconds(0.1f);
        async = Engine.Current.Scenes.LoadSceneAsync(sceneName);
        async.AllowSceneActivation = false;
        yield return null;
        while (async.Progress < READY_PROGRESS - PROGRESS_TOLERANCE) yield return null;
        yield return new WaitForSeconds(0.1f);
        gameSceneLoaded = true;
    }

    protected override void Update()
    {
        PerfPhase.Report(FramePhase.Loading);
        if (_progressBar is not null) _progressBar.FillAmount = Math.Min(_amount, 1f);
        if (_amount >= 1f && gameSceneLoaded && async is not null) async.AllowSceneActivation = true;
        if (_amount < _period1) _amount += Clock.DeltaTime * speed1;
        else if (_amount < _period2) _amount += Clock.DeltaTime * speed2;
        else if (_amount < 1f) _amount += Clock.DeltaTime * speed3;
    }
}
