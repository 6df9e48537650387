using DailyDoodle.Runtime.UI;

namespace DailyDoodle.Runtime.Rendering;

/// <summary>Draws every active object tree in sibling order: canvases by sort order, then scene order.</summary>
public sealed class Renderer
{
    private readonly DrawList _list = new();
    // one pair per engine: two games (or a game and a test) never sort into each other's lists
    private readonly List<(int order, int seq, GameObject go)> _rootScratch = new();
    private readonly List<GameObject> _rootResult = new();

    public Color ClearColor { get; set; } = new(0.97f, 0.94f, 0.88f, 1f);

    /// <summary>Draws after the scene: overlays the host adds (e.g. debug text).</summary>
    public event Action<DrawList>? AfterScene;

    private readonly List<ScreenCover> _covers = new();

    /// <summary>Roots drawn in the last frame, and roots left out because an opaque cover hid them.</summary>
    public int RootsDrawn { get; private set; }
    public int RootsHidden { get; private set; }

    internal void AddCover(ScreenCover cover)
    {
        if (!_covers.Contains(cover)) _covers.Add(cover);
    }

    internal void RemoveCover(ScreenCover cover) => _covers.Remove(cover);

    public void Draw(Engine engine, IRenderBackend backend)
    {
        backend.BeginFrame(ClearColor);
        _list.Begin(backend, engine.Clock.FrameCount);
        var roots = RootsInDrawOrder(engine);
        // what a full-screen cover hides is not drawn at all: under an ad the frame costs the ad alone
        int first = FirstUncovered(roots);
        long frame = engine.Clock.FrameCount;
        for (int i = 0; i < first; i++) KeepTree(roots[i], frame);
        for (int i = first; i < roots.Count; i++) DrawTree(roots[i], 1f);
        RootsDrawn = roots.Count - first;
        RootsHidden = first;
        AfterScene?.Invoke(_list);
        _list.End();
        backend.EndFrame();
    }

    /// <summary>Roots ordered as drawn (the list is reused; do not keep it).</summary>
    public static List<GameObject> RootsInDrawOrder(Engine engine)
    {
        var scratch = engine.Renderer._rootScratch;
        var result = engine.Renderer._rootResult;
        scratch.Clear();
        int seq = 0;
        // the active scene, then the persistent one (not through Loaded: its iterator would allocate every frame)
        AddRoots(scratch, engine.Scenes.Active, ref seq);
        AddRoots(scratch, engine.Scenes.Persistent, ref seq);
        scratch.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
        result.Clear();
        foreach (var r in scratch) result.Add(r.go);
        return result;
    }

    /// <summary>The index of the first root to draw: the root of the topmost cover hiding the screen, else 0.</summary>
    private int FirstUncovered(List<GameObject> roots)
    {
        int first = 0;
        for (int c = 0; c < _covers.Count; c++)
        {
            if (_covers[c].HidingRoot() is not { } root) continue;
            int at = roots.IndexOf(root);
            if (at > first) first = at;
        }
        return first;
    }

    private static void AddRoots(List<(int order, int seq, GameObject go)> scratch, Scene scene, ref int seq)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            int order = root.GetComponent<Canvas>()?.SortOrder ?? 0;
            scratch.Add((order, seq++, root));
        }
    }

    // what a cover hides counts as drawn: no picture under an ad is let go and read again when it closes
    private static void KeepTree(GameObject go, long frame)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { Enabled: true } g) g.KeepDrawn(frame);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) KeepTree(children[i].GameObject, frame);
    }

    private void DrawTree(GameObject go, float alpha)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup { Enabled: true } g: alpha *= g.Alpha; break;
                case Mask { Enabled: true } m: mask = m; break;
            }
        }
        if (alpha <= 0.001f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { Enabled: true } g)
            {
                if (mask is { ShowMaskGraphic: false }) continue;
                g.Populate(_list, alpha);
            }
            else if (comps[i] is ICustomDrawn { IsDrawn: true } cd) cd.Draw(_list, alpha);
        }
        if (mask is not null) _list.PushClip(mask.WorldPolygon());
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].GameObject, alpha);
        if (mask is not null) _list.PopClip();
    }
}

/// <summary>A component that draws itself without being a pointer target (lines, particles).</summary>
public interface ICustomDrawn
{
    bool IsDrawn { get; }
    void Draw(DrawList list, float alpha);
}
