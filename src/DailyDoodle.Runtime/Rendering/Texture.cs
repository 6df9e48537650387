using SkiaSharp;

namespace DailyDoodle.Runtime;

/// <summary>A picture in memory: premultiplied RGBA pixels, uploaded to the GPU by the window backend on first use.
/// Pictures that are only shown may let go of their pixels once uploaded (<see cref="DropPixelsAfterUpload"/>);
/// those that are hit-tested keep a one-byte-per-pixel alpha mask instead.</summary>
public sealed class Texture : IDisposable
{
    private static int _live;
    private byte[]? _pixels;
    private byte[]? _alphaMask;

    /// <summary>Textures created and not yet disposed.</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    public int Width { get; }
    public int Height { get; }
    /// <summary>Premultiplied RGBA, row 0 at the top. Throws once the pixels were let go after upload.</summary>
    public byte[] Pixels => _pixels ?? throw new InvalidOperationException($"The pixels of '{Name}' were released after upload.");
    /// <summary>Whether the CPU copy of the pixels is still held.</summary>
    public bool HasPixels => _pixels is not null;
    /// <summary>Lets the CPU copy go once the GPU has it (pictures that never change).</summary>
    public bool DropPixelsAfterUpload { get; set; }
    /// <summary>Keeps an alpha mask when the pixels go, so hit tests still see the shape.</summary>
    public bool KeepAlphaMask { get; set; }
    /// <summary>Whether the picture lives only on the GPU (a render target): nothing to upload, nothing to read.</summary>
    public bool IsGpuOnly { get; private init; }
    /// <summary>Frame in which the picture was last drawn (stamped by the draw list), for eviction.</summary>
    public long LastDrawnFrame { get; internal set; } = -1;
    /// <summary>Bytes held for this picture: the CPU copy and mask, and the GPU copy once uploaded.</summary>
    public long HeldBytes => (_pixels?.LongLength ?? 0) + (_alphaMask?.LongLength ?? 0) + (GpuHandle is not null || IsGpuOnly ? (long)Width * Height * 4 : 0);
    /// <summary>Reads the pixels again after they were let go and the GPU copy evicted.</summary>
    internal Func<byte[]?>? Reload;
    public string Name { get; set; } = "";
    public bool IsDisposed { get; private set; }
    /// <summary>Bumped when pixels change so the backend re-uploads.</summary>
    public int Version { get; private set; }
    /// <summary>Backend-owned GPU handle.</summary>
    internal object? GpuHandle;
    internal static Action<Texture>? ReleaseGpu;

    public Texture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer has the wrong size.", nameof(pixels));
        Interlocked.Increment(ref _live);
    }

    private Texture(int width, int height, bool gpuOnly)
    {
        Width = width;
        Height = height;
        IsGpuOnly = gpuOnly;
        Interlocked.Increment(ref _live);
    }

    /// <summary>A picture that exists only on the GPU, drawn into by the backend (e.g. a capture of the screen).</summary>
    public static Texture RenderTarget(int width, int height, string name) => new(width, height, gpuOnly: true) { Name = name };

    public void MarkChanged() => Version++;

    /// <summary>Alpha at a pixel (row 0 at the top), 0..1; 0 outside. Uses the mask once the pixels are gone.</summary>
    public float AlphaAt(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return 0;
        int i = y * Width + x;
        if (_pixels is { } p) return p[i * 4 + 3] / 255f;
        if (_alphaMask is null && KeepAlphaMask && Reload?.Invoke() is { Length: > 0 } again && again.Length == Width * Height * 4)
            _alphaMask = MaskOf(again);
        if (_alphaMask is { } m) return m[i] / 255f;
        return 1f; // pixels gone and no mask asked for: the rectangle counts
    }

    /// <summary>Called by a backend once the GPU holds the pixels.</summary>
    internal void Uploaded()
    {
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
        if (GpuHandle is not null) ReleaseGpu?.Invoke(this);
        GpuHandle = null;
    }

    private static byte[] MaskOf(byte[] rgba)
    {
        var mask = new byte[rgba.Length / 4];
        for (int i = 0; i < mask.Length; i++) mask[i] = rgba[i * 4 + 3];
        return mask;
    }

    public static Texture FromBitmap(SKBitmap bitmap)
    {
        using var converted = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(converted))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.DrawBitmap(bitmap, 0, 0);
        }
        var tex = new Texture(bitmap.Width, bitmap.Height);
        converted.GetPixelSpan().CopyTo(tex.Pixels);
        return tex;
    }

    /// <summary>Decodes a PNG/JPEG/GIF first frame; null when the bytes are not a picture.</summary>
    public static Texture? Decode(byte[] data)
    {
        var (w, h, px) = DecodePixels(data);
        return px is null ? null : new Texture(w, h, px);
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
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Interlocked.Decrement(ref _live);
        if (GpuHandle is not null) ReleaseGpu?.Invoke(this);
        GpuHandle = null;
        _pixels = null;
        _alphaMask = null;
        Reload = null;
    }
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
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Alpha of the sprite at normalised coordinates (0,0 bottom-left .. 1,1 top-right).</summary>
    public float AlphaAtNormalized(float u, float v)
    {
        int x = (int)(Rect.X + u * Rect.Width);
        int y = (int)(Rect.Y + (1 - v) * Rect.Height);
        return Texture.AlphaAt(Math.Min(x, (int)(Rect.X + Rect.Width) - 1), Math.Min(y, (int)(Rect.Y + Rect.Height) - 1));
    }

    public override string ToString() => Name;
}
