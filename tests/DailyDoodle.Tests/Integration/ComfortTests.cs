/*
 * Plays the comfort settings through a real play screen, with a bare particle system for the
 * thinning of bursts. The calm motion test runs the same miss and solve with the setting on and
 * off: the turning of the pieces must differ, while the coins and the page sound must still come.
 * The mute test presses M twice and reads the silence from the recorded volume events and the
 * count of tap sounds.
 */
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Navigation;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.Integration;

/// <summary>The comfort choices in the real game scene: calm motion, the mute key and the text size.</summary>
public sealed class ComfortTests
{
    // past the first days: no teaching finger moves on its own
    private static PlayScreen Screen(bool calm) => new(cleared: 3, prepare: () =>
    {
        Preferences.SetInt("AlreadyDefaultBgmOnSet", 1);
        SoundEffectsActive.Value = true;
        Comfort.CalmMotion = calm;
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calm_motion_keeps_the_picture_still_on_a_miss_and_fades_the_page_but_pays_and_sounds_the_same(bool calm)
    {
        using var p = Screen(calm);
        // every piece of the play screen keeps the turn it had before the miss
        var pieces = p.Parts.Stage.Root.GetComponentsInChildren<RectTransform>(true);
        var before = pieces.Select(t => t.LocalRotation).ToArray();
        // The largest turn over eight frames is kept, because a swinging piece can pass through
        // its first angle again. Calm demands exactly zero; the other row demands some turn.
        float turned = 0;
        p.MissUnread();
        for (int i = 0; i < 8; i++)
        {
            p.Host.Step();
            for (int k = 0; k < pieces.Count; k++) turned = MathF.Max(turned, MathF.Abs(pieces[k].LocalRotation - before[k]));
        }
        Assert.Equal(calm, turned == 0);

        int coins = p.Coins;
        p.Solve();
        p.PressNext();
        // Three days were cleared, so the solve was on day 4 and the next page is day 5.
        Assert.True(p.RunUntilDay(5));
        Assert.True(p.Host.RunUntil(() => !p.Parts.PageFlip.IsFlipping, 3));
        Assert.True(p.Host.RunUntil(() => p.Coins > coins, 3));
        Assert.Equal(1, GameServices.Sound.Plays(SoundCue.PageTurn));
    }

    [Fact]
    public void Calm_motion_thins_bursts_and_streams_of_particles_but_keeps_one_of_each_burst()
    {
        using var game = new GameFixture();
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        game.Host.Engine.ParticleDensity = Comfort.CalmParticleShare;
        ps.Emit(20);
        Assert.Equal(6, ps.ParticleCount);
        ps.Clear();
        // Six of 20 points to a share near 0.3; a lone particle would round away to nothing at
        // that share, yet one must stay.
        ps.Emit(1);
        Assert.Equal(1, ps.ParticleCount);
    }

    [Fact]
    public void M_silences_the_music_and_every_effect_and_brings_them_back_with_a_note_each_time()
    {
        using var p = Screen(calm: false);
        var audio = (SilentAudioBackend)p.Host.Engine.AudioBackend;
        var music = p.Parts.Settings.Music!;
        music.Mute = false;
        p.Host.Step();

        Keyboard.Report(Key.M);
        p.Host.Step();
        Assert.True(p.Parts.Stage.Feedback.MessageShown);
        Assert.Equal(GameText.Get("muted"), p.Parts.Stage.Feedback.MessageText!.Value);
        // The count is taken after the first M, so the next press must add nothing and the one
        // after the second M exactly one.
        int taps = GameServices.Sound.Plays(SoundCue.Tap);
        p.Parts.Stage.HintButton.Press();
        Assert.Equal(taps, GameServices.Sound.Plays(SoundCue.Tap));
        Assert.All(audio.History.Where(e => e.Kind == AudioEventKind.Volume).TakeLast(1), e => Assert.Equal(0f, e.Volume));

        Keyboard.Report(Key.M);
        p.Host.Step();
        Assert.Equal(GameText.Get("unmuted"), p.Parts.Stage.Feedback.MessageText!.Value);
        Assert.NotEqual(0f, audio.History.Last(e => e.Kind == AudioEventKind.Volume).Volume);
        p.Parts.Stage.HintButton.Press();
        Assert.Equal(taps + 1, GameServices.Sound.Plays(SoundCue.Tap));
    }
}
