/*
 * Runs the web client against real loopback servers and checks what a request reports after
 * success, failure, time-out, redirect and disposal. The network work goes on in the background,
 * but a result becomes visible only when Pump is called, so most tests start a request and then go
 * through PumpUntilDone. Handle picks the answer by path. The second server stands for a foreign
 * host, and its hit count shows whether a refused redirect was followed after all.
 */
using System.Net;
using System.Text;

namespace PassBreaker.Engine.Tests;

public sealed class WebClientTests : IDisposable
{
    private const int Limit = 1000;

    private readonly TestLog log = new();
    private readonly WebClient client;
    private readonly LoopbackHttp server;

    // the same machine under another loopback address: another host to the client
    private readonly LoopbackHttp elsewhere;

    public WebClientTests()
    {
        client = new WebClient(log.Log);
        // Created before the main server, because Handle reads its address for the redirects.
        elsewhere = new LoopbackHttp((c, _) => LoopbackHttp.Reply(c, 200, Encoding.UTF8.GetBytes("elsewhere")), "127.0.0.2");
        server = new LoopbackHttp(Handle);
    }

    public void Dispose()
    {
        // One test has already disposed the client by then, so a second Dispose must do no harm.
        client.Dispose();
        server.Dispose();
        elsewhere.Dispose();
    }

    private async Task Handle(HttpListenerContext context, CancellationToken stopping)
    {
        var path = context.Request.Url!.AbsolutePath;
        switch (path)
        {
            case "/away":
                LoopbackHttp.Redirect(context, elsewhere.Url("hello"));
                break;
            case "/away-secure":
                // The port speaks plain HTTP, so a client that did connect would report a TLS
                // error instead of the refusal the test expects.
                LoopbackHttp.Redirect(context, "https://127.0.0.2:" + new Uri(elsewhere.BaseUrl).Port + "/hello", 301);
                break;
            case "/other-port":
                // Same address but another port, which the client has to treat as another host.
                LoopbackHttp.Redirect(context, "http://127.0.0.1:" + new Uri(elsewhere.BaseUrl).Port + "/hello", 307);
                break;
            case "/nowhere":
                // A redirect status with no Location header, so there is nowhere to go.
                context.Response.StatusCode = 302;
                context.Response.Close();
                break;
            case "/hello":
                await LoopbackHttp.Reply(context, 200, Encoding.UTF8.GetBytes("héllo ✓"));
                break;
            case "/slow":
                // answers only when the server shuts down, long after any client time-out
                await Task.Delay(Timeout.Infinite, stopping);
                break;
            default:
                if (path.StartsWith("/hop/", StringComparison.Ordinal))
                {
                    // /hop/N is N redirects, relative and absolute in turn, from /hop/0's answer
                    var n = int.Parse(path[5..]);
                    // From /hop/3 the way is "/hop/2" by 303, the absolute address of hop/1 by
                    // 308, "/hop/0" by 303, then "landed": three redirects that cover both forms
                    // of location.
                    var next = "hop/" + (n - 1);
                    await Task.Yield();
                    if (n == 0)
                    {
                        await LoopbackHttp.Reply(context, 200, Encoding.UTF8.GetBytes("landed"));
                    }
                    else
                    {
                        LoopbackHttp.Redirect(context, n % 2 == 0 ? server.Url(next) : "/" + next, n % 2 == 0 ? 308 : 303);
                    }
                }
                else if (path.StartsWith("/bytes/", StringComparison.Ordinal))
                {
                    // The leading slash makes the first part empty: "/bytes/1000/sized" splits
                    // into "", "bytes", "1000" and "sized", so the size is at index 2 and the
                    // framing at 3.
                    var parts = path.Split('/');
                    await LoopbackHttp.Reply(context, 200, new byte[int.Parse(parts[2])], chunked: parts[3] == "chunked");
                }
                else
                {
                    await LoopbackHttp.Reply(context, 404, Encoding.UTF8.GetBytes("nope"));
                }

                break;
        }
    }

    // past the client's own time-out, so a request on a loaded machine ends by itself before the test gives up
    private static readonly TimeSpan Patience = WebClient.DefaultTimeout * 3;

