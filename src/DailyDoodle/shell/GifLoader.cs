using System.Collections;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Services;

namespace DailyDoodle.Shell;

/// <summary>The one loader of the cross-promotion GIF: fetches it, has it decoded and owns the frames.</summary>
public sealed class GifLoader : Behaviour
{
    public enum State { None = 0, Loading = 1, Ready = 2 }

    public static GifLoader? Singleton;

    [SerializeField] private FilterMode m_filterMode = FilterMode.Point;
    [SerializeField] private TextureWrapMode m_wrapMode = TextureWrapMode.Clamp;
    [SerializeField] private bool m_loadOnStart;
    [SerializeField] private bool m_outputDebugLog;
    private List<GifTexture>? _gifTextureList;
    private State _nowState = State.None;
    private int _loopCount;
    private int _width;
    private int _height;

    public State nowState => _nowState;
    public int loopCount => _loopCount;
    public int width => _width;
    public int height => _height;
    public List<GifTexture>? m_gifTextureList => _gifTextureList;

    internal bool LoadOnStart { get => m_loadOnStart; set => m_loadOnStart = value; }
    internal bool OutputDebugLog { get => m_outputDebugLog; set => m_outputDebugLog = value; }

    protected override void Awake()
    {
        if (Singleton is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        Singleton = this;
    }

    protected override void Start()
    {
        if (m_loadOnStart) SetGifFromUrl(RemoteConfigDataStore.Instance?.OurNewAppGifURL.Value ?? "");
    }

    protected override void OnDestroy() => Clear();

    /// <summary>Starts loading; the returned task ends when the load does.</summary>
    public FrameTask SetGifFromUrl(string url) => StartCoroutine(SetGifFromUrlCoroutine(url));

    private IEnumerator SetGifFromUrlCoroutine(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("URL is nothing.");
            yield break;
        }
        if (_nowState == State.Loading)
        {
            Log.Warning("Already loading.");
            yield break;
        }
        _nowState = State.Loading;

        if (!TryAddress(url, out var address, out var refusal))
        {
            Log.Error("File load error.\n" + refusal);
            _nowState = State.None;
            yield break;
        }

        IWebRequest request;
        try { request = GameServices.WebFetch.Get(address); }
        catch (Exception e)
        {
            Log.Error("File load error.\n" + e.Message);
            _nowState = State.None;
            yield break;
        }
        // however the load ends (done, failed, or stopped with its object) the request is let go and the state is not left loading
        try
        {
            // a fetch that never reports back must not keep the spinner turning for the rest of the run
            long deadline = Environment.TickCount64 + (long)FetchDeadline.TotalMilliseconds;
            yield return new WaitUntil(() => request.IsDone || Environment.TickCount64 >= deadline);
            if (!request.IsDone)
            {
                Log.Error($"File load error.\nNo answer within {FetchDeadline.TotalSeconds:0} s.");
                yield break;
            }
            if (!string.IsNullOrEmpty(request.Error) || request.Bytes is not { } bytes)
            {
                Log.Error("File load error.\n" + (string.IsNullOrEmpty(request.Error) ? "The fetch returned no body." : request.Error));
                yield break;
            }

            // the frames shown now stay until the new ones are in: the views hold them until they move on
            yield return Guarded(() => GameServices.GifDecoder.GetTextureListCoroutine(bytes, OnDecoded, m_filterMode, m_wrapMode, m_outputDebugLog));
            // a decoder that threw, or ended without calling back, has failed
            if (_nowState == State.Loading) Log.Error("Gif texture get error.");
        }
        finally
        {
            request.Dispose();
            if (_nowState == State.Loading) _nowState = State.None;
        }
    }

