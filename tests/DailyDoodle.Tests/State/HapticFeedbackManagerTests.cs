/*
 * Checks that HapticFeedbackManager passes an impact to the haptic service only while the stored
 * vibration setting allows it, and that it outlives a scene change. Each test builds the manager
 * on a headless host and reads the strengths that CountingHaptics collected. The preference store
 * and the service are static, so the constructor sets both before a test, and Dispose clears the
 * service before it disposes the host.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.State;

public sealed class HapticFeedbackManagerTests : IDisposable
{
    private sealed class CountingHaptics : IHapticService
    {
        public List<HapticStrength> Impacts { get; } = new();
        public void Impact(HapticStrength strength) => Impacts.Add(strength);
    }

    private readonly HeadlessHost _host = new();
    private readonly CountingHaptics _haptics = new();

    public HapticFeedbackManagerTests()
    {
        Preferences.Store = new MemoryPreferenceStore();
        GameServices.Haptics = _haptics;
    }

    public void Dispose()
    {
        GameServices.Haptics = null;
        _host.Dispose();
    }

    private static HapticFeedbackManager CreateManager() => new GameObject("Haptics").AddComponent<HapticFeedbackManager>();

    [Theory]
    [InlineData(null, 1)] // fresh install: vibration is on
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Impacts_pass_only_while_vibration_is_on(bool? vibration, int expectedImpacts)
    {
        // Null skips the write, so the manager meets a store without the key and the default
        // decides.
        if (vibration is { } on) VibrationActive.Value = on;

        CreateManager().Impact();

        Assert.Equal(expectedImpacts, _haptics.Impacts.Count);
        Assert.All(_haptics.Impacts, s => Assert.Equal(HapticStrength.Light, s));
    }

    [Fact]
    public void Without_a_service_an_impact_is_dropped_and_the_next_service_gets_only_later_ones()
    {
        GameServices.Haptics = null;
        var manager = CreateManager();

        Assert.Null(Record.Exception(manager.Impact));

        GameServices.Haptics = _haptics;
        manager.Impact();
        Assert.Equal([HapticStrength.Light], _haptics.Impacts);
        // The dropped request counts too: AskedCount is 2 although the service received one
        // impact.
        Assert.Equal(2, manager.AskedCount);
    }

    [Fact]
    public void The_manager_survives_a_scene_change_after_its_first_frame()
    {
        var manager = CreateManager();
        _host.Engine.Scenes.Register("Next", _ => { });
        // One frame has to run before the load, as survival is checked only after that first
        // frame.
        _host.Step();

        _host.Engine.Scenes.LoadSceneNow("Next");
        _host.Step();

        Assert.False(manager.IsDestroyed);
        Assert.Same(manager, HapticFeedbackManager.Instance);
    }
}
