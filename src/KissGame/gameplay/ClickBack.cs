using System.Globalization;
using Engine;
using KissGame.Shell;

namespace KissGame.Gameplay;

/// <summary>
/// The kiss mechanic, on the couple's touch area. Holding (the left mouse button or a touch on the
/// couple, or Space or Enter anywhere) makes them kiss and fills the bar by 0.001 on every physics
/// tick; a watcher looking while they kiss catches them and the level is lost; a full bar wins it.
/// The caught test runs before the bar update, so the tick on which a look starts adds nothing.
/// </summary>
public class ClickBack : Behaviour
{
    public const float BAR_STEP = 0.001f;
    public const float PRESS_TO_KISS = 0.1f;
    public const float KISS_TO_LONG_KISS = 0.3f;
    public const float RELEASE_TO_WAITING = 0.1f;
    public const float FIRST_AMBIENT_DELAY = 2f;
    public const float WIN_DIALOG_DELAY = 2f;
    public const float LOSS_DIALOG_DELAY = 3f;
    public const string WAITING_PICTURE = "Kiss/1";
    public const string LEANING_PICTURE = "Kiss/2";
    public const string KISSING_PICTURE = "Kiss/3";
    public const string LONG_KISS = "LongKiss";

    /// <summary>The player is holding: the couple is kissing.</summary>
    public bool Kiss;

    /// <summary>The kiss progress bar.</summary>
    public Slider? slider;

    /// <summary>Not used.</summary>
    public float time;

    /// <summary>The main watcher; it registers itself when it starts.</summary>
    public SmenaDejstviya? security;

    /// <summary>The extra watcher; until one registers, a placeholder that never looks.</summary>
    public Helper helper = null!;

    /// <summary>Set on a tick that catches the couple or finds the bar full; cleared on every other tick.</summary>
    public bool Stid;

    /// <summary>Number (1 to 3) of the last short kiss sound.</summary>
    public int rand;

    /// <summary>The last ambient-sound delay drawn, in seconds.</summary>
    public float r;

    private Collider2D? _collider;
    private Sprite? _waiting, _leaning, _kissing;
    private string _waterName = "Water1";
    private string _threatName = "Ugroza1";
    private string _scoldName = "Rugan/1";
    private readonly string[] _shortKissNames = ["ShortKiss1", "ShortKiss2", "ShortKiss3"];
    private bool _pointerHeld;
    private bool _keyHeld;
    private bool _holding;

    /// <summary>True once a watcher has caught the couple.</summary>
    public bool caught { get; private set; }

    /// <summary>True once the bar has filled.</summary>
    public bool won { get; private set; }

    public static ClickBack? _instance
    {
        get
        {
            var state = RunContext.Peek<ClickBackRunState>();
            if (state?.instance is { } found && IsAlive(found)) return found;
            if (EngineHost.Current is null) return null;
            var inScene = FindObjectOfType<ClickBack>();
            if (inScene is not null) RunContext.Get<ClickBackRunState>().instance = inScene;
            return inScene;
        }
        set => RunContext.Get<ClickBackRunState>().instance = value;
    }

    public static ClickBack? instance => _instance;

    protected override void Awake()
    {
        helper = new Helper();
        _collider = GetComponent<Collider2D>();
    }

    protected override void Start()
    {
        int part = Game.NumberScene;
        string number = part.ToString(CultureInfo.InvariantCulture);
        _waterName = "Water" + number;
        _threatName = "Ugroza" + number;
        _scoldName = "Rugan/" + number;
        _waiting = Resources.Load<Sprite>(WAITING_PICTURE);
        _leaning = Resources.Load<Sprite>(LEANING_PICTURE);
        _kissing = Resources.Load<Sprite>(KISSING_PICTURE);
        if (part != 2) Invoke(nameof(WaterPlay), FIRST_AMBIENT_DELAY);
    }

    protected override void OnDestroy()
    {
        if (RunContext.Peek<ClickBackRunState>() is { } state && state.instance == this) state.instance = null;
    }

    // ---------- input ----------

    protected override void OnMouseDown()
    {
        _pointerHeld = true;
        FollowInput();
    }

    protected override void OnMouseUp()
    {
        _pointerHeld = false;
        FollowInput();
    }

    protected override void Update()
    {
        bool keys = Input.GetKey(KeyCode.Space) || Input.GetKey(KeyCode.Return) || Input.GetKey(KeyCode.KeypadEnter);
        // A key that goes down while a popup holds the game frozen is the popup's, not a kiss.
        if (keys && !_keyHeld && Time.timeScale == 0f) return;
        if (keys == _keyHeld) return;
        _keyHeld = keys;
        FollowInput();
    }

    private void FollowInput()
    {
        bool held = _pointerHeld || _keyHeld;
        if (held == _holding) return;
        if (held)
        {
            // After a catch or a win the touch area takes no more presses.
            if (_collider is not null && !_collider.enabled) return;
            _holding = true;
            Press();
        }
        else
        {
            _holding = false;
            Release();
        }
    }

