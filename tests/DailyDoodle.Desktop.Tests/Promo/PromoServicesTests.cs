/*
 * Tests the desktop services for fetching promo pictures, opening web pages, watching the network
 * and asking for a rating. The outside world is replaced through what each service accepts: an
 * HTTP handler, a process starter, a network query or a headless host. Fetch tests create a
 * WebFetch, call Get and normally pass the request through Finish, because its bytes and error are
 * read only once IsDone is true. The network tests drive Poll by hand, and the review test
 * advances the game with Step and RunUntil.
 */
using System.Diagnostics;
using System.Net;
using DailyDoodle.Desktop.Services;
using DailyDoodle.Platform;
using DailyDoodle.Runtime;
using DailyDoodle.Runtime.Hosting;
using DailyDoodle.Shell;
using Xunit;

namespace DailyDoodle.Desktop.Tests.Promo;

public sealed class WebFetchTests : IDisposable
{
    /// <summary>
    /// The allowed folder is "data" below this root, and secret.txt lies beside it, so one ".." or
    /// one link is enough to lead outside.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dd-fetch-" + Guid.NewGuid().ToString("N"));
    private readonly string _outside;

    public WebFetchTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "data", "promo"));
        File.WriteAllBytes(Path.Combine(_root, "data", "promo", "a.gif"), [7, 8, 9]);
        _outside = Path.Combine(_root, "secret.txt");
        File.WriteAllText(_outside, "secret");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Answers with a fixed status and body without touching the network, and keeps the addresses
    /// it was asked for.
    /// </summary>
    private sealed class StubHandler(HttpStatusCode status, byte[] body) : HttpMessageHandler
    {
        public List<Uri> Requested { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Requested.Add(request.RequestUri!);
            return Task.FromResult(new HttpResponseMessage(status) { Content = new ByteArrayContent(body) });
        }
    }

    /// <summary>
    /// Waits up to ten seconds for the request to end, so a hang becomes a failed assertion. It
    /// returns the same request, which the caller still has to dispose.
    /// </summary>
    private static IWebRequest Finish(IWebRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10)));
        return request;
    }

    private WebFetch Fetch(HttpClient? http = null) =>
        http is null ? new(Path.Combine(_root, "data")) : WebFetch.WithClient(http, Path.Combine(_root, "data"));

    [Fact]
    public void A_file_address_inside_the_data_folder_gives_its_bytes()
    {
        using var fetch = Fetch();
        var url = new Uri(Path.Combine(_root, "data", "promo", "a.gif")).AbsoluteUri;

        using var request = Finish(fetch.Get(url));

        Assert.True(string.IsNullOrEmpty(request.Error));
        Assert.Equal([7, 8, 9], request.Bytes);
    }

    [Fact]
    public void File_addresses_outside_the_data_folder_and_other_schemes_fail_without_reading()
    {
        using var fetch = Fetch();
        // The ".." is appended as text after the Uri is built, since Uri would fold it away
        // beforehand. The data-other folder shares the leading text "data", so comparing path
        // prefixes without a separator would let it in.
        string[] refused =
        [
            new Uri(_outside).AbsoluteUri,
            new Uri(Path.Combine(_root, "data")).AbsoluteUri + "/../secret.txt",
            new Uri(Path.Combine(_root, "data-other", "a.gif")).AbsoluteUri,
            "file://somehost/share/a.gif",
            "ftp://example.com/a.gif",
            "not an address",
        ];
        foreach (var url in refused)
        {
            using var request = fetch.Get(url);
            // There is no wait here: a refused address must already be done when Get returns.
            Assert.True(request.IsDone, url);
            Assert.False(string.IsNullOrEmpty(request.Error), url);
            Assert.Null(request.Bytes);
        }
    }

    [Theory]
    [InlineData("link to a file outside")]
    [InlineData("link to a folder outside")]
    [InlineData("link to a link outside")]
    public void A_link_inside_the_data_folder_cannot_read_outside_it(string kind)
    {
        var data = Path.Combine(_root, "data");
        // Each address looks as if it lies inside the data folder, and only following the links
        // shows otherwise. "up" points at the root, so up/secret.txt is the outside file. In the
        // last case the inner Link call runs first, giving hop.gif to x.gif to secret.txt, which a
        // check of one hop would miss.
        string url = kind switch
        {
            "link to a file outside" => Link(Path.Combine(data, "promo", "x.gif"), _outside),
            "link to a folder outside" => Path.Combine(Link(Path.Combine(data, "up"), _root), "secret.txt"),
            _ => Link(Path.Combine(data, "hop.gif"), Link(Path.Combine(data, "promo", "x.gif"), _outside)),
        };
        using var fetch = Fetch();

        using var request = Finish(fetch.Get(new Uri(url).AbsoluteUri));

        Assert.Null(request.Bytes);
        Assert.Contains("outside", request.Error);
    }

    private static string Link(string at, string target)
    {
        File.CreateSymbolicLink(at, target);
        return at;
    }

    [Fact]
    public void A_link_that_stays_inside_the_data_folder_is_followed()
    {
        var data = Path.Combine(_root, "data");
        // Being a link is no reason for refusal; what counts is where it ends.
        File.CreateSymbolicLink(Path.Combine(data, "b.gif"), Path.Combine(data, "promo", "a.gif"));
        using var fetch = Fetch();
        using var request = Finish(fetch.Get(new Uri(Path.Combine(data, "b.gif")).AbsoluteUri));
        Assert.Equal([7, 8, 9], request.Bytes);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("huge")]
    [InlineData("missing")]
    public void A_gif_name_that_is_no_readable_file_fails_quickly(string kind)
    {
        // The missing file is only a path, while the other kinds are really created. Opening a
        // fifo that has no writer can block forever, which is why the elapsed time is checked
        // below.
        var path = kind == "missing"
            ? Path.Combine(_root, "data", "missing.gif")
            : Services.HostileFiles.Make(kind, Path.Combine(_root, "data"), "bad.gif");
        using var fetch = Fetch();
        var started = Stopwatch.StartNew();

        using var request = Finish(fetch.Get(new Uri(path).AbsoluteUri));

        Assert.Null(request.Bytes);
        Assert.False(string.IsNullOrEmpty(request.Error), kind);
        // Tighter than the ten seconds Finish allows, so a slow failure is caught as well as a
        // hang.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(5), $"{kind} took {started.Elapsed}");
    }

    [Fact]
    public void An_endless_web_body_fails_at_the_size_cap()
    {
        using var server = new Services.LocalHttpServer(200, "", endless: true);
        // The body never ends, so the cap of 1,048,576 bytes has to be applied while reading, not
        // after the download.
        using var fetch = new WebFetch(Path.Combine(_root, "data"), maxBytes: 1024 * 1024);

        using var request = Finish(fetch.Get(server.Url));

        Assert.Null(request.Bytes);
        Assert.Contains("larger than", request.Error);
    }

    [Theory]
    [InlineData(HttpStatusCode.OK, true)]
    [InlineData(HttpStatusCode.NotFound, false)]
    public void A_web_address_gives_the_body_or_the_failure(HttpStatusCode status, bool succeeds)
    {
        // The 404 answer carries the same three bytes, so null Bytes in that row shows that the
        // body of a failed answer is not passed on.
        var handler = new StubHandler(status, [1, 2, 3]);
        using var fetch = Fetch(new HttpClient(handler));

        using var request = Finish(fetch.Get("https://example.com/promo.gif"));

        // Exactly one request is expected, so a retry after the 404 would fail here.
        Assert.Equal([new Uri("https://example.com/promo.gif")], handler.Requested);
        Assert.Equal(succeeds, string.IsNullOrEmpty(request.Error));
        Assert.Equal(succeeds ? [1, 2, 3] : null, request.Bytes);
    }
}

