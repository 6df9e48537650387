using System.Numerics;
using System.Runtime.InteropServices;
using DailyDoodle.Runtime.Window;
using Raylib_cs;
using Texture = DailyDoodle.Runtime.Texture;

namespace DailyDoodle.Runtime.Tests;

/// <summary>What the tests on a real GL window share: opening one, reading a GPU copy back, and one frame drawing one picture.</summary>
internal static unsafe partial class GlWindowDrawing
{
    private static readonly Lock Opening = new();
    private static bool _held;

    /// <summary>Opens a window, as the tests do one after another in one process.</summary>
    /// <remarks>An X server starts over when its last client leaves and drops the connections made meanwhile: a window
    /// opened right after this process closed its only other one could not reach the display, and raylib, going on
    /// regardless, called the GL functions the closed window left behind, into a driver already unloaded (the test host
    /// died). One connection held for the life of the process keeps the server from starting over, and the GL
    /// libraries kept loaded turn any other failed open into a failed test rather than a dead host.</remarks>
    public static void OpenWindow(int width, int height, string title)
    {
        lock (Opening)
        {
            if (!_held)
            {
                _held = true;
                foreach (var lib in new[] { "libGLX.so.0", "libGL.so.1" }) NativeLibrary.TryLoad(lib, out _);
                try { XOpenDisplay(null); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, title);
        Assert.True(Raylib.IsWindowReady(), $"The window '{title}' did not open.");
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    public static byte[] ReadBack(Texture2D tex)
    {
        var img = Raylib.LoadImageFromTexture(tex);
        try { return new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray(); }
        finally { Raylib.UnloadImage(img); }
    }

    // one triangle whose legs are `size` canvas units: at the window's scale of 1, size / width window pixels per texel
    public static void Draw(RaylibBackend backend, Texture t, float size)
    {
        Raylib.BeginDrawing();
        backend.BeginFrame(new Color(0, 0, 0, 1));
        Span<Vertex> tri =
        [
            new(new Vector2(0, 0), new Vector2(0, 1), 0xFFFFFFFF), new(new Vector2(size, 0), new Vector2(1, 1), 0xFFFFFFFF),
            new(new Vector2(size, size), new Vector2(1, 0), 0xFFFFFFFF),
        ];
        backend.DrawTriangles(t, null, tri);
        backend.EndFrame();
        backend.StepUploads();
        Raylib.EndDrawing();
    }
}
