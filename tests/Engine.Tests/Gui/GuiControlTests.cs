/*
 * Drives buttons, toggles, boxes and windows through a headless engine and checks both what they
 * answer and what they draw. Each test gives GuiFixture a draw callback, runs frames with pointer
 * actions written as short strings, and then looks at captured variables or at the recorded quads
 * and texts. The actions are injected before the frame they are passed to, so the callback sees
 * them in that same frame. Expected colours come from Gui.skin, which the callbacks copy out while
 * drawing, so at least one frame must run before a test reads the skin.
 */
namespace Engine.Tests;

public sealed class GuiControlTests
{
    /// <summary>
    /// Covers x 100 to 300 and y 100 to 150; the pointer positions in the tests are chosen against
    /// these edges.
    /// </summary>
    private static readonly Rect ButtonRect = new(100, 100, 200, 50);

    // Each frame's actions separated by '|'; the result lists the frames in which the button answered true.
    public static TheoryData<string, string, int[]> Clicks => new()
    {
        { "press and release inside", "|down 150 120||up 160 125|", new[] { 3 } },
        { "release outside", "|down 150 120||up 400 400|", Array.Empty<int>() },
        { "dragged off and released outside", "|down 150 120|move 500 500|up 500 500|", Array.Empty<int>() },
        { "dragged off and back, released inside", "|down 150 120|move 500 500|move 150 120|up 150 120|", new[] { 4 } },
        { "pressed outside, released inside", "|down 50 50|move 150 120|up 150 120|", Array.Empty<int>() },
        { "a tap inside one frame", "|down 150 120;up 151 121|", new[] { 1 } },
        { "held for frames, then released", "|down 150 120||||up 150 120|", new[] { 5 } },
        { "released, then pressed again in one frame", "|down 150 120|up 150 120;down 150 120|up 150 120", new[] { 2, 3 } },
        { "a press on the first frame it is drawn", "down 150 120|up 150 120|", new[] { 1 } },
    };

    /// <summary>
    /// Splits the script at '|' into frames counted from 0, and each frame at ';' into actions.
    /// "|down 150 120||up 160 125|" is an idle frame 0, a press in frame 1, an idle frame 2 and the
    /// release in frame 3, so 3 is the only frame expected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_button_is_true_once_when_a_press_that_began_on_it_is_released_on_it(string name, string frames, int[] clickFrames)
    {
        using var gui = new GuiFixture();
        var clicked = new List<int>();
        int frame = 0;
        gui.draw = () =>
        {
            if (Gui.Button(ButtonRect, "OK")) clicked.Add(frame);
        };
        foreach (var actions in frames.Split('|'))
        {
            // An empty piece still runs a frame, which is how a script holds the button down or
            // leaves the pointer idle.
            gui.Frame(actions.Length == 0 ? Array.Empty<string>() : actions.Split(';'));
            frame++;
        }
        // Three idle frames at the end catch a click that is answered late or repeated; it would
        // be added to the list and break the comparison.
        gui.Frame(3);
        Assert.True(clickFrames.SequenceEqual(clicked), $"{name}: clicked in frames [{string.Join(", ", clicked)}]");
    }

    [Fact]
    public void A_button_is_drawn_in_its_normal_hover_and_pressed_looks()
    {
        using var gui = new GuiFixture();
        GuiSkin skin = null!;
        gui.draw = () =>
        {
            skin = Gui.skin;
            Gui.Button(ButtonRect, "OK");
        };
        // The background is the first quad drawn exactly over the button. It is read again on each
        // call, so the result belongs to the latest frame.
        Color Background() => gui.QuadsAt(ButtonRect)[0].tint;

        // Moves the pointer off the button first, so the normal look does not depend on where the
        // pointer starts.
        gui.Frame("move 10 10");
        Assert.Equal(skin.button.normal.background, Background());
        gui.Frame("move 150 120");
        Assert.Equal(skin.button.hover.background, Background());
        gui.Frame("down 150 120");
        Assert.Equal(skin.button.active.background, Background());
        // The pointer is still over the button after the release, so the look goes back to hover
        // and not to normal.
        gui.Frame("up 150 120");
        Assert.Equal(skin.button.hover.background, Background());

        // Four frames have been drawn, yet one text is found: the recorder keeps the latest frame
        // only.
        var text = Assert.Single(gui.texts);
        Assert.Equal("OK", text.text);
        Assert.Equal(TextAnchor.MiddleCenter, text.anchor);
        Assert.Equal(skin.button.hover.textColor, text.color);
        GuiFixture.AssertRect(skin.button.padding.Remove(ButtonRect), text.rect, "text inside the padding");
    }

