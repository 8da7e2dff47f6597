using SkiaSharp;

namespace Engine.Desktop.Tests;

/// <summary>
/// Base of the renderer tests that draw one frame into the real window and read its pixels back: a
/// screenshot folder of their own, the frame, solid textures and a colour check with a small tolerance.
/// </summary>
public abstract class WindowFrameTests : IDisposable
{
    /// <summary>The test's own folder for pictures it saves.</summary>
    protected string folder { get; } = TestEngine.NewDataFolder();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Draws one frame and returns the screen as it was just before being shown.</summary>
    protected SKBitmap DrawFrame(RaylibBackend backend, Action<RaylibRenderer> draw)
    {
        var path = Path.Combine(folder, $"{Guid.NewGuid():N}.png");
        backend.PollInput(new List<InputEvent>());
        backend.BeginFrame();
        draw(backend.raylibRenderer);
        Assert.True(backend.TrySaveScreenshot(path, out var error), error);
        backend.EndFrame();
        return SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a PNG");
    }

    protected static void AssertColor(SKBitmap shot, int x, int y, int r, int g, int b, int tolerance = 3)
    {
        var c = shot.GetPixel(x, y);
        bool close = Math.Abs(c.Red - r) <= tolerance && Math.Abs(c.Green - g) <= tolerance && Math.Abs(c.Blue - b) <= tolerance;
        Assert.True(close, $"pixel ({x},{y}) is ({c.Red},{c.Green},{c.Blue}), expected about ({r},{g},{b})");
    }

    protected static byte[] Solid(int w, int h, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return px;
    }
}
