using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Shell;

namespace DailyDoodle.Scenes;

/// <summary>
/// Esc closes the panel on top, or asks before quitting when none is open. F11 (fullscreen) belongs to the
/// window host. While an ad has the screen the keys leave it alone: it is closed by its own button.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    private readonly List<(Func<bool> IsOpen, Action Close)> _panels = new();
    public QuitDialog? Quit;
    public GameObject? AdMask;

    /// <summary>Adds a panel; panels added first count as being on top.</summary>
    public void Add(Func<bool> isOpen, Action close) => _panels.Add((isOpen, close));

    protected override void Update()
    {
        if (Keyboard.WasPressed(Key.Escape)) Escape();
    }

    public void Escape()
    {
        if (AdMask is { ActiveSelf: true } || GameServices.AdScreen?.IsShowing == true) return;
        if (Quit is { IsOpen: true })
        {
            Quit.Close();
            return;
        }
        foreach (var (isOpen, close) in _panels)
        {
            if (!isOpen()) continue;
            close();
            return;
        }
        Quit?.Open();
    }
}
