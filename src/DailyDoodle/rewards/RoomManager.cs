/*
 * Sells the items of one room for coins and keeps the room button, price, badge and coin counter
 * in step with the coin total. Awake decides when the room button may appear, waiting for the
 * remote config if it is still being fetched, and Start draws the first state and hooks up the
 * coins and buttons. A purchase changes the stored RoomLevel and the shared coin total; the coin
 * stream then calls OnCoinChanged, which redraws price, badge and counter. The buy path itself
 * only shows the new item and its effect. Setup has to supply the references before any of this
 * runs.
 */
using System.Collections;
using System.Globalization;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Services;
using DailyDoodle.State;
using R3;

namespace DailyDoodle.Rewards;

/// <summary>
/// The room screen: coins buy the room's items strictly in order, the k-th for k × 100.
/// The room level (items bought) is stored; the badge and the buy button tell whether the next item is affordable.
/// </summary>
public sealed class RoomManager : Behaviour
{
    /// <summary>A decoration shown from <see cref="StartLevel"/> to <see cref="EndLevel"/> (negative: no end).</summary>
    public sealed class VisibleSet
    {
        public int StartLevel;
        public int EndLevel;
        public GameObject? Item;

        /// <summary>
        /// Both ends are inclusive: with 2 and 4 the item shows at levels 2, 3 and 4, and with 2
        /// and -1 from level 2 on.
        /// </summary>
        public void SetVisibleFromLevel(int level) =>
            Item?.SetActive(level >= StartLevel && (EndLevel < 0 || level <= EndLevel));
    }

    /// <summary>One room: its panel, the items in purchase order and its level-dependent decorations.</summary>
    public sealed class RoomSet
    {
        public GameObject? _RoomItemsPanel;
        public List<Image> _RoomItems = new();
        public List<VisibleSet> _Visibles = new();
    }

    public const string NORMAL = "Normal";
    private const int PRICE_STEP = 100;
    private const float COUNT_DURATION = 1.0f;
    private const float FETCHED_DELAY = 0.05f;
    private const int NEW_ITEM_BURST = 48;
    private const string CRACKER_POS = "CrackerPos";

    [SerializeField] private Button? _roomOpenBtn;
    [SerializeField] private Button? _roomCloseBtn;
    [SerializeField] private GameObject? _roomPanel;
    [SerializeField] private List<RoomSet> _RoomSets = new();
    [SerializeField] private Button? _buyBtn;
    [SerializeField] private Animator? _buyBtnAnim;
    [SerializeField] private Text? _needCoinText;
    [SerializeField] private Text? _roomTotalCoin;
    [SerializeField] private GameObject? _badge;
    [SerializeField] private ParticleSystem? _newItemEff;

    private readonly CompositeDisposable _subscriptions = new();
    /// <summary>
    /// The store the handler was added to, or null when the config needed no waiting; OnDestroy
    /// detaches from this same object.
    /// </summary>
    private RemoteConfigDataStore? _fetchSource;

    internal sealed record Refs(
        Button OpenButton, Button CloseButton, GameObject RoomPanel, List<RoomSet> Rooms, Button BuyButton,
        Animator? BuyButtonAnimator, Text NeedCoinText, Text RoomTotalCoin, GameObject Badge, ParticleSystem? NewItemEffect);

    /// <summary>
    /// Call before Awake and Start: Awake may switch the open button at once, and Start subscribes
    /// to the buttons a single time, so a button supplied later would get no handler.
    /// </summary>
    internal void Setup(Refs refs)
    {
        _roomOpenBtn = refs.OpenButton;
        _roomCloseBtn = refs.CloseButton;
        _roomPanel = refs.RoomPanel;
        _RoomSets = refs.Rooms;
        _buyBtn = refs.BuyButton;
        _buyBtnAnim = refs.BuyButtonAnimator;
        _needCoinText = refs.NeedCoinText;
        _roomTotalCoin = refs.RoomTotalCoin;
        _badge = refs.Badge;
        _newItemEff = refs.NewItemEffect;
    }

