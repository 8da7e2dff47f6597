using System.Numerics;
using Engine;

namespace KissGame.Gallery;

/// <summary>
/// The immediate-mode GUI on show: a window dragged by its title bar, with labels, a button that counts its
/// clicks, a toggle drawn with the checkbox pictures, a password field and a list of 30 rows that scrolls.
/// </summary>
public sealed class GuiDemo : Behaviour
{
    private const int WindowId = 7301;

    private readonly string[] _rows = new string[30];
    private readonly GuiContent _listToggle = new(" Show the list", (Sprite?)null, "Hides or shows the rows below.");
    private Action<int>? _drawWindow;
    private Sprite? _checkOn, _checkOff;
    private Rect _window;
    private Vector2 _scroll;
    private bool _showList = true;
    private int _clicks;
    private string _clickText = "Click me";
    private string _password = "";
    private string _passwordNote = "Type a password (at most 25 characters).";
    private int _noteLength = -1;

    protected override void Awake()
    {
        // Missing pictures leave the toggle without them; it still works.
        _checkOn = Resources.Load<Sprite>("Image/checkbox_true");
        _checkOff = Resources.Load<Sprite>("Image/checkbox_false");
        for (int i = 0; i < _rows.Length; i++) _rows[i] = $"Row {i + 1}: a line in a list that scrolls";
        _drawWindow = DrawWindow; // made once: a method group would be a new delegate every frame
    }

    protected override void OnGui()
    {
        if (_window.height <= 0)
        {
            float w = MathF.Min(640, Screen.width - 80), h = MathF.Min(760, Screen.height - 80);
            _window = new Rect(40, 40, w, h);
        }
        _window = Gui.Window(WindowId, _window, _drawWindow, "GUI demo");
    }

    private void DrawWindow(int id)
    {
        GuiLayout.Label("Drag this window by its title bar.");
        GuiLayout.Label("Everything in it is drawn by the engine's immediate-mode GUI, the one the debug pages and the log console use.");

        if (GuiLayout.Button(_clickText))
        {
            _clicks++;
            _clickText = _clicks == 1 ? "Clicked once" : $"Clicked {_clicks} times";
        }

        _listToggle.image = _showList ? _checkOn : _checkOff;
        _showList = GuiLayout.Toggle(_showList, _listToggle, Gui.skin.button);

        GuiLayout.BeginHorizontal();
        GuiLayout.Label("Password", GuiLayout.ExpandWidth(false));
        _password = GuiLayout.PasswordField(_password, '*', 25);
        GuiLayout.EndHorizontal();
        if (_password.Length != _noteLength)
        {
            _noteLength = _password.Length;
            _passwordNote = _noteLength == 0 ? "Type a password (at most 25 characters)." : $"{_noteLength} of 25 characters typed.";
        }
        GuiLayout.Label(_passwordNote);
        GuiLayout.Label(Gui.tooltip);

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
