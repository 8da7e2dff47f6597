using Engine;

namespace Tallyfold;

// The analytics debug menu, made on first use and kept for the run.
public partial class EventManager
{
    partial void ShowDebugMenu() => (RunContext.Get<EventManagerRunState>().newMenu ??= new UI.Menu()).Show();

    partial void ResetDebugMenu() => RunContext.Peek<EventManagerRunState>()?.newMenu?.Reset();
}

/// <summary>The analytics manager's process-wide members.</summary>
public sealed class EventManagerRunState
{
    /// <summary>The analytics debug menu.</summary>
    public UI.Menu? newMenu;
}
