using System.Collections;
using DailyDoodle.Runtime;

namespace DailyDoodle.Platform;

/// <summary>How frame pictures are sampled when drawn scaled.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>What a frame picture does outside its 0..1 texture coordinates.</summary>
public enum TextureWrapMode { Repeat, Clamp, Mirror, MirrorOnce }

/// <summary>One decoded frame: the whole picture as it looks at this frame, and how long it stays.</summary>
public sealed class GifTexture
{
    public GifTexture(Texture texture, float delaySec)
    {
        m_texture2d = texture;
        m_delaySec = delaySec;
    }

    public Texture? m_texture2d;
    public float m_delaySec;
}

/// <summary>Called once when decoding ends: the frames in display order (null on failure),
/// the loop count (0 = endless, otherwise the number of plays), and the picture's width and height.</summary>
public delegate void GifDecodedCallback(List<GifTexture>? frames, int loopCount, int width, int height);

/// <summary>Decodes GIF89a files into frame pictures.</summary>
public interface IGifDecoder
{
    /// <summary>A frame task that decodes <paramref name="bytes"/>, spreading the work over frames,
    /// and calls <paramref name="callback"/> exactly once at its end.</summary>
    IEnumerator GetTextureListCoroutine(byte[] bytes, GifDecodedCallback callback,
        FilterMode filterMode = FilterMode.Point, TextureWrapMode wrapMode = TextureWrapMode.Clamp, bool debugLog = false);
}

internal sealed class NullGifDecoder : IGifDecoder
{
    public IEnumerator GetTextureListCoroutine(byte[] bytes, GifDecodedCallback callback,
        FilterMode filterMode, TextureWrapMode wrapMode, bool debugLog)
    {
        callback(null, 0, 0, 0);
        yield break;
    }
}
