using System.Collections;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using SkiaSharp;

namespace DailyDoodle.Desktop.Services;

/// <summary>Decodes GIF files with SkiaSharp's codec on a worker, composing each frame over the one it builds on so
/// every picture is the whole image at that moment; the frame loop takes the finished frames in order, one per frame.</summary>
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
        // the frames are decoded on a worker; the frame loop takes one finished frame a frame (the smaller levels are made
        // at a frame's first draw, as they would hold memory for frames that may never be shown)
        var work = new Decoding();
        _ = Task.Run(() => DecodeAll(bytes, debugLog, work));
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

    private void DecodeAll(byte[] bytes, bool debugLog, Decoding work)
    {
        bool failed = true;
        SKCodec? codec = null;
        var composed = Array.Empty<SKBitmap?>();
        try
        {
            codec = Open(bytes, debugLog);
            if (codec is null) return;
            int width = codec.Info.Width, height = codec.Info.Height;
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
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
            // a composed frame is kept only until the last frame drawn over it has been decoded
            var lastUse = new int[count];
            for (int i = 0; i < count; i++)
            {
                lastUse[i] = i;
                int required = i < frameInfo.Length ? frameInfo[i].RequiredFrame : -1;
                if (required >= 0 && required < i) lastUse[required] = i;
            }
            composed = new SKBitmap?[count];
            var kept = new List<int>();
            int made = 0;
            for (int i = 0; i < count; i++)
            {
                if (work.IsClosed) return;
                var bitmap = DecodeFrame(codec, info, frameInfo, composed, i, debugLog);
                // a frame that fails ends the picture there; failing on the first, the whole load
                if (bitmap is null) break;
                composed[i] = bitmap;
                // the frames are composed from the bitmaps here, so once on the GPU their pixels can go
                var texture = new Texture(width, height) { Name = $"gif frame {i}", DropPixelsAfterUpload = true };
                bitmap.GetPixelSpan().CopyTo(texture.Pixels);
                kept.Add(i);
                kept.RemoveAll(j =>
                {
                    if (lastUse[j] > i) return false;
                    composed[j]!.Dispose();
                    composed[j] = null;
                    return true;
                });
                int ms = i < frameInfo.Length ? frameInfo[i].Duration : 0;
                if (!work.Add(new GifTexture(texture, ms > 10 ? ms / 1000f : ShortestDelaySec)))
                {
                    texture.Dispose();
                    return;
                }
                made++;
            }
            failed = made == 0;
        }
        catch (Exception e)
        {
            Log.Warning($"GIF decoding failed: {e.GetType().Name}: {e.Message}");
            failed = true;
        }
        finally
        {
            foreach (var b in composed) b?.Dispose();
            codec?.Dispose();
            work.Finish(failed);
        }
    }

    private static SKCodec? Open(byte[] bytes, bool debugLog)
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
        int prior = index < frameInfo.Length ? frameInfo[index].RequiredFrame : -1;
        var bitmap = new SKBitmap(info);
        if (prior >= 0 && prior < index && composed[prior] is { } under) under.GetPixelSpan().CopyTo(bitmap.GetPixelSpan());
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
