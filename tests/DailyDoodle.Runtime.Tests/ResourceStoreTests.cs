/*
 * Checks how a store loads sprites by extensionless path under a root folder, shares them between
 * loads and frees them on unload. Each test gets its own temporary folder holding one picture,
 * stages/001.png, and a headless host; Dispose removes both.
 */
using DailyDoodle.Runtime.Hosting;
using Xunit;

namespace DailyDoodle.Runtime.Tests;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dd-res").FullName;
    private readonly HeadlessHost _host = new();

    public ResourceStoreTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "stages"));
        new Texture(4, 4).SavePng(Path.Combine(_root, "stages", "001.png"));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    [Theory]
    [InlineData("stages/404")]
    [InlineData("../stages/001")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Missing_or_escaping_paths_load_nothing(string path) =>
        Assert.Null(new ResourceStore(_root).LoadSprite(path));

    [Fact]
    public void Unloading_frees_the_picture_and_a_later_load_reads_it_again()
    {
        var store = new ResourceStore(_root);
        var first = store.LoadSprite("stages/001")!;
        Assert.Same(first, store.LoadSprite("stages/001"));
        store.Unload("stages/001");
        Assert.True(first.Texture.IsDisposed);
        var again = store.LoadSprite("stages/001");
        Assert.NotNull(again);
        Assert.NotSame(first, again);
        // The count is 1 because unloading dropped the first picture and only the reloaded one is
        // held.
        Assert.Equal(1, store.LoadedPictureCount);
    }
}
