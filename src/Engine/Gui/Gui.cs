using System.Numerics;

namespace Engine;

/// <summary>
/// The immediate-mode GUI for debug pages and tools, called from a component's OnGui. Each call draws its
/// control at once and answers what the pointer did to it this frame (a button is true in the frame its
/// press is released inside it). Rectangles are screen pixels from the top-left corner; inside a window's
/// contents they are measured from the window's corner, inside a scroll view from its content's corner.
/// Controls without a style use Gui.skin. For layout by rows and columns use GuiLayout.
/// </summary>
public static class Gui
{
    private static GuiContext gui => GuiContext.Current;

    // String overloads lend their text to the engine's scratch content; it is used before the call returns.
    internal static GuiContent Content(string? text)
    {
        var scratch = gui.scratchContent;
        scratch.text = text ?? "";
        scratch.image = null;
        scratch.tooltip = "";
        return scratch;
    }

    /// <summary>The styles controls use when none is given; the default skin unless replaced (per engine).</summary>
    public static GuiSkin skin
    {
        get => GuiContext.For(EngineHost.Require()).skin;
        set => GuiContext.For(EngineHost.Require()).skin = value ?? GuiSkin.CreateDefault();
    }

    /// <summary>Tints everything drawn after it in this frame (white: as styled).</summary>
    public static Color color
    {
        get => gui.color;
        set => gui.color = value;
    }

    /// <summary>Tints backgrounds drawn after it in this frame.</summary>
    public static Color backgroundColor
    {
        get => gui.backgroundColor;
        set => gui.backgroundColor = value;
    }

    /// <summary>Tints texts and pictures drawn after it in this frame.</summary>
    public static Color contentColor
    {
        get => gui.contentColor;
        set => gui.contentColor = value;
    }

    /// <summary>While false, controls are drawn dimmed and ignore the pointer and keyboard (for the rest of this frame unless set back).</summary>
    public static bool enabled
    {
        get => gui.enabled;
        set => gui.enabled = value;
    }

    /// <summary>The tooltip of the control under the pointer, once that control has been drawn in this frame; "" otherwise.</summary>
    public static string tooltip
    {
        get => gui.tooltip;
        set => gui.tooltip = value ?? "";
    }

    public static void Box(Rect position, string text, GuiStyle? style = null) => Box(position, Content(text), style);

    public static void Box(Rect position, GuiContent content, GuiStyle? style = null)
    {
        var g = gui;
        g.Static(g.ToScreen(position), content ?? GuiContent.none, style ?? g.skin.box);
    }

    public static void Label(Rect position, string text, GuiStyle? style = null) => Label(position, Content(text), style);

    public static void Label(Rect position, GuiContent content, GuiStyle? style = null)
    {
        var g = gui;
        g.Static(g.ToScreen(position), content ?? GuiContent.none, style ?? g.skin.label);
    }

    /// <summary>True in the frame a press that began on the button is released on it.</summary>
    public static bool Button(Rect position, string text, GuiStyle? style = null) => Button(position, Content(text), style);

    public static bool Button(Rect position, GuiContent content, GuiStyle? style = null)
    {
        var g = gui;
        return g.Button(g.ToScreen(position), content ?? GuiContent.none, style ?? g.skin.button);
    }

    /// <summary>The value, flipped in the frame the toggle is clicked.</summary>
    public static bool Toggle(Rect position, bool value, string text, GuiStyle? style = null) => Toggle(position, value, Content(text), style);

    public static bool Toggle(Rect position, bool value, GuiContent content, GuiStyle? style = null)
    {
        var g = gui;
        return g.Toggle(g.ToScreen(position), value, content ?? GuiContent.none, style ?? g.skin.toggle);
    }

    /// <summary>A one-line field: click it to type; Backspace deletes, Return or Escape lets go of the keyboard. maxLength 0 is no limit.</summary>
    public static string TextField(Rect position, string text, int maxLength = 0, GuiStyle? style = null)
    {
        var g = gui;
        return g.TextField(g.ToScreen(position), text, maxLength, '\0', style ?? g.skin.textField);
    }

    /// <summary>A text field that shows every character as maskChar.</summary>
    public static string PasswordField(Rect position, string password, char maskChar, int maxLength = 0, GuiStyle? style = null)
    {
        var g = gui;
        return g.TextField(g.ToScreen(position), password, maxLength, maskChar == '\0' ? '*' : maskChar, style ?? g.skin.textField);
    }

    /// <summary>
    /// A window with a title band, its contents drawn by drawContents(id) in the window's own coordinates
    /// (GuiLayout inside lays out below the title band). Returns the rectangle to draw it at next frame:
    /// moved when DragWindow inside the contents is being dragged.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, Action<int>? drawContents, string title, GuiStyle? style = null)
    {
        // The title is drawn before the contents, so it can lend the shared content too.
        var g = gui;
        return g.Window(id, clientRect, drawContents, Content(title), style ?? g.skin.window);
    }

    public static Rect Window(int id, Rect clientRect, Action<int>? drawContents, GuiContent title, GuiStyle? style = null)
    {
        var g = gui;
        return g.Window(id, clientRect, drawContents, title ?? GuiContent.none, style ?? g.skin.window);
    }

    /// <summary>Inside a window's contents: dragging this area (window coordinates) moves the window. Controls drawn over it keep their presses.</summary>
    public static void DragWindow(Rect dragArea) => gui.DragWindow(dragArea);

    /// <summary>Inside a window's contents: the whole window can be dragged where no control is.</summary>
    public static void DragWindow() => gui.DragWindow(new Rect(0, 0, 100_000, 100_000));

    /// <summary>The height of the title band of windows in the current skin.</summary>
    public static float windowTitleHeight => gui.TitleBarHeight();

    /// <summary>
    /// A view onto content of viewRect's size, scrolled by the wheel and by dragging the content, kept inside
    /// the content. Controls until EndScrollView use coordinates from the content's corner.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        var g = gui;
        return g.BeginScrollView(g.ToScreen(position), scrollPosition, viewRect.size);
    }

    public static void EndScrollView() => gui.EndScrollView();

    /// <summary>A picture stretched over the rectangle.</summary>
    public static void DrawSprite(Rect position, Sprite sprite) => DrawSprite(position, sprite, Color.white);

    public static void DrawSprite(Rect position, Sprite sprite, Color tint)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var g = gui;
        g.painter.Sprite(g.ToScreen(position), sprite, tint);
    }
}
