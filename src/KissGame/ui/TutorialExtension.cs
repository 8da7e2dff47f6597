using System.Collections;
using Engine;

namespace KissGame.UI;

/// <summary>
/// A tutorial as a chain of popups: the first opens when the scene starts, each later one a set time
/// (game time) after the one before it closed. Shown once per installation: starting it marks it seen in
/// the settings store, unless the designer keeps it on with <see cref="disableTutorial"/> off.
/// </summary>
public class TutorialExtension : Behaviour
{
    public const string SHOW_TUTORIAL_KEY = "show_tutorial";

    /// <summary>After showing, mark the tutorial as seen.</summary>
    public bool disableTutorial = true;

    /// <summary>The stages in order.</summary>
    public PopupPanel[] stages = Array.Empty<PopupPanel>();

    /// <summary>delays[i]: seconds before stage i opens, counted from the close of stage i - 1; delays[0] is not used.</summary>
    public float[] delays = Array.Empty<float>();

    private readonly List<(PopupPanel stage, Action next)> _chain = new();
    private readonly List<(PopupPanel stage, Action opened)> _openedLines = new();

    /// <summary>The tutorial is to be shown in this run.</summary>
    public static bool showTutorial
    {
        get => RunContext.Get<TutorialRunState>().showTutorial;
        set => RunContext.Get<TutorialRunState>().showTutorial = value;
    }

    protected override void Start()
    {
        showTutorial = Settings.GetInt(SHOW_TUTORIAL_KEY, 1) == 1;
        if (!showTutorial) return;
        PlatformLog.Log("showTutorial");
        for (int i = 0; i + 1 < stages.Length; i++)
        {
            var stage = stages[i];
            if (!IsAlive(stage)) continue;
            int next = i + 1;
            Action open = () => StartStage(next, DelayBefore(next));
            stage.onPanelClosed.AddListener(open);
            _chain.Add((stage, open));
        }
        if (Gameplay.VerboseLog.enabled) SayWhenOpened();
        if (stages.Length > 0 && IsAlive(stages[0])) stages[0].OpenPanel(false);
        if (disableTutorial) Settings.SetInt(SHOW_TUTORIAL_KEY, 0);
    }

    protected override void OnDestroy()
    {
        foreach (var (stage, next) in _chain)
            if (IsAlive(stage)) stage.onPanelClosed.RemoveListener(next);
        _chain.Clear();
        foreach (var (stage, opened) in _openedLines)
            if (IsAlive(stage)) stage.onPanelOpened.RemoveListener(opened);
        _openedLines.Clear();
    }

    // Development output (--verbose): a line once each stage has opened and takes taps, which a test
    // driving the real window waits for before it taps.
    private void SayWhenOpened()
    {
        for (int i = 0; i < stages.Length; i++)
        {
            if (!IsAlive(stages[i])) continue;
            string line = $"Tutorial stage {i} opened";
            Action opened = () => Gameplay.VerboseLog.Log(line);
            stages[i].onPanelOpened.AddListener(opened);
            _openedLines.Add((stages[i], opened));
        }
    }

    /// <summary>Opens stage `index` after `delay` seconds of game time.</summary>
    public void StartStage(int index, float delay) => StartCoroutine(InvokeStagePopup(index, delay));

    public IEnumerator InvokeStagePopup(int index, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (index >= 0 && index < stages.Length && IsAlive(stages[index])) stages[index].OpenPanel(false);
    }

    // A stage left without a delay by a short list opens as soon as the one before it has closed.
    private float DelayBefore(int index) => index < delays.Length ? Math.Max(0f, delays[index]) : 0f;
}
