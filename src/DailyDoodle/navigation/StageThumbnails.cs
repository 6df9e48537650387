using System.Runtime.CompilerServices;
using DailyDoodle.Runtime;

namespace DailyDoodle.Navigation;

/// <summary>
/// Small copies of the stage pictures for the list's tiles. The full pictures are large, so each is
/// decoded straight to its small size off the frame loop; the tiles pick the result up on a later frame. A few more are
/// kept than the list shows at once; beyond that, those no tile shows and none drew lately go.
/// </summary>
internal static class StageThumbnails
{
    public const int Size = 192;
    private const int MaxRunning = 2;
    /// <summary>Thumbnails kept: a screenful of tiles (about 15) and a few rows either way.</summary>
    public const int MaxKept = 36;
    /// <summary>Frames a thumbnail must go undrawn before it can go.</summary>
    private const int UnusedFrames = 3;

    /// <summary>A stage's picture before or after it is solved; its path is asked for on the worker that makes it.</summary>
    public readonly record struct Key(int Stage, bool Solved, StageTileResolver Stages)
    {
        public string Path => Stages.PicturePath(Stage, Solved);
    }

    // everything under Gate: the frame loop asks and trims, workers put their results in
    private sealed class Store
    {
        public readonly object Gate = new();
        public readonly ResourceStore Resources;
        /// <summary>Made thumbnails; null where the picture does not exist.</summary>
        public readonly Dictionary<Key, Sprite?> Done = new();
        public readonly HashSet<Key> Running = new();
        /// <summary>Tiles showing each thumbnail: one a tile shows is never dropped under it.</summary>
        public readonly Dictionary<Key, int> Holds = new();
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
            var key = Key;
            var made = Make(store.Resources, key);
            lock (store.Gate)
            {
                store.Done[key] = made;
                store.Running.Remove(key);
                Busy = false;
            }
        }
    }

    /// <summary>Makes one thumbnail (on a worker): the picture is decoded straight to its small size, a row at a time,
    /// so a job holds the thumbnail and a row, not the 4 MB of a whole stage picture. Null when there is no picture.</summary>
    internal static Sprite? Make(ResourceStore resources, Key key)
    {
        string path = key.Path;
        try
        {
            // looked up and read here, not on the frame loop: the file is a few hundred kilobytes
            var bytes = resources.LoadBytes(path, ".png");
            if (bytes is null) return null;
            var small = Texture.DecodeFitted(bytes, Size);
            if (small is null)
            {
                Log.Warning($"Thumbnail of '{path}' could not be made: not a picture");
                return null;
            }
            small.Name = path + "#thumb";
            small.DropPixelsAfterUpload = true;
            return new Sprite(small, small.Name);
        }
        catch (Exception e)
        {
            Log.Warning($"Thumbnail of '{path}' could not be made: {e.Message}");
            return null;
        }
    }

    private static readonly ConditionalWeakTable<ResourceStore, Store> Stores = new();

    /// <summary>The thumbnail of a stage's picture, once made; starts making it when it is not.
    /// Returns false while it is being made; true with null when the picture does not exist.</summary>
    public static bool TryGet(Key key, out Sprite? sprite)
    {
        var engine = Engine.Current;
        var store = Stores.GetValue(engine.Resources, static r => new Store(r));
        long frame = engine.Clock.FrameCount;
        Job? job = null;
        lock (store.Gate)
        {
            if (store.Done.TryGetValue(key, out sprite))
            {
                if (sprite is not null) store.Holds[key] = store.Holds.GetValueOrDefault(key) + 1;
                return true;
            }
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

    /// <summary>A tile no longer shows the thumbnail <see cref="TryGet"/> gave it; it may go when room is needed.</summary>
    public static void Release(Key key)
    {
        if (!Stores.TryGetValue(Engine.Current.Resources, out var store)) return;
        lock (store.Gate)
        {
            if (!store.Holds.TryGetValue(key, out int n)) return;
            if (n <= 1) store.Holds.Remove(key);
            else store.Holds[key] = n - 1;
        }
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
                // a tile scrolled out of the mask's sight is not drawn, yet shows it again when it comes back
                if (store.Holds.ContainsKey(key)) continue;
                long drawn = sprite?.Texture.LastDrawnFrame ?? -1;
                if (frame - drawn > UnusedFrames && drawn < oldestFrame) { oldest = key; oldestFrame = drawn; found = true; }
            }
            if (!found || !store.Done.Remove(oldest, out var gone)) return;
            gone?.Texture.Dispose();
        }
    }
}
