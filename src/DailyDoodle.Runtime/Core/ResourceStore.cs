using DailyDoodle.Runtime.UI;
using SkiaSharp;

namespace DailyDoodle.Runtime;

/// <summary>Resources by path without extension (e.g. "stages/007") over a folder, plus object templates registered in code.
/// Pictures live in a cache with a byte budget: pictures that no scope holds, and beyond the budget the least recently
/// drawn, are evicted once nothing drew them for a few frames; an evicted picture reads its file again if drawn later.
/// Pictures can be decoded ahead off the frame loop (<see cref="Prefetch"/>); the frame loop then only uploads them.</summary>
public sealed class ResourceStore
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    /// <summary>Frames a picture stays after it was last drawn before it can be evicted (the page turn shows the old day for a few).</summary>
    public const int EvictAfterFrames = 3;
    private readonly string? _root;
    private readonly Dictionary<string, PictureEntry> _sprites = new();
    private readonly Dictionary<string, Task<ReadPicture>> _decoding = new();

    /// <summary>What a read off the frame loop is for, which decides what it makes of the file.</summary>
    private enum ReadFor
    {
        /// <summary>Shown later at a size not known yet: only the level its upload ahead sends at the window's scale.</summary>
        Ahead,
        /// <summary>Drawn now, perhaps small (a snapshot on the loading screen): the levels from the window's down to 1×1.</summary>
        Drawing,
        /// <summary>Hit-tested but not drawn (an answer area): its alpha mask alone.</summary>
        HitTests,
    }
    private readonly Queue<Texture> _uploads = new();
    private readonly Dictionary<string, FontAsset?> _fonts = new();
    private readonly Dictionary<string, Func<GameObject>> _templateFactories = new();
    private readonly Dictionary<string, GameObject> _templates = new();
    private readonly List<PictureEntry> _trimScratch = new();

    private sealed class PictureEntry(string path, Sprite? sprite)
    {
        public readonly string Path = path;
        public readonly Sprite? Sprite = sprite;
        /// <summary>Scopes holding the picture; none means it goes as soon as it is not drawn.</summary>
        public int Holders;
        /// <summary>Loaded outside any scope: held for the run, subject only to the budget.</summary>
        public bool Global;
        public long LastUse;
        /// <summary>Frame in which it was read ahead for what comes next; -1 when it was not.</summary>
        public long ReadAheadAt = -1;
        /// <summary>Read ahead and not drawn since: it is about to be shown, so it is the last to go over the budget
        /// (evicted, it would be read again on its first draw and pop in late).</summary>
        public bool AwaitsFirstDraw => ReadAheadAt >= 0 && Sprite is { } s && s.Texture.LastDrawnFrame < ReadAheadAt;
    }

    public ResourceStore(string? root) => _root = root;

    public string? Root => _root;

    /// <summary>What is worked out once from this store's files (a content file's reading, for one); a new store
    /// starts with none.</summary>
    public Kept Kept { get; } = new();

    /// <summary>Bytes of picture memory (CPU and GPU copies) past which the least recently drawn pictures go.</summary>
    public long PictureBudgetBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>Pictures loaded outside a prefetch are only sized when loaded and read on a worker when first drawn,
    /// so building a scene full of panels decodes nothing on the frame loop (set where pictures are uploaded as drawn).</summary>
    public bool DecodeOnFirstDraw { get; set; }

    /// <summary>The frame counter eviction compares with; set by the engine each frame.</summary>
    internal long Frame { get; set; }
    /// <summary>Finds the assets/Resources folder from the program's folder upwards.</summary>
    public static string? FindResourcesFolder(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (; dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The file for a resource path with one of the extensions, or null. Paths that climb out of the root are
    /// refused, and so is anything there but a regular file (a FIFO would hang the read), with one line.</summary>
    public string? FilePath(string path, params string[] extensions)
    {
        if (_root is null || string.IsNullOrWhiteSpace(path)) return null;
        if (path.Contains("..") || Path.IsPathRooted(path)) return null;
        foreach (var ext in extensions)
        {
            var f = Path.Combine(_root, path + ext);
            if (!File.Exists(f)) continue;
            if (RegularFile.OddKind(f, followLinks: true) is not { } kind) return f;
            Log.Warning($"Resource '{path}{ext}' is {kind}, not a file; left out.");
            return null;
        }
        return null;
    }

    /// <summary>The picture at a path, held for the run (the budget may still evict it while it is not drawn).</summary>
    public Sprite? LoadSprite(string path) => Load(path, null);

    /// <summary>The picture at a path, held by <paramref name="scope"/> until the scope is released.</summary>
    public Sprite? LoadSprite(string path, PictureScope scope) => Load(path, scope);

    private Sprite? Load(string path, PictureScope? scope)
    {
        if (!_sprites.TryGetValue(path, out var entry))
        {
            entry = new PictureEntry(path, Decode(path));
            _sprites[path] = entry;
        }
        entry.LastUse = Frame;
        if (scope is null) entry.Global = true;
        else if (scope.Add(path)) entry.Holders++;
        return entry.Sprite;
    }

    private Sprite? Decode(string path)
    {
        var file = FilePath(path, PictureExtensions);
        if (file is null) return null;
        try
        {
            if (DecodeOnFirstDraw && !_decoding.ContainsKey(path)) return Unread(path, file);
            ReadPicture read;
            if (_decoding.Remove(path, out var pending))
            {
                _reads.Remove(path);
                read = pending.GetAwaiter().GetResult();
            }
            else
            {
                var (w, h, px) = Texture.DecodePixels(File.ReadAllBytes(file));
                read = px is null ? default : new ReadPicture(w, h, px, null, 0, 1, null);
            }
            if (!read.IsPicture) { Log.Warning($"Picture '{path}' could not be read: {read.Problem ?? "not a picture"}"); return null; }
            // a read ahead hands over its pixels or its levels, never both; one for hit tests only, its mask alone
            var tex = read.Pixels is { } full ? new Texture(read.Width, read.Height, full) { Name = path }
                : read.Levels is { } levels ? Texture.FromMipChain(read.Width, read.Height, levels, read.Level, path, read.Count)
                : Texture.Unread(read.Width, read.Height, path);
            if (read.Mask is not null) tex.AdoptAlphaMask(read.Mask);
            return Readable(tex, path, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Picture '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A picture known by its size only: its pixels are read on a worker when it is first drawn.</summary>
    private Sprite? Unread(string path, string file)
    {
        using var codec = SKCodec.Create(file);
        if (codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0)
        {
            Log.Warning($"Picture '{path}' could not be read: not a picture");
            return null;
        }
        return Readable(Texture.Unread(codec.Info.Width, codec.Info.Height, path), path, file);
    }

    /// <summary>A store picture: its pixels go once uploaded and are read again from its file when needed, on a worker
    /// when drawn (a panel's pictures pop in a frame or two late).</summary>
    private Sprite Readable(Texture tex, string path, string file)
    {
        tex.DropPixelsAfterUpload = true;
        tex.Reload = () => Reread(file, tex);
        tex.ReloadLater = () => ReadLater(path, tex);
        return new Sprite(tex, path);
    }

    // a hit-tested picture gets its mask made on the worker too, or the first hit test would read the file here; one
    // never drawn (an answer area) gets its mask alone, and its pixels only if something draws it
    private bool ReadLater(string path, Texture tex)
    {
        if (!_decoding.ContainsKey(path))
        {
            Read(path, null, tex.KeepAlphaMask && tex.LastDrawnFrame < 0 ? ReadFor.HitTests : ReadFor.Drawing, tex.KeepAlphaMask, tex.DrawnPixelsPerTexel);
            tex.DrawnPixelsPerTexel = 0;
        }
        return _decoding.ContainsKey(path);
    }

    private static byte[]? Reread(string file, Texture tex)
    {
        try
        {
            var (w, h, px) = Texture.DecodePixels(File.ReadAllBytes(file));
            return w == tex.Width && h == tex.Height ? px : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture '{tex.Name}' could not be read again: {e.Message}");
            return null;
        }
    }

    /// <summary>Starts decoding pictures off the frame loop; a later load takes the result, and the frame loop uploads
    /// what was prefetched a little per frame. Each is made as its upload ahead will send it: the one level the window's
    /// scale needs, not its smaller ones (drawn small later, it gets those read again on a worker). Pictures already
    /// loaded or being decoded are left alone, and kept until they are shown.
    /// Those in <paramref name="hitTested"/> get their alpha mask made there too, as they let go of their pixels once uploaded.</summary>
    public void Prefetch(IEnumerable<string> paths, PictureScope? scope = null, IReadOnlyCollection<string>? hitTested = null)
    {
        foreach (var path in paths)
        {
            // a picture known but evicted is decoded again too, or its next draw would read it on the frame loop
            if (_sprites.TryGetValue(path, out var known) && known.Sprite is not { Texture: { IsDisposed: false, IsResident: false } })
            {
                if (known.Sprite is { Texture.IsDisposed: false }) known.ReadAheadAt = Frame;
                continue;
            }
            Read(path, scope, ReadFor.Ahead, hitTested?.Contains(path) == true);
        }
    }

    /// <summary>Reads ahead the alpha masks of pictures that are hit-tested but not drawn (an answer area, which is
    /// clear): the mask only, nothing for the GPU; should one be drawn after all, its pixels are read then.</summary>
    public void PrefetchMasks(IEnumerable<string> paths, PictureScope? scope = null)
    {
        foreach (var path in paths)
        {
            // one known already keeps its mask through evictions, or has it made when it is asked for
            if (_sprites.TryGetValue(path, out var known))
            {
                if (known.Sprite is { Texture: { IsDisposed: false } t }) t.KeepAlphaMask = true;
                continue;
            }
            Read(path, scope, ReadFor.HitTests, mask: true);
        }
    }

    private void Read(string path, PictureScope? scope, ReadFor purpose, bool mask, float drawn = 0)
    {
        if (_decoding.ContainsKey(path)) return;
        var file = FilePath(path, PictureExtensions);
        if (file is null) return;
        _decoding[path] = _readers.Read(file, purpose, mask, drawn);
        _reads[path] = (scope, purpose);
    }

    private readonly Readers _readers = new();

    /// <summary>
    /// The workers reading picture files: at most <see cref="Most"/> at a time, so that a day's worth of reads asked at
    /// once (a scene opening) does not hold that many full-size decodes together; what is drawn now is read first.
    /// </summary>
    private sealed class Readers
    {
        public const int Most = 2;
        private readonly object _gate = new();
        private readonly Queue<Job> _drawing = new(), _later = new();
        private int _running;

        private sealed record Job(string File, ReadFor Purpose, bool Mask, float Drawn)
        {
            public readonly TaskCompletionSource<ReadPicture> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        public Task<ReadPicture> Read(string file, ReadFor purpose, bool mask, float drawn)
        {
            var job = new Job(file, purpose, mask, drawn);
            bool start;
            lock (_gate)
            {
                (purpose == ReadFor.Drawing ? _drawing : _later).Enqueue(job);
                start = _running < Most;
                if (start) _running++;
            }
            if (start) Task.Run(Drain);
            return job.Done.Task;
        }

        private void Drain()
        {
            while (true)
            {
                Job? job;
                lock (_gate)
                {
                    if (!_drawing.TryDequeue(out job) && !_later.TryDequeue(out job))
                    {
                        _running--;
                        return;
                    }
                }
                ReadPicture read;
                // whatever a damaged file does to the decoder, the frame loop waiting for it gets an answer
                try { read = ReadFile(job.File, job.Purpose, job.Mask, job.Drawn); }
                catch (Exception e) { read = new ReadPicture { Problem = e.Message }; }
                job.Done.SetResult(read);
            }
        }
    }

    private static ReadPicture ReadFile(string file, ReadFor purpose, bool mask, float drawn)
    {
        try
        {
            float scale = Texture.WindowScale;
            return PictureReader.Read(File.ReadAllBytes(file), (w, h) => LevelsToRead(w, h, scale, purpose, drawn), mask);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new ReadPicture { Problem = e.Message }; }
    }

    /// <summary>The levels a read makes of a picture of this size: as many as its first upload sends from the first level
    /// this window uploads (a read ahead assumes it is drawn at one texel per canvas unit, the size pictures are made
    /// for); for one drawn now, those its draw uploads at the size it is drawn (<paramref name="drawn"/> window pixels
    /// per texel), or where that is not known all of them down to 1×1, as it may be drawn small; none for hit tests alone.</summary>
    private static (int level, int count) LevelsToRead(int width, int height, float windowScale, ReadFor purpose, float drawn)
    {
        if (purpose == ReadFor.HitTests) return (0, 0);
        if (width < Texture.MinMipSize || height < Texture.MinMipSize) return (0, 1);
        if (purpose == ReadFor.Ahead) drawn = windowScale;
        int level = Texture.FirstUploadLevel(width, height, windowScale, drawn);
        int count = drawn > 0 ? Texture.UploadLevelCount(width, height, level, drawn, canReadAgain: true) : int.MaxValue;
        return (level, count);
    }

    private readonly Dictionary<string, (PictureScope? Scope, ReadFor Purpose)> _reads = new();

    /// <summary>Pictures whose background decode finished become loaded (held by the scope they were prefetched for)
    /// and queue for upload. Called by the engine once per frame.</summary>
    internal void CollectDecoded()
    {
        if (_decoding.Count == 0) return;
        string? done = null;
        foreach (var (path, task) in _decoding)
            if (task.IsCompleted) { done = path; break; }
        if (done is null) return;
        // one picture per frame, so that making the textures does not pile up in one frame
        _reads.Remove(done, out var why);
        if (_sprites.TryGetValue(done, out var evicted) && evicted.Sprite is { } known)
        {
            _decoding.Remove(done, out var task);
            var again = task!.GetAwaiter().GetResult();
            bool read = again.IsPicture && again.Width == known.Texture.Width && again.Height == known.Texture.Height;
            // one read only for its hit tests (its mask alone) is not sent to the GPU until something draws it
            if (read && known.Texture.Restore(again.Pixels, again.Levels, again.Mask, again.Level, again.Count))
            {
                if (known.Texture.HasUploadData) Queue(known.Texture);
            }
            else if (!read && !known.Texture.IsResident)
            {
                // the file went bad since it was first read: stop reading it on every draw
                Log.Warning($"Picture '{done}' could not be read again; it is no longer shown");
                known.Texture.Reload = null;
                known.Texture.ReloadLater = null;
            }
            evicted.LastUse = Frame;
            if (why.Purpose == ReadFor.Ahead) evicted.ReadAheadAt = Frame;
            return;
        }
        var sprite = Load(done, why.Scope);
        if (sprite is null) return;
        if (why.Purpose == ReadFor.Ahead) _sprites[done].ReadAheadAt = Frame;
        if (sprite.Texture.HasUploadData) Queue(sprite.Texture);
    }

    private void Queue(Texture t)
    {
        t.ReadAhead = true;
        _uploads.Enqueue(t);
    }

    /// <summary>The next prefetched picture to upload ahead of its first draw, or null.</summary>
    internal Texture? NextUpload()
    {
        while (_uploads.TryDequeue(out var t))
            if (!t.IsDisposed && t.HasUploadData) return t;
        return null;
    }

    /// <summary>Pictures being decoded in the background.</summary>
    public int DecodingCount => _decoding.Count;

    /// <summary>Lets go of every picture the scope held; those no other scope holds go once nothing draws them.</summary>
    public void Release(PictureScope scope)
    {
        foreach (var path in scope.TakeAll())
            if (_sprites.TryGetValue(path, out var e) && e.Holders > 0) e.Holders--;
        Trim();
    }

    /// <summary>Stops holding a picture loaded for the run: it goes once nothing has drawn it for a few frames, and is
    /// read again if drawn later (the same picture, so whatever shows it need not load it again).</summary>
    public void LetGo(string path)
    {
        if (!_sprites.TryGetValue(path, out var e)) return;
        e.Global = false;
        e.ReadAheadAt = -1;
    }

    /// <summary>Evicts pictures nothing holds and, over the budget, the least recently drawn; never one drawn in the last few frames.</summary>
    public void Trim()
    {
        long held = 0;
        _trimScratch.Clear();
        foreach (var e in _sprites.Values)
        {
            if (e.Sprite is not { } s) continue;
            var t = s.Texture;
            if (t.IsDisposed) continue;
            held += t.HeldBytes;
            if (t.HeldBytes > 0 && Frame - Math.Max(t.LastDrawnFrame, e.LastUse) > EvictAfterFrames) _trimScratch.Add(e);
        }
        if (_trimScratch.Count == 0) return;
        // unheld pictures first, then the least recently drawn, and those read ahead for what comes next last
        _trimScratch.Sort(static (a, b) =>
        {
            bool ha = a.Global || a.Holders > 0, hb = b.Global || b.Holders > 0;
            if (ha != hb) return ha ? 1 : -1;
            bool wa = a.AwaitsFirstDraw, wb = b.AwaitsFirstDraw;
            if (wa != wb) return wa ? 1 : -1;
            return Math.Max(a.Sprite!.Texture.LastDrawnFrame, a.LastUse).CompareTo(Math.Max(b.Sprite!.Texture.LastDrawnFrame, b.LastUse));
        });
        foreach (var e in _trimScratch)
        {
            bool heldByScope = e.Global || e.Holders > 0;
            if (heldByScope && held <= PictureBudgetBytes) break;
            var t = e.Sprite!.Texture;
            held -= t.HeldBytes;
            t.Evict();
            held += t.HeldBytes;
        }
        _trimScratch.Clear();
    }

    public Texture? LoadTexture(string path) => LoadSprite(path)?.Texture;

    /// <summary>Forgets a loaded picture and frees its pixels; later loads read the file again.
    /// Only for pictures nothing shows any more.</summary>
    public void Unload(string path)
    {
        if (_sprites.Remove(path, out var e)) e.Sprite?.Texture.Dispose();
    }

    /// <summary>Pictures currently known to the store (resident or evicted).</summary>
    public int LoadedPictureCount => _sprites.Count(p => p.Value.Sprite is not null);

    /// <summary>Pictures whose pixels are in memory, on the CPU or the GPU.</summary>
    public int ResidentPictureCount => _sprites.Count(p => p.Value.Sprite is { Texture.HeldBytes: > 0 });

    /// <summary>Bytes of picture memory held now.</summary>
    public long HeldPictureBytes => _sprites.Values.Sum(e => e.Sprite?.Texture.HeldBytes ?? 0);

    public FontAsset? LoadFont(string path)
    {
        if (_fonts.TryGetValue(path, out var f)) return f;
        FontAsset? font = null;
        var file = FilePath(path, ".ttf", ".otf", ".ttc");
        if (file is not null)
        {
            var face = SKTypeface.FromFile(file);
            if (face is not null) font = new FontAsset(face, path);
        }
        return _fonts[path] = font;
    }

    /// <summary>The largest text file read (content, shaders): many times what the game ships, far from what hurts.</summary>
    public const long MaxTextBytes = 16L * 1024 * 1024;

    public string? LoadText(string path)
    {
        var file = FilePath(path, ".txt", ".json", ".csv", ".fs", ".vs");
        return file is null ? null : Read(path, () => ReadText(file));
    }

    /// <summary>Authored scene data from assets/content (beside assets/Resources), e.g. "stages" → stages.json.
    /// Throws an <see cref="IOException"/> for a file too large to be one.</summary>
    public string? LoadContent(string name)
    {
        var file = ContentFile(name);
        return file is not null && File.Exists(file) ? ReadText(file) : null;
    }

    private static string ReadText(string file)
    {
        using var stream = RegularFile.OpenRead(file, 4096);
        if (stream.Length > MaxTextBytes) throw new IOException($"{file} is {stream.Length} bytes, more than {MaxTextBytes}");
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Where the authored data <paramref name="name"/> lives (assets/content/NAME.json), whether or not it is there.</summary>
    public string? ContentFile(string name)
    {
        if (_root is null || name.Contains("..") || Path.IsPathRooted(name)) return null;
        return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_root))!, "content", name + ".json");
    }

    /// <summary>The read-only data folder assets/StreamingAssets (beside assets/Resources), or null.</summary>
    public string? StreamingAssetsFolder
    {
        get
        {
            if (_root is null) return null;
            var dir = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_root))!, "StreamingAssets");
            return Directory.Exists(dir) ? dir : null;
        }
    }

    public byte[]? LoadBytes(string path, params string[] extensions)
    {
        var file = FilePath(path, extensions.Length == 0 ? [".bytes", ".wav", ".ogg", ".mp3", ".gif"] : extensions);
        return file is null ? null : Read(path, () => RegularFile.ReadAllBytes(file));
    }

    // a file that cannot be read is as good as missing, with one line saying why
    private static T? Read<T>(string name, Func<T> read) where T : class
    {
        try { return read(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource '{name}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A resource file's bytes, or null when it is missing, not a plain file, larger than
    /// <paramref name="maxBytes"/> or unreadable: the install may be damaged, the caller goes without.</summary>
    public byte[]? ReadFile(string path, long maxBytes, params string[] extensions)
    {
        var file = FilePath(path, extensions);
        return file is null ? null : Read(path, () => RegularFile.ReadAllBytes(file, maxBytes));
    }

    /// <summary>Registers an object template built on first load.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build) => _templateFactories[path] = build;

    /// <summary>The object template at a path (kept inactive, outside every scene's drawing), or null.</summary>
    public GameObject? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t) && !t.IsDestroyed) return t;
        if (!_templateFactories.TryGetValue(path, out var build)) return null;
        var holder = TemplateHolder();
        var go = build();
        go.Transform.SetParent(holder.Transform, false);
        return _templates[path] = go;
    }

    private GameObject? _holder;

    private GameObject TemplateHolder()
    {
        if (_holder is { IsDestroyed: false }) return _holder;
        _holder = new GameObject("[templates]", null, active: false);
        SceneEntity.DontDestroyOnLoad(_holder);
        return _holder;
    }
}

