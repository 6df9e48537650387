/*
 * Checks that WindowMemory keeps a window's place in a file and reads it back unchanged, and that
 * it answers null when there is no usable file. Each test has its own temporary folder. The
 * constructor collects the warnings about that file, so the tests can tell a damaged file, which
 * costs one warning, from a missing one, which costs none.
 */
using DailyDoodle.Desktop.Services;
using DailyDoodle.Desktop.Tests.Storage;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Window;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Folders;

public sealed class WindowMemoryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();
    private readonly Action<LogLevel, string> _onLog;

    public WindowMemoryTests()
    {
        Directory.CreateDirectory(_folder.Path);
        // The log is shared by the whole process, so only warnings that name the window file
        // count; other lines would upset the exact counts below.
        _onLog = (level, m) => { if (level == LogLevel.Warning && m.Contains(WindowMemory.FileName)) lock (_warnings) _warnings.Add(m); };
        Log.Written += _onLog;
    }

    public void Dispose()
    {
        Log.Written -= _onLog;
        _folder.Dispose();
    }

    [Theory]
    [InlineData(-1920, 0, 405, 720, false)]   // on a monitor left of the primary one
    [InlineData(100, 50, 540, 960, true)]
    public void A_place_comes_back_as_it_was_kept(int x, int y, int w, int h, bool fullscreen)
    {
        var place = new WindowPlace(x, y, w, h, fullscreen);
        WindowMemory.Save(_folder.Path, place);
        Assert.Equal(place, WindowMemory.Load(_folder.Path));
        // The temporary file beside the real one must be gone once a save is done.
        Assert.False(File.Exists(Path.Combine(_folder.Path, WindowMemory.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"x\":0,\"y\":0,\"width\":405}")]                                  // a field missing
    [InlineData("{\"x\":0,\"y\":0,\"width\":100000,\"height\":720}")]                // no window is that wide
    [InlineData("{\"x\":0,\"y\":0,\"width\":10,\"height\":720}")]
    [InlineData("{\"x\":1e300,\"y\":0,\"width\":405,\"height\":720}")]
    [InlineData("{\"x\":99999999,\"y\":0,\"width\":405,\"height\":720}")]
    [InlineData("{\"x\":\"0\",\"y\":0,\"width\":405,\"height\":720}")]
    public void A_damaged_place_is_one_line_and_the_default(string text)
    {
        // Text that is not JSON, a wrong type, a missing field and a number out of range must all
        // end alike: null and one warning, with no exception.
        File.WriteAllText(Path.Combine(_folder.Path, WindowMemory.FileName), text);
        Assert.Null(WindowMemory.Load(_folder.Path));
        Assert.Single(_warnings);
    }

    [Fact]
    public void No_file_is_no_place_and_no_line()
    {
        Assert.Null(WindowMemory.Load(_folder.Path));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_file_far_too_large_is_not_read_whole()
    {
        // 1 << 20 is 1,048,576 spaces, so this is well-formed JSON of just over 1 MiB.
        File.WriteAllText(Path.Combine(_folder.Path, WindowMemory.FileName), "{\"x\":0,\"pad\":\"" + new string(' ', 1 << 20) + "\"}");
        Assert.Null(WindowMemory.Load(_folder.Path));
        Assert.Single(_warnings);
    }
}
