/*
 * Wraps a HeadlessBackend so that tests can see which clip rectangle was in force for each quad.
 * The engine draws through the Recorder that renderer returns, which notes SetClip and DrawQuad
 * and passes each call on to the headless renderer. BeginFrame empties the list, so drawn covers
 * the current or last frame.
 */
namespace Engine.Tests;

/// <summary>A headless backend whose renderer also remembers the clip rectangle each quad was drawn under.</summary>
public sealed class ClipRecordingBackend : DecoratingBackend<HeadlessBackend>
{
    private readonly Recorder _recorder;

    /// <summary>
    /// The base constructor runs first and sets inner, which the Recorder needs.
    /// </summary>
    public ClipRecordingBackend(int width = 1920, int height = 1080) : base(new HeadlessBackend(width, height)) =>
        _recorder = new Recorder(inner.recorder);

    /// <summary>
    /// The live list, not a copy: the next BeginFrame empties it, so copy what has to outlast a
    /// frame.
    /// </summary>
    public IReadOnlyList<(Rect? clip, QuadCommand quad)> drawn => _recorder.drawn;
    /// <summary>
    /// The last value given to SetClip. BeginFrame does not reset it, so a clip left set carries
    /// over into the next frame.
    /// </summary>
    public Rect? clipAtEndOfFrame => _recorder.clip;

    public override IRenderer renderer => _recorder;

    public override void BeginFrame()
    {
        _recorder.drawn.Clear();
        inner.BeginFrame();
    }

    private sealed class Recorder : IRenderer
    {
        private readonly HeadlessRenderer _renderer;

        public Recorder(HeadlessRenderer renderer) => _renderer = renderer;

        public readonly List<(Rect? clip, QuadCommand quad)> drawn = new();
        public Rect? clip;

        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> premultipliedRgba) => _renderer.CreateTexture(width, height, premultipliedRgba);
        public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> premultipliedRgba) => _renderer.UpdateTexture(texture, premultipliedRgba);
        public void UpdateTextureRegion(TextureHandle texture, int x, int y, int width, int height, ReadOnlySpan<byte> premultipliedRgba) => _renderer.UpdateTextureRegion(texture, x, y, width, height, premultipliedRgba);
        public void DestroyTexture(TextureHandle texture) => _renderer.DestroyTexture(texture);
        public void Clear(Color color) => _renderer.Clear(color);

        public void DrawQuad(in QuadCommand quad)
        {
            // Pairs the quad with the clip in force now; a later SetClip does not alter entries
            // already made.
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
