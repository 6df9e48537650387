using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// The runtime's start-up profile, kept in the data folder: each run records which methods it compiled, and the next
/// compiles them on a background thread before the frame loop asks for them. The first run has no profile and
/// starts as before.
/// </summary>
public static class CompileAhead
{
    public const string FileName = "code.jitprofile";
    // a profile of this game is about 80 KB; a file far past that is not one the runtime wrote
    internal const long MaxBytes = 4 << 20;

    /// <summary>Starts recording (and, if a profile is there, compiling ahead); a profile too large to be one is
    /// deleted with one log line, and the runtime skips one it cannot read.</summary>
    public static void Start(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes)
            {
                Log.Warning($"{FileName} is {info.Length / 1024} KB, too large for a start-up profile; starting without it.");
                info.Delete();
            }
            System.Runtime.ProfileOptimization.SetProfileRoot(dataFolder);
            System.Runtime.ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} cannot be used: {e.Message}; starting without it.");
        }
    }
}
