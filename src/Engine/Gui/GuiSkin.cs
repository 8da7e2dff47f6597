/*
 * Holds one style per kind of control together with a shared text size, and builds the default
 * look. CreateDefault starts from bare named styles, has Fill give each one a full set of equal
 * states, then overrides the states and measures that differ. That order matters, because Fill
 * replaces the state objects and copies between states take the colours set so far. The copying
 * constructor gives a skin whose styles can be changed apart from the source.
 */
namespace Engine;

/// <summary>
/// The styles GUI controls are drawn in when no style is given. The default skin is dark translucent panels
/// with light text; its text size follows the screen height unless fontSize is set.
/// </summary>
public sealed class GuiSkin
{
    /// <summary>
    /// Creates every style so that none is null, but sets only names; colours and spacing are left
    /// at what GuiStyle starts with.
    /// </summary>
    public GuiSkin()
    {
        box = new GuiStyle { name = "box" };
        button = new GuiStyle { name = "button" };
        label = new GuiStyle { name = "label" };
        toggle = new GuiStyle { name = "toggle" };
        window = new GuiStyle { name = "window" };
        windowTitle = new GuiStyle { name = "windowTitle" };
        textField = new GuiStyle { name = "textField" };
        scrollView = new GuiStyle { name = "scrollView" };
        scrollbar = new GuiStyle { name = "scrollbar" };
        scrollbarThumb = new GuiStyle { name = "scrollbarThumb" };
        checkBox = new GuiStyle { name = "checkBox" };
    }

    /// <summary>A deep copy of every style.</summary>
    public GuiSkin(GuiSkin other)
    {
        // Checked before the first read, so a null source fails with a named argument.
        ArgumentNullException.ThrowIfNull(other);
        fontSize = other.fontSize;
        // A style added to the skin needs a line here as well as in the constructor above,
        // otherwise copies would leave it null.
        box = new GuiStyle(other.box);
        button = new GuiStyle(other.button);
        label = new GuiStyle(other.label);
        toggle = new GuiStyle(other.toggle);
        window = new GuiStyle(other.window);
        windowTitle = new GuiStyle(other.windowTitle);
        textField = new GuiStyle(other.textField);
        scrollView = new GuiStyle(other.scrollView);
        scrollbar = new GuiStyle(other.scrollbar);
        scrollbarThumb = new GuiStyle(other.scrollbarThumb);
        checkBox = new GuiStyle(other.checkBox);
    }

    /// <summary>Text size in pixels for styles whose fontSize is 0; 0 here follows the screen (its height / 48, at least 13).</summary>
    public int fontSize;

    public GuiStyle box, button, label, toggle, window, textField, scrollView;

    /// <summary>The band at the top of a window that shows its title.</summary>
    public GuiStyle windowTitle;

    /// <summary>The track and the thumb of a scroll view's bars (fixedWidth is their thickness; 0 follows the text size).</summary>
    public GuiStyle scrollbar, scrollbarThumb;

    /// <summary>The square a toggle draws before its text; onNormal is its look when ticked, its text colour the tick.</summary>
    public GuiStyle checkBox;

    /// <summary>
    /// Colours shared by several styles: Text for resting text, Bright for emphasis, Accent for
    /// keyboard focus borders and ticked boxes.
    /// </summary>
    private static readonly Color Text = new(0.92f, 0.93f, 0.96f);
    private static readonly Color Bright = new(1f, 1f, 1f);
    private static readonly Color Accent = new(0.22f, 0.55f, 0.92f);

