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

        var request = GameServices.WebFetch.Get(address);
        yield return new WaitUntil(() => request.IsDone);
        if (!string.IsNullOrEmpty(request.Error) || request.Bytes is not { } bytes)
        {
            Log.Error("File load error.\n" + (string.IsNullOrEmpty(request.Error) ? "The fetch returned no body." : request.Error));
            _nowState = State.None;
            request.Dispose();
            yield break;
        }

        Clear();
        _nowState = State.Loading;
        yield return GameServices.GifDecoder.GetTextureListCoroutine(bytes, OnDecoded, m_filterMode, m_wrapMode, m_outputDebugLog);
        request.Dispose();
    }

    /// <summary>A network address is used as it is; anything else names a file inside the read-only data folder.</summary>
    internal static bool TryAddress(string url, out string address, out string refusal)
    {
        address = "";
        refusal = "";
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
        address = new Uri(Path.Combine(folder, url)).AbsoluteUri;
        return true;
    }

    private void OnDecoded(List<GifTexture>? frames, int loops, int w, int h)
    {
        if (frames is null)
        {
            Log.Error("Gif texture get error.");
            _nowState = State.None;
            return;
        }
        _gifTextureList = frames;
        _loopCount = loops;
        _width = w;
        _height = h;
        _nowState = State.Ready;
    }

    /// <summary>Releases every frame picture.</summary>
    public void Clear()
    {
        if (_gifTextureList is { } list)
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
            _gifTextureList = null;
        }
        _nowState = State.None;
    }
}
