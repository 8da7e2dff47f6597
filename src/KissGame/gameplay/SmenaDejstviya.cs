using Engine;
using KissGame.Levels;

namespace KissGame.Gameplay;

/// <summary>
/// The main watcher: turns to look at the couple on a rhythm fixed per level (first after `timeStart`,
/// then a look every `time` seconds counted from the start of each look, each `timeObratno` long). While
/// `Osmotr` is true the couple must not kiss.
/// </summary>
public class SmenaDejstviya : Behaviour
{
    /// <summary>The watcher is looking.</summary>
    public bool Osmotr;

    /// <summary>Animation state played while not looking.</summary>
    public string? nameAnim;

    /// <summary>Animation state played while looking.</summary>
    public string? nameAnimStop;

    /// <summary>Seconds between the starts of two looks.</summary>
    public float time = 8.5f;

    /// <summary>Seconds before the first look.</summary>
    public float timeStart = 5f;

    /// <summary>Seconds one look lasts.</summary>
    public float timeObratno = 1.7f;

    private Animator? _animator;

    /// <summary>The animation state names of the main watcher of each part (1 to 4).</summary>
    public static (string nameAnim, string nameAnimStop)? AnimationsOfPart(int part) => part switch
    {
        1 => ("KingOfSea", "KingOfSeaStop"),
        2 => ("security", "securityStop"),
        3 => ("Babka", "BabkaStop"),
        4 => ("KingKor", "KingKorStop"),
        _ => null,
    };

    protected override void Start()
    {
        if (ClickBack.instance is { } kiss) kiss.security = this;
        _animator = GetComponent<Animator>();
        int part = Game.NumberScene;
        if (AnimationsOfPart(part) is { } names)
        {
            nameAnim = names.nameAnim;
            nameAnimStop = names.nameAnimStop;
            if (part == 3) Play(nameAnim);
        }
        if (WatcherTimings.TryMain(LevelManager.instance.currentLevel, part, out var row))
        {
            time = row.time;
            timeStart = row.timeStart;
            timeObratno = row.timeObratno;
        }
        InvokeRepeating(nameof(Povorot), timeStart, time);
    }

    /// <summary>Turns to look.</summary>
    public void Povorot()
    {
        Osmotr = true;
        Play(nameAnimStop);
        Invoke(nameof(Obratno), timeObratno);
    }

    /// <summary>Turns back.</summary>
    public void Obratno()
    {
        Osmotr = false;
        Play(nameAnim);
    }

    private void Play(string? state)
    {
        if (string.IsNullOrEmpty(state)) return;
        if (IsAlive(_animator)) _animator.Play(state);
    }
}
