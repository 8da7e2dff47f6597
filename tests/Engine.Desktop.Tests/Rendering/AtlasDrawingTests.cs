/*
 * Draws textures through RaylibRenderer and checks the pixels of the finished frame together with
 * the renderer's counters. Textures up to MaxAtlasedSide share a page and larger ones stand alone,
 * so the tests use both kinds and expect the same picture from either. Samples sit on the
 * outermost pixels of magnified quads, where colour from a neighbour on the page would show first.
 * Checks on the current frame's counters run inside the DrawFrame callback, while that frame is
 * being drawn.
 */
using System.Numerics;
using SkiaSharp;

namespace Engine.Desktop.Tests;

/// <summary>Small textures share atlas pages: drawn, filtered, replaced and counted as if each had its own.</summary>
[Collection(WindowCollection.Name)]
public sealed class AtlasDrawingTests : WindowFrameTests
{
    /// <summary>
    /// An upright rectangle in screen pixels with y growing downwards. Without a texture it is a
    /// plain box, and the white tint leaves a picture's colours as they are.
    /// </summary>
    private static QuadCommand Quad(float x, float y, float w, float h, TextureHandle texture = default, Rect source = default) => new()
    {
        texture = texture,
        source = source,
        topLeft = new Vector2(x, y),
        topRight = new Vector2(x + w, y),
        bottomRight = new Vector2(x + w, y + h),
        bottomLeft = new Vector2(x, y + h),
        tint = Color.white,
    };

    /// <summary>
    /// The source rect is given in the picture's own pixels, from 0, wherever it lies on a page.
    /// </summary>
    private static Rect All(TextureHandle t) => new(0, 0, t.width, t.height);

    [WindowFact]
    public void Small_pictures_share_a_page_and_their_edges_do_not_take_in_their_neighbours()
    {
        using var backend = new RaylibBackend();
        var r = backend.renderer;
        // Made one after the other, so they lie side by side on the page.
        var pair = r.CreateTexture(2, 1, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 });
        var blue = r.CreateTexture(8, 8, Solid(8, 8, 0, 0, 255));
        var yellow = r.CreateTexture(3, 3, Solid(3, 3, 255, 255, 0));
        Assert.All(new[] { pair, blue, yellow }, t => Assert.True(RaylibRenderer.IsAtlased(t)));

