/*
 * Shows the frames owned by the single GifLoader and holds no copy of them. Update follows the
 * loader's state: while it loads, the object may rotate; once it is ready, the next frame is put
 * into the raw image whenever the current one's time is up. A change of the loader's Generation
 * restarts the timing, which moves the view off pictures that are about to be disposed.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Shell;

/// <summary>Plays the loader's GIF frames in a raw image, each for its own delay, over and over.</summary>
public sealed class GifImage : Behaviour
{
    public enum State { None = 0, Loading = 1, Ready = 2 }

    [SerializeField] private RawImage? m_rawImage;
#pragma warning disable CS0169, CS0414, CS0649 // authored with the view; no operation reads them
    [SerializeField] private Behaviour? m_imgAspectCtrl;
    [SerializeField] private FilterMode m_filterMode = FilterMode.Point;
    [SerializeField] private TextureWrapMode m_wrapMode = TextureWrapMode.Clamp;
    [SerializeField] private bool m_loadOnStart;
    [SerializeField] private string m_loadOnStartUrl = "";
    [SerializeField] private bool m_rotateOnLoading;
    [SerializeField] private bool m_outputDebugLog;
    private float m_delayTime;
    private int m_gifTextureIndex;
    private int m_nowLoopCount;
    private State nowState = State.None;
    private int loopCount;
    private int width;
    private int height;
#pragma warning restore CS0169, CS0414, CS0649

    public List<GifTexture>? m_gifTextureList => GifLoader.Singleton?.m_gifTextureList;
    /// <summary>
    /// The loader counts its first set as generation 1, so starting from 0 makes that set count as
    /// new too.
    /// </summary>
    private int _shownGeneration;

    internal bool RotateOnLoading { get => m_rotateOnLoading; set => m_rotateOnLoading = value; }
    internal int ShownIndex => m_gifTextureIndex;
    internal RawImage? View { get => m_rawImage; set => m_rawImage = value; }

    protected override void Start()
    {
        if (m_rawImage is null) m_rawImage = GetComponent<RawImage>();
    }

    protected override void Update()
    {
        var loader = GifLoader.Singleton;
        if (loader is null || loader.IsDestroyed) return;
        switch (loader.nowState)
        {
            case GifLoader.State.Loading:
                // Turns 30 degrees a second at any frame rate: a frame of 0.1 s adds 3.
                if (m_rotateOnLoading) Transform.LocalRotation += Clock.DeltaTime * 30f;
                break;
            case GifLoader.State.Ready:
                var frames = loader.m_gifTextureList;
                if (m_rawImage is null || frames is null || frames.Count == 0) return;
                if (loader.Generation != _shownGeneration)
                {
                    // new frames: the old pictures are about to be released, so move off them now
                    _shownGeneration = loader.Generation;
                    m_gifTextureIndex = 0;
                    // Zero lets the time check below pass, so a new picture is set in this same
                    // Update, before the loader releases the old ones.
                    m_delayTime = 0;
                }
                // Holds the clock time at which the current frame ends, not a duration: a 0.1 s
                // frame shown at 5.0 stays until 5.1.
                if (m_delayTime > Clock.Time) return;
                m_gifTextureIndex++;
                if (m_gifTextureIndex >= frames.Count)
                {
                    m_gifTextureIndex = 0;
                    if (loopCount > 0) m_nowLoopCount++;
                }
                var frame = frames[m_gifTextureIndex];
                // A null entry clears the picture and gets no delay, so the next Update can move
                // past it.
                m_rawImage.Texture = frame?.m_texture2d;
                m_delayTime = Clock.Time + (frame?.m_delaySec ?? 0);
                break;
        }
    }
}
