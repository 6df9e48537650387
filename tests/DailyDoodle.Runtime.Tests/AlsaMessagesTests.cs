/*
 * Checks that AlsaMessages.Quiet returns true exactly where libasound can be loaded, then provokes
 * a real error through the library's own snd_pcm_open.
 */
using System.Runtime.InteropServices;
using DailyDoodle.Runtime.Window;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

public class AlsaMessagesTests
{
    [Fact]
    public unsafe void The_sound_librarys_complaints_reach_the_counting_handler_instead_of_the_console()
    {
        bool present = OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out _);
        // without the library nothing is put in, and nothing fails
        Assert.Equal(present, AlsaMessages.Quiet());
        if (!present) return;

        var lib = NativeLibrary.Load("libasound.so.2");
        var open = (delegate* unmanaged<nint*, byte*, int, int, int>)NativeLibrary.GetExport(lib, "snd_pcm_open");
        // The count is static and may already hold earlier messages, so the test looks for growth,
        // not a fixed number.
        int before = AlsaMessages.Hidden;
        nint pcm;
        fixed (byte* name = "dd-no-such-device\0"u8) Assert.NotEqual(0, open(&pcm, name, 0, 0));
        Assert.True(AlsaMessages.Hidden > before, "the unknown device's message went elsewhere");
    }
}
