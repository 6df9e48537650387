using SkiaSharp;

namespace DailyDoodle.Runtime;

/// <summary>A picture in memory: premultiplied RGBA pixels, uploaded to the GPU by the window backend on first use.
/// Pictures that are only shown may let go of their pixels once uploaded (<see cref="DropPixelsAfterUpload"/>);
/// those that are hit-tested keep a four-bit-per-pixel alpha mask instead.</summary>
public sealed class Texture : IDisposable
{
    private static int _live;
    private byte[]? _pixels;
    private byte[]? _alphaMask;

    /// <summary>Textures created and not yet disposed.</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    [ThreadStatic] private static int _madeHere;
    /// <summary>Textures ever created by the calling thread: what one engine made, whatever others do meanwhile.</summary>
    public static int MadeOnThisThread => _madeHere;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Premultiplied RGBA, row 0 at the top. Code-drawn art is drawn here if it is not held, and a picture
    /// made when needed makes its pixels again; other pictures throw once the pixels were let go after upload.</summary>
    public byte[] Pixels => _pixels ?? (_drawnOnUse ? PixelsForUpload() : MadeOnTheSpot())
        ?? throw new InvalidOperationException($"The pixels of '{Name}' were released after upload.");
    /// <summary>Whether the picture can be drawn without reading it again: pixels or a GPU copy held.</summary>
    public bool IsResident => _pixels is not null || _mipChain is not null || GpuHandle is not null || IsGpuOnly;
    /// <summary>Whether the CPU copy of the pixels is still held.</summary>
    public bool HasPixels => _pixels is not null;
    /// <summary>Whether there is something to send to the GPU without reading the file: the pixels or levels made ahead.</summary>
    internal bool HasUploadData => _pixels is not null || _mipChain is not null;
    /// <summary>Lets the CPU copy go once the GPU has it (pictures that never change).</summary>
    public bool DropPixelsAfterUpload { get; set; }
    /// <summary>Keeps an alpha mask when the pixels go, so hit tests still see the shape.</summary>
    public bool KeepAlphaMask
    {
        get => _keepAlphaMask;
        set
        {
            _keepAlphaMask = value;
            // hit-tested before it was ever read (an answer area is never drawn): read it now, on a worker, rather than
            // at the first touch on the frame loop
            if (value && _alphaMask is null && !IsResident) ReloadLater?.Invoke();
        }
    }
    private bool _keepAlphaMask;
    /// <summary>Whether the picture lives only on the GPU (a render target): nothing to upload, nothing to read.</summary>
    public bool IsGpuOnly { get; private init; }
    /// <summary>Frame in which the picture was last drawn (stamped by the draw list), for eviction.</summary>
    public long LastDrawnFrame { get; internal set; } = -1;
    /// <summary>Bytes held for this picture: the CPU copy and mask, and the GPU copy once uploaded.</summary>
    public long HeldBytes => (_pixels?.LongLength ?? 0) + (_alphaMask?.LongLength ?? 0) + (_mipChain?.LongLength ?? 0)
        + (GpuHandle is not null || IsGpuOnly ? (GpuBytes > 0 ? GpuBytes : (long)Width * Height * 4) : 0);
    /// <summary>Bytes of the GPU copy as the backend made it (the levels it sent); 0 when it did not say, and the full size is assumed.</summary>
    internal long GpuBytes { get; set; }
    /// <summary>Whether the GPU copy gets mip levels (for drawing smaller than its size); off for pictures that change often.</summary>
    public bool Mipmapped { get; set; } = true;
    /// <summary>The picture and its smaller levels in one buffer, made ahead (off the frame loop) for the upload; null when not made.</summary>
    private byte[]? _mipChain;
    /// <summary>Reads the pixels again after they were let go and the GPU copy evicted.</summary>
    internal Func<byte[]?>? Reload;
    /// <summary>Starts reading the pixels again off the frame loop; true while that read is under way. A backend drawing
    /// an evicted picture asks this first and draws nothing until the pixels are back.</summary>
    internal Func<bool>? ReloadLater;
    /// <summary>Read off the frame loop and queued to go up in slices: drawn before its turn, it still goes in slices
    /// (and is drawn once complete) rather than whole in that frame.</summary>
    internal bool ReadAhead { get; set; }
    /// <summary>How big the draw that asks for <see cref="ReloadLater"/> draws the picture (window pixels per texel; 0 when
    /// not known), set by the backend: the read on a worker makes the levels that draw uploads, so a picture drawn
    /// bigger than the window's scale assumes (scaled up, a pulse above 1) is not read again on the frame loop.</summary>
    internal float DrawnPixelsPerTexel { get; set; }
    public string Name { get; set; } = "";
    public bool IsDisposed { get; private set; }
    /// <summary>Bumped when pixels change so the backend re-uploads.</summary>
    public int Version { get; private set; }
    /// <summary>Backend-owned GPU handle; one that is a <see cref="IGpuCopy"/> is let go through the window that made it.</summary>
    internal object? GpuHandle;

