using System.Text;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// The network links as Linux itself lists them (/sys/class/net/NAME/operstate and type): the same answer as the
/// runtime's interface list, which reads these files too, but without loading the network assemblies (and their
/// parse of /proc/net on every poll) into a game that may never go online.
/// </summary>
public static class SysfsNetworkLinks
{
    public const string DefaultRoot = "/sys/class/net";

    private const string LoopbackType = "772"; // ARPHRD_LOOPBACK
    // a host with thousands of container links still answers after the first few hundred
    private const int MaxLinks = 512;

    /// <summary>Whether a link other than loopback is up; null when there is no such folder (not Linux, or no sysfs).</summary>
    public static bool? AnyUp(string root = DefaultRoot)
    {
        if (!Directory.Exists(root)) return null;
        int seen = 0;
        // the entries are links to the devices' folders
        foreach (var link in Directory.EnumerateFileSystemEntries(root))
        {
            if (++seen > MaxLinks) break;
            if (Field(link, "operstate") == "up" && Field(link, "type") != LoopbackType) return true;
        }
        return false;
    }

    // a one-word file; anything longer than a word is not one of the kernel's
    private static string? Field(string link, string name)
    {
        try
        {
            using var file = new FileStream(Path.Combine(link, name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            Span<byte> word = stackalloc byte[32];
            int n = file.ReadAtLeast(word, word.Length, throwOnEndOfStream: false);
            return n == word.Length ? null : Encoding.ASCII.GetString(word[..n]).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
