namespace Engine;

/// <summary>How a control looks in one state (normal, under the pointer, pressed, focused, and their "on" forms).</summary>
public sealed class GuiStyleState
{
    public GuiStyleState() { }

    public GuiStyleState(GuiStyleState other)
    {
        ArgumentNullException.ThrowIfNull(other);
        textColor = other.textColor;
        background = other.background;
        backgroundImage = other.backgroundImage;
        border = other.border;
    }

    public Color textColor = Color.white;

    /// <summary>A flat fill, used when there is no background image.</summary>
    public Color background = Color.clear;

    /// <summary>A picture stretched over the control instead of the flat fill.</summary>
    public Sprite? backgroundImage;

    /// <summary>The outline, drawn GuiStyle.borderWidth pixels wide.</summary>
    public Color border = Color.clear;
}
