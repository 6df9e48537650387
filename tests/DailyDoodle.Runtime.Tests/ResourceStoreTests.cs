/*
 * Checks where the resource store looks for its folder, which paths it turns down, and how long a
 * loaded picture lives. Each case gets its own temporary folder holding one small picture,
 * stages/001.png.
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

    [Fact]
    public void The_assets_beside_the_program_win_over_those_of_a_folder_above()
    {
        // a published game under a checkout (or any folder with assets/) must still read its own
        var program = Path.Combine(_root, "app", "bin");
        var own = Directory.CreateDirectory(Path.Combine(program, "assets", "Resources")).FullName;
        var above = Directory.CreateDirectory(Path.Combine(_root, "app", "assets", "Resources")).FullName;
        // Both folders exist at this point, so the result shows the order of the search: the start
        // folder first, then its parents.
        Assert.Equal(own, ResourceStore.FindResourcesFolder(program));
        // from a build folder without its own, the nearest folder above is used (a developer's dotnet run)
        var build = Directory.CreateDirectory(Path.Combine(_root, "app", "src", "bin", "Debug")).FullName;
        // Found three levels up, from Debug through bin and src to app; app/bin is not on that
        // way.
        Assert.Equal(above, ResourceStore.FindResourcesFolder(build));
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
        // Unload disposes the texture even while a caller still holds the sprite, so the old
        // reference must not be used afterwards.
        Assert.True(first.Texture.IsDisposed);
        var again = store.LoadSprite("stages/001");
        Assert.NotNull(again);
        Assert.NotSame(first, again);
        // The unloaded picture no longer counts, only the one read again.
        Assert.Equal(1, store.LoadedPictureCount);
    }
}
