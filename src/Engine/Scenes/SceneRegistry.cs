namespace Engine;

/// <summary>The open scenes, the persistent scene, the build list and the queue of scene loads.</summary>
internal sealed class SceneRegistry
{
    private readonly EngineHost _host;
    private readonly List<Scene> _open = new();
    private readonly List<SceneLoadOperation> _loads = new();
    private readonly List<SceneObject> _scratch = new();
    private bool _openedAny;
    private (string sceneName, LoadProgress progress, Task<SceneDocument> preparation)? _ahead;

    /// <summary>Time a frame spends uploading the pictures of a scene loaded in the background before it opens.</summary>
    internal const double UploadMillisecondsPerFrame = 6;

    public SceneRegistry(EngineHost host, BuildSettings build)
    {
        _host = host;
        this.build = build;
        persistent = new Scene("DontDestroyOnLoad", -1, persistent: true) { isLoaded = true };
        // Until the first load, objects made by code live in an empty scene.
        var initial = new Scene("Untitled", -1) { isLoaded = true };
        _open.Add(initial);
        active = initial;
    }

    public BuildSettings build { get; }
    public Scene persistent { get; }
    public Scene active { get; private set; }
    public Scene activeSceneOrPersistent => active;
    public IReadOnlyList<Scene> open => _open;
    public bool hasPendingLoads => _loads.Count > 0;

    public event Action<Scene, LoadSceneMode>? loaded;
    public event Action<Scene>? unloaded;
    public event Action<Scene, Scene>? activeChanged;

    public void MakePersistent(SceneObject root)
    {
        if (root.ownerScene == persistent) return;
        root.transform.DetachFromOwner();
        root.transform.MoveToScene(persistent);
        persistent.roots.Add(root.transform);
    }

    // ---------- loading ----------

    public SceneLoadOperation? Request(int buildIndex, bool asynchronous)
    {
        if (buildIndex < 0 || buildIndex >= build.scenes.Count)
        {
            PlatformLog.LogError($"Scene with build index {buildIndex} couldn't be loaded: the build list has {build.scenes.Count} scenes (0 to {build.scenes.Count - 1}); add it to build.json.");
            return null;
        }
        return Enqueue(build.scenes[buildIndex], buildIndex, asynchronous);
    }

    public SceneLoadOperation? Request(string sceneName, bool asynchronous)
    {
        // A loaded bundle's scene wins over the build's own: bundles ship newer content.
        if (_host.runContext.Existing<AssetBundleRunState>()?.FindScene(sceneName) is { } bundle)
            return Enqueue(sceneName, -1, asynchronous, bundle);
        int index = build.IndexOf(sceneName);
        if (index < 0)
        {
            PlatformLog.LogError($"Scene '{sceneName}' couldn't be loaded because it is not in the build list; add it to build.json.");
            return null;
        }
        return Enqueue(sceneName, index, asynchronous);
    }

    /// <summary>
    /// Starts reading a scene of the build list (its document, templates and pictures) on a worker before
    /// anything asks to open it: the next request for it, at once or in the background, takes what was read.
    /// A scene asked for from a bundle, or never asked for, leaves the reading unused.
    /// </summary>
    public Task PrepareAhead(string sceneName)
    {
        if (build.IndexOf(sceneName) < 0) return Task.CompletedTask;
        // The pictures are made for the screen the window has now, read here on the main thread.
        RenderingContext.For(_host);
        var docs = _host.documents;
        var progress = new LoadProgress();
        // The pictures go on being rasterized after the reading: the first frame waits only for its own.
        var preparation = Task.Run(() => docs.PrepareScene(sceneName, progress, waitForPictures: false));
        _ahead = (sceneName, progress, preparation);
        // Observed by the load that takes it; a reading never taken must not count as an unobserved failure.
        return preparation.ContinueWith(static _ => { }, TaskScheduler.Default);
    }

