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
        // the first line of every log file says which build wrote it (the console shows it with --verbose)
        LogFile.FirstLine = () => GameOptions.VersionLine;
        Log.Debug(GameOptions.VersionLine);
        // what is said before the log's folder is known (a save moved over, for one) goes into the log as well
        var early = new List<(DateTime Utc, LogLevel Level, string Message)>();
        void Hold(LogLevel level, string message) => early.Add((DateTime.UtcNow, level, message));
        Log.Written += Hold;
        var refusal = Preflight(options, out var folders);
        Log.Written -= Hold;
        if (refusal is not null)
        {
            Console.Error.WriteLine($"daily-doodle: {refusal.Line}");
            return refusal.ExitCode;
        }
        // every level goes to the file, written on its own thread; the console keeps its own level
        using var logFile = new LogFile(folders.Logs, open: false);
        foreach (var (utc, level, message) in early) logFile.Write(utc, level, message);
        Log.Written += logFile.Write;
        // the one-line reasons a run ends for go to the log as well: a build without a console shows no standard error
        var console = Console.Error;
        Console.SetError(new ReasonsToLog(console, logFile));
        try { return RunAndReport(options, folders, logFile); }
        finally
        {
            Console.SetError(console);
            Log.Written -= logFile.Write;
        }
    }

    private static int RunAndReport(GameOptions options, PlatformFolders folders, LogFile logFile)
    {
        var outcome = new Outcome();
        int code = Run(options, outcome, folders, logFile);
        // everything is closed now, the store last: what it could not save is known
        if (outcome.LockLost is { } lost)
        {
            Console.Error.WriteLine($"daily-doodle: {lost}; this copy stopped writing at once and ended, so as not to undo the other's progress");
            return 1;
        }
        if (outcome.Store is { HeldWrites: > 0 and var unsaved })
        {
            Console.Error.WriteLine($"daily-doodle: {unsaved} changes to the progress could not be saved in {outcome.Store.DatabasePath}");
            return code == 0 ? 1 : code;
        }
        return code;
    }

    /// <summary>What a run leaves to be said once all of it is closed.</summary>
    private sealed class Outcome
    {
        public SqlitePreferenceStore? Store;
        public volatile string? LockLost;
    }

    private static int Run(GameOptions options, Outcome outcome, PlatformFolders folders, LogFile logFile)
    {
        var dataDir = folders.Saves;
        // the fonts take a good part of the start (the font library loads with them): read them while the rest is set up
        var resources = ResourceStore.FindResourcesFolder();
        // pictures are uploaded as they are drawn (or as if, headless): panels not yet shown hold no pixels
        var pictures = new ResourceStore(resources) { DecodeOnFirstDraw = true };
        var fonts = Task.Run(() => LoadFonts(pictures));
        // read before the lock, which it may allow to do without
        var settings = DesktopSettings.Load(dataDir);
        // held until the process ends: a second copy on this folder would undo this one's coins
        using var folderLock = DataFolderLock.TryAcquire(dataDir, settings.AllowUnlocked, out var lockProblem, out bool heldByOther, out bool cannotLock);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"daily-doodle: {lockProblem}");
            return heldByOther || cannotLock ? 1 : 2;
        }
        logFile.Open();
        // (the folder is this copy's now) what the last run compiled is compiled again on other cores while this one
        // starts: without it the first day, stroke and ad each stop the frame loop for the compiler
        CompileAhead.Start(folders.Cache);
        // the window opens (most of the start) while the progress store and the stage list are read on other threads
        var storeOpening = Task.Run(() => SqlitePreferenceStore.OpenOrSetAside(dataDir));
        var contentCheck = Task.Run(() => DailyDoodle.Stage.StageContent.TryLoadAuthored(pictures, out _, out var problem)
            ? DailyDoodle.Rewards.RewardContent.TryCheckAuthored(pictures, out problem) ? (ok: true, problem) : (ok: false, problem)
            : (ok: false, problem));
        using var perf = options.PerfLog is { } perfPath ? PerfLog.Open(perfPath) : null;
        using var draws = !options.Headless && options.DrawLog is { } drawPath ? DrawLog.Open(drawPath) : null;
        WindowHost? opened = null;
        try { opened = options.Headless ? null : new WindowHost(WindowOptionsFor(options, dataDir, perf, draws) with { IconPath = pictures.FilePath("icon/daily-doodle", ".png") }); }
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
            // the store needs its journal files beside it: a folder that takes no new file is the cause, not the store
            var why = RegularFile.CanWriteIn(dataDir) ? e.Message : "the data folder is read-only";
            Console.Error.WriteLine($"daily-doodle: cannot open the progress store in {dataDir}: {why}");
            return 1;
        }
        using var storeLifetime = store;
        outcome.Store = store;
        Engine? running = null;
        // every write first checks that the folder is still this copy's: once another copy may own it, this one's
        // writes could only undo that one's, so it writes nothing more and ends, as if stopped at that moment
        store.MayWrite = () =>
        {
            if (folderLock.StillHeld(out var why)) return true;
            outcome.LockLost ??= why;
            running?.RequestQuit();
            return false;
        };
        // the frame loop's writes are committed once a frame (by the engine); outside it, each write at once
        store.CommitsPerFrame = true;
        GameServices.Preferences = store;
        GameServices.Haptics = new LogHapticService();
        using var services = DesktopServices.Install(dataDir, options.RemoteConfig, settings, options.FromNotification);
        using var engine = new Engine();
        running = engine;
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
        // a run given its own data folder keeps everything it writes there, its postcards too
        GameServices.Pictures = string.IsNullOrEmpty(options.DataDir) ? DesktopPictureShelf.ForThisMachine() : new DesktopPictureShelf(Path.Combine(dataDir, "Pictures"));
        GameServices.Review = new DesktopReviewService();
        var ads = SimulatedAdNetwork.Install();
        GameServices.AdScreen = new SimulatedAdScreen(ads.Overlay);
        var autoplay = options.Autoplay is { } days
            ? new AutoPlayRequest(days, Mapping: window is null ? ScreenMapping.For(options.WindowWidth, options.WindowHeight) : ScreenMapping.For(window.Size.Width, window.Size.Height))
            : null;

        engine.Scenes.Register("demo", DemoScene.Build);
        engine.Scenes.Register("pagecurl-demo", PageCurlDemoScene.Build);
        engine.Scenes.Register(AdDemoScene.Name, AdDemoScene.Build);
        RewardsDemoScene.Register(engine.Scenes);
        ShellDemoScenes.Register(engine.Scenes);
        DailyDoodle.Scenes.GameScenes.RegisterAll(engine.Scenes, autoplay);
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
        if (FlipShader(engine.Resources) is { } flip) window.FragmentShaders[PageCurlOverlay.FlipShaderName] = flip;
        window.Attach(engine);
        engine.Scenes.LoadSceneNow(first);
        window.Run(engine);
        if (!options.WindowAsked && !IsScripted(options)) WindowMemory.Save(dataDir, window.Place);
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

    /// <summary>The card turn's shader source, or null (the turn draws plainly) with one line saying why.</summary>
    internal static string? FlipShader(ResourceStore resources)
    {
        string? source;
        try { source = resources.LoadText(PageCurlOverlay.FlipShaderPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Shader {PageCurlOverlay.FlipShaderPath} cannot be read ({e.Message}); the card turn draws plainly.");
            return null;
        }
        if (source is null) Log.Warning($"Shader {PageCurlOverlay.FlipShaderPath} not found; the card turn draws plainly.");
        // the native compiler reads up to the first NUL: a source holding one is not what the file says
        else if (source.Contains('\0'))
        {
            Log.Warning($"Shader {PageCurlOverlay.FlipShaderPath} holds a NUL character; the card turn draws plainly.");
            return null;
        }
        return source;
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
    private static Refusal? Preflight(GameOptions options, out PlatformFolders folders)
    {
        folders = new PlatformFolders("", "", "");
        string label = string.IsNullOrEmpty(options.DataDir) ? "the data folder" : "--data-dir";
        try { folders = Folders(options.DataDir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return new Refusal($"{label} is not a usable path");
        }
        var dataDir = folders.Saves;
        if (File.Exists(dataDir)) return new Refusal($"{label} {dataDir} is a file, not a folder");
        for (var up = Path.GetDirectoryName(dataDir); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up)) return new Refusal($"{label} {dataDir} is inside a file ({up})");
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Refusal($"{label} {dataDir} cannot be created: {e.Message}");
        }
        // the cache and the logs are conveniences: a start goes on without them (and a read-only data folder is
        // said once, by what needs it)
        foreach (var extra in new[] { folders.Cache, folders.Logs })
        {
            try { Directory.CreateDirectory(extra); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Debug($"{extra} cannot be created: {e.Message}");
            }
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
        if (RegularFile.OddKind(full, followLinks: true) is { } kind) return $"is {kind}, not a file";
        bool existed = File.Exists(full);
        try
        {
            // without blocking: a FIFO made since the look above is refused, not waited on
            using (RegularFile.OpenWrite(full, FileMode.OpenOrCreate, noFollow: false)) { }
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

    /// <summary>
    /// --data-dir for everything, else the system's places; a save where earlier versions kept it is moved over
    /// first. A save that cannot be moved is used where it is.
    /// </summary>
    public static PlatformFolders Folders(string? option)
    {
        if (!string.IsNullOrEmpty(option)) return PlatformFolders.Current(Path.GetFullPath(option));
        var folders = PlatformFolders.Current(null);
        var os = PlatformFolders.CurrentOs;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (PlatformFolders.OldSaves(os, Environment.GetEnvironmentVariable, home) is { } old)
        {
            try
            {
                if (SaveMigration.MoveOnce(old, folders.Saves) == SaveMigration.Outcome.OldInUse) return folders with { Saves = old };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The save in {old} could not be moved to {folders.Saves} ({e.Message}); playing on it where it is.");
                return folders with { Saves = old };
            }
        }
        // earlier versions kept the start-up profile with the save; it lives in the cache now
        if (folders.Cache != folders.Saves)
        {
            try { File.Delete(Path.Combine(folders.Saves, CompileAhead.FileName)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return folders;
    }

    // runs that end by themselves (measuring, soak, screenshots) neither stop when another window is clicked nor move the player's window
    private static bool IsScripted(GameOptions options) => options.Autoplay is not null || options.Screenshot is not null || options.QuitAfter is not null;

    private static WindowOptions WindowOptionsFor(GameOptions options, string dataDir, PerfLog? perf, DrawLog? draws) => new()
    {
        SizeAsked = options.WindowAsked,
        Remembered = options.WindowAsked ? null : WindowMemory.Load(dataDir),
        PauseWhenUnfocused = !IsScripted(options),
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
