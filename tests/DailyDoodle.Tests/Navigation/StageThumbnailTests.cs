using DailyDoodle.Navigation;
using DailyDoodle.Runtime;
using DailyDoodle.Stage;
using Xunit;

namespace DailyDoodle.Tests.Navigation;

/// <summary>A thumbnail job decodes the stage picture at the thumbnail's size, never whole; a damaged picture gives no
/// thumbnail and one warning.</summary>
public sealed class StageThumbnailTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dd-thumbs").FullName;
    private readonly List<string> _warnings = new();

    public StageThumbnailTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "stages"));
        var shipped = Path.Combine(ResourceStore.FindResourcesFolder()!, "stages", "001.png");
        File.Copy(shipped, Path.Combine(_root, "stages", "001.png"));
        File.WriteAllBytes(Path.Combine(_root, "stages", "002.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Directory.Delete(_root, true);
    }

    // other tests log at the same time: keep only what names this folder's pictures
    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Warning && message.Contains("stages/00")) lock (_warnings) _warnings.Add(message);
    }

    [Fact]
    public void A_thumbnail_job_holds_its_thumbnail_not_the_whole_picture()
    {
        var store = new ResourceStore(_root);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var thumb = StageThumbnails.Make(store, new StageThumbnails.Key(1, Solved: false, StageTiles.Resolver));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((StageThumbnails.Size, StageThumbnails.Size), (thumb!.Texture.Width, thumb.Texture.Height));
        // the 1000×1000 picture decoded whole was 4 MB; the thumbnail is 144 KB, the file 64 KB
        Assert.InRange(allocated, 0, 512 * 1024);
        Assert.True(thumb.Texture.DropPixelsAfterUpload);

        // damaged: none, and one line saying which; missing: none, quietly (a day with no picture)
        Assert.Null(StageThumbnails.Make(store, new StageThumbnails.Key(2, Solved: false, StageTiles.Resolver)));
        Assert.Null(StageThumbnails.Make(store, new StageThumbnails.Key(3, Solved: false, StageTiles.Resolver)));
        lock (_warnings) Assert.Equal(["Thumbnail of 'stages/002' could not be made: not a picture"], _warnings);
    }
}
