using System.Numerics;

namespace Engine;

/// <summary>
/// The layout form of the GUI: controls placed one after another in vertical columns and horizontal rows
/// instead of at rectangles. At the top level the column is the screen (from its top-left corner, in the
/// order drawn that frame), inside Gui.Window it is the window below its title band, and BeginArea gives a
/// column at any rectangle.
///
/// Sizes: a control is as large as its content in its style, unless Width/Height fix it or Min/Max limit it.
/// In a column every control stretches across when its style stretches (buttons, labels, boxes and fields
/// do, toggles do not; ExpandWidth changes it); in a row the spare width is shared by the controls that
/// stretch and by FlexibleSpace. Neighbours are kept apart by the larger of their facing margins; Space adds
/// exact pixels. Spare room is shared by what the group held last frame, so a group that just appeared or
/// changed its shape settles one frame later.
/// </summary>
public static class GuiLayout
{
    private static GuiContext gui => GuiContext.Current;


    // ---------- options ----------

    public static GuiLayoutOption Width(float pixels) => new(GuiLayoutOption.Rule.Width, pixels);
    public static GuiLayoutOption Height(float pixels) => new(GuiLayoutOption.Rule.Height, pixels);
    public static GuiLayoutOption MinWidth(float pixels) => new(GuiLayoutOption.Rule.MinWidth, pixels);
    public static GuiLayoutOption MinHeight(float pixels) => new(GuiLayoutOption.Rule.MinHeight, pixels);
    public static GuiLayoutOption MaxWidth(float pixels) => new(GuiLayoutOption.Rule.MaxWidth, pixels);
    public static GuiLayoutOption MaxHeight(float pixels) => new(GuiLayoutOption.Rule.MaxHeight, pixels);
    public static GuiLayoutOption ExpandWidth(bool expand) => new(GuiLayoutOption.Rule.ExpandWidth, expand ? 1 : 0);
    public static GuiLayoutOption ExpandHeight(bool expand) => new(GuiLayoutOption.Rule.ExpandHeight, expand ? 1 : 0);

    /// <summary>The rectangle (screen pixels) of the last control, group or scroll view placed.</summary>
    public static Rect lastRect => gui.layout.lastRect;

    // ---------- groups ----------

    public static void BeginVertical(params ReadOnlySpan<GuiLayoutOption> options) => gui.layout.BeginGroup(GuiLayoutGroup.Kind.Vertical, null, options);

