using System.Globalization;
using Engine;
using KissGame.Gameplay;
using KissGame.Levels;
using KissGame.Shell;
using KissGame.UI;

namespace Soak;

/// <summary>
/// Plays the game on the headless backend as a player would: every tap is a pointer press and release at
/// the button's place on a 1920 × 1080 screen (and fails when the button does not get it), the kiss is the
/// Space key held between the watchers' looks, and the back key is Escape. The engine runs frame by frame
/// on a manual clock, 1/60 s a frame; every wait is bounded in frames and fails saying what it waited for,
/// where the player was and the last lines of the log.
/// </summary>
public sealed class RoadPlayer : IDisposable
{
    public const int ScreenWidth = 1920, ScreenHeight = 1080;
    public const double FrameSeconds = 1.0 / 60;

    /// <summary>
    /// A scene change, through the loading scene included: its documents are read on workers, so each frame
    /// waited also gives them a millisecond of real time (at least six seconds in all, for a busy machine).
    /// </summary>
    public const int SceneFrames = 6000;

    /// <summary>A popup's opening or closing (half a second of real time in the game's popups).</summary>
    public const int PopupFrames = 300;

    /// <summary>A whole level: the longest is won in under a minute of game time.</summary>
    public const int LevelFrames = 60 * 180;

    /// <summary>What the loading-scene wait allows a frame in real time, so frames do not outrun the workers.</summary>
    private static readonly TimeSpan LoadBreath = TimeSpan.FromMilliseconds(1);

    private readonly RecentLines _log = new(40);
    private readonly Action<string, string, LogType> _onLog;
    private readonly Action<Scene, LoadSceneMode> _onLoaded;
    private bool _held;
    private int _loads;
    private bool _disposed;

    /// <summary>A headless engine on the game's assets and a data folder (kept: a later player may open it again).</summary>
    public RoadPlayer(string assetsPath, string dataPath)
    {
        ComponentRegistry.Shared.Register(typeof(KissGame.Program).Assembly);
        ComponentRegistry.Shared.Register(typeof(CustomCode.CustomResourcesManager).Assembly);
        ComponentRegistry.Shared.Register(typeof(EngineHost).Assembly);
        this.dataPath = dataPath;
        backend = new HeadlessBackend(ScreenWidth, ScreenHeight);
        host = new EngineHost(backend, new EngineOptions { assetsPath = assetsPath, dataPath = dataPath, logToConsole = false, logToFile = false });
        _onLog = (message, _, type) =>
        {
            _log.Add(message);
            if (type is LogType.Exception) exceptions++;
        };
        _onLoaded = (scene, _) =>
        {
            _loads++;
            lastOpened = scene.name;
        };
        PlatformLog.messageReceived += _onLog;
        SceneManager.sceneLoaded += _onLoaded;
    }

    public EngineHost host { get; }
    public HeadlessBackend backend { get; }
    public string dataPath { get; }

    /// <summary>Exceptions the game logged (a component's callback that threw).</summary>
    public int exceptions { get; private set; }

    /// <summary>The last scene opened.</summary>
    public string? lastOpened { get; private set; }

    /// <summary>Frames run by this player.</summary>
    public long frames { get; private set; }

    public string activeScene => SceneManager.activeScene.name;

    /// <summary>The last lines the game logged, oldest first.</summary>
    public IReadOnlyList<string> recentLog => _log.Lines();

