/*
 * Starts the configuration service inside the test process over a temporary JSON file and checks
 * its HTTP answers; the command-line parser is tested on its own, without a server. Tests that use
 * HTTP create a ConfigServer, reach it through its baseAddress and dispose it when they end.
 */
using System.Net;
using System.Text;
using ConfigService;

namespace Studio.Tests.RemoteConfig;

/// <summary>The configuration service itself: what it answers, to what, and how its command line is read.</summary>
public sealed class ConfigServiceTests : IDisposable
{
    private static readonly HttpClient Client = new();
    private readonly string _file = Path.Combine(Path.GetTempPath(), "remote-tests", Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// The file has to exist before a server answers from it; CreateDirectory does nothing when the
    /// folder is already there.
    /// </summary>
    public ConfigServiceTests()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        File.WriteAllText(_file, """{"a": {"version": "1", "config": {}}}""");
    }

    public void Dispose() => File.Delete(_file);

    [Fact]
    public async Task It_answers_the_post_with_the_file_read_again_at_every_request()
    {
        using var server = new ConfigServer(new ConfigServerOptions { configFile = _file });
        var url = server.baseAddress + ConfigServer.ConfigPath;

        var first = await Client.PostAsync(url, new StringContent("{}", Encoding.ASCII));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("""{"a": {"version": "1", "config": {}}}""", await first.Content.ReadAsStringAsync());

        // Rewritten while the server keeps running: an answer holding version 2 shows that the
        // text is not cached from the first request.
        File.WriteAllText(_file, """{"a": {"version": "2", "config": {}}}""");
        var second = await Client.PostAsync(url, new StringContent("{}"));
        Assert.Contains("\"2\"", await second.Content.ReadAsStringAsync());
        Assert.Equal(2, server.received.Count);
    }

    /// <summary>
    /// A wrong method on the right path gives 405, a wrong path gives 404 even with the right
    /// method.
    /// </summary>
    [Theory]
    [InlineData("GET", ConfigServer.ConfigPath, HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "/api/v2/get-config", HttpStatusCode.NotFound)]
    public async Task Other_methods_and_paths_are_refused(string method, string path, HttpStatusCode status)
    {
        using var server = new ConfigServer(new ConfigServerOptions { configFile = _file });
        var answer = await Client.SendAsync(new HttpRequestMessage(new HttpMethod(method), server.baseAddress + path));
        Assert.Equal(status, answer.StatusCode);
    }

    [Fact]
    public async Task A_cut_answer_declares_the_whole_length_and_breaks_off()
    {
        using var server = new ConfigServer(new ConfigServerOptions { configFile = _file, cutAfterBytes = 5 });
        var post = new HttpRequestMessage(HttpMethod.Post, server.baseAddress + ConfigServer.ConfigPath) { Content = new StringContent("{}") };
        // Returns as soon as the headers are in. By default SendAsync would read the body too and
        // throw here, before the declared length could be checked.
        var answer = await Client.SendAsync(post, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(new FileInfo(_file).Length, answer.Content.Headers.ContentLength);
        await Assert.ThrowsAnyAsync<Exception>(() => answer.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Without options the port is 5080 and the status 200; port 0 is accepted. Refused are a
    /// missing --config, a status of 99, an unknown option and an option without its value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--config", "c.json" }, true, 5080, 200)]
    [InlineData(new[] { "--config", "c.json", "--port", "0", "--status", "503", "--delay", "11", "--cut-after", "3" }, true, 0, 503)]
    [InlineData(new[] { "--port", "80" }, false, 0, 0)]
    [InlineData(new[] { "--config", "c.json", "--status", "99" }, false, 0, 0)]
    [InlineData(new[] { "--config", "c.json", "--bogus", "1" }, false, 0, 0)]
    [InlineData(new[] { "--config" }, false, 0, 0)]
    public void The_command_line_is_read_or_refused(string[] args, bool ok, int port, int status)
    {
        Assert.Equal(ok, ConfigService.Program.TryParse(args, out var options, out var problem));
        if (!ok)
        {
            // A refusal has to come with a message, and the options are not looked at in that
            // case.
            Assert.False(string.IsNullOrEmpty(problem));
            return;
        }
        Assert.Equal(port, options!.port);
        Assert.Equal(status, options.status);
        Assert.Equal("c.json", options.configFile);
    }
}