public sealed class DesktopUrlOpenerTests
{
    private readonly List<ProcessStartInfo> _started = new();

    /// <summary>
    /// The delegate records the start information and reports success, so no real process is
    /// launched.
    /// </summary>
    private DesktopUrlOpener Opener() => new(info => { _started.Add(info); return true; });

    [Theory]
    [InlineData("https://example.com/terms")]
    [InlineData("http://example.com/a?b=c&d=e;rm -rf /")]
    public void Web_addresses_go_to_the_opener_as_one_argument_without_a_shell(string url)
    {
        Assert.True(Opener().Open(url));

        var info = Assert.Single(_started);
        Assert.Equal(DesktopUrlOpener.Opener, info.FileName);
        Assert.False(info.UseShellExecute);
        // The address must travel as one ArgumentList entry with Arguments left empty. In the
        // second row the spaces become %20 and ";rm -rf /" remains part of the address, with no
        // shell to split it.
        Assert.Equal("", info.Arguments);
        Assert.Equal([new Uri(url).AbsoluteUri], info.ArgumentList);
    }

    /// <summary>
    /// A bare host name has no scheme and is refused too. "-h" matters because a command could take
    /// it for an option.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("-h")]
    public void Anything_but_a_web_address_is_refused_and_nothing_is_started(string url)
    {
        Assert.False(Opener().Open(url));
        Assert.Empty(_started);
    }

