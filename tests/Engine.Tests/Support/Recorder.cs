namespace Engine.Tests;

/// <summary>Writes every lifecycle call as "object.Callback@frame" into the journal of its engine's run.</summary>
public class Recorder : Behaviour
{
    /// <summary>What the recorders of the current engine wrote, in order.</summary>
    public static List<string> journal => RunContext.Get<RecorderRunState>().journal;

    /// <summary>Run during this component's Update (once), to create or destroy things mid-pass.</summary>
    public Action<Recorder>? onUpdate;
    public Action<Recorder>? onAwake;

    private void Note(string what) => journal.Add($"{name}.{what}@{Time.frameCount}");

    protected override void Awake() { Note("Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        Note("Update");
        var action = onUpdate;
        onUpdate = null;
        action?.Invoke(this);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public sealed class RecorderRunState
{
    public readonly List<string> journal = new();
}
