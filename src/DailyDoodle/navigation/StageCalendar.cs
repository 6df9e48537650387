using System.Globalization;
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Navigation;

/// <summary>One date of the calendar as built: its number, the picture of the first day solved on it, a card
/// behind for more, the count of them and the ring of the date Enter opens.</summary>
internal sealed record CalendarCell(GameObject Root, Text Date, Image Picture, GameObject Stack, GameObject Badge, Text Count, Button Button, GameObject Ring);

/// <summary>
/// The list's second view: a month of dates, each showing what was first solved on it. Arrows, Left/Right,
/// Page Up/Down and the wheel go to earlier months and back, never beyond this one; a press on a date's picture (or
/// Enter, for the latest date with one) opens the first day solved on it.
/// </summary>
public sealed class StageCalendar : Behaviour
{
    // the store keeps no date before this month
    private static readonly DateOnly Earliest = new(2000, 1, 1);

    [SerializeField] private Text? _title;
    [SerializeField] private List<Text> _weekdays = new();
    [SerializeField] private Button? _previous;
    [SerializeField] private Button? _following;
    [SerializeField] private StageTileResolver? _stages;
    private List<CalendarCell> _cells = new();
    private readonly CompositeDisposable _subscriptions = new();

    // per cell: the day it opens (0 for none), the stage whose picture it wants and whether it holds it
    private readonly int[] _opens = new int[MonthLayout.MaxWeeks * MonthLayout.Columns];
    private readonly int[] _stageOf = new int[MonthLayout.MaxWeeks * MonthLayout.Columns];
    private readonly bool[] _holding = new bool[MonthLayout.MaxWeeks * MonthLayout.Columns];
    private readonly bool[] _wanted = new bool[MonthLayout.MaxWeeks * MonthLayout.Columns];
    private int _enterCell = -1;

    /// <summary>The month shown.</summary>
    public MonthLayout Shown { get; private set; }

    /// <summary>Told the day (1 for the first) a press opens.</summary>
    public Action<int>? Open { get; set; }

    internal IReadOnlyList<CalendarCell> Cells => _cells;

    internal void Setup(Text title, List<Text> weekdays, Button previous, Button following, List<CalendarCell> cells, StageTileResolver? stages)
    {
        _title = title;
        _weekdays = weekdays;
        _previous = previous;
        _following = following;
        _cells = cells;
        _stages = stages;
        _previous.OnClick.Subscribe(_ => Step(-1)).AddTo(_subscriptions);
        _following.OnClick.Subscribe(_ => Step(1)).AddTo(_subscriptions);
        for (int i = 0; i < cells.Count; i++)
        {
            int cell = i;
            cells[i].Button.OnClick.Subscribe(_ => OpenCell(cell)).AddTo(_subscriptions);
        }
    }

    private static DateOnly Today => DateOnly.FromDateTime(GameServices.Time.GetLocalNow().DateTime);

    /// <summary>Shows this month.</summary>
    public void ShowThisMonth()
    {
        var today = Today;
        ShowMonth(today.Year, today.Month);
    }

