using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Stage;

/// <summary>The game's own layers. The answer areas lie on <see cref="CorrectArea"/>, the only layer a stroke is judged against.</summary>
public static class GameLayers
{
    public const string CorrectAreaName = "CorrectArea";

    /// <summary>The answer areas' layer; defined with the runtime on first use.</summary>
    public static int CorrectArea { get; } = Define(CorrectAreaName, 8);

    private static int Define(string name, int layer)
    {
        Layers.Define(name, layer);
        return layer;
    }
}
