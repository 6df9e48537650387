using System.Collections;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using SkiaSharp;

namespace DailyDoodle.Desktop.Services;

/// <summary>Decodes GIF files with SkiaSharp's codec on a worker, composing each frame over the one it builds on so
/// every picture is the whole image at that moment; the frame loop takes the frames in order, one per frame. The frames
/// are made from the kept file bytes only when drawn or read (<see cref="GifFrames"/>).</summary>
public sealed class SkiaGifDecoder : IGifDecoder
{
    /// <summary>Frames that ask for no delay are shown this long, as browsers do.</summary>
    public const float ShortestDelaySec = 0.1f;

    /// <summary>Refuses pictures larger than this many pixels a side.</summary>
    public const int MaxSide = 4096;

    /// <summary>Decoded frames may take this many bytes in all (frames × pixels × 4): a tiny file can describe gigabytes.</summary>
    public const long DefaultMaxDecodedBytes = 128L * 1024 * 1024;

    /// <summary>Refuses files of more frames than this.</summary>
    public const int MaxFrames = 2000;

    private readonly long _maxDecodedBytes;

    public SkiaGifDecoder(long maxDecodedBytes = DefaultMaxDecodedBytes) => _maxDecodedBytes = maxDecodedBytes;

    public IEnumerator GetTextureListCoroutine(byte[] bytes, GifDecodedCallback callback,
        FilterMode filterMode = FilterMode.Point, TextureWrapMode wrapMode = TextureWrapMode.Clamp, bool debugLog = false)
    {
        // the file is read through on a worker; the frame loop takes one frame a frame. The frames hold no pixels: the
        // panel may never open, and 12 frames of 360×360 are 6 MB
        var work = new Decoding();
        _ = Task.Run(() => ReadThrough(bytes, debugLog, work));
        var frames = new List<GifTexture>();
        bool handedOver = false;
        try
        {
            while (true)
            {
                var (next, finished) = work.Take();
                if (next is not null)
                {
                    frames.Add(next);
                    yield return null;
                    continue;
                }
                if (finished) break;
                yield return null;
            }
            if (work.Failed || frames.Count == 0)
            {
                callback(null, 0, 0, 0);
                yield break;
            }
            if (debugLog) Log.Debug($"GIF decoded: {frames.Count} frames, {work.Width}×{work.Height}, repetitions {work.Repetitions}, {filterMode}/{wrapMode}");
            handedOver = true;
            // Skia counts repeats after the first play, -1 for endless
            callback(frames, work.Repetitions < 0 ? 0 : work.Repetitions + 1, work.Width, work.Height);
        }
        finally
        {
            // stopped, failed or refused: nothing made for this load outlives it
            if (!handedOver) foreach (var f in frames) f.m_texture2d?.Dispose();
            work.Close();
        }
    }

    /// <summary>What the worker has decoded so far, handed to the frame loop in order.</summary>
    private sealed class Decoding
    {
        private readonly Queue<GifTexture> _done = new();
        private bool _finished, _closed;
        public int Width, Height, Repetitions;
        public bool Failed;

        /// <summary>False once the frame loop gave up on the load: the worker then stops and frees what it made.</summary>
        public bool Add(GifTexture frame)
        {
            lock (_done)
            {
                if (_closed) return false;
                _done.Enqueue(frame);
                return true;
            }
        }

        public bool IsClosed { get { lock (_done) return _closed; } }

        public void Finish(bool failed)
        {
            lock (_done) { Failed = failed; _finished = true; }
        }

        public (GifTexture? next, bool finished) Take()
        {
            lock (_done) return _done.TryDequeue(out var f) ? (f, false) : (null, _finished);
        }

        public void Close()
        {
            lock (_done)
            {
                _closed = true;
                while (_done.TryDequeue(out var f)) f.m_texture2d?.Dispose();
            }
        }
    }

