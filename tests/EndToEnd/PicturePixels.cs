using Engine;
using SkiaSharp;

namespace EndToEnd;

/// <summary>
/// What the pixels of a screenshot say: the interface kit's colours (cream windows, pink headers, mint
/// buttons, white letters), the share of a rectangle that matches one, and checks on that share that name
/// what was looked for and the picture it was looked for in.
/// </summary>
internal static class PicturePixels
{
    public static bool IsCream(SKColor c) => Math.Abs(c.Red - 255) < 14 && Math.Abs(c.Green - 246) < 14 && Math.Abs(c.Blue - 234) < 16;
    public static bool IsPink(SKColor c) => c.Red > 200 && c.Red - c.Green > 60 && c.Blue - c.Green > 10;
    public static bool IsMint(SKColor c) => c.Green > 150 && c.Green - c.Red > 45 && c.Green - c.Blue > 10;
    public static bool IsWhite(SKColor c) => c.Red > 235 && c.Green > 235 && c.Blue > 235;

    /// <summary>The share of pixels (every other one) inside the rectangle, shrunk by `inset` of its size, that match.</summary>
    public static double Share(SKBitmap image, Rect r, Func<SKColor, bool> match, float inset = 0.2f)
    {
        int l = (int)(r.x + r.width * inset), t = (int)(r.y + r.height * inset);
        int rr = (int)(r.xMax - r.width * inset), b = (int)(r.yMax - r.height * inset);
        int n = 0, hit = 0;
        for (int y = Math.Max(0, t); y < Math.Min(image.Height, b); y += 2)
            for (int x = Math.Max(0, l); x < Math.Min(image.Width, rr); x += 2)
            {
                n++;
                if (match(image.GetPixel(x, y))) hit++;
            }
        return n == 0 ? 0 : (double)hit / n;
    }

    public static void AtLeast(double share, double minimum, string what, string shot) =>
        Assert.True(share >= minimum, $"{what}: {share:P0} of its pixels match, expected at least {minimum:P0} ({shot})");

    public static void AtMost(double share, double maximum, string what, string shot) =>
        Assert.True(share <= maximum, $"{what}: {share:P0} of its pixels match, expected at most {maximum:P0} ({shot})");
}
