using System.Diagnostics;
using System.Globalization;
using SettingsCrashProbe;
using Xunit.Abstractions;

namespace Engine.Tests;

/// <summary>
/// A real crash: a separate process saves a large store over and over and is killed at random moments.
/// Every time, the next start must find one complete generation, never a mix or a damaged file.
/// </summary>
public sealed class SettingsCrashTests : IDisposable
{
    private const int KeysPerType = 1500;
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(60);

    private readonly TestEngine _engine = new();
    private readonly string _file;
    private readonly ITestOutputHelper _output;

    public SettingsCrashTests(ITestOutputHelper output)
    {
        _output = output;
        _file = Path.Combine(_engine.root, "crash", "settings.json");
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public async Task A_process_killed_in_the_middle_of_flushes_always_leaves_one_complete_generation()
    {
        int seed = Environment.TickCount;
        _output.WriteLine($"seed {seed}");
        var random = new Random(seed);

        int expectedLoaded = 0;
        int killsWithTempLeft = 0;
        int round = 0;
        // Enough rounds that several kills land while a temp file is being written.
        while (round < 8 || (killsWithTempLeft < 3 && round < 40))
        {
            round++;
            // Alternate between a random moment of the save cycle and the moment the temp file appears,
            // which is short on a fast disk and would otherwise be hit only by luck.
            bool atTempFile = round % 2 == 0;
            var (loaded, lastFlushed, tempLeft) = await RunAndKill(random, atTempFile);

            Assert.True(loaded == expectedLoaded, $"round {round}: the probe started from generation {loaded}, the store held {expectedLoaded} (seed {seed})");
            if (tempLeft) killsWithTempLeft++;

            var store = new SettingsStore(_file);
            store.Load();
            // This test awaits, so it may run off the engine's main thread: a frame delivers its log lines.
            _engine.Frame();
            Assert.DoesNotContain(_engine.logs, l => l.type != LogType.Log);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_file)!, "*.damaged-*"));
            Assert.False(File.Exists(_file + ".tmp"));

            int generation = store.GetInt(ProbeKeys.Generation);
            Assert.True(generation >= lastFlushed, $"round {round}: generation {generation} was loaded after the probe reported {lastFlushed} as saved (seed {seed})");
            AssertComplete(store, generation, $"round {round} (seed {seed})");
            expectedLoaded = generation;
        }

        _output.WriteLine($"{round} kills, {killsWithTempLeft} of them with a temp file being written");
        Assert.True(killsWithTempLeft > 0, $"no kill in {round} rounds landed during a flush (seed {seed})");
    }

    private static void AssertComplete(SettingsStore store, int generation, string where)
    {
        Assert.True(generation > 0, $"{where}: nothing was saved");
        Assert.Equal(3 * KeysPerType + 1, store.count);
        for (int i = 0; i < KeysPerType; i++)
        {
            if (store.GetInt(ProbeKeys.Int(i), -1) != generation
                || store.GetFloat(ProbeKeys.Float(i), -1f) != ProbeKeys.FloatValue(generation)
                || store.GetString(ProbeKeys.Text(i), "missing") != ProbeKeys.TextValue(generation, i))
            {
                Assert.Fail($"{where}: key {i} is not from generation {generation}: {store.GetInt(ProbeKeys.Int(i), -1)}, {store.GetFloat(ProbeKeys.Float(i), -1f)}, \"{store.GetString(ProbeKeys.Text(i), "missing")}\"");
            }
        }
    }

    /// <summary>Starts the probe, lets it save a few times, kills it during the next save.</summary>
    private async Task<(int loaded, int lastFlushed, bool tempLeft)> RunAndKill(Random random, bool atTempFile)
    {
        using var probe = Process.Start(ProbeStartInfo()) ?? throw new InvalidOperationException("the probe did not start");
        var stderr = probe.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(LineTimeout);

        int loaded = ParseLine(await ReadLine(probe, stderr, timeout.Token), "loaded");
        int flushesBeforeKill = random.Next(1, 4);
        int lastFlushed = 0;
        var sinceLast = Stopwatch.StartNew();
        double interval = 0;
        for (int i = 0; i < flushesBeforeKill; i++)
        {
            lastFlushed = ParseLine(await ReadLine(probe, stderr, timeout.Token), "flushed");
            interval = sinceLast.Elapsed.TotalMilliseconds;
            sinceLast.Restart();
        }

        // Spin: sleeping is far too coarse for a window of a few milliseconds.
        var wait = Stopwatch.StartNew();
        if (atTempFile)
        {
            string tmp = _file + ".tmp";
            // Bounded: a store that never writes a temp file must fail on what it leaves, not hang here.
            double patience = System.Math.Max(1000, 20 * interval);
            while (!File.Exists(tmp) && wait.Elapsed.TotalMilliseconds < patience) { }
            double jitter = random.NextDouble() * 0.05;
            wait.Restart();
            while (wait.Elapsed.TotalMilliseconds < jitter) { }
        }
        else
        {
            double delay = random.NextDouble() * interval;
            while (wait.Elapsed.TotalMilliseconds < delay) Thread.SpinWait(100);
        }

        probe.Kill();
        await probe.WaitForExitAsync(timeout.Token);
        bool tempLeft = File.Exists(_file + ".tmp");
        string errors = await stderr;
        Assert.True(errors.Length == 0, $"the probe wrote errors: {errors}");
        return (loaded, lastFlushed, tempLeft);
    }

    private static async Task<string> ReadLine(Process probe, Task<string> stderr, CancellationToken token)
    {
        string? line = await probe.StandardOutput.ReadLineAsync(token);
        if (line is null)
        {
            await probe.WaitForExitAsync(token);
            Assert.Fail($"the probe stopped (exit code {probe.ExitCode}): {await stderr}");
        }
        return line;
    }

    private static int ParseLine(string line, string word)
    {
        var parts = line.Split(' ');
        Assert.True(parts.Length == 2 && parts[0] == word, $"unexpected probe output \"{line}\", expected \"{word} N\"");
        return int.Parse(parts[1], CultureInfo.InvariantCulture);
    }

    private ProcessStartInfo ProbeStartInfo()
    {
        string probeDll = Path.Combine(AppContext.BaseDirectory, "SettingsCrashProbe.dll");
        Assert.True(File.Exists(probeDll), $"{probeDll} is missing: the test project builds it through its project reference");

        var info = new ProcessStartInfo(DotnetHost.path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(probeDll);
        info.ArgumentList.Add(_file);
        info.ArgumentList.Add(KeysPerType.ToString(CultureInfo.InvariantCulture));
        return info;
    }
}
