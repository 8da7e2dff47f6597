using Engine;
using KissGame.Levels;
using KissGame.Shell;

namespace KissGame.Gameplay;

/// <summary>
/// The dress-up room's controller: the girl's four picture layers, the numbered clothing panels and the
/// panel that is open. The dressed girl can be kept for the later scenes (<see cref="DontDestroy"/>); when
/// she comes back to the room her outfit goes onto the room's own girl, so there is only ever one.
/// </summary>
public class MyGame : Game
{
    /// <summary>The girl's top (upper clothing) layer.</summary>
    public SceneObject? Verh;

    /// <summary>The girl's bottom (lower clothing) layer.</summary>
    public SceneObject? Niz;

    /// <summary>The girl's lips layer.</summary>
    public SceneObject? Gubi;

    /// <summary>The girl's hair layer.</summary>
    public SceneObject? Volos;

    /// <summary>The whole dressed girl.</summary>
    public SceneObject? Girl;

    /// <summary>Number (from 1) of the open clothing panel; 0 when none is.</summary>
    public int h;

    /// <summary>The clothing panels, panel k at index k − 1.</summary>
    public SceneObject?[]? veshi;

    /// <summary>Kept for designers; the controller does not read it.</summary>
    public Button? myButton;

    /// <summary>The room's controller, looked up in the open scenes on first use.</summary>
    public static new MyGame? instance
    {
        get
        {
            var state = RunContext.Peek<MyGameRunState>();
            if (state?.instance is { } known && IsAlive(known)) return known;
            if (EngineHost.Current is null) return null;
            var found = FindObjectOfType<MyGame>();
            if (found is not null) RunContext.Get<MyGameRunState>().instance = found;
            return found;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        RunContext.Get<MyGameRunState>().instance = this;
        TakeOverCarriedGirl();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (RunContext.Peek<MyGameRunState>() is { } state && state.instance == this) state.instance = null;
    }

    /// <summary>The room's result is fixed as in the kissing scene: a win always earns three stars.</summary>
    public override void LoadFinishData(bool success)
    {
        KeepFixedResult(success);
        base.LoadFinishData(success);
    }

    /// <summary>Keeps the dressed girl alive across scene changes.</summary>
    public void DontDestroy()
    {
        if (IsAlive(Girl)) DontDestroyOnLoad(Girl);
    }

    /// <summary>
    /// The kiss button: keeps the girl and opens the kissing scene for the current level, in its part. The
    /// room's pause action comes off the back stack first, so the back key in the kissing scene and its
    /// return both lead where the room would have led.
    /// </summary>
    public void GoKiss()
    {
        RemovePauseBackAction();
        DontDestroy();
        NumberScene = LevelManager.instance.currentLevel / LevelsGrid.LEVELS_PER_PART + 1;
        LoadSceneS(gameScene2, false);
    }

    // A girl carried back from a later scene gives her outfit to the room's own girl and goes.
    private void TakeOverCarriedGirl()
    {
        foreach (var root in FindObjectsOfType<DressedGirl>(includeInactive: true))
        {
            var carried = root.sceneObject;
            if (carried == Girl || !carried.isPersistent) continue;
            CopyLayer(carried, nameof(Verh), Verh);
            CopyLayer(carried, nameof(Niz), Niz);
            CopyLayer(carried, nameof(Volos), Volos);
            CopyLayer(carried, nameof(Gubi), Gubi);
            DestroyImmediate(carried);
        }
    }

    private static void CopyLayer(SceneObject from, string layer, SceneObject? to)
    {
        var source = from.transform.Find(layer)?.sceneObject.GetComponent<SpriteRenderer>();
        var target = to?.GetComponent<SpriteRenderer>();
        if (source is not null && target is not null) target.sprite = source.sprite;
    }
}

/// <summary>The dress-up room's process-wide members.</summary>
public sealed class MyGameRunState
{
    public MyGame? instance;
}