    /// <summary>The reading started ahead for this scene, once; null when there is none.</summary>
    private (LoadProgress progress, Task<SceneDocument> preparation)? TakeAhead(string sceneName, AssetBundle? bundle)
    {
        if (_ahead is not { } ahead || bundle is not null || ahead.sceneName != sceneName) return null;
        _ahead = null;
        return (ahead.progress, ahead.preparation);
    }

    private SceneLoadOperation Enqueue(string sceneName, int index, bool asynchronous, AssetBundle? bundle = null)
    {
        var op = new SceneLoadOperation(sceneName, index, asynchronous) { bundle = bundle };
        if (TakeAhead(sceneName, bundle) is { } ahead)
        {
            op.preparationProgress = ahead.progress;
            op.preparation = ahead.preparation;
        }
        else if (asynchronous)
        {
            var docs = _host.documents;
            op.preparation = Task.Run(() => docs.PrepareScene(sceneName, op.preparationProgress, bundle));
        }
        _loads.Add(op);
        return op;
    }

    /// <summary>Updates the progress of waiting loads; called every frame.</summary>
    public void UpdateProgress()
    {
        foreach (var op in _loads)
            if (op.asynchronous && !op.isDone)
                op.progress = op.preparation!.IsCompleted ? 0.9f : 0.9f * op.preparationProgress.value;
    }

    /// <summary>End of frame: opens the scenes whose documents are ready, in the order they were asked for.</summary>
    public void ProcessLoads()
    {
        while (_loads.Count > 0)
        {
            var op = _loads[0];
            if (op.asynchronous)
            {
                if (!op.preparation!.IsCompleted) return;
                // Its pictures go to the GPU a few at a time while the loading scene still shows.
                if (RenderingContext.Find(_host)?.textures.UploadAhead(UploadMillisecondsPerFrame) == false) return;
                if (!op.allowSceneActivation)
                {
                    op.progress = 0.9f;
                    return;
                }
            }
            _loads.RemoveAt(0);
            SceneDocument? doc = null;
            string? problem = null;
            try
            {
                doc = op.preparation is not null ? op.preparation.GetAwaiter().GetResult() : _host.documents.PrepareScene(op.sceneName, null, op.bundle);
            }
            catch (DocumentException e)
            {
                problem = e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"{e.Message}. Check that the game's assets folder is complete.";
            }
            if (doc is not null) Open(op, doc);
            else
            {
                op.error = problem;
                // One line says what went wrong and where the player is taken.
                PlatformLog.LogError($"Scene '{op.sceneName}' was not loaded: {problem} {FallBack(op)}");
            }
            op.Complete();
        }
    }

    /// <summary>
    /// A scene that failed to open never leaves a blank window: the scene that asked stays open (a loading
    /// screen then takes the player back, see the operation's error). With no scene to stay in (the first
    /// scene of the run, or the start-up scene at build index 0 failing to open the game), the game ends
    /// with exit code 1. Answers what happens next, for the error line.
    /// </summary>
    private string FallBack(SceneLoadOperation failed)
    {
        if (!_openedAny || (!failed.asynchronous && active.buildIndex == 0))
        {
            _host.RequestQuit(1);
            return "There is no scene to go back to, so the game ends.";
        }
        return $"The game stays in '{active.name}'.";
    }

    private void Open(SceneLoadOperation op, SceneDocument doc)
    {
        _openedAny = true;
        foreach (var old in _open.ToArray()) Unload(old);
        _open.Clear();

        var scene = new Scene(op.sceneName, op.buildIndex);
        _open.Add(scene);
        var previous = active;
        active = scene;
        _host.documents.BuildScene(doc, scene);
        _host.time.OnLevelLoaded();
        activeChanged?.Invoke(previous, scene);
        RaiseLoaded(scene);
    }

