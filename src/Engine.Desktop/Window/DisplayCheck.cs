using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Whether a window can be opened at all. On Linux, asking raylib for a window without a reachable X display
/// crashes the process natively (no exception reaches C#), so this is asked before the window is created.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>How to start a program under a virtual screen; the program adds its own command line.</summary>
    internal const string VirtualScreenHint = "xvfb-run -a";
    private const int ConnectAttempts = 10;
    private const int ConnectRetryMilliseconds = 50;

    /// <summary>Null when the environment names a display; otherwise the one-line reason and the remedy.</summary>
    internal static string? ProblemOrNull(bool isLinux, Func<string, string?> environment)
    {
        if (!isLinux) return null;
        if (!string.IsNullOrWhiteSpace(environment("DISPLAY"))) return null;
        if (!string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY")))
            return "The game window needs XWayland, but this Wayland session has no DISPLAY set: enable XWayland, "
                + $"or run the game under a virtual screen ({VirtualScreenHint}).";
        return "There is no display to open the game window on (DISPLAY is not set). "
            + $"Run the game from a desktop session, or under a virtual screen ({VirtualScreenHint}).";
    }

    /// <summary>
    /// Throws WindowUnavailableException when no window can be opened. On Linux it returns a connection to the
    /// display, to be closed once the window is open: an X server whose last client leaves resets itself and
    /// refuses connections for a moment (a virtual screen has no other clients), and the window must not
    /// arrive in that moment.
    /// </summary>
    internal static IDisposable? EnsureDisplay()
    {
        var problem = ProblemOrNull(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable);
        if (problem is not null) throw new WindowUnavailableException(problem);
        if (!OperatingSystem.IsLinux()) return null;
        problem = TryConnectToX(Environment.GetEnvironmentVariable("DISPLAY")!, out var connection);
        if (problem is not null) throw new WindowUnavailableException(problem);
        return connection;
    }

    /// <summary>Connects to the X server the way the window library is about to; null and an open connection when it answered.</summary>
    internal static unsafe string? TryConnectToX(string display, out IDisposable? connection)
    {
        connection = null;
        // The library stays loaded: the window library loads it too, and unloading buys nothing.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "The game window needs the X11 client library (libX11.so.6), which is not installed: install it (Debian: apt-get install libx11-6).";
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint handle = 0;
        // A server that is resetting (its last client just left) refuses for a few milliseconds.
        // The X library prints its own reason ("Authorization required...") to the error stream; the game
        // says what happened in one line of its own instead.
        handle = NativeStderrSilencer.Run(() =>
        {
            nint h = 0;
            for (int attempt = 0; attempt < ConnectAttempts && h == 0; attempt++)
            {
                if (attempt > 0) Thread.Sleep(ConnectRetryMilliseconds);
                fixed (byte* p = name) h = open(p);
            }
            return h;
        });
        if (handle == 0)
        {
            if (XServerProbe.Listens(display))
                return $"The display '{display}' (from DISPLAY) refused the connection: it needs an authorization this session does not have. "
                    + "Start the game from the desktop session that owns the display (or set XAUTHORITY to its authority file), "
                    + $"or run under a virtual screen ({VirtualScreenHint}).";
            return $"The display '{display}' (from DISPLAY) does not answer. Start the game from a desktop session, "
                + $"or under a virtual screen ({VirtualScreenHint}).";
        }
        connection = new XConnection(handle, close);
        return null;
    }

    private sealed unsafe class XConnection(nint handle, delegate* unmanaged<nint, int> close) : IDisposable
    {
        private nint _handle = handle;

        public void Dispose()
        {
            if (_handle == 0) return;
            close(_handle);
            _handle = 0;
        }
    }
}
