using System.Numerics;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Navigation;

/// <summary>
/// A recycling scroll view along one axis: only the items near the window exist. Items are copied from
/// templates (the content's active children at <see cref="Init"/>) as the window nears an end of what exists,
/// and put aside once they are far outside it, to be shown again as the next item of their template.
/// </summary>
public abstract class InfiniteScroll : ScrollRect
{
    public bool initOnAwake;
    [SerializeField] private RectTransform? _t;
    protected RectTransform[] templateItems = [];
    protected int itemTypeStart;
    protected int itemTypeEnd;
    protected bool init;
    protected Vector2 dragOffset = Vector2.Zero;

    // content shift made by insertions or removals this frame, kept out of the drag velocity
    private Vector2 _shiftThisFrame;
    // items came or went since the layout was last brought up to date
    private bool _layoutDirty = true;
    private readonly List<RectTransform> _liveItems = new();
    private readonly List<float> _positions = new();
    // items put aside, by template, and the template each copy came from
    private readonly Dictionary<int, Stack<RectTransform>> _spare = new();
    private readonly Dictionary<RectTransform, int> _templateOf = new();
    // taken out this frame: they stay shown until the frame ends, as a destroyed object would
    private readonly List<RectTransform> _leaving = new();

    /// <summary>The scroll view's own rectangle: the window.</summary>
    protected RectTransform t => _t ??= RectTransform;

    protected override void Awake()
    {
        if (initOnAwake) Init();
    }

    /// <summary>Takes the templates and builds the first items.</summary>
    public void Init()
    {
        init = true;
        var content = Content;
        if (content is null) return;
        var stack = new Stack<RectTransform>();
        foreach (var child in content.Children)
        {
            if (child is not RectTransform rect || !rect.GameObject.ActiveSelf) continue;
            stack.Push(rect);
            rect.GameObject.SetActive(false);
        }
        templateItems = stack.ToArray();
        if (templateItems.Length == 0) return;

        float window = GetDimension(t.Size);
        float sum = 0;
        while (sum < window)
        {
            float step = GetSize(NewItemAtEnd());
            if (step <= 0) break; // nothing to step by: an empty view
            sum += step;
        }
    }

    /// <summary>The content's children whose own active flag is set, in child order.</summary>
    public List<RectTransform> CurrentItems() => new(LiveItems());