    /// <summary>
    /// Plays the part of the frame loop: pumps every 5 ms until the request is done. The deadline
    /// turns a request that never finishes into a failed assertion rather than a hung run.
    /// </summary>
    private void PumpUntilDone(WebRequest request)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!request.IsDone && DateTime.UtcNow < deadline)
        {
            client.Pump();
            Thread.Sleep(5);
        }

        Assert.True(request.IsDone, "request did not finish in time: " + request.Url);
    }

    [Fact]
    public void A_good_answer_arrives_decoded_with_its_status()
    {
        var request = client.Get(server.Url("hello"));
        PumpUntilDone(request);

        Assert.True(request.Succeeded);
        Assert.Equal("héllo ✓", request.Text);
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Error);
        Assert.Equal(server.Url("hello"), request.Url);
        // Delivery by Pump is what takes a request out of the in-flight count.
        Assert.Equal(0, client.InFlight);
    }

    [Fact]
    public void Results_and_callbacks_wait_for_pump_on_the_calling_thread()
    {
        var request = client.Get(server.Url("hello"));
        var calls = new List<int>();
        // Cannot come too late, however fast the server is, because completion is only raised by a
        // Pump that has not been called yet.
        request.Completed += _ => calls.Add(Environment.CurrentManagedThreadId);

        var deadline = DateTime.UtcNow + Patience;
        // Waits without pumping, so the answer is in but still undelivered when the checks below
        // run.
        while (client.ReadyCount == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }

        Assert.Equal(1, client.ReadyCount);
        Assert.False(request.IsDone);
        Assert.Null(request.Text);
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(calls);
        // An answer that is ready but not pumped still counts as in flight.
        Assert.Equal(1, client.InFlight);

        client.Pump();

        Assert.True(request.IsDone);
        Assert.Equal("héllo ✓", request.Text);
        Assert.Equal([Environment.CurrentManagedThreadId], calls);
        Assert.Equal(0, client.InFlight);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var request = client.Get(server.Url("hello"));
        var ran = 0;
        // Added first on purpose: invoking a multicast delegate directly would stop at this
        // exception and skip the handler after it.
        request.Completed += _ => throw new InvalidOperationException("boom");
        request.Completed += _ => ran++;
        PumpUntilDone(request);

        // added after completion: runs at once
        request.Completed += _ => ran++;

        // One run comes from the handler behind the throwing one, the other from the handler added
        // after completion.
        Assert.Equal(2, ran);
        Assert.Contains(log.Memory.Messages, m => m.Contains("boom", StringComparison.Ordinal) && m.Contains(request.Url, StringComparison.Ordinal));
    }

    [Fact]
    public void A_request_sent_again_is_the_same_object_with_a_fresh_result_and_a_failure_it_repeats_is_logged_once()
    {
        // Read by the server's threads and changed by the test, hence the volatile access; 1 means
        // the server answers 503.
        var down = 1;
        using var flaky = new LoopbackHttp((c, _) => Volatile.Read(ref down) == 1
            ? LoopbackHttp.Reply(c, 503, Encoding.UTF8.GetBytes("later"))
            : LoopbackHttp.Reply(c, 200, Encoding.UTF8.GetBytes("up")));
        var request = client.Get(flaky.Url("time"));
        PumpUntilDone(request);

        client.Again(request);
        // the last answer is gone until the new one is pumped
        Assert.False(request.IsDone);
        Assert.Null(request.Error);
        // A request still under way may not be sent again. This cannot race with a quick answer,
        // since the request is not done before the next Pump.
        Assert.Throws<InvalidOperationException>(() => client.Again(request));
        PumpUntilDone(request);
        Assert.Equal("HTTP 503", request.Error);

        Volatile.Write(ref down, 0);
        client.Again(request);
        PumpUntilDone(request);

        Assert.True(request.Succeeded);
        Assert.Equal("up", request.Text);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(0, client.InFlight);
        // Two failures with the same error leave a single message; the recovery is logged once on
        // top of that.
        Assert.Single(log.Memory.Messages, m => m.Contains("failed", StringComparison.Ordinal));
        Assert.Contains(log.Memory.Messages, m => m.EndsWith("/time answers again", StringComparison.Ordinal));
    }

    [Fact]
    public void A_non_2xx_status_is_a_failure()
    {
        var request = client.Get(server.Url("missing"));
        PumpUntilDone(request);

        Assert.False(request.Succeeded);
        Assert.Equal("HTTP 404", request.Error);
        Assert.Equal(404, request.StatusCode);
        // The server did send "nope", but the body of a failed answer is not handed over as text.
        Assert.Null(request.Text);
    }

    [Fact]
    public void A_slow_server_hits_the_time_out()
    {
        // The path answers only at shutdown, so the 200 ms given here must end the request; with
        // no answer received, the status stays 0.
        var request = client.Get(server.Url("slow"), TimeSpan.FromMilliseconds(200));
        PumpUntilDone(request);

        Assert.False(request.Succeeded);
        Assert.Contains("timed out", request.Error, StringComparison.Ordinal);
        Assert.Equal(0, request.StatusCode);
    }

    [Theory]
    [InlineData(Limit, "sized", true)]
    [InlineData(Limit, "chunked", true)]
    [InlineData(Limit + 1, "sized", false)]
    [InlineData(Limit + 1, "chunked", false)]
    public void Bodies_over_the_limit_fail_whether_or_not_the_length_is_announced(int size, string framing, bool fits)
    {
        // Exactly 1000 bytes pass and 1001 fail. The sized reply gives its length away in the
        // header, while the chunked one can only be caught by counting as it is read.
        var request = client.Get(server.Url("bytes/" + size + "/" + framing), maxBodyBytes: Limit);
        PumpUntilDone(request);

        Assert.Equal(fits, request.Succeeded);
        Assert.Equal(fits ? null : "body too large", request.Error);
        // The body is all zero bytes, each of which decodes to one character, so the text is as
        // long as the body.
        Assert.Equal(fits ? size : null, request.Text?.Length);
    }

    [Fact]
    public void A_refused_connection_fails_without_a_status()
    {
        // Nothing listens on a free port, so the connection is refused. The error's wording
        // depends on the system, so it only has to be non-empty.
        var request = client.Get("http://127.0.0.1:" + Loopback.FreePort() + "/");
        PumpUntilDone(request);

        Assert.False(request.Succeeded);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Equal(0, request.StatusCode);
        Assert.Equal(0, client.InFlight);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("/relative/path")]
    public void Other_schemes_fail_at_once_without_a_request(string url)
    {
        // Done as soon as Get returns, with no Pump: a bad address gives a failed request, not an
        // exception.
        var request = client.Get(url);

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Contains("unsupported URL", request.Error, StringComparison.Ordinal);
        Assert.Equal(0, client.InFlight);
    }

    [Fact]
    public void Disposing_delivers_unfinished_requests_as_cancelled()
    {
        var request = client.Get(server.Url("slow"));
        // The server would hold this request until shutdown, so only the disposal can end it; the
        // expected "cancelled" tells it apart from a time-out.
        client.Dispose();
        PumpUntilDone(request);

        Assert.Equal("cancelled", request.Error);
        Assert.Equal(0, client.InFlight);
        Assert.Throws<ObjectDisposedException>(() => client.Get(server.Url("hello")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(WebClient.MaxRedirects)]
    public void Redirects_on_the_same_host_are_followed_up_to_the_limit(int hops)
    {
        // Zero hops is the plain answer, and MaxRedirects itself is still allowed.
        var request = client.Get(server.Url("hop/" + hops));
        PumpUntilDone(request);

        Assert.True(request.Succeeded, request.Error);
        Assert.Equal("landed", request.Text);
        Assert.Equal(200, request.StatusCode);
    }

    [Theory]
    [InlineData("hop/4", 303, "more than 3 redirects")]
    [InlineData("hop/50", 303, "more than 3 redirects")]
    [InlineData("away", 302, "redirect to another host refused: http://127.0.0.2")]
    [InlineData("away-secure", 301, "redirect to another host refused: https://127.0.0.2")]
    [InlineData("other-port", 307, "redirect to another host refused: http://127.0.0.1")]
    [InlineData("nowhere", 302, "redirect without a location")]
    public void A_redirect_elsewhere_or_one_hop_too_many_fails_without_asking_the_next_address(string path, int status, string error)
    {
        // For hop/4 the redirects are 308, 303, 308 and 303; the fourth is one too many, so its
        // 303 is reported. hop/50 also stops at its fourth, a 303 from hop/47.
        var request = client.Get(server.Url(path));
        PumpUntilDone(request);

        Assert.False(request.Succeeded);
        // Only the start is compared, because the refused address goes on with a port that changes
        // from run to run.
        Assert.StartsWith(error, request.Error, StringComparison.Ordinal);
        Assert.Equal(status, request.StatusCode);
        Assert.Null(request.Text);
        // xUnit builds the class anew for each case, so the count starts at zero and any hit would
        // come from this request.
        Assert.Equal(0, elsewhere.Hits);
    }

    [Theory]
    [InlineData("http://a.org/x", "http://A.ORG/y", null)]
    [InlineData("http://a.org/x", "https://a.org/y", null)]
    [InlineData("http://a.org:8080/x", "http://a.org:8080/y", null)]
    [InlineData("https://a.org/x", "http://a.org/y", "redirect from https to http refused")]
    [InlineData("http://a.org/x", "https://b.org/y", "redirect to another host refused: https://b.org")]
    [InlineData("http://a.org/x", "http://sub.a.org/y", "redirect to another host refused: http://sub.a.org")]
    [InlineData("http://a.org:8080/x", "http://a.org/y", "redirect to another host refused: http://a.org")]
    [InlineData("http://a.org/x", "ftp://a.org/y", "redirect to another host refused: ftp:")]
    [InlineData("http://a.org/x", "file:///etc/passwd", "redirect to another host refused: file:")]
    public void A_redirect_stays_on_its_host_and_never_leaves_https(string from, string to, string? refusal)
    {
        // Null means the redirect may be followed. The host's case does not matter, and http may
        // move up to https although the default port changes with it. A subdomain, a different
        // port or another scheme counts as leaving the host, and going from https down to http is
        // refused with its own message.
        Assert.Equal(refusal, WebClient.RedirectRefusal(new Uri(from), new Uri(to)));
    }
}
