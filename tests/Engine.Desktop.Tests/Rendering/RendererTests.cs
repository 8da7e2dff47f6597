/*
 * Draws into a real window and judges the renderer by the pixels that come back, by its frame
 * counters and by the exceptions it throws. Each test opens its own backend and disposes it at the
 * end, and the shared collection keeps these tests from running side by side. DrawFrame in the
 * base class runs a frame in the needed order (poll, begin, draw, ask for the screenshot, end) and
 * returns the decoded picture. One test walks through those steps by hand, because it asks for its
 * screenshot before the frame begins.
 */
using System.Numerics;
using SkiaSharp;

namespace Engine.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class RendererTests : WindowFrameTests
{
    /// <summary>
    /// Builds an axis-aligned quad from its top-left corner and size, in pixels with y pointing
    /// down. Leaving out texture and source gives a quad filled with the plain tint.
    /// </summary>
    private static QuadCommand Quad(float x, float y, float w, float h, Color tint, TextureHandle texture = default, Rect source = default) => new()
    {
        texture = texture,
        source = source,
        topLeft = new Vector2(x, y),
        topRight = new Vector2(x + w, y),
        bottomRight = new Vector2(x + w, y + h),
        bottomLeft = new Vector2(x, y + h),
        tint = tint,
    };

    [WindowFact]
    public void Quads_land_on_their_corners_and_blend_as_premultiplied_colour()
    {
        using var backend = new RaylibBackend();
        // Half-transparent white, premultiplied: 128,128,128,128.
        var halfWhite = backend.renderer.CreateTexture(2, 2, Solid(2, 2, 128, 128, 128, 128));
        var shot = DrawFrame(backend, r =>
        {
            r.Clear(Color.blue);
            r.DrawQuad(Quad(100, 100, 100, 100, Color.red));
            r.DrawQuad(Quad(300, 100, 100, 100, Color.white, halfWhite, new Rect(0, 0, 2, 2)));
            r.DrawQuad(Quad(500, 100, 100, 100, new Color(0, 1, 0, 0.5f)));
        });
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        AssertColor(shot, 150, 150, 255, 0, 0);
        // One pixel outside the corner at (100,100); the next check lies just past the right edge
        // at x 200. Both must still show the blue background.
        AssertColor(shot, 99, 99, 0, 0, 255);
        AssertColor(shot, 201, 150, 0, 0, 255);
        // Premultiplied "over": src + dst * (1 - a). Straight-alpha blending of these bytes would give 64 and 191.
        AssertColor(shot, 350, 150, 128, 128, 255);
        // This tint is given unmultiplied: green becomes 1 * 0.5 * 255, about 128, and the blue
        // behind it keeps the other half.
        AssertColor(shot, 550, 150, 0, 128, 128);
    }

