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
    /// deleted with one log line, and the runtime skips one it cannot read. Anything at the name but a regular file
    /// (a link the runtime would write through, a FIFO its read would wait on forever) means a start without it.</summary>
    /// <returns>Whether the profile is in use.</returns>
    public static bool Start(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (RegularFile.OddKind(path) is { } kind)
        {
            Log.Warning($"{FileName} in the data folder is {kind}, not a file; starting without it.");
            return false;
        }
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
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} cannot be used: {e.Message}; starting without it.");
            return false;
        }
    }
}
