using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// raylib prints its own notes and warnings ("FILEIO: Failed to export image...") straight to the console.
/// The backend checks every result it depends on and says what went wrong in the game's words, once, so
/// raylib's lines are kept out of the console and the log.
/// </summary>
internal static unsafe class RaylibLogSilencer
{
    private static int s_dropped;

    /// <summary>raylib lines kept out of the console since the window opened (for tests).</summary>
    internal static int dropped => Volatile.Read(ref s_dropped);

    internal static void Install() => Raylib.SetTraceLogCallback(&Drop);

    // The text is a printf format with its arguments in a va_list; nothing here reads either.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(int level, sbyte* text, sbyte* args) => Interlocked.Increment(ref s_dropped);
}
