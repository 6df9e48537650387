using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using R3;

namespace DailyDoodle.Stage;

/// <summary>
/// The postcard of a solved day: the stroke that solved it is kept at the solve (the next stroke clears the
/// drawer's points), and a press of the camera makes the picture and puts it on the player's shelf on a worker;
/// the note of where it went comes back on the frame loop.
/// </summary>
internal sealed class StagePostcard : IDisposable
{
    private readonly Button? _button;
    private readonly NoteLine? _note;
    private readonly IDisposable? _press;
    private PostcardContent? _content;
    private int _day;
    // a press while one is being made does nothing: one card per press, not a pile
    private bool _busy;

    public StagePostcard(Button? button, NoteLine? note)
    {
        _button = button;
        _note = note;
        _press = button?.OnClick.Subscribe(_ => Make());
        button?.GameObject.SetActive(false);
    }

    /// <summary>Whether a card is being made.</summary>
    public bool Busy => _busy;

    /// <summary>A day was solved: what its card would show, with a copy of the stroke as it is now.</summary>
    public void Keep(int day, PostcardContent content)
    {
        _day = day;
        _content = content with { Stroke = content.Stroke.ToArray() };
        _button?.GameObject.SetActive(true);
    }

    /// <summary>Another day is set up: its card is not this one.</summary>
    public void Forget()
    {
        _content = null;
        _button?.GameObject.SetActive(false);
        _note?.Hide();
    }

    public void Make()
    {
        if (_content is not { } content || _busy || !Engine.HasCurrent) return;
        _busy = true;
        var resources = Engine.Current.Resources;
        var main = Engine.Current.SyncContext;
        var shelf = GameServices.Pictures;
        string name = Postcard.FileName(_day, content.Date);
        Task.Run(() =>
        {
            try
            {
                var png = Postcard.Render(resources, content, out var problem);
                return png is null ? new ShelfResult(false, problem ?? "the picture could not be made") : shelf.Save(name, png);
            }
            catch (Exception e)
            {
                return new ShelfResult(false, e.Message);
            }
        }).ContinueWith(t => main.Post(static s => ((Action)s!)(), (Action)(() => Done(t.Result))),
            CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Done(ShelfResult result)
    {
        _busy = false;
        if (result.Saved) Log.Info($"Postcard saved: {result.Where}");
        else Log.Warning($"Postcard not saved: {result.Where}");
        if (_note is not { IsDestroyed: false }) return;
        _note.Show(result.Saved ? GameText.Get("postcard_saved").Replace("{0}", Folder(result.Where)) : GameText.Get("postcard_failed"));
    }

    // the folder's name is enough to find the card; a whole path would not fit the line
    private static string Folder(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        return string.IsNullOrEmpty(dir) ? path : Path.GetFileName(dir.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
    }

    public void Dispose() => _press?.Dispose();
}

/// <summary>A short line on the screen that goes by itself after a few seconds.</summary>
public sealed class NoteLine : Behaviour
{
    public const float SHOW_SECONDS = 3.5f;
    [SerializeField] private Text? _text;
    private float _left;

    internal Text? Label => _text;

    internal void Setup(Text text) => _text = text;

    public void Show(string line)
    {
        if (_text is not null) _text.Value = line;
        _left = SHOW_SECONDS;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void Update()
    {
        _left -= Clock.DeltaTime;
        if (_left <= 0) Hide();
    }
}
