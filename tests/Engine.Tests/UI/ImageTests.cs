/*
 * Checks the quads an Image produces for each way of drawing: sliced, filled, aspect-preserving,
 * and plain without a sprite. Most tests place one image at the centre of the screen, run a frame,
 * and compare quad corners and source rectangles with numbers worked out by hand. Screen y and
 * texture rows both grow downwards. The last test uses a WorldFixture to check that interface and
 * world share a texture.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class ImageTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly Canvas _canvas;

    public ImageTests() => _canvas = _ui.AddCanvas();

    public void Dispose() => _ui.Dispose();

    // A 100 × 80 sprite, drawn 1:1 on the reference screen, so its texture is 100 × 80 too.
    private static readonly Sprite Panel = UiFixture.Sprite("panel", 100, 80);

    /// <summary>
    /// Centres the panel sprite as a sliced image. The four borders all differ, so swapped sides
    /// show up in the numbers.
    /// </summary>
    private Image Sliced(Vector2 size)
    {
        var image = _ui.AddImage(_ui.Element("Panel", _canvas.transform, Vector2.Zero, size), Panel);
        image.imageType = ImageType.Sliced;
        image.border = new Vector4(20, 10, 30, 15); // left, bottom, right, top
        return image;
    }

    [Fact]
    public void A_sliced_image_is_nine_quads_whose_corners_keep_their_size()
    {
        Sliced(new Vector2(300, 200)); // 810..1110 × 440..640
        _ui.Frame();
        // The cuts lie one border in from each edge: 810 + 20, 1110 - 30, 640 - 10 and 440 + 15.
        float[] xs = { 810, 830, 1080, 1110 }, ys = { 640, 630, 455, 440 }; // bottom to top on screen
        // The same borders on the 100 × 80 texture: 20 and 100 - 30 across, 80 - 10 and 15 down.
        float[] us = { 0, 20, 70, 100 }, vs = { 80, 70, 15, 0 };           // texture rows run top down
        Assert.Equal(9, _ui.quads.Count);
        int q = 0;
        // Quads come row by row from the bottom, left to right within a row, so quad 0 is the
        // bottom-left corner and quad 4 the centre.
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++, q++)
            {
                var quad = _ui.quads[q];
                LayoutTests.AssertNear(new Vector2(xs[col], ys[row + 1]), quad.topLeft);
                LayoutTests.AssertNear(new Vector2(xs[col + 1], ys[row]), quad.bottomRight);
                Assert.Equal(new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]), quad.source);
                // The id is not known beforehand, so the quad's own is put in and the comparison
                // is really about the 100 × 80 size.
                Assert.Equal(new TextureHandle(quad.texture.id, 100, 80), quad.texture);
            }
        }
    }

    [Fact]
    public void Without_its_centre_a_sliced_image_is_a_frame_of_eight()
    {
        Sliced(new Vector2(300, 200)).fillCenter = false;
        _ui.Frame();
        Assert.Equal(8, _ui.quads.Count);
        // The centre's source: from 20 to 70 across and from 15 to 70 down.
        Assert.DoesNotContain(_ui.quads, q => q.source == new Rect(20, 15, 50, 55));
    }

    [Fact]
    public void Corners_too_big_for_the_rectangle_shrink_and_the_stretched_parts_vanish()
    {
        // The scale is 40 / 50 = 20 / 25 = 0.8 both ways. The shrunken corners then fill the
        // rectangle exactly, the stretched parts have no size, and four quads remain.
        Sliced(new Vector2(40, 20)); // corners would need 50 × 25
        _ui.Frame();
        Assert.Equal(4, _ui.quads.Count);
        var bottomLeft = _ui.quads[0];
        LayoutTests.AssertNear(new Vector2(940, 550), bottomLeft.bottomLeft);
        LayoutTests.AssertNear(new Vector2(956, 542), bottomLeft.topRight); // 20 × 0.8 wide, 10 × 0.8 high
        // Only the drawn size shrinks; the corner still shows its full 20 × 10 part of the sprite.
        Assert.Equal(new Rect(0, 70, 20, 10), bottomLeft.source);
        LayoutTests.AssertNear(new Vector2(980, 530), _ui.quads[3].topRight);
    }

    [Fact]
    public void Border_scale_makes_the_corners_thinner()
    {
        var image = Sliced(new Vector2(300, 200));
        image.borderScale = 0.5f;
        _ui.Frame();
        // Half of the 20 × 10 corner: 810 + 10 and 640 - 5.
        LayoutTests.AssertNear(new Vector2(820, 635), _ui.quads[0].topRight);
        // The same part of the sprite, from a texture made at the smaller scale.
        Assert.Equal((50, 40), (_ui.quads[0].texture.width, _ui.quads[0].texture.height));
        Assert.Equal(new Rect(0, 35, 10, 5), _ui.quads[0].source);
    }

    /// <summary>
    /// The bar covers 810..1110 × 520..560, so a quarter is 75 px wide. Filled from the right it
    /// starts at 1110 - 75 = 1035 and shows the sprite from 225 on, so the picture is cut off and
    /// not squeezed.
    /// </summary>
    [Theory]
    [InlineData(ImageFillOrigin.Left, 0.25f, 810f, 0f)]
    [InlineData(ImageFillOrigin.Right, 0.25f, 1035f, 225f)]
    [InlineData(ImageFillOrigin.Left, 1f, 810f, 0f)]
    public void A_filled_image_shows_its_sprite_up_to_the_fill_amount(ImageFillOrigin origin, float amount, float left, float sourceX)
    {
        var image = _ui.AddImage(_ui.Element("Bar", _canvas.transform, Vector2.Zero, new Vector2(300, 40)), UiFixture.Sprite("bar", 300, 40));
        image.imageType = ImageType.Filled;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        _ui.Frame();
        var quad = Assert.Single(_ui.quads);
        LayoutTests.AssertNear(new Vector2(left, 520), quad.topLeft);
        LayoutTests.AssertNear(new Vector2(left + 300 * amount, 560), quad.bottomRight);
        Assert.Equal(new Rect(sourceX, 0, 300 * amount, 40), quad.source);
    }

    [Fact]
    public void An_empty_fill_draws_nothing()
    {
        var image = _ui.AddImage(_ui.Element("Bar", _canvas.transform, Vector2.Zero, new Vector2(300, 40)), UiFixture.Sprite("bar", 300, 40));
        image.imageType = ImageType.Filled;
        image.fillAmount = 0;
        _ui.Frame();
        Assert.Empty(_ui.quads);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle_by_the_pivot()
    {
        var rt = _ui.Element("Icon", _canvas.transform, Vector2.Zero, new Vector2(300, 300));
        var image = _ui.AddImage(rt, UiFixture.Sprite("wide", 100, 50));
        image.preserveAspect = true;
        _ui.Frame();
        // The 100 × 50 sprite grows three times to 300 × 150, and the centred pivot splits the
        // spare height: 540 - 75 = 465.
        LayoutTests.AssertNear(new Vector2(810, 465), _ui.quads[0].topLeft);
        LayoutTests.AssertNear(new Vector2(1110, 615), _ui.quads[0].bottomRight);
        rt.pivot = new Vector2(0.5f, 0); // the rectangle now rises from the centre, and the sprite sits on its bottom edge
        _ui.Frame();
        // The rectangle now covers 240..540. With the pivot at its bottom, all the spare height
        // goes above the sprite: 540 - 150 = 390.
        LayoutTests.AssertNear(new Vector2(810, 390), _ui.quads[0].topLeft);
        LayoutTests.AssertNear(new Vector2(810, 540), _ui.quads[0].bottomLeft);
    }

    [Fact]
    public void Without_a_sprite_an_image_is_a_plain_rectangle_of_its_colour()
    {
        var image = _ui.AddImage(_ui.Element("Shade", _canvas.transform, Vector2.Zero, new Vector2(100, 100)));
        image.color = new Color(0.2f, 0.1f, 0.3f, 0.5f);
        _ui.Frame();
        var quad = Assert.Single(_ui.quads);
        Assert.False(quad.texture.isValid);
        Assert.Equal(new Color(0.2f, 0.1f, 0.3f, 0.5f), quad.tint);
    }

    [Fact]
    public void Interface_and_world_draw_a_sprite_from_the_same_texture()
    {
        using var world = new WorldFixture();
        world.AddCamera();
        var sprite = UiFixture.Sprite("shared", 100, 80);
        world.AddSprite(sprite, Vector2.Zero);
        // Built through EngineHost.Require() and not through _ui, because the icon has to be drawn
        // by the same renderer as the world sprite.
        var canvas = new SceneObject("Canvas", EngineHost.Require().scenes.active, active: true, rectTransform: true);
        canvas.AddComponent<Canvas>();
        var icon = new SceneObject("Icon", EngineHost.Require().scenes.active, active: true, rectTransform: true);
        icon.transform.SetParent(canvas.transform, worldPositionStays: false);
        icon.AddComponent<Image>().sprite = sprite;
        // Textures are made for the size drawn, so the icon must appear at the sprite's own size
        // to share the world's texture.
        icon.GetComponent<Image>()!.SetNativeSize();
        world.Frame(2);
        Assert.Equal(2, world.quads.Count);
        Assert.Equal(world.quads[0].texture, world.quads[1].texture);
        Assert.Equal(1, world.cache.textureCount);
    }
}