    /// <summary>Reads the file through once, to learn its frames and that they decode; each frame is handed over as a
    /// picture that holds no pixels until drawn.</summary>
    private void ReadThrough(byte[] bytes, bool debugLog, Decoding work)
    {
        bool failed = true;
        SKCodec? codec = null;
        try
        {
            codec = Open(bytes, debugLog);
            if (codec is null) return;
            int width = codec.Info.Width, height = codec.Info.Height;
            var frameInfo = codec.FrameInfo;
            int count = Math.Max(1, codec.FrameCount);
            long decodedBytes = (long)count * width * height * 4;
            if (count > MaxFrames || decodedBytes > _maxDecodedBytes)
            {
                Log.Warning($"GIF refused: {count} frames of {width}×{height} would take {decodedBytes / (1024 * 1024)} MB " +
                    $"(at most {MaxFrames} frames and {_maxDecodedBytes / (1024 * 1024)} MB).");
                return;
            }
            work.Width = width;
            work.Height = height;
            work.Repetitions = codec.RepetitionCount;
            var frames = new GifFrames(bytes, width, height);
            // a frame that fails ends the picture there; failing on the first, the whole load
            int made = Compose(codec, Enumerable.Range(0, count).ToList(), debugLog, (i, _) =>
            {
                if (work.IsClosed) return false;
                int ms = i < frameInfo.Length ? frameInfo[i].Duration : 0;
                var texture = frames.Add($"gif frame {i}");
                if (work.Add(new GifTexture(texture, ms > 10 ? ms / 1000f : ShortestDelaySec))) return true;
                texture.Dispose();
                return false;
            });
            failed = made == 0;
        }
        catch (Exception e)
        {
            Log.Warning($"GIF decoding failed: {e.GetType().Name}: {e.Message}");
            failed = true;
        }
        finally
        {
            codec?.Dispose();
            work.Finish(failed);
        }
    }

    /// <summary>Composes the frames <paramref name="indices"/> (ascending) in order, each over the one it builds on when
    /// that was composed here (else the codec decodes that first), and hands each to <paramref name="take"/>, which must
    /// not keep the bitmap and returns false to stop. Stops at a frame that fails. Returns how many were handed over.</summary>
    internal static int Compose(SKCodec codec, IReadOnlyList<int> indices, bool debugLog, Func<int, SKBitmap, bool> take)
    {
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        var frameInfo = codec.FrameInfo;
        int total = Math.Max(1, codec.FrameCount);
        // a composed frame is kept only until the last frame drawn over it has been decoded
        var lastUse = new int[total];
        foreach (int i in indices)
        {
            lastUse[i] = Math.Max(lastUse[i], i);
            if (Required(frameInfo, i) is var r and >= 0) lastUse[r] = Math.Max(lastUse[r], i);
        }
        var composed = new SKBitmap?[total];
        var kept = new List<int>();
        int handed = 0;
        try
        {
            foreach (int i in indices)
            {
                var bitmap = DecodeFrame(codec, info, frameInfo, composed, i, debugLog);
                if (bitmap is null) break;
                composed[i] = bitmap;
                kept.Add(i);
                bool more = take(i, bitmap);
                handed++;
                kept.RemoveAll(j =>
                {
                    if (lastUse[j] > i) return false;
                    composed[j]!.Dispose();
                    composed[j] = null;
                    return true;
                });
                if (!more) break;
            }
        }
        finally
        {
            foreach (var b in composed) b?.Dispose();
        }
        return handed;
    }

    /// <summary>The earlier frame that frame <paramref name="index"/> is drawn over, or -1 when it starts from clear.</summary>
    private static int Required(SKCodecFrameInfo[] frameInfo, int index)
    {
        int r = index < frameInfo.Length ? frameInfo[index].RequiredFrame : -1;
        return r >= 0 && r < index ? r : -1;
    }

    internal static SKCodec? Open(byte[] bytes, bool debugLog)
    {
        SKCodec? codec = null;
        try
        {
            codec = SKCodec.Create(SKData.CreateCopy(bytes));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            if (debugLog) Log.Debug($"GIF codec failed: {e.Message}");
        }
        if (codec is null) return null;
        var size = codec.Info;
        if (codec.EncodedFormat != SKEncodedImageFormat.Gif || size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide)
        {
            if (debugLog) Log.Debug($"Not a usable GIF: {codec.EncodedFormat} {size.Width}×{size.Height}");
            codec.Dispose();
            return null;
        }
        return codec;
    }

    private static SKBitmap? DecodeFrame(SKCodec codec, SKImageInfo info, SKCodecFrameInfo[] frameInfo, SKBitmap?[] composed, int index, bool debugLog)
    {
        int prior = Required(frameInfo, index);
        var bitmap = new SKBitmap(info);
        if (prior >= 0 && composed[prior] is { } under) under.GetPixelSpan().CopyTo(bitmap.GetPixelSpan());
        else
        {
            prior = -1;
            bitmap.Erase(SKColors.Transparent);
        }
        var options = new SKCodecOptions(index, prior);
        var result = codec.GetPixels(info, bitmap.GetPixels(), options);
        // a truncated file still shows what arrived
        if (result is SKCodecResult.Success or SKCodecResult.IncompleteInput) return bitmap;
        if (debugLog) Log.Debug($"GIF frame {index} failed: {result}");
        bitmap.Dispose();
        return null;
    }
}