        var shot = DrawFrame(backend, rr =>
        {
            rr.Clear(Color.black);
            // Magnified 100 times: filtering reads past the picture's edges, which must repeat its own pixels.
            rr.DrawQuad(Quad(100, 100, 200, 100, pair, All(pair)));
            rr.DrawQuad(Quad(400, 100, 100, 100)); // a plain box between pictures
            rr.DrawQuad(Quad(600, 100, 100, 100, blue, All(blue)));
            rr.DrawQuad(Quad(800, 100, 90, 90, yellow, All(yellow)));
            // Picture, plain box, picture, picture: four changes for the caller, but one GPU
            // texture, so the box too must draw without leaving the page.
            Assert.Equal(4, rr.textureSwitchesThisFrame);
            Assert.Equal(1, rr.gpuTextureSwitchesThisFrame);
        });
        // At 100 times, the first screen pixel lies 0.005 of a texel inside the picture, and
        // linear filtering takes almost half its colour from beyond the edge. Pure red here means
        // the border repeats the picture.
        AssertColor(shot, 100, 100, 255, 0, 0);
        AssertColor(shot, 100, 199, 255, 0, 0);
        AssertColor(shot, 299, 100, 0, 255, 0);
        AssertColor(shot, 299, 199, 0, 255, 0);
        AssertColor(shot, 450, 150, 255, 255, 255);
        AssertColor(shot, 600, 100, 0, 0, 255);
        AssertColor(shot, 699, 199, 0, 0, 255);
        AssertColor(shot, 800, 100, 255, 255, 0);
        AssertColor(shot, 889, 189, 255, 255, 0);
        Assert.Equal(1, backend.raylibRenderer.atlasPageCount);
        Assert.Equal(1, backend.raylibRenderer.gpuTextureSwitchesLastFrame);
    }

    [WindowFact]
    public void A_texture_over_the_atlas_limit_has_its_own_and_a_freed_slot_serves_the_next_picture()
    {
        using var backend = new RaylibBackend();
        var r = backend.renderer;
        // One side over the limit is enough; the height is only 2.
        var wide = r.CreateTexture(RaylibRenderer.MaxAtlasedSide + 1, 2, Solid(RaylibRenderer.MaxAtlasedSide + 1, 2, 0, 255, 255));
        Assert.False(RaylibRenderer.IsAtlased(wide));

        var red = r.CreateTexture(16, 16, Solid(16, 16, 255, 0, 0));
        int count = backend.raylibRenderer.textureCount;
        r.DestroyTexture(red);
        // The count goes by pictures and not by pages, so freeing one slot lowers it by one.
        Assert.Equal(count - 1, backend.raylibRenderer.textureCount);
        var green = r.CreateTexture(16, 16, Solid(16, 16, 0, 255, 0));
        var shot = DrawFrame(backend, rr =>
        {
            rr.Clear(Color.black);
            rr.DrawQuad(Quad(0, 300, 1025, 50, wide, All(wide)));
            rr.DrawQuad(Quad(200, 100, 50, 50, green, All(green)));
            // One for the wide texture and one for the page.
            Assert.Equal(2, rr.gpuTextureSwitchesThisFrame);
        });
        AssertColor(shot, 500, 325, 0, 255, 255);
        AssertColor(shot, 225, 125, 0, 255, 0);
        // The corners would show red if the border of the freed picture were still around the new
        // one.
        AssertColor(shot, 200, 100, 0, 255, 0);
        AssertColor(shot, 249, 149, 0, 255, 0);

        // Updating one picture changes only it.
        r.UpdateTexture(green, Solid(16, 16, 0, 0, 255));
        // Created after the update, and both are drawn below, so neither may have written over the
        // other.
        var yellow = r.CreateTexture(16, 16, Solid(16, 16, 255, 255, 0));
        shot = DrawFrame(backend, rr =>
        {
            rr.DrawQuad(Quad(200, 100, 50, 50, green, All(green)));
            rr.DrawQuad(Quad(300, 100, 50, 50, yellow, All(yellow)));
        });
        AssertColor(shot, 225, 125, 0, 0, 255);
        AssertColor(shot, 325, 125, 255, 255, 0);
    }

    [WindowFact]
    public void Updating_part_of_a_texture_replaces_only_that_part()
    {
        using var backend = new RaylibBackend();
        // On an atlas page the part must land at the picture's place, its border following the new edge;
        // a wide texture has one of its own.
        foreach (var (width, height) in new[] { (16, 16), (1100, 16) }) UpdatePart(backend, width, height);
    }

    /// <summary>
    /// Runs the same steps for either kind of texture; the first assertion makes sure that the
    /// width really selects the intended one.
    /// </summary>
    private void UpdatePart(RaylibBackend backend, int width, int height)
    {
        var r = backend.renderer;
        var green = r.CreateTexture(width, height, Solid(width, height, 0, 255, 0));
        // Made right after the green one, so an update that spills past its picture can show up
        // here.
        var neighbour = r.CreateTexture(16, 16, Solid(16, 16, 255, 0, 0));
        Assert.Equal(width <= RaylibRenderer.MaxAtlasedSide, RaylibRenderer.IsAtlased(green));

        // The right half turns blue; it reaches the right edge, so filtering beyond it must read blue too.
        int half = width / 2;
        // For a width of 16 this is x 8 to 16, for 1100 it is 550 to 1100.
        r.UpdateTextureRegion(green, half, 0, width - half, height, Solid(width - half, height, 0, 0, 255));
        var shot = DrawFrame(backend, rr =>
        {
            rr.Clear(Color.black);
            rr.DrawQuad(Quad(100, 100, 400, 100, green, All(green)));
            rr.DrawQuad(Quad(600, 100, 100, 100, neighbour, All(neighbour)));
        });
        // The quad spans x 100 to 500 at either width, so the colours meet at 300. The sample at
        // (499, 101) is near the corner, where an old green border would mix in.
        AssertColor(shot, 110, 150, 0, 255, 0);
        AssertColor(shot, 490, 150, 0, 0, 255);
        AssertColor(shot, 499, 101, 0, 0, 255);
        AssertColor(shot, 650, 150, 255, 0, 0);
        AssertColor(shot, 699, 150, 255, 0, 0);

        // One pixel too far right: for a width of 16, 9 + 8 = 17.
        Assert.Throws<ArgumentException>(() => r.UpdateTextureRegion(green, half + 1, 0, width - half, height, Solid(width - half, height, 0, 0, 0)));
        // A 2 by 2 part needs 2 * 2 * 4 = 16 bytes, and 8 are given.
        Assert.Throws<ArgumentException>(() => r.UpdateTextureRegion(green, 0, 0, 2, 2, new byte[8]));
        // Empty data fits an area of zero, but an empty part is refused all the same.
        Assert.Throws<ArgumentException>(() => r.UpdateTextureRegion(green, 0, 0, 0, 2, Array.Empty<byte>()));
        r.DestroyTexture(green);
        // Part and data would be valid for a live texture, so the refusal comes from the destroyed
        // handle.
        Assert.Throws<ArgumentException>(() => r.UpdateTextureRegion(green, 0, 0, 1, 1, new byte[4]));
    }
}
