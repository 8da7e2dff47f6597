using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// On Linux, ALSA prints dozens of lines to stderr while the audio library probes a machine that has no
/// sound card. While opening the device its error handler is swapped for a silent one that only notes
/// it was called; the engine then says what happened in one line of its own.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private static delegate* unmanaged<IntPtr, int> _setHandler;
    private static bool _looked;
    private static int _messages;

    /// <summary>Messages ALSA reported since Begin.</summary>
    public static int messages => _messages;

    public static void Begin()
    {
        _messages = 0;
        var set = SetHandler();
        // The handler is variadic in C; the fixed leading arguments are all it reads, which every
        // Linux calling convention allows.
        if (set != null) set((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Quiet);
    }

    /// <summary>Gives ALSA its own handler back, so later faults are printed as usual.</summary>
    public static void End()
    {
        var set = SetHandler();
        if (set != null) set(IntPtr.Zero);
    }

    private static delegate* unmanaged<IntPtr, int> SetHandler()
    {
        if (_looked) return _setHandler;
        _looked = true;
        if (!OperatingSystem.IsLinux()) return null;
        if (NativeLibrary.TryLoad("libasound.so.2", out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
            _setHandler = (delegate* unmanaged<IntPtr, int>)fn;
        return _setHandler;
    }

    [UnmanagedCallersOnly]
    private static void Quiet(IntPtr file, int line, IntPtr function, int error, IntPtr format) => _messages++;
}