/// <summary>The frames of one GIF, made again from its file bytes whenever their pixels are needed: all of them on a
/// worker when one without pixels is drawn (nothing is drawn until they are in), or one on the spot when its pixels are
/// read outright. Each lets its pixels go once uploaded.</summary>
internal sealed class GifFrames
{
    private readonly byte[] _bytes;
    private readonly int _width, _height;
    private readonly List<Texture> _frames = new();
    private Task<Made[]?>? _making;
    private volatile bool _broken;

    /// <summary>A frame's pixels, and its smaller levels from <see cref="Level"/> down when it gets them.</summary>
    internal readonly record struct Made(byte[]? Pixels, byte[]? Chain, int Level);

    public GifFrames(byte[] bytes, int width, int height)
    {
        _bytes = bytes;
        _width = width;
        _height = height;
    }

    /// <summary>The next frame, as a picture without pixels.</summary>
    public Texture Add(string name)
    {
        lock (_frames)
        {
            int index = _frames.Count;
            var texture = Texture.Deferred(_width, _height, name, () => MakeNow(index), MakeLater);
            _frames.Add(texture);
            return texture;
        }
    }

    /// <summary>One frame's pixels, made now; null when they cannot be.</summary>
    internal byte[]? MakeNow(int index)
    {
        if (_broken) return null;
        try
        {
            using var codec = SkiaGifDecoder.Open(_bytes, debugLog: false);
            if (codec is null) return null;
            // asked for one frame alone, the codec first decodes the frames it is drawn over
            byte[]? made = null;
            SkiaGifDecoder.Compose(codec, [index], debugLog: false, (_, bitmap) =>
            {
                made = bitmap.GetPixelSpan().ToArray();
                return true;
            });
            return made;
        }
        catch (Exception e)
        {
            Log.Warning($"GIF frame {index} could not be made: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The pixels of the frames asked for (the rest left null), made in one pass, with the levels this window
    /// uploads; null when the file no longer decodes as it did when first read.</summary>
    internal Made[]? MakeAll(bool[] wanted)
    {
        try
        {
            using var codec = SkiaGifDecoder.Open(_bytes, debugLog: false);
            if (codec is null) return null;
            var made = new Made[wanted.Length];
            bool mips = _width >= Texture.MinMipSize && _height >= Texture.MinMipSize;
            int level = mips ? Texture.FirstUploadLevel(_width, _height, Texture.WindowScale) : 0;
            int composed = SkiaGifDecoder.Compose(codec, Enumerable.Range(0, wanted.Length).ToList(), debugLog: false, (i, bitmap) =>
            {
                if (!wanted[i]) return true;
                var pixels = bitmap.GetPixelSpan().ToArray();
                made[i] = new Made(pixels, mips ? Texture.BuildMipChain(pixels, _width, _height, level) : null, level);
                return true;
            });
            return composed == wanted.Length ? made : null;
        }
        catch (Exception e)
        {
            Log.Warning($"GIF frames could not be made: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    // on the frame loop, from the draw of a frame without pixels: true while they are being made
    private bool MakeLater()
    {
        if (_broken) return false;
        if (_making is { IsCompleted: false }) return true;
        if (_making is { } done)
        {
            TakeIn(done);
            return false;
        }
        bool[] wanted;
        lock (_frames) wanted = _frames.Select(f => !f.IsDisposed && !f.IsResident).ToArray();
        var making = Task.Run(() => MakeAll(wanted));
        _making = making;
        // taken in as soon as they are made, not at the next draw: the panel may have closed meanwhile
        if (SynchronizationContext.Current is MainThreadContext main)
            making.ContinueWith(_ => main.Post(_ => TakeIn(making), null), TaskScheduler.Default);
        return true;
    }

    // on the frame loop: each frame takes its pixels
    private void TakeIn(Task<Made[]?> making)
    {
        if (!ReferenceEquals(_making, making)) return;
        _making = null;
        var made = making.Result;
        if (made is null)
        {
            // drawn again, it would be made again on every frame: nothing more is shown
            _broken = true;
            Log.Warning("GIF frames could not be made again from the file; the animation is no longer shown.");
            return;
        }
        Texture[] frames;
        lock (_frames) frames = _frames.ToArray();
        for (int i = 0; i < made.Length && i < frames.Length; i++)
            if (made[i].Pixels is { } pixels) frames[i].Fill(pixels, made[i].Chain, made[i].Level);
    }
}
