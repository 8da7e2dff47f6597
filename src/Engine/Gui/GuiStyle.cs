using System.Numerics;

namespace Engine;

/// <summary>
/// How a GUI control looks and takes room: font size, text alignment and wrapping, colours and backgrounds per
/// state, padding inside and margin outside, and how it stretches in a layout. Make your own with the copy
/// constructor from a skin style (new GuiStyle(Gui.skin.button)) and change the copy; the skin stays as it was.
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle() { }

    /// <summary>A deep copy: changing the copy's states, padding or sizes never changes the original.</summary>
    public GuiStyle(GuiStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        fontSize = other.fontSize;
        alignment = other.alignment;
        wordWrap = other.wordWrap;
        normal = new GuiStyleState(other.normal);
        hover = new GuiStyleState(other.hover);
        active = new GuiStyleState(other.active);
        focused = new GuiStyleState(other.focused);
        onNormal = new GuiStyleState(other.onNormal);
        onHover = new GuiStyleState(other.onHover);
        onActive = new GuiStyleState(other.onActive);
        padding = other.padding;
        margin = other.margin;
        borderWidth = other.borderWidth;
        fixedWidth = other.fixedWidth;
        fixedHeight = other.fixedHeight;
        stretchWidth = other.stretchWidth;
        stretchHeight = other.stretchHeight;
        showCheckBox = other.showCheckBox;
    }

    public string name = "";

    /// <summary>Text size in pixels; 0 takes the skin's size (GuiSkin.fontSize, by default one that follows the screen height).</summary>
    public int fontSize;

    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wordWrap;

    /// <summary>At rest, under the pointer, pressed, and holding the keyboard (text fields).</summary>
    public GuiStyleState normal = new(), hover = new(), active = new(), focused = new();

    /// <summary>The same for a toggle that is on.</summary>
    public GuiStyleState onNormal = new(), onHover = new(), onActive = new();

    /// <summary>Space between the control's edge and its content.</summary>
    public GuiOffsets padding;

    /// <summary>Space a layout keeps between this control and its neighbours (the larger of two facing margins).</summary>
    public GuiOffsets margin;

    /// <summary>Width of the outline drawn in the state's border colour; 0 draws none.</summary>
    public float borderWidth;

    /// <summary>A size in a layout that no content or option changes; 0 lets the content decide.</summary>
    public float fixedWidth, fixedHeight;

    /// <summary>Whether a layout gives the control the spare width (height) of its group.</summary>
    public bool stretchWidth = true, stretchHeight;

    /// <summary>Toggles in this style draw the skin's check box before a content that has no picture of its own.</summary>
    public bool showCheckBox;

    /// <summary>The size the content needs in this style, padding included (as a layout measures it).</summary>
    public Vector2 CalcSize(GuiContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return GuiContext.Current.painter.ContentSize(content, this, showCheckBox);
    }

    /// <summary>The height the content needs at a width, with word wrap when the style wraps.</summary>
    public float CalcHeight(GuiContent content, float width)
    {
        ArgumentNullException.ThrowIfNull(content);
        return GuiContext.Current.painter.ContentHeight(content, this, showCheckBox, width);
    }

    public override string ToString() => name.Length > 0 ? name : "GuiStyle";
}
