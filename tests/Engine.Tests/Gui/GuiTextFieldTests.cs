/*
 * Tests typing into Gui.PasswordField and Gui.TextField: focus, masking, Backspace, the length
 * limit and characters made of two UTF-16 units. Prompt sets up a password field that feeds its
 * result back in at each draw, since the caller owns the text. Tests then send taps, text and keys
 * through Frame and compare the stored text with what was drawn. A field takes text only after a
 * tap has given it the keyboard.
 */
namespace Engine.Tests;

public sealed class GuiTextFieldTests
{
    // The console's prompt: 1920 / 150, 1080 / 100, 1920 / 7, 1080 / 20.
    private static readonly Rect Field = new(12, 10, 274, 54);

    /// <summary>
    /// Returns a function instead of the text, because the draw callback replaces password and a
    /// returned string would stay at its first value. The caller must dispose the fixture.
    /// </summary>
    private static (GuiFixture gui, Func<string> typed) Prompt(int maxLength = 25)
    {
        var gui = new GuiFixture();
        string password = "";
        GuiStyle? style = null;
        gui.draw = () =>
        {
            style ??= new GuiStyle(Gui.skin.button) { fontSize = 40 };
            password = Gui.PasswordField(Field, password, '*', maxLength, style);
        };
        // Draws the field once, so that it is on screen before a test taps it.
        gui.Frame();
        return (gui, () => password);
    }

    [Fact]
    public void Typing_goes_into_the_field_after_it_is_clicked_and_is_drawn_as_mask_characters_only()
    {
        var (gui, typed) = Prompt();
        using var _ = gui;
        // The field has not been tapped, so this text is dropped.
        gui.Frame("type secret");
        Assert.Equal("", typed());

        gui.Frame("tap 100 30");
        gui.Frame("type hunter");
        gui.Frame("type 2");
        Assert.Equal("hunter2", typed());
        var drawn = Assert.Single(gui.texts);
        Assert.Equal("*******", drawn.text);
        Assert.Equal(40, drawn.fontSize);
        gui.Frame(5);
        // The pattern allows empty text too; what it forbids is any typed character showing in
        // later frames.
        Assert.All(gui.texts, t => Assert.Matches("^\\**$", t.text));
    }

    [Fact]
    public void Backspace_removes_the_last_characters_in_the_order_keys_came()
    {
        var (gui, typed) = Prompt();
        using var _ = gui;
        gui.Frame("tap 100 30", "type abcd");
        gui.Frame("key Backspace", "key Backspace");
        Assert.Equal("ab", typed());
        // Events in one frame apply in order: abxy, then abx, then abxz. Handling all text before
        // the keys would give abxy.
        gui.Frame("type xy", "key Backspace", "type z");
        Assert.Equal("abxz", typed());
        // Five presses for four characters: the extra one leaves the text empty.
        gui.Frame("key Backspace", "key Backspace", "key Backspace", "key Backspace", "key Backspace");
        Assert.Equal("", typed());
        Assert.Empty(gui.texts);
    }

    [Fact]
    public void The_text_is_cut_at_the_maximum_length()
    {
        var (gui, typed) = Prompt(maxLength: 25);
        using var _ = gui;
        // 34 characters are typed and the first 25 are kept.
        gui.Frame("tap 100 30", "type 0123456789012345678901234567890123");
        Assert.Equal("0123456789012345678901234", typed());
        Assert.Equal(new string('*', 25), Assert.Single(gui.texts).text);
        // Backspace leaves 24 characters, so there is room for a but not for b.
        gui.Frame("key Backspace", "type ab");
        Assert.Equal("012345678901234567890123a", typed());
    }

    [Fact]
    public void Return_or_a_press_elsewhere_takes_the_keyboard_from_the_field()
    {
        var (gui, typed) = Prompt();
        using var _ = gui;
        // Return counts from its place in the frame, so cd is lost although it comes in the same
        // frame.
        gui.Frame("tap 100 30", "type ab", "key Return", "type cd");
        Assert.Equal("ab", typed());
        gui.Frame("type ef");
        Assert.Equal("ab", typed());

        gui.Frame("tap 100 30");
        gui.Frame("type gh");
        gui.Frame("tap 900 900");
        gui.Frame("type ij");
        // Losing the keyboard keeps the text: gh is added to ab after the second tap, and ij is
        // dropped.
        Assert.Equal("abgh", typed());
    }

    [Fact]
    public void A_text_field_shows_its_text_and_keeps_characters_outside_the_basic_plane_whole()
    {
        using var gui = new GuiFixture();
        string text = "Kiss";
        gui.draw = () => text = Gui.TextField(new Rect(0, 0, 600, 40), text);
        gui.Frame();
        Assert.Equal("Kiss", Assert.Single(gui.texts).text);
        gui.Frame("tap 10 10", "type  😘");
        Assert.Equal("Kiss 😘", text);
        // The emoji is two UTF-16 units, and one Backspace must remove both or half a character
        // would remain.
        gui.Frame("key Backspace");
        Assert.Equal("Kiss ", text);
    }

    [Fact]
    public void A_password_with_a_surrogate_pair_shows_one_mask_character_for_it()
    {
        using var gui = new GuiFixture();
        string password = "";
        gui.draw = () => password = Gui.PasswordField(Field, password, '•');
        gui.Frame();
        gui.Frame("tap 100 30", "type a😘b");
        Assert.Equal("a😘b", password);
        // The text is four UTF-16 units long but three characters, so three masks are drawn.
        Assert.Equal("•••", Assert.Single(gui.texts).text);
    }
}
