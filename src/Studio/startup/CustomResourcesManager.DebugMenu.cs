using Engine;
using Studio.DebugMenu;

namespace CustomCode;

/// <summary>
/// The host debug menu of test builds: a box over the right half of the screen with one button per debug
/// page (the analytics manager's and the events hub's), each page drawn by its plugin with an "Exit" back.
/// </summary>
public partial class CustomResourcesManager
{
    private const string MenuTitle = "Custom Code Debug Menu\nPlugin: Custom Code\nCurrent Position: Plugins";
    private const int TallyfoldButton = 0, QZEventsButton = 1, ExitButton = 100;

    private DebugMenuState debugMenuState = DebugMenuState.Main;

    // Layout, in whole pixels, from the last pass that drew the main page.
    private Rect MenuRect;
    private int gridX = 3;
    private int gridY = 6;
    private int dx;
    private int dy;

    // The button drawn highlighted; nothing in the host moves it, so every button is drawn plain.
    private int btnIdx = -1;
    private GuiStyle? highlightedButtonStyle;
    private GuiStyle? menuBoxStyle;
    private GuiStyle? menuLabelStyle;

    protected override void OnGui()
    {
        if (Instance != this) return;
        if (isInit) TakeLaunchRequest();
        if (!debugMenu) return;
        if (highlightedButtonStyle is null) MakeMenuStyles();

        switch (debugMenuState)
        {
            case DebugMenuState.Tallyfold:
                try { CustomResourcesManagerPlugins.Current.eventManagerPage.Draw(); }
                finally { DrawExitButton(); }
                break;
            case DebugMenuState.QzEvents:
                try { CustomResourcesManagerPlugins.Current.qzEventsPage.Draw(); }
                finally { DrawExitButton(); }
                break;
            default:
                DrawMainPage();
                break;
        }
    }

    /// <summary>A page asked for at launch opens once start-up has finished, over what the project file says.</summary>
    private void TakeLaunchRequest()
    {
        var launch = RunContext.Peek<DebugMenuLaunchRunState>();
        if (launch?.page is not { } page || launch.taken) return;
        launch.taken = true;
        debugMenu = true;
        // As if the tester had come through the main page: the plugins' debug lines go on and "Exit" has its place.
        tallyfoldDebugMode = true;
        qzEventsDebugMode = true;
        LayOut();
        var plugins = CustomResourcesManagerPlugins.Current;
        if (page == DebugMenuState.QzEvents && enableQZEvents)
        {
            debugMenuState = page;
            plugins.qzEventsDebugMenu.Set(true);
        }
        else if (page == DebugMenuState.Tallyfold && enableTallyfold)
        {
            debugMenuState = page;
            plugins.eventManagerDebugMenu.Set(true);
        }
    }

    private void MakeMenuStyles()
    {
        highlightedButtonStyle = new GuiStyle(Gui.skin.button);
        highlightedButtonStyle.normal.background = highlightedButtonStyle.hover.background;
        highlightedButtonStyle.normal.backgroundImage = highlightedButtonStyle.hover.backgroundImage;
        menuBoxStyle = new GuiStyle(Gui.skin.box) { alignment = TextAnchor.UpperLeft };
        menuLabelStyle = new GuiStyle(Gui.skin.label) { alignment = TextAnchor.UpperCenter };
    }

    private GuiStyle ButtonStyle(int index) => index == btnIdx ? highlightedButtonStyle! : Gui.skin.button;

    private void DrawMainPage()
    {
        // Showing the main page puts both plugins into debug mode from the next frame tick.
        tallyfoldDebugMode = true;
        qzEventsDebugMode = true;

        LayOut();

        int fontSize = Math.Min(5 * dy, gridX * dx) / 18;
        menuBoxStyle!.fontSize = fontSize;
        Gui.Box(MenuRect, MenuTitle, menuBoxStyle);

        if (enableTallyfold && Gui.Button(new Rect(MenuRect.x, MenuRect.y + dy, dx, dy), "Tallyfold", ButtonStyle(TallyfoldButton)))
        {
            debugMenuState = DebugMenuState.Tallyfold;
            CustomResourcesManagerPlugins.Current.eventManagerDebugMenu.Set(true);
        }
        if (enableQZEvents && Gui.Button(new Rect(MenuRect.x + dx, MenuRect.y + dy, dx, dy), "QZEvents", ButtonStyle(QZEventsButton)))
        {
            debugMenuState = DebugMenuState.QzEvents;
            CustomResourcesManagerPlugins.Current.qzEventsDebugMenu.Set(true);
        }
        if (!enableTallyfold && !enableQZEvents)
        {
            menuLabelStyle!.fontSize = fontSize;
            Gui.Label(new Rect(MenuRect.x, 2 * dy, MenuRect.width, 4 * dy), "No compatible plugins enabled", menuLabelStyle);
        }
    }

    /// <summary>The main page's grid in whole pixels; the plugin pages' "Exit" button uses it too.</summary>
    private void LayOut()
    {
        var grid = new DebugMenuGrid(gridX, gridY, Screen.width, Screen.height);
        (dx, dy, MenuRect) = (grid.dx, grid.dy, grid.page);
    }

    private void DrawExitButton()
    {
        var rect = new Rect(MenuRect.x + MenuRect.width - dx, MenuRect.height - dy, dx, dy);
        if (Gui.Button(rect, "Exit", ButtonStyle(ExitButton))) ExitToMainMenu();
    }

    private void ExitToMainMenu()
    {
        var plugins = CustomResourcesManagerPlugins.Current;
        if (debugMenuState == DebugMenuState.QzEvents) plugins.qzEventsPage.Close();
        else if (debugMenuState == DebugMenuState.Tallyfold) plugins.eventManagerPage.Close();
        debugMenuState = DebugMenuState.Main;
    }
}
