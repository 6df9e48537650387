/*
 * Delivers queued pointer samples to scene objects as hover, press, drag and click calls. Enqueue
 * adds samples under a lock, and Process drains them in order through Handle, which hit-tests the
 * world point, updates the hover chain and then acts on Down, Move or Up. A single
 * PointerEventData is refilled for each sample, so a handler must copy whatever it wants to keep.
 * The press and drag targets are picked at Down and held until Up, so later samples reach the same
 * objects wherever the pointer goes.
 */
using System.Numerics;

namespace DailyDoodle.Runtime.UI;

/// <summary>One object under the pointer.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, int Layer, Vector3 WorldPosition, int Depth);

/// <summary>What a pointer event carries.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Pointer position in window pixels (origin top-left).</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>
    /// Window pixels moved since the previous sample, whatever that sample's action was.
    /// </summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Where the pointer meets the topmost hit, in world units.</summary>
    public Vector3 WorldPosition { get; internal set; }
    public RaycastResult? CurrentRaycast { get; internal set; }
    /// <summary>Every object under the pointer for this event, topmost first; valid only while the event is handled.</summary>
    public IReadOnlyList<RaycastResult>? Hits { get; internal set; }
    /// <summary>
    /// Deepest object hovered. It is set after the enter and exit calls, so during those it still
    /// names the previous target.
    /// </summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>
    /// The object that took the press, assigned only after its OnPointerDown calls have returned.
    /// </summary>
    public GameObject? PointerPress { get; internal set; }
    public GameObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>
    /// True from Down until the drag threshold is crossed; moving back towards the press point does
    /// not restore it.
    /// </summary>
    public bool EligibleForClick { get; internal set; }
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Moved while pressed.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

public enum PointerAction { Down, Move, Up }

/// <summary>A pointer sample from the host: window pixels plus the matching world point.</summary>
public readonly record struct PointerInput(PointerAction Action, Vector2 Screen, Vector2 World, int PointerId = 0);

/// <summary>Turns pointer samples into hit tests and handler calls, once per frame.</summary>
public sealed class EventSystem
{
    /// <summary>Screen pixels a press must move before dragging begins.</summary>
    public float DragThreshold { get; set; } = 8f;

    private readonly Engine _engine;
    private readonly Queue<PointerInput> _queue = new();
    private readonly List<RaycastResult> _hits = new(32);
    /// <summary>
    /// Hovered objects from the deepest up through its parents, kept between samples so that only
    /// the differences raise enter and exit calls.
    /// </summary>
    private readonly List<GameObject> _hoverChain = new();
    private readonly List<GameObject> _newChain = new();
    private readonly PointerEventData _data = new();
    private bool _pressed;
    /// <summary>
    /// Found separately from the press target: a press on a Button inside a draggable parent
    /// presses the Button but drags the parent.
    /// </summary>
    private GameObject? _dragHandlerObject;
    private GameObject? _beginDragHandlerObject;

    internal EventSystem(Engine engine) => _engine = engine;

    /// <summary>Blocks all pointer input (e.g. while a full-screen ad shows).</summary>
    public bool InputBlocked { get; set; }

    public bool IsPointerDown => _pressed;
    public Vector2 PointerWorldPosition { get; private set; }
    public Vector2 PointerScreenPosition { get; private set; }

    public void Enqueue(PointerInput input) { lock (_queue) _queue.Enqueue(input); }

    internal void Process()
    {
        while (true)
        {
            PointerInput p;
            // The lock covers only the dequeue, so other threads can enqueue while handlers run. A
            // sample enqueued by a handler is still handled in this same call.
            lock (_queue) { if (!_queue.TryDequeue(out p)) break; }
            Handle(p);
        }
    }

    /// <summary>Every raycast target under a world point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 world)
    {
        // The returned list is a shared buffer, also exposed as the event's Hits, and the next
        // raycast refills it. Use RaycastInto with a list of your own to keep results.
        _hits.Clear();
        RaycastInto(world, _hits);
        return _hits;
    }

