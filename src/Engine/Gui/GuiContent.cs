namespace Engine;

/// <summary>What a GUI control shows: a text, a picture before it, and a tooltip read through Gui.tooltip.</summary>
public sealed class GuiContent
{
    /// <summary>No text, no picture. Shared: do not change it.</summary>
    public static readonly GuiContent none = new();

    public GuiContent() { }
    public GuiContent(string? text) => this.text = text ?? "";
    public GuiContent(string? text, string? tooltip) : this(text) => this.tooltip = tooltip ?? "";
    public GuiContent(string? text, Sprite? image) : this(text) => this.image = image;
    public GuiContent(string? text, Sprite? image, string? tooltip) : this(text, image) => this.tooltip = tooltip ?? "";
    public GuiContent(Sprite? image) => this.image = image;
    public GuiContent(Sprite? image, string? tooltip) : this(image) => this.tooltip = tooltip ?? "";

    public GuiContent(GuiContent other)
    {
        ArgumentNullException.ThrowIfNull(other);
        text = other.text;
        image = other.image;
        tooltip = other.tooltip;
    }

    public string text = "";
    public Sprite? image;
    public string tooltip = "";

    public override string ToString() => text;
}
