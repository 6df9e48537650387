/*
 * Tests the cross-promotion panel and the GIF loader behind it, from the address given to the
 * pictures on show. A load goes through GifLoader.SetGifFromUrl, which asks the web fetch for the
 * bytes, hands them to the decoder and keeps the resulting frames; GifImage components then put
 * those frames on their RawImage one after another. The tests replace fetch, decoder and URL
 * opener through the static GameServices, step the host to let coroutines run, and read nowState,
 * the log and the textures. State.None is both the starting state and the state after a failure,
 * so the failure tests look at the logged errors as well.
 */
using System.Collections;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Shell;
using Xunit;

namespace DailyDoodle.Tests.ShellExtras;

public sealed class CrossPromotionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeWebFetch _fetch = new();
    private readonly FakeGifDecoder _decoder = new();
    private readonly FakeUrlOpener _opener = new();
    private readonly LogCapture _log = new();
    private readonly string _assets;

    public CrossPromotionTests()
    {
        // GameServices is static, so it is cleared before the fakes go in and again in Dispose;
        // otherwise one test's fakes would reach the next.
        GameServices.Reset();
        GameServices.WebFetch = _fetch;
        GameServices.GifDecoder = _decoder;
        GameServices.UrlOpener = _opener;
        // A fresh GUID gives each test its own folder, so deleting it at the end cannot disturb
        // another run.
        _assets = Path.Combine(Path.GetTempPath(), "dd-promo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_assets, "Resources"));
        Directory.CreateDirectory(Path.Combine(_assets, "StreamingAssets"));
        // The store gets the Resources folder, and the loader finds StreamingAssets beside it; the
        // address tests rely on this pair of folders.
        _host.Engine.Resources = new ResourceStore(Path.Combine(_assets, "Resources"));
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        GameServices.Reset();
        Directory.Delete(_assets, recursive: true);
    }

    private string DataFolder => Path.Combine(_assets, "StreamingAssets");

    private static GifLoader Loader() => new GameObject("GifLoader").AddComponent<GifLoader>();

    /// <summary>
    /// Puts RawImage and GifImage on the same object, since the second shows its frames through the
    /// first. Each call makes its own canvas, so several views can follow one loader.
    /// </summary>
    private static (GifImage gif, RawImage view) View(bool rotate = false)
    {
        var view = new GameObject("Gif", Canvas.Create("Canvas").Transform).AddComponent<RawImage>();
        var gif = view.GameObject.AddComponent<GifImage>();
        gif.RotateOnLoading = rotate;
        return (gif, view);
    }

    private IEnumerable<string> Errors => _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    [Fact]
    public void An_empty_address_is_refused_and_leaves_the_state_as_it_was()
    {
        var loader = Loader();
        _host.Step();

        loader.SetGifFromUrl("");

        Assert.Contains("URL is nothing.", Errors);
        Assert.Equal(GifLoader.State.None, loader.nowState);
        // Refused before any request is made, unlike a bad file name, which is logged as a load
        // error.
        Assert.Empty(_fetch.Requested);
    }

    [Fact]
    public void A_second_load_while_one_runs_is_refused_and_the_first_goes_on()
    {
        var loader = Loader();
        _host.Step();

        // No step is needed between the two calls: the first one starts its fetch and enters
        // Loading before it returns, which is what makes the second one refused.
        loader.SetGifFromUrl("https://example.com/a.gif");
        loader.SetGifFromUrl("https://example.com/b.gif");

        Assert.Contains(_log.Entries, e => e is { Level: LogLevel.Warning, Message: "Already loading." });
        Assert.Equal(["https://example.com/a.gif"], _fetch.Requested);
        Assert.Equal(GifLoader.State.Loading, loader.nowState);
    }

    [Fact]
    public void A_load_cut_off_by_its_object_going_inactive_ends_failed_and_a_later_load_runs()
    {
        var loader = Loader();
        _host.Step();
        loader.SetGifFromUrl("https://example.com/a.gif");

        // Going inactive stops the coroutine, so the loader has to clean up outside it. Were the
        // state left at Loading, each later call would be refused as "Already loading."
        loader.GameObject.SetActive(false);
        _host.Step();
        loader.GameObject.SetActive(true);
        _host.Step();

        Assert.Equal(GifLoader.State.None, loader.nowState);
        // The request is disposed although it was never answered, so an abandoned load does not
        // keep it open.
        Assert.True(_fetch.Requests[0].Disposed);
        loader.SetGifFromUrl("https://example.com/b.gif");
        Assert.Equal(["https://example.com/a.gif", "https://example.com/b.gif"], _fetch.Requested);
    }

    [Theory]
    [InlineData("https://example.com/promo.gif", null)]
    [InlineData("http://example.com/promo.gif", null)]
    [InlineData("pelmora.gif", "pelmora.gif")]
    [InlineData("promo/pelmora.gif", "promo/pelmora.gif")]
    public void Web_addresses_are_fetched_as_they_are_and_names_from_the_data_folder(string url, string? fileInFolder)
    {
        var loader = Loader();
        _host.Step();

        loader.SetGifFromUrl(url);

        // A plain name is joined to the data folder and turned into a file address; a web address
        // must arrive unchanged.
        var expected = fileInFolder is null ? url : new Uri(Path.Combine(DataFolder, fileInFolder)).AbsoluteUri;
        Assert.Equal([expected], _fetch.Requested);
        if (fileInFolder is not null) Assert.StartsWith("file:///", expected);
    }

    [Theory]
    [InlineData("../secret.gif")]
    [InlineData("promo/../../secret.gif")]
    [InlineData("..\\secret.gif")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com/promo.gif")]
    [InlineData("C:\\promo.gif")]
    [InlineData("promo\0.gif")]
    [InlineData("promo.gif\n[error] forged")]
    [InlineData("https://example.com/promo\0.gif")]
    public void Names_that_would_leave_the_data_folder_are_refused_as_a_fetch_error(string url)
    {
        var loader = Loader();
        _host.Step();

        loader.SetGifFromUrl(url);

        // Refused before the fetch sees it. The rows cover parent folders with either slash,
        // absolute paths, a drive letter, other schemes and control characters; the last row shows
        // that a web address is checked for those too.
        Assert.Empty(_fetch.Requested);
        // The length check asks for a reason after the fixed heading, so an empty explanation
        // fails.
        Assert.Contains(Errors, m => m.StartsWith("File load error.\n", StringComparison.Ordinal) && m.Length > "File load error.\n".Length);
        Assert.Equal(GifLoader.State.None, loader.nowState);
    }

    [Fact]
    public void Three_frames_play_in_the_order_1_2_0_each_for_its_own_delay()
    {
        var frames = FakeGifDecoder.Make(0.1f, 0.2f, 0.3f);
        _decoder.Frames = () => frames;
        // With Immediate set, the fetch answers by itself and the test need not finish the request
        // by hand.
        _fetch.Immediate = [1, 2, 3];
        var loader = Loader();
        var (_, view) = View();
        _host.Step();
        loader.SetGifFromUrl("https://example.com/a.gif");
        Assert.True(_host.RunUntil(() => view.Texture is not null, 1));

        // (frame, seconds on show), from the first frame shown
        var shown = new List<(int frame, float seconds)>();
        double since = _host.Engine.Clock.Time;
        // The position in the list is found by comparing textures. The first one seen is index 1,
        // because playback moves on before it shows a frame.
        int current = frames.FindIndex(f => f.m_texture2d == view.Texture);
        while (shown.Count < 6)
        {
            _host.Step();
            int now = frames.FindIndex(f => f.m_texture2d == view.Texture);
            if (now == current) continue;
            // A frame is recorded when it leaves the screen, paired with the time since it
            // appeared; six entries cover two full rounds.
            shown.Add((current, (float)(_host.Engine.Clock.Time - since)));
            since = _host.Engine.Clock.Time;
            current = now;
        }

        Assert.Equal([1, 2, 0, 1, 2, 0], shown.Select(s => s.frame));
        // A change can happen only on a step, so a frame may stay up to one step of 1/60 second
        // too long but must not leave early. Frame 1, with 0.2 seconds, may last from 0.2 to about
        // 0.218.
        foreach (var (frame, seconds) in shown)
            Assert.InRange(seconds, frames[frame].m_delaySec, frames[frame].m_delaySec + 1 / 60f + 1e-3f);
    }

    [Fact]
    public void The_view_turns_while_the_loader_loads_and_stops_once_frames_are_ready()
    {
        _decoder.Frames = () => FakeGifDecoder.Make(0.1f);
        var loader = Loader();
        var (gif, _) = View(rotate: true);
        _host.Step();
        loader.SetGifFromUrl("https://example.com/a.gif");

        _host.Advance(1f);
        // Compared after rounding to a whole number, as the angle is a sum of many small steps.
        Assert.Equal(30, gif.Transform.LocalRotation, 0);

        _fetch.Requests[0].Finish([1]);
        Assert.True(_host.RunUntil(() => loader.nowState == GifLoader.State.Ready, 1));
        float angle = gif.Transform.LocalRotation;
        _host.Advance(0.5f);
        // Compared exactly: once the frames are ready, not even a small turn may be added.
        Assert.Equal(angle, gif.Transform.LocalRotation);
    }

    [Fact]
    public void Failures_are_logged_and_a_failed_fetch_keeps_the_old_frames()
    {
        // Goes through one good load and then two kinds of failure on the same loader, so there
        // are old frames to lose each time.
        var frames = FakeGifDecoder.Make(0.1f, 0.1f);
        _decoder.Frames = () => frames;
        var loader = Loader();
        _host.Step();
        loader.SetGifFromUrl("https://example.com/a.gif");
        _fetch.Requests[0].Finish([1]);
        Assert.True(_host.RunUntil(() => loader.nowState == GifLoader.State.Ready, 1));

        loader.SetGifFromUrl("https://example.com/b.gif");
        _fetch.Requests[1].Fail("404 Not Found");
        _host.Step(2);
        Assert.Contains("File load error.\n404 Not Found", Errors);
        Assert.Equal(GifLoader.State.None, loader.nowState);
        // The same list object must remain, with its textures undisposed, because views go on
        // drawing from it.
        Assert.Same(frames, loader.m_gifTextureList);
        Assert.All(frames, f => Assert.False(f.m_texture2d!.IsDisposed));
        Assert.True(_fetch.Requests[1].Disposed);

        // A decoder reports failure by calling back with no list; the fetch itself succeeds here,
        // so the error is a different one.
        _decoder.Frames = () => null;
        loader.SetGifFromUrl("https://example.com/c.gif");
        _fetch.Requests[2].Finish([1]);
        _host.Step(3);
        Assert.Contains("Gif texture get error.", Errors);
        Assert.Equal(GifLoader.State.None, loader.nowState);
        // a failed decode keeps the old frames too: views may still be showing them
        Assert.Same(frames, loader.m_gifTextureList);
        Assert.All(frames, f => Assert.False(f.m_texture2d!.IsDisposed));
    }

    [Fact]
    public void A_reload_keeps_the_shown_pictures_until_the_views_have_the_new_ones_then_releases_them()
    {
        var first = FakeGifDecoder.Make(0.1f, 0.1f);
        var second = FakeGifDecoder.Make(0.1f, 0.1f, 0.1f);
        _decoder.Frames = () => first;
        var loader = Loader();
        var (_, view) = View();
        var (_, hidden) = View();
        _host.Step();
        loader.SetGifFromUrl("https://example.com/a.gif");
        _fetch.Requests[0].Finish([1]);
        // Waits until both views have a picture, so the one hidden next still holds an old frame
        // when the reload releases it.
        Assert.True(_host.RunUntil(() => view.Texture is not null && hidden.Texture is not null, 1));
        hidden.GameObject.SetActive(false);

        _decoder.Frames = () => second;
        loader.SetGifFromUrl("https://example.com/b.gif");
        _host.Step(3);
        Assert.False(view.Texture!.IsDisposed);   // still loading: the old picture stays on show
        _fetch.Requests[1].Finish([1]);
        // Looked at after every step, since a released picture might be on show for a single frame
        // and be replaced by the next one.
        bool drawnReleased = false;
        for (int i = 0; i < 10; i++)
        {
            _host.Step();
            drawnReleased |= view.Texture!.IsDisposed;
        }

        Assert.False(drawnReleased);
        Assert.Contains(second, f => f.m_texture2d == view.Texture);
        // Releasing a frame also clears its texture field, so null here means that the old picture
        // was let go.
        Assert.All(first, f => Assert.Null(f.m_texture2d));
        // a view shown again later moves to the new pictures before it is drawn
        hidden.GameObject.SetActive(true);
        _host.Step();
        Assert.Contains(second, f => f.m_texture2d == hidden.Texture);
    }

    [Fact]
    public void Destroying_the_loader_releases_every_frame_picture()
    {
        var frames = FakeGifDecoder.Make(0.1f, 0.1f, 0.1f);
        // The textures are copied out first, because the frames lose their reference to them when
        // they are released.
        var pictures = frames.Select(f => f.m_texture2d!).ToList();
        _decoder.Frames = () => frames;
        _fetch.Immediate = [1];
        var loader = Loader();
        _host.Step();
        loader.SetGifFromUrl("https://example.com/a.gif");
        Assert.True(_host.RunUntil(() => loader.nowState == GifLoader.State.Ready, 1));

        SceneEntity.Destroy(loader.GameObject);
        _host.Step();

        Assert.All(pictures, p => Assert.True(p.IsDisposed));
        Assert.Equal(GifLoader.State.None, loader.nowState);
        Assert.Null(loader.m_gifTextureList);
    }

    [Fact]
    public void Frames_made_together_keep_their_pixels_while_shown_and_let_them_go_once_the_panel_is_closed()
    {
        // frames as the desktop decoder hands them over: no pixels until one is drawn, then all of them at once
        int makes = 0;
        var frames = new List<GifTexture>();
        // Fills every frame at once and counts how often that happens, so makes tells whether
        // pixels were produced again. Each picture is 8 by 8 with 4 bytes a pixel, 256 bytes.
        bool MakeAll()
        {
            makes++;
            foreach (var f in frames) f.m_texture2d!.Fill(new byte[8 * 8 * 4]);
            return false;
        }
        // The delay of 10 seconds keeps one frame on show while the test waits for the unshown
        // ones.
        for (int i = 0; i < 3; i++) frames.Add(new GifTexture(Texture.Deferred(8, 8, $"frame {i}", () => new byte[8 * 8 * 4], MakeAll), 10f));
        var pictures = frames.Select(f => f.m_texture2d!).ToList();
        _decoder.Frames = () => frames;
        _fetch.Immediate = [1];
        _host.Backend.SimulateUploads = true;
        var loader = Loader();
        var (_, view) = View();
        _host.Step();
        loader.SetGifFromUrl("https://example.com/a.gif");
        Assert.True(_host.RunUntil(() => view.Texture is not null, 1));

        // on show long past the time the loader waits: the frame shown is on the GPU, the others wait for their turn
        _host.Step(GifLoader.UnshownFrames * 2);
        var shown = view.Texture!;
        Assert.Equal(1, makes);
        // The shown frame has given up its pixels after the upload while the others still have
        // theirs, so HasPixels must be true for exactly the ones not shown.
        Assert.All(pictures, p => Assert.Equal(p != shown, p.HasPixels));

        view.GameObject.SetActive(false);
        // With no view active nothing is waiting for a turn, so the remaining pixels go after
        // UnshownFrames steps; the one extra step lets that take effect.
        _host.Step(GifLoader.UnshownFrames + 1);
        Assert.All(pictures, p => Assert.False(p.HasPixels, $"{p.Name} kept its pixels with the panel closed"));
        Assert.True(shown.IsResident, "the GPU copy of the frame shown stays");

        // shown again, the frame on the GPU is drawn as it is, and the next one is made again in its turn
        view.GameObject.SetActive(true);
        _host.Step();
        Assert.Equal(1, makes);
        // The limit of 11 lies just past the 10-second delay, and the step after it draws the new
        // frame, which is what makes the pixels again.
        Assert.True(_host.RunUntil(() => view.Texture != shown, 11));
        _host.Step();
        Assert.Equal(2, makes);
    }

    [Fact]
    public void A_second_loader_removes_its_own_object()
    {
        var first = Loader();
        var second = Loader();
        // Both are created before the step; the first keeps its place as Singleton and the later
        // one destroys its whole object.
        _host.Step();

        Assert.Same(first, GifLoader.Singleton);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_panel_loads_the_tuned_gif_shows_the_tuned_name_and_opens_the_store_page()
    {
        // The tuned values are set before the panel is built and stepped, so its first load
        // already uses them.
        var store = new GameObject("Store").AddComponent<RemoteConfigDataStore>();
        store.OurNewAppGifURL.Value = "pelmora.gif";
        store.OurNewAppName.Value = "Pelmora Deluxe";
        store.OurNewAppStoreURL.Value = "https://example.com/store/pelmora";
        var promo = CrossPromotionScreen.Build(Canvas.Create("Canvas").Transform);
        _host.Step();
        // The load begins on the first step, before Show, so the picture can be on its way when
        // the panel opens.
        Assert.Equal([new Uri(Path.Combine(DataFolder, "pelmora.gif")).AbsoluteUri], _fetch.Requested);

        promo.Show();
        _host.Step();
        Assert.Equal("Pelmora Deluxe", promo.Panel.GetComponentsInChildren<Text>().Single(t => t.Name == "AppName").Value);

        promo.Panel.GetComponentsInChildren<Button>().Single(b => b.Name == "PlayBtn").Press();
        Assert.Equal(["https://example.com/store/pelmora"], _opener.Opened);
    }

    private sealed class ThrowingFetch : IWebFetch
    {
        public IWebRequest Get(string url) => throw new FileNotFoundException("no such file");
    }

    /// <summary>
    /// Runs for one frame and ends without using the callback, so the loader cannot count on the
    /// callback to leave Loading.
    /// </summary>
    private sealed class SilentDecoder : IGifDecoder
    {
        public IEnumerator GetTextureListCoroutine(byte[] bytes, GifDecodedCallback callback, FilterMode filterMode, TextureWrapMode wrapMode, bool debugLog)
        {
            yield return null;
        }
    }

    [Theory]
    [InlineData("the fetch throws")]
    [InlineData("the fetch fails")]
    [InlineData("the fetch never answers")]
    [InlineData("the decoder throws")]
    [InlineData("the decoder ends without calling back")]
    public void Every_failed_load_ends_in_the_failed_state_with_an_error(string failure)
    {
        // FetchDeadline is static, so the old value is kept and put back in the finally block even
        // when an assertion fails.
        var deadline = GifLoader.FetchDeadline;
        try
        {
            switch (failure)
            {
                case "the fetch throws": GameServices.WebFetch = new ThrowingFetch(); break;
                case "the fetch never answers": GifLoader.FetchDeadline = TimeSpan.FromMilliseconds(30); break;
                case "the decoder throws": _fetch.Immediate = [1]; _decoder.Frames = () => throw new InvalidDataException("bad"); break;
                case "the decoder ends without calling back": _fetch.Immediate = [1]; GameServices.GifDecoder = new SilentDecoder(); break;
            }
            var loader = Loader();
            _host.Step();

            loader.SetGifFromUrl("promo.gif");
            if (failure == "the fetch fails") _fetch.Requests.Single().Fail("Permission denied");
            // Real time has to pass here: sleeping 60 milliseconds goes beyond the deadline of 30,
            // whereas stepping the host alone might take less.
            if (failure == "the fetch never answers") Thread.Sleep(60);
            _host.Step(3);

            Assert.Equal(GifLoader.State.None, loader.nowState);
            Assert.NotEmpty(Errors);
            // and the loader takes the next load
            GameServices.WebFetch = _fetch;
            GameServices.GifDecoder = _decoder;
            _fetch.Immediate = [1];
            _decoder.Frames = () => FakeGifDecoder.Make(0.1f);
            // The same loader must succeed with working services, which shows that the failure
            // left neither the state nor an old request in the way.
            loader.SetGifFromUrl("promo.gif");
            _host.Step(3);
            Assert.Equal(GifLoader.State.Ready, loader.nowState);
        }
        finally { GifLoader.FetchDeadline = deadline; }
    }

    [Theory]
    [InlineData("a%41.gif")]
    [InlineData("a#b.gif")]
    [InlineData("a?b.gif")]
    [InlineData("with space.gif")]
    [InlineData("sub/100%.gif")]
    public void A_file_name_reaches_the_fetch_as_that_very_name(string name)
    {
        // These names hold characters with a meaning in addresses. Unescaped, "a#b.gif" would lose
        // its end to the fragment, "a?b.gif" to the query, and "a%41.gif" would be read as
        // "aA.gif".
        Assert.True(GifLoader.TryAddress(name, out var address, out var refusal), refusal);
        var uri = new Uri(address);
        Assert.Equal("", uri.Query + uri.Fragment);
        // LocalPath undoes the escaping, so it must give back the very path that was joined.
        Assert.Equal(Path.Combine(DataFolder, name), uri.LocalPath);
    }
}
