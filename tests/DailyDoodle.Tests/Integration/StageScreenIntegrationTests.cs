/*
 * Plays single days in the built game scene and checks how the stage controller works with coins,
 * ads, hints, the rating prompt, gifts, the day list, analytics and the page turn. Each test
 * starts a PlayScreen at a chosen cleared level, where N cleared days open day N + 1, then solves
 * or misses and moves the clock on by hand. The fake ad SDK answers only when a test calls it or
 * installs a QuickAdNetwork, so the order of those calls decides what the game sees. Much of the
 * checking is about timing: what must not have happened yet matters as much as what has.
 */
using System.Numerics;
using DailyDoodle.Navigation;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Stage;
using DailyDoodle.State;
using R3;
using Xunit;

namespace DailyDoodle.Tests.Integration;

/// <summary>The stage controller with everything around it, in the real game scene.</summary>
public sealed class StageScreenIntegrationTests
{
    /// <summary>
    /// Shared by many tests, so it must stay unchanged; a test that needs more values copies it
    /// first with new(NoInterval).
    /// </summary>
    private static readonly Dictionary<string, string> NoInterval = new() { ["InterstitialInterval"] = "0" };

    [Fact]
    public void The_day_pays_ten_coins_only_on_next_in_the_steps_of_the_coin_fly_and_next_stays_locked_until_0_2_s_after()
    {
        using var p = new PlayScreen();
        var seen = new List<int>();
        // Subscribing delivers the current total at once, which is why the expected list starts
        // with 0 before its ten steps.
        using var watch = TotalCoinObserver.Singleton!.Coin.Subscribe(seen.Add);

        p.Solve();
        p.Host.Advance(1.5f);
        // Solving only announces the coins; even after 1.5 s none is paid until next is pressed.
        Assert.Equal(0, p.Coins);
        Assert.Equal("0", p.Parts.Stage.TotalCoinText.Value);
        Assert.Equal("+ 10", p.Parts.Stage.AddCoinText.Value);

        p.Parts.Stage.Next.Press();
        Assert.False(p.Parts.Stage.Next.Interactable);
        p.Parts.Stage.Next.Press(); // a second press while the coins fly pays nothing more
        // Stops on the frame of the tenth coin, which makes it the zero point for the delay
        // measured below.
        Assert.True(p.Host.RunUntil(() => p.Coins == 10, 3));
        double landed = p.Host.Engine.Clock.Time;
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10], seen);
        Assert.Equal("10", p.Parts.Stage.TotalCoinText.Value);

        p.Host.Advance(0.15f);
        // 0.15 s is still inside the 0.2 s lock, so the button and the day must be unchanged.
        Assert.False(p.Parts.Stage.Next.Interactable);
        Assert.Equal("Day 1", p.DayText.Value);
        // 0.15 s plus at most 0.2 s more; the range below then narrows this to between 0.2 and
        // 0.325 s after the last coin.
        Assert.True(p.RunUntilDay(2, 0.2f));
        // 0.2 s after the last coin, then the few frames the page curl needs
        Assert.InRange(p.Host.Engine.Clock.Time - landed, 0.2, 0.2 + 4 * PlayScreen.Frame);
        Assert.Equal("Day 2", p.DayText.Value);
        // The stored total must agree with the observed one, or the coins would be gone at the
        // next start.
        Assert.Equal(10, TotalCoin.Value);
    }

    [Fact]
    public void Interstitials_wait_for_InterstitialFirstShow_both_after_a_day_and_after_a_miss()
    {
        // One cleared day opens day 2, two short of the threshold of three. The interval is zero,
        // so only the threshold can hold an ad back.
        using var p = new PlayScreen(cleared: 1, new(NoInterval) { ["InterstitialFirstShow"] = "3" });

        p.Miss();                 // day 2, cleared 1
        p.SolveAndGoOn();         // cleared 2
        p.Miss();                 // day 3, cleared 2
        Assert.Equal(0, p.InterstitialsShown);
        // Below the threshold the SDK is not even asked whether an ad is ready.
        Assert.DoesNotContain(p.Ads.Calls, c => c.StartsWith("ready-inter"));

        p.Solve();                // cleared 3: the next press asks, and one shows
        p.PressNext();
        Assert.True(p.Host.RunUntil(() => p.InterstitialsShown == 1, 3));
        p.Host.Advance(1);
        Assert.Equal("Day 3", p.DayText.Value);  // the ad has the screen until it is dismissed
        // No ad network is installed here, so the test itself has to report the dismissal; until
        // then the day stays.
        p.Ads.InterstitialHidden(p.Interstitial);
        Assert.True(p.RunUntilDay(4));

        p.Parts.SkinGetPanel.GetButton!.Press();  // day 3 gave a pen
        // The first ad has been used up, so another must be loaded before a second can show.
        p.Ads.InterstitialLoaded(p.Interstitial);
        p.Miss();                 // day 4, cleared 3: the miss asks too
        Assert.Equal(2, p.InterstitialsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_last_authored_day_a_page_says_more_days_are_coming_then_the_days_start_over(bool toTheList)
    {
        int last;
        // Finds the last day from the authored stages, so adding stages doesn't break the test.
        // The probe is disposed before the real screen is built, as both use the same stored
        // preferences.
        using (var probe = new PlayScreen()) last = probe.Parts.Manager.LastAuthoredDay();
        // A threshold far above any cleared level keeps interstitials out of the ending.
        using var p = new PlayScreen(cleared: last - 1, new(NoInterval) { ["InterstitialFirstShow"] = "100000" });
        var ending = p.Parts.Ending!;
        Assert.Equal($"Day {last}", p.DayText.Value);

        p.Solve();
        p.PressNext();
        Assert.True(p.Host.RunUntil(() => ending.Root.ActiveSelf, 4));
        p.Host.Advance(2);
        Assert.Equal($"Day {last}", p.DayText.Value); // the page holds the days back until the player goes on

        (toTheList ? ending.DayListButton : ending.PlayOnButton).Press();
        Assert.True(p.RunUntilDay(last + 1));
        Assert.False(ending.Root.ActiveSelf);
        // Both buttons move on to the following day; only the list button leaves the day list open
        // over it.
        Assert.Equal(toTheList, p.Parts.StageList.StageList!.GameObject.ActiveSelf);
        Assert.Equal($"Day {last + 1}", p.DayText.Value);
    }

    [Fact]
    public void An_interstitial_after_a_miss_waits_until_its_line_was_read_and_the_player_is_not_drawing()
    {
        using var p = new PlayScreen(cleared: 10, new(NoInterval));
        p.MissUnread();
        // Half a second before the line counts as read, so it is still shown and no ad may cover
        // it.
        p.Host.Advance(StageManager.MISS_READ_SECONDS - 0.5f);
        Assert.Equal(0, p.InterstitialsShown);
        Assert.True(p.Parts.Stage.Feedback.MessageShown);

        // a finger down on the picture holds the ad back however long it draws
        var c = StageContent.StageCentre;
        p.Host.PointerDown(c + new Vector2(-400, -330));
        // Two seconds go well past the half second that was left, so only the finger can be
        // holding the ad back.
        p.Host.Advance(2);
        Assert.Equal(0, p.InterstitialsShown);
        p.Host.PointerUp(c + new Vector2(-400, -330));
        p.Host.Advance(1);
        Assert.True(p.Host.RunUntil(() => p.InterstitialsShown == 1, 1));
    }

    [Fact]
    public void A_miss_put_right_before_its_line_was_read_brings_no_interstitial()
    {
        using var p = new PlayScreen(cleared: 10, new(NoInterval));
        p.MissUnread();
        p.Host.Advance(0.5f);
        p.Solve();
        // Runs past the whole reading time, which shows that the solve cancelled the ad and didn't
        // just delay it.
        p.Host.Advance(StageManager.MISS_READ_SECONDS + 1);
        Assert.Equal(0, p.InterstitialsShown);
    }

    [Theory]
    [InlineData(3, 4, 1)]   // clearing day 4 for the first time
    [InlineData(4, 2, 1)]   // replaying an older day while 4 is the highest cleared
    [InlineData(4, 5, 0)]   // clearing day 5
    [InlineData(5, 2, 0)]   // replaying with 5 cleared
    public void The_rating_prompt_is_asked_for_when_next_shows_at_exactly_cleared_level_four(int cleared, int play, int requests)
    {
        // The count that matters is the one after solving: 3 cleared and day 4 played gives 4 and
        // one request, while 4 cleared and day 5 played gives 5 and none. A replay of day 2 leaves
        // the count as it was.
        using var p = new PlayScreen(cleared);
        p.Parts.Manager.Init(play);
        p.Solve();
        // The next button comes between 0.9 and 1.1 s after the success, and the request must not
        // come before it.
        p.Host.Advance(0.9f);
        Assert.Equal(0, p.Review.Requests);
        p.Host.Advance(0.2f);

        Assert.True(p.Parts.Stage.Next.GameObject.ActiveSelf);
        Assert.Equal(requests, p.Review.Requests);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    public void The_hint_above_day_four_reveals_only_once_the_rewarded_ad_pays(int level, bool paid)
    {
        // Ten days are cleared in each case, yet day 4 is free: the day being played sets the
        // price, not the progress.
        using var p = new PlayScreen(cleared: 10);
        p.Parts.Manager.Init(level);
        // Looked up after Init, because the stage id changes with the day.
        var line = p.Parts.Stage.Models.First(m => m.Id == p.Parts.Manager.StageId).AnswerLine!.GameObject;
        // where and how to start are free on every day; the step that costs says so before the tap
        Assert.False(p.Parts.Stage.HintAdMarker.ActiveInHierarchy);
        p.TakeFreeHintSteps();
        Assert.Equal(0, p.RewardedShown);
        Assert.False(line.ActiveSelf);
        // The marker appears only when the following tap would cost an ad, so on day 4 it stays
        // hidden.
        Assert.Equal(paid, p.Parts.Stage.HintAdMarker.ActiveInHierarchy);

        p.Parts.Stage.HintButton.Press();
        p.Host.Step();
        Assert.Equal(!paid, line.ActiveSelf);
        Assert.Equal(paid ? 1 : 0, p.RewardedShown);
        // each step is reported as it is shown; behind the ad, the line's step only once the ad has paid
        var steps = () => p.Product.Events.Where(e => e.StartsWith("hint_step(")).ToList();
        // Three steps are reported on a free day; on a paid one the third is held back until the
        // reward.
        Assert.Equal(paid ? 2 : 3, steps().Count);
        Assert.StartsWith($"hint_step(level={level},stage_id={p.Parts.Manager.StageId},step=1)", steps()[0]);
        if (!paid) return;

        p.Ads.RewardedDisplayed(p.Rewarded);
        p.Host.Advance(1);
        // An ad on screen is not yet a paid one, so the line stays hidden for as long as it plays.
        Assert.False(line.ActiveSelf);
        p.Ads.RewardedReward(p.Rewarded);
        p.Host.Step();
        Assert.True(line.ActiveSelf);
        // With the whole line shown there is no further step, so the hint button goes.
        Assert.False(p.Parts.Stage.Hint.GameObject.ActiveSelf);
        Assert.Equal(1, RewardShowTimes.Value);
        Assert.Equal(3, steps().Count);
        p.Ads.RewardedHidden(p.Rewarded); // closed after paying: nothing to explain
        p.Host.Advance(1);
        Assert.False(p.Parts.Stage.Feedback.MessageShown);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_reveals_nothing()
    {
        using var p = new PlayScreen(cleared: 10);
        p.Parts.Manager.Init(6);
        p.TakeFreeHintSteps();
        p.Parts.Stage.HintButton.Press();
        p.Ads.RewardedDisplayed(p.Rewarded);
        // Hidden without a reward before it is how an ad closed early looks to the game.
        p.Ads.RewardedHidden(p.Rewarded);
        p.Host.Advance(1);

        Assert.False(p.Parts.Stage.Models.First(m => m.Id == p.Parts.Manager.StageId).AnswerLine!.GameObject.ActiveSelf);
        // The hint button stays, so the player can try again.
        Assert.True(p.Parts.Stage.Hint.GameObject.ActiveSelf);
        // the player is told why no hint came
        Assert.True(p.Parts.Stage.Feedback.MessageShown);
        Assert.Equal("The ad ended early, so no hint this time.", p.Parts.Stage.Feedback.MessageText!.Value);
    }

    [Fact]
    public void Picking_the_first_day_in_the_list_sets_up_day_one_at_once_even_while_the_coins_fly()
    {
        using var p = new PlayScreen(cleared: 5);
        p.Solve();
        p.PressNext();
        // Half a second after the press the coins are still on their way, so the payout has begun
        // but not ended.
        p.Host.Advance(0.5f);

        p.Parts.StageListButton.Press();
        p.Host.Advance(1); // the card turn
        // Items count from zero, so index 0 is day 1.
        var first = p.Parts.StageList.StageList!.CurrentItems().Select(i => i.GameObject.GetComponent<GridItem>()!).First(i => i.Index == 0);
        first.Button!.Press();

        // No frame runs between the press and these checks, so the day has to be set up within the
        // press itself.
        Assert.Equal(1, p.Parts.Manager.CurrentLevel);
        Assert.Equal("Day 1", p.DayText.Value);
        Assert.False(p.Parts.Manager.IsSucceeded);
        Assert.False(p.Parts.StageList.StageList.GameObject.ActiveSelf);
        // the coin fly still lands its ten coins; the day stays day 1
        p.Host.Advance(3);
        // The payout belongs to the solved day and finishes, but its end may no longer move the
        // day on.
        Assert.Equal(10, p.Coins);
        Assert.Equal("Day 1", p.DayText.Value);
    }

    [Fact]
    public void The_next_button_of_a_solved_day_never_comes_on_a_day_picked_before_it()
    {
        using var p = new PlayScreen(cleared: 5);
        p.Solve();
        // Before the next button is due, so its showing is still pending when the other day is set
        // up.
        p.Host.Advance(0.5f);
        p.Parts.Manager.Init(2);  // what a stage list pick does

        p.Host.Advance(3);
        Assert.Equal("Day 2", p.DayText.Value);
        Assert.False(p.Parts.Stage.Next.GameObject.ActiveSelf);
        // Coins are paid on the press of next, and that press never came.
        Assert.Equal(0, p.Coins);
    }

    /// <summary>
    /// The test compares these texts word for word to choose its branches, so a change here must be
    /// made there too.
    /// </summary>
    public static TheoryData<string> SequenceMoments => new() { "while the coins fly", "while the interstitial shows" };

    [Theory]
    [MemberData(nameof(SequenceMoments))]
    public void A_day_picked_during_the_next_sequence_is_set_up_once_and_waits_for_its_own_press(string moment)
    {
        // inside the interval no interstitial comes, and the following day would come right after the coins
        using var p = new PlayScreen(cleared: 5, moment == "while the coins fly" ? null : NoInterval);
        p.Solve();
        p.PressNext();
        if (moment == "while the coins fly") p.Host.Advance(0.5f);
        else Assert.True(p.Host.RunUntil(() => p.InterstitialsShown == 1, 3));

        p.Parts.Manager.Init(2);  // what a stage list pick does
        if (moment == "while the interstitial shows")
        {
            p.Ads.InterstitialHidden(p.Interstitial);
            // the solved day's page turn, and the set-up under it, are over with that day
            Assert.False(p.Host.RunUntil(() => p.Parts.PageFlip.IsFlipping, 1));
        }
        // A step left over from the earlier sequence would now find a solved day again and could
        // carry it on, so solving at once is the hardest case.
        p.Solve();                // and solved at once
        p.Host.Advance(3);

        Assert.Equal("Day 2", p.DayText.Value);
        Assert.True(p.Parts.Manager.IsSucceeded);
        Assert.True(p.Parts.Stage.Next.GameObject.ActiveSelf);
        // Ten coins from the first press only; the second day is solved but not yet paid.
        Assert.Equal(10, p.Coins);
        // Counted before the press, since in one of the two cases an ad has already shown.
        int ads = p.InterstitialsShown;
        p.PressNext();
        // Ends on whichever comes first, a new ad or day 3 set up; an ad is then dismissed so that
        // the day can follow.
        Assert.True(p.Host.RunUntil(() => p.InterstitialsShown > ads || p.Parts.Manager.CurrentLevel == 3 && !p.Parts.Manager.IsSucceeded, 4));
        if (p.InterstitialsShown > ads) p.Ads.InterstitialHidden(p.Interstitial);
        Assert.True(p.RunUntilDay(3));
        // Ten coins for each of the two presses: neither day is paid twice or skipped.
        Assert.Equal(20, p.Coins);
    }

    [Fact]
    public void A_stage_whose_answer_area_picture_is_missing_accepts_no_stroke_and_says_which_stage()
    {
        // the pictures as installed, all but the first stage's answer area
        var folder = Directory.CreateTempSubdirectory("dd-art-");
        try
        {
            // The copy is made of links, so no picture is duplicated. Only Resources and stages
            // are real folders, because a link to a whole folder would bring the left-out picture
            // back with it.
            var installed = ResourceStore.FindResourcesFolder(AppContext.BaseDirectory)!;
            var assets = Path.GetDirectoryName(installed)!;
            foreach (var dir in Directory.GetDirectories(assets))
                if (Path.GetFileName(dir) != "Resources") Directory.CreateSymbolicLink(Path.Combine(folder.FullName, Path.GetFileName(dir)), dir);
            var resources = Directory.CreateDirectory(Path.Combine(folder.FullName, "Resources"));
            foreach (var dir in Directory.GetDirectories(installed))
                if (Path.GetFileName(dir) != "stages") Directory.CreateSymbolicLink(Path.Combine(resources.FullName, Path.GetFileName(dir)), dir);
            var stages = Directory.CreateDirectory(Path.Combine(resources.FullName, "stages"));
            foreach (var file in Directory.GetFiles(Path.Combine(installed, "stages")))
                if (Path.GetFileName(file) != "001_area.png") File.CreateSymbolicLink(Path.Combine(stages.FullName, Path.GetFileName(file)), file);
            // Started before the screen is built, so that errors logged during the build are
            // caught as well.
            using var log = new ShellExtras.LogCapture();

            // PlayScreen sets its usual resources first and then runs this, still before the scene
            // is built, so the reduced folder is the one the scene loads from.
            using var p = new PlayScreen(prepare: () => Engine.Current.Resources = new ResourceStore(resources.FullName));
            Assert.Equal(1, p.Parts.Manager.StageId);
            // The right answer line comes first and then a miss; neither may solve the day.
            p.Solve();
            p.Miss();

            Assert.False(p.Parts.Manager.IsSucceeded);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Stage 1:") && e.Message.Contains("stages/001_area"));
        }
        finally { folder.Delete(recursive: true); }
    }

    [Fact]
    public void With_every_pen_skin_unlocked_the_gift_bar_stays_hidden_and_no_skin_panel_comes()
    {
        // The unlocked pens are stored before the build, so the scene starts with no pen left to
        // give.
        using var p = new PlayScreen(cleared: 2, prepare: () =>
            PreferenceUtility.SaveDict(RewardScreens.PEN_UNLOCK_KEY, RewardContent.ReadSkins()!.Skins.ToDictionary(s => s.Id, _ => true)));

        Assert.False(p.Parts.GiftBar.GameObject.ActiveSelf);
        p.Solve();  // day 3 closes the first gift phase
        // Well past the 0.9 s at which a skin panel would have come.
        p.Host.Advance(2);
        Assert.False(p.Parts.SkinGetPanel.GameObject.ActiveSelf);
        Assert.False(p.Parts.GiftBar.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_skin_panel_comes_0_9_s_after_the_gift_day_with_the_new_skin_already_unlocked_and_selected()
    {
        using var p = new PlayScreen(cleared: 2);
        // Read before solving, because the solve unlocks this skin and NextSkin may then point to
        // another.
        var next = p.Parts.Skins.NextSkin!;
        p.Solve();

        // True as soon as the day is solved, so a player who leaves before the panel comes still
        // keeps the pen.
        Assert.True(p.Parts.Skins.UnlockedStates[next.Id]);
        Assert.Equal(next.Id, p.Parts.Skins.SelectedSkinId);
        // Found by object names, so renaming Card or SkinImage breaks this lookup.
        var shown = p.Parts.SkinGetPanel.Transform.Find("Card")!.Find("SkinImage")!.GameObject.GetComponent<Runtime.UI.Image>()!;
        Assert.Same(next.GiftPageSprite, shown.Sprite);
        // 0.85 s is just short of the 0.9 s, and the 0.1 s that follows goes past it.
        p.Host.Advance(0.85f);
        Assert.False(p.Parts.SkinGetPanel.GameObject.ActiveSelf);
        p.Host.Advance(0.1f);
        Assert.True(p.Parts.SkinGetPanel.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_interstitial_that_fails_to_display_hands_control_back_and_the_next_day_comes()
    {
        // Five days cleared open day 6, so the day that must come after the failed ad is 7.
        using var p = new PlayScreen(cleared: 5, NoInterval);
        p.Solve();
        p.PressNext();
        Assert.True(p.Host.RunUntil(() => p.InterstitialsShown == 1, 3));
        p.Ads.InterstitialFailedToDisplay(p.Interstitial, -4205);

        // deliberately not the stall of waiting for a dismissal that never comes
        Assert.True(p.RunUntilDay(7, 0.5f));
        // The mask put up for the ad has to come down on failure too, or it would stay over the
        // new day.
        Assert.False(p.Parts.AdMask.ActiveSelf);
        Assert.Equal(10, p.Coins);
    }

    [Fact]
    public void A_success_reports_the_level_end_to_both_analytics_services_and_ticks_once()
    {
        using var p = new PlayScreen(cleared: 0);
        p.Solve();

        // Compares the whole list, so an extra, missing or reordered event fails as well. This is
        // a first success, so the streak starts at one day.
        Assert.Equal(["level_end(level=1,stage_id=1,stage_name=StageView)", "day_stars(stage_id=1,stars=3)", "streak_start(days=1)"],
            p.Product.Events);
        // Level and stage id are padded to three digits here, unlike in the product events.
        Assert.Equal(["progression Complete Level_001 Level_Progress", "progression Complete Id_001 Stage_Id_Progress"],
            p.Game.Events.Where(e => e.StartsWith("progression")));
        Assert.Equal(1, p.Haptics.Impacts);
    }

    [Fact]
    public void The_page_captures_the_solved_day_before_the_next_one_is_set_up_beneath_it()
    {
        using var p = new PlayScreen();
        var captured = new List<string>();
        ((FixedHostServices)p.Host.Engine.Host).ScreenReader = () =>
        {
            // Notes what is on screen at the moment of capture: the day label, and whether the
            // solved picture is showing.
            captured.Add(p.DayText.Value + (p.Parts.Stage.View.ImageAfter!.GameObject.ActiveSelf ? " solved" : ""));
            return new Texture(8, 8);
        };
        p.SolveAndGoOn();

        // A single capture, taken in time: had the next day been set up first, this would read
        // "Day 2".
        Assert.Equal(["Day 1 solved"], captured);
        // SolveAndGoOn returns as soon as day 2 is set up, while the page is still turning over
        // it.
        Assert.True(p.Parts.PageFlip.IsFlipping);
        Assert.True(p.Host.RunUntil(() => !p.Parts.PageFlip.IsFlipping, 3));
    }

    [Fact]
    public void The_page_after_an_interstitial_carries_the_solved_day_away_not_the_ad()
    {
        using var p = new PlayScreen(cleared: 5, NoInterval);
        var network = QuickAdNetwork.Install(p.Ads, answerEarlier: false);
        var adOnPage = new List<bool>();
        ((FixedHostServices)p.Host.Engine.Host).ScreenReader = () =>
        {
            // AdDrawn and not IsShowing, which turns false the moment the ad is closed although
            // its objects are drawn until the end of that frame.
            adOnPage.Add(network.AdDrawn);
            return new Texture(8, 8);
        };
        p.Solve();
        p.PressNext();
        // The close button is null until the ad has been up for CloseDelay.
        Assert.True(p.Host.RunUntil(() => network.CloseButton is not null, 4));
        network.CloseButton!.Press();

        Assert.True(p.RunUntilDay(7, 0.5f));
        // One capture, taken after the closed ad had left the screen.
        Assert.Equal([false], adOnPage);
    }

    [Fact]
    public void Setting_up_a_new_day_lets_go_of_the_pictures_of_the_day_before()
    {
        using var p = new PlayScreen();
        // Both textures are picked up before moving on, since afterwards the view holds those of
        // the new day.
        var firstBefore = p.Parts.Stage.View.ImageBefore!.Sprite!.Texture;
        var firstArea = p.Parts.Stage.Models[0].AnswerArea.Sprite!.Texture;
        p.SolveAndGoOn();

        Assert.True(firstBefore.IsDisposed);
        Assert.True(firstArea.IsDisposed);
        // The same image object now carries day 2's picture, which must not be released along with
        // the old one.
        Assert.False(p.Parts.Stage.View.ImageBefore.Sprite!.Texture.IsDisposed);
        // a replay loads them again, answer area included
        p.Parts.Manager.Init(1);
        // A stroke is accepted only with the answer area's picture loaded, so this success proves
        // that it came back.
        p.Solve();
        Assert.True(p.Parts.Manager.IsSucceeded);
    }
}
