using System.Runtime.CompilerServices;
using DailyDoodle.Runtime;
using DailyDoodle.Stage;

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

    /// <summary>A stage's picture before or after it is solved.</summary>
    public readonly record struct Key(int Stage, bool Solved)
    {
        public string Path => Solved ? PathGenerator.GetPathOfMainSpritesAfter(Stage) : PathGenerator.GetPathOfMainSpritesBefore(Stage);
    }

    // everything under Gate: the frame loop asks and trims, workers put their results in
    private sealed class Store
    {
        public readonly object Gate = new();
        public readonly ResourceStore Resources;
        /// <summary>Made thumbnails; null where the picture does not exist.</summary>
        public readonly Dictionary<Key, Sprite?> Done = new();
        public readonly HashSet<Key> Running = new();
        public readonly Job[] Jobs = new Job[MaxRunning];

        public Store(ResourceStore resources)
        {
            Resources = resources;
            for (int i = 0; i < Jobs.Length; i++) Jobs[i] = new Job(this);
        }
    }

    /// <summary>One thumbnail being made, queued on the thread pool; the same few objects are used again and again,
    /// so a request from the frame loop allocates nothing.</summary>
    private sealed class Job(Store store) : IThreadPoolWorkItem
    {
        public Key Key;
        public bool Busy;

        public void Execute()
        {
            Sprite? made = null;
            var key = Key;
            string path = key.Path;
            try
            {
                // looked up and read here, not on the frame loop: the file is a few hundred kilobytes
                var file = store.Resources.FilePath(path, ".png");
                using var full = file is null ? null : Texture.Decode(File.ReadAllBytes(file));
                if (full is not null)
                {
                    var small = Shrink(full, Size);
                    small.DropPixelsAfterUpload = true;
                    made = new Sprite(small, path + "#thumb");
                }
            }
            catch (Exception e) { Log.Warning($"Thumbnail of '{path}' could not be made: {e.Message}"); }
            lock (store.Gate)
            {
                store.Done[key] = made;
                store.Running.Remove(key);
                Busy = false;
            }
        }
    }

    private static readonly ConditionalWeakTable<ResourceStore, Store> Stores = new();

    /// <summary>The thumbnail of a stage's picture, once made; starts making it when it is not.
    /// Returns false while it is being made; true with null when the picture does not exist.</summary>
    public static bool TryGet(int stage, bool solved, out Sprite? sprite)
    {
        var engine = Engine.Current;
        var store = Stores.GetValue(engine.Resources, static r => new Store(r));
        var key = new Key(stage, solved);
        long frame = engine.Clock.FrameCount;
        Job? job = null;
        lock (store.Gate)
        {
            if (store.Done.TryGetValue(key, out sprite)) return true;
            if (store.Running.Contains(key) || store.Running.Count >= MaxRunning) return false;
            foreach (var j in store.Jobs) if (!j.Busy) { job = j; break; }
            if (job is null) return false;
            Trim(store, frame);
            store.Running.Add(key);
            job.Key = key;
            job.Busy = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
        return false;
    }

    /// <summary>Thumbnails kept now, for tests.</summary>
    internal static int KeptCount
    {
        get
        {
            if (!Stores.TryGetValue(Engine.Current.Resources, out var s)) return 0;
            lock (s.Gate) return s.Done.Count;
        }
    }

    // the least recently drawn go first (those never drawn, their tile scrolled on, before all); one drawn in the last
    // frames is on a tile and stays. Keeping fresh ones a few frames as well was tried: it let drawn ones go that the
    // list scrolls back to, and about half as many again were made. No allocation: called while scrolling.
    private static void Trim(Store store, long frame)
    {
        while (store.Done.Count >= MaxKept)
        {
            Key oldest = default;
            long oldestFrame = long.MaxValue;
            bool found = false;
            foreach (var (key, sprite) in store.Done)
            {
                long drawn = sprite?.Texture.LastDrawnFrame ?? -1;
                if (frame - drawn > UnusedFrames && drawn < oldestFrame) { oldest = key; oldestFrame = drawn; found = true; }
            }
            if (!found || !store.Done.Remove(oldest, out var gone)) return;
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
