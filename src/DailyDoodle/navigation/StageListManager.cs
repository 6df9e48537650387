using System.Collections;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.Shell;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Navigation;

/// <summary>
/// The list of days: a recycling grid of tiles, locked beyond the first unsolved level. A press on an open
/// tile closes the list and publishes the tile's index (level index + 1 is the day). It opens at today's row
/// and scrolls with the mouse wheel, the arrow keys and Page Up/Down as well as by dragging.
/// </summary>
public sealed class StageListManager : Behaviour
{
    [SerializeField] private InfiniteVerticalGridScroll? _stageList;
    [SerializeField] private GameObject? _stageBg;
    [SerializeField] private Button? _stageListOpenBtn;
    [SerializeField] private Button? _stageListCloseBtn;
    [SerializeField] private StageCalendar? _calendar;
    [SerializeField] private Button? _viewToggle;
    private readonly Subject<int> _clickOneSbj = new();
    private readonly HashSet<GridItem> _wired = new();

    private readonly CompositeDisposable _subscriptions = new();
    private RemoteConfigDataStore? _configStore;

    /// <summary>One index per press of an open tile.</summary>
    public Observable<int> OnClickOne => _clickOneSbj;

    internal void Setup(InfiniteVerticalGridScroll stageList, GameObject stageBg, Button? openBtn, Button? closeBtn)
    {
        _stageList = stageList;
        _stageBg = stageBg;
        _stageListOpenBtn = openBtn;
        _stageListCloseBtn = closeBtn;
    }

    internal InfiniteVerticalGridScroll? StageList => _stageList;

    internal void SetCalendar(StageCalendar calendar, Button toggle)
    {
        _calendar = calendar;
        _viewToggle = toggle;
        calendar.Open = OpenFromCalendar;
    }

    internal StageCalendarView? Calendar => _calendar is not null && _viewToggle is not null ? new(_calendar, _viewToggle) : null;

    /// <summary>Whether the list is open, in either of its views.</summary>
    public bool IsOpen => _stageBg is { ActiveSelf: true } || _stageList is { GameObject.ActiveSelf: true };

    public bool CalendarShown => _calendar is { GameObject.ActiveSelf: true };

    /// <summary>Turns an open list to its calendar (this month) or back to its days.</summary>
    public void ShowCalendar(bool show)
    {
        if (!IsOpen || _calendar is null) return;
        if (!show)
        {
            SetActive(true);
            return;
        }
        _stageList?.GameObject.SetActive(false);
        _calendar.GameObject.SetActive(true);
        _calendar.ShowThisMonth();
    }

    // a date's day opens as its tile does; one beyond the first unsolved day stays shut, as its tile is locked
    private void OpenFromCalendar(int day)
    {
        if (day < 1 || day - 1 > ClearedStageLevel.Value) return;
        SetActive(false);
        _clickOneSbj.OnNext(day - 1);
    }

    /// <summary>The tiles' stars, read again at each opening.</summary>
    internal TileStars? TileStars { get; set; }

    /// <summary>Tiles whose press is wired, for tests.</summary>
    internal int WiredCount => _wired.Count;

    protected override void Start()
    {
        if (_stageList is null) return;
        StartCoroutine(SetMaxCount());
        _stageList.OnCreatedNewItem += _SetView;
        var items = _stageList.CurrentItems();
        for (int i = 0; i < items.Count; i++) _SetView(i, items[i]);
        _stageListOpenBtn?.OnClick.Subscribe(_ => SetActive(true)).AddTo(_subscriptions);
        _stageListCloseBtn?.OnClick.Subscribe(_ => SetActive(false)).AddTo(_subscriptions);
        _viewToggle?.OnClick.Subscribe(_ => ShowCalendar(!CalendarShown)).AddTo(_subscriptions);
        _configStore = RemoteConfigDataStore.Instance;
        if (_configStore is not null) _configStore.OnFetched += OnConfigFetched;
    }

    private void OnConfigFetched()
    {
        if (IsActiveAndEnabled) StartCoroutine(SetMaxCount());
    }

