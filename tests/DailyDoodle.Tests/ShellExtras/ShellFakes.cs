using System.Collections;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;

namespace DailyDoodle.Tests.ShellExtras;

/// <summary>Remembers every address it was asked to open.</summary>
public sealed class FakeUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public bool Result { get; set; } = true;

    public bool Open(string url)
    {
        Opened.Add(url);
        return Result;
    }
}

/// <summary>A fetch a test finishes by hand: <see cref="Finish"/> with bytes or <see cref="Fail"/> with a reason.</summary>
public sealed class FakeWebFetch : IWebFetch
{
    public List<string> Requested { get; } = new();
    public List<PendingRequest> Requests { get; } = new();
    /// <summary>When set, every fetch finishes at once with these bytes.</summary>
    public byte[]? Immediate { get; set; }

    public IWebRequest Get(string url)
    {
        Requested.Add(url);
        var request = new PendingRequest();
        if (Immediate is not null) request.Finish(Immediate);
        Requests.Add(request);
        return request;
    }

    public sealed class PendingRequest : IWebRequest
    {
        public bool IsDone { get; private set; }
        public string? Error { get; private set; }
        public byte[]? Bytes { get; private set; }
        public bool Disposed { get; private set; }

        public void Finish(byte[] bytes) { Bytes = bytes; IsDone = true; }
        public void Fail(string error) { Error = error; IsDone = true; }
        public void Dispose() => Disposed = true;
    }
}

/// <summary>Hands back frames chosen by the test, one frame of work after it starts; null frames means failure.</summary>
public sealed class FakeGifDecoder : IGifDecoder
{
    public Func<List<GifTexture>?> Frames { get; set; } = () => null;
    public int Calls { get; private set; }

    public IEnumerator GetTextureListCoroutine(byte[] bytes, GifDecodedCallback callback,
        FilterMode filterMode, TextureWrapMode wrapMode, bool debugLog)
    {
        Calls++;
        yield return null;
        var frames = Frames();
        callback(frames, 0, frames is null ? 0 : 8, frames is null ? 0 : 8);
    }

    public static List<GifTexture> Make(params float[] delays) =>
        delays.Select((d, i) => new GifTexture(new Texture(8, 8) { Name = $"frame {i}" }, d)).ToList();
}

/// <summary>A review service whose request result the test picks; counts what was asked.</summary>
public sealed class FakeReviewService : IReviewService, IReviewManager
{
    public ReviewErrorCode RequestResult { get; set; } = ReviewErrorCode.NoError;
    public int Requests { get; private set; }
    public int Launches { get; private set; }
    public TaskCompletionSource Launch { get; } = new();

    public IReviewManager CreateReviewManager() => this;

    public Task<ReviewFlowRequest> RequestReviewFlowAsync()
    {
        Requests++;
        return Task.FromResult(RequestResult == ReviewErrorCode.NoError
            ? ReviewFlowRequest.Ok(new ReviewInfo())
            : ReviewFlowRequest.Failed(RequestResult));
    }

    public Task LaunchReviewFlowAsync(ReviewInfo info)
    {
        Launches++;
        return Launch.Task;
    }
}

/// <summary>Collects the runtime log while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public List<(LogLevel Level, string Message)> Entries { get; } = new();

    public LogCapture() => Log.Written += OnWritten;

    private void OnWritten(LogLevel level, string message) => Entries.Add((level, message));

    public void Dispose() => Log.Written -= OnWritten;
}
