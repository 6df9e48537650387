using SkiaSharp;

namespace DailyDoodle.Runtime;

/// <summary>A picture in memory: premultiplied RGBA pixels, uploaded to the GPU by the window backend on first use.</summary>
public sealed class Texture : IDisposable
{
    private static int _live;

    /// <summary>Textures created and not yet disposed.</summary>
    public static int LiveCount => Volatile.Read(ref _live);

    public int Width { get; }
    public int Height { get; }
    /// <summary>Premultiplied RGBA, row 0 at the top.</summary>
    public byte[] Pixels { get; }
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
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer has the wrong size.", nameof(pixels));
        Interlocked.Increment(ref _live);
    }

    public void MarkChanged() => Version++;

    /// <summary>Alpha at a pixel (row 0 at the top), 0..1; 0 outside.</summary>
    public float AlphaAt(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return 0;
        return Pixels[(y * Width + x) * 4 + 3] / 255f;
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
        using var bmp = SKBitmap.Decode(data);
        return bmp is null ? null : FromBitmap(bmp);
    }

    public void SavePng(string path)
    {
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
