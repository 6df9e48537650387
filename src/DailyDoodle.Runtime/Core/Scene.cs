namespace DailyDoodle.Runtime;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();
    public string Name { get; }
    public IReadOnlyList<GameObject> RootObjects => Roots;
    internal Scene(string name) => Name = name;
    public override string ToString() => Name;
}

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string name) => SceneName = name;
    public string SceneName { get; }
    /// <summary>0 to 0.9 while loading; 0.9 = loaded and waiting for permission; 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal int FramesLoading;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scenes by name, built in code; one active scene plus the scene of objects that survive changes.</summary>
public sealed class SceneManager
{
    /// <summary>Frames a load takes to reach 0.9, so loading screens see progress move.</summary>
    public int LoadFrames { get; set; } = 3;

    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly List<SceneLoadOperation> _loads = new();
    private readonly Engine _engine;
    internal readonly Scene Persistent = new("DontDestroyOnLoad");
    private Scene? _building;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Active = new Scene("Untitled");
    }

    public Scene Active { get; private set; }

    /// <summary>Scenes in draw order: the active one, then the persistent one.</summary>
    public IEnumerable<Scene> Loaded { get { yield return Active; yield return Persistent; } }

    internal Scene SceneForNewRoots => _building ?? Active;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        var op = new SceneLoadOperation(name);
        _loads.Add(op);
        return op;
    }

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        op.FramesLoading = LoadFrames;
        op.Progress = 0.9f;
        return op;
    }

    internal void MarkPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.SceneRef == Persistent) return;
        root.SceneRef?.Roots.Remove(root);
        root.SceneRef = Persistent;
        Persistent.Roots.Add(root);
        SetScene(root, Persistent);

        static void SetScene(GameObject g, Scene s)
        {
            g.SceneRef = s;
            foreach (var c in g.Transform.ChildList) SetScene(c.GameObject, s);
        }
    }

    /// <summary>Advances loads; activates at most one, after deferred destruction.</summary>
    internal void Advance()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var op = _loads[i];
            if (op.FramesLoading < LoadFrames)
            {
                op.FramesLoading++;
                // exactly 0.9 once loaded, so callers can compare with it
                op.Progress = op.FramesLoading >= LoadFrames ? 0.9f : 0.9f * op.FramesLoading / Math.Max(1, LoadFrames);
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            _loads.RemoveAt(i);
            Activate(op);
            return;
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var old = Active;
        foreach (var root in old.Roots.ToArray()) SceneEntity.Destroy(root);
        _engine.FlushDestruction();
        var scene = new Scene(op.SceneName);
        Active = scene;
        _building = scene;
        try { _builders[op.SceneName](scene); }
        finally { _building = null; }
        DrawShownArtAhead(scene);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }

    /// <summary>The code-drawn art of the images the new scene shows starts being drawn on workers while the frame
    /// that built it ends: its first frame then takes it made instead of drawing each piece itself. Art of panels
    /// built hidden is drawn when they first open, as before.</summary>
    private static void DrawShownArtAhead(Scene scene)
    {
        foreach (var root in scene.Roots)
            if (root.ActiveInHierarchy)
                foreach (var image in root.GetComponentsInChildren<UI.Image>())
                    image.Sprite?.Texture.DrawAhead();
    }

    /// <summary>Builds a scene at once (for start-up and tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        var op = new SceneLoadOperation(name);
        Activate(op);
        return Active;
    }
}
