namespace DailyDoodle.Platform;

/// <summary>What became of a picture handed to the shelf: where it went, or in one line why it did not.</summary>
public readonly record struct ShelfResult(bool Saved, string Where);

/// <summary>The player's own pictures folder, where the game leaves a picture to keep.</summary>
public interface IPictureShelf
{
    /// <summary>Writes a PNG under a file name (no folder part) without replacing a picture already there.</summary>
    ShelfResult Save(string fileName, byte[] png);
}

/// <summary>No pictures folder: nothing is kept.</summary>
internal sealed class NullPictureShelf : IPictureShelf
{
    public ShelfResult Save(string fileName, byte[] png) => new(false, "this device has no pictures folder");
}
