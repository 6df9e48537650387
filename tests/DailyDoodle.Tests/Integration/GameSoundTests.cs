/*
 * Plays days of the real game scene without a window and checks which sound cues are counted, how
 * loud the scratch voice is and which ink the line takes. Each test builds a PlayScreen, drives it
 * with strokes, presses and clock steps, then reads the sound service's count per cue, the silent
 * backend's record of voices and paths, or the line itself. Counts add up over a test, so a later
 * expectation includes the earlier strokes. The sound service is looked up in the global service
 * slots, which belong to the screen that is alive at the time.
 */
using DailyDoodle.Look;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.Scenes;
using DailyDoodle.Stage;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.Integration;

/// <summary>The sounds and inks of the real game scene, heard through the headless (silent) backend.</summary>
public sealed class GameSoundTests
{
    // a returning player with the sound effects on or off; the music keeps its own switch
    private static PlayScreen Screen(bool soundOn) => new(prepare: () =>
    {
        // Both values go into the store before the scene is built, because prepare runs ahead of
        // the scene builder; the switches then start from them.
        Preferences.SetInt("AlreadyDefaultBgmOnSet", 1);
        SoundEffectsActive.Value = soundOn;
    });

    /// <summary>
    /// Looks the service up at the moment of the call, so it only makes sense while the test's
    /// PlayScreen is still open.
    /// </summary>
    private static int Plays(SoundCue cue) => GameServices.Sound.Plays(cue);

    [Fact]
    public void A_day_played_with_the_sound_on_is_heard_from_the_first_stroke_to_the_last_coin()
    {
        using var s = Screen(soundOn: true);
        // The cast gives access to the backend's history and volumes, which the sound service's
        // counts do not tell.
        var audio = (SilentAudioBackend)s.Host.Engine.AudioBackend;
        s.Miss();
        Assert.Equal(1, Plays(SoundCue.Miss));
        Assert.Equal(1, Plays(SoundCue.Scratch));
        Assert.False(GameServices.Sound.IsScratching); // the scratch ends with the stroke

        s.Solve();
        Assert.Equal(1, Plays(SoundCue.Success));
        Assert.Equal(2, Plays(SoundCue.Scratch));
        // The day is solved but next has not been pressed, so no coin has flown yet.
        Assert.Equal(0, Plays(SoundCue.Coin));

        s.PressNext();
        Assert.Equal(1, Plays(SoundCue.Tap));
        // Waiting for day 2 covers the whole coin fly and the page turn: ten coins paid one at a
        // time give ten Coin cues, and the one page gives one PageTurn.
        Assert.True(s.RunUntilDay(2));
        Assert.Equal(10, Plays(SoundCue.Coin));
        Assert.Equal(1, Plays(SoundCue.PageTurn));
        // The cue counts only tell that a scratch started; the list of playing paths shows that
        // its voice was also stopped.
        Assert.DoesNotContain(audio.PlayingPaths, p => p == "audio/sfx/scratch");
    }

    [Fact]
    public void The_scratch_is_loud_while_the_pen_moves_fast_and_quiet_when_it_rests()
    {
        using var s = Screen(soundOn: true);
        var audio = (SilentAudioBackend)s.Host.Engine.AudioBackend;
        var c = StageContent.StageCentre;
        s.Host.PointerDown(c);
        s.Host.Step();
        // Keeps the voice number of this stroke's scratch, so the volumes read below follow that
        // voice and not another sound.
        int voice = audio.History.Last(e => e.Path == "audio/sfx/scratch" && e.Kind == AudioEventKind.Play).Voice;
        // Eight frames carry the pen 480 units in a quarter of a second, which gives the volume
        // time to rise before it is read.
        for (int i = 1; i <= 8; i++)
        {
            s.Host.PointerMove(c + new System.Numerics.Vector2(i * 60, 0)); // 60 units a 1/32 s frame: about 1900 a second
            s.Host.Step();
        }
        float moving = audio.VolumeOf(voice)!.Value;
        s.Host.Step(16); // half a second holding still
        float resting = audio.VolumeOf(voice)!.Value;
        // The second check is relative: a moving volume of 0.5 would need a resting one below
        // 0.05.
        Assert.True(moving > 0.3f, $"moving {moving}");
        Assert.True(resting < moving * 0.1f, $"resting {resting} against {moving}");
        s.Host.PointerUp(c + new System.Numerics.Vector2(480, 0));
        s.Host.Step();
        // A voice that has ended has no volume, so null here means the scratch stopped with the
        // stroke.
        Assert.Null(audio.VolumeOf(voice));
    }

