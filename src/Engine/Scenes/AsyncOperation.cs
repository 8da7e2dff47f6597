namespace Engine;

/// <summary>Work that finishes on a later frame. A routine can yield it to wait until it is done.</summary>
public class AsyncOperation : IWaitCondition
{
    private float _progress;

    /// <summary>0 to 1.</summary>
    public float progress { get => _progress; protected internal set => _progress = value; }

    /// <summary>Set on the main thread, at a frame boundary, when the work has finished (successfully or not).</summary>
    public bool isDone { get; private set; }

    /// <summary>Raised on the main thread when the operation is done.</summary>
    public event Action<AsyncOperation>? completed;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1033", Justification = "Derived operations read isDone, which this only negates for the routine scheduler.")]
    bool IWaitCondition.keepWaiting => !isDone;

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handler = completed;
        completed = null;
        if (handler is null) return;
        try { handler(this); }
        catch (Exception e) { PlatformLog.LogException(e, "AsyncOperation.completed"); }
    }
}
