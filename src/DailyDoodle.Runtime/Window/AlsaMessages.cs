using System.Runtime.InteropServices;

namespace DailyDoodle.Runtime.Window;

/// <summary>
/// On a Linux machine without a sound card the sound library prints some thirty lines to standard error while the
/// audio device is looked for, at every start. A handler of our own takes them instead and only counts them.
/// Where the library is not there, nothing changes.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int _hidden;
    private static bool? _installed;

    /// <summary>Messages taken by the handler so far.</summary>
    public static int Hidden => Volatile.Read(ref _hidden);

    /// <summary>Puts the counting handler in; true when it is in.</summary>
    public static bool Quiet() => _installed ??= Install();

    private static bool Install()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // the audio library opens the same shared object later and finds the handler set in it
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return false;
            var setHandler = (delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)set;
            return setHandler(&OnMessage) == 0;
        }
        catch (Exception e) when (e is BadImageFormatException or DllNotFoundException)
        {
            return false;
        }
    }

    // the library's handler is variadic; the fixed arguments come first and are all this one reads (none)
    [UnmanagedCallersOnly]
    private static void OnMessage(byte* file, int line, byte* function, int error, byte* format) => Interlocked.Increment(ref _hidden);
}
