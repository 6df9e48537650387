using System.Runtime.InteropServices;
using Raylib_cs;

namespace DailyDoodle.Runtime.Window;

/// <summary>
/// The three GL 1.1 texture calls raylib does not expose for mip levels: allocating a level, writing part of one, and
/// setting a parameter. Taken from raylib's own loader when it exports its pointers (the very functions it calls), else
/// from the system's GL library. Where none can be had, <see cref="Available"/> is false and pictures upload whole.
/// Each window looks them up for itself: closing a window may unload the driver they point into, and the next window
/// may get it loaded elsewhere.
/// </summary>
internal sealed unsafe class GlTextureCalls
{
    public const int Texture2D = 0x0DE1, Rgba = 0x1908, Rgba8 = 0x8058, UnsignedByte = 0x1401;
    public const int BaseLevel = 0x813C, MaxLevel = 0x813D;

    private delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texSubImage2D;
    private delegate* unmanaged<int, int, int, void> _texParameteri;
    private delegate* unmanaged<int> _getError;
    private bool _resolved;

    /// <summary>Whether the calls were found; looked up on first use, which must come once the window's GL context is current.</summary>
    public bool Available
    {
        get
        {
            if (!_resolved) Resolve();
            return _texImage2D != null && _texSubImage2D != null && _texParameteri != null;
        }
    }

    private void Resolve()
    {
        _resolved = true;
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib) && FromLoader(raylib)) return;
            foreach (var name in SystemLibraries())
                if (NativeLibrary.TryLoad(name, out var gl) && FromLibrary(gl)) return;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            Log.Debug($"GL texture calls not found: {e.Message}");
        }
        _texImage2D = null; _texSubImage2D = null; _texParameteri = null;
        Log.Debug("GL texture calls not found: pictures upload whole");
    }

    private static string[] SystemLibraries() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    // raylib's loader keeps each function in a pointer variable it exports (glad_glTexSubImage2D, ...)
    private bool FromLoader(IntPtr raylib)
    {
        IntPtr Read(string name) => NativeLibrary.TryGetExport(raylib, name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;
        var image = Read("glad_glTexImage2D");
        var sub = Read("glad_glTexSubImage2D");
        var param = Read("glad_glTexParameteri");
        if (image == IntPtr.Zero || sub == IntPtr.Zero || param == IntPtr.Zero) return false;
        Set(image, sub, param);
        var error = Read("glad_glGetError");
        if (error != IntPtr.Zero) _getError = (delegate* unmanaged<int>)error;
        return true;
    }

    private bool FromLibrary(IntPtr gl)
    {
        if (!NativeLibrary.TryGetExport(gl, "glTexImage2D", out var image) || !NativeLibrary.TryGetExport(gl, "glTexSubImage2D", out var sub)
            || !NativeLibrary.TryGetExport(gl, "glTexParameteri", out var param)) return false;
        Set(image, sub, param);
        if (NativeLibrary.TryGetExport(gl, "glGetError", out var error)) _getError = (delegate* unmanaged<int>)error;
        return true;
    }

    private void Set(IntPtr image, IntPtr sub, IntPtr param)
    {
        _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image;
        _texSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)sub;
        _texParameteri = (delegate* unmanaged<int, int, int, void>)param;
    }

    /// <summary>Allocates a level of the bound texture without filling it.</summary>
    public void AllocateLevel(int level, int width, int height) =>
        _texImage2D(Texture2D, level, Rgba8, width, height, 0, Rgba, UnsignedByte, null);

    /// <summary>Writes RGBA pixels into a rectangle of a level of the bound texture.</summary>
    public void WriteRect(int level, int x, int y, int width, int height, void* pixels) =>
        _texSubImage2D(Texture2D, level, x, y, width, height, Rgba, UnsignedByte, pixels);

    public void Parameter(int name, int value) => _texParameteri(Texture2D, name, value);

    /// <summary>Whether errors can be asked for (<see cref="TakeError"/>).</summary>
    public bool CanCheckErrors => Available && _getError != null;

    /// <summary>The oldest GL error since the last call (0: none), clearing it.</summary>
    public int TakeError() => _getError != null ? _getError() : 0;
}
