/*
 * Pins down when components receive their lifecycle callbacks and in what order, as objects are
 * created, activated, disabled, reparented, copied and destroyed. Probe components write entries
 * such as "a.Awake" to the shared Log, and Host.Step runs whole frames in between. Log.Take
 * returns the entries and empties the log, whereas Log.Entries leaves them, so the choice decides
 * what the next assertion sees. Small private behaviours cover what a Probe does not record, such
 * as field values seen in Awake.
 */
namespace DailyDoodle.Runtime.Tests;

public class LifecycleTests : EngineTest
{
    private Probe NewProbe(string name, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        var p = go.AddComponent<Probe>();
        p.Log = Log;
        return p;
    }

    [Fact]
    public void An_active_object_wakes_at_once_and_starts_on_the_next_frame_before_its_first_update()
    {
        NewProbe("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Log.Take());
        Host.Step(2);
        // Two frames give one Start and two Updates: Start runs once, ahead of the Update of the
        // same frame.
        Assert.Equal(["a.Start", "a.Update", "a.Update"], Log.Entries);
    }

    [Fact]
    public void An_inactive_object_wakes_when_first_activated()
    {
        var p = NewProbe("a", active: false);
        Host.Step();
        Assert.Empty(Log.Entries);
        p.GameObject.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Log.Take());
        Host.Step();
        Assert.Equal(["a.Start", "a.Update"], Log.Entries);
    }

    [Fact]
    public void Deactivation_disables_the_whole_subtree_and_reactivation_only_enables_it()
    {
        var parent = NewProbe("p");
        NewProbe("c", parent.Transform);
        // Inactive in its own right, so switching the parent off and on again must leave no entry
        // for it.
        NewProbe("off", parent.Transform, active: false);
        Host.Step();
        Log.Clear();

        parent.GameObject.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], Log.Take());
        Host.Step();
        Assert.Empty(Log.Entries);

        parent.GameObject.SetActive(true);
        // No second Awake or Start: those belong to the first activation. The parent comes before
        // its child in both directions.
        Assert.Equal(["p.OnEnable", "c.OnEnable"], Log.Take());
        Host.Step();
        Assert.Equal(["p.Update", "c.Update"], Log.Entries);
    }

    [Fact]
    public void A_disabled_component_skips_update_and_starts_only_once_enabled()
    {
        var p = NewProbe("a");
        p.Enabled = false;
        // Drops the entries from waking and disabling, so that the two frames below have to be
        // silent.
        Log.Clear();
        Host.Step(2);
        Assert.Empty(Log.Entries);
        p.Enabled = true;
        Host.Step();
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update"], Log.Entries);
    }

    [Fact]
    public void Destroy_disables_then_destroys_every_component_of_the_tree_at_the_end_of_the_frame()
    {
        var parent = NewProbe("p");
        NewProbe("c", parent.Transform);
        // Never woken, so it gets neither OnDisable nor OnDestroy, yet it must still be gone from
        // the object count.
        NewProbe("never", parent.Transform, active: false);
        Host.Step();
        Log.Clear();

        SceneEntity.Destroy(parent.GameObject);
        // Destroy only marks the tree. It gets one more Update in the coming frame, then OnDisable
        // runs through the whole tree before the first OnDestroy.
        Assert.Empty(Log.Entries);
        Host.Step();
        Assert.Equal(["p.Update", "c.Update", "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], Log.Entries);
        Assert.Equal(0, Engine.ObjectCount);
    }

    [Fact]
    public void Destroying_one_component_leaves_the_object()
    {
        var p = NewProbe("a");
        Host.Step();
        Log.Clear();
        SceneEntity.Destroy(p);
        Host.Step();
        Assert.Equal(["a.Update", "a.OnDisable", "a.OnDestroy"], Log.Entries);
        Assert.False(p.GameObject.IsDestroyed);
        Assert.Null(p.GameObject.GetComponent<Probe>());
    }

    [Fact]
    public void A_copy_of_an_inactive_template_wakes_only_when_activated()
    {
        var template = NewProbe("t", active: false);
        // The label is a copied field, so entries from the copy start with "copy" and any from the
        // template would stand out.
        template.Label = "copy";
        var copy = SceneEntity.Instantiate(template.GameObject);
        Assert.Empty(Log.Entries);
        Assert.False(copy.ActiveSelf);

        copy.SetActive(true);
        Host.Step();
        Assert.Equal(["copy.Awake", "copy.OnEnable", "copy.Start", "copy.Update"], Log.Entries);
    }

    private sealed class ReadsFieldInAwake : Behaviour
    {
        public int Value;
        /// <summary>
        /// Holds -1 until Awake has run, which no test value uses.
        /// </summary>
        public int SeenInAwake = -1;
        protected internal override void Awake() => SeenInAwake = Value;
    }

    [Fact]
    public void A_copy_wakes_with_its_fields_already_copied()
    {
        // Created inactive so that Value is set before the template's own Awake reads it.
        var template = new GameObject("t", null, active: false).AddComponent<ReadsFieldInAwake>();
        template.Value = 42;
        template.GameObject.SetActive(true);
        var copy = SceneEntity.Instantiate(template);
        Assert.Equal(42, copy.SeenInAwake);
    }

    private sealed class SelfDestructInAwake : Behaviour
    {
        protected internal override void Awake() => Destroy(GameObject);
    }

    [Fact]
    public void An_object_destroyed_in_awake_never_starts()
    {
        // Kept inactive until both components are attached, so the destruction happens in the
        // middle of activation. Awake entries from the probe are allowed; only Start and Update
        // are ruled out.
        var go = new GameObject("a", null, active: false);
        go.AddComponent<SelfDestructInAwake>();
        var p = go.AddComponent<Probe>();
        p.Log = Log;
        go.SetActive(true);
        Host.Step();
        Assert.True(go.IsDestroyed);
        Assert.DoesNotContain("a.Start", Log.Entries);
        Assert.DoesNotContain("a.Update", Log.Entries);
    }

    private sealed class Pausable : Behaviour
    {
        public readonly List<bool> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void Pause_and_resume_reach_active_components_only_on_change()
    {
        var a = new GameObject("a").AddComponent<Pausable>();
        var off = new GameObject("off").AddComponent<Pausable>();
        off.GameObject.SetActive(false);
        Engine.SetPaused(true);
        // Repeats the current state and must be swallowed: three calls give just two
        // notifications.
        Engine.SetPaused(true);
        Engine.SetPaused(false);
        Assert.Equal([true, false], a.Calls);
        Assert.Empty(off.Calls);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables()
    {
        var p = NewProbe("a");
        var hidden = new GameObject("hidden", null, active: false);
        Log.Clear();
        p.Transform.SetParent(hidden.Transform);
        Assert.Equal(["a.OnDisable"], Log.Take());
        // The object's own active flag was never touched, so leaving the hidden parent is enough
        // to enable it again, without a new Awake.
        p.Transform.SetParent(null);
        Assert.Equal(["a.OnEnable"], Log.Entries);
    }

    [Fact]
    public void Find_objects_of_type_sees_live_active_components_unless_asked_for_inactive_ones()
    {
        NewProbe("a");
        NewProbe("b", active: false);
        Assert.Single(SceneEntity.FindObjectsOfType<Probe>());
        Assert.Equal(2, SceneEntity.FindObjectsOfType<Probe>(includeInactive: true).Count);
    }
}
