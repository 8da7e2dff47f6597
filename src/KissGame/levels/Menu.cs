using Engine;
using KissGame.Shell;

namespace KissGame.Levels;

/// <summary>
/// The menu's scene controller. For now it holds only the level screen the last Play chose, which the
/// finish popup reads to know where the last level of a part leads.
/// </summary>
public class Menu : Main
{
    /// <summary>The level screen the menu opens first, until a Play chooses another.</summary>
    public const string DEFAULT_LEVELS_SCENE = "LevelsGrid";

    /// <summary>The level screen chosen by the last Play ("LevelsGrid" until then).</summary>
    public static string levelsSceneName
    {
        get => RunContext.Peek<MenuRunState>()?.levelsSceneName ?? DEFAULT_LEVELS_SCENE;
        set => RunContext.Get<MenuRunState>().levelsSceneName = value;
    }
}

/// <summary>The menu's process-wide members.</summary>
public sealed class MenuRunState
{
    public string levelsSceneName = Menu.DEFAULT_LEVELS_SCENE;
}
