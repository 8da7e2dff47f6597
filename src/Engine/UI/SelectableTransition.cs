namespace Engine;

/// <summary>How a control shows its state (normal, highlighted, pressed, disabled).</summary>
public enum SelectableTransition
{
    None,
    /// <summary>Its target graphic takes the state's colour, fading over fadeDuration.</summary>
    ColorTint,
    /// <summary>Its target image shows the state's sprite (its own sprite when normal or when none is set).</summary>
    SpriteSwap,
}
