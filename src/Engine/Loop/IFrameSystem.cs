namespace Engine;

/// <summary>Points of the frame where engine systems (tweens, pointer routing, drawing) run.</summary>
public enum FramePhase
{
    /// <summary>After LateUpdate: tweens.</summary>
    AfterLateUpdate,
    /// <summary>Routing of the pointer to interface elements and world colliders.</summary>
    Pointer,
    /// <summary>Drawing of the world through the cameras.</summary>
    DrawWorld,
    /// <summary>Drawing of the interface canvases.</summary>
    DrawCanvases,
    /// <summary>After the GUI passes, before the frame is shown.</summary>
    AfterDraw,
}

/// <summary>An engine system run once a frame at its phase.</summary>
public interface IFrameSystem
{
    void RunFrame(FramePhase phase);
}
