/*
 * Swaps the global preference store for a recording one, steps the engine, and compares the keys
 * written ahead of each commit. The spy passes reads and writes on to a memory store, buffers
 * written keys in Held, and turns that buffer into one entry of Commits when the engine calls
 * CommitFrame. Saver writes from Update and OnDestroy, and the registered scene writes as it
 * loads, so one frame holds writes from three different moments.
 */
using DailyDoodle.Runtime.Storage;

namespace DailyDoodle.Runtime.Tests;

/// <summary>A store committing per frame gets one commit a frame, after everything the frame writes: objects destroyed
/// and the scene loaded at its end included.</summary>
public sealed class FrameCommitOrderTests : EngineTest
{
    private sealed class CommitSpy : IPreferenceStore, IFrameCommittedStore
    {
        private readonly MemoryPreferenceStore _values = new();
        public readonly List<string> Held = new();
        public readonly List<List<string>> Commits = new();
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Held.Add(key); _values.SetInt(key, value); }
        public void SetFloat(string key, float value) { Held.Add(key); _values.SetFloat(key, value); }
        public void SetString(string key, string value) { Held.Add(key); _values.SetString(key, value); }
        public bool HasKey(string key) => _values.HasKey(key);
        public void DeleteKey(string key) { Held.Add(key); _values.DeleteKey(key); }
        /// <summary>
        /// ToList takes a copy, so clearing Held for the next frame leaves the recorded commit
        /// intact.
        /// </summary>
        public void CommitFrame() { Commits.Add(Held.ToList()); Held.Clear(); }
    }

    private sealed class Saver : Behaviour
    {
        protected internal override void Update() => Preferences.SetInt("coins", 5);
        protected internal override void OnDestroy() => Preferences.SetInt("cleared", 1);
    }

    [Fact]
    public void Each_frame_commits_once_after_its_last_write()
    {
        var before = Preferences.Store;
        var spy = new CommitSpy();
        Preferences.Store = spy;
        try
        {
            var go = new GameObject("Saver");
            go.AddComponent<Saver>();
            Engine.Scenes.LoadFrames = 0;
            Engine.Scenes.Register("Next", _ => Preferences.SetString("scene", "next"));
            Host.Step();
            // The first step already ran Update and committed; dropping that leaves just the two
            // frames under test.
            spy.Commits.Clear();

            SceneEntity.Destroy(go);
            Engine.Scenes.LoadSceneAsync("Next");
            Host.Step();
            Host.Step();

            // With Saver gone the second frame writes nothing, yet it still commits once, with an
            // empty list.
            Assert.Equal([["coins", "cleared", "scene"], []], spy.Commits);
        }
        finally
        {
            // The store is static, so a spy left in place would leak into other tests.
            Preferences.Store = before;
        }
    }
}
