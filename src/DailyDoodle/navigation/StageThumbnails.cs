using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using DailyDoodle.Runtime;

namespace DailyDoodle.Navigation;

/// <summary>
/// Small copies of the stage pictures for the list's tiles. The full pictures are large, so each is
/// decoded and shrunk off the frame loop; the tiles pick the result up on a later frame. A few more are
/// kept than the list shows at once; beyond that, those no tile drew lately go.
/// </summary>
internal static class StageThumbnails
{
    public const int Size = 192;
    private const int MaxRunning = 2;
    /// <summary>Thumbnails kept: a screenful of tiles (about 15) and a few rows either way.</summary>
    public const int MaxKept = 36;
    /// <summary>Frames a thumbnail must go undrawn before it can go.</summary>
    private const int UnusedFrames = 3;

    private sealed class Store
    {
        public readonly ConcurrentDictionary<string, Sprite?> Done = new();
        public readonly ConcurrentDictionary<string, byte> Running = new();
    }

    private static readonly ConditionalWeakTable<ResourceStore, Store> Stores = new();

    /// <summary>The thumbnail of a resource picture, once made; starts making it when it is not.
    /// Returns false while it is being made; true with null when the picture does not exist.</summary>
    public static bool TryGet(string path, out Sprite? sprite)
    {
        var resources = Engine.Current.Resources;
        var store = Stores.GetValue(resources, static _ => new Store());
        if (store.Done.TryGetValue(path, out sprite)) return true;
        if (store.Running.ContainsKey(path) || store.Running.Count >= MaxRunning) return false;
        var file = resources.FilePath(path, ".png");
        if (file is null)
        {
            store.Done[path] = null;
            return true;
        }
        Trim(store);
        store.Running[path] = 0;
        Task.Run(() =>
        {
            Sprite? made = null;
            try
            {
                // read here, not on the frame loop: the file is a few hundred kilobytes
                using var full = Texture.Decode(File.ReadAllBytes(file));
                if (full is not null)
                {
                    var small = Shrink(full, Size);
                    small.DropPixelsAfterUpload = true;
                    made = new Sprite(small, path + "#thumb");
                }
            }
            catch (Exception e) { Log.Warning($"Thumbnail of '{path}' could not be made: {e.Message}"); }
            store.Done[path] = made;
            store.Running.TryRemove(path, out _);
        });
        return false;
    }

    /// <summary>Thumbnails kept now, for tests.</summary>
    internal static int KeptCount => Stores.TryGetValue(Engine.Current.Resources, out var s) ? s.Done.Count : 0;

    // the least recently drawn go first; one drawn in the last frames is on a tile and stays (no allocation: called while scrolling)
    private static void Trim(Store store)
    {
        long frame = Engine.Current.Clock.FrameCount;
        while (store.Done.Count >= MaxKept)
        {
            string? oldest = null;
            long oldestFrame = long.MaxValue;
            foreach (var (path, sprite) in store.Done)
            {
                long drawn = sprite?.Texture.LastDrawnFrame ?? -1;
                if (frame - drawn > UnusedFrames && drawn < oldestFrame) { oldest = path; oldestFrame = drawn; }
            }
            if (oldest is null || !store.Done.TryRemove(oldest, out var gone)) return;
            gone?.Texture.Dispose();
        }
    }

    /// <summary>Area-averaged copy of a picture fitted into a square of <paramref name="size"/> pixels.</summary>
    public static Texture Shrink(Texture source, int size)
    {
        float scale = Math.Min((float)size / source.Width, (float)size / source.Height);
        if (scale >= 1) scale = 1;
        int w = Math.Max(1, (int)MathF.Round(source.Width * scale));
        int h = Math.Max(1, (int)MathF.Round(source.Height * scale));
        var result = new Texture(w, h) { Name = source.Name + "#thumb" };
        var src = source.Pixels;
        var dst = result.Pixels;
        for (int y = 0; y < h; y++)
        {
            int y0 = y * source.Height / h, y1 = Math.Max(y0 + 1, (y + 1) * source.Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = x * source.Width / w, x1 = Math.Max(x0 + 1, (x + 1) * source.Width / w);
                int r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * source.Width * 4;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = row + sx * 4;
                        r += src[i]; g += src[i + 1]; b += src[i + 2]; a += src[i + 3];
                        n++;
                    }
                }
                int o = (y * w + x) * 4;
                dst[o] = (byte)(r / n); dst[o + 1] = (byte)(g / n); dst[o + 2] = (byte)(b / n); dst[o + 3] = (byte)(a / n);
            }
        }
        return result;
    }
}
