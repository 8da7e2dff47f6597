/*
 * Runs the reader against a local HTTP server in place of a folder, so that its two files arrive
 * over several frames and not within the first. Each test sets up routes for the paths the reader
 * will request, starts the reader, and then pumps frames with RunUntil until isInit is set or the
 * host has quit. Routes must be in place before StartReader, since that call runs the frame in
 * which the requests begin. Successful runs end in one callback; a missing or invalid file ends in
 * one logged error and a non-zero exit code.
 */
using System.Text;
using QZConfigsParser;
using Studio.Tests.Network;

namespace Studio.Tests.Config;

/// <summary>
/// A streaming-assets folder that is an address (as inside an app package): both files come by web request,
/// the reader waits for them, and they finish in whichever order they arrive.
/// </summary>
public sealed class PackagedFilesTests : IDisposable
{
    private const string BuildPath = "/pkg/StreamingAssets/qz_builds.txt";
    private const string ProjectPath = "/pkg/StreamingAssets/qz_project.txt";

    private readonly TestHttpServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Given an assetsPath, ReaderRun writes no files of its own and appends "StreamingAssets" to
    /// it, which is why the route paths start with /pkg/StreamingAssets.
    /// </summary>
    private ReaderRun PackagedRun() => new(assetsPath: _server.Url("/pkg"));

    [Fact]
    public void Both_files_are_fetched_and_the_end_comes_once_both_have_arrived()
    {
        _server.Route(BuildPath, 200, ConfigTexts.ValidBuild);
        _server.Route(ProjectPath, 200, ConfigTexts.ValidProject);
        using var run = PackagedRun();
        int ends = 0;
        QZParseJsonConfig.isParseEnd(() => ends++);

        run.StartReader();
        Assert.False(QZParseJsonConfig.isInit); // the routines wait for their requests
        Assert.True(run.RunUntil(() => QZParseJsonConfig.isInit), "both files should arrive");
        // Extra frames after the end would expose a second announcement.
        run.host.RunFrames(3);

        Assert.Equal(1, ends);
        Assert.Empty(run.Errors());
        Assert.Equal("com.example.game", QZBuildParamsInside.bundle);
        Assert.Equal("p", QZProjectInfoInside.orientation);
        Assert.Contains(_server.requests, r => r.method == "GET" && r.pathAndQuery == BuildPath);
        Assert.Contains(_server.requests, r => r.method == "GET" && r.pathAndQuery == ProjectPath);
    }

    [Fact]
    public void When_the_build_file_arrives_last_the_end_waits_for_it()
    {
        // Lets the test decide when the build file is answered: the handler waits on it, so the
        // project file is sure to arrive first.
        var release = new TaskCompletionSource();
        _server.Route(ProjectPath, 200, ConfigTexts.ValidProject);
        _server.Route(BuildPath, async ctx =>
        {
            await release.Task;
            var body = Encoding.UTF8.GetBytes(ConfigTexts.ValidBuild);
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        using var run = PackagedRun();
        int ends = 0;
        QZParseJsonConfig.isParseEnd(() => ends++);

        run.StartReader();
        Assert.True(run.RunUntil(() => QZProjectInfoInside._loaded), "the project file should arrive first");
        // Gives the reader frames in which it could wrongly finish with only one file loaded.
        run.host.RunFrames(2);
        Assert.False(QZBuildParamsInside._loaded);
        Assert.False(QZParseJsonConfig.isInit);
        Assert.Equal(0, ends);

        release.SetResult();
        Assert.True(run.RunUntil(() => QZParseJsonConfig.isInit));
        run.host.RunFrames(2);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_file_the_package_does_not_have_is_a_reading_error()
    {
        // Only the build file gets a route, so the request for the project file is answered with
        // 404, which must appear in the message.
        _server.Route(BuildPath, 200, ConfigTexts.ValidBuild);
        using var run = PackagedRun();

        run.StartReader();
        // RunUntil also stops when the host quits, so waiting for hasQuit returns promptly and not
        // after the 10 s limit.
        Assert.True(run.RunUntil(() => run.host.hasQuit), "the run should end");

        var error = Assert.Single(run.Errors());
        Assert.StartsWith("File reading error! Message: ", error, StringComparison.Ordinal);
        Assert.Contains("404", error, StringComparison.Ordinal);
        Assert.True(QZParseJsonConfig.projectInfoError);
        Assert.False(QZParseJsonConfig.isInit);
        Assert.NotEqual(0, run.host.exitCode);
    }

    [Fact]
    public void A_broken_fetched_file_gets_its_validation_message()
    {
        // "Test" differs from the allowed "test" only in case, which is enough to be refused.
        _server.Route(BuildPath, 200, ConfigTexts.Build(("build_type", "Test")));
        _server.Route(ProjectPath, 200, ConfigTexts.ValidProject);
        using var run = PackagedRun();

        run.StartReader();
        Assert.True(run.RunUntil(() => run.host.hasQuit), "the run should end");

        Assert.Equal(["qz_builds.txt: build_params: build_type field has invalid value!"], run.Errors());
        Assert.True(QZParseJsonConfig.buildParamsError);
        Assert.NotEqual(0, run.host.exitCode);
    }
}
