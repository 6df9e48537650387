/*
 * Runs WholeFile.Write, directly with a callback that throws and through Texture.SavePng, in a
 * temporary folder, then checks both the file's content and the folder's listing.
 */
namespace DailyDoodle.Runtime.Tests;

/// <summary>A picture (or any file) whose writing fails part way leaves nothing half-written behind.</summary>
public sealed class WholeFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each starts with an empty folder and the
    /// listings below see that case's files alone.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("dd-whole-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null)]          // a new file
    [InlineData("old picture")] // one written before
    public void A_write_that_fails_part_way_leaves_the_file_as_it_was_and_nothing_beside_it(string? before)
    {
        var path = Path.Combine(_dir, "shot.png");
        if (before is not null) File.WriteAllText(path, before);

        Assert.Throws<IOException>(() => WholeFile.Write(path, s =>
        {
            s.Write("\x89PNG half"u8);
            throw new IOException("No space left on device");
        }));

        Assert.Equal(before, File.Exists(path) ? File.ReadAllText(path) : null);
        // Listing the folder also catches a leftover temporary file, which the content check above
        // would miss.
        Assert.Equal(before is null ? [] : [path], Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_whole_write_replaces_the_file()
    {
        var path = Path.Combine(_dir, "shot.png");
        File.WriteAllText(path, "old");
        new Texture(2, 2).SavePng(path);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(path)[..4]);
        Assert.Equal([path], Directory.GetFiles(_dir));
    }
}
