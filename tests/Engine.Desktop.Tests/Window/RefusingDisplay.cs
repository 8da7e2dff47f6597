/*
 * Starts an Xvfb server guarded by a random cookie, for testing how a refused connection is
 * reported. Start writes the cookie file, launches the server on it and waits for its socket;
 * Dispose stops the server and then removes the folder. The cookie stays in that private folder,
 * and the test's own process is not told about it.
 */
using System.Diagnostics;

namespace Engine.Desktop.Tests;

/// <summary>A virtual X screen that admits only holders of its cookie, so every other client is refused.</summary>
internal sealed class RefusingDisplay : IDisposable
{
    private readonly Process _server;
    private readonly string _folder;

    private RefusingDisplay(Process server, string folder, string display)
    {
        _server = server;
        _folder = folder;
        this.display = display;
    }

    public string display { get; }

    /// <summary>Null where Xvfb or xauth is not installed.</summary>
    public static RefusingDisplay? Start()
    {
        if (!OperatingSystem.IsLinux() || ToolPath.Find("Xvfb") is not { } xvfb || ToolPath.Find("xauth") is not { } xauth) return null;
        var folder = Path.Combine(Path.GetTempPath(), "refusing-display", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var cookies = Path.Combine(folder, "cookies");
        // Gives 600 to 899, away from the low numbers that desktop sessions normally use.
        int number = 600 + Random.Shared.Next(300);
        string display = $":{number}";
        // The cookie must be in the file before the server starts with it. Sixteen Guid bytes
        // become 32 hex digits, and "." is xauth's short name for MIT-MAGIC-COOKIE-1.
        Run(xauth, "-f", cookies, "add", display, ".", Convert.ToHexString(Guid.NewGuid().ToByteArray()).ToLowerInvariant());
        var start = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { display, "-auth", cookies, "-nolisten", "tcp", "-screen", "0", "640x480x24" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        // Process.Start returns before the server listens; its socket file shows that clients can
        // reach it.
        var waited = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}") && waited.Elapsed < TimeSpan.FromSeconds(10) && !server.HasExited) Thread.Sleep(20);
        return new RefusingDisplay(server, folder, display);
    }

    private static void Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit(10_000);
    }

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        // Waiting for the exit keeps the server from using the folder while it is deleted; a
        // folder that still cannot be removed does not fail the test.
        _server.WaitForExit();
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
