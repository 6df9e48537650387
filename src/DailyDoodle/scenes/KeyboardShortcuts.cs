using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;

namespace DailyDoodle.Scenes;

/// <summary>
/// Esc closes the panel on top, or asks before quitting when none is open. H asks for the hint and Enter or Space
/// press next while the play screen has the keys. M silences every sound, or brings it back, with a note. Tab, Shift+Tab and the arrows move the keyboard focus over the
/// buttons of the panel on top, and Enter or Space press the focused one. F11 (fullscreen) belongs to the window host. While an ad has the
/// screen, Esc closes it only once its own close button shows; the other keys leave it alone.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    private readonly List<(Func<bool> IsOpen, Action Close)> _panels = new();
    public QuitDialog? Quit;
    public GameObject? AdMask;
    public Button? Hint;
    public Button? Next;
    /// <summary>Where the note that the sound went off or on shows.</summary>
    public DailyDoodle.Stage.StrokeFeedback? Feedback;

    /// <summary>Adds a panel; panels added first count as being on top.</summary>
    public void Add(Func<bool> isOpen, Action close) => _panels.Add((isOpen, close));

    protected override void Update()
    {
        if (Keyboard.WasPressed(Key.Escape)) Escape();
        if (Keyboard.WasPressed(Key.M)) ToggleMute();
        // a focused button takes Enter, Space, Tab and the arrows before the play screen's own keys
        var focus = Engine.Current.Focus;
        if (focus.HandleKeys()) return;
        bool hint = Keyboard.WasPressed(Key.H);
        bool next = Keyboard.WasPressed(Key.Enter) || Keyboard.WasPressed(Key.Space);
        // the panels are asked only on a key press: one of them searches the scene
        if (!(hint || next)) return;
        if (!PlayScreenHasTheKeys())
        {
            // on a panel, the first Enter shows where the keys are; the next one presses
            if (next) focus.FocusFirst();
            return;
        }
        if (hint) Press(Hint);
        if (next) Press(Next);
    }

    private void ToggleMute()
    {
        var engine = Engine.Current;
        engine.AudioMuted = !engine.AudioMuted;
        Feedback?.Say(GameText.Get(engine.AudioMuted ? "muted" : "unmuted"));
    }

    // a press the player could make with the mouse now, nothing more
    private static void Press(Button? button)
    {
        if (button is { GameObject.ActiveInHierarchy: true, Interactable: true }) button.Press();
    }

    private bool PlayScreenHasTheKeys()
    {
        if (AdMask is { ActiveSelf: true } || GameServices.AdScreen?.IsShowing == true) return false;
        if (Quit is { IsOpen: true }) return false;
        foreach (var (isOpen, _) in _panels)
            if (isOpen()) return false;
        return true;
    }

    public void Escape()
    {
        if (GameServices.AdScreen is { IsShowing: true, CloseButton: { GameObject.ActiveInHierarchy: true } adClose })
        {
            adClose.Press();
            return;
        }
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
