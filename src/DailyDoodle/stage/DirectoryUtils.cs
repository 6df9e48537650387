namespace DailyDoodle.Stage;

/// <summary>Small file-system helper kept for tools; the game itself does not call it.</summary>
public static class DirectoryUtils
{
    /// <summary>Creates the directory (and missing parents) unless it exists; returns it when it was created.</summary>
    public static DirectoryInfo? SafeCreateDirectory(string path)
    {
        if (Directory.Exists(path)) return null;
        return Directory.CreateDirectory(path);
    }
}
