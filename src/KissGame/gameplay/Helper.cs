using System.Numerics;
using Engine;
using KissGame.Levels;
using KissGame.Shell;

namespace KissGame.Gameplay;

/// <summary>
/// The extra watcher of the harder levels: the octopus (part 1) and the crab (part 3) swap pictures, the
/// ship's boy (part 4) plays animation states, and the swimmer (part 2) swims a four-leg cycle, stopping
/// to look at the end of each leg. A placeholder made without a scene object never looks.
/// </summary>
public class Helper : Behaviour
{
    public const string OCTOPUS_IDLE = "Part1/octopus1";
    public const string OCTOPUS_LOOK = "Part1/octopus2";
    public const string CRAB_IDLE = "Part2/crab_1";
    public const string CRAB_LOOK = "Part2/crab_2";
    public const string SWIMMER_IDLE = "Part4/1_2";
    public const string SWIMMER_LOOK = "Part4/1_3";
    public const string SHIPBOY_IDLE = "Shipboy";
    public const string SHIPBOY_LOOK = "ShipboyStop";
    public const string SWIM_SOUND = "Water2";

    /// <summary>The far sides of the swimmer's cycle, as local horizontal positions.</summary>
    public const float FAR_LEFT = -8.75f;
    public const float FAR_RIGHT = 8.75f;

    /// <summary>Where the swimmer stops beside the couple, from the boy's horizontal position.</summary>
    public const float NEAR_RIGHT_OFFSET = 7f;
    public const float NEAR_LEFT_OFFSET = -3f;

    /// <summary>The watcher is looking.</summary>
    public bool Osmotr;

    /// <summary>Seconds between the starts of two looks (parts 1, 3, 4).</summary>
    public float time = 8f;

    /// <summary>Seconds before the first look (parts 1, 3, 4).</summary>
    public float timeStart = 3f;

    /// <summary>Seconds one look lasts.</summary>
    public float timeObratno = 1f;

    /// <summary>Part 2: seconds of the swims towards the couple.</summary>
    public float skorost = 5f;

    /// <summary>Part 2: seconds of the swims to the far sides.</summary>
    public float skorost2 = 10f;

    private SpriteRenderer? _renderer;
    private Animator? _animator;
    private Action? _endLeg1, _endLeg2, _endLeg3, _endLeg4;

    protected override void Start()
    {
        if (ClickBack.instance is { } kiss) kiss.helper = this;
        _renderer = GetComponent<SpriteRenderer>();
        _animator = GetComponent<Animator>();
        int part = Game.NumberScene;
        bool hasRow = WatcherTimings.TryExtra(LevelManager.instance.currentLevel, part, out var row);
        switch (part)
        {
            case 1:
                if (hasRow) ApplyLooks(row);
                InvokeRepeating(nameof(PovorotOsm), timeStart, time);
                break;
            case 2:
                if (hasRow)
                {
                    skorost = row.skorost;
                    skorost2 = row.skorost2;
                    timeObratno = row.timeObratno;
                }
                waterGirl();
                break;
            case 3:
                if (hasRow) ApplyLooks(row);
                InvokeRepeating(nameof(PovorotKrab), timeStart, time);
                break;
            case 4:
                if (hasRow) ApplyLooks(row);
                InvokeRepeating(nameof(Povorot), timeStart, time);
                break;
        }
    }

    private void ApplyLooks(in WatcherTimings.HelperRow row)
    {
        time = row.time;
        timeStart = row.timeStart;
        timeObratno = row.timeObratno;
    }

    // ---------- picture swaps and animation ----------

    public void PovorotOsm()
    {
        Osmotr = true;
        Show(OCTOPUS_LOOK);
        Invoke(nameof(ObratnoOsm), timeObratno);
    }

    public void ObratnoOsm()
    {
        Osmotr = false;
        Show(OCTOPUS_IDLE);
    }

    public void PovorotKrab()
    {
        Osmotr = true;
        Show(CRAB_LOOK);
        Invoke(nameof(ObratnoKrab), timeObratno);
    }

    public void ObratnoKrab()
    {
        Osmotr = false;
        Show(CRAB_IDLE);
    }

    public void Povorot()
    {
        Osmotr = true;
        if (IsAlive(_animator)) _animator.Play(SHIPBOY_LOOK);
        Invoke(nameof(Obratno), timeObratno);
    }

    public void Obratno()
    {
        Osmotr = false;
        if (IsAlive(_animator)) _animator.Play(SHIPBOY_IDLE);
    }

    // ---------- the swimmer's cycle ----------

    public void waterGirl()
    {
        StartLeg(new Vector3(1f, 1f, 1f));
        Swim(CoupleX() + NEAR_RIGHT_OFFSET, skorost, _endLeg1 ??= EndLeg1);
    }

    public void waterGirl2()
    {
        StartLeg(null);
        Swim(FAR_LEFT, skorost2, _endLeg2 ??= EndLeg2);
    }

    public void waterGirl3()
    {
        StartLeg(new Vector3(-1f, 1f, 1f));
        Swim(CoupleX() + NEAR_LEFT_OFFSET, skorost, _endLeg3 ??= EndLeg3);
    }

    public void waterGirl4()
    {
        StartLeg(null);
        Swim(FAR_RIGHT, skorost2, _endLeg4 ??= EndLeg4);
    }

    private void EndLeg1() => EndLeg(nameof(waterGirl2));
    private void EndLeg2() => EndLeg(nameof(waterGirl3));
    private void EndLeg3() => EndLeg(nameof(waterGirl4));
    private void EndLeg4() => EndLeg(nameof(waterGirl));

    // Legs 1 and 3 face her the right way: unmirrored, then mirrored. Her drawn size is the scene's, so only
    // the sign of the scale is set (a scale of exactly 1 would draw her far larger than the couple).
    private void StartLeg(Vector3? facing)
    {
        NTSound.GetSound(SWIM_SOUND)?.PlayLoop();
        Show(SWIMMER_IDLE);
        if (facing is { } f)
        {
            var size = transform.localScale;
            transform.localScale = new Vector3(System.Math.Abs(size.X) * f.X, System.Math.Abs(size.Y) * f.Y, size.Z);
        }
        Osmotr = false;
    }

    private void Swim(float targetX, float seconds, Action done) =>
        Tween.MoveLocalX(transform, targetX, System.Math.Max(0f, seconds)).SetEase(Ease.Linear).OnComplete(done);

    private void EndLeg(string next)
    {
        NTSound.GetSound(SWIM_SOUND)?.Stop();
        Show(SWIMMER_LOOK);
        Osmotr = true;
        if (!isDestroyed) Invoke(next, timeObratno);
    }

    private static float CoupleX() => MyGame2.instance?.prince is { } boy ? boy.transform.position.X : 0f;

    // Each picture is looked up once; a look every few seconds then costs nothing.
    private readonly Dictionary<string, Sprite?> _pictures = new(StringComparer.Ordinal);

    private void Show(string picture)
    {
        if (!IsAlive(_renderer)) return;
        if (!_pictures.TryGetValue(picture, out var sprite))
        {
            sprite = Resources.Load<Sprite>(picture);
            _pictures[picture] = sprite;
        }
        _renderer.sprite = sprite;
    }
}
