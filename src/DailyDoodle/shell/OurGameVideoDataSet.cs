namespace DailyDoodle.Shell;

/// <summary>One promoted game as authored: its clip, name and store pages per mobile platform.</summary>
public sealed class OurGameVideoDataSet
{
    /// <summary>Resource path of the game's clip.</summary>
    public string Clip = "";
    public string AppName = "";
    public string URL_Android = "";
    public string URL_iOS = "";

    public string URL => URL_Android;
}
