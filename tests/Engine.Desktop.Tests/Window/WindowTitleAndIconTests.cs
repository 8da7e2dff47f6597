/*
 * Opens a real Raylib window and checks it from outside the process. xdotool looks up the window's
 * id by its title, then xprop prints the properties stored for that id. The icon's colour
 * conversion is checked separately as plain byte arithmetic, without a window.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Engine.Desktop.Tests;

/// <summary>The window carries the title and the icon it was given, as the window system sees them.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTitleAndIconTests
{
    private static string Xprop(string window, string property)
    {
        var start = new ProcessStartInfo(ToolPath.Find("xprop")!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-id", window, property }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Reading to the end before waiting keeps the child from blocking on a full output pipe.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    private static string WindowNamed(string title)
    {
        var start = new ProcessStartInfo(ToolPath.Find("xdotool")!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // The search takes a regular expression, so the anchors rule out windows that merely
        // contain the title.
        foreach (var a in new[] { "search", "--name", $"^{title}$" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        // With no match, First throws, which fails the test here.
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
    }

    [WindowFact(needs = "xprop")]
    public void The_window_shows_its_title_and_its_icon_drawn_from_the_picture()
    {
        var svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><circle cx="5" cy="5" r="4" fill="#f0508a"/></svg>"""u8.ToArray();
        using var backend = new RaylibBackend(new RaylibWindowOptions { title = "Kiss Game Icon Check", icon = svg });
        var events = new List<InputEvent>();
        backend.PollInput(events);
        backend.BeginFrame();
        backend.EndFrame();
        // The window system handles the new window in its own process, so it gets a moment before
        // being asked.
        Thread.Sleep(100);

        var window = WindowNamed("Kiss Game Icon Check");
        Assert.Contains("\"Kiss Game Icon Check\"", Xprop(window, "_NET_WM_NAME"));
        var icon = Xprop(window, "_NET_WM_ICON");
        Assert.Matches(new Regex($@"Icon \({WindowIcon.Size} x {WindowIcon.Size}\)"), icon);
    }

    [Fact]
    public void Icon_colours_are_handed_over_without_their_alpha_multiplied_in()
    {
        // Colour times 255 over alpha, to the nearest whole: 100 at alpha 128 gives 199.2, so 199,
        // and 50 gives 99.6, so 100. Alpha 0 yields zeros.
        byte[] premultiplied = { 100, 50, 0, 128, 255, 255, 255, 255, 0, 0, 0, 0 };
        Assert.Equal(new byte[] { 199, 100, 0, 128, 255, 255, 255, 255, 0, 0, 0, 0 }, WindowIcon.Straight(premultiplied));
    }
}
