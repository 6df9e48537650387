/*
 * Drives scene changes frame by frame through the host and checks loading progress, the order of
 * object callbacks, what outlives a change and which art is drawn early. The constructor registers
 * two scenes with one logging root each and enters Menu, so every test starts from a running scene
 * with an empty log.
 */
namespace DailyDoodle.Runtime.Tests;

public class SceneTests : EngineTest
{
    private sealed class Ticker : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    public SceneTests()
    {
        Engine.Scenes.Register("Menu", _ => new GameObject("menu-root").AddComponent<Probe>().Log = Log);
        Engine.Scenes.Register("Game", _ => new GameObject("game-root").AddComponent<Probe>().Log = Log);
        Engine.Scenes.LoadSceneNow("Menu");
        // This step uses up Menu's first frame, so its Start does not show up in the logs the
        // tests compare.
        Host.Step();
        Log.Clear();
    }

    [Fact]
    public void Async_load_rises_to_09_and_waits_for_permission_then_activates()
    {
        var op = Engine.Scenes.LoadSceneAsync("Game");
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 6; i++) { Host.Step(); progress.Add(MathF.Round(op.Progress, 3)); }

        // Each step adds 0.3 up to 0.9, where the load holds until activation is allowed. Rounding
        // hides float drift.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f, 0.9f], progress);
        Assert.False(op.IsDone);
        Assert.Equal("Menu", Engine.Scenes.Active.Name);

        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        Log.Clear();
        // Menu still gets its Update in the step that replaces it. The new root only wakes here;
        // its Start and first Update come one step later.
        Host.Step();

        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Game", Engine.Scenes.Active.Name);
        // the old scene goes first, then the new one is built
        Assert.Equal(["menu-root.Update", "menu-root.OnDisable", "menu-root.OnDestroy", "game-root.Awake", "game-root.OnEnable"], Log.Take());
        Host.Step();
        Assert.Equal(["game-root.Start", "game-root.Update"], Log.Entries);
    }

    [Fact]
    public void Allowed_load_activates_after_its_loading_frames()
    {
        var op = Engine.Scenes.LoadSceneAsync("Game");
        // Three steps bring progress to 0.9 and the fourth activates, permission being given by
        // default.
        Host.Step(3);
        Assert.False(op.IsDone);
        Host.Step();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Objects_marked_to_survive_keep_running_across_scene_changes()
    {
        var keeper = new GameObject("keeper");
        var child = new GameObject("child", keeper.Transform);
        var ticker = child.AddComponent<Ticker>();
        SceneEntity.DontDestroyOnLoad(child); // marks the whole tree from its root
        var doomed = new GameObject("doomed");

        Engine.Scenes.LoadScene("Game");
        Host.Step();
        // Read after the change, so the two further updates can only come from frames run in the
        // new scene.
        int before = ticker.Updates;
        Host.Step(2);

        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.True(doomed.IsDestroyed);
        Assert.Equal(before + 2, ticker.Updates);
        Assert.Equal("DontDestroyOnLoad", keeper.Scene?.Name);
        Assert.Equal("DontDestroyOnLoad", child.Scene?.Name);
    }

    [Fact]
    public void Loading_an_unknown_scene_fails()
    {
        // The name is checked at the call itself, with no step needed.
        Assert.Throws<ArgumentException>(() => Engine.Scenes.LoadSceneAsync("Nowhere"));
    }

    [Fact]
    public void A_built_scene_starts_drawing_the_art_of_its_shown_images_on_workers_and_not_of_hidden_ones()
    {
        int shown = 0, hidden = 0;
        Engine.Scenes.Register("Art", _ =>
        {
            new GameObject("shown").AddComponent<UI.Image>().Sprite =
                new Sprite(Texture.Drawn("shown", 8, 8, _ => Interlocked.Increment(ref shown)), "shown");
            var panel = new GameObject("panel");
            panel.AddComponent<UI.Image>().Sprite = new Sprite(Texture.Drawn("hidden", 8, 8, _ => Interlocked.Increment(ref hidden)), "hidden");
            // Hidden only after its sprite is set, so assigning a sprite must not start the
            // drawing by itself.
            panel.SetActive(false);
        });
        Engine.Scenes.LoadSceneNow("Art");
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref shown) == 1, 10_000));
        // A wrongly started drawing would run on another thread, so it gets a moment to show
        // before the count is read.
        Thread.Sleep(50);
        Assert.Equal(0, Volatile.Read(ref hidden));
    }
}
