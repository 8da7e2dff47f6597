/*
 * Exercises QZNetwork.GetRequest, which blocks and returns a response body as text, against a
 * local TestHttpServer. Web failures and time-outs do not throw: they return empty text and raise
 * the static ErrorWebDownload event once, while an unusable address throws ArgumentException and
 * raises nothing. The constructor hooks CountError to that event and Dispose unhooks it, so
 * _errors holds the count for one test.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using QZUtils;

namespace Studio.Tests.Network;

public sealed class QZNetworkGetRequestTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TestHttpServer _server = new();
    private int _errors;

    public QZNetworkGetRequestTests()
    {
        QZNetwork.printDebug = false;
        QZNetwork.ErrorWebDownload += CountError;
    }

    public void Dispose()
    {
        QZNetwork.ErrorWebDownload -= CountError;
        QZNetwork.printDebug = false;
        _server.Dispose();
        _engine.Dispose();
    }

    private void CountError() => _errors++;

    /// <summary>
    /// Holds characters of one, two, three and four bytes in UTF-8, such as h, é, ✓ and 😀.
    /// </summary>
    private const string Mixed = "héllo wörld ✓ 日本語 привет 😀";

    [Theory]
    [InlineData(Mixed, false, false)]
    [InlineData(Mixed, true, false)]   // a byte-order mark is not part of the text
    [InlineData(Mixed, false, true)]   // chunked, with a character cut between two chunks
    [InlineData("", false, false)]
    public void Returns_the_body_decoded_as_utf8_without_notifying(string body, bool withMark, bool chunked)
    {
        // EF BB BF is the UTF-8 byte-order mark. The expected text never contains it, so the
        // decoder has to drop it.
        var bytes = (withMark ? new byte[] { 0xEF, 0xBB, 0xBF } : []).Concat(Encoding.UTF8.GetBytes(body)).ToArray();
        _server.Route("/text", async ctx =>
        {
            if (chunked)
            {
                ctx.Response.SendChunked = true;
                // The accented letters before the tick start with C3, so the first E2 is the
                // tick's own lead byte, at index 14. The cut at 15 leaves that byte in the first
                // chunk and its other two in the second; decoding chunk by chunk would garble it.
                int cut = Array.IndexOf(bytes, (byte)0xE2) + 1; // inside the three bytes of '✓'
                await ctx.Response.OutputStream.WriteAsync(bytes.AsMemory(0, cut));
                // Pushes the first part out by itself; otherwise both writes could travel as one
                // chunk.
                await ctx.Response.OutputStream.FlushAsync();
                await ctx.Response.OutputStream.WriteAsync(bytes.AsMemory(cut));
            }
            else
            {
                ctx.Response.ContentLength64 = bytes.Length;
                await ctx.Response.OutputStream.WriteAsync(bytes);
            }
            ctx.Response.Close();
        });

        Assert.Equal(body, QZNetwork.GetRequest(_server.Url("/text"), ""));
        Assert.Equal(0, _errors);
    }

    [Fact]
    public void Sends_the_address_with_its_parameters_the_fixed_user_agent_and_the_form_content_type()
    {
        _server.Route("/api", 200, "ok");

        Assert.Equal("ok", QZNetwork.GetRequest(_server.Url("/api"), "?id=7&name=a%20b"));

        var request = Assert.Single(_server.requests);
        Assert.Equal("GET", request.method);
        // The %20 must arrive as written, neither decoded nor escaped a second time.
        Assert.Equal("/api?id=7&name=a%20b", request.pathAndQuery);
        Assert.Equal("User-Agent=Mozilla/5.0 Firefox/1.0.7", request.headers["User-Agent"]);
        Assert.Equal("application/x-www-form-urlencoded", request.headers["Content-Type"]);
    }

    public static TheoryData<string, int> Failures => new()
    {
        { "server error", 500 },
        { "not found", 404 },
        { "closed port", 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_web_failure_returns_the_empty_text_and_raises_ErrorWebDownload_once(string name, int status)
    {
        _ = name;
        string url;
        if (status == 0) url = $"http://127.0.0.1:{TestHttpServer.ClosedPort()}/text";
        else
        {
            _server.Route("/fail", status, "the error page, not an answer");
            url = _server.Url("/fail");
        }

        // The error page's text must not come back as an answer. A successful empty body also
        // returns empty text, so the event is what tells a caller the two apart.
        Assert.Equal("", QZNetwork.GetRequest(url, "?q=1"));
        Assert.Equal(1, _errors);
    }

    [Fact]
    public void Callbacks_run_in_subscription_order_and_a_removed_one_is_not_called()
    {
        var calls = new List<string>();
        void First() => calls.Add("first");
        void Second() => calls.Add("second");
        void Removed() => calls.Add("removed");
        QZNetwork.ErrorWebDownload += First;
        // Subscribed between the other two, so that taking it out also tests that the order around
        // the gap survives.
        QZNetwork.ErrorWebDownload += Removed;
        QZNetwork.ErrorWebDownload += Second;
        QZNetwork.ErrorWebDownload -= Removed;
        try
        {
            // A closed port fails without waiting for a server's answer, and one failure is enough
            // to call each handler.
            QZNetwork.GetRequest($"http://127.0.0.1:{TestHttpServer.ClosedPort()}/", "");
        }
        finally
        {
            // Unhooked in a finally block because the event is static and would carry these
            // handlers into later tests.
            QZNetwork.ErrorWebDownload -= First;
            QZNetwork.ErrorWebDownload -= Second;
        }
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_ten_seconds()
    {
        // The server sends no body bytes and holds the request open, so the client's own time-out
        // has to end it.
        _server.RouteStalling("/stall", [], new TaskCompletionSource());

        var clock = Stopwatch.StartNew();
        Assert.Equal("", QZNetwork.GetRequest(_server.Url("/stall"), ""));
        clock.Stop();

        Assert.Equal(1, _errors);
        // Bounds only: the time-out cannot end it sooner, and a hang would never end.
        Assert.InRange(clock.Elapsed.TotalSeconds, 9.5, 60);
    }

    [Fact]
    public void The_request_carries_its_ten_second_time_out()
    {
        // Only builds the request and reads its limit, so nothing has to listen at this address.
        using var request = QZNetwork.NewGetRequest("http://127.0.0.1/");
        Assert.Equal(10, request.timeout);
    }

    [Theory]
    [InlineData("not an address", "")]
    [InlineData("ftp://127.0.0.1/file", "")]
    [InlineData(null, "?q=1")]
    public void An_address_that_is_not_http_reaches_the_caller_without_a_notification(string? url, string urlParams)
    {
        // Assert.Throws accepts only ArgumentException itself, so an ArgumentNullException for the
        // null address would fail here.
        Assert.Throws<ArgumentException>(() => QZNetwork.GetRequest(url!, urlParams));
        Assert.Equal(0, _errors);
    }

    [Fact]
    public void With_printDebug_the_request_is_traced_as_a_platform_warning()
    {
        _server.Route("/api", 200, "ok");
        QZNetwork.printDebug = true;

        QZNetwork.GetRequest(_server.Url("/api"), "?x=1");

        // The traced line shows the address and parameters already joined.
        Assert.Contains((LogType.Warning, "Request to send : GET " + _server.Url("/api") + "?x=1"), _engine.logs);
    }

    [Fact]
    public void Without_printDebug_nothing_is_logged()
    {
        _server.Route("/api", 200, "ok");
        QZNetwork.GetRequest(_server.Url("/api"), "");
        // The second request fails on purpose: even a failure must leave the log empty when
        // tracing is off.
        QZNetwork.GetRequest($"http://127.0.0.1:{TestHttpServer.ClosedPort()}/", "");
        Assert.Empty(_engine.logs);
    }
}
