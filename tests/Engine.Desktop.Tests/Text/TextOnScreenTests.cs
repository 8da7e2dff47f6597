/*
 * Opens a Raylib window, draws the sample lines below each other in one colour, saves a screenshot
 * and examines its pixels. Lines is registered as a frame system, so the drawing happens inside
 * host.Step at the DrawCanvases phase. The drawing code and the pixel check share the layout: a
 * line starts at x = 20 and y = 10 + i * LineStep, and the two must change together. The widths
 * measured beforehand tell the check where ink is allowed.
 */
using SkiaSharp;

namespace Engine.Desktop.Tests;

/// <summary>The whole text path in a real window: font fallback, atlas upload, premultiplied tint, screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextOnScreenTests
{
    private const int LineStep = 50;
    private static readonly Color Pink = new(1f, 0.4f, 0.7f);

    /// <summary>Draws each line with the renderer of its language, one under the other.</summary>
    private sealed class Lines : IFrameSystem
    {
        private readonly (SkiaTextRenderer text, string line)[] _lines;
        public Lines((SkiaTextRenderer, string)[] lines) => _lines = lines;

        public void RunFrame(FramePhase phase)
        {
            for (int i = 0; i < _lines.Length; i++)
                _lines[i].text.Draw(_lines[i].line, new Rect(20, 10 + i * LineStep, 1160, LineStep), 32, Pink);
        }
    }

    [WindowFact]
    public void Every_language_is_drawn_in_its_colour_on_its_own_line()
    {
        // The CJK samples join in when the machine has fonts for them; otherwise the Western ones
        // are tested alone.
        var samples = TextSamples.Western.Concat(InstalledFonts.hasCjk ? TextSamples.Cjk : []).ToArray();
        var dir = TestEngine.NewDataFolder();
        var shot = Path.Combine(dir, "text.png");
        var widths = new float[samples.Length];
        using (var host = TestEngine.Create(new RaylibBackend(new RaylibWindowOptions { size = (1200, 800), rememberSize = false }), dir))
        {
            var backend = (RaylibBackend)host.backend;
            // One renderer per sample, since the language is a setting of the renderer, and all of
            // them draw through the window's own renderer.
            var renderers = samples.Select(s => new SkiaTextRenderer(backend.renderer) { language = s.language, preferredFontFile = null }).ToArray();
            for (int i = 0; i < samples.Length; i++) widths[i] = renderers[i].Measure(samples[i].line, 32).X;
            host.AddFrameSystem(FramePhase.DrawCanvases, new Lines(renderers.Zip(samples, (r, s) => (r, s.line)).ToArray()));
            host.Step();
            Assert.True(backend.TrySaveScreenshot(shot, out var error), error);
            // TrySaveScreenshot accepts the request, and a further frame is run before its outcome
            // is read from lastScreenshotError and the file is opened.
            host.Step();
            Assert.Null(backend.lastScreenshotError);
            // Disposed inside the block, while the host and its window still exist.
            foreach (var r in renderers) r.Dispose();
        }

        using var image = SKBitmap.Decode(shot);
        // Pink in bytes: 1, 0.4 and 0.7 times 255 give 255, 102 and 178.5, cut to 178. The
        // tolerance of 6 below absorbs such rounding.
        var tint = new SKColor(255, 102, 178);
        for (int i = 0; i < samples.Length; i++)
        {
            // For i = 2 the band covers rows 110 to 159. The right limit is the measured width
            // rounded up, counted from the starting x of 20.
            int top = 10 + i * LineStep, right = 20 + (int)MathF.Ceiling(widths[i]);
            int inked = 0, strays = 0;
            for (int y = top; y < top + LineStep; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = image.GetPixel(x, y);
                    bool isTint = System.Math.Abs(c.Red - tint.Red) <= 6 && System.Math.Abs(c.Green - tint.Green) <= 6 && System.Math.Abs(c.Blue - tint.Blue) <= 6;
                    // A lower bar than the tint test: a pixel with one channel above 40 counts, so
                    // faint antialiased ink outside the text's span is noticed as well.
                    bool lit = c.Red > 40 || c.Green > 40 || c.Blue > 40;
                    // Two pixels of margin on either side allow for antialiasing. Inside the span,
                    // pixels in the full text colour are counted; outside it, a lit pixel is a
                    // stray.
                    if (x >= 18 && x <= right + 2) { if (isTint) inked++; }
                    else if (lit) strays++;
                }
            }
            // Scales with the text: the English line has 34 characters, spaces included, and so
            // needs at least 340 pixels.
            Assert.True(inked >= 10 * samples[i].line.Length, $"{samples[i].language}: only {inked} pixels of the text colour on its line");
            Assert.True(strays == 0, $"{samples[i].language}: {strays} lit pixels outside the measured width of its line");
        }
    }
}
