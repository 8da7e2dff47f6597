namespace Engine;

/// <summary>Work finishing off the main thread that the host checks once a frame, on the main thread.</summary>
internal interface IPolledOperation
{
    /// <summary>Updates progress; when the work has finished, completes the operation and returns true.</summary>
    bool Poll();
}
