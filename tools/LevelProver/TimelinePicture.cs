/*
 * Draws one LevelResult as a PNG of fixed size. Save first picks the length of the time axis, and
 * the local function X maps game seconds to pixels for everything drawn on it. The grid goes down
 * first, then three lanes of spans drawn by Lane, then the bar's curve in a box below them, so
 * later shapes cover earlier ones. The image is encoded and written only at the end.
 */
using SkiaSharp;

namespace LevelProver;

/// <summary>
/// One level on a time axis, for a level designer: the main and the extra watcher's look windows, the
/// prover's kisses, and the bar's fill climbing in steps during the kisses.
/// </summary>
internal static class TimelinePicture
{
    private const int Width = 1800, Height = 470;
    /// <summary>
    /// Margins in pixels: Left holds the lane names, and the time axis takes what remains, 1800 -
    /// 190 - 40 = 1570.
    /// </summary>
    private const float Left = 190, Right = 40, Top = 70;
    private const float Row = 56, RowGap = 18, BarHeight = 140;

    private static readonly SKColor Ink = new(0x3a, 0x25, 0x40);
    private static readonly SKColor Paper = new(0xff, 0xf6, 0xea);
    private static readonly SKColor Grid = new(0xe4, 0xd6, 0xe0);
    private static readonly SKColor MainLook = new(0xe8, 0x50, 0x4f);
    private static readonly SKColor ExtraLook = new(0xf2, 0xa0, 0x33);
    private static readonly SKColor Kiss = new(0xff, 0x6f, 0xa5);
    private static readonly SKColor Fill = new(0xd9, 0x46, 0x83);

    public static void Save(LevelResult r, string file)
    {
        // Adds 3 s after the win, or after the last bar sample of a lost level, and rounds up to a
        // multiple of 5: a win at 41.2 s gives 44.2 and so a 45 s axis. A level lost before the
        // play has an empty trace, counts as time 0 and gets the minimum of 10 s.
        double seconds = Math.Max(10, Math.Ceiling(((r.won ? r.secondsToWin : r.barTrace.LastOrDefault().time) + 3) / 5) * 5);
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(Paper);
        float plotWidth = Width - Left - Right;
        // Time 0 lands on 190 and the end of the axis on 1760. Nothing is clipped here, so callers
        // keep their times within the axis themselves.
        float X(double t) => Left + (float)(t / seconds) * plotWidth;

        using var typeface = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
        using var title = new SKFont(typeface, 30);
        using var label = new SKFont(typeface, 22);
        using var small = new SKFont(typeface, 18);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var grid = new SKPaint { Color = Grid, StrokeWidth = 2, IsAntialias = true };

        string head = $"Level {r.level} (part {r.part}): " + (r.won
            ? $"won in {r.secondsToWin:0.00} s of game time, {r.looksMet} looks met, tightest safe gap {r.tightestGap:0.00} s"
            : $"NOT WON: {r.failure}");
        c.DrawText(head, 24, 44, SKTextAlign.Left, title, ink);

        float y0 = Top;
        // Each lane starts 74 pixels below the one before: 70, 144 and 218. The bar box then runs
        // from 292 to 432, which leaves 38 of the 470 pixels for the second labels.
        float[] rows = [y0, y0 + Row + RowGap, y0 + 2 * (Row + RowGap)];
        float barTop = y0 + 3 * (Row + RowGap);
        float bottom = barTop + BarHeight;

        for (int s = 0; s <= seconds; s++)
        {
            float x = X(s);
            // Each second gets a thin line; each fifth one is thicker and labelled.
            grid.StrokeWidth = s % 5 == 0 ? 2 : 1;
            c.DrawLine(x, y0 - 6, x, bottom, grid);
            if (s % 5 == 0) c.DrawText($"{s} s", x - 14, bottom + 28, SKTextAlign.Left, small, ink);
        }

        void Lane(float y, string name, List<TickSpan> spans, SKColor color)
        {
            c.DrawText(name, 20, y + Row * 0.62f, SKTextAlign.Left, label, ink);
            using var fill = new SKPaint { Color = color, IsAntialias = true };
            using var edge = new SKPaint { Color = Ink, IsAntialias = true, IsStroke = true, StrokeWidth = 2 };
            foreach (var span in spans)
            {
                // Stopping at the first late span relies on the list being in time order, which
                // holds because looks and kisses are both collected tick by tick. Looks are
                // recorded over the whole horizon, so many can lie past the end of the axis.
                if (span.start > seconds) break;
                // A span that starts on the axis but ends after it is cut at the right edge.
                var rect = new SKRect(X(span.start), y + 6, X(Math.Min(span.end, seconds)), y + Row - 6);
                c.DrawRoundRect(rect, 6, 6, fill);
                c.DrawRoundRect(rect, 6, 6, edge);
            }
        }
        Lane(rows[0], "main watcher", r.mainLooks, MainLook);
        Lane(rows[1], "extra watcher", r.extraLooks, ExtraLook);
        Lane(rows[2], "kisses", r.kisses, Kiss);

        c.DrawText("bar", 20, barTop + BarHeight * 0.55f, SKTextAlign.Left, label, ink);
        using (var frame = new SKPaint { Color = Grid, IsStroke = true, StrokeWidth = 2 })
            c.DrawRect(new SKRect(Left, barTop, Left + plotWidth, bottom), frame);
        using (var line = new SKPaint { Color = Fill, IsStroke = true, StrokeWidth = 4, IsAntialias = true })
        {
            // The curve starts from an empty bar at time 0, since the first sample is taken only
            // after a frame has run. The y axis points down, so fill is subtracted from the
            // bottom: a bar of 0.5 is drawn at 432 - 70 = 362.
            var points = new List<SKPoint> { new(X(0), bottom) };
            foreach (var (time, bar) in r.barTrace)
                if (time <= seconds) points.Add(new SKPoint(X(time), bottom - bar * BarHeight));
            // Polygon mode joins each point to the next and leaves the shape open, so no line runs
            // back from the last sample to the start.
            c.DrawPoints(SKPointMode.Polygon, points.ToArray(), line);
        }
        c.DrawText("1", Left - 22, barTop + 8, SKTextAlign.Left, small, ink);
        c.DrawText("0", Left - 22, bottom + 4, SKTextAlign.Left, small, ink);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // File.Create replaces an existing picture of the same name, so a repeated run leaves the
        // newest one.
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }
}
