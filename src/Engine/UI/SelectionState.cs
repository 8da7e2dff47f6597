namespace Engine;

/// <summary>The state a control shows.</summary>
public enum SelectionState
{
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    /// <summary>It was pressed and the pointer is still over it.</summary>
    Pressed,
    /// <summary>It or a group above it is not interactable.</summary>
    Disabled,
}
