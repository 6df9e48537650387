/*
 * Drives the real play screen under a fake clock and checks what a solve leaves behind: stars,
 * streak and postcard. The tests set the clock while preparing the scene, then miss, take hints or
 * solve through PlayScreen, and read the results from the screen, the store and the recorded
 * analytics events. The postcard tests also wait for a worker through UntilBack and save into
 * FakePictureShelf, which keeps the pictures in memory or refuses them.
 */
using DailyDoodle.Platform;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Stage;
using DailyDoodle.State;
using DailyDoodle.Tests.Fakes;
using SkiaSharp;
using Xunit;

namespace DailyDoodle.Tests.Integration;

/// <summary>What a solve leaves behind in the real scene: the stars on the success screen and in the store, the
/// streak by the day caption and the events told, and the postcard kept on the shelf.</summary>
public sealed class DayRecordTests
{
    private static readonly DateTimeOffset Noon = new(2027, 1, 3, 12, 0, 0, TimeSpan.FromHours(9));

    /// <summary>
    /// The clock goes in before the caller's own preparation, so a prepare action may rely on this
    /// time or replace it.
    /// </summary>
    private static PlayScreen At(DateTimeOffset now, int cleared = 0, Action? prepare = null) => new(cleared, prepare: () =>
    {
        GameServices.Time = new FakeNotificationClock(now);
        prepare?.Invoke();
    });

    // the card is made on a worker: frames run until its result is back, however busy the machine
    private static bool UntilBack(PlayScreen p, Func<bool> done)
    {
        // Real time is measured, not game time, since stepped frames can run far ahead of the
        // worker. After 60 seconds the wait gives up and returns false, which fails the caller's
        // assertion.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && waited.Elapsed.TotalSeconds < 60) { Thread.Sleep(5); p.Host.Step(); }
        return done();
    }

    public enum Way { FirstStroke, AfterAMiss, WithFreeHintSteps, WithTheWholeLine }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Calm_motion_lights_and_chimes_the_stars_without_their_pop(bool calm)
    {
        using var p = At(Noon);
        DailyDoodle.Look.Comfort.CalmMotion = calm;
        p.Solve();
        var row = p.Parts.Manager.SuccessStars!;
        float largest = 1;
        for (int f = 0; f < 40; f++)
        {
            p.Host.Step();
            // The running maximum is appended to the scales, so a peak from an earlier frame is
            // kept and the sequence is never empty.
            largest = row.GameObject.GetComponentsInChildren<DailyDoodle.Runtime.UI.Image>(true)
                .Select(i => i.Transform.LocalScale.X).Append(largest).Max();
        }
        Assert.Equal(3, row.Earned);
        Assert.Equal(3, GameServices.Sound.Plays(SoundCue.Star));
        Assert.Equal(calm, largest <= 1.001f);
    }

    [Theory]
    [InlineData(Way.FirstStroke, 3)]
    [InlineData(Way.AfterAMiss, 2)]
    [InlineData(Way.WithFreeHintSteps, 2)]
    [InlineData(Way.WithTheWholeLine, 1)]
    public void A_solve_shows_and_keeps_its_stars_by_the_way_it_was_solved(Way way, int stars)
    {
        using var p = At(Noon);
        if (way == Way.AfterAMiss) p.Miss();
        // The whole line comes after the free steps: they are used up first, and one more press of
        // the hint button gives it, which costs a second star.
        if (way is Way.WithFreeHintSteps or Way.WithTheWholeLine) p.TakeFreeHintSteps();
        if (way == Way.WithTheWholeLine)
        {
            p.Parts.Stage.HintButton.Press();
            p.Host.Step();
        }
        p.Solve();
        p.Host.Advance(1);

        var row = p.Parts.Manager.SuccessStars!;
        Assert.True(row.GameObject.ActiveInHierarchy);
        Assert.Equal(stars, row.Earned);
        Assert.Equal(stars, GameServices.Sound.Plays(SoundCue.Star)); // one chime a star
        Assert.Equal(new DayRecord(stars, new DateOnly(2027, 1, 3)), DayRecords.Get(1));
        Assert.Contains($"day_stars(stage_id={p.Parts.Manager.StageId},stars={stars})", p.Product.Events);

        p.PressNext();
        Assert.True(p.RunUntilDay(2));
        Assert.False(row.GameObject.ActiveSelf); // the next day starts without them
    }

    [Fact]
    public void A_replay_raises_the_stars_and_tells_it_but_a_worse_one_neither_lowers_them_nor_tells()
    {
        using var p = At(Noon, cleared: 1, prepare: () => DayRecords.Record(1, 2, new DateOnly(2026, 12, 30)));
        p.Parts.Manager.Init(1);
        // A miss makes this solve worth two stars, no more than the two already kept, so the
        // record stays and no event is sent.
        p.Miss();
        p.Solve();
        Assert.DoesNotContain(p.Product.Events, e => e.StartsWith("day_stars"));
        Assert.Equal(new DayRecord(2, new DateOnly(2026, 12, 30)), DayRecords.Get(1));

        p.Parts.Manager.Init(1);
        p.Solve();
        // Three stars beat two, but the record keeps its first date, 30 December, although the
        // replay is on 3 January.
        Assert.Equal(new DayRecord(3, new DateOnly(2026, 12, 30)), DayRecords.Get(1));
        Assert.Single(p.Product.Events, e => e.StartsWith("day_stars") && e.EndsWith("stars=3)"));
    }