    /// <summary>How long a fetch may take before the load counts as failed.</summary>
    internal static TimeSpan FetchDeadline { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Runs a decoder's routine step by step, turning an exception into the routine's end.</summary>
    private static IEnumerator Guarded(Func<IEnumerator> start)
    {
        IEnumerator routine;
        try { routine = start(); }
        catch (Exception e)
        {
            Log.Warning($"GIF decoder failed: {e.GetType().Name}: {e.Message}");
            yield break;
        }
        while (true)
        {
            object? step;
            try
            {
                if (!routine.MoveNext()) yield break;
                step = routine.Current;
            }
            catch (Exception e)
            {
                Log.Warning($"GIF decoder failed: {e.GetType().Name}: {e.Message}");
                yield break;
            }
            if (step is IEnumerator nested)
            {
                var inner = nested;
                yield return Guarded(() => inner);
            }
            else yield return step;
        }
    }

    /// <summary>A network address is used as it is; anything else names a file inside the read-only data folder.</summary>
    internal static bool TryAddress(string url, out string address, out string refusal)
    {
        address = "";
        refusal = "";
        // a NUL or a line break is in no name or address, and would cut or split what is logged
        if (url.Any(char.IsControl))
        {
            refusal = $"A name must not hold control characters: '{Printable(url)}'.";
            return false;
        }
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            address = url;
            return true;
        }
        // outside input must not reach files beyond the data folder
        if (url.Contains(':'))
        {
            refusal = $"Only http(s) addresses or file names are loaded: '{url}'.";
            return false;
        }
        if (Path.IsPathRooted(url) || url.StartsWith('/') || url.StartsWith('\\'))
        {
            refusal = $"A file name must not be an absolute path: '{url}'.";
            return false;
        }
        if (url.Split('/', '\\').Contains(".."))
        {
            refusal = $"A file name must stay inside the data folder: '{url}'.";
            return false;
        }
        var folder = Engine.Current.Resources.StreamingAssetsFolder;
        if (folder is null)
        {
            refusal = "There is no read-only data folder.";
            return false;
        }
        address = FileAddress(Path.GetFullPath(Path.Combine(folder, url)));
        return true;
    }

    private static string Printable(string text) =>
        string.Concat(text.Take(200).Select(static c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    /// <summary>A "file:///" address whose every part is escaped, so "%41", "#" or "?" in a name stay part of the name.</summary>
    internal static string FileAddress(string fullPath)
    {
        var parts = fullPath.Replace(Path.DirectorySeparatorChar, '/').Split('/');
        for (int i = 0; i < parts.Length; i++)
        {
            // a drive such as "C:" stays as it is
            if (i == 0 && parts[i].Length == 2 && parts[i][1] == ':') continue;
            parts[i] = Uri.EscapeDataString(parts[i]);
        }
        var path = string.Join('/', parts);
        return "file://" + (path.StartsWith('/') ? path : "/" + path);
    }

    private void OnDecoded(List<GifTexture>? frames, int loops, int w, int h)
    {
        if (frames is null)
        {
            Log.Error("Gif texture get error.");
            _nowState = State.None;
            return;
        }
        var previous = _gifTextureList;
        _gifTextureList = frames;
        _loopCount = loops;
        _width = w;
        _height = h;
        _nowState = State.Ready;
        _generation++;
        // released once every view has had a frame to take the new pictures
        if (previous is not null && !ReferenceEquals(previous, frames))
        {
            _retired.Add(previous);
            _retiredFrame = Engine.Current.Clock.FrameCount;
        }
    }

    private readonly List<List<GifTexture>> _retired = new();
    private long _retiredFrame;
    private int _generation;

    /// <summary>Changes each time a new set of frames is in; a view that sees it change starts over on the new frames.</summary>
    public int Generation => _generation;

    protected override void LateUpdate()
    {
        LetUnshownPixelsGo();
        if (_retired.Count == 0 || Engine.Current.Clock.FrameCount <= _retiredFrame) return;
        foreach (var list in _retired) Release(list);
        _retired.Clear();
    }

    /// <summary>Frames drawn none of for this many frames let go of pixels they hold and never uploaded.</summary>
    internal const int UnshownFrames = 30;

    // frames made together go to the GPU one by one as each is first shown; the rest would keep their pixels for the
    // whole run if the panel closed first
    private void LetUnshownPixelsGo()
    {
        if (_gifTextureList is not { Count: > 0 } list) return;
        long drawn = -1;
        bool holding = false;
        foreach (var frame in list)
        {
            if (frame?.m_texture2d is not { } t) continue;
            drawn = Math.Max(drawn, t.LastDrawnFrame);
            holding |= t.HasPixels;
        }
        if (!holding || Engine.Current.Clock.FrameCount - drawn < UnshownFrames) return;
        foreach (var frame in list) frame?.m_texture2d?.ReleasePixels();
    }

    private static void Release(List<GifTexture> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var frame = list[i];
            if (frame is null) continue;
            frame.m_texture2d?.Dispose();
            frame.m_texture2d = null;
            list[i] = null!;
        }
        list.Clear();
    }

    /// <summary>Releases every frame picture.</summary>
    public void Clear()
    {
        if (_gifTextureList is { } list)
        {
            Release(list);
            _gifTextureList = null;
        }
        foreach (var retired in _retired) Release(retired);
        _retired.Clear();
        _nowState = State.None;
    }
}