    /// <summary>
    /// Without a close button this is an empty stream, so callers can subscribe without a null
    /// check, but a subscription made before Setup never hears a click.
    /// </summary>
    public Observable<Unit> OnCloseBtnClicked => _roomCloseBtn?.OnClick ?? Observable.Empty<Unit>();

    /// <summary>
    /// With no coin observer the total reads as 0 and writes are dropped; as the cheapest item
    /// costs 100, nothing can then be bought.
    /// </summary>
    private static int Coin
    {
        get => TotalCoinObserver.Singleton?.Coin.Value ?? 0;
        set { if (TotalCoinObserver.Singleton is { } observer) observer.Coin.Value = value; }
    }

    /// <summary>The room chosen by the tuning, looked up anew each time; an index outside the rooms uses room 0.</summary>
    private RoomSet Room
    {
        get
        {
            int index = Tuning.RoomTypeIndex;
            // Index 0 is the fallback, so the list must hold at least one room.
            return _RoomSets[index >= 0 && index < _RoomSets.Count ? index : 0];
        }
    }

    private int ItemCount => Room._RoomItems.Count;

    protected override void Awake()
    {
        var store = RemoteConfigDataStore.Instance;
        if (store is null || store.IsAlreadyFetched)
        {
            ShowOpenBtnIfneed();
            return;
        }
        _fetchSource = store;
        store.OnFetched += OnConfigFetched;
    }

    private void OnConfigFetched() => Invoke(nameof(ShowOpenBtnIfneed), FETCHED_DELAY);

    protected override void Start()
    {
        int level = RoomLevel.Value;
        ShowCoin(Coin);
        SetBuyBtnState(level + 1);
        _badge?.SetActive(CanBuy());

        // Pairwise needs two values, and the stream opens with the current total, so the first
        // call comes with the first real change and carries the old total to count from.
        if (TotalCoinObserver.Singleton is { } observer)
            _subscriptions.Add(observer.Coin.Pairwise().Subscribe(pair => OnCoinChanged(pair.Previous, pair.Current)));
        if (_roomOpenBtn is not null) _subscriptions.Add(_roomOpenBtn.OnClick.Subscribe(_ => OnOpenBtnClicked()));
        if (_roomCloseBtn is not null) _subscriptions.Add(_roomCloseBtn.OnClick.Subscribe(_ => Close()));
        if (_buyBtn is not null) _subscriptions.Add(_buyBtn.OnClick.Subscribe(_ => OnBuyBtnClicked()));

        ShowItemsUpTo(level);
    }

    /// <summary>Hides the room button, then shows it again once the cleared level has reached <c>RoomBtnFirstShow</c> − 1.</summary>
    public void ShowOpenBtnIfneed()
    {
        _roomOpenBtn?.GameObject.SetActive(false);
        if (!IsRoomAllowed()) return;
        _roomOpenBtn?.GameObject.SetActive(true);
    }

    public bool CanBuy()
    {
        int level = RoomLevel.Value;
        return Coin >= CalcNeedCoin(level + 1) && level < ItemCount;
    }

    /// <summary>Shows the room screen if the room button is allowed; the items are not refreshed.</summary>
    public void Open()
    {
        if (!IsRoomAllowed()) return;
        _roomPanel?.SetActive(true);
        Room._RoomItemsPanel?.SetActive(true);
    }

    public void Close()
    {
        _roomPanel?.SetActive(false);
        // Hides the panels of all rooms, because Room follows the tuning and may no longer name
        // the one that was opened.
        foreach (var room in _RoomSets) room._RoomItemsPanel?.SetActive(false);
    }

    private bool IsRoomAllowed()
    {
        float firstShow = Tuning.RoomBtnFirstShow;
        // With a first show of 5, cleared level 3 gives 5 > 4 and the button stays hidden; cleared
        // level 4 gives 5 > 5, which is false, so it appears.
        return !(firstShow > ClearedStageLevel.Value + 1);
    }

    /// <summary>
    /// Takes the 1-based number of the item to buy, hence the level + 1 at the callers: with two
    /// items owned the next is number 3 and costs 300.
    /// </summary>
    private static int CalcNeedCoin(int nextLevel) => nextLevel * PRICE_STEP;