    [Fact]
    public void A_missing_opener_is_reported_as_not_opened()
    {
        // Process.Start throws this exception when the program cannot be found; Open has to turn
        // it into false.
        var opener = new DesktopUrlOpener(_ => throw new System.ComponentModel.Win32Exception(2, "No such file"));
        Assert.False(opener.Open("https://example.com"));
    }
}

public sealed class NetworkReachabilityMonitorTests
{
    [Fact]
    public void The_host_reachability_follows_the_network_interfaces_from_the_first_poll()
    {
        bool up = false;
        var host = new DesktopHostServices("en");
        // An hour between polls keeps the timer out of the test, leaving the check made at
        // construction and the explicit Poll calls.
        using var monitor = new NetworkReachabilityMonitor(host, TimeSpan.FromHours(1), () => up);
        Assert.Equal(NetworkReachability.NotReachable, host.InternetReachability);

        up = true;
        monitor.Poll();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, host.InternetReachability);
    }

    [Fact]
    public void A_failing_query_keeps_the_last_answer()
    {
        var host = new DesktopHostServices("en");
        bool fail = false;
        // The query succeeds at construction, which gives the answer that the failing Poll must
        // leave in place.
        using var monitor = new NetworkReachabilityMonitor(host, TimeSpan.FromHours(1), () => fail ? throw new IOException("gone") : true);

        fail = true;
        monitor.Poll();

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, host.InternetReachability);
    }

    [Fact]
    public void A_query_that_keeps_failing_is_logged_once_per_run_of_failures()
    {
        var host = new DesktopHostServices("en");
        bool fail = true;
        var warnings = new List<string>();
        // Log.Written is shared by everything that logs, so other messages are filtered out, and
        // the lock covers calls from other threads.
        void Capture(LogLevel level, string message) { if (level == LogLevel.Warning && message.StartsWith("Network check")) lock (warnings) warnings.Add(message); }
        // The event outlives this test, so the handler is removed in the finally block even when
        // an assertion or a poll throws.
        Log.Written += Capture;
        try
        {
            // Construction and the first two polls fail, which is one run and one warning. The
            // successful poll ends that run, so the last failure starts another and brings the
            // count to 2.
            using var monitor = new NetworkReachabilityMonitor(host, TimeSpan.FromHours(1), () => fail ? throw new IOException("gone") : true);
            monitor.Poll();
            monitor.Poll();
            fail = false;
            monitor.Poll();
            fail = true;
            monitor.Poll();
        }
        finally { Log.Written -= Capture; }

        Assert.Equal(2, warnings.Count);
    }
}

public sealed class DesktopReviewServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // GameServices is static, so it is reset here to keep this test's services from reaching a
        // later one.
        GameServices.Reset();
    }

    [Fact]
    public void The_review_flow_is_the_in_game_dialog_and_ends_when_the_player_has_chosen()
    {
        var service = new DesktopReviewService();
        var manager = service.CreateReviewManager();
        var request = manager.RequestReviewFlowAsync();
        Assert.True(request.IsCompletedSuccessfully);
        Assert.Equal(ReviewErrorCode.NoError, request.Result.Error);

        // The returned task stands for the player's choice: it must still be open once the dialog
        // appears, and completes only after Submit.
        var launch = manager.LaunchReviewFlowAsync(request.Result.Info!);
        _host.Step();
        var dialog = SceneEntity.FindObjectOfType<RatingDialog>();
        Assert.NotNull(dialog);
        Assert.False(launch.IsCompleted);

        dialog!.Choose(5);
        dialog.Submit();
        Assert.True(_host.RunUntil(() => launch.IsCompleted, 1));
        // One more step lets the dialog be removed after the task completes. Inactive objects are
        // searched as well, so a dialog that was merely hidden would fail.
        _host.Step();
        Assert.Null(SceneEntity.FindObjectOfType<RatingDialog>(includeInactive: true));
    }
}
