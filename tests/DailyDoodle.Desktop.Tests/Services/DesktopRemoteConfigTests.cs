/*
 * Runs DesktopRemoteConfig against real local sources: a loopback HTTP server, files in a
 * temporary folder and device paths. Most tests follow one path: build the config with an address
 * and a time limit, set defaults, call Fetch for the status, activate, then read with GetValue.
 * Fetched values stay hidden until activation, and a failed fetch has to leave the defaults
 * readable. One test goes further and steps a headless host so that RemoteConfigDataStore picks
 * the values up through the static GameServices. The last tests call the parser directly.
 */
using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Services;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Services;

public sealed class DesktopRemoteConfigTests : IDisposable
{
    /// <summary>
    /// One body covers a fraction, a text, a bool, a list with mixed separators and a nested
    /// object. The 4.9 separates cutting from rounding: the config reads 4.9, while the store must
    /// show 4, not 5.
    /// </summary>
    private const string GoodBody = """{ "InterstitialFirstShow": 4.9, "OurNewAppName": "Other", "BgmDefaultON": true, "StageIdList": "3, 2;1", "Nested": { "a": 1 } }""";
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(500);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static LastFetchStatus Fetch(DesktopRemoteConfig config)
    {
        // Waiting at most 10 seconds turns a fetch that never completes into a failed assertion
        // instead of a stuck run. Wait also throws if the task faulted, so even a Failure status
        // has to arrive through a task that finished normally.
        Assert.True(config.FetchAsync(TimeSpan.Zero).Wait(TimeSpan.FromSeconds(10)));
        return config.LastFetchStatus;
    }

    [Fact]
    public void A_good_body_over_http_is_fetched_and_read_after_activation()
    {
        using var server = new LocalHttpServer(200, GoodBody);
        using var config = new DesktopRemoteConfig(server.Url, ShortTimeout);
        config.SetDefaultsAsync(new Dictionary<string, object> { ["InterstitialFirstShow"] = 4, ["OurNewAppName"] = "Pelmora" });

        Assert.Equal(LastFetchStatus.Success, Fetch(config));
        Assert.Equal("Pelmora", config.GetValue("OurNewAppName").StringValue); // not active yet
        Assert.True(config.ActivateAsync().Result);

        Assert.Equal(4.9, config.GetValue("InterstitialFirstShow").DoubleValue);
        Assert.Equal("Other", config.GetValue("OurNewAppName").StringValue);
        Assert.True(config.GetValue("BgmDefaultON").BooleanValue);
        Assert.Equal("3, 2;1", config.GetValue("StageIdList").StringValue);
        Assert.Equal("", config.GetValue("Nested").StringValue); // neither text, number nor bool
    }