    /// <summary>The same as <see cref="CurrentItems"/> in a list reused every call, for the per-frame passes.</summary>
    protected List<RectTransform> LiveItems()
    {
        _liveItems.Clear();
        if (Content is null) return _liveItems;
        // by index: the children list is an interface here, and its enumerator would be allocated every frame
        var content = Content;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i) is RectTransform rect && rect.GameObject.ActiveSelf) _liveItems.Add(rect);
        return _liveItems;
    }

    /// <summary>Takes an item out of the list; it waits, hidden, to be shown as a later item of its template.</summary>
    protected void RemoveItem(RectTransform item)
    {
        _layoutDirty = true;
        if (!_templateOf.ContainsKey(item)) { Destroy(item.GameObject); return; }
        // hidden at once, as a destroyed object leaves the layout at once
        item.GameObject.SetActive(false);
        _leaving.Add(item);
    }

    /// <summary>Takes every item out and puts it aside at once, ready to be shown again in the same frame: a rebuilt
    /// view reuses its tiles instead of leaving destroyed copies behind in the bookkeeping.</summary>
    protected void PutAsideAll()
    {
        _layoutDirty = true;
        foreach (var item in CurrentItems())
        {
            item.GameObject.SetActive(false);
            if (_templateOf.TryGetValue(item, out int type)) Spare(type).Push(item);
            else Destroy(item.GameObject);
        }
    }

    private Stack<RectTransform> Spare(int type)
    {
        if (!_spare.TryGetValue(type, out var stack)) _spare[type] = stack = new Stack<RectTransform>();
        return stack;
    }

    private void PutAsideLeaving()
    {
        foreach (var item in _leaving)
        {
            if (item.IsDestroyed) { _templateOf.Remove(item); continue; }
            if (item.GameObject.ActiveSelf) continue;
            Spare(_templateOf[item]).Push(item);
        }
        _leaving.Clear();
    }

    private System.Collections.IEnumerator PutAsideAtEndOfFrames()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (_leaving.Count > 0) PutAsideLeaving();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartCoroutine(PutAsideAtEndOfFrames());
    }

    protected override void OnDisable()
    {
        PutAsideLeaving();
        base.OnDisable();
    }

    /// <summary>Items put aside for reuse, for tests.</summary>
    internal int SpareCount { get { int n = 0; foreach (var s in _spare.Values) n += s.Count; return n; } }

    /// <summary>Copies made from the templates and still known, for tests.</summary>
    internal int CopiesKnown => _templateOf.Count;

    // ---- per-axis operations ----

    protected abstract float GetSize(RectTransform? item);
    protected abstract float GetDimension(Vector2 vector);
    protected abstract Vector2 GetVector(float value);
    protected abstract float GetPos(RectTransform item);
    protected abstract float OneOrMinusOne();

    // ---- one step at a time: the single-column behaviour ----

    protected virtual void RemoveItems()
    {
        var content = Content;
        if (content is null) return;
        float window = GetDimension(t.Size);
        // positions as laid out when the pass began, before this pass shifts the content
        var items = LiveItems();
        _positions.Clear();
        foreach (var item in items) _positions.Add(GetPos(item));
        for (int i = 0; i < items.Count; i++)
        {
            var child = items[i];
            float size = GetSize(child);
            float pos = _positions[i];
            if (pos > window)
            {
                RemoveItem(child);
                MoveContent(-GetVector(size));
                Add(ref itemTypeStart);
            }
            else if (pos < -(window + size))
            {
                RemoveItem(child);
                Subtract(ref itemTypeEnd);
            }
        }
    }

    protected virtual RectTransform? NewItemAtStart()
    {
        if (templateItems.Length == 0) return null;
        Subtract(ref itemTypeStart);
        var item = InstantiateNextItem(itemTypeStart);
        item.SetAsFirstSibling();
        MoveContent(GetVector(GetSize(item)));
        return item;
    }

    protected virtual RectTransform? NewItemAtEnd()
    {
        if (templateItems.Length == 0) return null;
        var item = InstantiateNextItem(itemTypeEnd);
        Add(ref itemTypeEnd);
        return item;
    }

    protected virtual RectTransform InstantiateNextItem(int itemType)
    {
        _layoutDirty = true;
        if (_spare.TryGetValue(itemType, out var stack))
        {
            while (stack.TryPop(out var spare))
            {
                // destroyed from outside while it waited: forget it, or it is held for good
                if (spare.IsDestroyed) { _templateOf.Remove(spare); continue; }
                spare.SetAsLastSibling();
                spare.GameObject.SetActive(true);
                return spare;
            }
        }
        var template = templateItems[itemType];
        var copy = Instantiate(template.GameObject, Content);
        copy.Name = template.GameObject.Name;
        copy.Transform.SetParent(Content, false);
        copy.SetActive(true);
        _templateOf[copy.Transform] = itemType;
        return copy.Transform;
    }

    protected virtual void Subtract(ref int i)
    {
        if (--i < 0) i = templateItems.Length - 1;
    }

    protected virtual void Add(ref int i)
    {
        if (++i >= templateItems.Length) i = 0;
    }

    /// <summary>Shifts the content and remembers it, so the drag takes the shift as its new start.</summary>
    protected void MoveContent(Vector2 delta)
    {
        var content = Content;
        if (content is null) return;
        content.LocalPosition += new Vector3(delta, 0);
        dragOffset += delta;
        _shiftThisFrame += delta;
    }

    // ---- frame ----

    protected override void Update()
    {
        if (!init || Content is null) return;
        PerfPhase.Report(FramePhase.List);
        // sizes and places from last frame's changes count before this frame's test; without changes they stand
        if (_layoutDirty)
        {
            _layoutDirty = false;
            LayoutRebuilder.ForceRebuild(Content);
        }
        float window = GetDimension(t.Size);
        float length = GetDimension(Content.Size);
        float scroll = GetDimension(new Vector2(Content.LocalPosition.X, Content.LocalPosition.Y));
        if (length - scroll * OneOrMinusOne() < window) NewItemAtEnd();
        else if (scroll * OneOrMinusOne() < window * 0.5f) NewItemAtStart();
        else RemoveItems();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        float dt = Clock.DeltaTime;
        // the scroll view measures drag speed from the content's movement; a recycling shift is not movement
        if (IsDragging && Inertia && dt > 0 && _shiftThisFrame != Vector2.Zero)
            Velocity -= _shiftThisFrame / dt * Math.Min(1f, dt * 10);
        _shiftThisFrame = Vector2.Zero;
    }

    // ---- dragging ----

    public override void OnBeginDrag(PointerEventData e)
    {
        dragOffset = Vector2.Zero;
        base.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (dragOffset.LengthSquared() >= 1e-10f)
        {
            // the shift made by an insertion or removal becomes the drag's new starting point
            base.OnEndDrag(e);
            OnBeginDrag(e);
            dragOffset = Vector2.Zero;
        }
        base.OnDrag(e);
    }
}
