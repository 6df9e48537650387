using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// Moves a save from the place earlier versions used to today's, once. The progress store is what makes a
/// folder a save: it is the last thing to arrive, so until it has, the old folder is whole and the next start
/// begins the move again; after it has, the save is in its new place and the old one is not read again.
/// </summary>
public static class SaveMigration
{
    // what a start rebuilds on its own is left behind
    private static readonly HashSet<string> LeftBehind = [DataFolderLock.FileName, CompileAhead.FileName];

    public enum Outcome { Nothing, Moved, OldInUse }

    /// <param name="step">Called before each file operation of a copying move, with the file's name (tests end the move there).</param>
    /// <param name="rename">Whether a whole-folder rename may be tried first (tests force the copying move).</param>
    public static Outcome MoveOnce(string oldDir, string newDir, Action<string>? step = null, bool rename = true)
    {
        var store = SqlitePreferenceStore.FileName;
        if (!File.Exists(Path.Combine(oldDir, store)) || File.Exists(Path.Combine(newDir, store))) return Outcome.Nothing;
        // an older copy still playing on the old folder keeps it: this start uses it too, and meets that copy's lock
        using (var held = DataFolderLock.TryAcquire(oldDir, out _, out bool heldByOther))
            if (held is null && heldByOther) return Outcome.OldInUse;

        Directory.CreateDirectory(Path.GetDirectoryName(newDir)!);
        if (rename && TryRename(oldDir, newDir))
        {
            Log.Info($"Moved the save from {oldDir} to {newDir}");
            return Outcome.Moved;
        }

        // across disks, or into a folder that already holds something: copy beside the target, then move in
        var staging = newDir + ".incoming";
        if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
        CopyTree(oldDir, staging, step);
        Directory.CreateDirectory(newDir);
        var entries = Directory.GetFileSystemEntries(staging)
            .OrderBy(e => Path.GetFileName(e) == store) // the store last: its arrival completes the move
            .ToList();
        foreach (var entry in entries)
        {
            var name = Path.GetFileName(entry);
            step?.Invoke(name);
            var target = Path.Combine(newDir, name);
            if (Directory.Exists(entry))
            {
                if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
                Directory.Move(entry, target);
            }
            else File.Move(entry, target, overwrite: true);
        }
        Log.Info($"Moved the save from {oldDir} to {newDir}");
        TryDelete(staging);
        TryDelete(oldDir);
        return Outcome.Moved;
    }

    private static bool TryRename(string oldDir, string newDir)
    {
        try
        {
            // an empty folder in the way (made by something else) is no save: the rename may replace it
            if (Directory.Exists(newDir) && !Directory.EnumerateFileSystemEntries(newDir).Any()) Directory.Delete(newDir);
            if (Directory.Exists(newDir)) return false;
            Directory.Move(oldDir, newDir);
            return true;
        }
        catch (IOException) { return false; }
    }

    private static void CopyTree(string from, string to, Action<string>? step)
    {
        Directory.CreateDirectory(to);
        foreach (var info in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            // links and special files are not the game's: only its own files and folders go along
            if (info.LinkTarget is not null || LeftBehind.Contains(info.Name)) continue;
            if (info is DirectoryInfo dir) CopyTree(dir.FullName, Path.Combine(to, dir.Name), step);
            else if (info is FileInfo file && IsRegular(file))
            {
                step?.Invoke(file.Name);
                var target = Path.Combine(to, file.Name);
                file.CopyTo(target, overwrite: true);
                using var written = new FileStream(target, FileMode.Open, FileAccess.ReadWrite);
                written.Flush(flushToDisk: true);
            }
        }
    }

    // FIFOs and sockets list as files, and opening a FIFO waits for a writer: only regular files are copied
    private static bool IsRegular(FileInfo file) => RegularFile.OddKind(file.FullName) is null;

    private static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"The old save folder {dir} was left in place: {e.Message}");
        }
    }
}
