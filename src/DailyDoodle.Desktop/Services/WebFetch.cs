using DailyDoodle.Platform;

namespace DailyDoodle.Desktop.Services;

/// <summary>Fetches http(s) addresses with HttpClient and "file:///" addresses from disk, off the frame loop.
/// File addresses are served only from inside <see cref="FileRoot"/>, the game's read-only data folder.</summary>
public sealed class WebFetch : IWebFetch, IDisposable
{
    private readonly HttpClient _http;
    private readonly bool _ownsClient;

    public WebFetch(string? fileRoot, HttpClient? http = null)
    {
        FileRoot = fileRoot is null ? null : Path.GetFullPath(fileRoot);
        _ownsClient = http is null;
        _http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>The only folder file addresses may read from; none when null.</summary>
    public string? FileRoot { get; }

    public IWebRequest Get(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return CompletedWebRequest.Failed($"Not an address: '{url}'.");
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return new TaskRequest(_http.GetByteArrayAsync(uri));
        if (uri.Scheme != Uri.UriSchemeFile)
            return CompletedWebRequest.Failed($"Unsupported address scheme '{uri.Scheme}'.");
        if (!uri.IsLoopback || !string.IsNullOrEmpty(uri.Host))
            return CompletedWebRequest.Failed("File addresses on other machines are not fetched.");
        var path = Path.GetFullPath(uri.LocalPath);
        if (!IsInsideRoot(path))
            return CompletedWebRequest.Failed("The file is outside the game's data folder.");
        return new TaskRequest(File.ReadAllBytesAsync(path));
    }

    private bool IsInsideRoot(string path)
    {
        if (FileRoot is null) return false;
        var root = FileRoot.EndsWith(Path.DirectorySeparatorChar) ? FileRoot : FileRoot + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        if (_ownsClient) _http.Dispose();
    }

    /// <summary>A fetch running on the thread pool; polled from the frame loop.</summary>
    private sealed class TaskRequest(Task<byte[]> task) : IWebRequest
    {
        public bool IsDone => task.IsCompleted;

        public string? Error => !task.IsCompleted || task.IsCompletedSuccessfully ? null
            : task.IsCanceled ? "The fetch timed out."
            : task.Exception?.GetBaseException().Message ?? "The fetch failed.";

        public byte[]? Bytes => task.IsCompletedSuccessfully ? task.Result : null;

        public void Dispose()
        {
            // the body is dropped with the request; a fetch still running finishes on its own
            _ = task.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        }
    }
}
