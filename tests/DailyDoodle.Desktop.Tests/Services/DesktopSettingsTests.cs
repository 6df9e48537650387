/*
 * Checks how DesktopSettings.Load combines settings.json with environment variables, and that bad
 * input costs a warning and not the start of the game. Most tests go through the local Load, which
 * writes the file and replaces the environment with a dictionary, so the real environment plays no
 * part. Results are compared with a new DesktopSettings, by value, so a refused file must leave
 * each compared setting at its default.
 */
using DailyDoodle.Desktop.Services;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Services;

public sealed class DesktopSettingsTests : IDisposable
{
    private const string Key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A null file writes nothing, which is the case of a missing settings.json. A name absent from
    /// the dictionary reads as null, like a variable that is not set.
    /// </summary>
    private DesktopSettings Load(string? file, Dictionary<string, string> env, out List<string> warnings)
    {
        if (file is not null) File.WriteAllText(_folder["settings.json"], file);
        return DesktopSettings.Load(_folder.Path, n => env.GetValueOrDefault(n), out warnings);
    }

    [Fact]
    public void The_environment_wins_over_the_settings_file()
    {
        // The key and the remote address are given in both places and must come from the
        // environment; the network and the timeout are only in the file and must survive beside
        // them.
        var s = Load("""{ "attributionKey": "FILEKEY", "mediationNetwork": "file-net", "remoteConfig": "file:///a.json", "remoteConfigTimeoutSeconds": 3 }""",
            new() { ["DD_ATTRIBUTION_KEY"] = Key, ["DD_REMOTE_CONFIG"] = "https://example.org/c.json" }, out var warnings);
        Assert.Equal((Key, "file-net", "https://example.org/c.json", TimeSpan.FromSeconds(3)),
            (s.AttributionKey, s.MediationNetwork, s.RemoteConfig, s.RemoteConfigTimeout));
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData("""{ "allowUnlocked": true }""", null, true)]
    [InlineData("""{ "allowUnlocked": true }""", "0", false)]
    [InlineData(null, "1", true)]
    [InlineData(null, "true", true)]
    public void Running_on_a_folder_without_locks_is_allowed_only_when_asked(string? file, string? env, bool allowed)
    {
        // In the third row "0" from the environment turns off what the file allowed, so a set
        // variable wins even when it says no.
        var s = Load(file, env is null ? new() : new() { [DataFolderLock.AllowUnlockedSetting] = env }, out var warnings);
        Assert.Equal(allowed, s.AllowUnlocked);
        Assert.Empty(warnings);
    }

    [Fact]
    public void An_unclear_lock_setting_keeps_the_folder_locked_with_a_warning()
    {
        var s = Load(null, new() { [DataFolderLock.AllowUnlockedSetting] = "yes" }, out var warnings);
        // "yes" is neither of the accepted forms, and doubt is settled towards keeping the lock.
        Assert.False(s.AllowUnlocked);
        Assert.Contains(warnings, w => w.Contains(DataFolderLock.AllowUnlockedSetting));
    }

    [Theory]
    [InlineData("{ broken", "could not be read")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("""{ "remoteConfigTimeoutSeconds": -1 }""", "remoteConfigTimeoutSeconds")]
    [InlineData("""{ "mediationNetwork": 5 }""", "mediationNetwork")]
    [InlineData("""{ "allowUnlocked": "yes" }""", "allowUnlocked")]
    public void A_bad_file_or_value_keeps_the_defaults_with_a_warning(string file, string warning)
    {
        var s = Load(file, new(), out var warnings);
        Assert.Contains(warnings, w => w.Contains(warning));
        // Holds for broken files and for single bad values alike: a timeout of -1 leaves the
        // default timeout in place.
        Assert.Equal(new DesktopSettings(), s);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("device link")]
    [InlineData("huge")]
    [InlineData("zeroed")]
    [InlineData("garbage")]
    public void A_hostile_settings_file_keeps_the_defaults_without_stalling(string kind)
    {
        HostileFiles.Make(kind, _folder.Path, "settings.json");
        // Runs on a pool thread so that a FIFO or an endless device fails the wait below and does
        // not hang the run. The "is var s" pattern matches whatever comes back and only serves to
        // return the settings and the warnings together.
        var load = Task.Run(() => DesktopSettings.Load(_folder.Path, _ => null, out var w) is var s ? (s, w) : default);
        Assert.True(load.Wait(TimeSpan.FromSeconds(20)), "loading the settings stalled");
        Assert.Equal(new DesktopSettings(), load.Result.s);
        Assert.Contains(load.Result.w, w => w.Contains("could not be read"));
    }

    /// <summary>
    /// Positions count from 1. In the last row the comment starts at column 23 of the text after
    /// the mark, so the three bytes of the mark are not counted.
    /// </summary>
    public static TheoryData<string, byte[], string?> EditedFiles => new()
    {
        // what an editor left, the file's bytes, the one warning (null: none)
        { "a byte-order mark", [0xEF, 0xBB, 0xBF, .. """{ "mediationNetwork": "net" }"""u8], null },
        { "a line comment", "{\n  // the network\n  \"mediationNetwork\": \"net\" }"u8.ToArray(), "comment at line 2, column 3" },
        { "a mark and a block comment", [0xEF, 0xBB, 0xBF, .. """{ "mediationNetwork": /* ours */ "net" }"""u8], "comment at line 1, column 23" },
    };

    [Theory]
    [MemberData(nameof(EditedFiles))]
    public void A_file_as_an_editor_saves_it_is_read_and_a_comment_is_named_once(string name, byte[] bytes, string? warning)
    {
        File.WriteAllBytes(_folder["settings.json"], bytes);
        var s = DesktopSettings.Load(_folder.Path, _ => null, out var warnings);
        Assert.Equal("net", s.MediationNetwork);
        if (warning is null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
        // The name only labels the row in the test output; this check is its one use.
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void A_lone_surrogate_in_a_setting_keeps_the_defaults()
    {
        // In a raw string the escape reaches the JSON parser as written. It is the first half of a
        // surrogate pair with no second half, so it cannot be turned into text.
        var s = Load("""{ "followUrl": "https://x/\ud800" }""", new(), out var warnings);
        Assert.Equal(new DesktopSettings(), s);
        Assert.Contains(warnings, w => w.Contains("could not be read"));
    }

    [Fact]
    public void A_malformed_key_is_reported_without_its_value_and_never_printed()
    {
        var s = Load(null, new() { ["DD_ATTRIBUTION_KEY"] = "secret-lowercase-key" }, out var warnings);
        Assert.Single(warnings);
        Assert.DoesNotContain("secret-lowercase-key", warnings[0]);
        // Settings may end up in a log through ToString, so the rejected key must not show there
        // either.
        Assert.DoesNotContain("secret-lowercase-key", s.ToString());
    }
}