    public Texture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer has the wrong size.", nameof(pixels));
        Interlocked.Increment(ref _live);
        _madeHere++;
    }

    private Texture(int width, int height, bool gpuOnly)
    {
        Width = width;
        Height = height;
        IsGpuOnly = gpuOnly;
        Interlocked.Increment(ref _live);
        _madeHere++;
    }

    /// <summary>A picture decoded ahead as its mip levels only (<paramref name="count"/> of them from
    /// <paramref name="fromLevel"/>): the full-size pixels were not kept, as the levels are all the GPU gets (the first
    /// level of a chain that starts at 0 is the picture itself).</summary>
    internal static Texture FromMipChain(int width, int height, byte[] chain, int fromLevel, string name, int count = int.MaxValue)
    {
        var tex = new Texture(width, height, gpuOnly: false) { Name = name };
        tex.AdoptMipChain(chain, fromLevel, count);
        return tex;
    }

    /// <summary>Whether levels made ahead cover an upload from <paramref name="level"/> down: they start there or above
    /// it, and any levels below the last one held are made from it, not from the full-size pixels.</summary>
    internal bool HasMipChainFrom(int level) => _mipChain is not null && _mipChainLevel <= level;

    /// <summary>The level the levels made ahead start at, or -1 when none are held.</summary>
    internal int MipChainLevel => _mipChain is null ? -1 : _mipChainLevel;

    /// <summary>A picture of known size whose pixels are not read yet (they come through <see cref="Restore"/>).</summary>
    internal static Texture Unread(int width, int height, string name) => new(width, height, gpuOnly: false) { Name = name };

    /// <summary>A picture that exists only on the GPU, drawn into by the backend (e.g. a capture of the screen).</summary>
    public static Texture RenderTarget(int width, int height, string name) => new(width, height, gpuOnly: true) { Name = name };

    /// <summary>The pixels changed all over: the next upload sends the whole picture.</summary>
    public void MarkChanged()
    {
        Version++;
        _changedAll = true;
        ChangedRect = null;
    }

    /// <summary>Only this rectangle of the pixels changed (row 0 at the top): the GPU copy can be sent just that
    /// part. Rectangles marked before the next upload add up to the one around them all.</summary>
    public void MarkChanged(int x, int y, int width, int height)
    {
        Version++;
        if (_changedAll) return;
        int right = Math.Clamp(x + width, 0, Width), bottom = Math.Clamp(y + height, 0, Height);
        x = Math.Clamp(x, 0, right); y = Math.Clamp(y, 0, bottom);
        if (ChangedRect is { } r)
        {
            right = Math.Max(right, r.X + r.Width); bottom = Math.Max(bottom, r.Y + r.Height);
            x = Math.Min(x, r.X); y = Math.Min(y, r.Y);
        }
        ChangedRect = (x, y, right - x, bottom - y);
    }

    /// <summary>The part changed since the last upload, when only part did; null when all of it did (or nothing).</summary>
    public (int X, int Y, int Width, int Height)? ChangedRect { get; private set; }
    private bool _changedAll;

    /// <summary>The GPU copy now matches the pixels: nothing is owed.</summary>
    internal void ClearChanged()
    {
        ChangedRect = null;
        _changedAll = false;
    }

    /// <summary>Alpha at a pixel (row 0 at the top), 0..1; 0 outside. Uses the mask once the pixels are gone.</summary>
    public float AlphaAt(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return 0;
        int i = y * Width + x;
        // code-drawn art hit-tested before its first draw is drawn now
        if (_pixels is null && _drawnOnUse && !IsResident) PixelsForUpload();
        if (_pixels is { } p) return p[i * 4 + 3] / 255f;
        if (_alphaMask is null && KeepAlphaMask && Reload?.Invoke() is { Length: > 0 } again && again.Length == Width * Height * 4)
            _alphaMask = MaskOf(again);
        if (_alphaMask is { } m) return ((m[i >> 1] >> ((i & 1) * 4)) & 15) * 17 / 255f;
        return 1f; // pixels gone and no mask asked for: the rectangle counts
    }

    /// <summary>Pictures this small get no mip levels.</summary>
    public const int MinMipSize = 64;

    public bool WantsMips => Mipmapped && Width >= MinMipSize && Height >= MinMipSize;

    /// <summary>Number of levels from the full size down to 1×1, each half the one before (rounded down).</summary>
    public static int MipLevels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); n++; }
        return n;
    }

    /// <summary>Where a level starts in a mip chain (bytes), and its size.</summary>
    public static (long offset, int width, int height) MipLevelAt(int width, int height, int level)
    {
        long offset = 0;
        for (int i = 0; i < level; i++)
        {
            offset += (long)width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return (offset, width, height);
    }

    /// <summary>Whether the pixels can be had again for a new upload: still held, or readable again.</summary>
    internal bool CanReload => _pixels is not null || Reload is not null;

    /// <summary>The picture's levels from <paramref name="fromLevel"/> (0: the full picture) down to 1×1, or only the first
    /// <paramref name="count"/> of them, each the 2×2 averages of premultiplied pixels of the one before, as one buffer.</summary>
    public static byte[] BuildMipChain(byte[] pixels, int width, int height, int fromLevel = 0, int count = int.MaxValue) =>
        BuildMipChain(pixels, 0, width, height, fromLevel, count);

    /// <summary>As <see cref="BuildMipChain(byte[], int, int, int, int)"/>, from a picture that starts at
    /// <paramref name="start"/> in <paramref name="pixels"/> (a level inside a chain).</summary>
    private static byte[] BuildMipChain(byte[] pixels, long start, int width, int height, int fromLevel, int count)
    {
        int n = MipLevels(width, height);
        fromLevel = Math.Clamp(fromLevel, 0, n - 1);
        n = fromLevel + Math.Clamp(count, 1, n - fromLevel);
        long skipped = MipLevelAt(width, height, fromLevel).offset;
        var chain = new byte[MipLevelAt(width, height, n).offset - skipped];
        if (fromLevel == 0) Buffer.BlockCopy(pixels, (int)start, chain, 0, width * height * 4);
        // levels above the first kept one go to two scratch buffers in turn (each level fits where its grandparent was)
        byte[]? odd = null, even = null;
        byte[] from = pixels;
        long src = start;
        int sw = width, sh = height;
        for (int level = 1; level < n; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte[] to;
            long dst = 0;
            if (level >= fromLevel) { to = chain; dst = MipLevelAt(width, height, level).offset - skipped; }
            else if (level % 2 == 1) to = odd ??= new byte[(long)dw * dh * 4];
            else to = even ??= new byte[(long)dw * dh * 4];
            Halve(from, src, sw, sh, to, dst, dw, dh);
            from = to; src = dst; sw = dw; sh = dh;
        }
        return chain;
    }

    /// <summary>Fills the levels after the first of a chain of <paramref name="count"/> levels whose first one,
    /// <paramref name="width"/>×<paramref name="height"/>, is already in place.</summary>
    internal static void FillSmallerLevels(Span<byte> chain, int width, int height, int count)
    {
        int src = 0;
        for (int level = 1; level < count; level++)
        {
            int dw = Math.Max(1, width / 2), dh = Math.Max(1, height / 2);
            int dst = src + width * height * 4;
            Halve(chain.Slice(src, width * height * 4), width, height, chain.Slice(dst, dw * dh * 4), dw, dh);
            src = dst; width = dw; height = dh;
        }
    }

    private static void Halve(byte[] from, long src, int sw, int sh, byte[] to, long dst, int dw, int dh) =>
        Halve(from.AsSpan((int)src, sw * sh * 4), sw, sh, to.AsSpan((int)dst, dw * dh * 4), dw, dh);

    /// <summary>The level below <paramref name="from"/> (<paramref name="sw"/>×<paramref name="sh"/>): each pixel the
    /// rounded average of the 2×2 above it, an odd last row or column reusing itself.</summary>
    internal static void Halve(ReadOnlySpan<byte> from, int sw, int sh, Span<byte> to, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            var r0 = from.Slice(y0 * sw * 4, sw * 4);
            var r1 = from.Slice(y1 * sw * 4, sw * 4);
            var o = to.Slice(y * dw * 4, dw * 4);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1) * 4, x1 = Math.Min(2 * x + 1, sw - 1) * 4;
                for (int c = 0; c < 4; c++)
                    o[x * 4 + c] = (byte)((r0[x0 + c] + r0[x1 + c] + r1[x0 + c] + r1[x1 + c] + 2) >> 2);
            }
        }
    }

    /// <summary>Window pixels per canvas unit, set by the window each frame: pictures decoded ahead make their levels from
    /// the first one this window uploads.</summary>
    public static float WindowScale
    {
        get => Volatile.Read(ref _windowScale);
        set => Volatile.Write(ref _windowScale, value > 0 ? value : 1f);
    }
    private static float _windowScale = 1f;

    /// <summary>Levels may be skipped while each texel left still covers at most this many window pixels (a hair over one:
    /// a picture popping in at 110 % is not worth a new upload).</summary>
    private const float MostPixelsPerTexel = 1.25f;

    /// <summary>
    /// The first mip level worth uploading: a picture drawn at a quarter of its pixels on a small window needs none
    /// of its full level. Never coarser than one texel per canvas unit at the window's scale, so a picture growing
    /// in from nothing is not uploaded again at each size; the short side stays at least half the mip minimum.
    /// </summary>
    public static int FirstUploadLevel(int width, int height, float windowScale, float drawnPixelsPerTexel = 0)
    {
        int levels = MipLevels(width, height);
        float need = MathF.Max(windowScale, drawnPixelsPerTexel);
        int level = 0;
        while (level + 1 < levels && need * (1 << (level + 1)) <= MostPixelsPerTexel
               && Math.Min(width >> (level + 1), height >> (level + 1)) >= MinMipSize / 2) level++;
        return level;
    }

    /// <summary>A level drawn at under this share of its size samples the smaller ones; at or above it, that level alone
    /// does (a little minification is blurred enough by bilinear filtering).</summary>
    public const float SmallestScaleForOneLevel = 0.5f;

    /// <summary>Whether a picture sent from <paramref name="level"/> and drawn at <paramref name="drawnPixelsPerTexel"/>
    /// (window pixels per texel of the full picture) needs the levels below that one.</summary>
    public static bool NeedsSmallerLevels(int level, float drawnPixelsPerTexel) =>
        drawnPixelsPerTexel * (1 << level) < SmallestScaleForOneLevel;

    /// <summary>
    /// How many levels go up from <paramref name="level"/>: that one alone when it is drawn at about its size or bigger,
    /// since the smaller ones would never be sampled; else the chain down to 1×1. A picture whose pixels cannot be had
    /// again (<paramref name="canReadAgain"/> false) gets the whole chain at once, as it could not get it later.
    /// </summary>
    public static int UploadLevelCount(int width, int height, int level, float drawnPixelsPerTexel, bool canReadAgain) =>
        canReadAgain && !NeedsSmallerLevels(level, drawnPixelsPerTexel) ? 1 : MipLevels(width, height) - level;

    /// <summary>The level the held mip chain starts at, and how many it holds.</summary>
    private int _mipChainLevel, _mipChainCount;

    /// <summary>Takes levels made ahead: <paramref name="count"/> of them from <paramref name="fromLevel"/> (all down to
    /// 1×1 by default); a buffer of another length is not taken.</summary>
    internal void AdoptMipChain(byte[] chain, int fromLevel = 0, int count = int.MaxValue)
    {
        if (!WantsMips) return;
        int n = MipLevels(Width, Height);
        if (fromLevel < 0 || fromLevel >= n) return;
        count = Math.Clamp(count, 1, n - fromLevel);
        var (skipped, _, _) = MipLevelAt(Width, Height, fromLevel);
        var (end, _, _) = MipLevelAt(Width, Height, fromLevel + count);
        if (chain.LongLength != end - skipped) return;
        _mipChain = chain;
        _mipChainLevel = fromLevel;
        _mipChainCount = count;
    }

    /// <summary>Takes back what was read again off the frame loop for an evicted picture (its pixels, or levels from
    /// <paramref name="mipLevel"/>, or for one only hit-tested its mask alone); false when it does not fit or it is not evicted.</summary>
    internal bool Restore(byte[]? pixels, byte[]? mipChain, byte[]? mask, int mipLevel = 0, int mipCount = int.MaxValue)
    {
        if (IsDisposed || _pixels is not null || GpuHandle is not null) return false;
        if (pixels is null ? mipChain is null && mask is null : pixels.Length != Width * Height * 4) return false;
        _pixels = pixels;
        if (mipChain is not null) AdoptMipChain(mipChain, mipLevel, mipCount);
        if (mask is not null) AdoptAlphaMask(mask);
        return true;
    }

    /// <summary>Takes an alpha mask made ahead (off the frame loop), for a picture that will be hit-tested.</summary>
    internal void AdoptAlphaMask(byte[] mask)
    {
        if (mask.Length != MaskBytes(Width * Height)) return;
        _alphaMask = mask;
        KeepAlphaMask = true;
    }

    /// <summary>The alpha of each pixel in four bits, two pixels a byte (the even pixel in the low half), in the order of the pixels.</summary>
    public static byte[] AlphaMaskOf(ReadOnlySpan<byte> rgba) => MaskOf(rgba);

    /// <summary>Bytes of the alpha mask of a picture of this many pixels.</summary>
    public static int MaskBytes(int pixels) => (pixels + 1) / 2;

    /// <summary>The mip chain for the upload of <paramref name="count"/> levels from <paramref name="level"/>, and the level
    /// it starts at (at most <paramref name="level"/>); made now if it was not made ahead or starts too low. It is not kept.
    /// Levels made ahead that stop short (one level, for a picture not expected to be drawn small) get the rest made from
    /// their last one, without the full-size pixels. Null for the full-size level alone: the pixels are that.</summary>
    internal (byte[]? chain, int level) TakeMipChain(int level = 0, int count = int.MaxValue)
    {
        if (!WantsMips) return (null, 0);
        var chain = _mipChain;
        int from = _mipChainLevel, held = _mipChainCount;
        _mipChain = null;
        if (chain is not null && from <= level)
        {
            int n = MipLevels(Width, Height);
            count = Math.Clamp(count, 1, n - Math.Min(level, n - 1));
            if (from + held >= level + count) return (chain, from);
            // the deepest level held at or above the one wanted is the picture the missing ones are made from
            int source = Math.Min(level, from + held - 1);
            var (at, w, h) = MipLevelAt(Width, Height, source);
            long start = at - MipLevelAt(Width, Height, from).offset;
            return (BuildMipChain(chain, start, w, h, level - source, count), level);
        }
        if (level == 0 && count == 1) return (null, 0);
        var p = PixelsForUpload();
        return p is null ? (null, 0) : (BuildMipChain(p, Width, Height, level, count), level);
    }

    /// <summary>Called by a backend once the GPU holds the pixels.</summary>
    internal void Uploaded()
    {
        _mipChain = null;
        ClearChanged();
        if (!DropPixelsAfterUpload || _pixels is null) return;
        if (KeepAlphaMask) _alphaMask ??= MaskOf(_pixels);
        _pixels = null;
    }

    /// <summary>The pixels to upload: the CPU copy, or read again when it was let go. Null when they cannot be had.</summary>
    internal byte[]? PixelsForUpload()
    {
        if (_pixels is not null) return _pixels;
        var again = Reload?.Invoke();
        if (again is null || again.Length != Width * Height * 4) return null;
        _pixels = again;
        return again;
    }

    /// <summary>Frees the GPU copy and the CPU pixels (not the mask); a later draw reads the pixels again through <see cref="Reload"/>.</summary>
    internal void Evict()
    {
        if (Reload is null || IsDisposed) return;
        if (KeepAlphaMask && _pixels is not null) _alphaMask ??= MaskOf(_pixels);
        _pixels = null;
        _mipChain = null;
        (GpuHandle as IGpuCopy)?.Release();
        GpuHandle = null;
    }

    // sixteen levels 17 apart (255 = 15 × 17): clear and opaque stay exact, anything between is off by at most 8/255
    private static byte[] MaskOf(ReadOnlySpan<byte> rgba)
    {
        int n = rgba.Length / 4;
        var mask = new byte[MaskBytes(n)];
        int pairs = n / 2;
        for (int j = 0, a = 3; j < pairs; j++, a += 8)
            mask[j] = (byte)(Level(rgba[a]) | Level(rgba[a + 4]) << 4);
        if ((n & 1) != 0) mask[pairs] = (byte)Level(rgba[n * 4 - 1]);
        return mask;
    }

    private static int Level(byte alpha) => (alpha + 8) / 17;

    /// <summary>Adds a run of pixels, the first of them pixel <paramref name="firstPixel"/> of the picture, to its alpha
    /// mask (made empty, <see cref="MaskBytes"/> long): a picture read row by row makes the mask <see cref="AlphaMaskOf"/> would.</summary>
    internal static void AddToAlphaMask(Span<byte> mask, long firstPixel, ReadOnlySpan<byte> rgba)
    {
        long i = firstPixel;
        for (int a = 3; a < rgba.Length; a += 4, i++) mask[(int)(i >> 1)] |= (byte)(Level(rgba[a]) << (int)((i & 1) * 4));
    }

    /// <summary>Whether the pixels are drawn by code when they are needed (<see cref="Drawn"/>).</summary>
    private bool _drawnOnUse;

    /// <summary>A picture drawn by code when it is first used: it starts with its size only, and the first upload, read
    /// of <see cref="Pixels"/> or hit test draws it (art that is never shown costs nothing). The pixels go once the
    /// GPU has them; the picture is drawn again if it is ever needed once more (a bigger window, a lost GPU copy).</summary>
    public static Texture Drawn(string name, int width, int height, Action<SKCanvas> draw)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var tex = new Texture(width, height, gpuOnly: false) { Name = name, DropPixelsAfterUpload = true, _drawnOnUse = true };
        int used = 0;
        Task<byte[]>? ahead = null;
        tex._drawAhead = () =>
        {
            if (Volatile.Read(ref used) == 0 && Volatile.Read(ref ahead) is null)
                Interlocked.CompareExchange(ref ahead, Task.Run(() => Render(width, height, draw)), null);
        };
        tex.Reload = () =>
        {
            // drawn ahead on a worker: its pixels, once done (the same as drawing them here)
            if (Interlocked.Exchange(ref ahead, null) is { } made)
            {
                Interlocked.Exchange(ref used, 1);
                try { return made.GetAwaiter().GetResult(); }
                catch (Exception e) { Log.Warning($"Drawing '{name}' ahead failed ({e.Message}); drawing it now."); }
            }
            if (Interlocked.Exchange(ref used, 1) != 0) return Render(width, height, draw);
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            var pixels = Render(width, height, draw);
            Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"First use of '{name}': made in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms"));
            return pixels;
        };
        if ((long)width * height >= DrawLaterPixels) tex.ReloadLater = tex.DrawLater;
        return tex;
    }

    private Action? _drawAhead;

    /// <summary>Code-drawn art about to be shown for the first time starts being drawn on a worker now; its first use
    /// takes those pixels (waiting for them if they are not done yet) instead of drawing on the frame loop. Nothing for
    /// any other picture, or one drawn before.</summary>
    public void DrawAhead()
    {
        if (!IsResident && !IsDisposed) _drawAhead?.Invoke();
    }

    /// <summary>Code-drawn art this big is drawn on a worker, with its levels, when it is first drawn: it shows a frame
    /// or two late rather than stalling the frame that first shows it.</summary>
    public const int DrawLaterPixels = 512 * 512;

    private Task<(byte[]? pixels, byte[]? chain)>? _drawing;

    // true while the drawing on the worker is under way; once done, its result is taken and the upload goes on
    private bool DrawLater()
    {
        if (_drawing is null)
        {
            if (Reload is not { } draw) return false;
            bool mips = WantsMips;
            int w = Width, h = Height;
            _drawing = Task.Run(() =>
            {
                var px = draw();
                return mips && px is not null ? ((byte[]?)null, BuildMipChain(px, w, h)) : (px, (byte[]?)null);
            });
            return true;
        }
        if (!_drawing.IsCompleted) return true;
        var done = _drawing;
        _drawing = null;
        if (done.IsCompletedSuccessfully) Restore(done.Result.pixels, done.Result.chain, null);
        return false;
    }

    /// <summary>Premultiplied RGBA of what <paramref name="draw"/> paints on a clear canvas of that size; drawn in place,
    /// without a native copy to convert and copy back.</summary>
    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        var pixels = new byte[Math.Max(1, width) * Math.Max(1, height) * 4];
        var info = new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul);
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var bmp = new SKBitmap();
                if (!bmp.InstallPixels(info, (IntPtr)p, info.RowBytes)) throw new InvalidOperationException("Could not draw into the picture's pixels.");
                using var canvas = new SKCanvas(bmp);
                draw(canvas);
                canvas.Flush();
            }
        }
        return pixels;
    }

    /// <summary>Decodes a PNG/JPEG/GIF first frame; null when the bytes are not a picture.</summary>
    public static Texture? Decode(byte[] data)
    {
        var (w, h, px) = DecodePixels(data);
        return px is null ? null : new Texture(w, h, px);
    }

    /// <summary>A picture file's bytes as a copy fitted into a square of <paramref name="size"/> pixels (never enlarged),
    /// each pixel the average of the block it covers; decoded a row at a time, so the full-size pixels are never held.
    /// Null when the bytes are not a picture (or one too big to be read).</summary>
    public static Texture? DecodeFitted(byte[] data, int size)
    {
        var read = PictureReader.ReadFitted(data, Math.Max(1, size));
        return read.Pixels is { } px ? new Texture(read.Width, read.Height, px) : null;
    }

    /// <summary>Premultiplied RGBA of a picture file's bytes, decoded straight into the result; null pixels when not a picture.</summary>
    public static (int width, int height, byte[]? pixels) DecodePixels(byte[] data)
    {
        using var codec = SKCodec.Create(new MemoryStream(data));
        if (codec is null) return (0, 0, null);
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        if (info.Width <= 0 || info.Height <= 0) return (0, 0, null);
        var pixels = new byte[info.Width * info.Height * 4];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var r = codec.GetPixels(info, (IntPtr)p);
                if (r is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return (0, 0, null);
            }
        }
        return (info.Width, info.Height, pixels);
    }

    public void SavePng(string path)
    {
        if (!HasPixels) throw new InvalidOperationException($"'{Name}' has no pixels to save.");
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bmp = new SKBitmap(info);
        Pixels.CopyTo(bmp.GetPixelSpan());
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        WholeFile.Write(path, data.SaveTo);
    }

    // ---- pictures made from a source only when needed ----

    private bool _deferred;

    /// <summary>A picture of known size that holds no pixels until they are needed, and lets them go once uploaded.
    /// Drawn, it asks <paramref name="makeLater"/> to make them off the frame loop (true while that is under way; the
    /// maker hands them in with <see cref="Fill"/>) and is not drawn until they are in; read outright, its pixels are
    /// made on the spot by <paramref name="makeNow"/>, which may also be called from a worker.</summary>
    public static Texture Deferred(int width, int height, string name, Func<byte[]?> makeNow, Func<bool> makeLater)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        var tex = Unread(width, height, name);
        tex._deferred = true;
        tex.DropPixelsAfterUpload = true;
        tex.Reload = makeNow;
        tex.ReloadLater = makeLater;
        return tex;
    }

    /// <summary>Hands a deferred picture the pixels made for it off the frame loop, with its levels from
    /// <paramref name="mipLevel"/> down if they were made too; call on the frame loop. False when it does not need them
    /// (it holds pixels or a GPU copy, was disposed, or they do not fit).</summary>
    public bool Fill(byte[] pixels, byte[]? mipChain = null, int mipLevel = 0) => _deferred && Restore(pixels, mipChain, null, mipLevel);

    /// <summary>Lets a deferred picture's pixels go without uploading them (made with others, then never shown); the
    /// GPU copy, if any, stays, and they are made again if it is drawn without one.</summary>
    public void ReleasePixels()
    {
        if (!_deferred) return;
        _pixels = null;
        _mipChain = null;
    }

    // an outright read of a deferred picture: kept for the upload it is waiting for, not once the GPU has a copy
    private byte[]? MadeOnTheSpot()
    {
        if (!_deferred || IsDisposed) return null;
        if (GpuHandle is null) return PixelsForUpload();
        var made = Reload?.Invoke();
        return made?.Length == Width * Height * 4 ? made : null;
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Interlocked.Decrement(ref _live);
        (GpuHandle as IGpuCopy)?.Release();
        GpuHandle = null;
        _pixels = null;
        _alphaMask = null;
        _mipChain = null;
        Reload = null;
        ReloadLater = null;
    }
}

