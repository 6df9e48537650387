/*
 * Checks how PreferenceUtility keeps dictionaries and lists as Base64 text in Preferences. Each
 * test starts with an empty in-memory store and a list that collects logged warnings, so it can
 * judge both the loaded collection and whether the load complained. Some tests save and load
 * again, others put ready-made binary formatter streams or damaged values straight into the store
 * and only load. A failed or absent load is recognised by identity: the caller's own fallback
 * object comes back. The constant streams at the end are the fixed reference for what must stay
 * readable and for the exact bytes SaveDict writes.
 */
using System.Text;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Storage;
using DailyDoodle.State;
using Xunit;

namespace DailyDoodle.Tests.State;

public sealed class PreferenceUtilityTests : IDisposable
{
    /// <summary>
    /// Shared by the tests that store something; the warning about an unreadable value must contain
    /// this text.
    /// </summary>
    private const string KEY = "PenSkinUnlocked";
    /// <summary>
    /// Starts empty for each test, because xUnit creates a new instance of the class per test case.
    /// </summary>
    private readonly List<string> _warnings = new();

    /// <summary>
    /// The store is static, so it is replaced here to keep values saved by one test out of the
    /// next.
    /// </summary>
    public PreferenceUtilityTests()
    {
        Preferences.Store = new MemoryPreferenceStore();
        Log.Written += OnLog;
    }

    /// <summary>
    /// Log.Written outlives the test; a handler left attached would keep this instance alive and go
    /// on filling its list.
    /// </summary>
    public void Dispose() => Log.Written -= OnLog;