    public void RaycastInto(Vector2 world, List<RaycastResult> into)
    {
        // One counter runs through all roots in draw order, so what is drawn later gets a higher
        // depth. Depths are unique within a call, so the unstable sort cannot reorder hits:
        // graphics at 1, 2 and 3 with the second missed give 3, 1.
        int depth = 0;
        foreach (var root in Rendering.Renderer.RootsInDrawOrder(_engine))
            Walk(root, world, into, ref depth);
        into.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    /// <summary>
    /// Visits an object before its children, matching parents being drawn beneath them. A raycast
    /// target takes a depth number even when the point misses it.
    /// </summary>
    private void Walk(GameObject go, Vector2 world, List<RaycastResult> into, ref int depth)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        bool masked = false;
        int firstHit = into.Count, depthBefore = depth;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true, BlocksRaycasts: false }:
                    // the group takes its whole object out, whatever came before it in the list
                    into.RemoveRange(firstHit, into.Count - firstHit);
                    // For example, a graphic listed before the group took depth 5; its hit is
                    // dropped, the counter returns to 4, and the return skips the children too.
                    depth = depthBefore;
                    return;
                case Mask { Enabled: true }: masked = true; break;
                case Graphic { Enabled: true, RaycastTarget: true } g:
                    depth++;
                    if (!g.HitTest(world)) break;
                    var p = go.Transform.Position;
                    into.Add(new RaycastResult(go, g, go.Layer, new Vector3(world, p.Z), depth));
                    break;
            }
        }
        // a mask hides its children's hits outside its rectangle
        if (masked && !go.Transform.ContainsWorldPoint(world)) return;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, world, into, ref depth);
    }

    private void Handle(PointerInput p)
    {
        PointerScreenPosition = p.Screen;
        PointerWorldPosition = p.World;
        var d = _data;
        d.PointerId = p.PointerId;
        // Must come before Position is overwritten. Both are updated even while input is blocked,
        // so the first delta after unblocking does not jump.
        d.Delta = p.Screen - d.Position;
        d.Position = p.Screen;
        d.Used = false;
        if (InputBlocked)
        {
            if (p.Action == PointerAction.Up) _pressed = false;
            return;
        }
        var hits = RaycastAll(p.World);
        RaycastResult? top = hits.Count > 0 ? hits[0] : null;
        d.CurrentRaycast = top;
        d.Hits = hits;
        d.WorldPosition = top is { } t ? t.WorldPosition : new Vector3(p.World, 0);

        // Hover comes before the action, so an object newly under the pointer gets its enter call
        // before its down call.
        UpdateHover(top?.GameObject);

        switch (p.Action)
        {
            case PointerAction.Down:
                _pressed = true;
                d.PressPosition = p.Screen;
                d.EligibleForClick = true;
                d.Dragging = false;
                d.PointerPress = top is { } h ? PressDown(h.GameObject, d) : null;
                // an object without a down handler can still be clicked
                if (d.PointerPress is null && top is { } h2) d.PointerPress = FindHandler<IPointerClickHandler>(h2.GameObject);
                _dragHandlerObject = top is { } h3 ? FindHandler<IDragHandler>(h3.GameObject) : null;
                _beginDragHandlerObject = top is { } h4 ? FindHandler<IBeginDragHandler>(h4.GameObject) : null;
                d.PointerDrag = _dragHandlerObject;
                break;
            case PointerAction.Move:
                if (!_pressed) break;
                // Straight-line distance from the press point, not path length. With the default
                // of 8, a move of (6, 5) is about 7.8 and stays a click, while (6, 6) is about 8.5
                // and starts a drag.
                if (!d.Dragging && Vector2.Distance(p.Screen, d.PressPosition) >= DragThreshold)
                {
                    d.Dragging = true;
                    d.EligibleForClick = false;
                    if (_beginDragHandlerObject is { IsDestroyed: false } b)
                        foreach (var c in Handlers<IBeginDragHandler>(b)) c.OnBeginDrag(d);
                }
                // Runs on each pressed move, even below the threshold; a handler that wants only
                // real drags checks Dragging. On the sample that crosses it, OnBeginDrag comes
                // first.
                if (_dragHandlerObject is { IsDestroyed: false } dh && dh.ActiveInHierarchy)
                    foreach (var c in Handlers<IDragHandler>(dh)) c.OnDrag(d);
                break;
            case PointerAction.Up:
                if (!_pressed) break;
                _pressed = false;
                var press = d.PointerPress;
                if (press is { IsDestroyed: false })
                    foreach (var c in Handlers<IPointerUpHandler>(press)) c.OnPointerUp(d);
                // Checked again because an OnPointerUp handler may have destroyed the object.
                if (press is { IsDestroyed: false } && d.EligibleForClick && top is { } ht)
                {
                    var clickTarget = FindHandler<IPointerClickHandler>(ht.GameObject);
                    // Press and release must lead to the same click handler. If a child with its
                    // own down handler sits inside a Button, the press target is the child, yet
                    // both lookups climb to the Button and it is clicked.
                    if (clickTarget == press || FindHandler<IPointerClickHandler>(press) == clickTarget && clickTarget is not null)
                        foreach (var c in Handlers<IPointerClickHandler>(clickTarget!)) c.OnPointerClick(d);
                }
                if (d.Dragging)
                {
                    // Searched upwards from the object that had the begin-drag handler, so without
                    // one no end call is made.
                    var endTarget = _beginDragHandlerObject is not null ? FindHandler<IEndDragHandler>(_beginDragHandlerObject) : null;
                    if (endTarget is { IsDestroyed: false })
                        foreach (var c in Handlers<IEndDragHandler>(endTarget)) c.OnEndDrag(d);
                }
                // Cleared only after the calls above, so up, click and end-drag handlers can still
                // read the press state.
                d.Dragging = false;
                d.PointerPress = null;
                d.PointerDrag = null;
                _dragHandlerObject = null;
                _beginDragHandlerObject = null;
                break;
        }
    }

    /// <summary>
    /// Sends exits before enters, and enters from the outermost object inwards. Moving from child B
    /// to child C of the same parent A exits B and enters C, while A hears nothing.
    /// </summary>
    private void UpdateHover(GameObject? target)
    {
        _newChain.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent as RectTransform) _newChain.Add(t.GameObject);
        foreach (var old in _hoverChain)
            if (!_newChain.Contains(old) && !old.IsDestroyed)
                foreach (var c in OwnHandlers<IPointerExitHandler>(old)) c.OnPointerExit(_data);
        for (int i = _newChain.Count - 1; i >= 0; i--)
        {
            var n = _newChain[i];
            if (!_hoverChain.Contains(n))
                foreach (var c in OwnHandlers<IPointerEnterHandler>(n)) c.OnPointerEnter(_data);
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newChain);
        _data.PointerEnter = target;
    }

    /// <summary>
    /// Drops the references held to an object, so later samples neither call it nor treat it as
    /// hovered or pressed.
    /// </summary>
    internal void Forget(GameObject go)
    {
        _hoverChain.Remove(go);
        if (_dragHandlerObject == go) _dragHandlerObject = null;
        if (_beginDragHandlerObject == go) _beginDragHandlerObject = null;
        if (_data.PointerPress == go) _data.PointerPress = null;
    }

    /// <summary>The nearest object up from <paramref name="go"/> with an enabled handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = (Transform?)go.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c is Behaviour { IsActiveAndEnabled: true }) return t.GameObject;
        return null;
    }

    // not a lambda: one capturing the event data would be allocated on every pointer event, moves included
    private static GameObject? PressDown(GameObject go, PointerEventData d)
    {
        var target = FindHandler<IPointerDownHandler>(go);
        if (target is null) return null;
        foreach (var c in Handlers<IPointerDownHandler>(target)) c.OnPointerDown(d);
        return target;
    }

    /// <summary>The enabled handlers of one kind on an object. Two lists per kind are reused in turn,
    /// so a handler may look up handlers of its own kind once without spoiling the caller's loop.</summary>
    private static List<T> Handlers<T>(GameObject go) where T : class
    {
        var list = HandlerLists<T>.Next();
        // Handlers are copied out before any is called, so one that adds or removes components
        // does not disturb the caller's loop.
        foreach (var c in go.Components)
            if (c is T t && c is Behaviour { IsActiveAndEnabled: true }) list.Add(t);
        return list;
    }

    private static class HandlerLists<T>
    {
        // per thread, as the engines are
        [ThreadStatic] private static List<T>[]? _lists;
        [ThreadStatic] private static int _turn;

        public static List<T> Next()
        {
            // Created on first use in each thread, since a ThreadStatic field's initializer would
            // run on one thread only.
            var lists = _lists ??= [new(2), new(2)];
            // The XOR flips the index between 0 and 1, so two successive calls get different lists
            // and a third clears the first one again.
            var l = lists[_turn ^= 1];
            l.Clear();
            return l;
        }
    }

    /// <summary>
    /// Looks only at the object itself, without climbing, because UpdateHover already goes through
    /// the parents.
    /// </summary>
    private static List<T> OwnHandlers<T>(GameObject go) where T : class => Handlers<T>(go);
}