    [Fact]
    public void Only_the_top_control_under_a_press_takes_it()
    {
        // A button drawn first, then a window drawn over it, then a button drawn over the window's body.
        using var gui = new GuiFixture();
        int under = 0, inWindow = 0;
        var window = new Rect(80, 80, 400, 300);
        gui.draw = () =>
        {
            if (Gui.Button(ButtonRect, "under")) under++;
            window = Gui.Window(1, window, _ =>
            {
                // The rectangle is relative to the window. With the window at (80, 80) the button
                // covers x 280 to 380 and y 280 to 320 on screen, which is why the tap below goes
                // to (320, 300).
                if (Gui.Button(new Rect(200, 200, 100, 40), "in window")) inWindow++;
            }, "Over");
        };
        // An idle frame puts the button and the window on screen before the first tap.
        gui.Frame();
        gui.Frame("tap 150 120");        // on the window's body, over the first button
        gui.Frame("tap 320 300");        // on the window's button
        gui.Frame("tap 20 20");          // on nothing
        Assert.Equal((0, 1), (under, inWindow));

        gui.draw = () => { if (Gui.Button(ButtonRect, "under")) under++; }; // the window is closed
        // Draws once without the window before tapping, so the press is not judged against a
        // window that was there a frame ago.
        gui.Frame();
        gui.Frame("tap 150 120");
        Assert.Equal(1, under);
    }

