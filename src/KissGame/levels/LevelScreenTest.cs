using System.Globalization;
using System.Numerics;
using Engine;

namespace KissGame.Levels;

/// <summary>
/// A harness for laying out a level screen: level buttons made from a template under this object, each
/// reacting when the test store unlocks its level. A small GUI adds and removes buttons and moves the
/// current level.
/// </summary>
public class LevelScreenTest : Behaviour
{
    public int buttonCounts;
    public int currentLevel;
    public int oldButtonCounts;
    public int oldCurrentLevel;
    public Template? buttonPrefab;
    public Button[] buttonsInScene = Array.Empty<Button>();

    /// <summary>Draw the GUI that adds and removes buttons.</summary>
    public bool initGUI;

    /// <summary>Buttons made when the harness starts.</summary>
    public int startButtons;

    /// <summary>Top-left corner of the GUI, in screen pixels.</summary>
    public Vector2 guiPosition = new(20, 20);

    protected override void Start()
    {
        for (int i = 0; i < startButtons; i++) AddLevelButton();
        buttonsInScene = GetComponentsInChildren<Button>();
        currentLevel = oldCurrentLevel = LevelsTest.instance.currentLevel;
        ControlLevelButtons();
    }

    protected override void Update()
    {
        if (currentLevel == oldCurrentLevel) return;
        oldCurrentLevel = currentLevel;
        LevelsTest.instance.currentLevel = currentLevel;
        ControlLevelButtons();
    }

    /// <summary>Button i reacts exactly when test level i is unlocked.</summary>
    public void ControlLevelButtons()
    {
        var list = LevelsTest.instance.levelList;
        for (int i = 0; i < buttonsInScene.Length; i++)
            if (IsAlive(buttonsInScene[i])) buttonsInScene[i].interactable = i < list.Length && list[i] != 0;
    }

    /// <summary>Collects the buttons again and sets which react.</summary>
    public void RecountButtons()
    {
        buttonsInScene = GetComponentsInChildren<Button>();
        ControlLevelButtons();
    }

    /// <summary>A new button as the last child, numbered by the count of children.</summary>
    public virtual void AddLevelButton()
    {
        if (buttonPrefab is null)
        {
            PlatformLog.LogError("Добавьте префаб кнопки");
            return;
        }
        var made = Instantiate(buttonPrefab, transform);
        made.transform.localPosition = Vector3.Zero;
        made.transform.localScale = Vector3.One;
        made.transform.SetAsLastSibling();
        buttonCounts = transform.childCount;
        string number = buttonCounts.ToString(CultureInfo.InvariantCulture);
        made.name = "LevelBtn " + number;
        if (made.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.text = number;
        oldButtonCounts = transform.childCount;
        RecountButtons();
    }

    /// <summary>Removes the last button at once.</summary>
    public virtual void RemoveLevelButton()
    {
        if (transform.childCount == 0) return;
        DestroyImmediate(transform.GetChild(transform.childCount - 1).sceneObject);
        oldButtonCounts = transform.childCount;
        RecountButtons();
    }

    /// <summary>Removes every collected button at once.</summary>
    public virtual void RemoveAllButtons()
    {
        oldButtonCounts = 0;
        foreach (var button in buttonsInScene)
            if (IsAlive(button)) DestroyImmediate(button.sceneObject);
        buttonsInScene = Array.Empty<Button>();
    }

    /// <summary>Adds as many buttons as there are now (the count is taken once: each add changes it).</summary>
    public virtual void ResetButtons()
    {
        int count = buttonCounts;
        for (int i = 0; i < count; i++) AddLevelButton();
    }

    protected override void OnGui()
    {
        // A popup over the harness (the file dialog) is not hidden under the debug buttons.
        if (!initGUI || KissGame.UI.PopupPanel.isAnyPopupShowing) return;
        float x = guiPosition.X, y = guiPosition.Y, w = 200, h = 44, gap = 6;
        Gui.Box(new Rect(x - 10, y - 10, 2 * w + gap + 20, 4 * (h + gap) + 20), "");
        if (Gui.Button(new Rect(x, y, w, h), "Add")) AddLevelButton();
        if (Gui.Button(new Rect(x + w + gap, y, w, h), "Remove")) RemoveLevelButton();
        y += h + gap;
        if (Gui.Button(new Rect(x, y, w, h), "Remove all")) RemoveAllButtons();
        if (Gui.Button(new Rect(x + w + gap, y, w, h), "Reset")) ResetButtons();
        y += h + gap;
        if (Gui.Button(new Rect(x, y, w, h), "Level -") && currentLevel > 0) currentLevel--;
        if (Gui.Button(new Rect(x + w + gap, y, w, h), "Level +")) currentLevel++;
        y += h + gap;
        Gui.Label(new Rect(x, y, 2 * w + gap, h), StatusLine());
    }

    private string? _status;
    private int _statusButtons = -1, _statusLevel = -1;

    // Made again only when the count or the level changes: the GUI draws it every pass.
    private string StatusLine()
    {
        if (_status is null || _statusButtons != buttonsInScene.Length || _statusLevel != currentLevel)
        {
            (_statusButtons, _statusLevel) = (buttonsInScene.Length, currentLevel);
            _status = $"{sceneObject.name}: {_statusButtons} buttons, level {_statusLevel}";
        }
        return _status;
    }
}
