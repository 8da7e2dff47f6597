namespace Engine;

/// <summary>
/// What the engine needs from the machine: a clock, the screen, input, drawing, audio and screenshots.
/// The desktop backend opens a window; the headless backend records instead.
/// </summary>
public interface IBackend : IDisposable
{
    IClock clock { get; }

    /// <summary>Drawable size in pixels.</summary>
    int screenWidth { get; }
    int screenHeight { get; }
    float dpi { get; }

    bool hasFocus { get; }

    /// <summary>True while the application is in the background (minimized, or paused by the system).</summary>
    bool isPaused { get; }

    /// <summary>True once the player asked to close the window.</summary>
    bool closeRequested { get; }

    /// <summary>The language of the machine's user interface, as a culture name ("en-US", "ja"), or null when unknown.</summary>
    string? systemLanguageCode { get; }

    IRenderer renderer { get; }
    IAudioOutput audio { get; }
    IImageRasterizer images { get; }
    ITextRenderer text { get; }

    /// <summary>Appends the input events that arrived since the last call.</summary>
    void PollInput(List<InputEvent> events);

    /// <summary>Starts drawing a frame.</summary>
    void BeginFrame();

    /// <summary>Shows the drawn frame.</summary>
    void EndFrame();

    /// <summary>True while the window fills the screen; a backend without a window answers what it was last asked.</summary>
    bool fullScreen { get => false; set { } }

    /// <summary>Saves what is on screen as a PNG; false with the reason when it cannot.</summary>
    bool TrySaveScreenshot(string path, out string? error);

    /// <summary>
    /// Called once by the engine that runs on this backend, as soon as it is built: all the backend may know of
    /// the engine comes through the link. A backend that needs nothing of it ignores the call.
    /// </summary>
    void Attach(BackendLink engine)
    {
    }
}
