using SkiaSharp;

namespace DailyDoodle.ArtGen;

/// <summary>Writes pictures as maximally compressed PNG; flat art shrinks a lot.</summary>
public static class Png
{
    public static void Save(SKImage image, string path, bool opaque)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An opaque picture is written without an alpha channel (RGB), which is smaller.
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        if (!image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
            throw new InvalidOperationException($"could not read pixels for {path}");
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException($"could not encode {path}");
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    public static SKBitmap Load(string path) =>
        SKBitmap.Decode(path) ?? throw new InvalidOperationException($"cannot read {path}");
}
