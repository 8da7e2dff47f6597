/*
 * Starts the probe program twice with the same data folder. The first run is told to move the
 * volume to 0.35, reports that on its output and is killed three seconds later; the second run
 * reads the volume back and ends normally. The second run is given only the folder and not the
 * value, so the number it prints has to come from what was stored before the kill.
 */
using System.Diagnostics;
using System.Globalization;

namespace KissGame.Tests.SoundPanel;

/// <summary>
/// A real kill: a separate process moves the effects slider of the game's sound panel, runs on for a few
/// seconds as the game would and is killed with SIGKILL (no quit, no flush); the next start shows the volume.
/// </summary>
public sealed class VolumeKillTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kissgame-tests", "volume-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task A_volume_moved_on_the_sound_panel_survives_a_kill_three_seconds_later()
    {
        using (var game = Start("move", _data, "0.35"))
        {
            using var timeout = new CancellationTokenSource(Patience);
            // Reading starts before the output line is awaited, so a probe that writes many errors
            // can't fill the pipe and block. The task completes only when the stream ends, so it
            // is awaited only where the probe has closed its output or exited.
            var stderr = game.StandardError.ReadToEndAsync(timeout.Token);
            string? line = await game.StandardOutput.ReadLineAsync(timeout.Token);
            Assert.True(line == "moved 0.35", $"the probe said \"{line}\" instead of \"moved 0.35\": {(line is null ? await stderr : "")}");
            await Task.Delay(TimeSpan.FromSeconds(3));
            // A probe that had already ended could have stored the volume on its way out, and the
            // kill would then prove nothing.
            Assert.False(game.HasExited, $"the probe ended by itself (exit code {(game.HasExited ? game.ExitCode : 0)}): {(game.HasExited ? await stderr : "")}");
            game.Kill(); // SIGKILL: nothing of the game runs after this
            await game.WaitForExitAsync(timeout.Token);
        }

        using var restarted = Start("read", _data);
        using var readTimeout = new CancellationTokenSource(Patience);
        var errorsRead = restarted.StandardError.ReadToEndAsync(readTimeout.Token);
        string output = await restarted.StandardOutput.ReadToEndAsync(readTimeout.Token);
        string errors = await errorsRead;
        await restarted.WaitForExitAsync(readTimeout.Token);
        Assert.True(restarted.ExitCode == 0, $"the restarted probe failed (exit code {restarted.ExitCode}): {errors}");
        Assert.Equal("sound_volume 0.35", output.Trim());
    }

    private static Process Start(params string[] args)
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "VolumeKillProbe.dll");
        Assert.True(File.Exists(probe), $"{probe} is missing: the test project builds it through its project reference");
        var info = new ProcessStartInfo(DotnetHost.path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(probe);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("the probe did not start");
    }
}
