/*
 * Exercises QZNetwork.FileGetRequest against a local TestHttpServer, looking at the returned text,
 * the target file and whatever else is left in its folder. A finished download returns a message
 * with the path, a stopped one returns empty text, and a failure is thrown to the caller without
 * raising ErrorWebDownload. QZNetwork keeps its settings, stop flag and event in static members,
 * so the constructor sets them to a known state before each test and Dispose restores them.
 */
using System.Net;
using Engine;
using QZUtils;

namespace Studio.Tests.Network;

public sealed class QZNetworkFileGetRequestTests : IDisposable
{
    /// <summary>
    /// Caps each wait in the stop test, so a hang becomes a failure.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly TestEngine _engine = new();
    private readonly TestHttpServer _server = new();
    private readonly string _folder;
    private readonly byte[] _payload;
    private int _errors;

    public QZNetworkFileGetRequestTests()
    {
        QZNetwork.printDebug = false;
        QZNetwork.stopDownload = false;
        QZNetwork.ErrorWebDownload += CountError;
        // Spaces and non-ASCII letters in the folder and file names make each download cope with
        // such paths.
        _folder = Path.Combine(_engine.root, "down loads ünï 文件");
        Directory.CreateDirectory(_folder);
        // More than three transfer buffers, so the body crosses several chunks.
        _payload = new byte[3 * 262144 + 12345];
        // The fixed seed gives the same 798,777 bytes on every run, so a mismatch can be
        // reproduced.
        new Random(7).NextBytes(_payload);
        _server.Route("/file", 200, _payload, "application/octet-stream");
    }

