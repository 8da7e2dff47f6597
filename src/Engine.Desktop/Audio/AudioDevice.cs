using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// raylib's audio device is one per process: it is opened once, shared by every RaylibAudio, and closed
/// when the last one is disposed. A failed open is not retried in the same process (it would only fail
/// again, and print again). Main thread only.
/// </summary>
internal static class AudioDevice
{
    private static int _users;
    private static bool _openedHere;
    private static string? _failure;
    private static bool _failureReported;

    /// <summary>True when the device is open; otherwise `failure` says why, in words for the log.</summary>
    public static bool Acquire(out string? failure)
    {
        _users++;
        if (_failure is not null)
        {
            failure = _failure;
            return false;
        }
        failure = null;
        if (Raylib.IsAudioDeviceReady()) return true; // opened here before, or by someone else

        AlsaErrorSilencer.Begin();
        // raylib's own lines about the attempt would repeat what the engine says once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { Raylib.InitAudioDevice(); }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            AlsaErrorSilencer.End();
        }
        if (Raylib.IsAudioDeviceReady())
        {
            _openedHere = true;
            return true;
        }
        _failure = AlsaErrorSilencer.messages > 0
            ? "ALSA found no sound card and no sound server answered"
            : "the system offered no playback device";
        failure = _failure;
        return false;
    }

    /// <summary>True the first time it is asked after a failed open: the failure is told once per process.</summary>
    public static bool TakeFailureReport()
    {
        if (_failure is null || _failureReported) return false;
        _failureReported = true;
        return true;
    }

    public static void Release()
    {
        if (_users == 0) return;
        _users--;
        if (_users > 0 || !_openedHere) return;
        _openedHere = false;
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
