/*
 * Checks how a label's text, size and settings become drawn text, and whether the label takes the
 * pointer. A test builds a canvas in a headless UiFixture, adds a label through AddLabel, runs a
 * frame and reads what was drawn from ui.texts. The label's own sizes are in canvas units while
 * the recorded text is in screen pixels, so the two differ by the canvas scale. A frame has to run
 * between a change and the reads, since drawing is what fills ui.texts.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Headless text is 0.5 em per character and 1.2 em per line, which makes the fits below easy to work out.</summary>
public sealed class LabelTests
{
    private static Label AddLabel(UiFixture ui, Canvas canvas, string text, Vector2 size)
    {
        var label = ui.Element("Caption", canvas.transform, Vector2.Zero, size).sceneObject.AddComponent<Label>();
        label.text = text;
        return label;
    }

    [Fact]
    public void A_label_draws_its_text_in_its_rectangle_scaled_with_the_canvas()
    {
        // At 1280 × 720 the scale is 2/3, so 300 × 90 becomes 200 × 60 around the screen centre
        // (640, 360), and font size 36 becomes 24.
        using var ui = new UiFixture(1280, 720);
        var canvas = ui.AddCanvas();
        var label = AddLabel(ui, canvas, "Поцелуй", new Vector2(300, 90));
        label.fontSize = 36;
        label.color = new Color(1, 0, 0.5f);
        label.alignment = TextAnchor.MiddleCenter;
        ui.Frame();
        var text = Assert.Single(ui.texts);
        Assert.Equal("Поцелуй", text.text);
        LayoutTests.AssertRect(new Rect(540, 330, 200, 60), text.rect);
        Assert.Equal(24f, text.fontSize, 3);
        Assert.Equal(TextAnchor.MiddleCenter, text.anchor);
        Assert.Equal(new Color(1, 0, 0.5f), text.color);
    }

    [Theory]
    [InlineData("Hello world", 200, 50, false, 36)]   // the width decides: 11 × 0.5 × 36 = 198
    [InlineData("Hi", 200, 30, false, 25)]            // the height decides: 1.2 × 25 = 30
    [InlineData("aaaaaaaaaaaaaaaaaaaa", 100, 100, true, 27)] // wrapped: 3 lines of 7 at 27
    [InlineData("far too long a text for this", 40, 20, false, 10)] // nothing fits: the minimum
    [InlineData("Hi", 400, 400, false, 60)]           // everything fits: the maximum
    public void Best_fit_takes_the_largest_size_that_fits(string content, float width, float height, bool wrap, float expected)
    {
        // The fit must come out the same on both screens because it is made in canvas units; only
        // the size that reaches the backend shrinks, for example 36 to 24 at 1280 wide.
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
        {
            using var ui = new UiFixture(w, h);
            var label = AddLabel(ui, ui.AddCanvas(), content, new Vector2(width, height));
            label.bestFit = true;
            label.minSize = 10;
            label.maxSize = 60;
            label.wrap = wrap;
            ui.Frame();
            Assert.Equal(expected, label.drawnFontSize);
            Assert.Equal(expected * w / 1920f, ui.texts.Single().fontSize, 3);
        }
    }

    [Fact]
    public void Best_fit_is_worked_out_again_when_the_text_or_rectangle_changes()
    {
        using var ui = new UiFixture();
        var label = AddLabel(ui, ui.AddCanvas(), "Hello world", new Vector2(200, 50));
        label.bestFit = true;
        ui.Frame();
        Assert.Equal(36f, label.drawnFontSize);
        label.text = "Hello";
        ui.Frame();
        Assert.Equal(41f, label.drawnFontSize); // now the height: 1.2 × 41 = 49.2
        ((RectTransform)label.transform).sizeDelta = new Vector2(100, 50);
        ui.Frame();
        // The width decides again: 5 × 0.5 × 40 is exactly 100, and 41 would need 102.5.
        Assert.Equal(40f, label.drawnFontSize);
    }

    [Fact]
    public void A_label_lets_the_pointer_through_unless_asked()
    {
        using var ui = new UiFixture();
        var canvas = ui.AddCanvas();
        var button = ui.AddButton("Play", canvas.transform, Vector2.Zero, new Vector2(300, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The label is a later sibling covering the whole button, not its child, so once it takes
        // the pointer the press has no way up to the button.
        var label = AddLabel(ui, canvas, "Play", new Vector2(300, 100));
        ui.Click(960, 540);
        Assert.Equal(1, clicks);
        label.raycastTarget = true;
        ui.Click(960, 540);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_empty_or_invisible_label_draws_nothing()
    {
        using var ui = new UiFixture();
        var label = AddLabel(ui, ui.AddCanvas(), "", new Vector2(100, 100));
        ui.Frame();
        Assert.Empty(ui.texts);
        // There is text to draw from here on, so only the zero alpha can keep the list empty.
        label.text = "x";
        label.alpha = 0;
        ui.Frame();
        Assert.Empty(ui.texts);
    }
}
