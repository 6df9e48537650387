using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Look;

/// <summary>The fonts the scenes hand to their localisers.</summary>
public static class GameFonts
{
    /// <summary>Chinese first; the CJK face has no Latin letters or digits, so the game's font stands behind it.</summary>
    public static FontAsset? Chinese()
    {
        var cjk = Resources.LoadFont("fonts/DroidSansFallbackFull");
        return cjk?.WithFallback(Resources.LoadFont("fonts/Comfortaa-Bold")) ?? FontAsset.Default;
    }
}