    [Theory]
    [InlineData(200, "{ not json", false)]
    [InlineData(200, "[1, 2, 3]", false)]
    [InlineData(500, "{}", false)]
    [InlineData(404, "{}", false)]
    [InlineData(200, "{}", true)]
    public void Only_a_json_object_with_a_success_status_is_a_successful_fetch(int status, string body, bool success)
    {
        using var server = new LocalHttpServer(status, body);
        using var config = new DesktopRemoteConfig(server.Url, ShortTimeout);
        Assert.Equal(success ? LastFetchStatus.Success : LastFetchStatus.Failure, Fetch(config));
        // The count is checked in the failing rows too, so a bad status or body must not cause a
        // second request within the same fetch.
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_server_that_never_answers_fails_at_the_timeout_and_keeps_the_defaults()
    {
        // This server reads the request and then writes nothing, so only the 500 ms limit given to
        // the config can end the fetch before Fetch gives up at 10 seconds.
        using var server = new LocalHttpServer(200, GoodBody, hang: true);
        using var config = new DesktopRemoteConfig(server.Url, ShortTimeout);
        config.SetDefaultsAsync(new Dictionary<string, object> { ["InterstitialFirstShow"] = 4 });
        Assert.Equal(LastFetchStatus.Failure, Fetch(config));
        // With no successful fetch behind it, activation has nothing to switch to and must answer
        // false.
        Assert.False(config.ActivateAsync().Result);
        Assert.Equal(4, config.GetValue("InterstitialFirstShow").DoubleValue);
    }

    [Fact]
    public void A_file_address_is_read_like_a_server()
    {
        File.WriteAllText(_folder["config.json"], GoodBody);
        // Uri turns the plain path into an absolute file address, escaping characters where
        // needed.
        using var config = new DesktopRemoteConfig(new Uri(_folder["config.json"]).AbsoluteUri, ShortTimeout);
        Assert.Equal(LastFetchStatus.Success, Fetch(config));
        config.ActivateAsync().Wait();
        Assert.Equal("Other", config.GetValue("OurNewAppName").StringValue);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/config.json")]
    [InlineData("file:///no/such/folder/config.json")]
    public void Without_a_usable_address_every_fetch_fails(string? address)
    {
        using var config = new DesktopRemoteConfig(address, ShortTimeout);
        Assert.Equal(LastFetchStatus.Failure, Fetch(config));
    }

    [Fact]
    public void A_key_without_value_or_default_reads_empty_false_and_zero()
    {
        using var config = new DesktopRemoteConfig(null, ShortTimeout);
        var v = config.GetValue("IsOurNewAppClipVisible");
        Assert.Equal(("", false, 0d), (v.StringValue, v.BooleanValue, v.DoubleValue));
    }

    [Fact]
    public void The_store_applies_values_fetched_over_http_once_on_the_main_thread()
    {
        using var server = new LocalHttpServer(200, GoodBody);
        using var config = new DesktopRemoteConfig(server.Url, TimeSpan.FromSeconds(5));
        // GameServices is static, so it is cleared first and given this config before the store
        // component is created. The finally block clears it again before the host, config and
        // server are disposed.
        GameServices.Reset();
        GameServices.RemoteConfig = config;
        using var host = new HeadlessHost();
        try
        {
            var store = new GameObject("Remote").AddComponent<RemoteConfigDataStore>();
            int main = Environment.CurrentManagedThreadId, calls = 0, thread = -1;
            store.OnFetched += () => { calls++; thread = Environment.CurrentManagedThreadId; };

            // SpinUntil runs the condition on this thread, so each try steps one frame here. The
            // fetch ends elsewhere, and the stepping gives the store its chance to raise OnFetched
            // on the main thread.
            Assert.True(SpinWait.SpinUntil(() => { host.Step(); return calls > 0; }, TimeSpan.FromSeconds(10)));
            // Ten more frames let a repeated OnFetched show itself; calls would then be above 1
            // and the next assertion would fail.
            host.Step(10);

            Assert.Equal((1, main), (calls, thread));
            // The fetched 4.9 becomes the whole number 4. The default differs from the fetched
            // value only in kind here, so the texts and the list below give the clearer proof that
            // the fetch was applied.
            Assert.Equal(4, store.InterstitialFirstShow.Value);
            Assert.Equal("Other", store.OurNewAppName.Value);
            Assert.True(store.BgmDefaultON.Value);
            Assert.Equal([3, 2, 1], store.StageIdList.Value);
            Assert.Equal([5, 10, 15, 20, 30, 40], store.ConversionPlayTimes.Value); // the registered default, parsed back
        }
        finally { GameServices.Reset(); }
    }

    // ---------------- hostile sources: each ends as a failure, quickly, holding defaults ----------------

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("device link")]
    [InlineData("huge")]
    [InlineData("zeroed")]
    [InlineData("garbage")]
    public void A_hostile_configuration_file_fails_at_once_and_keeps_the_defaults(string kind)
    {
        var path = HostileFiles.Make(kind, _folder.Path, "config.json");
        // The limit of 20 seconds is deliberately out of reach: Fetch waits 10 and the assertion
        // below allows 5. A pass therefore means the file itself was turned down, not that time
        // ran out.
        using var config = new DesktopRemoteConfig(new Uri(path).AbsoluteUri, TimeSpan.FromSeconds(20));
        config.SetDefaultsAsync(new Dictionary<string, object> { ["InterstitialFirstShow"] = 4 });

        var started = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(LastFetchStatus.Failure, Fetch(config));
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(5), $"{kind} took {started.Elapsed}");
        Assert.False(config.ActivateAsync().Result);
        Assert.Equal(4, config.GetValue("InterstitialFirstShow").DoubleValue);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/null")]
    public void A_device_is_not_a_configuration(string device)
    {
        // As Fetch waits only 10 seconds, the 20 second limit cannot be what produces the Failure,
        // even for a device that can be read without end.
        using var config = new DesktopRemoteConfig("file://" + device, TimeSpan.FromSeconds(20));
        Assert.Equal(LastFetchStatus.Failure, Fetch(config));
    }

    [Fact]
    public void An_endless_http_body_fails_at_the_size_cap()
    {
        using var server = new LocalHttpServer(200, "", endless: true);
        using var config = new DesktopRemoteConfig(server.Url, TimeSpan.FromSeconds(20));
        // This counter covers the whole process and only grows, even when memory is collected. The
        // test server is included, but it sends one reused 64 KB buffer, so it adds little to the
        // 64 MB allowance.
        long before = GC.GetTotalAllocatedBytes();
        Assert.Equal(LastFetchStatus.Failure, Fetch(config));
        Assert.True(GC.GetTotalAllocatedBytes() - before < 64L * 1024 * 1024, "read far past the cap");
    }

    [Theory]
    [InlineData("file://otherhost/etc/passwd")]
    [InlineData("file://example.com/config.json")]
    public void A_file_address_on_another_host_is_refused_without_reading(string address)
    {
        using var config = new DesktopRemoteConfig(address, ShortTimeout);
        // Listening starts after the constructor has run, so the expected line has to be written
        // by the fetch.
        using var log = new LogLines();
        Assert.Equal(LastFetchStatus.Failure, Fetch(config));
        Assert.Contains(log.Snapshot(), l => l.Contains("no host, or localhost"));
    }

    [Fact]
    public void A_localhost_file_address_is_read()
    {
        File.WriteAllText(_folder["config.json"], GoodBody);
        using var config = new DesktopRemoteConfig("file://localhost" + _folder["config.json"], ShortTimeout);
        Assert.Equal(LastFetchStatus.Success, Fetch(config));
    }

    [Theory]
    [InlineData("""{ "OurNewAppName": "\ud800" }""")]
    [InlineData("""{ "\udfff": 1 }""")]
    [InlineData("""{ "OurNewAppName": "a\udc00b" }""")]
    public void A_lone_surrogate_is_a_failed_fetch_not_a_pending_one(string body)
    {
        // In a raw string the escape stays as plain characters, so the file is ordinary ASCII and
        // the broken half pair appears only when the JSON text is decoded. The rows place it in a
        // value, in a key and between two letters.
        File.WriteAllText(_folder["config.json"], body);
        using var config = new DesktopRemoteConfig(new Uri(_folder["config.json"]).AbsoluteUri, ShortTimeout);
        Assert.Equal(LastFetchStatus.Failure, Fetch(config));
    }

    [Theory]
    [InlineData("""{ "token": "SECRET-1234" """)]
    [InlineData("""{ "a": SECRET-1234 }""")]
    [InlineData("SECRET-1234")]
    public void A_json_error_is_logged_by_position_without_the_body(string body)
    {
        File.WriteAllText(_folder["config.json"], body);
        using var config = new DesktopRemoteConfig(new Uri(_folder["config.json"]).AbsoluteUri, ShortTimeout);
        using var log = new LogLines();
        Assert.Equal(LastFetchStatus.Failure, Fetch(config));
        // Log lines come from any thread, so the file path picks out this test's own line. Single
        // also demands that the error is logged just once.
        var line = Assert.Single(log.Snapshot(), l => l.Contains(_folder["config.json"]));
        Assert.Contains("line 1, byte", line);
        Assert.DoesNotContain("SECRET", line);
    }

    [Theory]
    [InlineData("""{ "StageIdList": [3, 2, 1] }""", "3,2,1")]
    [InlineData("""{ "StageIdList": [] }""", "")]
    [InlineData("""{ "StageIdList": [-7] }""", "-7")]
    public void A_list_sent_as_an_array_of_integers_reads_as_its_comma_form(string body, string expected)
    {
        var values = DesktopRemoteConfig.Parse(body, out var problem);
        Assert.Null(problem);
        // The array is joined with bare commas, so [3, 2, 1] gives "3,2,1" and an empty array
        // gives an empty text, not a missing key.
        Assert.Equal(expected, values!["StageIdList"]);
    }

    [Theory]
    [InlineData("""{ "StageIdList": [1.5, 2] }""")]
    [InlineData("""{ "StageIdList": [1, "2"] }""")]
    [InlineData("""{ "StageIdList": [1, [2]] }""")]
    [InlineData("""{ "StageIdList": [99999999999] }""")]
    public void An_array_that_is_not_all_integers_is_ignored(string body)
    {
        var values = DesktopRemoteConfig.Parse(body, out _);
        // Only the key is dropped: the body still parses, or values would be null and this line
        // would throw. One bad element rejects the whole list; 99999999999 is whole but above the
        // 32-bit maximum of 2147483647.
        Assert.False(values!.ContainsKey("StageIdList"));
    }
}
