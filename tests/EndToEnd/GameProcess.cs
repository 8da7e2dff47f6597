using System.Diagnostics;

namespace EndToEnd;

/// <summary>
/// The real game, started as players start it (`dotnet KissGame.dll ...`) from the build beside the tests, and
/// the program of the game's sample scenes (`dotnet KissGame.Samples.dll ...`), started the same way.
/// </summary>
internal static class GameProcess
{
    internal readonly record struct Result(int exitCode, string stdout, string stderr, TimeSpan elapsed)
    {
        public override string ToString() => $"exit code {exitCode} after {elapsed.TotalSeconds:F1} s\nstdout:\n{stdout}\nstderr:\n{stderr}";
    }

    internal static string GameDll => Path.Combine(AppContext.BaseDirectory, "KissGame.dll");
    internal static string SamplesDll => Path.Combine(AppContext.BaseDirectory, "KissGame.Samples.dll");

    /// <summary>The dotnet host the tests run on, so the game runs on the same runtime.</summary>
    internal static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Runs the game to its end; a game still running after the time-out is ended and the test fails.</summary>
    internal static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 90) =>
        Start(GameDll, args, environment, timeoutSeconds);

    /// <summary>Runs the sample scenes' program to its end, as <see cref="Run"/> runs the game.</summary>
    internal static Result RunSamples(IEnumerable<string> args, int timeoutSeconds = 90) => Start(SamplesDll, args, null, timeoutSeconds);

    private static Result Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, int timeoutSeconds)
    {
        var start = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }

        var clock = Stopwatch.StartNew();
        using var game = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
            Assert.Fail($"{Path.GetFileNameWithoutExtension(program)} was still running after {timeoutSeconds} s and was ended.\nstdout:\n{stdout.Result}\nstderr:\n{stderr.Result}");
        }
        game.WaitForExit();
        DropRenderedSounds(args);
        return new Result(game.ExitCode, stdout.Result, stderr.Result, clock.Elapsed);
    }

    // The music a game renders into its data folder's cache is a few hundred megabytes; no test reads it
    // back, and a hundred games each keeping theirs until the run ends would fill the disk.
    private static void DropRenderedSounds(IEnumerable<string> args)
    {
        if (Environment.GetEnvironmentVariable("KISSGAME_E2E_KEEP") == "1") return;
        string? data = args.SkipWhile(a => a != "--data-dir").Skip(1).FirstOrDefault();
        if (data is null) return;
        try { Directory.Delete(Path.Combine(data, "cache", "sounds"), recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // Each game started on a folder of its own fills it with a settings file, a log and a picture cache
    // (tens of megabytes); they go when the test run ends, unless KISSGAME_E2E_KEEP=1 keeps them to look at.
    private static readonly List<string> Folders = new();

    static GameProcess() => AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveFolders();

    internal static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kissgame-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        lock (Folders) Folders.Add(dir);
        return dir;
    }

    private static void RemoveFolders()
    {
        if (Environment.GetEnvironmentVariable("KISSGAME_E2E_KEEP") == "1") return;
        lock (Folders)
            foreach (var dir in Folders)
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
    }
}
