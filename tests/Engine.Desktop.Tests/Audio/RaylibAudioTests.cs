using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine.Desktop.Tests;

/// <summary>
/// RaylibAudio on this machine's real audio system. Native audio can crash the process outright (an alias
/// of a sound the device refused segfaults), so the audio runs in a child process and the test reads its
/// report and its console. Without a sound device it checks the one warning line; with one, that none
/// is written. The voice states are the same either way.
/// </summary>
public sealed class RaylibAudioTests
{
    private const string NoDeviceWarning = "[Warning] Audio: no sound device could be opened (";
    private const string RaylibDamagedOggLine = "WARNING: WAVE: Failed to load OGG data";

    private static string FixturePath(string file, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", file);

    private sealed record ProbeRun(int exitCode, Dictionary<string, string> report, List<string> otherOutput, List<string> stderr);

    private static ProbeRun RunProbe(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost.path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(AudioProbe).Assembly.Location);
        start.ArgumentList.Add(AudioProbe.Command);
        foreach (var a in args) start.ArgumentList.Add(a);

        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("The audio probe did not finish within 60 s.");
        }
        var report = new Dictionary<string, string>();
        var other = new List<string>();
        foreach (var line in Lines(stdout.Result))
        {
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0 && line[..eq].All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '.')) report[line[..eq]] = line[(eq + 1)..];
            else other.Add(line);
        }
        return new ProbeRun(child.ExitCode, report, other, Lines(stderr.Result));
    }

    private static List<string> Lines(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();

    private static ProbeRun? _run;
    private static readonly object Gate = new();

    /// <summary>One child run serves every test here: opening a device is the slow part.</summary>
    private static ProbeRun Run()
    {
        lock (Gate) return _run ??= RunProbe(FixturePath("tone-440-stereo.ogg"));
    }

    private static string Describe(ProbeRun run) =>
        $"exit {run.exitCode}; stdout: {string.Join(" | ", run.report.Select(kv => $"{kv.Key}={kv.Value}").Concat(run.otherOutput))}; stderr: {string.Join(" | ", run.stderr)}";

    [Fact]
    public void The_audio_runs_to_the_end_without_crashing()
    {
        var run = Run();
        Assert.True(run.exitCode == 0, Describe(run));
        Assert.Equal("True", run.report.GetValueOrDefault("disposed"));
        // raylib names a damaged Vorbis stream itself (its decoder is the one that finds it): one line per cut file.
        var unexpected = run.otherOutput.Where(l => l != RaylibDamagedOggLine).ToList();
        Assert.True(unexpected.Count == 0, $"nothing but the report on stdout: {Describe(run)}");
        Assert.InRange(run.otherOutput.Count, 0, 2);
    }

    [Fact]
    public void Without_a_sound_device_it_says_so_in_exactly_one_line_and_with_one_it_says_nothing_even_for_a_second_output()
    {
        var run = Run();
        Assert.True(run.report.ContainsKey("ready"), Describe(run));
        Assert.Equal(run.report["ready"], run.report.GetValueOrDefault("second-ready"));
        Assert.Equal(run.report["ready"], run.report.GetValueOrDefault("first-still-ready"));
        if (run.report["ready"] == "False")
        {
            var line = Assert.Single(run.stderr);
            Assert.StartsWith(NoDeviceWarning, line, StringComparison.Ordinal);
            Assert.Contains("the game runs silent", line, StringComparison.Ordinal);
        }
        else Assert.Empty(run.stderr);
    }

    [Fact]
    public void Voices_keep_their_state_by_the_clock()
    {
        var r = Run().report;
        Assert.Equal("Playing", r.GetValueOrDefault("play"));
        Assert.Equal("Playing", r.GetValueOrDefault("at-0.10"));
        Assert.Equal("Paused", r.GetValueOrDefault("pause"));
        Assert.Equal(0.1, double.Parse(r["paused-time"], CultureInfo.InvariantCulture), 6); // a second paused did not count
        Assert.Equal("Playing", r.GetValueOrDefault("resume"));
        Assert.Equal("Playing", r.GetValueOrDefault("at-0.19"));
        Assert.Equal("Stopped", r.GetValueOrDefault("at-0.21")); // the 0.2 s clip has ended
        Assert.Equal("Playing", r.GetValueOrDefault("loop-at-0.90"));
        Assert.Equal(0.1, double.Parse(r["loop-time"], CultureInfo.InvariantCulture), 6); // 0.9 s into a 0.2 s loop
        Assert.Equal("Playing,Playing", r.GetValueOrDefault("overlap"));
        Assert.Equal("Paused,Paused", r.GetValueOrDefault("global-pause"));
        Assert.Equal("Playing,Playing", r.GetValueOrDefault("global-resume"));
        Assert.Equal("Stopped", r.GetValueOrDefault("stop"));
        Assert.Equal("Stopped,Stopped", r.GetValueOrDefault("all-done"));
    }

    [Fact]
    public void Ogg_decodes_without_a_device_and_broken_or_cut_data_gives_a_clear_error()
    {
        var r = Run().report;
        Assert.Equal("2ch,44100Hz,0.500s", r.GetValueOrDefault("ogg"));
        Assert.Equal(440, double.Parse(r["ogg-pitch"], CultureInfo.InvariantCulture), 2.0);
        // The fixture was rendered panned left: the decoder keeps the channels in order.
        Assert.InRange(double.Parse(r["ogg-left-over-right"], CultureInfo.InvariantCulture), 1.3, 3.0);
        Assert.Contains("could not be decoded", r.GetValueOrDefault("garbage"), StringComparison.Ordinal);
        Assert.Contains("could not be decoded", r.GetValueOrDefault("cut-100"), StringComparison.Ordinal);
        Assert.Contains("could not be decoded", r.GetValueOrDefault("cut-3000"), StringComparison.Ordinal);
        Assert.Equal("null", r.GetValueOrDefault("mp3"));
    }
}
