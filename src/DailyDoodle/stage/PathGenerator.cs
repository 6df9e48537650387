/*
 * Builds each path from a folder, the stage id padded with zeros and a suffix that tells the
 * unsolved from the solved version. ImageSet hands the short forms to Resources; the FromAssets
 * forms put the project folder in front of them.
 */
using System.Globalization;

namespace DailyDoodle.Stage;

/// <summary>Where a stage's pictures and animated objects live, by stage id.</summary>
public static class PathGenerator
{
    private const string MAIN_SPRITES_DIR = "stages/";
    private const string GIF_DIR = "gifanimation/";
    private const string ASSETS_RESOURCES = "Assets/Resources/";
    private const string BEFORE_FOOT = "";
    private const string AFTER_FOOT = "_ok";
    private const string GIF_BEFORE_FOOT = "_Before";
    private const string GIF_AFTER_FOOT = "_After";

    public static string GetPathOfMainSpritesBefore(int id) => MAIN_SPRITES_DIR + IdText(id) + BEFORE_FOOT;
    /// <summary>
    /// Id 7 gives stages/007_ok, without a file extension.
    /// </summary>
    public static string GetPathOfMainSpritesAfter(int id) => MAIN_SPRITES_DIR + IdText(id) + AFTER_FOOT;
    public static string GetPathOfGifBefore(int id) => GIF_DIR + IdText(id) + GIF_BEFORE_FOOT;
    /// <summary>
    /// Id 12 gives gifanimation/012_After; the animations use other suffixes than the pictures.
    /// </summary>
    public static string GetPathOfGifAfter(int id) => GIF_DIR + IdText(id) + GIF_AFTER_FOOT;

    /// <summary>
    /// Wraps the short form, so a changed folder or suffix reaches both.
    /// </summary>
    public static string GetPathOfMainSpritesBeforeFromAssets(int id) => ASSETS_RESOURCES + GetPathOfMainSpritesBefore(id);
    public static string GetPathOfMainSpritesAfterFromAssets(int id) => ASSETS_RESOURCES + GetPathOfMainSpritesAfter(id);
    public static string GetPathOfGifBeforeFromAssets(int id) => ASSETS_RESOURCES + GetPathOfGifBefore(id);
    public static string GetPathOfGifAfterFromAssets(int id) => ASSETS_RESOURCES + GetPathOfGifAfter(id);

    // at least three digits: 7 → 007, 1234 → 1234
    private static string IdText(int id) => id.ToString("D3", CultureInfo.InvariantCulture);
}