    [WindowFact]
    public void General_quads_mirrored_quads_and_source_rectangles_are_drawn_as_given()
    {
        using var backend = new RaylibBackend();
        // Two opaque texels: red on the left, green on the right.
        var pair = backend.renderer.CreateTexture(2, 1, new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 });
        var shot = DrawFrame(backend, r =>
        {
            // A diamond: its centre is covered, the corners of its bounding box are not.
            r.DrawQuad(new QuadCommand
            {
                topLeft = new Vector2(150, 50), topRight = new Vector2(250, 150),
                bottomRight = new Vector2(150, 250), bottomLeft = new Vector2(50, 150), tint = Color.white,
            });
            // Only the right texel.
            r.DrawQuad(Quad(300, 50, 100, 100, Color.white, pair, new Rect(1, 0, 1, 1)));
            // Mirrored: left and right corners swapped, so the green texel shows on the left.
            var mirrored = Quad(500, 50, 200, 100, Color.white, pair, new Rect(0, 0, 2, 1));
            (mirrored.topLeft, mirrored.topRight) = (mirrored.topRight, mirrored.topLeft);
            (mirrored.bottomLeft, mirrored.bottomRight) = (mirrored.bottomRight, mirrored.bottomLeft);
            r.DrawQuad(mirrored);
        });
        AssertColor(shot, 150, 150, 255, 255, 255);
        // The diamond reaches 100 pixels from (150,150), counted as |dx| + |dy|; this point is 90
        // + 90 = 180 away. The frame never calls Clear, so uncovered pixels are expected to be
        // black.
        AssertColor(shot, 60, 60, 0, 0, 0);
        AssertColor(shot, 240, 240, 0, 0, 0);
        AssertColor(shot, 350, 100, 0, 255, 0);
        // Lies in the left half (500 to 600), which would be red if the swapped corners were
        // ignored.
        AssertColor(shot, 520, 100, 0, 255, 0);
        AssertColor(shot, 680, 100, 255, 0, 0);
    }

    [WindowFact]
    public void The_clip_limits_drawing_to_its_rectangle_until_it_is_lifted()
    {
        using var backend = new RaylibBackend();
        var shot = DrawFrame(backend, r =>
        {
            r.SetClip(new Rect(100, 100, 200, 100));
            // Covers the whole window, so a black pixel outside the rectangle can only come from
            // the clip.
            r.DrawQuad(Quad(0, 0, 1280, 720, Color.white));
            r.SetClip(null);
            r.DrawQuad(Quad(600, 600, 50, 50, Color.red));
        });
        AssertColor(shot, 150, 150, 255, 255, 255);
        AssertColor(shot, 100, 100, 255, 255, 255);
        // The last pixel inside: x runs from 100 to 299 and y from 100 to 199. The checks at x 300
        // and y 200 are the first ones outside.
        AssertColor(shot, 299, 199, 255, 255, 255);
        AssertColor(shot, 99, 150, 0, 0, 0);
        AssertColor(shot, 300, 150, 0, 0, 0);
        AssertColor(shot, 150, 200, 0, 0, 0);
        // Lies outside the former clip, so it is red only if SetClip(null) really lifted it.
        AssertColor(shot, 625, 625, 255, 0, 0);
    }

    [WindowFact]
    public void Texture_switches_are_counted_and_quads_of_one_texture_do_not_add_to_them()
    {
        using var backend = new RaylibBackend();
        var a = backend.renderer.CreateTexture(1, 1, Solid(1, 1, 255, 0, 0, 255));
        var b = backend.renderer.CreateTexture(1, 1, Solid(1, 1, 0, 255, 0, 255));
        var full = new Rect(0, 0, 1, 1);
        DrawFrame(backend, r =>
        {
            for (int i = 0; i < 500; i++) r.DrawQuad(Quad(i % 100, 0, 10, 10, Color.white, a, full));
            r.DrawQuad(Quad(0, 20, 10, 10, Color.white, b, full));
            r.DrawQuad(Quad(0, 20, 10, 10, Color.white, b, full));
            r.DrawQuad(Quad(0, 40, 10, 10, Color.white, a, full));
            r.DrawQuad(Quad(0, 60, 10, 10, Color.white));
            r.DrawQuad(Quad(0, 60, 10, 10, Color.white));
            // The four switches are to a, to b, back to a, and to no texture. Returning to a
            // texture used earlier in the frame counts again.
            Assert.Equal(4, r.textureSwitchesThisFrame);
        });
        Assert.Equal(4, backend.raylibRenderer.textureSwitchesLastFrame);
        // 500 + 2 + 1 + 2 quads. The counters of the finished frame stay readable after EndFrame.
        Assert.Equal(505, backend.raylibRenderer.quadsLastFrame);
    }

    [WindowFact]
    public void A_screenshot_asked_between_frames_is_the_next_frame_as_shown()
    {
        using var backend = new RaylibBackend();
        // A red frame first, so that saving the frame already shown would give red where green is
        // expected.
        DrawFrame(backend, r => r.Clear(Color.red));
        var path = Path.Combine(folder, "between", "frames.png");
        // Only queues the request: the file appears when the next frame ends. The subfolder in the
        // path is not created by the test.
        Assert.True(backend.TrySaveScreenshot(path, out var error), error);
        Assert.True(backend.hasPendingScreenshot);
        Assert.False(File.Exists(path));

        backend.PollInput(new List<InputEvent>());
        backend.BeginFrame();
        backend.renderer.Clear(Color.green);
        backend.renderer.DrawQuad(Quad(10, 10, 20, 20, Color.blue));
        backend.EndFrame();

        Assert.False(backend.hasPendingScreenshot);
        Assert.Null(backend.lastScreenshotError);
        using var shot = SKBitmap.Decode(path);
        Assert.NotNull(shot);
        AssertColor(shot, 640, 360, 0, 255, 0);
        AssertColor(shot, 20, 20, 0, 0, 255);
    }

    [WindowFact]
    public void Screenshots_to_places_that_cannot_be_written_fail_with_the_reason()
    {
        using var backend = new RaylibBackend();
        Assert.False(backend.TrySaveScreenshot("", out var empty));
        Assert.Contains("No file name", empty);
        // A plain file stands where the path needs a folder, so the folder cannot be made.
        var blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");
        Assert.False(backend.TrySaveScreenshot(Path.Combine(blocker, "shot.png"), out var blocked));
        Assert.Contains("cannot be saved", blocked);
        // A refused request must not stay queued, or the next frame would try to write it.
        Assert.False(backend.hasPendingScreenshot);
    }

    [WindowFact]
    public void Textures_update_in_place_check_their_sizes_and_are_made_only_on_the_window_thread()
    {
        using var backend = new RaylibBackend();
        var r = backend.renderer;
        var t = r.CreateTexture(4, 4, Solid(4, 4, 255, 0, 0, 255));
        r.UpdateTexture(t, Solid(4, 4, 0, 0, 255, 255));
        var shot = DrawFrame(backend, rr => rr.DrawQuad(Quad(0, 0, 100, 100, Color.white, t, new Rect(0, 0, 4, 4))));
        AssertColor(shot, 50, 50, 0, 0, 255);

        // A 4 x 4 texture takes 4 * 4 * 4 = 64 bytes, so 8 here and 10 below are refused.
        Assert.Throws<ArgumentException>(() => r.UpdateTexture(t, new byte[8]));
        Assert.Throws<ArgumentException>(() => r.CreateTexture(4, 4, new byte[10]));
        // The empty array does match 0 * 4 * 4 bytes, so it is the zero width that must be
        // refused.
        Assert.Throws<ArgumentException>(() => r.CreateTexture(0, 4, Array.Empty<byte>()));
        Exception? offThread = null;
        var worker = new Thread(() =>
        {
            // The size is right for one texel, so only the thread can be the cause. The exception
            // is kept for the test thread to check, since one left unhandled on a worker would end
            // the process.
            try { r.CreateTexture(1, 1, new byte[4]); }
            catch (Exception e) { offThread = e; }
        });
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(offThread);

        // Compared as a difference, so the check does not depend on how many other textures the
        // renderer holds.
        int before = backend.raylibRenderer.textureCount;
        r.DestroyTexture(t);
        r.DestroyTexture(t); // twice is harmless
        Assert.Equal(before - 1, backend.raylibRenderer.textureCount);
        // The byte count fits the old texture, so the refusal comes from the destroyed handle.
        Assert.Throws<ArgumentException>(() => r.UpdateTexture(t, Solid(4, 4, 0, 0, 0, 0)));
    }
}
