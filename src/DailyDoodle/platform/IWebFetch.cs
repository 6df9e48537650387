namespace DailyDoodle.Platform;

/// <summary>Fetches the body of a network address or of a "file:///" address.</summary>
public interface IWebFetch
{
    /// <summary>Starts the fetch at once; poll <see cref="IWebRequest.IsDone"/> from a frame task.</summary>
    IWebRequest Get(string url);
}

/// <summary>One fetch in flight. Dispose it when done with the result.</summary>
public interface IWebRequest : IDisposable
{
    bool IsDone { get; }
    /// <summary>Why the fetch failed; null or empty when it succeeded.</summary>
    string? Error { get; }
    /// <summary>The body, once done without an error.</summary>
    byte[]? Bytes { get; }
}

/// <summary>A request that is already over; for fakes and refused addresses.</summary>
public sealed class CompletedWebRequest : IWebRequest
{
    private CompletedWebRequest(string? error, byte[]? bytes) { Error = error; Bytes = bytes; }

    public static CompletedWebRequest Failed(string error) => new(error, null);
    public static CompletedWebRequest Succeeded(byte[] bytes) => new(null, bytes);

    public bool IsDone => true;
    public string? Error { get; }
    public byte[]? Bytes { get; }
    public void Dispose() { }
}

internal sealed class NullWebFetch : IWebFetch
{
    public IWebRequest Get(string url) => CompletedWebRequest.Failed("No web fetch on this platform.");
}
