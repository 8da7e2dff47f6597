using System.Globalization;
using System.Numerics;
using Engine;
using KissGame.Levels;

namespace KissGame.Gameplay;

/// <summary>
/// The kissing scene's controller: on its first frame it builds the chosen part (scenery and main
/// watcher, backdrop, the extra watcher of the harder levels) and stands the dressed girl carried over
/// from the dress-up room where the kissing girl stands.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The overlay verh and the step Verh() keep the names the scene documents and animations use.")]
public class MyGame2 : Game
{
    public const string GIRL_NAME = "Girl";
    public const string PRINCESS_NAME = "princess";
    public const string PAUSE_BUTTON_NAME = "PauseButton";

    /// <summary>Not used by the controller's own code.</summary>
    public Button? myButton;

    /// <summary>The backdrop.</summary>
    public SpriteRenderer? BackR;

    /// <summary>The scenery and characters of each part, part n at index n − 1.</summary>
    public SceneObject[] part = Array.Empty<SceneObject>();

    /// <summary>The boy; the kiss mechanic changes his picture.</summary>
    public SpriteRenderer? prince;

    /// <summary>The kissing girl, shown while the player kisses.</summary>
    public SceneObject? princess;

    /// <summary>An overlay placed at the pause button.</summary>
    public SceneObject? verh;

    /// <summary>A second overlay switched by Verh() and Niz().</summary>
    public SceneObject? Backverh;

    /// <summary>The extra watcher of each part, shown only in some levels.</summary>
    public SceneObject[] helper = Array.Empty<SceneObject>();

    /// <summary>The scene's own girl, hidden when the dressed girl is carried in.</summary>
    public SceneObject? defaultGirl;

    public static new MyGame2? _instance
    {
        get
        {
            var state = RunContext.Peek<MyGame2RunState>();
            if (state?.instance is { } game && IsAlive(game)) return game;
            if (EngineHost.Current is null) return null;
            var found = FindObjectOfType<MyGame2>();
            if (found is not null) RunContext.Get<MyGame2RunState>().instance = found;
            return found;
        }
        set => RunContext.Get<MyGame2RunState>().instance = value;
    }

    public static new MyGame2? instance => _instance;

    /// <summary>The extra watcher's part index (0..3) for a level, or −1 when the level has none.</summary>
    public static int HelperIndexForLevel(int level) => level switch
    {
        3 or 4 => 0,
        8 or 9 => 1,
        12 or 13 or 14 => 2,
        17 or 18 or 19 => 3,
        _ => -1,
    };

    protected override void Start()
    {
        BringGirl();
        int number = NumberScene;
        PlatformLog.Log(number);
        if (number >= 1 && number <= part.Length && part[number - 1] is { } scenery) scenery.SetActive(true);
        else PlatformLog.LogError($"MyGame2: no part {number} in this scene (it has {part.Length}); the scenery stays hidden. Choose a part from 1 to 4.");
        if (IsAlive(BackR)) BackR.sprite = Resources.Load<Sprite>("Back/back" + number.ToString(CultureInfo.InvariantCulture));
        PlaceVerh();
        int helperIndex = HelperIndexForLevel(LevelManager.instance.currentLevel);
        if (helperIndex >= 0 && helperIndex < helper.Length && helper[helperIndex] is { } extra) extra.SetActive(true);
        base.Start();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (RunContext.Peek<MyGame2RunState>() is { } state && state.instance == this) state.instance = null;
    }

    // The dressed girl takes the kissing girl's place; the scene's own girl then steps aside.
    private void BringGirl()
    {
        var girl = SceneObject.Find(GIRL_NAME);
        if (girl is null) return;
        var spot = SceneObject.Find(PRINCESS_NAME)?.transform ?? princess?.transform;
        if (spot is null) return;
        var at = spot.position;
        girl.transform.position = new Vector3(at.X, at.Y, girl.transform.position.Z);
        if (IsAlive(defaultGirl)) defaultGirl.SetActive(false);
        if (princess?.GetComponent<KissingGirl>() is { } pose) pose.girl = girl.transform;
    }

    private void PlaceVerh()
    {
        if (!IsAlive(verh)) return;
        var button = SceneObject.Find(PAUSE_BUTTON_NAME);
        if (button is null) return;
        var p = button.transform.position;
        verh.transform.position = new Vector3(p.X, p.Y, -2f);
    }

    /// <summary>A won level always earns three stars; the profile's score and best are fixed values.</summary>
    public override void LoadFinishData(bool success)
    {
        KeepFixedResult(success);
        base.LoadFinishData(success);
    }

    public void Verh()
    {
        if (IsAlive(Backverh)) Backverh.SetActive(true);
    }

    public void Niz()
    {
        if (IsAlive(Backverh)) Backverh.SetActive(false);
    }
}