    // ---------- frames and waits ----------

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            if (host.hasQuit) throw Fail("the game quit (exit code " + host.exitCode.ToString(CultureInfo.InvariantCulture) + ")");
            backend.manualClock.Advance(FrameSeconds);
            host.Step();
            frames++;
        }
    }

    /// <summary>Runs frames until the condition holds; fails after `maxFrames` frames, naming `what`.</summary>
    public void WaitFor(Func<bool> condition, string what, int maxFrames, bool breathe = false)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
            if (breathe && !condition()) Thread.Sleep(LoadBreath);
        }
        if (!condition()) throw Fail($"waited {maxFrames} frames for {what}");
    }

    /// <summary>A failure that says where the player was and what the game said last.</summary>
    public RoadException Fail(string what) =>
        new($"{what}; in scene '{activeScene}' after {frames} frames; last log lines: {string.Join(" | ", _log.Lines())}");

    // ---------- scenes ----------

    /// <summary>Opens the start-up scene, as the game does, and waits for the menu.</summary>
    public void Boot()
    {
        int mark = _loads;
        if (!host.Boot()) throw Fail("the start-up scene could not be asked for");
        WaitForScene(Main.menuScene, mark);
    }

    /// <summary>A mark to wait for scenes opened after it.</summary>
    public int loadMark => _loads;

    /// <summary>Waits until `scene` has opened after the mark and its controllers have started.</summary>
    public void WaitForScene(string scene, int mark)
    {
        WaitFor(() => _loads > mark && lastOpened == scene && activeScene == scene, $"scene '{scene}' to open", SceneFrames, breathe: true);
        // The scene's components start in the frame after it opened.
        Frame(2);
    }

    // ---------- finding and tapping ----------

    /// <summary>An object by its path from a root of the open scenes, hidden or shown.</summary>
    public SceneObject Object(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = FindRoot(slash < 0 ? path : path[..slash]);
        var found = slash < 0 ? root : root?.transform.Find(path[(slash + 1)..])?.sceneObject;
        return found ?? throw Fail($"no object '{path}'");
    }

    private static SceneObject? FindRoot(string name)
    {
        for (int s = 0; s < SceneManager.sceneCount; s++)
            foreach (var root in SceneManager.GetSceneAt(s).GetRootObjects())
                if (root.name == name) return root;
        return SceneObject.Find(name);
    }

    public T Component<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw Fail($"'{path}' has no {typeof(T).Name}");

    /// <summary>Taps the button at a path.</summary>
    public void Tap(string path) => Tap(Component<Button>(path), path);

    /// <summary>
    /// A pointer press and release at the middle of the button's place on screen, over three frames; fails
    /// when the button's click did not come (something covers it, it does not react, or it is off screen).
    /// </summary>
    public void Tap(Button button, string what)
    {
        if (!button.sceneObject.activeInHierarchy) throw Fail($"'{what}' is hidden and cannot be tapped");
        var place = RectLayout.GetScreenRect(button.transform);
        if (place.width <= 0 || place.height <= 0) throw Fail($"'{what}' has no place on screen");
        var at = place.center;
        if (at.X < 0 || at.Y < 0 || at.X >= ScreenWidth || at.Y >= ScreenHeight) throw Fail($"'{what}' is off screen at ({at.X:0}, {at.Y:0})");
        bool clicked = false;
        Action heard = () => clicked = true;
        button.onClick.AddListener(heard);
        try
        {
            backend.PointerMove(at.X, at.Y);
            Frame();
            backend.PointerDown(at.X, at.Y);
            Frame();
            backend.PointerUp(at.X, at.Y);
            Frame();
        }
        finally
        {
            if (EngineObject.IsAlive(button)) button.onClick.RemoveListener(heard);
        }
        if (!clicked) throw Fail($"a tap at ({at.X:0}, {at.Y:0}) did not reach '{what}'");
    }

    /// <summary>The back key (Escape), pressed and released within the next frame.</summary>
    public void PressBack()
    {
        backend.TapKey(KeyCode.Escape);
        Frame();
    }

    // ---------- popups ----------

    public void WaitOpen(PopupPanel popup, string what) =>
        WaitFor(() => popup.isShowing && !popup.isOpening, $"popup '{what}' to open", PopupFrames);

    public void WaitClosed(PopupPanel popup, string what) =>
        WaitFor(() => !popup.isShowing, $"popup '{what}' to close", PopupFrames);

    /// <summary>Taps a button of an open popup and waits until the popup has closed (or the scene it was in has gone).</summary>
    public void TapAndClose(PopupPanel popup, string buttonPath, string what)
    {
        WaitOpen(popup, what);
        Tap(buttonPath);
        WaitFor(() => !EngineObject.IsAlive(popup) || !popup.isShowing, $"popup '{what}' to close after '{buttonPath}'", PopupFrames);
    }

    // ---------- the road's places ----------

    /// <summary>Menu: Play. The scene it leads to is waited for by the caller.</summary>
    public void TapPlay() => Tap("Canvas/Buttons/PlayButton");

    /// <summary>Dress-up room: opens the item's panel (and its second page when needed) and taps the item; answers the picture the layer then shows.</summary>
    public string? Dress(string item)
    {
        int panel = item[..^1] switch
        {
            "top" => 1,
            "niz" => 2,
            "volos" => 3,
            "gubi" => 4,
            _ => throw new ArgumentException($"'{item}' is not a wardrobe item (top, niz, volos or gubi followed by 1 to 8)", nameof(item)),
        };
        int number = item[^1] - '0';
        if (number is < 1 or > 8) throw new ArgumentException($"'{item}': items are numbered 1 to 8", nameof(item));
        var room = MyGame.instance ?? throw Fail("no dress-up room");
        if (room.h != panel) Tap("Canvas/Tabs/" + panel.ToString(CultureInfo.InvariantCulture));
        string panelPath = "Canvas/Wardrobe/Panel" + panel.ToString(CultureInfo.InvariantCulture);
        var pages = Component<Smena>(panelPath + "/PageButton");
        bool secondPage = number > 4;
        if (pages.nomer != secondPage)
        {
            Tap(panelPath + "/PageButton");
            WaitFor(() => !Tween.IsTweening(pages.sceneObject), "the wardrobe page to turn", PopupFrames);
        }
        Tap($"{panelPath}/Clip/Page{(secondPage ? 2 : 1)}/Items/{item}");
        var layer = panel switch { 1 => room.Verh, 2 => room.Niz, 3 => room.Volos, _ => room.Gubi };
        return layer?.GetComponent<SpriteRenderer>()?.sprite?.name;
    }

    /// <summary>Dress-up room: the kiss button, then the kissing scene opened and started.</summary>
    public void GoKiss()
    {
        int mark = loadMark;
        Tap("Canvas/KissButton");
        WaitForScene(Main.gameScene2, mark);
    }

    /// <summary>
    /// Plays the open kissing scene to its finish popup. To win, Space is held only while no watcher looks
    /// (released in the frame a look starts: the key is read before that frame's physics ticks); to lose,
    /// it is held until a watcher catches the couple. A tutorial stage that opens is closed with its own
    /// button.
    /// </summary>
    public LevelPlay PlayLevel(bool win)
    {
        WaitFor(() => MyGame2.instance is { started: true } && ClickBack.instance is not null, "the kissing scene to start", SceneFrames);
        var game = MyGame2.instance!;
        var kiss = ClickBack.instance!;
        var finish = game.finishPopup ?? throw Fail("the kissing scene has no finish popup");
        int level = LevelManager.instance.currentLevel;
        int tutorialStages = 0, kisses = 0;
        long start = frames;
        while (!finish.isShowing)
        {
            if (frames - start > LevelFrames) throw Fail($"level {level} did not finish in {LevelFrames} frames (bar {kiss.slider?.value:0.000}, won {kiss.won}, caught {kiss.caught})");
            if (OpenTutorialStage() is { } stage)
            {
                Hold(false);
                TapAndClose(stage, PathOf(stage.closeButton ?? throw Fail("a tutorial stage without a close button")), "tutorial stage");
                tutorialStages++;
                continue;
            }
            bool looking = kiss.security is { Osmotr: true } || kiss.helper.Osmotr;
            bool want = !kiss.won && !kiss.caught && (!win || !looking);
            if (want && !_held) kisses++;
            Hold(want);
            Frame();
        }
        Hold(false);
        WaitOpen(finish, "finish");
        if (kiss.won != win) throw Fail($"level {level} was {(kiss.won ? "won" : "lost")}, meant to be {(win ? "won" : "lost")}");
        return new LevelPlay(level, kiss.won, tutorialStages, kisses, frames - start);
    }

    private void Hold(bool down)
    {
        if (down == _held) return;
        if (down) backend.PressKey(KeyCode.Space);
        else backend.ReleaseKey(KeyCode.Space);
        _held = down;
    }

    private static PopupPanel? OpenTutorialStage()
    {
        var tutorial = EngineObject.FindObjectOfType<TutorialExtension>();
        if (tutorial is null) return null;
        foreach (var stage in tutorial.stages)
            if (EngineObject.IsAlive(stage) && stage.isShowing) return stage;
        return null;
    }

    /// <summary>The path of an object from its root, for taps and messages.</summary>
    public static string PathOf(Behaviour component)
    {
        var names = new List<string>();
        for (var t = component.transform; t is not null; t = t.parent) names.Add(t.name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The open kissing scene's finish popup.</summary>
    public PopupPanel FinishPopup => (Game.instance ?? throw Fail("no play scene")).finishPopup ?? throw Fail("the play scene has no finish popup");

    /// <summary>The open play scene's pause popup.</summary>
    public PopupPanel PausePopup => (Game.instance ?? throw Fail("no play scene")).pausePopup ?? throw Fail("the play scene has no pause popup");

    /// <summary>In a play scene: the back key, then the pause popup open.</summary>
    public PopupPanel Pause()
    {
        var pause = PausePopup;
        PressBack();
        WaitOpen(pause, "pause");
        return pause;
    }

    /// <summary>A finish or pause popup's button that leaves the scene: taps it and waits for `scene`.</summary>
    public void Leave(string buttonPath, string scene)
    {
        int mark = loadMark;
        Tap(buttonPath);
        WaitForScene(scene, mark);
    }

    /// <summary>The level screen's star button of a level of the chosen part, by its level number (0-based).</summary>
    public NTStarLevelButton LevelButton(int level)
    {
        foreach (var star in EngineObject.FindObjectsOfType<NTStarLevelButton>())
            if (star.levelIndex == level) return star;
        throw Fail($"no level button for level {level} (part {Game.NumberScene} is shown)");
    }

    /// <summary>Level screen: the part card, so its levels' buttons are shown.</summary>
    public void ChoosePart(int part)
    {
        Tap("Canvas/Parts/Part" + part.ToString(CultureInfo.InvariantCulture));
        WaitFor(() => Game.NumberScene == part, $"part {part} to be chosen", PopupFrames);
        Frame(2);
    }

    /// <summary>Level screen: taps a level's button and waits for the dress-up room.</summary>
    public void OpenLevel(int level)
    {
        var button = LevelButton(level);
        int mark = loadMark;
        Tap(button.GetComponent<Button>() ?? throw Fail($"level {level}'s star button has no button"), $"level {level}'s button");
        WaitForScene(Main.gameScene, mark);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (EngineHost.Current == host)
        {
            PlatformLog.messageReceived -= _onLog;
            SceneManager.sceneLoaded -= _onLoaded;
        }
        host.Dispose();
    }
}

/// <summary>How one level was played.</summary>
public sealed record LevelPlay(int level, bool won, int tutorialStages, int kisses, long frames);

/// <summary>A wait that was not met, or a tap that did not land.</summary>
public sealed class RoadException(string message) : Exception(message);
