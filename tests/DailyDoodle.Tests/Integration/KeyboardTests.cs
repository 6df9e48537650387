/*
 * Checks what the keyboard does on the play screen outside the focus ring: Esc closes whatever is
 * on top or asks about quitting, H steps through the hint, and Enter or Space press the next
 * button. Open brings up one screen by name and returns a function that the tests call later to
 * see whether it is still open. Each test builds a fresh PlayScreen, and each key is reported and
 * then given one frame to act.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using DailyDoodle.Stage;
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
        // The returned function reads the live state on each call, so one result serves both
        // before and after Esc.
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
                // Switched on directly, without solving the gift day that would bring it.
                parts.SkinGetPanel.GameObject.SetActive(true);
                return () => parts.SkinGetPanel.GameObject.ActiveSelf;
            case "rating":
                // Built here on a canvas of its own, as no button of the play screen is used to
                // open it.
                var dialog = RatingDialogScreen.Build(Canvas.Create("Rating", 900).Transform).Dialog;
                // False for a destroyed dialog as well as a hidden one, so either way of closing
                // counts as closed.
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
        // One Esc must do one thing: closing the screen may not also bring up the quit question.
        Assert.False(p.Parts.Quit.IsOpen);
    }

    [Fact]
    public void Esc_closes_the_screen_on_top_first()
    {
        using var p = new PlayScreen();
        var settings = Open(p, "settings");
        // Opened second, so it lies over the settings and must take the first Esc.
        var skin = Open(p, "skin");
        p.Host.Step();

        Escape(p);
        // Checked after the single frame of the key, so the closing may not wait for an animation.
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
        // Day 6 is above day 4, the last one whose whole line is free, so the third hint step has
        // to ask for an ad.
        p.Parts.Manager.Init(6);
        p.TakeFreeHintSteps();
        p.Parts.Stage.HintButton.Press(); // the whole line: a rewarded ad is asked for, the mask is up until it shows

        Escape(p);
        Assert.True(p.Parts.AdMask.ActiveSelf);
        Assert.False(p.Parts.Quit.IsOpen);
    }

    private static void Press(PlayScreen p, Key key)
    {
        Keyboard.Report(key);
        p.Host.Step();
    }

    [Fact]
    public void Esc_closes_an_interstitial_once_its_close_button_shows_and_not_before()
    {
        using var p = new PlayScreen(cleared: 10, new() { ["InterstitialInterval"] = "0" });
        // PlayScreen has already answered the initialising and loading itself, so the network must
        // skip those calls and take up only later ones.
        var network = QuickAdNetwork.Install(p.Ads, answerEarlier: false);
        // Gives the game the ad's close button, which the network offers only once CloseDelay has
        // passed.
        GameServices.AdScreen = network;
        p.Solve();
        p.PressNext();
        Assert.True(p.Host.RunUntil(() => network.IsShowing, 3));

        Escape(p); // the close button is not offered yet
        Assert.True(network.IsShowing);
        Assert.False(p.Parts.Quit.IsOpen);

        // Half a second on top of the frame of the first Esc brings the close button out.
        p.Host.Advance(QuickAdNetwork.CloseDelay);
        Escape(p);
        Assert.False(network.IsShowing);
        Assert.False(p.Parts.Quit.IsOpen);
        // With ten days cleared the screen opened on day 11, so the day after the ad is 12.
        Assert.True(p.RunUntilDay(12));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void H_asks_for_the_hint_and_enter_or_space_press_next_only_when_the_play_screen_has_the_keys(Key next)
    {
        using var p = new PlayScreen();
        // Looks through inactive lines too and keeps those really on screen, matched by the start
        // of their object names; renaming those objects would make this false for good.
        var answerLine = () => p.Parts.Stage.View.GameObject.GetComponentsInChildren<LineRenderer>(true)
            .Any(l => l.GameObject.ActiveInHierarchy && l.GameObject.Name.StartsWith("AnswerLine"));

        var settings = Open(p, "settings");
        Press(p, Key.H); // a panel on top keeps the keys
        Assert.False(answerLine());
        Escape(p);
        Assert.False(settings());

        // each press is the hint's next step: where, how to start, the whole line
        Press(p, Key.H);
        Assert.True(p.Parts.Stage.View.IsHintShown(HintStep.Where));
        Assert.False(answerLine());
        Press(p, Key.H);
        // The third press shows the line without an ad, because day 1 is among the free days.
        Press(p, Key.H);
        Assert.True(answerLine());

        Press(p, next); // no next button before the day is solved
        // The key found no button to press, so the day has not moved.
        Assert.Equal(1, p.Parts.Manager.CurrentLevel);
        p.Solve();
        // The next button comes about a second after the success, so the key must wait for it.
        Assert.True(p.Host.RunUntil(() => p.Parts.Stage.Next.GameObject.ActiveInHierarchy, 2));
        Press(p, next);
        Assert.True(p.RunUntilDay(2));
    }
}
