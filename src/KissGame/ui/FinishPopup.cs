using Engine;
using KissGame.Levels;
using KissGame.Shell;

namespace KissGame.UI;

/// <summary>
/// The content of the level-finished popup: the win or the lose text, and the next, replay and menu
/// buttons. Next goes on to the following level, or after the last level of a part back to the level
/// screen; replay plays the level again. The game scene wires the menu button.
/// </summary>
public class FinishPopup : Behaviour
{
    /// <summary>The last level of each of the four parts: next leads back to the level screen from these.</summary>
    private static readonly int[] LastLevelsOfParts = [4, 9, 14, 19];

    public Label? winText;
    public Label? loseText;
    public Button? menuButton;
    public Button? nextLevelButton;
    public Button? replayButton;

    private PopupPanel? _panel;

    /// <summary>The popup panel on the same object (found when needed, so a popup configured before it first shows has it too).</summary>
    public PopupPanel? panel => IsAlive(_panel) ? _panel : _panel = GetComponent<PopupPanel>();

    protected override void Awake()
    {
        _panel = GetComponent<PopupPanel>();
        nextLevelButton?.onClick.AddListener(OnNextLevelClick);
        replayButton?.onClick.AddListener(OnReplayClick);
    }

    /// <summary>Shows the win text and the next button on success, the lose text otherwise.</summary>
    public void Configure(bool success)
    {
        if (IsAlive(winText)) winText.sceneObject.SetActive(success);
        if (IsAlive(loseText)) loseText.sceneObject.SetActive(!success);
        if (IsAlive(nextLevelButton)) nextLevelButton.sceneObject.SetActive(success);
    }

    /// <summary>
    /// Runs the game again at full speed, then after the last level of a part opens the level screen the
    /// menu chose ("Menu" when that is the game itself), otherwise moves to the next level and reloads the
    /// scene. Direct loads: no loading scene and no back action.
    /// </summary>
    public void OnNextLevelClick()
    {
        Time.timeScale = 1f;
        var levels = LevelManager.instance;
        int level = levels.currentLevel;
        if (Array.IndexOf(LastLevelsOfParts, level) >= 0)
        {
            string levelsScene = Menu.levelsSceneName;
            SceneManager.LoadScene(levelsScene == Main.gameScene ? Main.menuScene : levelsScene);
            return;
        }
        levels.currentLevel = level + 1;
        SceneManager.LoadScene(SceneManager.activeScene.name);
    }

    /// <summary>Loads the open scene again by its build index, directly.</summary>
    public void OnReplayClick()
    {
        var scene = SceneManager.activeScene;
        if (scene.buildIndex >= 0) SceneManager.LoadScene(scene.buildIndex);
        else SceneManager.LoadScene(scene.name);
    }
}