    private void SetBuyBtnState(int nextLevel)
    {
        int need = CalcNeedCoin(nextLevel);
        if (_needCoinText is not null) _needCoinText.Value = need.ToString(CultureInfo.InvariantCulture);
        bool buyable = Coin >= need && ItemCount >= nextLevel;
        if (_buyBtn is not null) _buyBtn.Interactable = buyable;
        if (_buyBtnAnim is null) return;
        if (buyable)
        {
            _buyBtnAnim.Speed = 1f;
            return;
        }
        // Speed 0 holds the button still in its Normal state while nothing can be bought; the
        // buyable branch above has to set the speed back to 1.
        _buyBtnAnim.Play(NORMAL, 0f);
        _buyBtnAnim.Speed = 0f;
    }

    private void OnBuyBtnClicked()
    {
        int level = RoomLevel.Value;
        int cost = CalcNeedCoin(level + 1);
        if (Coin < cost) return;
        if (level >= ItemCount) return;
        // The level goes up before the coins go down because the coin write triggers
        // OnCoinChanged, which reads RoomLevel for the next price. With level 2 and 350 coins, the
        // level becomes 3, the coins 50, and the button shows 400 and is disabled. In the reverse
        // order it would keep showing 300.
        RoomLevel.Value = level + 1;
        Coin -= cost;
        ActivateNewRoomItem(level + 1);
    }

    private void ActivateNewRoomItem(int level)
    {
        var room = Room;
        // Level counts items from 1 and the list from 0, so the third purchase shows index 2.
        var item = room._RoomItems[level - 1];
        item.GameObject.SetActive(true);
        int stored = RoomLevel.Value;
        foreach (var visible in room._Visibles) visible.SetVisibleFromLevel(stored);

        // The burst appears at the item's child named CrackerPos, or at the item itself if it has
        // none.
        Transform effectAt = item.Transform;
        foreach (var child in item.Transform.Children)
            if (child.GameObject.Name == CRACKER_POS) effectAt = child;
        if (_newItemEff is not null)
        {
            _newItemEff.Transform.Position = effectAt.Position;
            _newItemEff.Play();
            _newItemEff.Emit(NEW_ITEM_BURST);
        }
        EventLogSender.Instance?.PostEventOnBuyRoomItem(level);
    }

    private void OnCoinChanged(int prev, int next)
    {
        int level = RoomLevel.Value;
        // The item limit matters as much as the price: once the room is full the badge stays off
        // however many coins there are.
        _badge?.SetActive(next >= CalcNeedCoin(level + 1) && level < ItemCount);
        SetBuyBtnState(level + 1);
        // earlier counts keep running; the one started last ends last, on the latest total
        StartCoroutine(AnimateCoinCount(prev, next, COUNT_DURATION));
    }

    private IEnumerator AnimateCoinCount(int prev, int next, float duration)
    {
        float start = Clock.Time;
        while (Clock.Time - start < duration)
        {
            yield return null;
            // The clamp makes the last step land exactly on the new total, since the loop ends
            // only after a frame with t = 1. From 350 to 50, the halfway frame shows 200.
            float t = Math.Clamp((Clock.Time - start) / duration, 0f, 1f);
            ShowCoin((int)(prev + (next - prev) * t));
        }
    }

    private void OnOpenBtnClicked()
    {
        // Items are redrawn from the stored level before the panel appears, which Open does not
        // do.
        ShowItemsUpTo(RoomLevel.Value);
        _roomPanel?.SetActive(true);
        Room._RoomItemsPanel?.SetActive(true);
    }

    private void ShowItemsUpTo(int level)
    {
        var room = Room;
        // Level 2 shows indexes 0 and 1 and hides the rest, so the stored count alone restores the
        // room.
        for (int i = 0; i < room._RoomItems.Count; i++) room._RoomItems[i].GameObject.SetActive(i < level);
        foreach (var visible in room._Visibles) visible.SetVisibleFromLevel(level);
    }

    private void ShowCoin(int coins)
    {
        if (_roomTotalCoin is not null) _roomTotalCoin.Value = coins.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        // the store outlives the scene; a handler left on it would call into a destroyed room
        if (_fetchSource is not null) _fetchSource.OnFetched -= OnConfigFetched;
    }
}
