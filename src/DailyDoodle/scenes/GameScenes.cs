using DailyDoodle.Runtime;
using DailyDoodle.Services;
using DailyDoodle.Stage;
using DailyDoodle.State;

namespace DailyDoodle.Scenes;

/// <summary>The game's scenes by name.</summary>
public static class GameScenes
{
    public const string Loading = LoadingSceneBuilder.SceneName;
    public const string Game = GameSceneBuilder.SceneName;

    /// <param name="autoplay">Has "GameScene" play itself.</param>
    public static void RegisterAll(SceneManager scenes, AutoPlayRequest? autoplay = null)
    {
        scenes.Register(Loading, LoadingSceneBuilder.Build);
        scenes.Register(Game, _ => GameSceneBuilder.Build(StageContent.Load(), autoplay));
    }

    /// <summary>
    /// The run-long services the stage play reads (tuning values, the haptic gate). Whichever scene
    /// opens first creates them; they keep themselves across scene changes.
    /// </summary>
    public static void EnsureServices()
    {
        if (RemoteConfigDataStore.Instance is null) new GameObject(nameof(RemoteConfigDataStore)).AddComponent<RemoteConfigDataStore>();
        if (HapticFeedbackManager.Instance is null) new GameObject(nameof(HapticFeedbackManager)).AddComponent<HapticFeedbackManager>();
    }
}