    /// <summary>Shows a month, kept between the earliest one the store keeps and this one.</summary>
    public void ShowMonth(int year, int month)
    {
        var today = Today;
        var wanted = new DateOnly(Math.Clamp(year, 1, 9999), Math.Clamp(month, 1, 12), 1);
        var latest = new DateOnly(today.Year, today.Month, 1);
        if (wanted > latest) wanted = latest;
        if (wanted < Earliest) wanted = Earliest;
        ReleasePictures();
        Shown = MonthLayout.Of(wanted.Year, wanted.Month);
        if (_title is not null)
            _title.Value = string.Format(CultureInfo.InvariantCulture, GameText.Get("calendar_month"),
                GameText.Get("month_" + wanted.Month.ToString(CultureInfo.InvariantCulture)), wanted.Year);
        for (int i = 0; i < _weekdays.Count; i++) _weekdays[i].Value = GameText.Get("weekday_" + (i + 1).ToString(CultureInfo.InvariantCulture));
        if (_previous is not null) _previous.GameObject.SetActive(wanted > Earliest);
        if (_following is not null) _following.GameObject.SetActive(wanted < latest);

        int cleared = ClearedStageLevel.Value;
        _enterCell = -1;
        for (int i = 0; i < _cells.Count; i++)
        {
            var c = _cells[i];
            int day = Shown.DayAt(i / MonthLayout.Columns, i % MonthLayout.Columns);
            c.Root.SetActive(day > 0 && i / MonthLayout.Columns < Shown.Weeks);
            _opens[i] = 0;
            _wanted[i] = false;
            c.Picture.Sprite = null;
            c.Picture.Color = Color.Clear;
            c.Stack.SetActive(false);
            c.Badge.SetActive(false);
            c.Ring.SetActive(false);
            if (day == 0) continue;
            c.Date.Value = day.ToString(CultureInfo.InvariantCulture);
            // dates still to come are there, faintly
            var date = new DateOnly(Shown.Year, Shown.Month, day);
            c.Date.Color = date > today ? Palette.BrownSoft.WithAlpha(0.35f) : Palette.BrownSoft;
            // only days the list would open: a day beyond the first unsolved one is not
            var solved = DayRecords.SolvedOn(date).Where(l => l - 1 <= cleared).ToList();
            if (solved.Count == 0) continue;
            _opens[i] = solved[0];
            _stageOf[i] = _stages?.StageIdAt(solved[0] - 1) ?? solved[0];
            _wanted[i] = _stages is not null;
            c.Stack.SetActive(solved.Count > 1);
            c.Badge.SetActive(solved.Count > 1);
            c.Count.Value = solved.Count.ToString(CultureInfo.InvariantCulture);
            _enterCell = i;
        }
        if (_enterCell >= 0) _cells[_enterCell].Ring.SetActive(true);
    }

    /// <summary>Goes <paramref name="months"/> earlier (negative) or later.</summary>
    public void Step(int months)
    {
        int index = Shown.Year * 12 + Shown.Month - 1 + months;
        ShowMonth(index / 12, index % 12 + 1);
    }

    /// <summary>Opens the day of a date, as a press on its picture does.</summary>
    internal void OpenCell(int cell)
    {
        if (cell < 0 || cell >= _opens.Length || _opens[cell] == 0) return;
        Open?.Invoke(_opens[cell]);
    }

    protected override void Update()
    {
        float wheel = Keyboard.Wheel;
        // away from the player goes back to earlier months, as the list goes back to earlier days
        if (wheel > 0 || Keyboard.WasPressed(Key.Left) || Keyboard.WasPressed(Key.PageUp)) Step(-1);
        else if (wheel < 0 || Keyboard.WasPressed(Key.Right) || Keyboard.WasPressed(Key.PageDown)) Step(1);
        else if (Keyboard.WasPressed(Key.Enter)) OpenCell(_enterCell);
        if (_stages is null) return;
        for (int i = 0; i < _cells.Count; i++)
        {
            if (!_wanted[i]) continue;
            if (!StageThumbnails.TryGet(new(_stageOf[i], true, _stages), out var sprite)) continue;
            _wanted[i] = false;
            if (sprite is null) continue;
            _holding[i] = true;
            _cells[i].Picture.Sprite = sprite;
            _cells[i].Picture.Color = Color.White;
        }
    }

    private void ReleasePictures()
    {
        for (int i = 0; i < _holding.Length; i++)
        {
            if (!_holding[i]) continue;
            _holding[i] = false;
            if (_stages is not null) StageThumbnails.Release(new(_stageOf[i], true, _stages));
        }
    }

    protected override void OnDisable() => ReleasePictures();

    protected override void OnEnable()
    {
        // pictures given back when it was hidden are asked for again
        for (int i = 0; i < _opens.Length && i < _cells.Count; i++) _wanted[i] = _opens[i] != 0 && _stages is not null;
    }

    protected override void OnDestroy()
    {
        ReleasePictures();
        _subscriptions.Dispose();
    }
}