    /// <summary>One frame later, the grid's length becomes the stage count.</summary>
    public IEnumerator SetMaxCount()
    {
        yield return null;
        if (_stageList is not null && RemoteConfigDataStore.Instance is { } store)
            _stageList.MaxCount = store.StageIdList.Value.Count;
    }

    public void SetActive(bool isActive)
    {
        _stageBg?.SetActive(isActive);
        // it opens on its days; the calendar is a turn away
        _calendar?.GameObject.SetActive(false);
        if (_stageList is null) return;
        _stageList.GameObject.SetActive(isActive);
        if (!isActive) return;
        // a tile destroyed by anyone must not be held here for good
        _wired.RemoveWhere(static g => g.IsDestroyed);
        TileStars?.Forget();
        foreach (var item in _stageList.CurrentItems()) _ChangeState(item);
        // today is the day after the highest cleared one: item index = cleared level
        _stageList.JumpTo(ClearedStageLevel.Value);
    }

    protected override void Update()
    {
        if (_stageList is not { GameObject.ActiveInHierarchy: true } list) return;
        float wheel = Keyboard.Wheel;
        // a notch of the wheel moves a row, away from the player goes back to earlier days
        if (wheel != 0) list.ScrollBy(-wheel * list.RowDistance);
        if (Keyboard.WasPressed(Key.PageDown)) list.ScrollBy(list.PageDistance);
        if (Keyboard.WasPressed(Key.PageUp)) list.ScrollBy(-list.PageDistance);
        // with a day focused the arrows move the focus, and the list follows it
        if (Engine.Current.Focus.Current?.GetComponent<GridItem>() is { } tile) { KeepInView(list, tile); return; }
        _keptInView = null;
        if (Keyboard.WasPressed(Key.Down)) list.ScrollBy(list.RowDistance);
        if (Keyboard.WasPressed(Key.Up)) list.ScrollBy(-list.RowDistance);
    }

    private GridItem? _keptInView;
    private readonly System.Numerics.Vector2[] _tileCorners = new System.Numerics.Vector2[4], _viewCorners = new System.Numerics.Vector2[4];

    // once per newly focused day: scroll just enough that the whole tile shows
    private void KeepInView(InfiniteVerticalGridScroll list, GridItem tile)
    {
        if (tile == _keptInView || tile.Transform is not RectTransform tileRect || list.Transform is not RectTransform view) return;
        _keptInView = tile;
        tileRect.GetWorldCorners(_tileCorners);
        view.GetWorldCorners(_viewCorners);
        float below = _viewCorners[0].Y - _tileCorners[0].Y, above = _tileCorners[1].Y - _viewCorners[1].Y;
        if (below > 0) list.ScrollBy(below);
        else if (above > 0) list.ScrollBy(-above);
    }

    public void _SetView(int index, RectTransform item)
    {
        var gridItem = item.GameObject.GetComponent<GridItem>();
        if (gridItem is null) return;
        int cleared = ClearedStageLevel.Value;
        gridItem.Index = index;
        gridItem.SetDay(index + 1);
        gridItem.SetCheckState(index < cleared);
        gridItem.SetLockState(cleared < index);
        // tiles are shown again for other days: one subscription per tile, reading the day it shows when pressed
        if (_wired.Add(gridItem)) Wire(gridItem);
    }

    // apart from the rebind: the lambda's capture would be allocated on every call, wired or not
    private void Wire(GridItem gridItem) =>
        gridItem.OnClick.Subscribe(_ =>
        {
            SetActive(false);
            _clickOneSbj.OnNext(gridItem.Index);
        });

    public void _ChangeState(RectTransform item)
    {
        var gridItem = item.GameObject.GetComponent<GridItem>();
        if (gridItem is null) return;
        int cleared = ClearedStageLevel.Value;
        gridItem.SetCheckState(gridItem.Index < cleared);
        gridItem.SetLockState(cleared < gridItem.Index);
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        if (_configStore is not null) _configStore.OnFetched -= OnConfigFetched;
        if (_stageList is not null) _stageList.OnCreatedNewItem -= _SetView;
        _clickOneSbj.Dispose();
    }
}
