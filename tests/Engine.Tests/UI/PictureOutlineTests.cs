namespace Engine.Tests;

/// <summary>A picture's outline as the focus ring reads it: its opaque part's margins and how round its corners are.</summary>
public sealed class PictureOutlineTests
{
    public static TheoryData<string, int, int, float, float, float> Shapes() => new()
    {
        // name, width, height, margin of the shape, radius of its corners (share of the shorter side), expected radius
        { "square filling the image", 64, 64, 0f, 0f, 0f },
        { "disc", 96, 96, 0f, 0.5f, 0.5f },
        { "pill three times as wide", 96, 32, 0f, 0.5f, 0.5f },
        { "box with small corners and margins", 96, 64, 0.1f, 0.15f, 0.15f },
        { "disc with margins", 80, 80, 0.125f, 0.5f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_margins_and_the_corner_radius_are_read_from_the_pixels(string name, int width, int height, float margin, float radius, float expected)
    {
        using var image = ShapeRasterizer.Draw(ShapeRasterizer.RoundedBox(margin, radius), width, height);
        var outline = PictureOutline.Measure(image.premultipliedRgba, width, height);
        // One pixel of the image either way.
        float pixelX = 1f / width, pixelY = 1f / height;
        Assert.True(Math.Abs(outline.left - margin) <= pixelX && Math.Abs(outline.right - margin) <= pixelX, $"{name}: left {outline.left}, right {outline.right}");
        Assert.True(Math.Abs(outline.top - margin) <= pixelY && Math.Abs(outline.bottom - margin) <= pixelY, $"{name}: top {outline.top}, bottom {outline.bottom}");
        Assert.True(Math.Abs(outline.cornerRadius - expected) < 0.06f, $"{name}: corner radius {outline.cornerRadius}, expected {expected}");
    }

    [Fact]
    public void A_picture_with_no_opaque_pixel_or_too_few_bytes_is_the_whole_square_image()
    {
        var empty = PictureOutline.Measure(new byte[16 * 16 * 4], 16, 16);
        var cut = PictureOutline.Measure(new byte[10], 16, 16);
        foreach (var outline in new[] { empty, cut })
            Assert.Equal((0f, 0f, 0f, 0f, 0f), (outline.left, outline.top, outline.right, outline.bottom, outline.cornerRadius));
    }
}
