using System.Numerics;

namespace Engine;

/// <summary>
/// A backend without a window: a manual clock, a screen size you set, input you inject, and recordings
/// of what was drawn and what sounds started. Screenshots answer "not available".
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    private readonly List<InputEvent> _injected = new();

    public HeadlessBackend(int width = 1920, int height = 1080)
    {
        screenWidth = width;
        screenHeight = height;
        audioRecorder = new HeadlessAudio(manualClock);
    }

    public ManualClock manualClock { get; } = new();
    public IClock clock => manualClock;
    public int screenWidth { get; set; }
    public int screenHeight { get; set; }
    public float dpi { get; set; } = 96f;
    public bool hasFocus { get; set; } = true;

    /// <summary>No window: only the last wish is kept.</summary>
    public bool fullScreen { get; set; }
    public bool isPaused { get; set; }
    public bool closeRequested { get; set; }
    public string? systemLanguageCode { get; set; } = "en-US";

    public HeadlessRenderer recorder { get; } = new();
    public HeadlessAudio audioRecorder { get; }
    public HeadlessText textRecorder { get; } = new();
    public IRenderer renderer => recorder;
    public IAudioOutput audio => audioRecorder;
    /// <summary>Transparent pictures of the asked size; a test that needs real pixels sets its own rasterizer.</summary>
    public IImageRasterizer images { get; set; } = new HeadlessImages();
    public ITextRenderer text => textRecorder;

    /// <summary>Frames begun so far.</summary>
    public int framesDrawn { get; private set; }

    public void Inject(InputEvent e) => _injected.Add(e);
    public void PressKey(KeyCode key) => Inject(InputEvent.KeyDown(key));
    public void ReleaseKey(KeyCode key) => Inject(InputEvent.KeyUp(key));

    /// <summary>A key pressed and released inside one frame.</summary>
    public void TapKey(KeyCode key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Pointer positions are screen pixels from the top-left corner.</summary>
    public void PointerDown(float x, float y, int button = 0) => Inject(InputEvent.PointerDown(new Vector2(x, y), button));
    public void PointerUp(float x, float y, int button = 0) => Inject(InputEvent.PointerUp(new Vector2(x, y), button));
    public void PointerMove(float x, float y) => Inject(InputEvent.PointerMove(new Vector2(x, y)));
    public void TypeText(string text)
    {
        foreach (var r in text.EnumerateRunes()) Inject(InputEvent.Text(r.Value));
    }

    public void PollInput(List<InputEvent> events)
    {
        events.AddRange(_injected);
        _injected.Clear();
    }

    public void BeginFrame()
    {
        framesDrawn++;
        recorder.BeginFrame();
        textRecorder.BeginFrame();
    }

    public void EndFrame() { }

    public bool TrySaveScreenshot(string path, out string? error)
    {
        error = "Screenshots are not available on the headless backend; run the game in a window for them.";
        return false;
    }

    public void Dispose() { }
}
