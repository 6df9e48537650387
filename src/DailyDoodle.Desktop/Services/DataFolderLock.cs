namespace DailyDoodle.Desktop.Services;

/// <summary>
/// One running game per data folder: an OS lock on a file in the folder, held until disposed
/// (or until the process ends, however it ends). Two copies would each hold the coin total live
/// and the last one to write would undo the other's coins.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock; null, and why, when another copy holds it or the folder cannot be written.</summary>
    public static DataFolderLock? TryAcquire(string dataFolder, out string? problem, out bool heldByOther)
    {
        problem = null;
        heldByOther = false;
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(file);
        }
        catch (UnauthorizedAccessException)
        {
            problem = $"the data folder {dataFolder} cannot be written";
        }
        catch (IOException) when (File.Exists(path))
        {
            heldByOther = true;
            problem = $"another copy of the game is using the data folder {dataFolder}; close it first (or give this one its own --data-dir)";
        }
        catch (IOException e)
        {
            problem = $"the data folder {dataFolder} cannot be used: {e.Message}";
        }
        return null;
    }

    public void Dispose() => _file.Dispose();
}