/// <summary>Static access to the current engine's resource store, for game code.</summary>
public static class Resources
{
    public static Sprite? LoadSprite(string path) => Engine.Current.Resources.LoadSprite(path);
    public static GameObject? LoadTemplate(string path) => Engine.Current.Resources.LoadTemplate(path);
    public static Sprite? LoadSprite(string path, PictureScope scope) => Engine.Current.Resources.LoadSprite(path, scope);
    public static void Prefetch(IEnumerable<string> paths, IReadOnlyCollection<string>? hitTested = null) =>
        Engine.Current.Resources.Prefetch(paths, null, hitTested);
    public static void PrefetchMasks(IEnumerable<string> paths) => Engine.Current.Resources.PrefetchMasks(paths);
    public static void Unload(string path) => Engine.Current.Resources.Unload(path);
    public static void LetGo(string path) => Engine.Current.Resources.LetGo(path);
    public static string? LoadText(string path) => Engine.Current.Resources.LoadText(path);
    public static FontAsset? LoadFont(string path) => Engine.Current.Resources.LoadFont(path);
    public static string? LoadContent(string name) => Engine.Current.Resources.LoadContent(name);
}

/// <summary>A set of pictures loaded together and let go together (e.g. one day's pictures).</summary>
public sealed class PictureScope(string name)
{
    private readonly HashSet<string> _paths = new();
    public string Name { get; } = name;
    public int Count => _paths.Count;
    public bool Contains(string path) => _paths.Contains(path);
    internal bool Add(string path) => _paths.Add(path);

    internal List<string> TakeAll()
    {
        var all = _paths.ToList();
        _paths.Clear();
        return all;
    }

    public override string ToString() => Name;
}
