using Engine;

namespace CustomCode;

/// <summary>
/// A tester's request, made when the game is launched (the desktop's --debug-menu), to open the host's
/// debug page in this run whatever the project file says, at the main page or straight at a plugin's page.
/// The host takes it once its start-up has finished.
/// </summary>
public static class DebugMenuLaunch
{
    /// <summary>Asks the host of this run to open its debug page at this page.</summary>
    public static void Request(DebugMenuState page) => RunContext.Get<DebugMenuLaunchRunState>().page = page;

    /// <summary>The page asked for, or none.</summary>
    public static DebugMenuState? requested => RunContext.Peek<DebugMenuLaunchRunState>()?.page;

    /// <summary>The page a launch argument names ("QZEvents", "Tallyfold", "main", in any letter case), or none.</summary>
    public static DebugMenuState? Parse(string? name) => name?.ToLowerInvariant() switch
    {
        null or "" or "main" => DebugMenuState.Main,
        "qzevents" => DebugMenuState.QzEvents,
        "tallyfold" => DebugMenuState.Tallyfold,
        _ => null,
    };
}

/// <summary>The launch request's process-wide members.</summary>
public sealed class DebugMenuLaunchRunState
{
    public DebugMenuState? page;

    /// <summary>The host has taken the request.</summary>
    public bool taken;
}