/// <summary>A GPU copy that knows the window (GL context) it lives in. Letting it go, from any thread, queues it to that
/// window alone: a GL name means something only in the context that made it.</summary>
internal interface IGpuCopy
{
    void Release();
}

/// <summary>A region of a texture used as a picture.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name = "")
    {
        Texture = texture;
        Name = name;
        Rect = new RectF(0, 0, texture.Width, texture.Height);
    }

    public Texture Texture { get; }
    public string Name { get; }
    /// <summary>Pixel region in the texture (row 0 at the top).</summary>
    public RectF Rect { get; init; }
    /// <summary>Edges kept at their size when the sprite is stretched (left, bottom, right, top, in pixels); the middle stretches.
    /// A small picture with borders stands for a big one: a rounded box of any size from its corners.</summary>
    public System.Numerics.Vector4 Border { get; init; }
    private readonly System.Numerics.Vector2? _size;
    /// <summary>The size the sprite stands for: its region, or for a bordered sprite the size it was made for.</summary>
    public System.Numerics.Vector2 Size { get => _size ?? new System.Numerics.Vector2(Rect.Width, Rect.Height); init => _size = value; }
    public bool IsSliced => Border != System.Numerics.Vector4.Zero;
    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Alpha of the sprite at normalised coordinates (0,0 bottom-left .. 1,1 top-right) of its <see cref="Size"/>.</summary>
    public float AlphaAtNormalized(float u, float v)
    {
        float fx = u * Rect.Width, fy = (1 - v) * Rect.Height;
        if (IsSliced)
        {
            fx = Slice(u * Size.X, Size.X, Border.X, Border.Z, Rect.Width);
            fy = Rect.Height - Slice(v * Size.Y, Size.Y, Border.Y, Border.W, Rect.Height);
        }
        int x = (int)(Rect.X + fx);
        int y = (int)(Rect.Y + fy);
        return Texture.AlphaAt(Math.Clamp(x, (int)Rect.X, (int)(Rect.X + Rect.Width) - 1), Math.Clamp(y, (int)Rect.Y, (int)(Rect.Y + Rect.Height) - 1));
    }

    // a position along a stretched edge, back in the small picture: the ends keep their size, the middle scales
    private static float Slice(float p, float full, float low, float high, float small)
    {
        if (p <= low) return p;
        if (p >= full - high) return small - (full - p);
        float middle = Math.Max(1e-3f, full - low - high);
        return low + (p - low) / middle * (small - low - high);
    }

    public override string ToString() => Name;
}
