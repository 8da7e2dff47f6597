/*
 * Forwards backend calls and adds the time they take to backendTicks, a counter the renderer and
 * text wrappers share through their owner. BeginFrame and EndFrame also leave marks, from which
 * the measuring loop works out the update and drawing shares. That loop sets backendTicks to zero
 * before each frame and reads the fields once the frame is done. The additions are not atomic, so
 * the sum holds only while the calls come from one thread.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;

namespace FrameBench;

/// <summary>
/// A backend that passes everything to another and clocks the time spent inside it, so a frame splits into
/// the engine's and the game's work (update passes, then the engine's drawing) and the backend's (input,
/// draw submission, text, the end of the frame).
/// </summary>
internal sealed class TimedBackend : DecoratingBackend<IBackend>
{
    private readonly TimedRenderer _renderer;
    private readonly TimedText _text;
    internal long backendTicks;
    /// <summary>
    /// Timestamps, except backendAtBegin, which is an amount. Say a frame runs from 0 to 410, with
    /// begin 100, backendAtBegin 20, end mark 400 and backendTicks 150: update is 80 + 10, drawing
    /// 300 - 130 = 170, and with the backend's 150 they make 410.
    /// </summary>
    internal long beginFrameStart, backendAtBegin, endFrameAt;

    public TimedBackend(IBackend inner) : base(inner)
    {
        // The inner renderer and text are fetched once, here, so the wrappers keep using these two
        // objects.
        _renderer = new TimedRenderer(inner.renderer, this);
        _text = new TimedText(inner.text, this);
    }

    public override IRenderer renderer => _renderer;
    public override ITextRenderer text => _text;

    public override void PollInput(List<InputEvent> events)
    {
        long t = Stopwatch.GetTimestamp();
        inner.PollInput(events);
        backendTicks += Stopwatch.GetTimestamp() - t;
    }

    public override void BeginFrame()
    {
        long t = Stopwatch.GetTimestamp();
        beginFrameStart = t;
        // Saved before the inner call, so that BeginFrame's own time is taken off the drawing
        // span, which starts at t.
        backendAtBegin = backendTicks;
        inner.BeginFrame();
        backendTicks += Stopwatch.GetTimestamp() - t;
    }

    public override void EndFrame()
    {
        long t = Stopwatch.GetTimestamp();
        inner.EndFrame();
        // One reading closes the backend's span and opens the frame's tail, so no time is lost or
        // counted twice between them.
        endFrameAt = Stopwatch.GetTimestamp();
        backendTicks += endFrameAt - t;
    }

    private sealed class TimedRenderer(IRenderer inner, TimedBackend owner) : IRenderer
    {
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> premultipliedRgba)
        {
            long t = Stopwatch.GetTimestamp();
            var handle = inner.CreateTexture(width, height, premultipliedRgba);
            owner.backendTicks += Stopwatch.GetTimestamp() - t;
            return handle;
        }

        public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> premultipliedRgba)
        {
            long t = Stopwatch.GetTimestamp();
            inner.UpdateTexture(texture, premultipliedRgba);
            owner.backendTicks += Stopwatch.GetTimestamp() - t;
        }

        public void UpdateTextureRegion(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> premultipliedRgba)
        {
            long t = Stopwatch.GetTimestamp();
            inner.UpdateTextureRegion(texture, x, y, width, height, premultipliedRgba);
            owner.backendTicks += Stopwatch.GetTimestamp() - t;
        }

        /// <summary>
        /// Not clocked: its time stays in the share of whichever pass calls it.
        /// </summary>
        public void DestroyTexture(TextureHandle texture) => inner.DestroyTexture(texture);

        public void Clear(Color color)
        {
            long t = Stopwatch.GetTimestamp();
            inner.Clear(color);
            owner.backendTicks += Stopwatch.GetTimestamp() - t;
        }

        public void DrawQuad(in QuadCommand quad)
        {
            long t = Stopwatch.GetTimestamp();
            inner.DrawQuad(quad);
            owner.backendTicks += Stopwatch.GetTimestamp() - t;
        }

        public void SetClip(Rect? screenRect)
        {
            long t = Stopwatch.GetTimestamp();
            inner.SetClip(screenRect);
            owner.backendTicks += Stopwatch.GetTimestamp() - t;
        }
    }

    private sealed class TimedText(ITextRenderer inner, TimedBackend owner) : ITextRenderer
    {
        /// <summary>
        /// Measuring before BeginFrame comes off the update share, and between BeginFrame and
        /// EndFrame off the drawing share.
        /// </summary>
        public Vector2 Measure(string text, float fontSize, float maxWidth = 0)
        {
            long t = Stopwatch.GetTimestamp();
            var size = inner.Measure(text, fontSize, maxWidth);
            owner.backendTicks += Stopwatch.GetTimestamp() - t;
            return size;
        }

        public void Draw(string text, Rect screenRect, float fontSize, Color color, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = false)
        {
            long t = Stopwatch.GetTimestamp();
            inner.Draw(text, screenRect, fontSize, color, anchor, wrap);
            owner.backendTicks += Stopwatch.GetTimestamp() - t;
        }

        public void UseLanguage(SystemLanguage language) => inner.UseLanguage(language);
        public void UseFontFile(string? path) => inner.UseFontFile(path);
    }
}
