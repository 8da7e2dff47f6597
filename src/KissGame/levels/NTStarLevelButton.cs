using Engine;
using KissGame.Shell;

namespace KissGame.Levels;

/// <summary>
/// One level's button on a level screen: its number, its three stars and whether it can be played. When it
/// first shows it reads its level's record from the level manager; a tap makes the level current and opens
/// the dress-up room through the loading scene.
/// </summary>
public class NTStarLevelButton : Behaviour
{
    /// <summary>The opacity of an unavailable button's image when the button does not tint by colour.</summary>
    public const float DISABLED_ALPHA = 0.5f;

    /// <summary>Shows the level number from 1; may be none.</summary>
    public Label? levelIndexLabel;

    public Image? star1;
    public Image? star2;
    public Image? star3;
    public Sprite? starOff;
    public Sprite? starOn;

    /// <summary>Treat the level as available whatever its record says.</summary>
    public bool forceAvaliable;

    public Button? button;
    public Image? image;

    /// <summary>The level's record, taken at set-up.</summary>
    public Level? level;

    private int _levelIndex = -1;
    private int _stars;
    private bool _showStars;
    private bool _available;

    /// <summary>Working copy of the image colour.</summary>
    public Color tempColor;

    /// <summary>The level (0-based); the label shows it from 1.</summary>
    public int levelIndex
    {
        get => _levelIndex;
        set
        {
            _levelIndex = value;
            if (IsAlive(levelIndexLabel)) levelIndexLabel.text = (value + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Stars shown, 0 to 3.</summary>
    public int stars
    {
        get => _stars;
        set
        {
            _stars = System.Math.Clamp(value, 0, 3);
            SetStars(_stars);
        }
    }

    /// <summary>The three star objects are shown exactly when true.</summary>
    public bool showStars
    {
        get => _showStars;
        set
        {
            _showStars = value;
            if (IsAlive(star1)) star1.sceneObject.SetActive(value);
            if (IsAlive(star2)) star2.sceneObject.SetActive(value);
            if (IsAlive(star3)) star3.sceneObject.SetActive(value);
        }
    }

    /// <summary>The button reacts exactly when true; without a colour tint its image fades to half when not.</summary>
    public bool available
    {
        get => _available;
        set
        {
            _available = value;
            if (IsAlive(button)) button.interactable = value;
            if (IsAlive(image) && (!IsAlive(button) || button.transition != SelectableTransition.ColorTint))
            {
                tempColor = image.color.WithAlpha(value ? 1f : DISABLED_ALPHA);
                image.color = tempColor;
            }
        }
    }

    /// <summary>Star k (1 to 3) shows the lit picture when count is at least k.</summary>
    public void SetStars(int count)
    {
        SetStar(star1, count >= 1);
        SetStar(star2, count >= 2);
        SetStar(star3, count >= 3);
    }

    private void SetStar(Image? star, bool lit)
    {
        if (IsAlive(star)) star.sprite = lit ? starOn : starOff;
    }

    protected override void Start() => Init();

    /// <summary>Reads the level's record and wires the tap; an index outside the levels in use is an error.</summary>
    public void Init()
    {
        button = GetComponent<Button>();
        image = GetComponent<Image>();
        var levels = LevelManager.instance;
        if (levelIndex < 0 || levelIndex >= levels.levelsTotal)
        {
            PlatformLog.LogError("Incorrect level index: " + levelIndex);
            return;
        }
        if (button is not null)
        {
            button.onClick.RemoveAllListeners();
            int index = levelIndex;
            button.onClick.AddListener(() =>
            {
                LevelManager.instance.currentLevel = index;
                Main.LoadSceneS(Main.gameScene, false);
            });
        }
        level = levels.GetLevelPrefs(levelIndex);
        available = forceAvaliable || (level?.available ?? false) || Main.unlock;
        stars = level?.stars ?? 0;
    }
}
