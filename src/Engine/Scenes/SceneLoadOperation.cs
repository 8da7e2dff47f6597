namespace Engine;

/// <summary>A scene load under way. Its document is read on a worker thread; the scene opens at the end of a frame.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, int buildIndex, bool asynchronous)
    {
        this.sceneName = sceneName;
        this.buildIndex = buildIndex;
        this.asynchronous = asynchronous;
    }

    public string sceneName { get; }
    public int buildIndex { get; }
    internal bool asynchronous { get; }

    /// <summary>While false, a finished load waits at progress 0.9 without opening the scene.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Set when the document was refused: the message lists every problem.</summary>
    public string? error { get; internal set; }

    /// <summary>The loaded bundle the scene comes from; null for a scene of the build.</summary>
    internal AssetBundle? bundle { get; init; }

    internal Task<SceneDocument>? preparation;
    internal LoadProgress preparationProgress = new();
}

/// <summary>Progress written by a worker thread and read by the main thread.</summary>
internal sealed class LoadProgress
{
    private float _value;
    public float value { get => Volatile.Read(ref _value); set => Volatile.Write(ref _value, value); }
}