    [Fact]
    public void A_disabled_control_does_not_answer_the_pointer_and_is_drawn_dimmed()
    {
        using var gui = new GuiFixture();
        bool disabled = true;
        int clicks = 0;
        GuiSkin skin = null!;
        gui.draw = () =>
        {
            skin = Gui.skin;
            // Set in each draw from the captured flag, so changing disabled takes effect in the
            // next frame.
            Gui.enabled = !disabled;
            if (Gui.Button(ButtonRect, "OK")) clicks++;
        };
        gui.Frame();
        gui.Frame("tap 150 120");
        Assert.Equal(0, clicks);
        // Dimming halves the alpha of the normal background; the last argument compares to four
        // decimals.
        Assert.Equal(skin.button.normal.background.a * 0.5f, gui.QuadsAt(ButtonRect)[0].tint.a, 4);

        disabled = false;
        gui.Frame("tap 150 120");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Gui_colours_tint_what_is_drawn_after_them_in_the_frame()
    {
        using var gui = new GuiFixture();
        GuiSkin skin = null!;
        // Keeps red and halves green and blue, so a tinted colour differs from the skin's own.
        var rose = new Color(1, 0.5f, 0.5f);
        gui.draw = () =>
        {
            skin = Gui.skin;
            Gui.Box(new Rect(0, 0, 100, 40), "before");
            Gui.backgroundColor = rose;
            Gui.contentColor = rose;
            Gui.Box(new Rect(0, 50, 100, 40), "after");
        };
        // The second frame matters: the first box comes out untinted again, so colours set late in
        // one frame do not carry over into the next.
        gui.Frame(2);
        Assert.Equal(skin.box.normal.background, gui.QuadsAt(new Rect(0, 0, 100, 40))[0].tint);
        Assert.Equal(skin.box.normal.background * rose, gui.QuadsAt(new Rect(0, 50, 100, 40))[0].tint);
        Assert.Equal(skin.box.normal.textColor, gui.texts.Single(t => t.text == "before").color);
        Assert.Equal(skin.box.normal.textColor * rose, gui.texts.Single(t => t.text == "after").color);
    }

    [Fact]
    public void A_toggle_flips_its_value_on_a_click_and_shows_it_in_its_check_box()
    {
        using var gui = new GuiFixture();
        bool value = false;
        // Covers x 10 to 310 and y 10 to 50, so a tap at (100, 30) lands on the label's side and
        // still flips the value.
        var rect = new Rect(10, 10, 300, 40);
        GuiSkin skin = null!;
        gui.draw = () =>
        {
            skin = Gui.skin;
            value = Gui.Toggle(rect, value, "Sound");
        };
        gui.Frame();
        Assert.False(value);
        // Off: the box in its normal fill and no tick.
        Assert.Contains(gui.quads, q => q.tint == skin.checkBox.normal.background);
        // The tick is recognised by its colour, the text colour of the check box's onNormal state.
        Assert.DoesNotContain(gui.quads, q => q.tint == skin.checkBox.onNormal.textColor);

        gui.Frame("tap 100 30");
        Assert.True(value);
        // Takes the pointer away, so the box is drawn in its plain on state and not in a hover
        // look.
        gui.Frame("move 900 900");
        Assert.Contains(gui.quads, q => q.tint == skin.checkBox.onNormal.background);
        Assert.Contains(gui.quads, q => q.tint == skin.checkBox.onNormal.textColor);
        Assert.Equal("Sound", Assert.Single(gui.texts).text);

        gui.Frame("tap 100 30");
        Assert.False(value);
        // Press and release arrive in one frame, but the release is outside the rectangle, so the
        // value stays false.
        gui.Frame("down 100 30", "up 900 900"); // released elsewhere: no change
        Assert.False(value);
    }

    [Fact]
    public void A_toggle_with_a_picture_draws_the_picture_instead_of_the_check_box_and_gives_its_tooltip()
    {
        using var gui = new GuiFixture();
        var on = WorldFixture.SvgSprite("checkbox_true", 64, 64);
        var off = WorldFixture.SvgSprite("checkbox_false", 64, 64);
        bool value = false;
        string tooltip = "";
        var rect = new Rect(10, 10, 300, 60);
        GuiSkin skin = null!;
        gui.draw = () =>
        {
            skin = Gui.skin;
            // The picture is picked from the value as it was before the toggle answers, so a flip
            // shows its new picture one frame later.
            value = Gui.Toggle(rect, value, new GuiContent(" Collapse", value ? on : off, "Hide repeated messages."));
            // Read straight after the toggle; it is empty while the pointer is elsewhere and holds
            // the content's tooltip while the pointer is over the toggle.
            tooltip = Gui.tooltip;
        };
        gui.Frame("move 900 900");
        // A valid texture tells the picture apart from plain coloured quads, and there must be
        // exactly one.
        var picture = Assert.Single(gui.quads, q => q.texture.isValid);
        Assert.DoesNotContain(gui.quads, q => q.tint == skin.checkBox.normal.background);
        Assert.Equal("", tooltip);
        // The picture is a line of text high, before the text.
        float line = GuiFixture.Bounds(picture).height;
        var text = Assert.Single(gui.texts);
        Assert.True(text.rect.x >= GuiFixture.Bounds(picture).xMax, "the text follows the picture");
        Assert.Equal(text.fontSize * HeadlessText.LineHeight, line, 3);

        gui.Frame("move 100 30");
        Assert.Equal("Hide repeated messages.", tooltip);
        // Kept to compare with the picture drawn after the tap.
        int offTexture = gui.quads.Single(q => q.texture.isValid).texture.id;
        gui.Frame("tap 100 30");
        // The frame with the tap still draws the old picture, so one more is needed before the
        // texture can be compared.
        gui.Frame();
        Assert.True(value);
        Assert.NotEqual(offTexture, gui.quads.Single(q => q.texture.isValid).texture.id);
    }

    [Fact]
    public void A_box_in_a_copied_style_draws_its_text_at_the_copy_s_size_and_anchor()
    {
        // As the host debug menu draws its title box: the right half of the screen, five eighths high.
        using var gui = new GuiFixture(1920, 1080);
        const int W = 1920, H = 1080;
        // Gives dx = 320 and dy = 135, so the menu below is (960, 0, 960, 675), the numbers the
        // asserts use.
        int dx = W / 6, dy = H / 8;
        var menu = new Rect(W / 2, 0, 3 * dx, 5 * dy);
        GuiStyle? title = null;
        GuiSkin skin = null!;
        gui.draw = () =>
        {
            skin = Gui.skin;
            // The smaller side is 675, and 675 / 18 = 37.5, which the cast cuts to 37. The style
            // is created inside the callback because it copies Gui.skin.box, and ??= keeps that
            // one copy for later frames.
            title ??= new GuiStyle(Gui.skin.box) { alignment = TextAnchor.UpperLeft, fontSize = (int)(System.Math.Min(menu.height, menu.width) / 18) };
            Gui.Box(menu, "Custom Code Debug Menu\nPlugin: Custom Code\nCurrent Position: Plugins", title);
            Gui.Button(new Rect(menu.x, menu.y + dy, dx, dy), "Tallyfold");
            Gui.Button(new Rect(menu.x + dx, menu.y + dy, dx, dy), "QZEvents");
        };
        gui.Frame(2);
        Assert.Equal(skin.box.normal.background, gui.QuadsAt(new Rect(960, 0, 960, 675))[0].tint);
        // The box is drawn first, so its text is first in the list and the two button captions
        // follow in drawing order.
        var box = gui.texts[0];
        Assert.Equal((TextAnchor.UpperLeft, 37f), (box.anchor, box.fontSize));
        GuiFixture.AssertRect(skin.box.padding.Remove(new Rect(960, 0, 960, 675)), box.rect);
        Assert.NotEmpty(gui.QuadsAt(new Rect(960, 135, 320, 135)));
        Assert.NotEmpty(gui.QuadsAt(new Rect(1280, 135, 320, 135)));
        Assert.Equal(new[] { "Tallyfold", "QZEvents" }, gui.texts.Skip(1).Select(t => t.text));
    }
}
