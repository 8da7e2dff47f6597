using Engine;
using Studio.DebugMenu;

namespace QZEvents.UI;

/// <summary>
/// One page of the events debug menu: a titled box over the right half of the screen and a grid of buttons,
/// one per child, three to a row from the second row down. The layout is fixed from the screen size when the
/// folder is made; each child's <see cref="click"/> is copied then, so children are made with theirs set.
/// </summary>
public sealed class MenuFolder : IDebugMenuFolder<MenuFolder>
{
    private const string TitleHead = "Custom Code Debug Menu\nPlugin: QZ Events\nCurrent Position: ";

    public string name;

    /// <summary>What this folder's button in its parent does.</summary>
    public Action? click;

    public List<MenuFolder> menuFolders;
    public List<GUIButton> buttons = new();
    public Rect MenuRect;
    public int gridX = 3;
    public int gridY = 6;
    public int dx;
    public int dy;
    public GuiStyle? currentFolderLableStyle;
    public GuiStyle? normalButtonStyle;

    private readonly string _title;

    public MenuFolder(string name, List<MenuFolder>? menuFolders = null)
    {
        this.name = name;
        this.menuFolders = menuFolders is null ? new List<MenuFolder>() : new List<MenuFolder>(menuFolders);
        _title = TitleHead + name;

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
        if (currentFolderLableStyle is null || normalButtonStyle is null)
        {
            currentFolderLableStyle = new GuiStyle(Gui.skin.box)
            {
                alignment = TextAnchor.UpperLeft,
                fontSize = (int)(Math.Min(MenuRect.height, MenuRect.width) / 18),
            };
            normalButtonStyle = new GuiStyle(Gui.skin.button);
        }

        Gui.Box(MenuRect, _title, currentFolderLableStyle);
        foreach (var button in buttons)
            if (Gui.Button(button.rect, button.text, normalButtonStyle)) button.click?.Invoke();
    }
}
