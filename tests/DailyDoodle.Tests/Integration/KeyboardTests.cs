using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using Xunit;

namespace DailyDoodle.Tests.Integration;

public sealed class KeyboardTests
{
    private static void Escape(PlayScreen p)
    {
        Keyboard.Report(Key.Escape);
        p.Host.Step();
    }

    /// <summary>Opens a screen the way the player would, and tells whether it is still open.</summary>
    private static Func<bool> Open(PlayScreen p, string panel)
    {
        var parts = p.Parts;
        switch (panel)
        {
            case "settings":
                parts.Settings.OpenButton!.Press();
                return () => parts.Settings.GameObject.ActiveSelf;
            case "list":
                parts.StageListButton.Press();
                return () => parts.StageList.StageList!.GameObject.ActiveSelf;
            case "collection":
                parts.CollectionButton.Button.Press();
                return () => parts.Collection.Panel.ActiveInHierarchy;
            case "promo":
                parts.CrossPromotion.OpenButton!.Press();
                return () => parts.CrossPromotion.Panel.ActiveSelf;
            case "room":
                // the room button shows a moment after the tuning values arrive
                p.Host.Advance(0.5f);
                parts.Room.OpenButton.Press();
                return () => parts.Room.Panel.ActiveSelf;
            case "skin":
                parts.SkinGetPanel.GameObject.SetActive(true);
                return () => parts.SkinGetPanel.GameObject.ActiveSelf;
            case "rating":
                var dialog = RatingScreen.BuildDialog(Canvas.Create("Rating", 900).Transform);
                return () => dialog is { IsDestroyed: false, GameObject.ActiveSelf: true };
            default: throw new ArgumentException(panel);
        }
    }

    [Theory]
    [InlineData("settings")]
    [InlineData("list")]
    [InlineData("collection")]
    [InlineData("promo")]
    [InlineData("room")]
    [InlineData("skin")]
    [InlineData("rating")]
    public void Esc_closes_the_open_screen_and_not_the_game(string panel)
    {
        using var p = new PlayScreen(remote: new() { ["RoomBtnFirstShow"] = "1" });
        var isOpen = Open(p, panel);
        p.Host.Advance(1);
        Assert.True(isOpen());

        Escape(p);
        p.Host.Advance(0.5f);
        Assert.False(isOpen());
        Assert.False(p.Parts.Quit.IsOpen);
    }

    [Fact]
    public void Esc_closes_the_screen_on_top_first()
    {
        using var p = new PlayScreen();
        var settings = Open(p, "settings");
        var skin = Open(p, "skin");
        p.Host.Step();

        Escape(p);
        Assert.False(skin());
        Assert.True(settings());
        Escape(p);
        Assert.False(settings());
    }

    [Fact]
    public void Esc_with_nothing_open_asks_before_quitting_no_keeps_playing_and_yes_quits()
    {
        using var p = new PlayScreen();

        Escape(p);
        Assert.True(p.Parts.Quit.IsOpen);
        Escape(p);                  // Esc on the question means no
        Assert.False(p.Parts.Quit.IsOpen);
        Escape(p);
        p.Parts.Quit.NoButton!.Press();
        Assert.False(p.Parts.Quit.IsOpen);
        Assert.False(p.Host.Engine.QuitRequested);

        Escape(p);
        p.Parts.Quit.YesButton!.Press();
        Assert.True(p.Host.Engine.QuitRequested);
    }

    [Fact]
    public void Esc_leaves_an_ad_alone()
    {
        using var p = new PlayScreen(cleared: 10);
        p.Parts.Manager.Init(6);
        p.Parts.Stage.HintButton.Press(); // a rewarded ad is asked for: the mask is up until it shows

        Escape(p);
        Assert.True(p.Parts.AdMask.ActiveSelf);
        Assert.False(p.Parts.Quit.IsOpen);
    }
}
