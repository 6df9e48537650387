/*
 * Checks where finished pictures are saved and that saving never replaces or writes through what
 * is already there. PicturesFolder.Resolve is given its environment and file lookups as functions,
 * so the rules of all three platforms run on any machine. DesktopPictureShelf works on a real
 * temporary folder and answers with Saved and Where; Where is the path of the picture on success
 * and the reason on failure.
 */
using System.Runtime.InteropServices;
using DailyDoodle.Desktop.Services;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Services;

public sealed class DesktopPictureShelfTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("dd-pictures-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each row holds a label, the system, the value of XDG_PICTURES_DIR, the text of
    /// user-dirs.dirs and the expected folder; null means not set or no such file. In the third row
    /// both settings are relative, so both are passed over for the home folder's Pictures.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> Folders => new()
    {
        { "linux from the environment", "linux", "/data/pics", null, "/data/pics" },
        { "linux from user-dirs", "linux", null, "# comment\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann/Bilder" },
        { "linux with a relative setting", "linux", "pics", "XDG_PICTURES_DIR=\"Bilder\"", "/home/ann/Pictures" },
        { "linux with nothing set", "linux", null, null, "/home/ann/Pictures" },
        { "macOS", "osx", "/ignored", null, "/home/ann/Pictures" },
        { "windows", "windows", null, null, "C:\\Users\\ann\\Pictures" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_pictures_folder_is_the_platforms_own(string why, string os, string? env, string? userDirs, string expected)
    {
        var platform = os switch { "osx" => OSPlatform.OSX, "windows" => OSPlatform.Windows, _ => OSPlatform.Linux };
        // The file lookup answers for one exact path only, so looking anywhere else gives null and
        // the user-dirs row fails.
        var found = PicturesFolder.Resolve(platform, name => name == "XDG_PICTURES_DIR" ? env : null, "/home/ann",
            "C:\\Users\\ann\\Pictures", path => path == "/home/ann/.config/user-dirs.dirs" ? userDirs : null);
        Assert.True(expected == found, $"{why}: {found}");
    }

    [Fact]
    public void A_picture_is_kept_under_a_fresh_name_and_never_over_another()
    {
        var shelf = new DesktopPictureShelf(Path.Combine(_dir, "Pictures"));
        var first = shelf.Save("day 1.png", [1, 2, 3]);
        // The same name with other bytes: the first picture must keep its content, and this one
        // goes to "day 1 (2).png".
        var second = shelf.Save("day 1.png", [4, 5]);
        Assert.True(first.Saved && second.Saved);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first.Where));
        Assert.Equal(Path.Combine(_dir, "Pictures", "day 1 (2).png"), second.Where);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(_dir, "Pictures")).Length); // no temporary file left
    }

    [Fact]
    public void A_link_planted_under_the_name_is_not_written_through()
    {
        var outside = Path.Combine(_dir, "outside.png");
        File.WriteAllBytes(outside, [9]);
        File.CreateSymbolicLink(Path.Combine(_dir, "day 2.png"), outside);
        var result = new DesktopPictureShelf(_dir).Save("day 2.png", [1]);
        Assert.True(result.Saved);
        // A link counts as a name already taken, so the picture goes under another one.
        Assert.NotEqual(Path.Combine(_dir, "day 2.png"), result.Where);
        Assert.Equal([9], File.ReadAllBytes(outside));
    }

    /// <summary>
    /// Joined to the folder, such a name would land outside it or in a subfolder, so it is refused
    /// and not trimmed to its last part.
    /// </summary>
    [Theory]
    [InlineData("../escape.png")]
    [InlineData("sub/dir.png")]
    public void A_name_with_a_folder_part_is_refused(string name) =>
        Assert.False(new DesktopPictureShelf(_dir).Save(name, [1]).Saved);

    [Fact]
    public void A_folder_that_cannot_be_written_says_so()
    {
        // A file where the shelf expects its folder makes the save fail for any user, without
        // touching permissions.
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllBytes(file, [0]);
        var result = new DesktopPictureShelf(file).Save("day 3.png", [1]);
        Assert.False(result.Saved);
        Assert.Contains("cannot be written", result.Where);
    }
}
