using System.Diagnostics;
using System.Numerics;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;
using Raylib_cs;

namespace DailyDoodle.Runtime.Window;

/// <summary>Options of a window run.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Daily Doodle";
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfter { get; init; } = 1f;
    public float? QuitAfter { get; init; }
    public int TargetFps { get; init; } = 60;
    /// <summary>No frame cap and no vertical sync, for measuring.</summary>
    public bool Uncapped { get; init; }
    /// <summary>Multisampling: 0 (off) or 4.</summary>
    public int Msaa { get; init; } = 4;
    /// <summary>Where each frame's cost is written, if anywhere.</summary>
    public PerfLog? Perf { get; init; }
    /// <summary>Where each frame's drawn area, triangles, draw calls and uploaded bytes are written, if anywhere.</summary>
    public DrawLog? Draws { get; init; }
    /// <summary>Width and Height were asked for (--window): they win over a remembered place.</summary>
    public bool SizeAsked { get; init; }
    /// <summary>Where the last run's window was, already checked; null for none.</summary>
    public WindowPlace? Remembered { get; init; }
    /// <summary>Losing focus pauses and mutes the game, as minimising does; scripted runs keep going.</summary>
    public bool PauseWhenUnfocused { get; init; } = true;
    /// <summary>A PNG for the window's icon, if any.</summary>
    public string? IconPath { get; init; }
}

/// <summary>The window could not open (no display, no GL); the message says why, for one line to the player.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>The desktop window: mouse as one finger, letterboxed canvas, screen read-back.</summary>
public sealed class WindowHost : IHostServices, IDisposable
{
    private readonly WindowOptions _options;
    private readonly RaylibBackend _backend = new();
    private readonly RaylibAudio _audio = new();
    // the frame records for the end-of-run report, at their full size from the start: a list grown as frames come
    // allocates its doubled copy in the middle of play
    private const int FramesKept = 20000;
    private readonly List<double> _frameTimes = new(FramesKept + 1);
    private readonly List<(double covered, int triangles, int calls)> _drawStats = new(FramesKept);
    private bool _mouseDown;
    private bool _wasPaused;
    private bool _quit;

    public IHostServices? Inner { get; set; }
    public SystemLanguage SystemLanguage => Inner?.SystemLanguage ?? SystemLanguage.English;
    public NetworkReachability InternetReachability => Inner?.InternetReachability ?? NetworkReachability.ReachableViaLocalAreaNetwork;
    public Texture? ReadScreen() => _backend.ReadScreen();
    private Engine? _engine;
    // time spent this frame copying the screen into captures (counted as drawing in the perf log)
    private long _captureTicks;

    public Texture? CaptureScreen()
    {
        if (_engine is null) return null;
        var (_, _, w, h) = _backend.Mapping.Viewport;
        var target = _backend.NewRenderTarget(Math.Max(1, w), Math.Max(1, h), "screen");
        // asked at the end of a frame, the picture is the frame just drawn: copy it rather than draw the scene again
        long start = Stopwatch.GetTimestamp();
        if (!_backend.CopyFrameInto(target)) _backend.DrawInto(target, () => _engine.Renderer.Draw(_engine, _backend));
        // the copy waits for the software rasteriser to finish the frame, as presenting would have: drawing time, not the game's
        _captureTicks += Stopwatch.GetTimestamp() - start;
        return target;
    }
    public Dictionary<string, string> FragmentShaders => _backend.FragmentShaders;
    /// <summary>Frame times measured by the loop (seconds), for reports.</summary>
    public IReadOnlyList<double> FrameTimes => _frameTimes;
    public int GpuTextureCount => _backend.TextureCount;
    /// <summary>Bytes of the live GPU copies of pictures.</summary>
    public long GpuTextureBytes => _backend.TextureBytes;
    /// <summary>The most bytes of GPU copies held at the end of a frame so far.</summary>
    public long GpuTextureBytesPeak => _backend.PeakTextureBytes;
    /// <summary>The live GPU copies by kind: how many, their bytes and the largest side.</summary>
    public IReadOnlyList<(string kind, int count, long bytes, int largest)> GpuTextureReport() => _backend.TextureReport();

    public WindowHost(WindowOptions options)
    {
        _options = options;
        NativeHeap.MapBigBlocksAlone();
        // raylib's warnings (no playback device, among others) are the game's own lines' business unless every detail was asked for
        Raylib.SetTraceLogLevel(Log.MinimumLevel <= LogLevel.Debug ? TraceLogLevel.Warning : TraceLogLevel.Error);
        // hidden until it has its place, so it does not open in one spot and jump to another
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (options.Msaa >= 4) flags |= ConfigFlags.Msaa4xHint;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // raylib goes on after a display it cannot reach and dies inside InitWindow: find out first
        if (DisplayProbe.Problem() is { } problem) throw new WindowUnavailableException(problem);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("no window can open on this display");
        Raylib.SetWindowMinSize(WindowPlace.MinWidth, WindowPlace.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.Uncapped ? 0 : options.TargetFps);
        var place = WindowPlacement.Choose(Monitors(), options.Remembered, options.SizeAsked ? (options.Width, options.Height) : null);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        if (options.IconPath is { } icon) SetIcon(icon);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _place = place with { Fullscreen = false };
        if (place.Fullscreen) ToggleFullscreen();
    }

