using DailyDoodle.Platform;

namespace DailyDoodle.Desktop.Services;

/// <summary>Fetches http(s) addresses with HttpClient and "file:///" addresses from disk, off the frame loop.
/// File addresses are served only from inside <see cref="FileRoot"/>, the game's read-only data folder.
/// Every fetch ends: bodies are capped at <see cref="MaxBytes"/> and each fetch has <see cref="Deadline"/>.
/// The HTTP client is made at the first web fetch, so file fetches never load the network stack.</summary>
public sealed class WebFetch : IWebFetch, IDisposable
{
    /// <summary>The largest body fetched; an animated GIF for a small panel fits many times over.</summary>
    public const int DefaultMaxBytes = 16 * 1024 * 1024;

    private readonly OnDemandHttp _http;

    public WebFetch(string? fileRoot, int maxBytes = DefaultMaxBytes, TimeSpan? deadline = null)
        : this(fileRoot, new OnDemandHttp(), maxBytes, deadline) { }

    private WebFetch(string? fileRoot, OnDemandHttp http, int maxBytes, TimeSpan? deadline)
    {
        FileRoot = fileRoot is null ? null : Path.GetFullPath(fileRoot);
        _http = http;
        MaxBytes = maxBytes;
        Deadline = deadline ?? TimeSpan.FromSeconds(30);
    }

    /// <summary>A fetch whose web addresses go through <paramref name="http"/>, which stays the caller's.</summary>
    internal static WebFetch WithClient(HttpClient http, string? fileRoot, int maxBytes = DefaultMaxBytes, TimeSpan? deadline = null) =>
        new(fileRoot, new OnDemandHttp(http), maxBytes, deadline);

    /// <summary>The only folder file addresses may read from; none when null.</summary>
    public string? FileRoot { get; }

    public int MaxBytes { get; }

    public TimeSpan Deadline { get; }

    public IWebRequest Get(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            return CompletedWebRequest.Failed("Not an address.");
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            return new TaskRequest(_http.Body(uri, MaxBytes, Deadline));
        if (uri.Scheme != Uri.UriSchemeFile)
            return CompletedWebRequest.Failed($"Unsupported address scheme '{uri.Scheme}'.");
        if (BoundedRead.LocalFilePath(uri) is not { } local)
            return CompletedWebRequest.Failed("File addresses on other machines are not fetched.");
        if (FileRoot is null)
            return CompletedWebRequest.Failed("There is no data folder to read files from.");
        string path;
        try
        {
            // a link inside the folder may point anywhere: compare where both really are
            path = BoundedRead.RealPath(local);
            if (!BoundedRead.IsInside(path, BoundedRead.RealPath(FileRoot)))
                return CompletedWebRequest.Failed("The file is outside the game's data folder.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return CompletedWebRequest.Failed($"The file name cannot be resolved: {e.Message}");
        }
        int max = MaxBytes;
        return new TaskRequest(Task.Run(() => BoundedRead.RegularFile(path, max)));
    }

    public void Dispose() => _http.Dispose();

    /// <summary>A fetch running on the thread pool; polled from the frame loop.</summary>
    private sealed class TaskRequest(Task<byte[]> task) : IWebRequest
    {
        public bool IsDone => task.IsCompleted;

        public string? Error => !task.IsCompleted || task.IsCompletedSuccessfully ? null
            : task.IsCanceled ? "The fetch timed out."
            : task.Exception?.GetBaseException().Message is { Length: > 0 } m ? m : "The fetch failed.";

        public byte[]? Bytes => task.IsCompletedSuccessfully ? task.Result : null;

        public void Dispose()
        {
            // the body is dropped with the request; a fetch still running finishes on its own
            _ = task.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        }
    }
}
