using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Shell;
using R3;

namespace DailyDoodle.Navigation;

/// <summary>One day of the stage list: a pressable tile with a title, a check mark and a lock cover.</summary>
/// <remarks>The toolkit's button cannot be extended, so the tile drives the button on its own object.</remarks>
public sealed class GridItem : Behaviour
{
    [SerializeField] private Text? _title;
    [SerializeField] private GameObject? _check;
    [SerializeField] private GameObject? _lock;
    public int Index;

    private Button? _button;

    internal void Setup(Text title, GameObject? check, GameObject? lockCover)
    {
        _title = title;
        _check = check;
        _lock = lockCover;
    }

    public Button? Button => _button ??= GetComponent<Button>();

    /// <summary>Presses of the tile's button; nothing while locked.</summary>
    public Observable<Unit> OnClick => Button?.OnClick ?? Observable.Empty<Unit>();

    public bool Interactable => Button?.Interactable ?? false;

    internal Text? Title => _title;
    internal bool LockShown => _lock is { ActiveSelf: true };

    public void SetTitle(string title)
    {
        if (_title is not null) _title.Value = title;
    }

    // the caption is written here, not into a new string: tiles show other days all the time while scrolling
    private readonly char[] _caption = new char[32];

    /// <summary>Captions the tile with its day (1 for the first).</summary>
    public void SetDay(int day)
    {
        if (_title is not null) _title.SetValue(_caption.AsSpan(0, GlobalConfig.DAY(_caption, day)));
    }

    public void SetLockState(bool isLocked)
    {
        _lock?.SetActive(isLocked);
        if (Button is { } b) b.Interactable = !isLocked;
    }

    /// <summary>A solved day wears its check mark.</summary>
    public void SetCheckState(bool isChecked) => _check?.SetActive(isChecked);

    internal bool CheckShown => _check is { ActiveSelf: true };
}
