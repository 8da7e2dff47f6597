namespace Engine;

/// <summary>
/// A backend that hands every call to another. A subclass overrides only what it watches or replaces (a timer
/// around the calls, a recorder of what is drawn, a quieter audio output); the rest, the engine link and the
/// full-screen wish included, reaches the wrapped backend untouched.
/// </summary>
public abstract class DecoratingBackend<TInner> : IBackend where TInner : IBackend
{
    protected DecoratingBackend(TInner inner) => this.inner = inner;

    /// <summary>The backend every call is handed to.</summary>
    public TInner inner { get; }

    public virtual IClock clock => inner.clock;
    public virtual int screenWidth => inner.screenWidth;
    public virtual int screenHeight => inner.screenHeight;
    public virtual float dpi => inner.dpi;
    public virtual bool hasFocus => inner.hasFocus;
    public virtual bool isPaused => inner.isPaused;
    public virtual bool closeRequested => inner.closeRequested;
    public virtual string? systemLanguageCode => inner.systemLanguageCode;
    public virtual IRenderer renderer => inner.renderer;
    public virtual IAudioOutput audio => inner.audio;
    public virtual IImageRasterizer images => inner.images;
    public virtual ITextRenderer text => inner.text;

    public virtual bool fullScreen
    {
        get => inner.fullScreen;
        set => inner.fullScreen = value;
    }

    public virtual void PollInput(List<InputEvent> events) => inner.PollInput(events);
    public virtual void BeginFrame() => inner.BeginFrame();
    public virtual void EndFrame() => inner.EndFrame();
    public virtual bool TrySaveScreenshot(string path, out string? error) => inner.TrySaveScreenshot(path, out error);
    public virtual void Attach(BackendLink engine) => inner.Attach(engine);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Disposes the wrapped backend; a subclass that holds more releases it here too.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
    }
}
