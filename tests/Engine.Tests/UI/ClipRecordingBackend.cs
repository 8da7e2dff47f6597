namespace Engine.Tests;

/// <summary>A headless backend whose renderer also remembers the clip rectangle each quad was drawn under.</summary>
public sealed class ClipRecordingBackend : IBackend
{
    private readonly HeadlessBackend _inner;
    private readonly Recorder _recorder;

    public ClipRecordingBackend(int width = 1920, int height = 1080)
    {
        _inner = new HeadlessBackend(width, height);
        _recorder = new Recorder(_inner.recorder);
    }

    public HeadlessBackend inner => _inner;
    public IReadOnlyList<(Rect? clip, QuadCommand quad)> drawn => _recorder.drawn;
    public Rect? clipAtEndOfFrame => _recorder.clip;

    public IClock clock => _inner.clock;
    public int screenWidth => _inner.screenWidth;
    public int screenHeight => _inner.screenHeight;
    public float dpi => _inner.dpi;
    public bool hasFocus => _inner.hasFocus;
    public bool isPaused => _inner.isPaused;
    public bool closeRequested => _inner.closeRequested;
    public string? systemLanguageCode => _inner.systemLanguageCode;
    public IRenderer renderer => _recorder;
    public IAudioOutput audio => _inner.audio;
    public IImageRasterizer images => _inner.images;
    public ITextRenderer text => _inner.text;

    public void PollInput(List<InputEvent> events) => _inner.PollInput(events);

    public void BeginFrame()
    {
        _recorder.drawn.Clear();
        _inner.BeginFrame();
    }

    public void EndFrame() => _inner.EndFrame();
    public bool TrySaveScreenshot(string path, out string? error) => _inner.TrySaveScreenshot(path, out error);
    public void Dispose() => _inner.Dispose();

    private sealed class Recorder : IRenderer
    {
        private readonly HeadlessRenderer _renderer;

        public Recorder(HeadlessRenderer renderer) => _renderer = renderer;

        public readonly List<(Rect? clip, QuadCommand quad)> drawn = new();
        public Rect? clip;

        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> premultipliedRgba) => _renderer.CreateTexture(width, height, premultipliedRgba);
        public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> premultipliedRgba) => _renderer.UpdateTexture(texture, premultipliedRgba);
        public void DestroyTexture(TextureHandle texture) => _renderer.DestroyTexture(texture);
        public void Clear(Color color) => _renderer.Clear(color);

        public void DrawQuad(in QuadCommand quad)
        {
            drawn.Add((clip, quad));
            _renderer.DrawQuad(quad);
        }

        public void SetClip(Rect? screenRect)
        {
            clip = screenRect;
            _renderer.SetClip(screenRect);
        }
    }
}
