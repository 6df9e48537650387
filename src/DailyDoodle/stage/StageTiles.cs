using DailyDoodle.Navigation;
using DailyDoodle.Services;

namespace DailyDoodle.Stage;

/// <summary>The stage list's view of the stages.</summary>
public static class StageTiles
{
    public static StageTileResolver Resolver { get; } = new(StageIdAt, PicturePath);

    private static string PicturePath(int stage, bool solved) =>
        solved ? PathGenerator.GetPathOfMainSpritesAfter(stage) : PathGenerator.GetPathOfMainSpritesBefore(stage);

    private static int StageIdAt(int index)
    {
        // the stage the day really plays: an id the game has no picture for falls back as the controller does
        if (StageManager.Singleton is { IsDestroyed: false } manager && manager.ImageSetModelList.Count > 0)
            return manager.GetStageIdFromLevel(index + 1);
        var ids = Tuning.StageIds;
        return index >= 0 && index < ids.Count ? ids[index] : index + 1;
    }
}