    /// <summary>A column drawn with the style's background, its padding inside and its margin around.</summary>
    public static void BeginVertical(GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => gui.layout.BeginGroup(GuiLayoutGroup.Kind.Vertical, style, options);

    public static void EndVertical() => gui.layout.EndGroup(GuiLayoutGroup.Kind.Vertical);

    public static void BeginHorizontal(params ReadOnlySpan<GuiLayoutOption> options) => gui.layout.BeginGroup(GuiLayoutGroup.Kind.Horizontal, null, options);

    public static void BeginHorizontal(GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => gui.layout.BeginGroup(GuiLayoutGroup.Kind.Horizontal, style, options);

    public static void EndHorizontal() => gui.layout.EndGroup(GuiLayoutGroup.Kind.Horizontal);

    /// <summary>
    /// A column inside a view that scrolls (wheel, or dragging the content) and clips what lies outside.
    /// It takes the room its group leaves (or its options' size), whatever its content. Returns the position,
    /// kept inside the content once the content has been measured; pass it back next frame.
    /// </summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var g = gui;
        return g.layout.BeginScrollView(scrollPosition, g.skin.scrollView, options);
    }

    public static Vector2 BeginScrollView(Vector2 scrollPosition, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) =>
        gui.layout.BeginScrollView(scrollPosition, style ?? gui.skin.scrollView, options);

    public static void EndScrollView() => gui.layout.EndScrollView();

    /// <summary>A column at a rectangle of the screen (or of the window being drawn).</summary>
    public static void BeginArea(Rect area)
    {
        var g = gui;
        g.layout.BeginArea(g.ToScreen(area));
    }

    public static void EndArea() => gui.layout.EndArea();

    /// <summary>Exactly this many pixels along the group (beside the margins of the neighbours).</summary>
    public static void Space(float pixels) => gui.layout.Space(pixels);

    /// <summary>Takes a share of the group's spare room, pushing what follows to the far end.</summary>
    public static void FlexibleSpace() => gui.layout.FlexibleSpace();

    // ---------- controls ----------

    public static void Box(string text, params ReadOnlySpan<GuiLayoutOption> options) => Box(Gui.Content(text), gui.skin.box, options);
    public static void Box(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Box(Gui.Content(text), style, options);
    public static void Box(GuiContent content, params ReadOnlySpan<GuiLayoutOption> options) => Box(content, gui.skin.box, options);

    public static void Box(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var g = gui;
        content ??= GuiContent.none;
        style ??= g.skin.box;
        g.Static(g.layout.ControlRect(content, style, options, checkBox: false), content, style);
    }

    public static void Label(string text, params ReadOnlySpan<GuiLayoutOption> options) => Label(Gui.Content(text), gui.skin.label, options);
    public static void Label(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Label(Gui.Content(text), style, options);
    public static void Label(GuiContent content, params ReadOnlySpan<GuiLayoutOption> options) => Label(content, gui.skin.label, options);

    public static void Label(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var g = gui;
        content ??= GuiContent.none;
        style ??= g.skin.label;
        g.Static(g.layout.ControlRect(content, style, options, checkBox: false), content, style);
    }

    public static bool Button(string text, params ReadOnlySpan<GuiLayoutOption> options) => Button(Gui.Content(text), gui.skin.button, options);
    public static bool Button(string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Button(Gui.Content(text), style, options);
    public static bool Button(GuiContent content, params ReadOnlySpan<GuiLayoutOption> options) => Button(content, gui.skin.button, options);

    public static bool Button(GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var g = gui;
        content ??= GuiContent.none;
        style ??= g.skin.button;
        return g.Button(g.layout.ControlRect(content, style, options, checkBox: false), content, style);
    }

    public static bool Toggle(bool value, string text, params ReadOnlySpan<GuiLayoutOption> options) => Toggle(value, Gui.Content(text), gui.skin.toggle, options);
    public static bool Toggle(bool value, string text, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Toggle(value, Gui.Content(text), style, options);
    public static bool Toggle(bool value, GuiContent content, params ReadOnlySpan<GuiLayoutOption> options) => Toggle(value, content, gui.skin.toggle, options);

    public static bool Toggle(bool value, GuiContent content, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options)
    {
        var g = gui;
        content ??= GuiContent.none;
        style ??= g.skin.toggle;
        var r = g.layout.ControlRect(content, style, options, checkBox: style.showCheckBox && content.image is null);
        return g.Toggle(r, value, content, style);
    }

    public static string TextField(string text, params ReadOnlySpan<GuiLayoutOption> options) => Field(text, 0, '\0', null, options);
    public static string TextField(string text, int maxLength, params ReadOnlySpan<GuiLayoutOption> options) => Field(text, maxLength, '\0', null, options);
    public static string TextField(string text, int maxLength, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Field(text, maxLength, '\0', style, options);

    public static string PasswordField(string password, char maskChar, params ReadOnlySpan<GuiLayoutOption> options) => Field(password, 0, Mask(maskChar), null, options);
    public static string PasswordField(string password, char maskChar, int maxLength, params ReadOnlySpan<GuiLayoutOption> options) => Field(password, maxLength, Mask(maskChar), null, options);
    public static string PasswordField(string password, char maskChar, int maxLength, GuiStyle style, params ReadOnlySpan<GuiLayoutOption> options) => Field(password, maxLength, Mask(maskChar), style, options);

    private static char Mask(char c) => c == '\0' ? '*' : c;

    private static string Field(string? text, int maxLength, char mask, GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options)
    {
        var g = gui;
        style ??= g.skin.textField;
        var shown = g.fieldContent;
        shown.text = g.Shown(GuiTextEditor.Limit(text ?? "", maxLength), mask);
        var r = g.layout.ControlRect(shown, style, options, checkBox: false);
        return g.TextField(r, text, maxLength, mask, style);
    }
}
