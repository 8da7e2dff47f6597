using Engine;

namespace Tallyfold;

// The analytics debug menu, made on first use and kept for the run.
public partial class EventManager
{
    partial void ShowDebugMenu() => (RunContext.Get<EventManagerRunState>().newMenu ??= new UI.Menu()).Show();

    partial void ResetDebugMenu() => RunContext.Peek<EventManagerRunState>()?.newMenu?.Reset();
}
