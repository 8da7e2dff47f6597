using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Tests;

/// <summary>Real X input sent to the window with xdotool, read back through the backend.</summary>
[Collection(WindowCollection.Name)]
public sealed class RealInputTests
{
    private static readonly string? s_xdotool = ToolPath.Find("xdotool");

    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo(s_xdotool!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit(10_000);
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>Polls a few frames (the X server delivers asynchronously) and returns every event seen.</summary>
    private static List<InputEvent> Frames(RaylibBackend backend, int count = 6)
    {
        var all = new List<InputEvent>();
        for (int i = 0; i < count; i++)
        {
            backend.PollInput(all);
            backend.BeginFrame();
            backend.EndFrame();
        }
        return all;
    }

    private static string N(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    [WindowFact(needs = "xdotool")]
    public void Keys_tapped_between_two_frames_the_escape_key_and_clicks_arrive_as_the_player_made_them()
    {
        using var backend = new RaylibBackend();
        Frames(backend);
        var window = Raylib.GetWindowPosition();
        // Without a window manager the keyboard follows the pointer: put it over the window.
        Xdotool("mousemove", N(window.X + 200), N(window.Y + 150));
        Frames(backend);

        // Press and release both reach the X queue before the next poll.
        Xdotool("key", "--delay", "0", "a", "Escape");
        Thread.Sleep(200);
        var keys = Frames(backend).Where(e => e.kind is InputEventKind.KeyDown or InputEventKind.KeyUp).ToList();
        Assert.Equal(
            new[] { InputEvent.KeyDown(KeyCode.A), InputEvent.KeyUp(KeyCode.A), InputEvent.KeyDown(KeyCode.Escape), InputEvent.KeyUp(KeyCode.Escape) },
            keys);
        Assert.False(backend.closeRequested, "Escape is the game's back key; it must not close the window");

        Xdotool("mousedown", "1");
        var down = Frames(backend);
        Xdotool("mouseup", "1");
        var up = Frames(backend);
        var press = Assert.Single(down, e => e.kind == InputEventKind.PointerDown);
        var release = Assert.Single(up, e => e.kind == InputEventKind.PointerUp);
        Assert.Equal(new Vector2(200, 150), press.position);
        Assert.Equal(0, press.button);
        Assert.Equal(new Vector2(200, 150), release.position);
    }

    [WindowFact(needs = "xdotool")]
    public void Ten_quick_clicks_between_two_frames_give_ten_presses_and_ten_releases_in_order()
    {
        using var backend = new RaylibBackend();
        Frames(backend);
        var window = Raylib.GetWindowPosition();
        Xdotool("mousemove", N(window.X + 120), N(window.Y + 90));
        Frames(backend);

        // Like a tap on a touchpad: each press and release reach the window between two polls.
        Xdotool("click", "--repeat", "10", "--delay", "1", "1");
        Thread.Sleep(200);
        var clicks = Frames(backend).Where(e => e.kind is InputEventKind.PointerDown or InputEventKind.PointerUp).ToList();

        var at = new Vector2(120, 90);
        Assert.Equal(Enumerable.Range(0, 10).SelectMany(_ => new[] { InputEvent.PointerDown(at, 0), InputEvent.PointerUp(at, 0) }), clicks);
    }
}
