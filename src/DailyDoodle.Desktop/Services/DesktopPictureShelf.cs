using System.Runtime.InteropServices;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// The player's pictures folder: on Linux the XDG pictures directory (from the environment, else the user's
/// user-dirs.dirs, else ~/Pictures), on Windows and macOS the system's Pictures folder. A picture is written beside
/// the others under a fresh name, through a temporary file, never over one already there nor through a link.
/// </summary>
public sealed class DesktopPictureShelf(string? folder) : IPictureShelf
{
    private const int MaxNameTries = 50;

    public static DesktopPictureShelf ForThisMachine() => new(PicturesFolder.Resolve(
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.MyPictures),
        ReadUserDirs));

    public ShelfResult Save(string fileName, byte[] png)
    {
        if (folder is null) return new(false, "no pictures folder is known on this machine");
        if (fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || fileName != Path.GetFileName(fileName))
            return new(false, $"'{fileName}' is not a plain file name");
        string temp = Path.Combine(folder, $".{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(png);
                f.Flush(flushToDisk: true);
            }
            string stem = Path.GetFileNameWithoutExtension(fileName), ext = Path.GetExtension(fileName);
            for (int i = 1; i <= MaxNameTries; i++)
            {
                string target = Path.Combine(folder, i == 1 ? fileName : $"{stem} ({i}){ext}");
                // a name already taken, even by a dangling link, is never written through
                if (File.Exists(target) || new FileInfo(target).LinkTarget is not null) continue;
                try
                {
                    File.Move(temp, target, overwrite: false);
                    return new(true, target);
                }
                catch (IOException) when (File.Exists(target)) { }
            }
            return new(false, $"{folder} already holds {MaxNameTries} pictures of that name");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(false, $"{folder} cannot be written: {e.Message}");
        }
        finally
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // the user's own list of folders, small by nature; anything large is not one
    private static string? ReadUserDirs(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length < 64 * 1024 ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"{path} cannot be read: {e.Message}");
            return null;
        }
    }
}

/// <summary>Where each desktop keeps the user's pictures.</summary>
public static class PicturesFolder
{
    public static string? Resolve(OSPlatform os, Func<string, string?> env, string home, string systemPictures, Func<string, string?> readFile)
    {
        if (os == OSPlatform.Windows) return NonEmpty(systemPictures) ?? (NonEmpty(home) is { } h ? Path.Combine(h, "Pictures") : null);
        if (string.IsNullOrEmpty(home)) return NonEmpty(systemPictures);
        if (os == OSPlatform.OSX) return Path.Combine(home, "Pictures");
        if (Absolute(Expand(env("XDG_PICTURES_DIR"), home)) is { } fromEnv) return fromEnv;
        string config = Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        if (readFile(Path.Combine(config, "user-dirs.dirs")) is { } dirs)
            foreach (var raw in dirs.Split('\n'))
            {
                var line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                if (Absolute(Expand(value, home)) is { } fromFile) return fromFile;
            }
        return Path.Combine(home, "Pictures");
    }

    private static string? Expand(string? value, string home) =>
        value is null ? null : value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..] : value;

    // only a full path names a folder; a relative one would land wherever the game was started
    private static string? Absolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) ? path : null;

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