    /// <summary>
    /// Other levels are ignored, so an empty _warnings does not mean that nothing was logged.
    /// </summary>
    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) _warnings.Add(message);
    }

    /// <summary>
    /// Builds a new dictionary on each call, so a caller may clear or change its copy. The entries
    /// must match those inside the sample streams in FormatterStreams; changing them here alone
    /// breaks the fixture tests and the byte comparison.
    /// </summary>
    private static Dictionary<int, bool> Sample() => new() { { 0, true }, { 3, false }, { 5, true } };

    /// <summary>
    /// An absent key is a normal case, not damage: the same reference comes back, neither copied
    /// nor emptied, and no warning is logged.
    /// </summary>
    [Fact]
    public void Missing_keys_return_the_very_default_objects()
    {
        var dict = new Dictionary<int, bool> { { 1, true } };
        var list = new List<int> { 1 };

        Assert.Same(dict, PreferenceUtility.LoadDict("absent", dict));
        Assert.Same(list, PreferenceUtility.LoadList("absent", list));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Equality alone would not show where the result came from. Being a different object from both
    /// the saved one and the fallback proves that it was rebuilt from the stored text.
    /// </summary>
    [Fact]
    public void A_saved_dictionary_loads_as_a_new_equal_dictionary()
    {
        var saved = Sample();
        var fallback = new Dictionary<int, bool>();
        PreferenceUtility.SaveDict(KEY, saved);

        var loaded = PreferenceUtility.LoadDict(KEY, fallback);

        Assert.NotSame(saved, loaded);
        Assert.NotSame(fallback, loaded);
        Assert.Equal(saved, loaded);
    }

    /// <summary>
    /// Each row wraps its work in an Action because the rows are made outside the test instance;
    /// the save and load must wait until the constructor has installed the store. The lambda also
    /// hides the differing type arguments, so one theory can cover them. The values sit at edges:
    /// no entries, 200 entries, long.MinValue, a non-ASCII key, negative infinity, and nulls both
    /// in a run of two and alone at the end.
    /// </summary>
    public static TheoryData<string, Action> RoundTrips => new()
    {
        { "empty dictionary", () => RoundTripDict(new Dictionary<int, bool>()) },
        { "dictionary emptied after use", () => { var d = Sample(); d.Clear(); RoundTripDict(d); } },
        { "dictionary larger than the first buffer", () => RoundTripDict(Enumerable.Range(0, 200).ToDictionary(i => i, i => i % 3 == 0)) },
        { "string keys", () => RoundTripDict(new Dictionary<string, long> { { "a", long.MinValue }, { "ü", 2 } }) },
        { "string values and a null", () => RoundTripDict(new Dictionary<int, string?> { { 1, "x" }, { 2, null } }) },
        { "ints", () => RoundTripList(new List<int> { 3, -1, 2 }) },
        { "empty list", () => RoundTripList(new List<double>()) },
        { "strings with runs of nulls", () => RoundTripList(new List<string?> { "a", null, null, "b", null }) },
        { "floats", () => RoundTripList(new List<float> { 0.1f, float.NegativeInfinity }) },
    };

    /// <summary>
    /// The shape text only names the row in the test report; the discard marks the parameter as
    /// used.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Saved_collections_load_equal(string shape, Action roundTrip)
    {
        _ = shape;
        roundTrip();
        // Needed for the empty shapes: their fallback is empty too, so a failed load would still
        // compare equal, and only the warning would give it away.
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Both sides are sorted by key, since a dictionary promises no enumeration order and the order
    /// is not what is tested here. The key type must therefore be comparable, as int and string
    /// are.
    /// </summary>
    private static void RoundTripDict<TKey, TValue>(Dictionary<TKey, TValue> saved) where TKey : notnull
    {
        PreferenceUtility.SaveDict(KEY, saved);
        var loaded = PreferenceUtility.LoadDict(KEY, new Dictionary<TKey, TValue>());
        Assert.Equal(saved.OrderBy(p => p.Key), loaded.OrderBy(p => p.Key));
    }

    /// <summary>
    /// Lists are compared position by position without sorting, so a null that moved or a run of
    /// nulls with the wrong length fails.
    /// </summary>
    private static void RoundTripList<T>(List<T> saved)
    {
        PreferenceUtility.SaveList(KEY, saved);
        Assert.Equal(saved, PreferenceUtility.LoadList(KEY, new List<T>()));
    }

    /// <summary>
    /// Pins the written format byte for byte. The decoded text is cut at the length of the
    /// reference stream: the front must equal that stream, and whatever follows must be zero. A
    /// change to the writer that still round-trips through LoadDict fails here.
    /// </summary>
    [Fact]
    public void The_stored_text_is_the_formatters_own_stream_followed_by_zero_bytes()
    {
        PreferenceUtility.SaveDict(KEY, Sample());
        var text = Preferences.GetString(KEY);

        // Checked on the text itself, because FromBase64String skips white space and would hide a
        // line break.
        Assert.DoesNotContain('\n', text);
        var bytes = Convert.FromBase64String(text);
        var stream = Convert.FromBase64String(FormatterStreams.FormatterRewriteOfSaveDict);
        // Sets the least size of the decoded text, padding included, whatever the length of the
        // stream inside it.
        Assert.True(bytes.Length >= 256);
        Assert.Equal(stream, bytes[..stream.Length]);
        // Passes with nothing to check when the stream fills the bytes exactly.
        Assert.All(bytes[stream.Length..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// Gives ten rows: five streams, each once bare and once padded. The two expected dictionaries
    /// are shared between rows, so a test must only read them.
    /// </summary>
    public static IEnumerable<object[]> FormatterFixtures()
    {
        var sample = Sample();
        var empty = new Dictionary<int, bool>();
        foreach (var padded in new[] { false, true })
        {
            yield return ["mscorlib names", FormatterStreams.MscorlibSample, padded, sample];
            yield return ["mscorlib names, empty", FormatterStreams.MscorlibEmpty, padded, empty];
            yield return ["core library names", FormatterStreams.CoreLibSample, padded, sample];
            yield return ["core library names, empty", FormatterStreams.CoreLibEmpty, padded, empty];
            yield return ["core library names throughout", FormatterStreams.CoreLibThroughoutSample, padded, sample];
        }
    }

    /// <summary>
    /// Loads text that SaveDict did not produce, so the reader is tested apart from the writer and
    /// against several spellings of the type names.
    /// </summary>
    [Theory]
    [MemberData(nameof(FormatterFixtures))]
    public void Dictionaries_written_by_the_binary_formatter_load(string flavour, string base64, bool padded, Dictionary<int, bool> expected)
    {
        _ = flavour;
        var bytes = Convert.FromBase64String(base64);
        // The 300 extra zero bytes resemble the tail that SaveDict leaves after its own stream;
        // the reader has to stop at the end of the stream and ignore them.
        if (padded) bytes = [.. bytes, .. new byte[300]];
        // Goes through Preferences directly, since SaveDict would write its own form of the names.
        Preferences.SetString(KEY, Convert.ToBase64String(bytes));

        var fallback = new Dictionary<int, bool>();
        var loaded = PreferenceUtility.LoadDict(KEY, fallback);

        // For the empty fixtures this is the check that counts: the fallback is empty as well, so
        // equality holds even if the load gave up.
        Assert.NotSame(fallback, loaded);
        Assert.Equal(expected, loaded);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Each row leaves a different kind of bad value under KEY, run as an Action inside the test so
    /// that it reaches the current store. The first five are broken text or broken streams. The
    /// list and the int-to-int dictionary are well-formed but of the wrong type, and must be
    /// refused rather than converted. The integer row leaves the key present without any text
    /// having been stored. The truncated row keeps the first 300 bytes. The patched row swaps one
    /// letter of a member name and keeps its length, so the stream still parses but has no member
    /// called key.
    /// </summary>
    public static TheoryData<string, Action> UnreadableValues => new()
    {
        { "not Base64", () => Preferences.SetString(KEY, "not base64!") },
        { "empty text", () => Preferences.SetString(KEY, "") },
        { "zeros only", () => Preferences.SetString(KEY, Convert.ToBase64String(new byte[256])) },
        { "truncated stream", () => Preferences.SetString(KEY, Convert.ToBase64String(Convert.FromBase64String(FormatterStreams.MscorlibSample)[..300])) },
        { "pairs without a key member", () => Preferences.SetString(KEY, Patch(FormatterStreams.MscorlibSample, "\u0003key", "\u0003kez")) },
        { "a list", () => PreferenceUtility.SaveList(KEY, new List<int> { 1 }) },
        { "a dictionary of other types", () => PreferenceUtility.SaveDict(KEY, new Dictionary<int, int> { { 1, 1 } }) },
        { "an integer", () => Preferences.SetInt(KEY, 5) },
    };

    /// <summary>
    /// Follows one damaged value through its life: the load returns the fallback object itself,
    /// logs one warning that names the key, and a later save replaces the value so that loading
    /// works again.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableValues))]
    public void Unreadable_values_read_as_absent_with_one_warning_until_saved_over(string damage, Action store)
    {
        _ = damage;
        store();
        var fallback = new Dictionary<int, bool>();

        Assert.Same(fallback, PreferenceUtility.LoadDict(KEY, fallback));
        // Single both checks the count and returns the one message; a reader that warned at two
        // levels for the same value would fail here.
        var warning = Assert.Single(_warnings);
        Assert.Contains(KEY, warning);

        PreferenceUtility.SaveDict(KEY, Sample());
        // The fallback is still empty at this point, so equality with the three sample entries can
        // only come from the new save.
        Assert.Equal(Sample(), PreferenceUtility.LoadDict(KEY, fallback));
    }

    /// <summary>
    /// The reverse of the row that stores a list and loads a dictionary: the kind of collection is
    /// checked in both directions.
    /// </summary>
    [Fact]
    public void A_stored_dictionary_is_not_a_list()
    {
        PreferenceUtility.SaveDict(KEY, Sample());
        var fallback = new List<int>();

        Assert.Same(fallback, PreferenceUtility.LoadList(KEY, fallback));
        Assert.Single(_warnings);
    }

    /// <summary>
    /// The refusal depends on the type arguments alone. The dictionary is empty, so no DateTime
    /// value is ever met, and the list load throws although its key is absent and would otherwise
    /// give the default. HasKey then shows that the refused save left nothing behind.
    /// </summary>
    [Fact]
    public void Element_types_without_a_stored_form_are_refused()
    {
        Assert.Throws<NotSupportedException>(() => PreferenceUtility.SaveDict(KEY, new Dictionary<int, DateTime>()));
        Assert.Throws<NotSupportedException>(() => PreferenceUtility.LoadList(KEY, new List<DayOfWeek>()));
        Assert.False(Preferences.HasKey(KEY));
    }

    /// <summary>
    /// Edits a binary stream as if it were text. Latin-1 maps each byte from 0 to 255 to the
    /// character with the same number and back, so bytes outside the match survive; UTF-8 would
    /// spoil them. Strings in the stream carry their length in front, so both texts should be
    /// equally long, as in 3 followed by key becoming 3 followed by kez. Without a match the stream
    /// stays as it was, and the row that relies on the damage would fail.
    /// </summary>
    private static string Patch(string base64, string from, string to)
    {
        var bytes = Convert.FromBase64String(base64);
        var text = Encoding.Latin1.GetString(bytes).Replace(from, to);
        return Convert.ToBase64String(Encoding.Latin1.GetBytes(text));
    }
}

/// <summary>
/// Streams made once with the .NET binary formatter (System.Runtime.Serialization.Formatters 10.0.15).
/// Mscorlib: its default output, as every runtime writes it. CoreLib: with a binder naming the
/// current core library. CoreLib throughout: the mscorlib stream with every recorded name moved
/// to System.Private.CoreLib 8.0, which the formatter also reads. FormatterRewriteOfSaveDict: what
/// the formatter wrote after reading SaveDict's text for {0:true,3:false,5:true}.
/// </summary>
internal static class FormatterStreams
{
    /// <summary>
    /// Used whole as a fixture and also as raw material for two unreadable values, so a replacement
    /// must stay longer than 300 bytes and still contain the member name that Patch looks for. The
    /// pieces are joined at compile time, so where they are split does not matter.
    /// </summary>
    public const string MscorlibSample =
        "AAEAAAD/////AQAAAAAAAAAEAQAAAOIBU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuRGljdGlvbmFyeWAyW1tTeXN0ZW0uSW50MzIsIG1zY2" +
        "9ybGliLCBWZXJzaW9uPTQuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49Yjc3YTVjNTYxOTM0ZTA4OV0sW1N5c3RlbS5C" +
        "b29sZWFuLCBtc2NvcmxpYiwgVmVyc2lvbj00LjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPWI3N2E1YzU2MTkzNGUwOD" +
        "ldXQQAAAAHVmVyc2lvbghDb21wYXJlcghIYXNoU2l6ZQ1LZXlWYWx1ZVBhaXJzAAMAAwiRAVN5c3RlbS5Db2xsZWN0aW9ucy5HZW5lcmljLkdl" +
        "bmVyaWNFcXVhbGl0eUNvbXBhcmVyYDFbW1N5c3RlbS5JbnQzMiwgbXNjb3JsaWIsIFZlcnNpb249NC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLC" +
        "BQdWJsaWNLZXlUb2tlbj1iNzdhNWM1NjE5MzRlMDg5XV0I5gFTeXN0ZW0uQ29sbGVjdGlvbnMuR2VuZXJpYy5LZXlWYWx1ZVBhaXJgMltbU3lz" +
        "dGVtLkludDMyLCBtc2NvcmxpYiwgVmVyc2lvbj00LjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPWI3N2E1YzU2MTkzNG" +
        "UwODldLFtTeXN0ZW0uQm9vbGVhbiwgbXNjb3JsaWIsIFZlcnNpb249NC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj1i" +
        "NzdhNWM1NjE5MzRlMDg5XV1bXQMAAAAJAgAAAAMAAAAJAwAAAAQCAAAAkQFTeXN0ZW0uQ29sbGVjdGlvbnMuR2VuZXJpYy5HZW5lcmljRXF1YW" +
        "xpdHlDb21wYXJlcmAxW1tTeXN0ZW0uSW50MzIsIG1zY29ybGliLCBWZXJzaW9uPTQuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5" +
        "VG9rZW49Yjc3YTVjNTYxOTM0ZTA4OV1dAAAAAAcDAAAAAAEAAAADAAAAA+QBU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuS2V5VmFsdWVQYW" +
        "lyYDJbW1N5c3RlbS5JbnQzMiwgbXNjb3JsaWIsIFZlcnNpb249NC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj1iNzdh" +
        "NWM1NjE5MzRlMDg5XSxbU3lzdGVtLkJvb2xlYW4sIG1zY29ybGliLCBWZXJzaW9uPTQuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2" +
        "V5VG9rZW49Yjc3YTVjNTYxOTM0ZTA4OV1dBPz////kAVN5c3RlbS5Db2xsZWN0aW9ucy5HZW5lcmljLktleVZhbHVlUGFpcmAyW1tTeXN0ZW0u" +
        "SW50MzIsIG1zY29ybGliLCBWZXJzaW9uPTQuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49Yjc3YTVjNTYxOTM0ZTA4OV" +
        "0sW1N5c3RlbS5Cb29sZWFuLCBtc2NvcmxpYiwgVmVyc2lvbj00LjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPWI3N2E1" +
        "YzU2MTkzNGUwODldXQIAAAADa2V5BXZhbHVlAAAIAQAAAAABAfv////8////AwAAAAAB+v////z///8FAAAAAQs=";

    /// <summary>
    /// Has to load as a dictionary with no entries and without a warning, which keeps an empty
    /// collection distinct from an absent one.
    /// </summary>
    public const string MscorlibEmpty =
        "AAEAAAD/////AQAAAAAAAAAEAQAAAOIBU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuRGljdGlvbmFyeWAyW1tTeXN0ZW0uSW50MzIsIG1zY2" +
        "9ybGliLCBWZXJzaW9uPTQuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49Yjc3YTVjNTYxOTM0ZTA4OV0sW1N5c3RlbS5C" +
        "b29sZWFuLCBtc2NvcmxpYiwgVmVyc2lvbj00LjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPWI3N2E1YzU2MTkzNGUwOD" +
        "ldXQMAAAAHVmVyc2lvbghDb21wYXJlcghIYXNoU2l6ZQADAAiRAVN5c3RlbS5Db2xsZWN0aW9ucy5HZW5lcmljLkdlbmVyaWNFcXVhbGl0eUNv" +
        "bXBhcmVyYDFbW1N5c3RlbS5JbnQzMiwgbXNjb3JsaWIsIFZlcnNpb249NC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj" +
        "1iNzdhNWM1NjE5MzRlMDg5XV0IAAAAAAkCAAAAAAAAAAQCAAAAkQFTeXN0ZW0uQ29sbGVjdGlvbnMuR2VuZXJpYy5HZW5lcmljRXF1YWxpdHlD" +
        "b21wYXJlcmAxW1tTeXN0ZW0uSW50MzIsIG1zY29ybGliLCBWZXJzaW9uPTQuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW" +
        "49Yjc3YTVjNTYxOTM0ZTA4OV1dAAAAAAs=";

    /// <summary>
    /// Expected to give the same entries as MscorlibSample, so the reader cannot insist on one
    /// assembly name for the element types.
    /// </summary>
    public const string CoreLibSample =
        "AAEAAAD/////AQAAAAAAAAAEAQAAAIACU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuRGljdGlvbmFyeWAyW1tTeXN0ZW0uSW50MzIsIFN5c3" +
        "RlbS5Qcml2YXRlLkNvcmVMaWIsIFZlcnNpb249MTAuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49N2NlYzg1ZDdiZWE3" +
        "Nzk4ZV0sW1N5c3RlbS5Cb29sZWFuLCBTeXN0ZW0uUHJpdmF0ZS5Db3JlTGliLCBWZXJzaW9uPTEwLjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIF" +
        "B1YmxpY0tleVRva2VuPTdjZWM4NWQ3YmVhNzc5OGVdXQQAAAAHVmVyc2lvbghDb21wYXJlcghIYXNoU2l6ZQ1LZXlWYWx1ZVBhaXJzAAMAAwig" +
        "AVN5c3RlbS5Db2xsZWN0aW9ucy5HZW5lcmljLkdlbmVyaWNFcXVhbGl0eUNvbXBhcmVyYDFbW1N5c3RlbS5JbnQzMiwgU3lzdGVtLlByaXZhdG" +
        "UuQ29yZUxpYiwgVmVyc2lvbj0xMC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj03Y2VjODVkN2JlYTc3OThlXV0I5gFT" +
        "eXN0ZW0uQ29sbGVjdGlvbnMuR2VuZXJpYy5LZXlWYWx1ZVBhaXJgMltbU3lzdGVtLkludDMyLCBtc2NvcmxpYiwgVmVyc2lvbj00LjAuMC4wLC" +
        "BDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPWI3N2E1YzU2MTkzNGUwODldLFtTeXN0ZW0uQm9vbGVhbiwgbXNjb3JsaWIsIFZlcnNp" +
        "b249NC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj1iNzdhNWM1NjE5MzRlMDg5XV1bXQMAAAAJAgAAAAMAAAAJAwAAAA" +
        "QCAAAAoAFTeXN0ZW0uQ29sbGVjdGlvbnMuR2VuZXJpYy5HZW5lcmljRXF1YWxpdHlDb21wYXJlcmAxW1tTeXN0ZW0uSW50MzIsIFN5c3RlbS5Q" +
        "cml2YXRlLkNvcmVMaWIsIFZlcnNpb249MTAuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49N2NlYzg1ZDdiZWE3Nzk4ZV" +
        "1dAAAAAAcDAAAAAAEAAAADAAAAA4ICU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuS2V5VmFsdWVQYWlyYDJbW1N5c3RlbS5JbnQzMiwgU3lz" +
        "dGVtLlByaXZhdGUuQ29yZUxpYiwgVmVyc2lvbj0xMC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj03Y2VjODVkN2JlYT" +
        "c3OThlXSxbU3lzdGVtLkJvb2xlYW4sIFN5c3RlbS5Qcml2YXRlLkNvcmVMaWIsIFZlcnNpb249MTAuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwg" +
        "UHVibGljS2V5VG9rZW49N2NlYzg1ZDdiZWE3Nzk4ZV1dBPz///+CAlN5c3RlbS5Db2xsZWN0aW9ucy5HZW5lcmljLktleVZhbHVlUGFpcmAyW1" +
        "tTeXN0ZW0uSW50MzIsIFN5c3RlbS5Qcml2YXRlLkNvcmVMaWIsIFZlcnNpb249MTAuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5" +
        "VG9rZW49N2NlYzg1ZDdiZWE3Nzk4ZV0sW1N5c3RlbS5Cb29sZWFuLCBTeXN0ZW0uUHJpdmF0ZS5Db3JlTGliLCBWZXJzaW9uPTEwLjAuMC4wLC" +
        "BDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPTdjZWM4NWQ3YmVhNzc5OGVdXQIAAAADa2V5BXZhbHVlAAAIAQAAAAABAfv////8////" +
        "AwAAAAAB+v////z///8FAAAAAQs=";

    /// <summary>
    /// Covers the empty dictionary under the other assembly name, again bare and padded.
    /// </summary>
    public const string CoreLibEmpty =
        "AAEAAAD/////AQAAAAAAAAAEAQAAAIACU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuRGljdGlvbmFyeWAyW1tTeXN0ZW0uSW50MzIsIFN5c3" +
        "RlbS5Qcml2YXRlLkNvcmVMaWIsIFZlcnNpb249MTAuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49N2NlYzg1ZDdiZWE3" +
        "Nzk4ZV0sW1N5c3RlbS5Cb29sZWFuLCBTeXN0ZW0uUHJpdmF0ZS5Db3JlTGliLCBWZXJzaW9uPTEwLjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIF" +
        "B1YmxpY0tleVRva2VuPTdjZWM4NWQ3YmVhNzc5OGVdXQMAAAAHVmVyc2lvbghDb21wYXJlcghIYXNoU2l6ZQADAAigAVN5c3RlbS5Db2xsZWN0" +
        "aW9ucy5HZW5lcmljLkdlbmVyaWNFcXVhbGl0eUNvbXBhcmVyYDFbW1N5c3RlbS5JbnQzMiwgU3lzdGVtLlByaXZhdGUuQ29yZUxpYiwgVmVyc2" +
        "lvbj0xMC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj03Y2VjODVkN2JlYTc3OThlXV0IAAAAAAkCAAAAAAAAAAQCAAAA" +
        "oAFTeXN0ZW0uQ29sbGVjdGlvbnMuR2VuZXJpYy5HZW5lcmljRXF1YWxpdHlDb21wYXJlcmAxW1tTeXN0ZW0uSW50MzIsIFN5c3RlbS5Qcml2YX" +
        "RlLkNvcmVMaWIsIFZlcnNpb249MTAuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49N2NlYzg1ZDdiZWE3Nzk4ZV1dAAAA" +
        "AAs=";

    /// <summary>
    /// Unlike CoreLibSample, no recorded name keeps the mscorlib spelling, so the reader must
    /// accept the core library in the nested type names as well.
    /// </summary>
    public const string CoreLibThroughoutSample =
        "AAEAAAD/////AQAAAAAAAAAEAQAAAP4BU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuRGljdGlvbmFyeWAyW1tTeXN0ZW0uSW50MzIsIFN5c3" +
        "RlbS5Qcml2YXRlLkNvcmVMaWIsIFZlcnNpb249OC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj03Y2VjODVkN2JlYTc3" +
        "OThlXSxbU3lzdGVtLkJvb2xlYW4sIFN5c3RlbS5Qcml2YXRlLkNvcmVMaWIsIFZlcnNpb249OC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdW" +
        "JsaWNLZXlUb2tlbj03Y2VjODVkN2JlYTc3OThlXV0EAAAAB1ZlcnNpb24IQ29tcGFyZXIISGFzaFNpemUNS2V5VmFsdWVQYWlycwADAAMInwFT" +
        "eXN0ZW0uQ29sbGVjdGlvbnMuR2VuZXJpYy5HZW5lcmljRXF1YWxpdHlDb21wYXJlcmAxW1tTeXN0ZW0uSW50MzIsIFN5c3RlbS5Qcml2YXRlLk" +
        "NvcmVMaWIsIFZlcnNpb249OC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj03Y2VjODVkN2JlYTc3OThlXV0IggJTeXN0" +
        "ZW0uQ29sbGVjdGlvbnMuR2VuZXJpYy5LZXlWYWx1ZVBhaXJgMltbU3lzdGVtLkludDMyLCBTeXN0ZW0uUHJpdmF0ZS5Db3JlTGliLCBWZXJzaW" +
        "9uPTguMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49N2NlYzg1ZDdiZWE3Nzk4ZV0sW1N5c3RlbS5Cb29sZWFuLCBTeXN0" +
        "ZW0uUHJpdmF0ZS5Db3JlTGliLCBWZXJzaW9uPTguMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49N2NlYzg1ZDdiZWE3Nz" +
        "k4ZV1dW10DAAAACQIAAAADAAAACQMAAAAEAgAAAJ8BU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuR2VuZXJpY0VxdWFsaXR5Q29tcGFyZXJg" +
        "MVtbU3lzdGVtLkludDMyLCBTeXN0ZW0uUHJpdmF0ZS5Db3JlTGliLCBWZXJzaW9uPTguMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2" +
        "V5VG9rZW49N2NlYzg1ZDdiZWE3Nzk4ZV1dAAAAAAcDAAAAAAEAAAADAAAAA4ACU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuS2V5VmFsdWVQ" +
        "YWlyYDJbW1N5c3RlbS5JbnQzMiwgU3lzdGVtLlByaXZhdGUuQ29yZUxpYiwgVmVyc2lvbj04LjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1Ym" +
        "xpY0tleVRva2VuPTdjZWM4NWQ3YmVhNzc5OGVdLFtTeXN0ZW0uQm9vbGVhbiwgU3lzdGVtLlByaXZhdGUuQ29yZUxpYiwgVmVyc2lvbj04LjAu" +
        "MC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPTdjZWM4NWQ3YmVhNzc5OGVdXQT8////gAJTeXN0ZW0uQ29sbGVjdGlvbnMuR2" +
        "VuZXJpYy5LZXlWYWx1ZVBhaXJgMltbU3lzdGVtLkludDMyLCBTeXN0ZW0uUHJpdmF0ZS5Db3JlTGliLCBWZXJzaW9uPTguMC4wLjAsIEN1bHR1" +
        "cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49N2NlYzg1ZDdiZWE3Nzk4ZV0sW1N5c3RlbS5Cb29sZWFuLCBTeXN0ZW0uUHJpdmF0ZS5Db3JlTG" +
        "liLCBWZXJzaW9uPTguMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49N2NlYzg1ZDdiZWE3Nzk4ZV1dAgAAAANrZXkFdmFs" +
        "dWUAAAgBAAAAAAEB+/////z///8DAAAAAAH6/////P///wUAAAABCw==";

    /// <summary>
    /// Compared byte for byte with SaveDict's output, whereas the other streams are only read.
    /// Changing the entries of Sample, or their order, calls for a new stream here.
    /// </summary>
    public const string FormatterRewriteOfSaveDict =
        "AAEAAAD/////AQAAAAAAAAAEAQAAAOIBU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuRGljdGlvbmFyeWAyW1tTeXN0ZW0uSW50MzIsIG1zY2" +
        "9ybGliLCBWZXJzaW9uPTQuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49Yjc3YTVjNTYxOTM0ZTA4OV0sW1N5c3RlbS5C" +
        "b29sZWFuLCBtc2NvcmxpYiwgVmVyc2lvbj00LjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPWI3N2E1YzU2MTkzNGUwOD" +
        "ldXQQAAAAHVmVyc2lvbghDb21wYXJlcghIYXNoU2l6ZQ1LZXlWYWx1ZVBhaXJzAAMAAwiRAVN5c3RlbS5Db2xsZWN0aW9ucy5HZW5lcmljLkdl" +
        "bmVyaWNFcXVhbGl0eUNvbXBhcmVyYDFbW1N5c3RlbS5JbnQzMiwgbXNjb3JsaWIsIFZlcnNpb249NC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLC" +
        "BQdWJsaWNLZXlUb2tlbj1iNzdhNWM1NjE5MzRlMDg5XV0I5gFTeXN0ZW0uQ29sbGVjdGlvbnMuR2VuZXJpYy5LZXlWYWx1ZVBhaXJgMltbU3lz" +
        "dGVtLkludDMyLCBtc2NvcmxpYiwgVmVyc2lvbj00LjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPWI3N2E1YzU2MTkzNG" +
        "UwODldLFtTeXN0ZW0uQm9vbGVhbiwgbXNjb3JsaWIsIFZlcnNpb249NC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj1i" +
        "NzdhNWM1NjE5MzRlMDg5XV1bXQAAAAAJAgAAAAMAAAAJAwAAAAQCAAAAkQFTeXN0ZW0uQ29sbGVjdGlvbnMuR2VuZXJpYy5HZW5lcmljRXF1YW" +
        "xpdHlDb21wYXJlcmAxW1tTeXN0ZW0uSW50MzIsIG1zY29ybGliLCBWZXJzaW9uPTQuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5" +
        "VG9rZW49Yjc3YTVjNTYxOTM0ZTA4OV1dAAAAAAcDAAAAAAEAAAADAAAAA+QBU3lzdGVtLkNvbGxlY3Rpb25zLkdlbmVyaWMuS2V5VmFsdWVQYW" +
        "lyYDJbW1N5c3RlbS5JbnQzMiwgbXNjb3JsaWIsIFZlcnNpb249NC4wLjAuMCwgQ3VsdHVyZT1uZXV0cmFsLCBQdWJsaWNLZXlUb2tlbj1iNzdh" +
        "NWM1NjE5MzRlMDg5XSxbU3lzdGVtLkJvb2xlYW4sIG1zY29ybGliLCBWZXJzaW9uPTQuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2" +
        "V5VG9rZW49Yjc3YTVjNTYxOTM0ZTA4OV1dBPz////kAVN5c3RlbS5Db2xsZWN0aW9ucy5HZW5lcmljLktleVZhbHVlUGFpcmAyW1tTeXN0ZW0u" +
        "SW50MzIsIG1zY29ybGliLCBWZXJzaW9uPTQuMC4wLjAsIEN1bHR1cmU9bmV1dHJhbCwgUHVibGljS2V5VG9rZW49Yjc3YTVjNTYxOTM0ZTA4OV" +
        "0sW1N5c3RlbS5Cb29sZWFuLCBtc2NvcmxpYiwgVmVyc2lvbj00LjAuMC4wLCBDdWx0dXJlPW5ldXRyYWwsIFB1YmxpY0tleVRva2VuPWI3N2E1" +
        "YzU2MTkzNGUwODldXQIAAAADa2V5BXZhbHVlAAAIAQAAAAABAfv////8////AwAAAAAB+v////z///8FAAAAAQs=";
}
