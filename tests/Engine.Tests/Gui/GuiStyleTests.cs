/*
 * Checks that styles and skins are independent copies and that a style decides what a control
 * draws. Some tests only compare GuiStyle and GuiSkin objects; the others draw through a
 * GuiFixture and look at the quads and texts it recorded. A fixture has to exist first, since
 * Gui.skin belongs to the running engine.
 */
namespace Engine.Tests;

public sealed class GuiStyleTests
{
    [Fact]
    public void A_copied_style_changes_without_changing_the_skin()
    {
        using var gui = new GuiFixture();
        var skin = Gui.skin;
        // Keeps the skin's values from before the changes, to compare against below.
        var before = new GuiStyle(skin.button);

        var copy = new GuiStyle(skin.button)
        {
            fontSize = 40,
            alignment = TextAnchor.UpperLeft,
            padding = new GuiOffsets(1, 2, 3, 4),
            wordWrap = true,
        };
        copy.normal.background = Color.red;
        copy.hover.textColor = Color.green;
        copy.margin.left = 99;

        Assert.Equal(before.fontSize, skin.button.fontSize);
        Assert.Equal(before.alignment, skin.button.alignment);
        Assert.Equal(before.padding, skin.button.padding);
        Assert.Equal(before.margin, skin.button.margin);
        Assert.Equal(before.wordWrap, skin.button.wordWrap);
        Assert.Equal(before.normal.background, skin.button.normal.background);
        Assert.Equal(before.hover.textColor, skin.button.hover.textColor);
        // Compares identity, because equal values alone would not show that a copy has its own
        // state objects.
        Assert.NotSame(skin.button.active, new GuiStyle(skin.button).active);
    }

    [Fact]
    public void A_highlight_style_draws_its_normal_state_with_the_hover_background()
    {
        using var gui = new GuiFixture();
        GuiStyle? highlight = null;
        gui.draw = () =>
        {
            // Made on the first draw and kept, so later draws reuse the one style.
            if (highlight is null)
            {
                highlight = new GuiStyle(Gui.skin.button);
                highlight.normal.background = highlight.hover.background;
            }
            Gui.Button(new Rect(0, 0, 100, 40), "plain");
            Gui.Button(new Rect(0, 50, 100, 40), "highlighted", highlight);
        };
        // The pointer is kept away from both buttons, so a hover background can only come from the
        // changed normal state.
        gui.Frame("move 900 900");
        var skin = Gui.skin;
        Assert.Equal(skin.button.normal.background, gui.QuadsAt(new Rect(0, 0, 100, 40))[0].tint);
        Assert.Equal(skin.button.hover.background, gui.QuadsAt(new Rect(0, 50, 100, 40))[0].tint);
        // If the two backgrounds were equal, the checks above would prove nothing.
        Assert.NotEqual(skin.button.normal.background, skin.button.hover.background);
    }

    [Fact]
    public void A_copied_skin_and_each_engine_s_skin_are_their_own()
    {
        GuiSkin first;
        using (var gui = new GuiFixture())
        {
            first = Gui.skin;
            var copy = new GuiSkin(first);
            copy.label.fontSize = 77;
            copy.box.normal.textColor = Color.red;
            Assert.Equal(0, first.label.fontSize);
            Assert.NotEqual(Color.red, first.box.normal.textColor);
            // Changes the first engine's skin itself; a skin shared between engines would show 55
            // below.
            first.button.fontSize = 55;
        }
        using (var gui = new GuiFixture())
        {
            Assert.NotSame(first, Gui.skin);
            Assert.Equal(0, Gui.skin.button.fontSize);
        }
    }

    /// <summary>
    /// From 720 to 2160 the size triples with the height, 15 to 45. At that rate 400 would give
    /// about 8, so the expected 13 shows a lower limit for small screens.
    /// </summary>
    [Theory]
    [InlineData(1080, 22)]
    [InlineData(720, 15)]
    [InlineData(2160, 45)]
    [InlineData(400, 13)]
    public void Text_in_the_default_skin_follows_the_screen_height(int height, int pixels)
    {
        using var gui = new GuiFixture(height * 16 / 9, height);
        gui.draw = () => Gui.Label(new Rect(0, 0, 300, 50), "size");
        gui.Frame();
        Assert.Equal(pixels, Assert.Single(gui.texts).fontSize);
    }
}
