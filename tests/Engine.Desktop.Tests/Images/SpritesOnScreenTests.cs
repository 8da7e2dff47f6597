/*
 * Puts a sprite in front of a camera, steps the engine in a real window and reads the colours back
 * from a saved screenshot. The sample points rest on the 400 by 200 window and the camera's scale,
 * so changing either moves the sprite away from them. The window collection keeps xUnit from
 * running this beside other tests of the same collection.
 */
using System.Numerics;
using System.Text;
using SkiaSharp;

namespace Engine.Desktop.Tests;

/// <summary>The whole image path in a real window: Skia rasterization, upload, premultiplied blending, screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class SpritesOnScreenTests
{
    // Left half opaque red, right half blue at 50 %.
    private static readonly byte[] HalfAndHalf = Encoding.UTF8.GetBytes("""
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="200" viewBox="0 0 200 200">
          <rect width="100" height="200" fill="#ff0000"/>
          <rect x="100" width="100" height="200" fill="#0000ff" fill-opacity="0.5"/>
        </svg>
        """);

    [WindowFact]
    public void A_sprite_is_drawn_in_its_colours_over_the_cameras_background()
    {
        var dir = TestEngine.NewDataFolder();
        var shot = Path.Combine(dir, "sprites.png");
        using (var host = TestEngine.Create(new RaylibBackend(new RaylibWindowOptions { size = (400, 200), rememberSize = false }), dir))
        {
            var backend = (RaylibBackend)host.backend;
            var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
            camera.orthographicSize = 1; // 100 screen pixels per unit at 200 pixels high: one image pixel per screen pixel
            camera.backgroundColor = new Color(0x20 / 255f, 0x40 / 255f, 0x60 / 255f);
            var sr = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
            sr.sprite = Sprite.Create("HalfAndHalf", HalfAndHalf, ".svg");
            host.Step();
            // The screenshot is requested between two steps, and its error is read only after the
            // second. The file itself is opened once the host has been disposed.
            Assert.True(backend.TrySaveScreenshot(shot, out var error), error);
            host.Step();
            Assert.Null(backend.lastScreenshotError);
        }

        using var image = SKBitmap.Decode(shot);
        Assert.Equal((400, 200), (image.Width, image.Height));
        // The 200 pixel sprite is centred in the 400 pixel window and covers x 100 to 300, with
        // the colours meeting at 200. The four points are the middles of background, red, blue and
        // background.
        Near(new SKColor(0x20, 0x40, 0x60), image.GetPixel(50, 100), "background left of the sprite");
        Near(new SKColor(0xff, 0, 0), image.GetPixel(150, 100), "opaque red half");
        // 50 % blue over the background: (0x20, 0x40, 0x60) / 2 + (0, 0, 0x80)
        Near(new SKColor(0x10, 0x20, 0xb0), image.GetPixel(250, 100), "half-transparent blue half");
        Near(new SKColor(0x20, 0x40, 0x60), image.GetPixel(350, 100), "background right of the sprite");
    }

    private static void Near(SKColor expected, SKColor actual, string where)
    {
        // Alpha is not compared; a difference of 3 per channel allows for rounding in blending.
        bool ok = Math.Abs(expected.Red - actual.Red) <= 3 && Math.Abs(expected.Green - actual.Green) <= 3 && Math.Abs(expected.Blue - actual.Blue) <= 3;
        Assert.True(ok, $"{where}: expected {expected}, got {actual}");
    }
}
