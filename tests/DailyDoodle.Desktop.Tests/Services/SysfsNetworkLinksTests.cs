/*
 * Builds a fake sysfs network folder in the temp directory and checks when SysfsNetworkLinks.AnyUp
 * answers true, false or null. The links' operstate and type files decide between true and false;
 * null means the folder is missing. One last test compares the real machine's answer with .NET's
 * own interface list.
 */
using DailyDoodle.Desktop.Services;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Services;

public sealed class SysfsNetworkLinksTests : IDisposable
{
    /// <summary>
    /// A fresh name per test case, and not created here, since one test needs the folder to be
    /// missing.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dd-links-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    // each link is "name:operstate:type"; a missing part leaves its file out
    [Theory]
    [InlineData(true, "lo:unknown:772", "eth0:up:1")]
    [InlineData(true, "eth0:up\n:1\n")]                     // the kernel ends each file with a newline
    [InlineData(false, "lo:up:772")]                        // loopback never counts, even when up
    [InlineData(false, "lo:unknown:772", "eth0:down:1", "wlan0:dormant:1", "tun0:unknown:65534")]
    [InlineData(false, "eth0::1")]                          // no operstate file
    [InlineData(true, "eth0:up:")]                          // no type file: not known to be loopback
    [InlineData(false)]                                     // no links at all
    public void A_link_other_than_loopback_that_is_up_counts(bool expected, params string[] links)
    {
        // Made even when no links are given: a missing folder would give null where false is
        // expected.
        Directory.CreateDirectory(_root);
        foreach (var link in links)
        {
            // "eth0::1" splits into eth0, an empty part and 1, so only the type file is written.
            var parts = link.Split(':');
            var dir = Directory.CreateDirectory(Path.Combine(_root, parts[0])).FullName;
            if (parts[1] != "") File.WriteAllText(Path.Combine(dir, "operstate"), parts[1]);
            if (parts[2] != "") File.WriteAllText(Path.Combine(dir, "type"), parts[2]);
        }
        Assert.Equal(expected, SysfsNetworkLinks.AnyUp(_root));
    }

    [Fact]
    public void An_overlong_state_file_is_not_read_as_up()
    {
        var dir = Directory.CreateDirectory(Path.Combine(_root, "eth0")).FullName;
        // Trimmed, this would read as up, so the false answer has to come from its length of 4098
        // characters.
        File.WriteAllText(Path.Combine(dir, "operstate"), "up" + new string(' ', 4096));
        File.WriteAllText(Path.Combine(dir, "type"), "1");
        Assert.False(SysfsNetworkLinks.AnyUp(_root));
    }

    [Fact]
    public void Without_the_folder_there_is_no_answer_and_the_interface_list_decides()
    {
        Assert.Null(SysfsNetworkLinks.AnyUp(_root));
    }

    [Fact]
    public void On_linux_the_answer_is_the_runtime_interface_lists_answer()
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux() || !Directory.Exists(SysfsNetworkLinks.DefaultRoot)) return;
        bool listed = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Any(n =>
            n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
            && n.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback);
        Assert.Equal(listed, SysfsNetworkLinks.AnyUp());
    }
}
