/*
 * Drives the focus ring of the play screen with keys alone and checks where it lands. Each test
 * builds its own PlayScreen, sends keys through Press, which runs one frame per key, and reads the
 * focused button back from the engine through Focused. The tests cover Tab order, arrows by
 * direction, panels that keep the focus to themselves, and the keys that press the focused button.
 */
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using Xunit;

namespace DailyDoodle.Tests.Integration;

public sealed class KeyboardFocusTests
{
    /// <summary>
    /// The report alone changes nothing a test could see; the frame after it lets the game handle
    /// the key, so each call is one full key press.
    /// </summary>
    private static void Press(PlayScreen p, Key key)
    {
        Keyboard.Report(key);
        p.Host.Step();
    }

    private static Button? Focused(PlayScreen p) => p.Host.Engine.Focus.Current;

    [Fact]
    public void Tab_steps_over_the_quit_question_only_and_enter_presses_the_focused_button()
    {
        using var p = new PlayScreen();
        var quit = p.Parts.Quit;
        Press(p, Key.Escape);
        Assert.True(quit.IsOpen);

        // the play screen's buttons under the question never take the focus
        var seen = new HashSet<Button>();
        // Four presses over two buttons go past the end of the order, so the set shows that Tab
        // wraps round inside the question and reaches both.
        for (int i = 0; i < 4; i++)
        {
            Press(p, Key.Tab);
            seen.Add(Assert.IsType<Button>(Focused(p)));
        }
        Assert.Equal(new HashSet<Button> { quit.YesButton!, quit.NoButton! }, seen);

        // Shift+Tab goes back the way Tab came
        var here = Focused(p);
        Press(p, Key.Tab);
        Press(p, Key.BackTab);
        Assert.Same(here, Focused(p));

        while (Focused(p) != quit.NoButton) Press(p, Key.Tab);
        // Space presses the focused button just as Enter does; here that is "no", so the question
        // closes and the game goes on.
        Press(p, Key.Space);
        Assert.False(quit.IsOpen);
        Assert.False(p.Host.Engine.QuitRequested);
        // the question's buttons are gone: no focus is left on them
        Assert.Null(Focused(p));
    }

    [Fact]
    public void Tab_reaches_the_play_screens_buttons_and_enter_opens_the_settings()
    {
        using var p = new PlayScreen();
        var settings = p.Parts.Settings;
        // The limit of twelve keeps a button that can't be reached from looping forever; the
        // assertion after it then fails instead.
        for (int i = 0; i < 12 && Focused(p) != settings.OpenButton; i++) Press(p, Key.Tab);
        Assert.Same(settings.OpenButton, Focused(p));
        Press(p, Key.Enter);
        Assert.True(settings.GameObject.ActiveSelf);
        // the focus follows into the panel that the press opened, once it has come in, and keeps to it
        Assert.True(p.Host.RunUntil(() => Focused(p) is { } f && f != settings.OpenButton, 1));
        // Compared with the parent of the settings object, so buttons that sit beside that object
        // on the same panel count as well.
        Assert.True(Focused(p)!.Transform.IsChildOf(settings.GameObject.Transform.Parent!));
        Press(p, Key.Tab);
        Assert.True(Focused(p)!.Transform.IsChildOf(settings.GameObject.Transform.Parent!));
    }

    [Fact]
    public void An_arrow_moves_only_to_a_button_on_its_side_and_stays_put_where_there_is_none()
    {
        using var p = new PlayScreen();
        var settings = p.Parts.Settings.OpenButton!;
        var list = p.Parts.StageListButton;
        while (Focused(p) != list) Press(p, Key.Tab);
        // the settings button is far below, not to the left
        Press(p, Key.Left);
        // With no button to the left the focus keeps its place; it neither jumps to the nearest
        // one nor clears.
        Assert.Same(list, Focused(p));
        Press(p, Key.Down);
        Assert.Same(settings, Focused(p));
        Press(p, Key.Up);
        Assert.Same(list, Focused(p));

        // a press of the pointer takes the ring away
        p.Host.PointerDown(DailyDoodle.Stage.StageContent.StageCentre);
        p.Host.Step();
        Assert.Null(Focused(p));
    }

    [Fact]
    public void On_a_panel_the_first_enter_shows_the_focus_and_the_next_one_presses()
    {
        using var p = new PlayScreen();
        Press(p, Key.Escape);
        Press(p, Key.Enter);
        Assert.NotNull(Focused(p));
        // The first Enter only brought up the ring, so the question must still be waiting for its
        // answer.
        Assert.True(p.Parts.Quit.IsOpen);
        Press(p, Key.Enter);
        // The test leaves open which button got the focus: "yes" asks to quit and "no" closes the
        // question, and either one proves the press.
        Assert.True(p.Host.Engine.QuitRequested || !p.Parts.Quit.IsOpen);
    }

    [Fact]
    public void Arrows_pick_a_day_in_the_list_and_enter_opens_it()
    {
        using var p = new PlayScreen(cleared: 12);
        p.Parts.StageListButton.Press();
        p.Host.Advance(1);
        Press(p, Key.Tab);
        while (Focused(p)?.GetComponent<DailyDoodle.Navigation.GridItem>() is null) Press(p, Key.Tab);
        // The index counts from zero, so index 0 is day 1.
        var first = Focused(p)!.GetComponent<DailyDoodle.Navigation.GridItem>()!.Index;

        // Right and then Left come back to the first item, so the Down that follows starts from
        // there.
        Press(p, Key.Right);
        Assert.Equal(first + 1, Focused(p)!.GetComponent<DailyDoodle.Navigation.GridItem>()!.Index);
        Press(p, Key.Left);
        Press(p, Key.Down);
        int below = Focused(p)!.GetComponent<DailyDoodle.Navigation.GridItem>()!.Index;
        Assert.True(below > first);
        p.Host.Advance(0.5f);

        Press(p, Key.Enter);
        // The day is one more than the index: an item with index 4 opens day 5.
        Assert.True(p.RunUntilDay(below + 1));
    }
}
