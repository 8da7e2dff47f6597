using Engine;

namespace KissGame.Samples.Gallery;

/// <summary>
/// A watcher as the levels have them: busy with its own business, and every few seconds looking round for a
/// moment. Switches its Animator between the busy state and the looking one, and names the state on a label.
/// </summary>
public sealed class GalleryWatcher : Behaviour
{
    /// <summary>The animator to drive; empty: the one on this object.</summary>
    public Animator? animator;

    /// <summary>The busy state ("KingOfSea"); empty: the animation set's first state.</summary>
    public string busyState = "";

    /// <summary>The looking state; empty: the busy state's name with "Stop" after it, as the watchers' sets name it.</summary>
    public string lookState = "";

    public float busySeconds = 4f;
    public float lookSeconds = 1.5f;

    /// <summary>Shows the name of the state playing; may be left empty.</summary>
    public Label? stateLabel;

    private string _busyText = "", _lookText = "";
    private bool _looking;
    private float _left;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        if (animator?.animations is not { } set)
        {
            PlatformLog.LogWarning($"{nameof(GalleryWatcher)} on '{sceneObject.path}' has no Animator with animations to drive; add one with \"animations\": \"Anim/KingOfSea\".");
            enabled = false;
            return;
        }
        if (busyState.Length == 0) busyState = set.firstState.name;
        if (lookState.Length == 0) lookState = busyState + "Stop";
        if (!animator.HasState(busyState) || !animator.HasState(lookState))
        {
            PlatformLog.LogWarning($"{nameof(GalleryWatcher)} on '{sceneObject.path}': '{set.name}' lacks the state '{(animator.HasState(busyState) ? lookState : busyState)}'; set busyState and lookState to states of the set.");
            enabled = false;
            return;
        }
        // Made once, so switching states makes no new text.
        _busyText = "state: " + busyState;
        _lookText = "state: " + lookState;
        Show(looking: false);
    }

    protected override void Update()
    {
        _left -= Time.deltaTime;
        if (_left <= 0) Show(!_looking);
    }

    private void Show(bool looking)
    {
        _looking = looking;
        _left += looking ? lookSeconds : busySeconds;
        if (_left <= 0) _left = looking ? lookSeconds : busySeconds;
        animator!.Play(looking ? lookState : busyState);
        if (stateLabel is not null) stateLabel.text = looking ? _lookText : _busyText;
    }
}
