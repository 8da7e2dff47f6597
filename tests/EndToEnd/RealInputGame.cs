using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace EndToEnd;

/// <summary>
/// The real game started in a window for a test that plays it with real input through xdotool: its output
/// is read as it comes, so a test can wait for a line the game prints (the level's start, say) instead of a
/// guessed number of seconds, and every wait has a bound that fails with what the game printed.
/// </summary>
internal sealed class RealInputGame : IDisposable
{
    private readonly Process _game;
    private readonly StringBuilder _output = new();
    private readonly List<string> _lines = new();
    private readonly Task<string> _stderr;

    /// <param name="environment">Variables set for the game on top of this process's (a HOME of its own, say).</param>
    public RealInputGame(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        Assert.True(RealInputFactAttribute.Xdotool is not null, "xdotool is needed to type into the game (.ci/run installs it)");
        var start = new ProcessStartInfo(GameProcess.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        start.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        _game = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        _game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_output)
            {
                _output.AppendLine(e.Data);
                _lines.Add(e.Data);
                Monitor.PulseAll(_output);
            }
        };
        _game.BeginOutputReadLine();
        _stderr = _game.StandardError.ReadToEndAsync();
    }

    public string output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Waits until the game has printed a line containing `text`; fails after `seconds` or when the game ends first.</summary>
    public void WaitForLine(string text, double seconds) =>
        WaitFor(lines => lines.Any(l => l.Contains(text, StringComparison.Ordinal)), $"a line with '{text}'", seconds);

    /// <summary>Waits until the game has printed `count` lines that are exactly `line`; fails after `seconds` or when the game ends first.</summary>
    public void WaitForLines(string line, int count, double seconds) =>
        WaitFor(lines => lines.Count(l => l == line) >= count, $"{count} lines '{line}'", seconds);

    private void WaitFor(Func<List<string>, bool> printed, string what, double seconds)
    {
        var clock = Stopwatch.StartNew();
        lock (_output)
        {
            while (!printed(_lines))
            {
                var left = TimeSpan.FromSeconds(seconds) - clock.Elapsed;
                if (left <= TimeSpan.Zero || _game.HasExited)
                    Assert.Fail($"the game did not print {what} within {seconds} s{(_game.HasExited ? " (it had ended)" : "")}:\n{Tail()}");
                Monitor.Wait(_output, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
            }
        }
    }

    // The last lines only: a verbose run prints a few lines on every physics tick.
    private string Tail() => string.Join('\n', _lines.Skip(Math.Max(0, _lines.Count - 60)));

    /// <summary>The game's window, once it is mapped (within 20 s).</summary>
    public string Window()
    {
        var found = Xdotool(20, "search", "--sync", "--onlyvisible", "--pid", _game.Id.ToString(CultureInfo.InvariantCulture));
        var window = found.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        Assert.False(string.IsNullOrEmpty(window), "the game's window was not found");
        return window!;
    }

    /// <summary>The window's top-left corner on the screen.</summary>
    public (int x, int y) Origin(string window)
    {
        var geometry = Xdotool(10, "getwindowgeometry", "--shell", window).Split('\n')
            .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => int.Parse(l[(l.IndexOf('=') + 1)..], CultureInfo.InvariantCulture));
        return (geometry["X"], geometry["Y"]);
    }

    /// <summary>Runs xdotool; fails when it fails or has not finished after `seconds`.</summary>
    public static string Xdotool(double seconds, params string[] args)
    {
        var start = new ProcessStartInfo(RealInputFactAttribute.Xdotool!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} had not finished after {seconds} s");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }

    public static string Xdotool(params string[] args) => Xdotool(10, args);

    /// <summary>Waits for the game to end by itself (it quits once its screenshot is saved) and fails unless it ended well.</summary>
    public void WaitForExit(double seconds = 60)
    {
        Assert.True(_game.WaitForExit(TimeSpan.FromSeconds(seconds)), $"the game did not end within {seconds} s after its screenshot:\n{output}");
        _game.WaitForExit();
        Assert.True(_game.ExitCode == 0, $"exit code {_game.ExitCode}\n{output}\n{_stderr.Result}");
    }

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.WaitForExit();
        _game.Dispose();
    }
}
