namespace Engine;

/// <summary>
/// One running engine: its backend, clocks, scenes, components and stores, and the frame loop.
/// The desktop game calls Run(); tests call Step(), RunFrames() or Advance() on a headless backend.
///
/// One frame: input → native message calls → Starts → Update → physics ticks (FixedUpdate) → web and scene-load polling →
/// routines → delayed steps → LateUpdate → tweens → pointer routing → draw world, canvases, GUI →
/// end of frame (end-of-frame routines, destroys, scene loads, quit).
/// </summary>
public sealed class EngineHost : IDisposable
{
    // The engine of this flow of control. It flows into the tasks and threads the flow starts (the workers
    // that decode and rasterize during async loads, web callbacks), so engines of tests running side by side
    // never meet. Native threads that call back into the game see none: they must be handed their host.
    private static readonly AsyncLocal<EngineHost?> _current = new();

    internal readonly TimeState time = new();
    internal readonly Lifecycle lifecycle;
    internal readonly SceneRegistry scenes;
    internal readonly CoroutineScheduler routines;
    internal readonly InvokeScheduler invokes;
    internal readonly DocumentLoader documents;
    internal readonly ResourceStore resources;
    internal readonly SettingsStore settings;
    internal readonly LogHub log;
    internal readonly InputState input = new();
    internal readonly MessageQueue messages = new();
    /// <summary>The state that lives for this whole run (see RunContext).</summary>
    public readonly RunContext runContext;
    /// <summary>The engine's own systems (tweens, interface, physics, texts, rendering, GUI), made on first use.</summary>
    internal readonly EngineSystems systems = new();
    private readonly List<IPolledOperation> _polled = new();
    private readonly List<IFrameSystem>[] _systems;
    private bool _hadFocus = true;
    private bool _wasPaused;
    private bool _disposed;
    private readonly int _mainThreadId = Environment.CurrentManagedThreadId;

    internal int qualityLevel = 3;
    internal int textureLimit;
    internal Action? qualityChanged;
    internal ScreenOrientation? orientationOverride;
    internal int sleepTimeout = SleepTimeout.SystemSetting;
    internal int targetFrameRate = 60;
    internal event Action? quitting;