    [Fact]
    public void With_the_sound_switch_off_a_whole_day_is_silent()
    {
        using var s = Screen(soundOn: false);
        var audio = (SilentAudioBackend)s.Host.Engine.AudioBackend;
        // Drops whatever was played while the scene started, so only the day itself is judged.
        audio.ClearHistory();
        s.Miss();
        s.SolveAndGoOn();
        Assert.All(Enum.GetValues<SoundCue>(), cue => Assert.Equal(0, Plays(cue)));
        // The music is exempt because it has its own switch. The check also passes when no music
        // started at all.
        Assert.All(audio.History.Where(e => e.Kind == AudioEventKind.Play), e => Assert.Equal("audio/bgm", e.Path));
    }

    [Fact]
    public void Turning_the_sound_switch_on_in_settings_lets_the_effects_play()
    {
        using var s = Screen(soundOn: false);
        // The toggle is flipped on and later off again, with one miss after each; the count stays
        // at 1 because the second miss is silent.
        s.Parts.Settings.Panel.EffectsToggle!.SwitchToggle();
        s.Miss();
        Assert.Equal(1, Plays(SoundCue.Miss));
        s.Parts.Settings.Panel.EffectsToggle!.SwitchToggle();
        s.Miss();
        Assert.Equal(1, Plays(SoundCue.Miss));
    }

    [Fact]
    public void A_new_player_hears_the_effects_while_the_music_starts_off_and_each_switch_keeps_to_its_own()
    {
        // a fresh store: the music takes its first-start default (off), the effects read on
        using var s = new PlayScreen();
        var panel = s.Parts.Settings.Panel;
        Assert.False(SoundActive.Value);
        Assert.True(s.Parts.Settings.Music!.Mute);
        Assert.False(panel.SoundToggle!.Value);
        Assert.True(panel.EffectsToggle!.Value);
        s.Miss();
        Assert.Equal(1, Plays(SoundCue.Miss));

        panel.SoundToggle.SwitchToggle(); // music on: the effects are untouched
        Assert.False(s.Parts.Settings.Music.Mute);
        Assert.True(SoundEffectsActive.Value);
        panel.EffectsToggle.SwitchToggle(); // effects off: the music plays on
        Assert.False(SoundEffectsActive.Value);
        Assert.False(s.Parts.Settings.Music.Mute);
        s.Miss();
        Assert.Equal(1, Plays(SoundCue.Miss));
        // The default of -1 tells a stored "off" (0) from a key that was not written, so this
        // proves the switch was saved.
        Assert.Equal(0, Preferences.GetInt("SoundEffectsActive", -1));
    }

    [Fact]
    public void Selecting_a_pen_changes_the_ink_of_the_line_being_drawn()
    {
        using var s = Screen(soundOn: true);
        var line = LineDrawer.Singleton!.Line!;
        var first = s.Parts.Skins.SelectedSkin;
        Assert.Equal(first.Ink.Color, line.Color);

        // The other pen must differ in both colour and width, or one of the checks below would
        // hold without any change of ink.
        var other = s.Parts.Skins.SkinSetList.First(k => k.Ink.Color != first.Ink.Color && k.Ink.Width != first.Ink.Width);
        s.Parts.Skins.Unlock(other.Id);
        s.Parts.Skins.Select(other.Id);
        var c = StageContent.StageCentre;
        s.Host.PointerDown(c);
        s.Host.PointerMove(c + new System.Numerics.Vector2(100, 0));
        s.Host.Step();
        Assert.Equal(other.Ink.Color, line.Color);
        Assert.Equal(other.Ink.Width, line.Width);
        s.Host.PointerUp(c + new System.Numerics.Vector2(100, 0));

        // Checked without stepping the host: selecting reaches the line at once, not on the next
        // frame.
        s.Parts.Skins.Select(first.Id);
        Assert.Equal(first.Ink.Color, line.Color);
        Assert.Equal(first.Ink.Width, line.Width);
    }
}