    public void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance alive and count
        // errors from later tests.
        QZNetwork.ErrorWebDownload -= CountError;
        QZNetwork.printDebug = false;
        QZNetwork.stopDownload = false;
        _server.Dispose();
        _engine.Dispose();
    }

    private void CountError() => _errors++;

    private string Target(string name = "pack 1 ✓.bin") => Path.Combine(_folder, name);

    /// <summary>
    /// Lists files only, not subfolders, so a temporary file left by a download shows up here while
    /// a folder at the target path does not.
    /// </summary>
    private string[] FilesInFolder() => Directory.GetFiles(_folder).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void Downloads_the_whole_body_into_the_file_and_says_so()
    {
        string target = Target();

        string answer = QZNetwork.FileGetRequest(_server.Url("/file"), "?v=2", target);

        Assert.Equal("Downloaded file : " + target, answer);
        Assert.Equal(_payload, File.ReadAllBytes(target));
        // Only the target may remain; a leftover partial file would make a second entry.
        Assert.Equal([Path.GetFileName(target)], FilesInFolder());
        var request = Assert.Single(_server.requests);
        Assert.Equal("/file?v=2", request.pathAndQuery);
        Assert.Equal("User-Agent=Mozilla/5.0 Firefox/1.0.7", request.headers["User-Agent"]);
        // A file download sends no Content-Type, unlike the text request made by GetRequest.
        Assert.False(request.headers.ContainsKey("Content-Type"));
        Assert.False(QZNetwork.stopDownload);
        Assert.Equal(0, _errors);
    }

    [Fact]
    public void Replaces_a_file_already_there()
    {
        string target = Target();
        File.WriteAllText(target, "an older and different file");

        QZNetwork.FileGetRequest(_server.Url("/file"), "", target);

        Assert.Equal(_payload, File.ReadAllBytes(target));
        Assert.Single(FilesInFolder());
    }

    [Fact]
    public async Task A_download_stopped_from_another_thread_leaves_no_file_and_the_next_one_works()
    {
        string target = Target();
        // Without this option the test could resume on the server's own thread, inside the call
        // that signals the first part was sent.
        var firstPartSent = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // 300,000 bytes is more than one buffer of 262,144 but less than the whole body, so the
        // stop arrives in the middle of the transfer.
        _server.RouteStalling("/slow", _payload.AsSpan(0, 300_000).ToArray(), firstPartSent);

        // FileGetRequest blocks until it ends, so it runs on a pool thread while the test thread
        // asks for the stop.
        var download = Task.Run(() => QZNetwork.FileGetRequest(_server.Url("/slow"), "", target));
        await firstPartSent.Task.WaitAsync(Limit);
        QZNetwork.StopDownload();
        string answer = await download.WaitAsync(Limit);

        Assert.Equal("", answer);
        Assert.Empty(FilesInFolder());
        // The stopped download has to clear the flag itself; if it stayed set, the next download
        // below would stop as well.
        Assert.False(QZNetwork.stopDownload);
        Assert.Equal(0, _errors);

        Assert.Equal("Downloaded file : " + target, QZNetwork.FileGetRequest(_server.Url("/file"), "", target));
        Assert.Equal(_payload, File.ReadAllBytes(target));
        Assert.Single(FilesInFolder());
    }

    [Fact]
    public void A_stop_asked_before_the_download_stops_it_keeps_the_old_file_and_is_cleared()
    {
        string target = Target();
        File.WriteAllText(target, "keep me");
        // With no download running, the request to stop is remembered and used up by the next one.
        QZNetwork.StopDownload();
        Assert.True(QZNetwork.stopDownload);

        Assert.Equal("", QZNetwork.FileGetRequest(_server.Url("/file"), "", target));

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Single(FilesInFolder());
        Assert.False(QZNetwork.stopDownload);
    }

    /// <summary>
    /// Status 0 marks the row with no server listening, where no HTTP status exists.
    /// </summary>
    public static TheoryData<string, int> WebFailures => new()
    {
        { "not found", 404 },
        { "server error", 500 },
        { "closed port", 0 },
    };

    [Theory]
    [MemberData(nameof(WebFailures))]
    public void A_web_failure_reaches_the_caller_and_leaves_the_folder_as_it_was(string name, int status)
    {
        _ = name;
        string url;
        if (status == 0) url = $"http://127.0.0.1:{TestHttpServer.ClosedPort()}/file";
        else
        {
            _server.Route("/broken", status, "error page");
            url = _server.Url("/broken");
        }
        string target = Target();
        // An existing file shows that a failed download neither empties nor replaces the old
        // content.
        File.WriteAllText(target, "previous");

        var failure = Assert.Throws<HttpRequestException>(() => QZNetwork.FileGetRequest(url, "", target));

        if (status != 0) Assert.Equal((HttpStatusCode)status, failure.StatusCode);
        Assert.Equal("previous", File.ReadAllText(target));
        Assert.Single(FilesInFolder());
        Assert.Equal(0, _errors);
        Assert.False(QZNetwork.stopDownload);
    }

    [Fact]
    public void A_download_that_runs_out_of_time_reaches_the_caller_and_leaves_no_partial_file()
    {
        var sent = new TaskCompletionSource();
        // The 100,000 bytes are less than one buffer, and then the server stalls, so only the
        // time-out can end the request.
        _server.RouteStalling("/stall", _payload.AsSpan(0, 100_000).ToArray(), sent);
        // FileGetRequest offers no way to set the time-out, so the test builds the request and
        // runs it in two steps, changing the limit in between.
        using var request = QZNetwork.NewFileRequest(_server.Url("/stall"));
        Assert.Equal(300, request.timeout);
        Assert.Equal(262144, request.downloadBufferSize);
        request.timeout = 0.5; // the real five minutes, shortened for the test

        var failure = Assert.Throws<HttpRequestException>(() => QZNetwork.RunDownload(request, Target()));

        // The time-out arrives wrapped in the same exception type as other web failures; only the
        // inner exception tells it apart.
        Assert.IsType<TimeoutException>(failure.InnerException);
        Assert.Empty(FilesInFolder());
    }

    [Fact]
    public void A_missing_folder_fails_before_anything_is_sent()
    {
        string target = Path.Combine(_folder, "no such folder", "file.bin");

        Assert.Throws<DirectoryNotFoundException>(() => QZNetwork.FileGetRequest(_server.Url("/file"), "", target));

        // The path is checked before the network is used, and the missing folder is not created.
        Assert.Empty(_server.requests);
        Assert.False(Directory.Exists(Path.GetDirectoryName(target)));
    }

    [Fact]
    public void A_read_only_file_is_not_replaced()
    {
        string target = Target();
        File.WriteAllText(target, "protected");
        File.SetAttributes(target, FileAttributes.ReadOnly);
        try
        {
            Assert.Throws<UnauthorizedAccessException>(() => QZNetwork.FileGetRequest(_server.Url("/file"), "", target));
            Assert.Equal("protected", File.ReadAllText(target));
            Assert.Single(FilesInFolder());
        }
        finally
        {
            // Windows refuses to delete a read-only file, so the attribute is cleared even when an
            // assertion fails.
            File.SetAttributes(target, FileAttributes.Normal);
        }
    }

    [Fact]
    public void A_folder_at_the_target_path_is_refused()
    {
        string target = Target("a folder");
        Directory.CreateDirectory(target);

        // Assert.Throws wants exactly IOException; a derived type such as
        // DirectoryNotFoundException would fail the test.
        Assert.Throws<IOException>(() => QZNetwork.FileGetRequest(_server.Url("/file"), "", target));

        Assert.True(Directory.Exists(target));
        Assert.Empty(FilesInFolder());
    }

    [Fact]
    public void With_printDebug_the_download_is_traced_as_a_platform_warning()
    {
        QZNetwork.printDebug = true;

        QZNetwork.FileGetRequest(_server.Url("/file"), "?v=3", Target());

        Assert.Contains((LogType.Warning, "Request to get files : GET " + _server.Url("/file") + "?v=3"), _engine.logs);
    }
}