    public EngineHost(IBackend backend, EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(options);
        this.backend = backend;
        this.options = options;
        runContext = new RunContext(this);

        // Nothing is published as the current engine until every part exists: a half-built host would
        // take the log and the static facades down with it (a data folder that cannot be made, say).
        Directory.CreateDirectory(options.dataPath);
        log = new LogHub(options.logToFile ? Path.Combine(options.dataPath, "log.txt") : null, options.logToConsole);
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();

        lifecycle = new Lifecycle(this);
        routines = new CoroutineScheduler(this);
        invokes = new InvokeScheduler(this);
        resources = new ResourceStore(Path.Combine(options.assetsPath, "Resources"));
        documents = new DocumentLoader(this);
        var build = LoadBuildSettings(options, out var buildProblem);
        scenes = new SceneRegistry(this, build);
        settings = new SettingsStore(Path.Combine(options.dataPath, "settings.json"));
        backendLink = new BackendLink(this);

        var previous = _current.Value;
        _current.Value = this;
        try
        {
            if (buildProblem is not null) PlatformLog.LogError(buildProblem);
            settings.Load();
            _hadFocus = backend.hasFocus;
            time.StartClock(backend.clock.now);
            backend.Attach(backendLink);
        }
        catch
        {
            _current.Value = previous;
            log.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The engine of this flow of control (the game's one engine, or the test's own); static facades (Time,
    /// SceneManager, Input...) read it.
    /// </summary>
    public static EngineHost? Current => _current.Value;

    internal static EngineHost Require() =>
        _current.Value ?? throw new InvalidOperationException("No engine is running: create an EngineHost before using scenes, time, input or settings.");

    public IBackend backend { get; }

    /// <summary>What this engine hands its backend (parts of a backend made on their own take it too).</summary>
    public BackendLink backendLink { get; }

    /// <summary>True on the thread that made the engine and runs its frames (the only one that may draw).</summary>
    internal bool isMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public EngineOptions options { get; }
    public BuildSettings buildSettings => scenes.build;
    public bool quitRequested { get; private set; }
    public bool hasQuit { get; private set; }
    public int exitCode { get; private set; }

    /// <summary>Game, real and physics clocks as the engine sees them (for tests and tools).</summary>
    public long fixedStepCount => time.fixedStepCount;
    public int frameCount => time.frameCount;

    private static BuildSettings LoadBuildSettings(EngineOptions options, out string? problem)
    {
        // Scenes kept apart from the resources (samples drawn with a game's pictures and templates) draw on the
        // sorting layers of the resources' own build list, unless theirs names its own.
        var resourcesLayers = options.scenesPath is null ? null : ReadBuildFile(options.assetsPath, null, out _)?.sortingLayers;
        return ReadBuildFile(options.sceneListPath, resourcesLayers, out problem) ?? BuildSettings.Empty;
    }

    private static BuildSettings? ReadBuildFile(string folder, IReadOnlyList<string>? layersWhenUnlisted, out string? problem)
    {
        problem = null;
        var file = Path.Combine(folder, "build.json");
        if (!File.Exists(file)) return null;
        try { return BuildSettings.Parse(File.ReadAllText(file), file, layersWhenUnlisted); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            problem = $"The build list could not be read: {e.Message} Fix build.json; no scene can be loaded by name until then.";
            return null;
        }
    }

    /// <summary>
    /// Opens the first scene of the build list (or the one named) at the end of the first frame.
    /// False, with the reason logged, when there is no such scene to open.
    /// </summary>
    public bool Boot(string? firstScene = null)
    {
        if (scenes.build.scenes.Count == 0)
        {
            PlatformLog.LogError($"The build list in {Path.Combine(options.sceneListPath, "build.json")} names no scene; there is nothing to open.");
            return false;
        }
        var load = firstScene is null ? scenes.Request(0, false) : scenes.Request(firstScene, false);
        return load is not null;
    }

    /// <summary>
    /// Starts reading a scene of the build list on worker threads now (document, templates, pictures at the
    /// current screen's scale), so the request that later opens it finds the work done or under way. A name
    /// not in the build list starts nothing. The task ends with the reading (for tests); its failure is
    /// reported by the load that opens the scene.
    /// </summary>
    public Task PrepareSceneAhead(string sceneName) => scenes.PrepareAhead(sceneName);

    public void AddFrameSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Add(system);

    public void RemoveFrameSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    internal void Track(IPolledOperation operation) => _polled.Add(operation);

    internal void RequestQuit(int code)
    {
        quitRequested = true;
        exitCode = code;
    }

    /// <summary>Runs one frame. False once the application has quit.</summary>
    public bool Step()
    {
        if (hasQuit) return false;
        // Unchanged in the usual case, and then setting it costs nothing.
        _current.Value = this;

        time.BeginFrame(backend.clock.now);
        log.DeliverQueued();
        input.BeginFrame(backend);
        WatchFocusAndPause();
        messages.DeliverPending();

        lifecycle.RunPendingStarts();
        RunPass(lifecycle.updates, Pass.Update);

        lifecycle.RunPendingStarts();
        int steps = 0;
        while (time.NextFixedStep(ref steps))
        {
            time.inFixedStep = true;
            RunPass(lifecycle.fixedUpdates, Pass.Fixed);
            time.inFixedStep = false;
            routines.RunAfterFixedStep();
        }

        PollOperations();
        scenes.UpdateProgress();
        routines.RunFramePass();
        invokes.RunFramePass();

        lifecycle.RunPendingStarts();
        RunPass(lifecycle.lateUpdates, Pass.Late);
        RunSystems(FramePhase.AfterLateUpdate);
        RunSystems(FramePhase.Pointer);

        backend.BeginFrame();
        RunSystems(FramePhase.DrawWorld);
        RunSystems(FramePhase.DrawCanvases);
        RunPass(lifecycle.guis, Pass.Gui);
        RunSystems(FramePhase.AfterDraw);
        backend.EndFrame();
        backend.audio.Update();

        EndOfFrame();
        return !hasQuit;
    }

    private enum Pass { Update, Late, Fixed, Gui }

    private void RunPass(BehaviourList list, Pass pass)
    {
        list.Merge();
        int n = list.passCount;
        for (int i = 0; i < n; i++)
        {
            var b = list[i];
            if (b is null || !b.live) continue;
            try
            {
                switch (pass)
                {
                    case Pass.Update: b.CallUpdate(); break;
                    case Pass.Late: b.CallLateUpdate(); break;
                    case Pass.Fixed: b.CallFixedUpdate(); break;
                    case Pass.Gui: b.CallOnGui(); break;
                }
            }
            catch (Exception e) { lifecycle.ReportException(e, b, pass.ToString()); }
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].RunFrame(phase); }
            catch (Exception e) { PlatformLog.LogException(e, $"{list[i].GetType().Name} ({phase})"); }
        }
    }

    private void PollOperations()
    {
        for (int i = _polled.Count - 1; i >= 0; i--)
        {
            bool done;
            try { done = _polled[i].Poll(); }
            catch (Exception e)
            {
                PlatformLog.LogException(e, "async operation");
                done = true;
            }
            if (done) _polled.RemoveAt(i);
        }
    }

    private void WatchFocusAndPause()
    {
        bool focus = backend.hasFocus;
        if (focus != _hadFocus)
        {
            _hadFocus = focus;
            if (!focus) input.ReleaseAll();
            lifecycle.Broadcast(AppCallback.Focus, focus);
            // A player who switches away may not come back: what changed is saved now, off the main thread.
            if (!focus) settings.SaveInBackground();
        }
        bool paused = backend.isPaused;
        if (paused != _wasPaused)
        {
            _wasPaused = paused;
            lifecycle.Broadcast(AppCallback.Pause, paused);
            // A paused app may be ended without another frame: saved before going on.
            if (paused) settings.Flush();
        }
        if (backend.closeRequested && !quitRequested) RequestQuit(0);
    }

    private void EndOfFrame()
    {
        routines.RunEndOfFrame();
        lifecycle.FlushDestroys();
        scenes.ProcessLoads();
        lifecycle.FlushDestroys();
        log.FlushFile();
        if (quitRequested) FinishQuit();
        else settings.SaveWhenDue(backend.clock.now);
    }

    private void FinishQuit()
    {
        lifecycle.Broadcast(AppCallback.Quit, true);
        try { quitting?.Invoke(); }
        catch (Exception e) { PlatformLog.LogException(e, "Application.quitting"); }
        settings.Flush();
        log.FlushFile();
        hasQuit = true;
    }

    // ---------- driving the loop ----------

    /// <summary>Runs frames of `frameSeconds` each on a manual clock (or as they come on a real one).</summary>
    public void RunFrames(int count, double frameSeconds = 1.0 / 60)
    {
        for (int i = 0; i < count && !hasQuit; i++)
        {
            if (backend.clock is ManualClock manual) manual.Advance(frameSeconds);
            Step();
        }
    }

    /// <summary>Advances real time by `seconds` in frames of `frameSeconds` (the last frame may be shorter).</summary>
    public void Advance(double seconds, double frameSeconds = 1.0 / 60)
    {
        if (backend.clock is not ManualClock manual) throw new InvalidOperationException("Advance needs a backend with a manual clock.");
        double left = seconds;
        while (left > 1e-9 && !hasQuit)
        {
            double dt = System.Math.Min(frameSeconds, left);
            manual.Advance(dt);
            left -= dt;
            Step();
        }
    }

    /// <summary>Runs until the application quits; returns its exit code.</summary>
    public int Run()
    {
        while (Step()) { }
        return exitCode;
    }

    /// <summary>
    /// The run ends as a scene change ends a scene: every object, the persistent ones too, is disabled and
    /// destroyed, so each component's OnDestroy lets go of what it subscribed to for the run (ad events,
    /// timers). Before the store is flushed, so what they save on the way out is kept.
    /// </summary>
    private void CloseScenes()
    {
        var previous = _current.Value;
        _current.Value = this;
        try { scenes.DestroyEverything(); }
        catch (Exception e) { PlatformLog.LogException(e, "closing the scenes at the end of the run"); }
        finally
        {
            if (previous is not null && previous != this) _current.Value = previous;
        }
    }

    private readonly List<Task> _backgroundWork = new();

    /// <summary>Work on a worker thread that writes into the data folder (rendered sounds for the cache); the run waits for it when it ends.</summary>
    internal void TrackBackgroundWork(Task work)
    {
        lock (_backgroundWork)
        {
            _backgroundWork.RemoveAll(t => t.IsCompleted);
            _backgroundWork.Add(work);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        CloseScenes();
        Task[] unfinished;
        lock (_backgroundWork) unfinished = _backgroundWork.ToArray();
        try { Task.WaitAll(unfinished, TimeSpan.FromSeconds(10)); }
        catch (AggregateException) { } // failures were the work's own to report
        settings.Flush();
        log.Dispose();
        backend.Dispose();
        if (_current.Value == this) _current.Value = null;
    }
}
