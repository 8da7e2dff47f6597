namespace Engine;

/// <summary>
/// A text on the screen, until the interface kit's labels take over: placed in a rectangle given in
/// fractions of the screen (x, y, width, height in 0..1, origin top-left), with its font size in pixels of a
/// 1080-pixel-high reference screen, so it keeps its look at any window size. Drawn every frame with the
/// canvases, in sortingOrder (then the order texts were first enabled). Every field can be set by documents:
/// <code>{"type": "ScreenText", "text": "Kiss!", "fontSize": 64, "color": "#ff6699", "anchor": "MiddleCenter", "rect": [0.1, 0.4, 0.8, 0.2]}</code>
/// </summary>
public sealed class ScreenText : Behaviour
{
    /// <summary>The screen height fontSize is given for.</summary>
    public const float ReferenceHeight = 1080f;

    public string text = "";

    /// <summary>Pixels on a 1080-pixel-high screen; scaled by Screen.height / 1080.</summary>
    public float fontSize = 36f;

    public Color color = Color.white;
    public TextAnchor anchor = TextAnchor.UpperLeft;

    /// <summary>Where the text goes, in fractions of the screen's width and height, from its top-left corner.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>Lines longer than the rectangle wrap at its width.</summary>
    public bool wrap = true;

    /// <summary>Higher orders are drawn later, over lower ones.</summary>
    public int sortingOrder;

    internal int registration = -1;
    private ScreenTextSystem? _system;

    /// <summary>The rectangle in pixels of a screen of this size.</summary>
    public Rect PixelRect(int screenWidth, int screenHeight) =>
        new(rect.x * screenWidth, rect.y * screenHeight, rect.width * screenWidth, rect.height * screenHeight);

    /// <summary>The font size in pixels on a screen this high.</summary>
    public float PixelFontSize(int screenHeight) => fontSize * screenHeight / ReferenceHeight;

    protected override void OnEnable()
    {
        _system = ScreenTextSystem.For(EngineHost.Require());
        _system.Add(this);
    }

    protected override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
    }
}
