/*
 * Pins the storage contract of the static value accessors: the key each one uses, its default, and
 * how integers and bools are encoded. Theory rows carry the key with delegates that read or write
 * the accessor, so one test body serves them all. Each test compares the accessor with the raw
 * integer in Preferences, going in both directions.
 */
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.State;

public sealed class StoredValueAccessorTests
{
    /// <summary>
    /// Rows only hold delegates, so they touch the store after this replacement, when the test
    /// calls them.
    /// </summary>
    public StoredValueAccessorTests() => Preferences.Store = new MemoryPreferenceStore();

    public static TheoryData<string, Func<object>, object> FreshInstallValues => new()
    {
        { "ClearedLevel", () => ClearedStageLevel.Value, 0 },
        { "TotalCoin", () => TotalCoin.Value, 0 },
        { "RoomLevel", () => RoomLevel.Value, 0 },
        { "SoundActive", () => SoundActive.Value, true },
        { "SoundEffectsActive", () => SoundEffectsActive.Value, true },
        { "VibrationActive", () => VibrationActive.Value, true },
        { "InstagramFollowButtonTapped", () => InstagramFollowButtonTapped.Value, false },
        { "CountFromNotification", () => CountFromNotification.Value, 0 },
        { "InterstitialShowTimes", () => InterstitialShowTimes.Value, 0 },
        { "RewardShowTimes", () => RewardShowTimes.Value, 0 },
    };

    [Theory]
    [MemberData(nameof(FreshInstallValues))]
    public void A_fresh_install_reads_the_defaults(string key, Func<object> read, object expected)
    {
        // Confirms the key is absent first, so the value read next must be the default and not
        // something stored.
        Assert.False(Preferences.HasKey(key));
        Assert.Equal(expected, read());
    }

    // The stored keys are what earlier installs have on disk; a renamed key loses the player's progress.
    public static TheoryData<string, Action<int>, Func<int>> IntegerAccessors => new()
    {
        { "ClearedLevel", v => ClearedStageLevel.Value = v, () => ClearedStageLevel.Value },
        { "TotalCoin", v => TotalCoin.Value = v, () => TotalCoin.Value },
        { "RoomLevel", v => RoomLevel.Value = v, () => RoomLevel.Value },
        { "CountFromNotification", v => CountFromNotification.Value = v, () => CountFromNotification.Value },
        { "InterstitialShowTimes", v => InterstitialShowTimes.Value = v, () => InterstitialShowTimes.Value },
        { "RewardShowTimes", v => RewardShowTimes.Value = v, () => RewardShowTimes.Value },
    };

    [Theory]
    [MemberData(nameof(IntegerAccessors))]
    public void Integers_are_kept_unchanged_under_their_key(string key, Action<int> write, Func<int> read)
    {
        // A negative number shows that the accessor neither clamps nor rejects what it is given.
        write(-7);
        Assert.Equal(-7, Preferences.GetInt(key));

        // Writing past the accessor proves that it reads the store again instead of remembering
        // the -7.
        Preferences.SetInt(key, 123);
        Assert.Equal(123, read());
    }

    public static TheoryData<string, Action<bool>, Func<bool>> BoolAccessors => new()
    {
        { "SoundActive", v => SoundActive.Value = v, () => SoundActive.Value },
        { "SoundEffectsActive", v => SoundEffectsActive.Value = v, () => SoundEffectsActive.Value },
        { "VibrationActive", v => VibrationActive.Value = v, () => VibrationActive.Value },
        { "InstagramFollowButtonTapped", v => InstagramFollowButtonTapped.Value = v, () => InstagramFollowButtonTapped.Value },
    };

    [Theory]
    [MemberData(nameof(BoolAccessors))]
    public void Bools_are_written_as_one_and_zero(string key, Action<bool> write, Func<bool> read)
    {
        write(true);
        // The default of -1 separates a missing key from a stored 0, which matters for the check
        // after write(false).
        Assert.Equal(1, Preferences.GetInt(key, -1));
        write(false);
        Assert.Equal(0, Preferences.GetInt(key, -1));
        Assert.False(read());
    }

    /// <summary>
    /// Combines four accessors with four numbers into 16 rows, taking the key and the reader from
    /// BoolAccessors and leaving out the writer.
    /// </summary>
    public static IEnumerable<object[]> StoredNumbers()
    {
        foreach (var row in BoolAccessors)
            foreach (var (stored, expected) in new[] { (1, true), (0, false), (2, false), (-1, false) })
                yield return [row[0], row[2], stored, expected];
    }

    /// <summary>
    /// Reading compares with 1, not with nonzero: 2 and -1 give false, even for settings whose
    /// default is true.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredNumbers))]
    public void Only_a_stored_one_reads_as_true(string key, Func<bool> read, int stored, bool expected)
    {
        Preferences.SetInt(key, stored);
        Assert.Equal(expected, read());
    }
}
