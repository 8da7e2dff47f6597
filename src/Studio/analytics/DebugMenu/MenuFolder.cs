using Engine;
using Studio.DebugMenu;

namespace Tallyfold.UI;

/// <summary>
/// One page of the analytics debug menu: a titled box over the right half of the screen and a grid of buttons,
/// one per child, three to a row from the second row down. The layout is fixed from the screen size when the
/// folder is made; each child's <see cref="click"/> is copied then, so children are made with theirs set.
/// </summary>
public sealed class MenuFolder : IDebugMenuFolder<MenuFolder>
{
    private const string TitleHead = "Custom Code Debug Menu\nPlugin: Tallyfold\nCurrent Position: ";

    public string name;
    public List<MenuFolder> menuFolders;
    public List<GUIButton> buttons = new();

    /// <summary>What this folder's button in its parent does.</summary>
    public Action? click;

    public int gridX;
    public int gridY;
    public int dx;
    public int dy;
    public Rect MenuRect;

    /// <summary>The highlighted button; nothing moves it, so every button is drawn plain.</summary>
    public int btnIdx;

    public GuiStyle? currentFolderLableStyle;
    public GuiStyle? normalButtonStyle;
    public GuiStyle? selectedButtonStyle;

    private readonly string _title;

    public MenuFolder(string name, List<MenuFolder>? menuFolders = null)
    {
        this.name = name;
        this.menuFolders = menuFolders is null ? new List<MenuFolder>() : new List<MenuFolder>(menuFolders);
        _title = TitleHead + name;

        gridX = 3;
        gridY = 6;
        btnIdx = -1;
        var grid = new DebugMenuGrid(gridX, gridY, Screen.width, Screen.height);
        (dx, dy, MenuRect) = (grid.dx, grid.dy, grid.page);
        for (int i = 0; i < this.menuFolders.Count; i++)
        {
            var child = this.menuFolders[i];
            buttons.Add(new GUIButton(grid.Cell(i), child.name, child.click));
        }
    }

    static MenuFolder IDebugMenuFolder<MenuFolder>.Make(string name, List<MenuFolder>? children, Action click) =>
        new(name, children) { click = click };

    /// <summary>Draws the box and the buttons; a pressed button's callback runs in this pass.</summary>
    public void Show()
    {
        if (currentFolderLableStyle is null || normalButtonStyle is null || selectedButtonStyle is null) MakeStyles();

        Gui.Box(MenuRect, _title, currentFolderLableStyle);
        for (int i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            var style = i == btnIdx ? selectedButtonStyle : normalButtonStyle;
            if (Gui.Button(button.rect, button.text, style)) button.click?.Invoke();
        }
    }

    private void MakeStyles()
    {
        currentFolderLableStyle = new GuiStyle(Gui.skin.box)
        {
            fontSize = (int)(Math.Min(MenuRect.height, MenuRect.width) / 18),
            alignment = TextAnchor.UpperLeft,
        };
        normalButtonStyle = new GuiStyle(Gui.skin.button);
        selectedButtonStyle = new GuiStyle(Gui.skin.button);
        selectedButtonStyle.normal.background = selectedButtonStyle.hover.background;
        selectedButtonStyle.normal.backgroundImage = selectedButtonStyle.hover.backgroundImage;
    }
}
