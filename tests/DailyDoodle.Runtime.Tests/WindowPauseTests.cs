using DailyDoodle.Runtime.Window;

namespace DailyDoodle.Runtime.Tests;

public class WindowPauseTests
{
    [Theory]
    // minimised, focused, ever focused, pause when unfocused → paused
    [InlineData(false, true, true, true, false)]   // in front
    [InlineData(false, false, true, true, true)]   // another window in front: paused and muted
    [InlineData(true, false, true, true, true)]    // minimised
    [InlineData(true, false, true, false, true)]   // minimised pauses even a scripted run
    [InlineData(false, false, true, false, false)] // a scripted run keeps going in the background
    [InlineData(false, false, false, true, false)] // never had focus (no window manager): not a loss of focus
    public void The_game_pauses_when_minimised_or_behind_another_window(bool minimized, bool focused, bool everFocused, bool pauseWhenUnfocused, bool paused) =>
        Assert.Equal(paused, WindowHost.IsPaused(minimized, focused, everFocused, pauseWhenUnfocused));
}
