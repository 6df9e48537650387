/*
 * Checks which pens are unlocked and which one is selected, and how both survive in the
 * preferences. Create wires a setter to four skins and two images; whatever a test stores before
 * that call acts as the state of an earlier session. The tests then call Unlock and Select and
 * compare the setter's properties, its published streams, the stored values and the sprites on
 * both images. The recording store behind Prefs also shows how often each key was written.
 */
using DailyDoodle.Rewards;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.Runtime.UI;
using DailyDoodle.State;
using R3;
using Xunit;

namespace DailyDoodle.Tests.Rewards;

public sealed class SkinImageSetterTests : RewardsTestBase
{
    private const string UnlockKey = "TestPenUnlock";
    private const string SelectedKey = "TestPenSelected";
    /// <summary>
    /// The ids have gaps, so an id never passes for a list position except at 0: id 5 is at
    /// position 2, and 4 is no skin at all.
    /// </summary>
    private static readonly int[] Ids = [0, 3, 5, 7];

    /// <summary>
    /// Every sprite is its own instance, so Assert.Same tells both the pens and the three pictures
    /// of one pen apart.
    /// </summary>
    private readonly List<SkinImageSet> _skins = Ids.Select(id => new SkinImageSet
    {
        Id = id,
        Applyed = new Sprite(new Texture(1, 1), $"pen{id}"),
        CollectionIcon = new Sprite(new Texture(1, 1), $"icon{id}"),
        GiftPageSprite = new Sprite(new Texture(1, 1), $"gift{id}"),
    }).ToList();

    private Image? _pen;
    private Image? _button;

    /// <summary>
    /// Setup runs while the object is inactive and activation follows, so the setter starts with
    /// its keys, skins and images in place. Stored preferences must be written before this call to
    /// be picked up.
    /// </summary>
    private SkinImageSetter Create()
    {
        _pen = new GameObject("Pen").AddComponent<Image>();
        _button = new GameObject("CollectionBtn").AddComponent<Image>();
        var go = new GameObject("Skins", null, active: false);
        var setter = go.AddComponent<SkinImageSetter>();
        setter.Setup(UnlockKey, SelectedKey, _skins, _pen, _button);
        go.SetActive(true);
        return setter;
    }

    /// <summary>
    /// Sorting by id makes the text independent of dictionary order: 3 locked and 0 unlocked always
    /// reads "0:1 3:0".
    /// </summary>
    private static string Map(IReadOnlyDictionary<int, bool> map) =>
        string.Join(" ", map.OrderBy(e => e.Key).Select(e => $"{e.Key}:{(e.Value ? 1 : 0)}"));

    private Dictionary<int, bool> Stored() => PreferenceUtility.LoadDict(UnlockKey, new Dictionary<int, bool>());

    /// <summary>
    /// Id 9 is not in the list. In the last row it is unlocked, yet 7 is still locked, so the set
    /// is incomplete and 7 is next.
    /// </summary>
    public static TheoryData<string, bool, int?> StaleEntries => new()
    {
        // the stored map (with entries of skins gone from the list), whether every listed skin is unlocked, the next skin
        { "0:1 3:1 5:0 7:0 9:0", false, 5 },
        { "0:1 3:1 5:1 7:1 9:0", true, null },   // a locked skin that is gone blocks nothing
        { "0:1 3:1 5:1 7:0 9:1", false, 7 },
    };

    [Theory]
    [MemberData(nameof(StaleEntries))]
    public void Only_skins_of_the_list_count_for_gifts(string stored, bool completed, int? next)
    {
        PreferenceUtility.SaveDict(UnlockKey, stored.Split(' ').Select(e => e.Split(':'))
            .ToDictionary(e => int.Parse(e[0]), e => e[1] == "1"));

        var setter = Create();

        Assert.Equal(completed, setter.IsUnlockCompleted());
        Assert.Equal(next, setter.NextSkin?.Id);
        // the stale entry is left as it was stored
        Assert.Equal(stored, Map(setter.UnlockedStates));
    }

