/*
 * Posts forms through QZNetwork to a local HTTP server and checks what was sent, what came back
 * and what stays in postRequestResult. The "/auth" route echoes the received body after "got ", so
 * the answer itself shows the encoding. The blocking call is checked by its return value and the
 * static field; the coroutine form has only that field, and needs WaitFrames to pump the engine
 * until the routine ends. QZNetwork keeps its state in static members, which is why the
 * constructor and Dispose both reset them.
 */
using System.Text;
using System.Web;
using Engine;
using QZUtils;

namespace Studio.Tests.Network;

public sealed class QZNetworkPostRequestTests : IDisposable
{
    /// <summary>
    /// Upper bound for waits on tasks and on frames: a hang becomes a failed test, while a normal
    /// run ends long before it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly TestEngine _engine = new();
    private readonly TestHttpServer _server = new();
    /// <summary>
    /// Raised by ErrorWebDownload. The tests that read it expect 0 even after a failed post, so
    /// this kind of request must not raise that event.
    /// </summary>
    private int _errors;

    public QZNetworkPostRequestTests()
    {
        QZNetwork.printDebug = false;
        QZNetwork.postRequestResult = "";
        // The event is static and would keep this instance alive and counting in later tests, so
        // Dispose has to remove the same handler.
        QZNetwork.ErrorWebDownload += CountError;
        // Answers "got " + the form it received.
        _server.Route("/auth", async (ctx, received) =>
        {
            var bytes = Encoding.UTF8.GetBytes("got " + Encoding.UTF8.GetString(received.body));
            // The length counts bytes, not characters, and is set before the write because the
            // headers go out ahead of the body.
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });
    }

    public void Dispose()
    {
        QZNetwork.ErrorWebDownload -= CountError;
        QZNetwork.printDebug = false;
        QZNetwork.postRequestResult = "";
        _server.Dispose();
        _engine.Dispose();
    }

    private void CountError() => _errors++;

    /// <summary>
    /// A list rather than a dictionary, because "user name" occurs twice and order counts. The
    /// values cover a space, reserved characters, non-ASCII letters and an empty text.
    /// </summary>
    private static readonly List<QZNetwork.UrlParam> Form =
    [
        new("user name", "Zoë & co"),
        new("pass", "a+b=c/ü?"),
        new("empty", ""),
        new("user name", "second"),
    ];

    /// <summary>
    /// Form encoding of the list above: a space becomes +, a real + becomes %2B, ë becomes its two
    /// UTF-8 bytes %C3%AB, and an empty value keeps its name and equals sign.
    /// </summary>
    private const string EncodedForm = "user+name=Zo%C3%AB+%26+co&pass=a%2Bb%3Dc%2F%C3%BC%3F&empty=&user+name=second";

    [Fact]
    public void Sends_the_fields_in_order_as_a_form_and_returns_and_keeps_the_answer()
    {
        string answer = QZNetwork.PostRequest(_server.Url("/auth"), Form);

        Assert.Equal("got " + EncodedForm, answer);
        Assert.Equal(answer, QZNetwork.postRequestResult);
        var request = Assert.Single(_server.requests);
        Assert.Equal("POST", request.method);
        Assert.Equal("application/x-www-form-urlencoded", request.headers["Content-Type"]);
        var decoded = HttpUtility.ParseQueryString(Encoding.UTF8.GetString(request.body));
        // ParseQueryString joins the values of a repeated name with a comma, so both "user name"
        // fields appear here in the order sent.
        Assert.Equal("Zoë & co,second", decoded["user name"]);
        Assert.Equal("a+b=c/ü?", decoded["pass"]);
        Assert.Equal("", decoded["empty"]);
        Assert.Equal(0, _errors);
    }

    [Fact]
    public void An_empty_or_missing_form_sends_an_empty_body()
    {
        Assert.Equal("got ", QZNetwork.PostRequest(_server.Url("/auth"), []));
        Assert.Equal("got ", QZNetwork.PostRequest(_server.Url("/auth"), null!));
        // Assert.All also passes on an empty list; the two "got " answers above are what prove
        // that the requests arrived.
        Assert.All(_server.requests, r => Assert.Empty(r.body));
    }

    [Theory]
    [InlineData("error status")]
    [InlineData("closed port")]
    [InlineData("not an address")]
    [InlineData("no address")]
    public void A_failure_gives_the_empty_text_and_never_throws(string kind)
    {
        _server.Route("/boom", 500, "the error page");
        // "no address" falls through to the last arm and passes null, so the call has to cope with
        // a missing address as well as a malformed one.
        string? url = kind switch
        {
            "error status" => _server.Url("/boom"),
            "closed port" => $"http://127.0.0.1:{TestHttpServer.ClosedPort()}/auth",
            "not an address" => "auth please",
            _ => null,
        };
        // A non-empty start value shows that a failure overwrites the earlier answer instead of
        // leaving it in place.
        QZNetwork.postRequestResult = "an earlier answer";

        Assert.Equal("", QZNetwork.PostRequest(url!, Form));

        Assert.Equal("", QZNetwork.postRequestResult);
        Assert.Equal(0, _errors);
    }

