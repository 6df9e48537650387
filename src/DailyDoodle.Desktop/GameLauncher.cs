using DailyDoodle.Desktop.Demo;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Navigation;
using DailyDoodle.Platform;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Scenes;
using DailyDoodle.Scenes.Demos;
using DailyDoodle.Shell;
using DailyDoodle.State;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Runtime.Window;
using JitInfo = System.Runtime.JitInfo;

namespace DailyDoodle.Desktop;

/// <summary>Builds the engine with the desktop's services and runs it in a window or headless.</summary>
public static class GameLauncher
{
    public static int Run(GameOptions options)
    {
        if (options.Verbose) Log.MinimumLevel = LogLevel.Debug;
        if (Preflight(options, out var dataDir) is { } refusal)
        {
            Console.Error.WriteLine($"daily-doodle: {refusal.Line}");
            return refusal.ExitCode;
        }
        // the fonts take a good part of the start (the font library loads with them): read them while the rest is set up
        var resources = ResourceStore.FindResourcesFolder();
        // pictures are uploaded as they are drawn (or as if, headless): panels not yet shown hold no pixels
        var pictures = new ResourceStore(resources) { DecodeOnFirstDraw = true };
        var fonts = Task.Run(() => LoadFonts(pictures));
        // held until the process ends: a second copy on this folder would undo this one's coins
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockProblem, out bool heldByOther);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"daily-doodle: {lockProblem}");
            return heldByOther ? 1 : 2;
        }
        // (the folder is this copy's now) what the last run compiled is compiled again on other cores while this one
        // starts: without it the first day, stroke and ad each stop the frame loop for the compiler
        CompileAhead.Start(dataDir);
        // the window opens (most of the start) while the progress store and the stage list are read on other threads
        var storeOpening = Task.Run(() => SqlitePreferenceStore.OpenOrSetAside(dataDir));
        var contentCheck = Task.Run(() => (ok: DailyDoodle.Stage.StageContent.TryLoadAuthored(pictures, out _, out var problem), problem));
        using var perf = options.PerfLog is { } perfPath ? PerfLog.Open(perfPath) : null;
        using var draws = !options.Headless && options.DrawLog is { } drawPath ? DrawLog.Open(drawPath) : null;
        WindowHost? opened = null;
        try { opened = options.Headless ? null : new WindowHost(WindowOptionsFor(options, perf, draws)); }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"daily-doodle: {e.Message}");
            return 1;
        }
        using var window = opened;
        // the store and the services outlive the engine, so that what objects write while being destroyed is kept
        SqlitePreferenceStore store;
        try { store = storeOpening.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteFailure)
        {
            Console.Error.WriteLine($"daily-doodle: cannot open the progress store in {dataDir}: {e.Message}");
            return 1;
        }
        using var storeLifetime = store;
        // the frame loop's writes are committed once a frame (by the engine); outside it, each write at once
        store.CommitsPerFrame = true;
        GameServices.Preferences = store;
        GameServices.Haptics = new LogHapticService();
        var settings = DesktopSettings.Load(dataDir);
        using var services = DesktopServices.Install(dataDir, options.RemoteConfig, settings, options.FromNotification);
        using var engine = new Engine();
        engine.Clock.TimeScale = options.TimeScale;
        // a frame past the targets (its tick, its allocations) says where they went
        if (options.Verbose) engine.WatchHeavyFrames(tickMs: 4, bytes: 64 * 1024);
        var host = new DesktopHostServices(options.Lang);
        engine.Host = host;
        if (resources is null) Log.Warning("assets/Resources not found; pictures and fonts will be missing.");
        // the font task fills the store's font table: let it finish before anything else reads the store
        FontAsset.Default = fonts.GetAwaiter().GetResult();
        engine.Resources = pictures;
        if (contentCheck.GetAwaiter().GetResult() is { ok: false, problem: var missingContent })
        {
            Console.Error.WriteLine($"daily-doodle: {missingContent}");
            return 1;
        }
        using var reachability = new NetworkReachabilityMonitor(host);
        using var webFetch = new WebFetch(engine.Resources.StreamingAssetsFolder);
        GameServices.WebFetch = webFetch;
        GameServices.GifDecoder = new SkiaGifDecoder();
        GameServices.UrlOpener = new DesktopUrlOpener();
        GameServices.Review = new DesktopReviewService();
        var ads = SimulatedAdNetwork.Install();
        GameServices.AdScreen = new SimulatedAdScreen(ads.Overlay);
        AutoPlayer.Request = options.Autoplay is { } days
            ? new AutoPlayRequest(days, Mapping: ScreenMapping.For(options.WindowWidth, options.WindowHeight))
            : null;

        engine.Scenes.Register("demo", DemoScene.Build);
        engine.Scenes.Register("pagecurl-demo", PageCurlDemoScene.Build);
        engine.Scenes.Register(AdDemoScene.Name, AdDemoScene.Build);
        RewardsDemoScene.Register(engine.Scenes);
        ShellDemoScenes.Register(engine.Scenes);
        DailyDoodle.Scenes.GameScenes.RegisterAll(engine.Scenes);
        var first = options.Scene ?? "Loading";
        if (!engine.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"daily-doodle: unknown scene '{first}'");
            return 2;
        }
        if (window is null)
        {
            engine.Scenes.LoadSceneNow(first);
            var headless = new HeadlessHost(engine) { Draw = true, Perf = perf };
            // pictures let go of their pixels as if uploaded, so memory behaves as in the window
            headless.Backend.SimulateUploads = true;
            // an autoplay gets a generous minute of game time per day before it counts as stuck
            float limit = options.QuitAfter ?? (options.Autoplay is { } d ? 60f + d * 60f : 10f);
            while (!engine.QuitRequested && engine.Clock.Time < limit) headless.Step();
            store.CommitsPerFrame = false;
            ReportPictures(engine);
            ReportAssemblies();
            // the end of a run is the desktop's pause, with or without a window
            engine.End();
            if (AutoplayShortfall(options, $" within {limit:F0} s of game time") is { } line)
            {
                Console.Error.WriteLine($"daily-doodle: {line}");
                return 3;
            }
            return 0;
        }

        window.Inner = host;
        if (engine.Resources.LoadText(PageCurlOverlay.FlipShaderPath) is { } flip)
            window.FragmentShaders[PageCurlOverlay.FlipShaderName] = flip;
        else
            Log.Warning($"Shader {PageCurlOverlay.FlipShaderPath} not found; the card turn draws plainly.");
        window.Attach(engine);
        engine.Scenes.LoadSceneNow(first);
        window.Run(engine);
        store.CommitsPerFrame = false;
        // closing the window is the desktop's pause: the reminders are scheduled now, as on a phone sent to the background
        engine.End();
        ReportFrameTimes(window);
        ReportPictures(engine);
        ReportAssemblies();
        ReportTextures(window);
        Log.Info(window.DrawReport());
        if (AutoplayShortfall(options, "") is { } shortfall)
        {
            Console.Error.WriteLine($"daily-doodle: {shortfall}");
            return 3;
        }
        return window.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>Why an autoplay run fell short of its days, or null when it played them all (or there was none).</summary>
    private static string? AutoplayShortfall(GameOptions options, string within)
    {
        if (options.Autoplay is not { } target) return null;
        var player = SceneEntity.FindObjectOfType<AutoPlayer>();
        if (player is { Finished: true }) return null;
        int solved = player?.SolvedDays ?? 0;
        // a run can solve its last day and still stall before the day after it is set up
        return solved >= target
            ? $"autoplay solved {solved} of {target} days but did not reach the next day{within}"
            : $"autoplay solved {solved} of {target} days{within}";
    }

    private sealed record Refusal(string Line, int ExitCode = 2);

    /// <summary>Checks the paths of the command line before anything opens: one line and exit code 2 for a bad one.</summary>
    private static Refusal? Preflight(GameOptions options, out string dataDir)
    {
        dataDir = "";
        string label = string.IsNullOrEmpty(options.DataDir) ? "the data folder" : "--data-dir";
        try { dataDir = DataFolder(options.DataDir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new Refusal($"{label} is not a usable path");
        }
        if (File.Exists(dataDir)) return new Refusal($"{label} {dataDir} is a file, not a folder");
        for (var up = Path.GetDirectoryName(dataDir); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up)) return new Refusal($"{label} {dataDir} is inside a file ({up})");
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Refusal($"{label} {dataDir} cannot be created: {e.Message}");
        }

        if (options.Screenshot is { } shot)
        {
            if (options.Headless) return new Refusal("--screenshot needs the window; it cannot be used with --headless");
            if (ScreenshotProblem(shot) is { } problem) return new Refusal($"--screenshot {shot}: {problem}");
        }
        return null;
    }

    /// <summary>Whether a picture can be written at the path, found out by writing nothing to it.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "not a usable path"; }
        if (Directory.Exists(full)) return "is a folder";
        var folder = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return "its folder does not exist";
        bool existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be written";
        }
    }

    /// <summary>The simulated network's full-screen ads as the automatic player and the keys see them.</summary>
    private sealed class SimulatedAdScreen(SimulatedAdOverlay overlay) : IAdScreen
    {
        public bool IsShowing => overlay.IsShowingFullScreen;

        public Button? CloseButton => overlay.Current is { IsDestroyed: false } ad && (ad.IsRewarded ? ad.RewardEarned : ad.CanClose)
            ? ad.CloseButton
            : null;
    }

    /// <summary>--data-dir, else $XDG_DATA_HOME/daily-doodle, else ~/.local/share/daily-doodle.</summary>
    public static string DataFolder(string? option)
    {
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "daily-doodle");
    }

    private static WindowOptions WindowOptionsFor(GameOptions options, PerfLog? perf, DrawLog? draws) => new()
    {
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        ScreenshotPath = options.Screenshot,
        ScreenshotAfter = options.ScreenshotAfter,
        QuitAfter = options.QuitAfter,
        Uncapped = options.Uncapped,
        Msaa = options.Msaa,
        Perf = perf,
        Draws = draws,
    };

    private static FontAsset? LoadFonts(ResourceStore resources) =>
        resources.LoadFont("fonts/Comfortaa-Bold")?.WithFallback(resources.LoadFont("fonts/DroidSansFallbackFull"))
        ?? resources.LoadFont("fonts/DroidSansFallbackFull");

    private static void ReportPictures(Engine engine)
    {
        var r = engine.Resources;
        Log.Debug($"Pictures: {r.ResidentPictureCount} held of {r.LoadedPictureCount} known, {r.HeldPictureBytes / (1024.0 * 1024.0):F1} MB; "
            + $"{Texture.LiveCount} textures; managed heap {GC.GetTotalMemory(true) / (1024.0 * 1024.0):F1} MB live, {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):F1} MB committed; RSS {Environment.WorkingSet / (1024.0 * 1024.0):F0} MB"
            + (DailyDoodle.Runtime.Window.NativeHeap.Usage() is var (inUse, free, mapped) ? $"; C heap {inUse:F1} MB in use, {free:F1} MB free, {mapped:F1} MB mapped alone" : ""));
    }

    // each assembly costs memory: the network stack, for one, should appear only when a web address was fetched
    private static void ReportAssemblies()
    {
        Log.Debug("Assemblies loaded: " + string.Join(", ", AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name).Order()));
        // code compiled at run time is memory too (and most of the start): count it beside the assemblies
        Log.Debug($"Compiled at run time: {JitInfo.GetCompiledMethodCount()} methods, {JitInfo.GetCompiledILBytes() / 1024} KB of IL, {JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms");
    }

    private static void ReportTextures(WindowHost window)
    {
        var kinds = window.GpuTextureReport();
        var parts = string.Join(", ", kinds.Take(8).Select(k => $"{k.kind} {k.count} × ≤{k.largest} px {k.bytes / (1024.0 * 1024.0):F1} MB"));
        Log.Debug($"GPU textures: {window.GpuTextureCount}, {window.GpuTextureBytes / (1024.0 * 1024.0):F1} MB; {parts}");
    }

    private static void ReportFrameTimes(WindowHost window)
    {
        var times = window.FrameTimes.Skip(10).OrderBy(t => t).ToArray();
        if (times.Length < 10) return;
        double p50 = times[times.Length / 2] * 1000, p99 = times[(int)(times.Length * 0.99)] * 1000;
        Log.Info($"Frames: {times.Length}, median {p50:F2} ms, p99 {p99:F2} ms, {1000 / p50:F0} fps");
    }
}
