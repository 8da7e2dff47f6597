using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Native libraries that print their own complaints to the process's error stream (the X client library
/// says "Authorization required..." before it returns a failure) are given /dev/null to print to for the
/// length of one call; the game then says what happened in its own words. Unix only; elsewhere it does nothing.
/// </summary>
internal static partial class NativeStderrSilencer
{
    private const int StderrFd = 2;
    private const int OpenWriteOnly = 1;

    /// <summary>Runs the call with the native error stream pointing at /dev/null.</summary>
    internal static T Run<T>(Func<T> call)
    {
        if (OperatingSystem.IsWindows()) return call();
        int saved = -1, sink = -1;
        try
        {
            Console.Error.Flush();
            saved = dup(StderrFd);
            sink = open("/dev/null", OpenWriteOnly);
            if (saved >= 0 && sink >= 0) dup2(sink, StderrFd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            return call();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, StderrFd);
                close(saved);
            }
            if (sink >= 0) close(sink);
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
