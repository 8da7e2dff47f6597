using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Every mouse button press and release, in order, as the window system delivered them. raylib keeps only
/// the button state at each poll, so a press and release inside one poll (a quick tap on a touchpad) is
/// lost to it. The window library beneath raylib calls one mouse-button function per event; that
/// function's slot in the window's record is found and a recorder is put in front of it, which notes the
/// event and then calls raylib's own function, so raylib sees exactly what it saw before.
///
/// The window library is built into raylib without exports, so the slot is found by its neighbours: the
/// callbacks sit in a fixed order (mouse button, cursor position, cursor enter, scroll, key, character,
/// character with modifiers, drop) and raylib sets all of them but the seventh. Only one run of pointers
/// into raylib's own code with exactly that shape is accepted; anything else leaves raylib untouched and
/// the collector falls back to the state at each poll.
///
/// Native callbacks cannot carry an object, so the queue is per process, like raylib's one window.
/// </summary>
internal static unsafe class MouseButtonQueue
{
    private const int MaxQueued = 64;
    // The callbacks lie well inside the first kilobyte and a half of the window record on every platform;
    // the record is far larger (the platform's own window state follows the callbacks).
    private const int SearchBytes = 1536;
    // raylib's own functions lie within this distance of its exported ones.
    private const long CodeRange = 32L << 20;

    private static readonly Queue<(int button, bool pressed)> s_events = new();
    private static nint* s_slot;
    private static nint s_original;

    /// <summary>True once the recorder is in place for the open window.</summary>
    internal static bool isInstalled => s_slot != null;

    /// <summary>Puts the recorder in front of raylib's mouse-button function; false (nothing changed) when its slot is not found.</summary>
    internal static bool TryInstall(nint window, nint raylibFunction)
    {
        Uninstall();
        if (window == 0 || raylibFunction == 0) return false;
        var slot = FindSlot((nint*)window, raylibFunction);
        if (slot == null) return false;
        s_original = *slot;
        s_slot = slot;
        *slot = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
        return true;
    }

    /// <summary>Gives raylib its function back (before the window closes).</summary>
    internal static void Uninstall()
    {
        if (s_slot != null && *s_slot == (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton) *s_slot = s_original;
        s_slot = null;
        s_original = 0;
        s_events.Clear();
    }

    /// <summary>The next press or release since the last call, oldest first.</summary>
    internal static bool TryTake(out int button, out bool pressed)
    {
        if (s_events.TryDequeue(out var e))
        {
            (button, pressed) = e;
            return true;
        }
        (button, pressed) = (0, false);
        return false;
    }

    /// <summary>The slot of the mouse-button callback, or null when the record does not have the expected shape.</summary>
    internal static nint* FindSlot(nint* record, nint raylibFunction)
    {
        bool IsCode(nint p) => p != 0 && Math.Abs((long)p - (long)raylibFunction) < CodeRange;
        int slots = SearchBytes / sizeof(nint);
        nint* found = null;
        for (int i = 0; i + 7 < slots; i++)
        {
            bool shape = IsCode(record[i]) && IsCode(record[i + 1]) && IsCode(record[i + 2]) && IsCode(record[i + 3])
                && IsCode(record[i + 4]) && IsCode(record[i + 5]) && record[i + 6] == 0 && IsCode(record[i + 7]);
            if (!shape) continue;
            if (found != null) return null; // two candidates: not sure which, so neither
            found = record + i;
        }
        return found;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Actions are release (0) and press (1); a queue nobody reads stays bounded.
        if (action is 0 or 1 && s_events.Count < MaxQueued) s_events.Enqueue((button, action == 1));
        var original = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_original;
        if (original != null) original(window, button, action, mods);
    }
}
