namespace DailyDoodle.Navigation;

/// <summary>What the list's tiles ask of the stages, handed in by the wiring so that the list knows nothing of play:
/// which stage a day plays, and where a stage's picture is before and after it is solved.</summary>
public sealed class StageTileResolver(Func<int, int> stageIdAt, Func<int, bool, string> picturePath)
{
    /// <summary>The stage the day at 0-based <paramref name="index"/> plays.</summary>
    public int StageIdAt(int index) => stageIdAt(index);

    /// <summary>The resource path of <paramref name="stage"/>'s picture, solved or not.</summary>
    public string PicturePath(int stage, bool solved) => picturePath(stage, solved);
}