    /// <summary>A new copy of the default look.</summary>
    public static GuiSkin CreateDefault()
    {
        // Built anew on each call, so editing one returned skin leaves others alone. Its fontSize
        // stays 0, which makes text follow the screen height.
        var s = new GuiSkin();

        // The box overrides no state afterwards, so it looks the same hovered, pressed or at rest.
        Fill(s.box, new Color(0.07f, 0.08f, 0.10f, 0.80f), Text, new Color(1, 1, 1, 0.10f));
        s.box.borderWidth = 1;
        s.box.padding = new GuiOffsets(10, 10, 8, 8);
        s.box.margin = new GuiOffsets(4);
        s.box.alignment = TextAnchor.UpperCenter;
        s.box.wordWrap = true;

        Fill(s.button, new Color(0.19f, 0.21f, 0.26f, 0.92f), Text, new Color(1, 1, 1, 0.14f));
        s.button.hover.background = new Color(0.28f, 0.31f, 0.38f, 0.95f);
        s.button.hover.textColor = Bright;
        s.button.hover.border = new Color(1, 1, 1, 0.30f);
        // Pressing turns the button blue and opaque, while the hover look above only lightens the
        // grey.
        s.button.active.background = new Color(0.14f, 0.38f, 0.66f, 1f);
        s.button.active.textColor = Bright;
        s.button.active.border = new Color(0.55f, 0.75f, 1f, 0.6f);
        // Copied after the hover colours are set, so a focused button looks hovered; a hover
        // change placed below this line would not reach it.
        s.button.focused = new GuiStyleState(s.button.hover);
        // The on states are a darker blue than a press, so a button that is on can be told from
        // one being pressed.
        s.button.onNormal.background = new Color(0.15f, 0.33f, 0.55f, 0.95f);
        s.button.onNormal.textColor = Bright;
        s.button.onNormal.border = new Color(0.55f, 0.75f, 1f, 0.45f);
        s.button.onHover.background = new Color(0.20f, 0.42f, 0.68f, 0.97f);
        s.button.onHover.textColor = Bright;
        s.button.onHover.border = new Color(0.55f, 0.75f, 1f, 0.6f);
        // Pressing looks the same whether the button is on or off.
        s.button.onActive = new GuiStyleState(s.button.active);
        s.button.borderWidth = 1;
        s.button.padding = new GuiOffsets(10, 10, 6, 6);
        s.button.margin = new GuiOffsets(4);
        s.button.alignment = TextAnchor.MiddleCenter;

        // A clear background and border have no alpha, so the painter skips both and only the text
        // shows.
        Fill(s.label, Color.clear, Text, Color.clear);
        s.label.padding = new GuiOffsets(4, 4, 3, 3);
        s.label.margin = new GuiOffsets(4);
        s.label.wordWrap = true;

        Fill(s.toggle, Color.clear, Text, Color.clear);
        s.toggle.hover.background = new Color(1, 1, 1, 0.06f);
        s.toggle.active.background = new Color(1, 1, 1, 0.12f);
        // The row highlight doesn't depend on the ticked state, which the check box shows instead.
        s.toggle.onHover.background = s.toggle.hover.background;
        s.toggle.onActive.background = s.toggle.active.background;
        // Only the hover states brighten the text; a pressed toggle goes back to the resting text
        // colour.
        s.toggle.hover.textColor = s.toggle.onHover.textColor = Bright;
        // The right side gets 2 pixels more than the left, giving 10 horizontally in all.
        s.toggle.padding = new GuiOffsets(4, 6, 3, 3);
        s.toggle.margin = new GuiOffsets(4);
        s.toggle.alignment = TextAnchor.MiddleLeft;
        s.toggle.stretchWidth = false;
        s.toggle.showCheckBox = true;

        // No margin is set here, unlike the controls above that are given 4 on each side.
        Fill(s.window, new Color(0.05f, 0.06f, 0.08f, 0.90f), Text, new Color(1, 1, 1, 0.16f));
        s.window.borderWidth = 1;
        s.window.padding = new GuiOffsets(8, 8, 6, 8);
        s.window.alignment = TextAnchor.MiddleCenter;

        // The title band is bright and nearly opaque in every state, so it stands out from the
        // window's darker body.
        Fill(s.windowTitle, new Color(0.14f, 0.16f, 0.21f, 0.95f), Bright, Color.clear);
        s.windowTitle.padding = new GuiOffsets(10, 10, 5, 5);
        s.windowTitle.alignment = TextAnchor.MiddleCenter;

        Fill(s.textField, new Color(0.02f, 0.02f, 0.03f, 0.85f), Text, new Color(1, 1, 1, 0.20f));
        s.textField.hover.background = new Color(0.04f, 0.04f, 0.06f, 0.90f);
        s.textField.hover.border = new Color(1, 1, 1, 0.35f);
        s.textField.focused.background = new Color(0.04f, 0.05f, 0.08f, 0.95f);
        s.textField.focused.textColor = Bright;
        s.textField.focused.border = Accent;
        // A field being pressed already looks focused, which avoids a flash of another look
        // between the press and the focus.
        s.textField.active = new GuiStyleState(s.textField.focused);
        s.textField.borderWidth = 1;
        s.textField.padding = new GuiOffsets(8, 8, 4, 4);
        s.textField.margin = new GuiOffsets(4);
        s.textField.alignment = TextAnchor.MiddleLeft;

        // A faint dark layer at 0.22 alpha, so whatever lies behind the scroll view still shows
        // through.
        Fill(s.scrollView, new Color(0, 0, 0, 0.22f), Text, Color.clear);
        s.scrollView.margin = new GuiOffsets(4);
        s.scrollView.stretchHeight = true;

        Fill(s.scrollbar, new Color(1, 1, 1, 0.06f), Text, Color.clear);
        // The thumb shares the track's white and differs by alpha alone, rising from 0.32 to 0.45
        // under the pointer and 0.55 when pressed. Neither style gets a fixedWidth here.
        Fill(s.scrollbarThumb, new Color(1, 1, 1, 0.32f), Text, Color.clear);
        s.scrollbarThumb.hover.background = new Color(1, 1, 1, 0.45f);
        s.scrollbarThumb.active.background = new Color(1, 1, 1, 0.55f);

        // The text colour is what CheckBox fills the tick with, so it is Bright rather than the
        // softer Text.
        Fill(s.checkBox, new Color(0.02f, 0.02f, 0.03f, 0.90f), Bright, new Color(1, 1, 1, 0.40f));
        s.checkBox.hover.border = new Color(1, 1, 1, 0.70f);
        s.checkBox.onNormal.background = Accent;
        s.checkBox.onNormal.textColor = Bright;
        s.checkBox.onNormal.border = new Color(0.6f, 0.8f, 1f, 0.8f);
        // Starts from the ticked look and changes only the background to a lighter blue; onNormal
        // must therefore be complete before this line.
        s.checkBox.onHover = new GuiStyleState(s.checkBox.onNormal) { background = new Color(0.32f, 0.64f, 1f) };
        // A ticked box looks the same pressed as hovered. An unticked one has no active override,
        // so pressing shows its normal border.
        s.checkBox.onActive = new GuiStyleState(s.checkBox.onHover);
        s.checkBox.borderWidth = 1.5f;
        return s;
    }

    // Every state starts as the normal one; the caller then changes what differs.
    private static void Fill(GuiStyle style, Color background, Color text, Color border)
    {
        // Each state is a separate object, so changing hover later leaves normal untouched.
        // Anything set on a state before this call is lost, while padding, margin and border width
        // are not affected.
        style.normal = new GuiStyleState { background = background, textColor = text, border = border };
        style.hover = new GuiStyleState(style.normal);
        style.active = new GuiStyleState(style.normal);
        style.focused = new GuiStyleState(style.normal);
        style.onNormal = new GuiStyleState(style.normal);
        style.onHover = new GuiStyleState(style.normal);
        style.onActive = new GuiStyleState(style.normal);
    }
}
