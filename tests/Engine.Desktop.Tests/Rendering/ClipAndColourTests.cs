/*
 * Checks two static conversions of the renderer by calling them directly, with no frame drawn: a
 * clip rectangle to a GL scissor box, and a float colour to bytes.
 */
namespace Engine.Desktop.Tests;

public sealed class ClipAndColourTests
{
    /// <summary>
    /// The second row spans y 20.2 to 70.2, widened to 20 to 71, so its box starts at 720 - 71 =
    /// 649 and is 51 high.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 100f, 50f, 10, 650, 100, 50)]      // whole pixels: flipped to the bottom-left origin
    [InlineData(10.5f, 20.2f, 100f, 50f, 10, 649, 101, 51)]  // fractions: rounded outwards, never cutting a touched pixel
    [InlineData(-50f, -50f, 100f, 100f, 0, 670, 50, 50)]     // partly off screen: kept inside
    [InlineData(2000f, 0f, 10f, 10f, 1280, 710, 0, 10)]      // off screen: empty
    [InlineData(0f, 0f, 1280f, 720f, 0, 0, 1280, 720)]
    public void Clip_rectangles_become_gl_scissor_boxes(float x, float y, float w, float h, int ex, int ey, int ew, int eh) =>
        Assert.Equal((ex, ey, ew, eh), RaylibRenderer.ScissorBox(new Rect(x, y, w, h), 1280, 720));

    /// <summary>
    /// Clamping comes before the multiplication: in the last row alpha 1.5 counts as 1, so blue is
    /// 0.2 * 255 = 51 and not about 76.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.5f, true, 128, 64, 0, 128)]
    [InlineData(1f, 0.5f, 0f, 0.5f, false, 255, 128, 0, 128)]
    [InlineData(1f, 1f, 1f, 0f, true, 0, 0, 0, 0)]
    [InlineData(2f, -1f, 0.2f, 1.5f, true, 255, 0, 51, 255)]
    public void Tints_are_premultiplied_and_clamped(float r, float g, float b, float a, bool premultiply, int er, int eg, int eb, int ea)
    {
        var c = RaylibRenderer.ToBytes(new Color(r, g, b, a), premultiply);
        Assert.Equal((er, eg, eb, ea), (c.R, c.G, c.B, c.A));
    }
}