    /// <summary>A press on the couple: they lean in at once and kiss 0.1 s later.</summary>
    public void Press()
    {
        PlatformLog.Log("DOWN");
        Kiss = true;
        SetBoy(_leaning ?? Resources.Load<Sprite>(LEANING_PICTURE));
        ShowKissingGirl(true);
        Invoke(nameof(Kisss), PRESS_TO_KISS);
    }

    /// <summary>The release of that press: the long kiss stops and the boy returns to waiting 0.1 s later.</summary>
    public void Release()
    {
        PlatformLog.Log("UP");
        CancelInvoke(nameof(Go));
        NTSound.GetSound(LONG_KISS)?.Stop();
        Kiss = false;
        if (!Stid) SetBoy(_leaning ?? Resources.Load<Sprite>(LEANING_PICTURE));
        ShowKissingGirl(false);
        Invoke(nameof(DontKiss), RELEASE_TO_WAITING);
    }

    // ---------- delayed steps ----------

    public void WaterPlay()
    {
        int part = Game.NumberScene;
        NTSound.GetSound(_waterName)?.PlayOneShot();
        int seconds = part == 1 ? Random.Shared.Next(6, 10) : Random.Shared.Next(15, 20);
        r = seconds;
        Invoke(nameof(WaterPlay), r);
    }

    public void Kisss()
    {
        SetBoy(_kissing ?? Resources.Load<Sprite>(KISSING_PICTURE));
        rand = Random.Shared.Next(1, 4);
        NTSound.GetSound(_shortKissNames[rand - 1])?.PlayOneShot();
        Invoke(nameof(Go), KISS_TO_LONG_KISS);
    }

    public void Go()
    {
        PlatformLog.Log("TUTA");
        NTSound.GetSound(LONG_KISS)?.PlayLoop();
    }

    public void DontKiss()
    {
        PlatformLog.Log("DontKiss");
        CancelInvoke(nameof(Go));
        NTSound.GetSound(LONG_KISS)?.Stop();
        SetBoy(_waiting ?? Resources.Load<Sprite>(WAITING_PICTURE));
    }

    // ---------- the physics tick ----------

    protected override void FixedUpdate()
    {
        VerboseLog.Log(Time.timeScale);
        if (Kiss && (IsLooking(security) || helper.Osmotr)) Caught();
        else Stid = false;
        VerboseLog.Log(Kiss);
        if (Kiss && slider is not null)
        {
            VerboseLog.Log("+");
            slider.value = Step(slider.value);
        }
        if (slider is not null && slider.value >= 1f) Full();
    }

    // Rounded to a hundred-thousandth, so a thousand steps from 0 make exactly 1 and not a hair below.
    private static float Step(float value) => (float)System.Math.Round((double)value + BAR_STEP, 5);

    private static bool IsLooking(SmenaDejstviya? watcher) => watcher is not null && watcher.Osmotr;

    private void Caught()
    {
        Kiss = false;
        Stid = true;
        caught = true;
        if (_collider is not null) _collider.enabled = false;

        var watcher = security;
        if (watcher is not null && IsAlive(watcher))
        {
            watcher.CancelInvoke(nameof(SmenaDejstviya.Povorot));
            watcher.CancelInvoke(nameof(SmenaDejstviya.Obratno));
        }
        SetBoy(_waiting ?? Resources.Load<Sprite>(WAITING_PICTURE));
        ShowKissingGirl(false);
        if (watcher is not null && IsAlive(watcher))
        {
            if (watcher.GetComponent<Animator>() is { } animator)
            {
                animator.enabled = false;
                Destroy(animator);
            }
            if (watcher.GetComponent<SpriteRenderer>() is { } face) face.sprite = Resources.Load<Sprite>(_scoldName);
        }

        if (Game.NumberScene == 2)
        {
            bool swimmer = helper.sceneObject is not null && helper.isActiveAndEnabled;
            Tween.CancelAll(runCompletions: swimmer);
            if (helper.sceneObject is not null && IsAlive(helper)) Destroy(helper);
        }

        NTSound.GetSound(LONG_KISS)?.Stop();
        NTSound.GetSound(_waterName)?.Stop();
        NTSound.GetSound(_threatName)?.PlayOneShot();
        Game.instance?.InvokeFinish(LOSS_DIALOG_DELAY, false);
    }

    private void Full()
    {
        if (_collider is not null) _collider.enabled = false;
        Stid = true;
        won = true;
        Game.instance?.InvokeFinish(WIN_DIALOG_DELAY, true);
        SetBoy(_waiting ?? Resources.Load<Sprite>(WAITING_PICTURE));
        ShowKissingGirl(false);
    }

    // ---------- the couple's pictures ----------

    private static void SetBoy(Sprite? picture)
    {
        if (MyGame2.instance?.prince is { } boy && IsAlive(boy)) boy.sprite = picture;
    }

    private static void ShowKissingGirl(bool shown)
    {
        if (MyGame2.instance?.princess is { } girl && IsAlive(girl) && girl.activeSelf != shown) girl.SetActive(shown);
    }
}
