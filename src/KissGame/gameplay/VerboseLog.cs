using Engine;

namespace KissGame.Gameplay;

/// <summary>
/// The kissing scene's development output (a few lines on every physics tick): written only when the run
/// asked for it (the game's --verbose flag), never in a normal run.
/// </summary>
public static class VerboseLog
{
    public static bool enabled
    {
        get => RunContext.Peek<VerboseLogRunState>()?.verbose ?? false;
        set => RunContext.Get<VerboseLogRunState>().verbose = value;
    }

    public static void Log(string message)
    {
        if (enabled) PlatformLog.Log(message);
    }

    public static void Log(float value)
    {
        if (enabled) PlatformLog.Log(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void Log(bool value)
    {
        if (enabled) PlatformLog.Log(value ? "True" : "False");
    }
}
