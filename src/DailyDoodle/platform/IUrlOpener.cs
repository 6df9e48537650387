namespace DailyDoodle.Platform;

/// <summary>Opens a web address in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the browser; false when it was refused or could not be opened.</summary>
    bool Open(string url);
}

/// <summary>Opens nothing: the game runs without a browser.</summary>
internal sealed class NullUrlOpener : IUrlOpener
{
    public bool Open(string url) => false;
}