    /// <summary>An icon is a file from outside: a large, damaged or odd one leaves the window without it, with one line.</summary>
    private static unsafe void SetIcon(string path)
    {
        var file = new FileInfo(path);
        if (!file.Exists || file.Attributes.HasFlag(FileAttributes.ReparsePoint) || file.Length > 1024 * 1024)
        {
            Log.Warning($"Window icon {path} is missing or not a small regular file; the window has none.");
            return;
        }
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width is < 16 or > 1024 || image.Height is < 16 or > 1024)
            {
                Log.Warning($"Window icon {path} is not a picture of 16 to 1024 pixels; the window has none.");
                return;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count && i < 16; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    private WindowPlace _place;

    /// <summary>Where the window is now (its windowed place while fullscreen), for the next start to open there.</summary>
    public WindowPlace Place
    {
        get
        {
            if (Raylib.IsWindowFullscreen()) return _windowed is { } w ? new WindowPlace((int)w.Pos.X, (int)w.Pos.Y, w.W, w.H, true) : _place with { Fullscreen = true };
            // a minimised window's place is not one to open in
            if (Raylib.IsWindowMinimized()) return _place;
            var at = Raylib.GetWindowPosition();
            return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    /// <summary>The window's size in pixels now.</summary>
    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Asks the loop to end after the current frame.</summary>
    public void Quit() => _quit = true;

    /// <summary>The screenshot was due but could not be written.</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Puts the window's services into the engine; call before building scenes so their sounds reach the speakers.</summary>
    public void Attach(Engine engine)
    {
        engine.Host = this;
        engine.AudioBackend = _audio;
        _engine = engine;
    }

    public void Run(Engine engine)
    {
        Attach(engine);
        var sw = Stopwatch.StartNew();
        bool shotTaken = false;
        double last = sw.Elapsed.TotalSeconds;
        var perf = _options.Perf;
        while (!_quit && !engine.QuitRequested && !Raylib.WindowShouldClose())
        {
            perf?.BeginFrame();
            double now = sw.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            if (engine.Clock.FrameCount > 0) _frameTimes.Add(dt);
            if (_frameTimes.Count > FramesKept) _frameTimes.RemoveRange(0, FramesKept / 2);

            var mapping = ScreenMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _backend.Mapping = mapping;
            FeedInput(engine, mapping);
            UpdatePause(engine);

            Raylib.BeginDrawing();
            _backend.BeginWindowFrame();
            // a paused game's time stands still; it goes on drawing so the window is not left blank
            engine.Tick(_wasPaused ? 0f : dt, _backend);
            // the page turn's frames draw the most: only pictures waiting to be drawn go up in them
            _backend.StepUploads(turning: engine.Phase == FramePhase.PageTurn);
            _audio.Update();
            if (!shotTaken && _options.ScreenshotPath is { } path && engine.Clock.Time >= _options.ScreenshotAfter)
            {
                using var shot = _backend.ReadScreen();
                shotTaken = true;
                try
                {
                    shot.SavePng(path);
                    Log.Info($"Screenshot saved to {path}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // the path was checked at start; a disk that filled up since is the player's to know, not a crash
                    ScreenshotFailed = true;
                    Log.Error($"Screenshot not saved to {path}: {e.Message}");
                }
                if (_options.QuitAfter is null) _quit = true;
            }
            long present = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (engine.Clock.FrameCount == 1) ReportFirstFrame();
            if (_drawStats.Count < FramesKept) _drawStats.Add((_backend.CoveredPixels, _backend.Triangles, _backend.DrawCalls));
            double capture = Stopwatch.GetElapsedTime(0, _captureTicks).TotalMilliseconds;
            _captureTicks = 0;
            perf?.EndFrame(engine.LastTickMs - capture, engine.LastDrawMs + capture + Stopwatch.GetElapsedTime(present).TotalMilliseconds, engine.Phase);
            long uploaded = _backend.TakeUploadedBytes();
            _options.Draws?.Write(_backend.CoveredPixels / Math.Max(1.0, (double)mapping.WindowWidth * mapping.WindowHeight), _backend.Triangles, _backend.DrawCalls, uploaded);
            if (_options.QuitAfter is { } q && engine.Clock.Time >= q) _quit = true;
        }
        _place = Place;
        Log.Debug($"GPU textures peaked at {GpuTextureBytesPeak / (1024.0 * 1024.0):F1} MB");
    }

    /// <summary>Shows a frame before the caller builds anything heavy, so the window is not blank while it does.</summary>
    public void Present(Engine engine)
    {
        _backend.Mapping = ScreenMapping.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        engine.Renderer.Draw(engine, _backend);
        Raylib.EndDrawing();
        ReportFirstFrame();
    }

    private bool _firstFrameReported;

    private void ReportFirstFrame()
    {
        if (_firstFrameReported) return;
        _firstFrameReported = true;
        // asking for the process's start loads the process library (about a megabyte): only when the line is written
        if (Log.MinimumLevel > LogLevel.Debug) return;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Debug($"first frame after {since.TotalMilliseconds:F0} ms");
    }

    private void FeedInput(Engine engine, ScreenMapping mapping)
    {
        var pos = Raylib.GetMousePosition();
        var world = mapping.ScreenToWorld(pos);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down && !_mouseDown) engine.Events.Enqueue(new PointerInput(PointerAction.Down, pos, world));
        else if (!down && _mouseDown) engine.Events.Enqueue(new PointerInput(PointerAction.Up, pos, world));
        else if (Raylib.GetMouseDelta() != Vector2.Zero) engine.Events.Enqueue(new PointerInput(PointerAction.Move, pos, world));
        _mouseDown = down;

        // the queue keeps a press that was let go again before this frame, which the key state alone would miss
        bool fullscreen = false;
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)code;
            if (pressed == KeyboardKey.F11) fullscreen = true;
            ReportPress(pressed);
        }
        foreach (var (raylibKey, key) in Keys)
            if (Raylib.IsKeyPressedRepeat(raylibKey) && IsRepeating(key)) Keyboard.Report(key);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Tab)) ReportPress(KeyboardKey.Tab);
        if (fullscreen || Display.TakeFullscreenRequest()) ToggleFullscreen();
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Keyboard.ReportWheel(wheel);
    }

    private static readonly (KeyboardKey, Key)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.F11, Key.F11), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.H, Key.H),
        (KeyboardKey.M, Key.M),
    ];

    private static void ReportPress(KeyboardKey pressed)
    {
        if (pressed == KeyboardKey.Tab)
        {
            Keyboard.Report(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? Key.BackTab : Key.Tab);
            return;
        }
        foreach (var (raylibKey, key) in Keys)
            if (raylibKey == pressed) Keyboard.Report(key);
    }

    // held arrows and page keys keep scrolling; the others act once per press
    private static bool IsRepeating(Key key) => key is Key.Up or Key.Down or Key.Left or Key.Right or Key.PageUp or Key.PageDown;

    private (int W, int H, Vector2 Pos)? _windowed;

    /// <summary>
    /// Fullscreen takes the monitor's whole size, so the canvas letterboxes into all of it even without a window
    /// manager to resize the window; going back restores the window's size and place.
    /// </summary>
    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowed = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetWindowPosition());
            int monitor = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
            if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
            Raylib.ToggleFullscreen();
            Log.Info($"Fullscreen {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
            return;
        }
        Raylib.ToggleFullscreen();
        if (_windowed is { } was)
        {
            Raylib.SetWindowSize(was.W, was.H);
            Raylib.SetWindowPosition((int)was.Pos.X, (int)was.Pos.Y);
        }
        Log.Info($"Windowed {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
    }

    private bool _everFocused;

    /// <summary>Whether the game pauses: minimised, or in the background once it has had focus (where asked).</summary>
    internal static bool IsPaused(bool minimized, bool focused, bool everFocused, bool pauseWhenUnfocused) =>
        minimized || pauseWhenUnfocused && everFocused && !focused;

    private void UpdatePause(Engine engine)
    {
        // minimised or in the background, the game pauses and falls silent; coming back resumes it. A window that
        // never had focus (a display without a window manager) is not counted as having lost it.
        bool focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        bool paused = IsPaused(Raylib.IsWindowMinimized(), focused, _everFocused, _options.PauseWhenUnfocused);
        if (paused == _wasPaused) return;
        _wasPaused = paused;
        engine.SetPaused(paused);
        _audio.Muted = paused;
        // nothing moves while paused: a few frames a second keep the window drawn at little cost
        if (!_options.Uncapped) Raylib.SetTargetFPS(paused ? 10 : _options.TargetFps);
        Log.Debug(paused ? "Paused: the window is in the background" : "Resumed");
    }

    /// <summary>What a median frame drew: window pixels covered (in screens), triangles, draw calls; for comparing with a bare program.</summary>
    public string DrawReport()
    {
        if (_drawStats.Count == 0) return "no frames drawn";
        double Median(Func<(double covered, int triangles, int calls), double> f) => _drawStats.Select(f).OrderBy(v => v).ElementAt(_drawStats.Count / 2);
        double screen = Math.Max(1, (double)Raylib.GetScreenWidth() * Raylib.GetScreenHeight());
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Drawn per frame (median): {Median(s => s.covered) / screen:F2} screens, {Median(s => s.triangles):F0} triangles, {Median(s => s.calls):F0} draw calls");
    }

    public void Dispose()
    {
        _audio.Dispose();
        // pictures let go after this (the engine's teardown, a cache evicting on a worker) are not sent to a dead context
        _backend.Close();
        Raylib.CloseWindow();
    }
}