    private void RaiseLoaded(Scene scene)
    {
        var handler = loaded;
        if (handler is null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<Scene, LoadSceneMode>)d)(scene, LoadSceneMode.Single); }
            catch (Exception e) { PlatformLog.LogException(e, "sceneLoaded handler"); }
        }
    }

    /// <summary>The end of the run: every object of the open scenes and of the persistent scene destroyed at once, no scene events.</summary>
    public void DestroyEverything()
    {
        _loads.Clear();
        var lifecycle = _host.lifecycle;
        var scenes = new List<Scene>(_open) { persistent };
        foreach (var scene in scenes)
        {
            // An OnDestroy may make objects; a bound keeps one that always does from holding the run open.
            for (int left = scene.roots.Count * 2 + 1000; scene.roots.Count > 0 && left > 0; left--)
                lifecycle.DestroyNow(scene.roots[^1].sceneObject);
            scene.isLoaded = false;
        }
        lifecycle.FlushDestroys();
    }

    private void Unload(Scene scene)
    {
        var lifecycle = _host.lifecycle;
        while (scene.roots.Count > 0)
        {
            var root = scene.roots[^1].sceneObject;
            lifecycle.DestroyNow(root);
        }
        scene.isLoaded = false;
        unloaded?.Invoke(scene);
    }

    // ---------- finding ----------

    /// <summary>The open scenes in order, then the persistent one; walked without an iterator object, since finders run every frame.</summary>
    private SearchOrderScenes SearchOrder() => new(_open, persistent);

    private readonly struct SearchOrderScenes(List<Scene> open, Scene persistent)
    {
        public Enumerator GetEnumerator() => new(open, persistent);

        public struct Enumerator(List<Scene> open, Scene persistent)
        {
            private int _next;

            public Scene Current { get; private set; } = null!;

            public bool MoveNext()
            {
                if (_next > open.Count) return false;
                Current = _next < open.Count ? open[_next] : persistent;
                _next++;
                return true;
            }
        }
    }

    public T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        foreach (var s in SearchOrder())
            foreach (var root in s.roots)
            {
                var found = root.sceneObject.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public void FindAllComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var s in SearchOrder())
            foreach (var root in s.roots)
                root.sceneObject.CollectInChildren(list, includeInactive);
    }

    public SceneObject? FindByName(string nameOrPath)
    {
        if (nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            var parts = nameOrPath.TrimStart('/');
            int slash = parts.IndexOf('/', StringComparison.Ordinal);
            string rootName = parts[..slash], rest = parts[(slash + 1)..];
            foreach (var s in SearchOrder())
                foreach (var root in s.roots)
                {
                    if (root.name != rootName || !root.sceneObject.activeInHierarchy) continue;
                    var t = root.Find(rest);
                    if (t is not null && t.sceneObject.activeInHierarchy) return t.sceneObject;
                }
            return null;
        }
        foreach (var s in SearchOrder())
            foreach (var root in s.roots)
            {
                var found = FindInTree(root, nameOrPath, null);
                if (found is not null) return found;
            }
        return null;
    }

    public SceneObject? FindByTag(string tag)
    {
        foreach (var s in SearchOrder())
            foreach (var root in s.roots)
            {
                var found = FindInTree(root, null, tag);
                if (found is not null) return found;
            }
        return null;
    }

    public void FindAllByTag(string tag, List<SceneObject> list)
    {
        _scratch.Clear();
        CollectAllObjects(_scratch);
        foreach (var so in _scratch)
            if (so.activeInHierarchy && so.tag == tag) list.Add(so);
        _scratch.Clear();
    }

    private static SceneObject? FindInTree(Transform t, string? name, string? tag)
    {
        var so = t.sceneObject;
        if (!so.activeInHierarchy) return null;
        if ((name is null || so.name == name) && (tag is null || so.tag == tag)) return so;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindInTree(t.GetChild(i), name, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every object of the open scenes and the persistent scene, in tree order.</summary>
    public void CollectAllObjects(List<SceneObject> list)
    {
        foreach (var s in SearchOrder())
            foreach (var root in s.roots) Collect(root, list);
    }

    private static void Collect(Transform t, List<SceneObject> list)
    {
        list.Add(t.sceneObject);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), list);
    }
}
