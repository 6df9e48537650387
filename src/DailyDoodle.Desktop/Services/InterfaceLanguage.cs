using System.Runtime.InteropServices;

namespace DailyDoodle.Desktop.Services;

/// <summary>
/// The language the system's own interface is shown in, as a tag such as "ja-JP" or "zh-Hant-TW": on Windows the
/// user's interface language, on macOS the first of the preferred languages. Read through the system's libraries
/// (no process is started, so nothing can hang); null where it cannot be read.
/// </summary>
internal static partial class InterfaceLanguage
{
    private const int MaxChars = 85; // LOCALE_NAME_MAX_LENGTH

    public static string? Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsMacOS()) return MacOS();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { }
        return null;
    }

    private static unsafe string? Windows()
    {
        ushort id = GetUserDefaultUILanguage();
        char* name = stackalloc char[MaxChars];
        int n = LCIDToLocaleName(id, name, MaxChars, 0);
        return n > 1 ? new string(name, 0, n - 1) : null;
    }

    private static unsafe string? MacOS()
    {
        nint languages = CFLocaleCopyPreferredLanguages();
        if (languages == 0) return null;
        try
        {
            if (CFArrayGetCount(languages) < 1) return null;
            nint first = CFArrayGetValueAtIndex(languages, 0);
            byte* text = stackalloc byte[MaxChars];
            return first != 0 && CFStringGetCString(first, text, MaxChars, Utf8Encoding) ? Marshal.PtrToStringUTF8((nint)text) : null;
        }
        finally { CFRelease(languages); }
    }

    [LibraryImport("kernel32")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32")]
    private static unsafe partial int LCIDToLocaleName(uint locale, char* name, int capacity, uint flags);

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    private const uint Utf8Encoding = 0x08000100;

    [LibraryImport(CoreFoundation)]
    private static partial nint CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(nint array);

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetValueAtIndex(nint array, nint index);

    [LibraryImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.U1)]
    private static unsafe partial bool CFStringGetCString(nint text, byte* buffer, nint capacity, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
