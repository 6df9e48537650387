/*
 * Checks the coin flight: a play from 120 to 130 sends ten diamonds, each landing adds one coin,
 * and the end is told once. The constructor wires a counting haptic service, a total of 120 and an
 * animator between two points of the overlay. The tests start a play, advance the game clock in
 * small fixed frames and compare the observed Coin with the stored TotalCoin, which must agree.
 * The last test covers the skin panel and needs no flight.
 */
using System.Numerics;
using DailyDoodle.Platform;
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.UI;
using DailyDoodle.State;
using R3;
using Xunit;

namespace DailyDoodle.Tests.Rewards;

public sealed class CoinFlyTests : RewardsTestBase
{
    private sealed class CountingHaptics : IHapticService
    {
        public int Impacts;
        public void Impact(HapticStrength strength) => Impacts++;
    }

    private readonly CountingHaptics _haptics = new();
    private readonly TotalCoinObserver _coins;
    private readonly DiamondAnimator _fly;
    private readonly Transform _overlay;

    public CoinFlyTests()
    {
        // The service slot is static and outlives this object, so Dispose has to empty it again;
        // otherwise a later test would count into this one's haptics.
        GameServices.Haptics = _haptics;
        new GameObject("Haptics").AddComponent<HapticFeedbackManager>();
        _coins = CreateCoins(120);
        _overlay = Canvas.Create("Overlay").Transform;
        var from = new GameObject("From", _overlay);
        from.AddComponent<Image>();
        from.Transform.AnchoredPosition = new Vector2(-40, -640);
        var target = new GameObject("Target", _overlay);
        target.Transform.AnchoredPosition = new Vector2(-340, 840);
        _fly = RewardScreens.BuildCoinFly(_overlay, from.Transform, target.Transform).Animator;
    }

    public override void Dispose()
    {
        GameServices.Haptics = null;
        base.Dispose();
    }

    [Fact]
    public void Each_landing_adds_one_coin_in_order_and_the_last_one_ends_the_animation_once()
    {
        var totals = new List<int>();
        var atEnd = new List<int>();
        // A reactive property hands its current value to a new subscriber, so Skip(1) drops the
        // 120 and leaves 121 to 130.
        using var a = _coins.Coin.Skip(1).Subscribe(totals.Add);
        // Storing the total at the moment of the end shows two things at once: a single entry
        // means one end, and 130 means it came after the last coin.
        using var b = _fly.OnAnimEnd.Subscribe(_ => atEnd.Add(_coins.Coin.Value));

        _fly.PlayAnimation(120, 130);
        Host.Advance(3f);

        Assert.Equal(Enumerable.Range(121, 10), totals);
        Assert.Equal([130], atEnd);
        Assert.Equal(130, TotalCoin.Value);
        Assert.Equal(10, _haptics.Impacts);
    }

    /// <summary>
    /// Landings are 0.04 s apart, (1.51 - 1.15) / 9, so at 1.50 s nine of the ten have landed and
    /// the total is 129.
    /// </summary>
    [Theory]
    [InlineData(1.14f, 120)]  // the first diamond lands 1.15 s after the call
    [InlineData(1.16f, 121)]
    [InlineData(1.50f, 129)]  // the last one at 1.51 s
    [InlineData(1.52f, 130)]
    public void The_diamonds_land_one_after_another_in_game_time(float seconds, int expected)
    {
        _fly.PlayAnimation(120, 130);
        Host.Advance(seconds);
        Assert.Equal(expected, _coins.Coin.Value);
    }

    [Theory]
    [InlineData(-100)]  // a room item bought while the coins fly
    [InlineData(100)]   // the follow reward paid meanwhile
    public void Coins_changed_during_the_fly_stay_changed_and_the_fly_still_adds_ten(int change)
    {
        var landed = new List<int>();
        using var a = _fly.OnLanded.Subscribe(landed.Add);
        _fly.PlayAnimation(120, 130);
        // 1.33 s lies between the fifth landing at 1.31 s and the sixth at 1.35 s, so exactly five
        // coins are still in the air.
        Host.Advance(1.33f);
        Assert.Equal(125, _coins.Coin.Value);

        // With -100 the total drops from 125 to 25 and the five remaining landings bring it to 30.
        // Landings must add to the current total; writing 126 to 130 would undo the purchase.
        _coins.Coin.Value += change;
        Host.Advance(2f);

        Assert.Equal(130 + change, _coins.Coin.Value);
        Assert.Equal(130 + change, TotalCoin.Value);
        Assert.Equal(Enumerable.Range(1, 10), landed);
    }

    [Fact]
    public void A_play_started_while_another_flies_lands_the_other_at_once_and_tells_only_its_own_end()
    {
        _fly.PlayAnimation(120, 130);
        Host.Advance(1.33f);
        Assert.Equal(125, _coins.Coin.Value);

        var ends = new List<int>();
        var landed = new List<int>();
        _fly.PlayAnimation(130, 140);
        Assert.Equal(130, _coins.Coin.Value); // the first play's last five, paid as the second starts
        // Subscribing only after the second call keeps the five coins settled inside it out of the
        // lists, so what they hold belongs to the second play.
        using var a = _fly.OnAnimEnd.Subscribe(_ => ends.Add(_coins.Coin.Value));
        using var b = _fly.OnLanded.Subscribe(landed.Add);

        // the first play's diamonds would have landed by now, had they flown on
        Host.Advance(1f);
        Assert.Empty(ends);
        Host.Advance(1f);
        Assert.Equal([140], ends);
        Assert.Equal(Enumerable.Range(1, 10), landed);
        Assert.Equal(140, TotalCoin.Value);
    }

    [Fact]
    public void The_first_play_makes_ten_diamonds_beside_the_animator_and_later_plays_reuse_them()
    {
        int before = _overlay.ChildCount;
        _fly.PlayAnimation(120, 130);
        // A copy, so that the comparison after the second play is with the diamonds of the first
        // and not with the same list.
        var first = _fly.Diamonds.ToArray();
        Host.Advance(2f);

        Assert.Equal(before + 10, _overlay.ChildCount);
        Assert.All(first, d => Assert.False(d!.GameObject.ActiveSelf));

        _fly.PlayAnimation(130, 140);
        Assert.All(first, d => Assert.True(d!.GameObject.ActiveSelf));
        Host.Advance(2f);

        Assert.Equal(first, _fly.Diamonds);
        Assert.Equal(before + 10, _overlay.ChildCount);
        Assert.Equal(140, _coins.Coin.Value);
    }

    [Fact]
    public void The_skin_get_panel_shows_the_given_picture_and_its_button_hides_it()
    {
        var panel = RewardScreens.BuildSkinGetPanel(_overlay).Panel;
        var gift = new Sprite(new Texture(1, 1), "gift");
        panel.SetSkinImage(gift);
        panel.GameObject.SetActive(true);
        Host.Step();

        var image = panel.GameObject.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "SkinImage");
        Assert.Same(gift, image.Sprite);
        panel.GameObject.GetComponentsInChildren<Button>().Single().Press();
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