    [Fact]
    public void A_first_start_owns_and_selects_the_first_skin_and_writes_both_keys()
    {
        var setter = Create();

        Assert.Equal(0, setter.SelectedSkinId);
        Assert.Equal("0:1 3:0 5:0 7:0", Map(setter.UnlockedStates));
        // Exactly one write of the selection is expected, so saving the same id twice at the start
        // would fail.
        Assert.Equal(["TestPenSelected=0"], Prefs.WritesOf(SelectedKey));
        Assert.Single(Prefs.WritesOf(UnlockKey));
        Assert.Equal("0:1 3:0 5:0 7:0", Map(Stored()));
        Assert.Same(_skins[0].Applyed, _pen!.Sprite);
        Assert.Same(_skins[0].Applyed, _button!.Sprite);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_pen_that_is_no_skin_selects_the_first_skin_and_replaces_the_stored_id(int storedId)
    {
        Preferences.SetInt(SelectedKey, storedId);

        var setter = Create();

        Assert.Equal(0, setter.SelectedSkinId);
        Assert.Same(_skins[0], setter.SelectedSkin);
        Assert.Same(_skins[0].Applyed, _pen!.Sprite);
        Assert.Same(_skins[0].Applyed, _button!.Sprite);
        // The default of -99 is no skin id, so a missing key cannot pass for a stored 0.
        Assert.Equal(0, Preferences.GetInt(SelectedKey, -99));
    }

    [Fact]
    public void Selecting_an_id_that_is_no_skin_keeps_the_selection()
    {
        var setter = Create();
        // Starts from 5 and not from the first skin, so falling back to the first one on the
        // unknown id 4 would be noticed.
        setter.Select(5);

        setter.Select(4);

        Assert.Equal(5, setter.SelectedSkinId);
        Assert.Same(_skins[2].Applyed, _pen!.Sprite);
        Assert.Equal(5, Preferences.GetInt(SelectedKey, -99));
    }

    /// <summary>
    /// Skins missing from a stored map are added as locked. This holds for skin 0 too: it is given
    /// for free only when no map is stored, so "3:1" becomes 0:0.
    /// </summary>
    [Theory]
    [InlineData("0:1 3:1", "0:1 3:1 5:0 7:0")]           // skins authored later start locked
    [InlineData("0:1 3:0 9:0", "0:1 3:0 5:0 7:0 9:0")]   // a removed skin keeps its entry
    [InlineData("3:1", "0:0 3:1 5:0 7:0")]               // even the first skin, when the map predates it
    public void A_stored_map_is_merged_with_the_authored_skins(string stored, string expected)
    {
        var map = stored.Split(' ').Select(e => e.Split(':')).ToDictionary(p => int.Parse(p[0]), p => p[1] == "1");
        PreferenceUtility.SaveDict(UnlockKey, map);

        var setter = Create();

        Assert.Equal(expected, Map(setter.UnlockedStates));
        Assert.Equal(expected, Map(Stored()));
    }

    [Fact]
    public void A_stored_selection_is_restored_and_shown_on_both_images()
    {
        Preferences.Store.SetInt(SelectedKey, 5);

        var setter = Create();

        Assert.Equal(5, setter.SelectedSkinId);
        Assert.Same(_skins[2], setter.SelectedSkin);
        Assert.Same(_skins[2].Applyed, _pen!.Sprite);
        Assert.Same(_skins[2].Applyed, _button!.Sprite);
    }

    [Fact]
    public void Unlock_always_publishes_and_stores_a_new_map_even_for_an_unlocked_skin()
    {
        var setter = Create();
        var seen = new List<IReadOnlyDictionary<int, bool>>();
        using var _ = setter.OnUnlockedStatesChanged.Subscribe(seen.Add);
        var before = setter.UnlockedStates;
        // Clears the writes made by Create, so that only those of the two unlocks are counted.
        Prefs.Writes.Clear();

        setter.Unlock(3);
        setter.Unlock(3);

        // Subscribing delivers the current map at once, and each Unlock publishes another, the
        // repeated one included: 1 + 2 = 3.
        Assert.Equal(3, seen.Count);
        Assert.NotSame(before, seen[1]);
        Assert.NotSame(seen[1], seen[2]);
        // The map taken before the unlocks is unchanged, so a subscriber may keep an older map and
        // compare it with the new one.
        Assert.Equal("0:1 3:0 5:0 7:0", Map(before));
        Assert.Equal("0:1 3:1 5:0 7:0", Map(setter.UnlockedStates));
        Assert.Equal(2, Prefs.WritesOf(UnlockKey).Count);
    }

    [Fact]
    public void Select_stores_the_id_and_shows_its_pen_while_reselecting_does_nothing()
    {
        var setter = Create();
        var ids = new List<int>();
        var skins = new List<SkinImageSet>();
        using var a = setter.OnSelectedIdChanged.Subscribe(ids.Add);
        using var b = setter.OnSelectedSkinChanged.Subscribe(skins.Add);
        Prefs.Writes.Clear();

        setter.Select(7);
        setter.Select(7);

        // The 0 is the current selection, delivered on subscribing; the second Select(7) adds
        // nothing.
        Assert.Equal([0, 7], ids);
        Assert.Equal([_skins[0], _skins[3]], skins);
        // Compares the whole write log and not one key, so selecting must not save the unlock map
        // either.
        Assert.Equal(["TestPenSelected=7"], Prefs.Writes);
        Assert.Same(_skins[3].Applyed, _pen!.Sprite);
        Assert.Same(_skins[3].Applyed, _button!.Sprite);
    }

    /// <summary>
    /// The order is that of the list, not of unlocking: with 0 and 5 unlocked the next is still 3,
    /// and with 0, 3 and 7 it is 5. With every skin unlocked there is no next one, and null is
    /// announced.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 3)]
    [InlineData(new[] { 0, 5 }, 3)]    // a skin unlocked by an ad is skipped, not waited for
    [InlineData(new[] { 0, 3 }, 5)]
    [InlineData(new[] { 0, 3, 7 }, 5)]
    [InlineData(new[] { 0, 3, 5, 7 }, null)]
    public void NextSkin_is_the_first_locked_skin_in_list_order(int[] unlocked, int? next)
    {
        var setter = Create();
        var announced = new List<int?>();
        using var _ = setter.OnNextSkinChanged.Subscribe(s => announced.Add(s?.Id));

        foreach (var id in unlocked) setter.Unlock(id);

        Assert.Equal(next, setter.NextSkin?.Id);
        // Only the last announcement is compared, since the stream may report other skins on the
        // way there.
        Assert.Equal(next, announced[^1]);
        Assert.Equal(next is null, setter.IsUnlockCompleted());
    }
}