    [Fact]
    public void The_streak_shows_by_the_caption_from_the_first_solve_and_grows_by_a_date()
    {
        // Held in a variable so the test can move the date while the scene runs.
        var clock = new FakeNotificationClock(Noon);
        using var p = new PlayScreen(prepare: () => GameServices.Time = clock);
        var badge = p.Parts.Manager.Streak!;
        Assert.False(badge.GameObject.ActiveSelf); // no streak, no flame

        p.SolveAndGoOn();
        Assert.True(badge.GameObject.ActiveInHierarchy);
        Assert.Equal("1", badge.Label!.Value);
        Assert.Contains("streak_start(days=1)", p.Product.Events);

        p.SolveAndGoOn(); // the same date: still one
        Assert.Equal(1, badge.Days);
        clock.Now = Noon.AddDays(1);
        p.SolveAndGoOn();
        Assert.Equal("2", badge.Label!.Value);
    }

    [Fact]
    public void A_streak_the_missed_dates_ended_is_told_at_the_start_and_not_shown()
    {
        // The clock stands at 8 January and the last solve was on the 2nd, so the dates between
        // have broken the streak before the scene begins.
        using var p = At(Noon.AddDays(5), prepare: () =>
        {
            DayStreak.Solved(new DateOnly(2027, 1, 1));
            DayStreak.Solved(new DateOnly(2027, 1, 2));
        });
        Assert.Contains("streak_end(days=2)", p.Product.Events);
        Assert.False(p.Parts.Manager.Streak!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_camera_keeps_a_postcard_of_the_solved_day_with_its_stroke_and_says_where()
    {
        var shelf = new FakePictureShelf();
        using var p = At(Noon, prepare: () => GameServices.Pictures = shelf);
        var camera = p.Parts.Manager.PostcardButton!;
        Assert.False(camera.GameObject.ActiveSelf); // nothing to keep before the solve

        p.Solve();
        p.Host.Step();
        // pressed as the player does, where it is drawn
        var at = camera.Transform.Position;
        p.Host.Click(new System.Numerics.Vector2(at.X, at.Y));
        // Either state proves the tap arrived: the card may still be in the making or may have
        // been saved already.
        Assert.True(p.Parts.Manager.Postcard.Busy || shelf.Saved.Count > 0, "the tap did not reach the camera");
        camera.Press(); // a second press while the first is being made adds nothing
        // The card may reach the shelf before the scene has its result, so the wait also covers
        // Busy going off.
        Assert.True(UntilBack(p, () => shelf.Saved.Count > 0 && !p.Parts.Manager.Postcard.Busy));
        p.Host.Step(5);

        var (name, png) = Assert.Single(shelf.Saved);
        Assert.Equal("Daily Doodle day 1 2027-01-03.png", name);
        using var card = SKBitmap.Decode(png);
        Assert.Equal((Postcard.Width, Postcard.Height), (card.Width, card.Height));
        var note = p.Parts.Manager.PostcardNote!;
        Assert.True(note.GameObject.ActiveInHierarchy);
        Assert.Equal("Postcard saved in Pictures", note.Label!.Value);
    }

    [Fact]
    public void A_shelf_that_cannot_take_the_postcard_gets_one_line_and_the_note_says_so()
    {
        var shelf = new FakePictureShelf { Refuse = true };
        using var p = At(Noon, prepare: () => GameServices.Pictures = shelf);
        var lines = new List<string>();
        // The event is static and outlives the test, so the handler is taken off again in the
        // finally block.
        DailyDoodle.Runtime.Log.Written += Collect;
        try
        {
            p.Solve();
            p.Parts.Manager.PostcardButton!.Press();
            Assert.True(UntilBack(p, () => p.Parts.Manager.PostcardNote!.GameObject.ActiveSelf));
        }
        finally { DailyDoodle.Runtime.Log.Written -= Collect; }

        Assert.Equal("The postcard could not be saved", p.Parts.Manager.PostcardNote!.Label!.Value);
        // The word read-only comes from the refusing shelf's own message, so the logged line must
        // carry the reason it gave.
        Assert.Single(lines, l => l.StartsWith("Postcard not saved") && l.Contains("read-only"));
        // Lines can arrive from more than one thread, hence the lock.
        void Collect(DailyDoodle.Runtime.LogLevel level, string line) { lock (lines) lines.Add(line); }
    }
}

/// <summary>A pictures folder in memory.</summary>
internal sealed class FakePictureShelf : IPictureShelf
{
    public List<(string Name, byte[] Png)> Saved { get; } = new();
    public bool Refuse { get; init; }

    /// <summary>
    /// A refusal is a returned result and not an exception. Saving locks the list because the call
    /// can come from the worker that makes the card.
    /// </summary>
    public ShelfResult Save(string fileName, byte[] png)
    {
        if (Refuse) return new(false, "/home/player/Pictures is read-only");
        lock (Saved) Saved.Add((fileName, png));
        return new(true, "/home/player/Pictures/" + fileName);
    }
}
