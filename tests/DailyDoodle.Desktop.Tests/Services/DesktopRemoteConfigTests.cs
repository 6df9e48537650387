using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Services;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Services;

public sealed class DesktopRemoteConfigTests : IDisposable
{
    private const string GoodBody = """{ "InterstitialFirstShow": 4.9, "OurNewAppName": "Other", "BgmDefaultON": true, "StageIdList": "3, 2;1", "Nested": { "a": 1 } }""";
    private static readonly TimeSpan ShortTimeout = TimeSpan.FromMilliseconds(500);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static LastFetchStatus Fetch(DesktopRemoteConfig config)
    {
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
        Assert.Equal(1, server.Requests);
    }

    [Fact]
    public void A_server_that_never_answers_fails_at_the_timeout_and_keeps_the_defaults()
    {
        using var server = new LocalHttpServer(200, GoodBody, hang: true);
        using var config = new DesktopRemoteConfig(server.Url, ShortTimeout);
        config.SetDefaultsAsync(new Dictionary<string, object> { ["InterstitialFirstShow"] = 4 });
        Assert.Equal(LastFetchStatus.Failure, Fetch(config));
        Assert.False(config.ActivateAsync().Result);
        Assert.Equal(4, config.GetValue("InterstitialFirstShow").DoubleValue);
    }

    [Fact]
    public void A_file_address_is_read_like_a_server()
    {
        File.WriteAllText(_folder["config.json"], GoodBody);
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
        GameServices.Reset();
        GameServices.RemoteConfig = config;
        using var host = new HeadlessHost();
        try
        {
            var store = new GameObject("Remote").AddComponent<RemoteConfigDataStore>();
            int main = Environment.CurrentManagedThreadId, calls = 0, thread = -1;
            store.OnFetched += () => { calls++; thread = Environment.CurrentManagedThreadId; };

            Assert.True(SpinWait.SpinUntil(() => { host.Step(); return calls > 0; }, TimeSpan.FromSeconds(10)));
            host.Step(10);

            Assert.Equal((1, main), (calls, thread));
            Assert.Equal(4, store.InterstitialFirstShow.Value);
            Assert.Equal("Other", store.OurNewAppName.Value);
            Assert.True(store.BgmDefaultON.Value);
            Assert.Equal([3, 2, 1], store.StageIdList.Value);
            Assert.Equal([5, 10, 15, 20, 30, 40], store.ConversionPlayTimes.Value); // the registered default, parsed back
        }
        finally { GameServices.Reset(); }
    }
}
