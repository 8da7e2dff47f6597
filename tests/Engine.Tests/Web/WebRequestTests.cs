/*
 * Tests web requests against a real local server, from the headers sent to the final result, text,
 * bytes and error. A request is sent either with SendAndWait, which blocks, or with
 * SendWebRequest, whose operation completes only when the engine runs a frame; tests of the second
 * kind therefore pump frames while they wait. Gated routes hold a body back halfway, so that
 * progress, aborts and unfinished states can be seen at a known point. Each test has its own
 * engine, server and download folder.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// An upper bound for the waits: a request that never ends fails its test instead of blocking
    /// the run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly TestEngine _engine = new();
    private readonly TestHttpServer _server = new();
    private readonly string _folder;

    public WebRequestTests()
    {
        // The folder starts empty for each test, because xUnit makes a new instance per test, so
        // any file found later was put there by the test or its request.
        _folder = Path.Combine(_engine.root, "downloads");
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // The server goes first: its stop token releases handlers that still hold a request open.
        _server.Dispose();
        _engine.Dispose();
    }

    /// <summary>Runs frames until the condition holds; fails after a generous limit instead of hanging.</summary>
    private void FramesUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before a frame is run, so one that already holds costs no frame.
        // The short sleep leaves time for the network threads.
        while (!condition())
        {
            Assert.True(clock.Elapsed < Limit, $"Still waiting for {what} after {Limit.TotalSeconds} s.");
            _engine.Frame();
            Thread.Sleep(1);
        }
    }

    private static void Until(Func<bool> condition, string what)
    {
        // Waits without running a frame, unlike FramesUntil, so a test can look at the moment when
        // the request is done but its operation is not.
        Assert.True(SpinWait.SpinUntil(condition, Limit), $"Still waiting for {what} after {Limit.TotalSeconds} s.");
    }

    /// <summary>
    /// Lists names only, from this folder and not its subfolders. A temporary file left beside the
    /// target would show up here.
    /// </summary>
    private string[] LeftoverFiles() => Directory.GetFiles(_folder).Select(Path.GetFileName).ToArray()!;

    /// <summary>A body of `total` bytes: the first `first` go out at once, the rest after `gate` opens.</summary>
    private void RouteGated(string path, byte[] body, int first, TaskCompletionSource gate, bool declareLength)
    {
        _server.Route(path, async ctx =>
        {
            // A declared length lets the client work out progress; a chunked body has no known
            // total.
            if (declareLength) ctx.Response.ContentLength64 = body.Length;
            else ctx.Response.SendChunked = true;
            await ctx.Response.OutputStream.WriteAsync(body.AsMemory(0, first));
            // Without the flush the first part could stay in a buffer, and the client would have
            // nothing to count while the gate is shut.
            await ctx.Response.OutputStream.FlushAsync();
            // Waiting on the stop token as well ends the handler if a test never opens the gate.
            await gate.Task.WaitAsync(_server.stopping);
            await ctx.Response.OutputStream.WriteAsync(body.AsMemory(first));
            ctx.Response.Close();
        });
    }

    [Fact]
    public void Get_sends_its_headers_reads_the_answer_and_completes_on_the_main_thread_at_a_frame()
    {
        _server.Route("/hello", async ctx =>
        {
            var bytes = Encoding.UTF8.GetBytes("héllo wörld ✓");
            ctx.Response.Headers["X-Reply"] = "yes";
            // The text has 13 characters but takes 17 bytes in UTF-8 (é and ö two each, ✓ three),
            // so the length comes from the bytes.
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });
        using var request = WebRequest.Get(_server.Url("/hello"));
        // An equals sign is not allowed in a product name, so a strict parser would refuse this
        // value. The test expects it to arrive unchanged.
        request.SetRequestHeader("User-Agent", "User-Agent=Mozilla/5.0 Firefox/1.0.7");
        request.SetRequestHeader("Content-Type", "application/x-www-form-urlencoded");
        request.SetRequestHeader("X-Token", "first");
        // Header names ignore case, so this replaces the value set just before and the server sees
        // only "second".
        request.SetRequestHeader("x-token", "second");

        int mainThread = Environment.CurrentManagedThreadId;
        var completions = new List<(int thread, bool requestDone)>();
        var operation = request.SendWebRequest();
        // Notes the thread and whether the request was already done, since a listener must be able
        // to read the answer on the main thread.
        operation.completed += op => completions.Add((Environment.CurrentManagedThreadId, ((WebRequestOperation)op).webRequest.isDone));

        Until(() => request.isDone, "the request to finish");
        Assert.False(operation.isDone); // finished work waits for the next frame
        Assert.Empty(completions);
        // One step on this thread completes the operation and calls the listener, so the recorded
        // thread is the test's own.
        _engine.host.Step();

        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Equal([(mainThread, true)], completions);
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("héllo wörld ✓", request.text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo wörld ✓"), request.data);
        Assert.Equal("yes", request.GetResponseHeader("x-reply"));
        Assert.Null(request.GetResponseHeader("X-Absent"));
        Assert.Equal(1f, request.downloadProgress);

        var seen = Assert.Single(_server.requests);
        Assert.Equal("GET", seen.method);
        Assert.Equal("User-Agent=Mozilla/5.0 Firefox/1.0.7", seen.headers["User-Agent"]);
        Assert.Equal("application/x-www-form-urlencoded", seen.headers["Content-Type"]);
        Assert.Equal("second", seen.headers["X-Token"]);
    }

    /// <summary>
    /// Sends a request from a routine. The text is set only after the yield returns, so a text that
    /// is not null means the routine was resumed.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string? text;
        public int doneFrame = -1;

        public void Begin(string url) => StartCoroutine(Fetch(url));

        private IEnumerator Fetch(string url)
        {
            using var request = WebRequest.Get(url);
            yield return request.SendWebRequest();
            text = request.text;
            doneFrame = Time.frameCount;
        }
    }

    [Fact]
    public void A_routine_that_yields_the_operation_resumes_with_the_answer()
    {
        _server.Route("/config", 200, "{\"a\":1}", "application/json");
        var fetcher = new SceneObject("Fetcher").AddComponent<Fetcher>();
        _engine.Frame();
        fetcher.Begin(_server.Url("/config"));
        // Starting the routine only gets it as far as the yield, so there is no answer yet.
        Assert.Null(fetcher.text);

        FramesUntil(() => fetcher.text is not null, "the routine to resume");
        Assert.Equal("{\"a\":1}", fetcher.text);
    }

    [Fact]
    public void A_text_body_is_decoded_without_its_byte_order_mark()
    {
        _server.Route("/bom", async ctx =>
        {
            // Three bytes of mark and two of text: the text drops the mark, while the raw data
            // keeps the five bytes.
            byte[] bytes = [0xEF, 0xBB, 0xBF, (byte)'o', (byte)'k'];
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });
        using var request = WebRequest.Get(_server.Url("/bom"));
        request.SendAndWait();
        Assert.Equal("ok", request.text);
        Assert.Equal(5, request.data.Length);
    }

    /// <summary>
    /// Each row holds a name, a way to make the request, and the content type and body the server
    /// should see. The request is made by a function because the port is known only once the test's
    /// server runs. The first row gives no content type and expects JSON for a string body.
    /// </summary>
    public static TheoryData<string, Func<string, WebRequest>, string, string> PostCases => new()
    {
        { "json text", url => WebRequest.Post(url, "{\"name\":\"Ёж\"}"), "application/json", "{\"name\":\"Ёж\"}" },
        {
            "form bytes with an odd extra header",
            url =>
            {
                var r = WebRequest.Post(url, Encoding.ASCII.GetBytes("{\"mode\": \"test\"}"), "application/x-www-form-urlencoded");
                // This is a different header name, not another spelling of Content-Type, so it
                // must arrive as it is and leave the content type alone.
                r.SetRequestHeader("Content%20Type", "application/json");
                return r;
            },
            "application/x-www-form-urlencoded",
            "{\"mode\": \"test\"}"
        },
        {
            "content type from a header wins",
            url =>
            {
                var r = WebRequest.Post(url, "a=1&b=2", "text/plain");
                r.SetRequestHeader("Content-Type", "application/x-www-form-urlencoded");
                return r;
            },
            "application/x-www-form-urlencoded",
            "a=1&b=2"
        },
    };

    [Theory]
    [MemberData(nameof(PostCases))]
    public void Post_sends_its_body_with_a_length_and_the_content_type(string name, Func<string, WebRequest> make, string contentType, string body)
    {
        _server.Route("/echo", async ctx =>
        {
            // The server records a request before calling its handler, so the last entry is the
            // one being answered.
            var last = _server.requests.Last();
            ctx.Response.ContentLength64 = last.body.Length;
            await ctx.Response.OutputStream.WriteAsync(last.body);
            ctx.Response.Close();
        });
        using var request = make(_server.Url("/echo"));
        request.SendAndWait();

        Assert.True(request.result == WebRequestResult.Success, $"{name}: {request.error}");
        var seen = Assert.Single(_server.requests);
        Assert.Equal("POST", seen.method);
        Assert.Equal(contentType, seen.headers["Content-Type"]);
        // Compared as bytes: the first row's body has 13 characters but 15 bytes, because the two
        // Cyrillic letters take two each. The declared length must match the 15.
        Assert.Equal(Encoding.UTF8.GetBytes(body), seen.body);
        Assert.Equal(seen.body.Length, seen.contentLength);
        Assert.False(seen.chunked);
        Assert.Equal(body, request.text);
        if (name.Contains("odd")) Assert.Equal("application/json", seen.headers["Content%20Type"]);
    }

    /// <summary>
    /// The error is a function of the server because it contains the port, and it need only be the
    /// beginning of the real message. A null body means the text is not checked, while an empty one
    /// must match.
    /// </summary>
    public sealed record FailureCase(string name, Func<TestHttpServer, WebRequest> make, WebRequestResult result, long code, Func<TestHttpServer, string> error, bool timedOut = false, string? body = null)
    {
        public override string ToString() => name;
    }

    /// <summary>
    /// The code tells how far the request got: 0 when no status line came, 200 when the headers
    /// arrived but the body did not, and the server's own status for an error answer. Addresses
    /// appear in the messages without query or password.
    /// </summary>
    private static readonly FailureCase[] Failures =
    [
        new("error status, query kept out of the error",
            s => WebRequest.Get(s.Url("/gone?key=secret")), WebRequestResult.ProtocolError, 404,
            s => $"GET http://127.0.0.1:{s.port}/gone?... failed: HTTP 404 Not Found", body: "no such level"),
        new("error status on a post",
            s => WebRequest.Post(s.Url("/broken"), "{}"), WebRequestResult.ProtocolError, 500,
            s => $"POST http://127.0.0.1:{s.port}/broken failed: HTTP 500 Internal Server Error", body: ""),
        new("nothing listens on the port, password kept out of the error",
            _ => WebRequest.Get($"http://user:pw@127.0.0.1:{ClosedPortForCases}/x"), WebRequestResult.ConnectionError, 0,
            _ => $"GET http://127.0.0.1:{ClosedPortForCases}/x failed: connection refused"),
        new("no answer within the time-out",
            s => { var r = WebRequest.Get(s.Url("/stall")); r.timeout = 0.3; return r; }, WebRequestResult.ConnectionError, 0,
            s => $"GET http://127.0.0.1:{s.port}/stall failed: timed out after 0.3 s", timedOut: true),
        new("the body stalls past the time-out",
            s => { var r = WebRequest.Get(s.Url("/half")); r.timeout = 0.5; return r; }, WebRequestResult.ConnectionError, 200,
            s => $"GET http://127.0.0.1:{s.port}/half failed: timed out after 0.5 s", timedOut: true),
        new("the server cuts the body short",
            s => WebRequest.Get(s.Url("/cut")), WebRequestResult.ConnectionError, 200,
            s => $"GET http://127.0.0.1:{s.port}/cut failed: "),
        new("not an address",
            _ => WebRequest.Get("levels.xml"), WebRequestResult.ConnectionError, 0,
            _ => "GET 'levels.xml' failed: malformed address (an absolute http:// or https:// address is needed)"),
        new("not a web scheme",
            _ => WebRequest.Get("ftp://127.0.0.1/file"), WebRequestResult.ConnectionError, 0,
            _ => "GET 'ftp://127.0.0.1/file' failed: malformed address (an absolute http:// or https:// address is needed)"),
    ];

    /// <summary>
    /// Static fields are set in the order they are written, so this one is still 0 while the table
    /// above is built. The table reads it only inside functions that run later, when it has its
    /// value.
    /// </summary>
    private static readonly int ClosedPortForCases = TestHttpServer.ClosedPort();

    public static TheoryData<FailureCase, bool> FailureCases()
    {
        var data = new TheoryData<FailureCase, bool>();
        foreach (var c in Failures)
        {
            // Both ways of sending must end alike, so the eight cases make sixteen runs.
            data.Add(c, true);
            data.Add(c, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void Failures_end_with_their_result_code_and_a_one_line_error(FailureCase c, bool blocking)
    {
        _server.Route("/gone", 404, "no such level");
        _server.Route("/broken", 500, "");
        // Never answers: the time-out has to end the request, and the stop token ends the handler.
        _server.Route("/stall", ctx => Task.Delay(Timeout.Infinite, _server.stopping));
        _server.Route("/half", async ctx =>
        {
            // Promises 100 bytes and sends 10, then goes quiet. The status has arrived by then,
            // which is why the case expects code 200 along with a time-out.
            ctx.Response.ContentLength64 = 100;
            await ctx.Response.OutputStream.WriteAsync(new byte[10]);
            await ctx.Response.OutputStream.FlushAsync();
            await Task.Delay(Timeout.Infinite, _server.stopping);
        });
        _server.Route("/cut", async ctx =>
        {
            ctx.Response.ContentLength64 = 1000;
            await ctx.Response.OutputStream.WriteAsync(new byte[10]);
            await ctx.Response.OutputStream.FlushAsync();
            // Drops the connection with 990 of the promised 1000 bytes missing, so the client must
            // not take the short body for a whole one.
            ctx.Response.Abort();
        });

        using var request = c.make(_server);
        if (blocking) request.SendAndWait();
        else
        {
            var operation = request.SendWebRequest();
            FramesUntil(() => operation.isDone, c.name);
        }

        Assert.True(request.isDone);
        Assert.Equal(c.result, request.result);
        Assert.Equal(c.code, request.responseCode);
        Assert.Equal(c.timedOut, request.timedOut);
        Assert.NotNull(request.error);
        // Only the beginning is compared, so the case where the body is cut short can leave the
        // rest of its message open.
        Assert.StartsWith(c.error(_server), request.error);
        Assert.DoesNotContain('\n', request.error);
        Assert.DoesNotContain("secret", request.error);
        Assert.DoesNotContain("pw", request.error);
        if (c.body is not null) Assert.Equal(c.body, request.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Download_to_a_file_reports_progress_and_replaces_the_file_when_complete(bool declareLength)
    {
        var body = new byte[1 << 20];
        // A fixed seed gives the same bytes on each run, and varied bytes would reveal a part
        // written twice or in the wrong place.
        new Random(7).NextBytes(body);
        // Opening the gate must not run the rest of the server's handler on the test's thread,
        // which this option prevents.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        RouteGated("/bundle", body, 256 * 1024, gate, declareLength);
        var target = Path.Combine(_folder, "bundle.zip");
        File.WriteAllText(target, "old");

        using var request = WebRequest.Get(_server.Url("/bundle"));
        request.downloadToFile = target;
        var operation = request.SendWebRequest();

        FramesUntil(() => request.downloadedBytes >= 256 * 1024, "the first part of the body");
        // The bytes may have been counted after the last frame ran, so one more frame lets the
        // operation take them in before its progress is read.
        _engine.Frame();
        Assert.False(operation.isDone);
        if (declareLength)
        {
            // 256 KiB of 1 MiB is 0.25; the upper limit only makes sure that it does not read as
            // finished.
            Assert.InRange(request.downloadProgress, 0.2f, 0.99f);
            Assert.InRange(operation.progress, 0.2f, 0.99f);
        }
        else
        {
            Assert.Equal(0f, request.downloadProgress); // unknown length: no guessing
            Assert.Equal(0f, operation.progress);
        }
        Assert.Equal("old", File.ReadAllText(target)); // the old file stays until the new one is whole

        gate.SetResult();
        FramesUntil(() => operation.isDone, "the download");

        Assert.True(request.result == WebRequestResult.Success, request.error);
        Assert.Equal(body, File.ReadAllBytes(target));
        Assert.Equal(body.Length, request.downloadedBytes);
        Assert.Equal(1f, request.downloadProgress);
        // The body went to the file, so none of it is offered in memory.
        Assert.Empty(request.data);
        Assert.Equal("", request.text);
        Assert.Equal(["bundle.zip"], LeftoverFiles());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Abort_from_another_thread_mid_download_leaves_no_partial_file(bool blocking)
    {
        var body = new byte[512 * 1024];
        // Nobody opens this gate, so the body stops at 64 of 512 KiB and only the abort can end
        // the request.
        RouteGated("/slow", body, 64 * 1024, new TaskCompletionSource(), declareLength: true);
        var target = Path.Combine(_folder, "new.bin");
        var existing = Path.Combine(_folder, "kept.bin");
        // A file that was there before shows that cleaning up touches only what the download made.
        File.WriteAllText(existing, "kept");

        using var request = WebRequest.Get(_server.Url("/slow"));
        request.downloadToFile = target;
        if (blocking)
        {
            // SendAndWait will hold the test's thread, so the aborting thread is started first and
            // waits until bytes have come in.
            var aborter = new Thread(() =>
            {
                if (SpinWait.SpinUntil(() => request.downloadedBytes > 0, Limit)) request.Abort();
            });
            aborter.Start();
            request.SendAndWait();
            Assert.True(aborter.Join(Limit));
        }
        else
        {
            var operation = request.SendWebRequest();
            FramesUntil(() => request.downloadedBytes > 0, "the first bytes");
            var aborter = new Thread(request.Abort);
            aborter.Start();
            Assert.True(aborter.Join(Limit));
            // The abort may return before the operation has ended; it still takes a frame to
            // complete it.
            FramesUntil(() => operation.isDone, "the aborted request");
        }

        Assert.Equal(WebRequestResult.Aborted, request.result);
        Assert.Equal($"GET http://127.0.0.1:{_server.port}/slow aborted", request.error);
        Assert.Equal(200, request.responseCode);
        Assert.False(request.timedOut);
        Assert.False(File.Exists(target));
        Assert.Equal(["kept.bin"], LeftoverFiles());
    }

    [Fact]
    public void Abort_before_sending_ends_at_once_without_contacting_the_server()
    {
        using var request = WebRequest.Get(_server.Url("/never"));
        request.Abort();
        var operation = request.SendWebRequest();
        FramesUntil(() => operation.isDone, "the aborted request");
        Assert.Equal(WebRequestResult.Aborted, request.result);
        // The server records even paths without a route, so an empty queue shows that no request
        // reached it.
        Assert.Empty(_server.requests);
    }

    [Fact]
    public void Abort_after_the_end_changes_nothing()
    {
        _server.Route("/ok", 200, "fine");
        using var request = WebRequest.Get(_server.Url("/ok"));
        request.SendAndWait();
        // The request has already ended, so the abort must not replace its result or drop its
        // text.
        request.Abort();
        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("fine", request.text);
    }

    [Theory]
    [InlineData("error status", "/gone", null)]
    [InlineData("missing folder", "/ok", "no-such-folder")]
    public void A_download_that_cannot_complete_creates_no_file(string name, string path, string? subfolder)
    {
        _server.Route("/gone", 404, "no such bundle");
        _server.Route("/ok", 200, "content");
        // The subfolder is never created, so the server answers well but the file cannot be
        // written. That is a data processing error, apart from the protocol error of the 404 case.
        var folder = subfolder is null ? _folder : Path.Combine(_folder, subfolder);
        var target = Path.Combine(folder, "file.bin");

        using var request = WebRequest.Get(_server.Url(path));
        request.downloadToFile = target;
        request.SendAndWait();

        Assert.False(File.Exists(target), name);
        Assert.Empty(LeftoverFiles());
        if (subfolder is null)
        {
            Assert.Equal(WebRequestResult.ProtocolError, request.result);
            Assert.Equal("no such bundle", request.text); // the error body is kept for diagnosis
        }
        else
        {
            Assert.Equal(WebRequestResult.DataProcessingError, request.result);
            Assert.StartsWith($"GET http://127.0.0.1:{_server.port}/ok failed: cannot write the file {target}: ", request.error);
        }
    }

    [Fact]
    public void A_request_is_sent_once_and_cannot_change_afterwards()
    {
        _server.Route("/ok", 200, "fine");
        using var request = WebRequest.Get(_server.Url("/ok"));
        request.SendAndWait();
        Assert.Throws<InvalidOperationException>(() => request.SendAndWait());
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
        // Settings are locked as well as sending, since a change now could no longer affect the
        // request that went out.
        Assert.Throws<InvalidOperationException>(() => request.timeout = 5);
        Assert.Single(_server.requests);
    }

    /// <summary>
    /// Refused are names with a space or a colon, an empty name, a value with a line break (it
    /// would start a second header), a value outside Latin letters, and the length, which must
    /// match the body.
    /// </summary>
    [Theory]
    [InlineData("Bad Name", "v")]
    [InlineData("Colon:", "v")]
    [InlineData("", "v")]
    [InlineData("X-Split", "a\r\nInjected: yes")]
    [InlineData("X-Wide", "ключ")]
    [InlineData("Content-Length", "5")]
    public void Unusable_headers_are_refused_when_set(string name, string value)
    {
        using var request = WebRequest.Get("http://127.0.0.1/");
        // The check happens when the header is set, so nothing needs to be sent and no server has
        // to listen.
        Assert.ThrowsAny<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Fact]
    public void Results_read_as_in_progress_until_done()
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        RouteGated("/wait", new byte[100], 10, gate, declareLength: true);
        using var request = WebRequest.Get(_server.Url("/wait"));
        var operation = request.SendWebRequest();
        // The status can be read while the gate still holds back 90 of the 100 bytes, but the
        // result, error, data and text must not show anything of the unfinished answer.
        FramesUntil(() => request.responseCode == 200, "the status line");

        Assert.False(request.isDone);
        Assert.Equal(WebRequestResult.InProgress, request.result);
        Assert.Null(request.error);
        Assert.Empty(request.data);
        Assert.Equal("", request.text);

        gate.SetResult();
        FramesUntil(() => operation.isDone, "the request");
        Assert.Equal(100, request.data.Length);
    }
}
