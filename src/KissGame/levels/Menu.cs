using System.Runtime.CompilerServices;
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

    // Process-wide for the run; kept per engine so a fresh engine (or the next test) starts afresh.
    private sealed class State
    {
        public string levelsSceneName = DEFAULT_LEVELS_SCENE;
    }

    private static readonly ConditionalWeakTable<EngineHost, State> States = new();

    /// <summary>The level screen chosen by the last Play ("LevelsGrid" until then).</summary>
    public static string levelsSceneName
    {
        get => EngineHost.Current is { } host ? States.GetValue(host, _ => new State()).levelsSceneName : DEFAULT_LEVELS_SCENE;
        set
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("Menu.levelsSceneName needs a running engine.");
            States.GetValue(host, _ => new State()).levelsSceneName = value;
        }
    }
}