    [Fact]
    public async Task Blocks_until_the_server_answers_with_no_time_out_of_its_own()
    {
        // Builds the request without sending it, only to read its timeout, and disposes it at
        // once.
        using (var built = QZNetwork.NewPostRequest(_server.Url("/late"), Form)) Assert.Equal(0, built.timeout);

        // Continuations run asynchronously so that completing the source inside the server's
        // handler does not run the waiting test code on that handler's thread.
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _server.Route("/late", async ctx =>
        {
            entered.TrySetResult();
            // If the test fails before the release, the server's stopping token ends this wait, so
            // the handler does not hang on.
            await release.Task.WaitAsync(_server.stopping);
            var bytes = Encoding.UTF8.GetBytes("finally");
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });

        // PostRequest blocks its thread, so it runs on a pool thread and leaves the test free to
        // watch and release it.
        var post = Task.Run(() => QZNetwork.PostRequest(_server.Url("/late"), Form));
        await entered.Task.WaitAsync(Limit);
        // Meaningful only after entered has completed: the request has then reached the server,
        // and nothing but the missing answer holds the call back.
        Assert.False(post.IsCompleted);
        release.SetResult();

        Assert.Equal("finally", await post.WaitAsync(Limit));
    }

    [Fact]
    public void With_printDebug_the_answer_is_logged_through_the_tagged_logger()
    {
        QZNetwork.printDebug = true;

        QZNetwork.PostRequest(_server.Url("/auth"), [new("a", "1")]);

        Assert.Equal([(LogType.Log, "QZNetwork: Auth result : got a=1")], _engine.Tagged("QZNetwork: "));
    }

    [Fact]
    public void The_routine_sends_the_form_and_keeps_the_answer_once_the_request_is_done()
    {
        QZNetwork.printDebug = true;
        var owner = new SceneObject("Poster").AddComponent<RoutineOwner>();

        var routine = owner.StartCoroutine(QZNetwork.PostRequestCoroutine(_server.Url("/auth"), Form));
        // The routine advances only while frames run, so waiting without pumping the engine would
        // never end.
        WaitFrames(() => !routine.isRunning);

        Assert.Equal("got " + EncodedForm, QZNetwork.postRequestResult);
        Assert.Equal("POST", Assert.Single(_server.requests).method);
        Assert.Contains((LogType.Log, "QZNetwork: Auth result : got " + EncodedForm), _engine.logs);
    }

    [Fact]
    public void The_routine_keeps_the_empty_text_after_a_failure()
    {
        var owner = new SceneObject("Poster").AddComponent<RoutineOwner>();
        QZNetwork.postRequestResult = "an earlier answer";

        var routine = owner.StartCoroutine(QZNetwork.PostRequestCoroutine($"http://127.0.0.1:{TestHttpServer.ClosedPort()}/auth", Form));
        WaitFrames(() => !routine.isRunning);

        Assert.Equal("", QZNetwork.postRequestResult);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void The_routine_waits_for_the_answer_instead_of_reading_it_early()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var entered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _server.Route("/late", async ctx =>
        {
            entered.TrySetResult();
            await release.Task.WaitAsync(_server.stopping);
            var bytes = Encoding.UTF8.GetBytes("late answer");
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        });
        var owner = new SceneObject("Poster").AddComponent<RoutineOwner>();

        var routine = owner.StartCoroutine(QZNetwork.PostRequestCoroutine(_server.Url("/late"), Form));
        WaitFrames(() => entered.Task.IsCompleted);
        _engine.Frame(3);
        Assert.True(routine.isRunning);
        // Still the empty text set by the constructor; a routine that read the answer too early
        // could not be told apart by this field alone, hence the isRunning check before it.
        Assert.Equal("", QZNetwork.postRequestResult);

        release.SetResult();
        WaitFrames(() => !routine.isRunning);
        Assert.Equal("late answer", QZNetwork.postRequestResult);
    }

    /// <summary>
    /// Runs one frame per round and sleeps briefly so the server's threads can work. The condition
    /// is tested first, so one that already holds costs no frame; past Limit the test fails instead
    /// of looping on.
    /// </summary>
    private void WaitFrames(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Limit, "the routine did not finish");
            _engine.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Has no behaviour of its own; StartCoroutine needs a component to own the routine.
    /// </summary>
    private sealed class RoutineOwner : Behaviour
    {
    }
}
