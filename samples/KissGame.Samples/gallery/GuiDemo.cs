using System.Numerics;
using Engine;

namespace KissGame.Samples.Gallery;

/// <summary>
/// The immediate-mode GUI on show: a window dragged by its title bar, with a label, a button that counts its
/// clicks, a toggle drawn with the checkbox pictures, a password field and a list of 30 rows that scrolls.
/// The window is placed in reference units and scaled with the screen as a canvas is, so it keeps to the
/// slot the gallery leaves for it at every window size; the skin's text follows the screen height too.
/// </summary>
public sealed class GuiDemo : Behaviour
{
    private const int WindowId = 7301;
    private static readonly Vector2 DefaultReference = new(1920, 1080);

    /// <summary>The window on a screen of the reference size: its top-left corner (y down) and its size, in reference units.</summary>
    public Rect window = new(1340, 650, 500, 390);

    /// <summary>The point of the screen the window keeps its distance to, as a canvas element's anchor: (0, 0) top-left, (1, 0) top-right.</summary>
    public Vector2 anchor = new(1, 0);

    /// <summary>The canvas scaler whose reference size and scale the window follows; without one, 1920 × 1080 scaled by the screen height.</summary>
    public CanvasScaler? scaler;

    private readonly string[] _rows = new string[30];
    private readonly GuiContent _listToggle = new(" Show the list", (Sprite?)null, "Hides or shows the rows below.");
    private Action<int>? _drawWindow;
    private Sprite? _checkOn, _checkOff;
    private Vector2 _dragged; // how far the player moved the window, in reference units
    private Vector2 _scroll;
    private bool _showList = true;
    private int _clicks;
    private string _clickText = "Click me";
    private string _password = "";
    private string _passwordNote = "At most 25 characters.";
    private int _noteLength = -1;

    protected override void Awake()
    {
        // Missing pictures leave the toggle without them; it still works.
        _checkOn = Resources.Load<Sprite>("Image/checkbox_true");
        _checkOff = Resources.Load<Sprite>("Image/checkbox_false");
        for (int i = 0; i < _rows.Length; i++) _rows[i] = $"Row {i + 1}: a line in a list that scrolls";
        _drawWindow = DrawWindow; // made once: a method group would be a new delegate every frame
    }

    /// <summary>The window's rectangle on a screen of this size, in pixels from the top-left corner.</summary>
    public Rect ScreenRect(int screenWidth, int screenHeight)
    {
        float scale = ScaleFor(screenWidth, screenHeight, out var reference);
        var screen = new Vector2(screenWidth, screenHeight);
        var corner = anchor * screen + (window.position + _dragged - anchor * reference) * scale;
        return new Rect(MathF.Round(corner.X), MathF.Round(corner.Y), MathF.Round(window.width * scale), MathF.Round(window.height * scale));
    }

    // Screen pixels per reference unit, as the canvas has them.
    private float ScaleFor(int screenWidth, int screenHeight, out Vector2 reference)
    {
        if (scaler is not null && scaler.enabled && scaler.referenceResolution.X > 0 && scaler.referenceResolution.Y > 0)
        {
            reference = scaler.referenceResolution;
            return scaler.ScaleFactorFor(screenWidth, screenHeight);
        }
        reference = DefaultReference;
        return screenHeight > 0 ? screenHeight / DefaultReference.Y : 1f;
    }

    protected override void OnGui()
    {
        int w = Screen.width, h = Screen.height;
        var shown = ScreenRect(w, h);
        if (shown.width <= 0 || shown.height <= 0) return;
        var moved = Gui.Window(WindowId, shown, _drawWindow, "Immediate-mode GUI");
        if (moved.position != shown.position) _dragged += (moved.position - shown.position) / ScaleFor(w, h, out _);
    }

    private void DrawWindow(int id)
    {
        GuiLayout.Label("Drag me by the title bar.");

        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button(_clickText))
        {
            _clicks++;
            _clickText = _clicks == 1 ? "Clicked once" : $"Clicked {_clicks} times";
        }
        _listToggle.image = _showList ? _checkOn : _checkOff;
        _showList = GuiLayout.Toggle(_showList, _listToggle, Gui.skin.button);
        GuiLayout.EndHorizontal();

        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Password", GuiLayout.ExpandWidth(false));
        _password = GuiLayout.PasswordField(_password, '*', 25);
        GuiLayout.EndHorizontal();
        if (_password.Length != _noteLength)
        {
            _noteLength = _password.Length;
            _passwordNote = _noteLength == 0 ? "At most 25 characters." : $"{_noteLength} of 25 characters typed.";
        }
        // One line for both: a hovered control's tooltip takes the place of the note while the pointer is on it.
        var tip = Gui.tooltip;
        GuiLayout.Label(tip.Length > 0 ? tip : _passwordNote);

        if (_showList)
        {
            _scroll = GuiLayout.BeginScrollView(_scroll);
            for (int i = 0; i < _rows.Length; i++) GuiLayout.Label(_rows[i]);
            GuiLayout.EndScrollView();
        }
        else GuiLayout.FlexibleSpace();

        Gui.DragWindow(new Rect(0, 0, 10000, Gui.windowTitleHeight));
    }
}
