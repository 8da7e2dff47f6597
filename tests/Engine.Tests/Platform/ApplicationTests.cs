/*
 * Checks the engine's contact with the platform: quitting, focus and pause, the system language,
 * logging, facts about the machine and the choice of data folder. The tests change fields of the
 * fake backend or of the options, run a frame where the effect needs one, and read the static
 * classes such as Application and Screen. Quitter writes the callbacks it receives to one list, so
 * that their order can be compared. The shared engine logs to a file, which the logging test reads
 * back.
 */
namespace Engine.Tests;

public sealed class ApplicationTests : IDisposable
{
    private readonly TestEngine _engine = new(logToFile: true);

    public void Dispose() => _engine.Dispose();

    private sealed class Quitter : Behaviour
    {
        public readonly List<string> seen = new();
        public bool quitInUpdate;
        /// <summary>
        /// "asked" is added after Quit returns, which shows that Quit only leaves a request and
        /// does not cut the update short.
        /// </summary>
        protected override void Update()
        {
            if (!quitInUpdate) return;
            Application.Quit(3);
            seen.Add("asked");
        }
        protected override void LateUpdate() => seen.Add("late");
        protected override void OnApplicationQuit() => seen.Add("quit");
        protected override void OnApplicationFocus(bool hasFocus) => seen.Add($"focus {hasFocus}");
        protected override void OnApplicationPause(bool paused) => seen.Add($"pause {paused}");
    }

    [Fact]
    public void Quit_is_honoured_at_the_end_of_the_frame_with_its_exit_code()
    {
        var q = new SceneObject("Q").AddComponent<Quitter>();
        // Runs with quitInUpdate still false and gives the first "late" in the list below.
        _engine.Frame();
        Settings.SetInt("score", 5);
        q.quitInUpdate = true;
        // This frame adds "asked", "late" and "quit": LateUpdate still runs after the request, and
        // OnApplicationQuit comes last.
        bool stillRunning = _engine.host.Step(); // the frame runs to its end, then the game stops
        Assert.False(stillRunning);
        Assert.Equal(new[] { "late", "asked", "late", "quit" }, q.seen);
        Assert.True(_engine.host.hasQuit);
        Assert.Equal(3, _engine.host.exitCode);
        Assert.False(_engine.host.Step());
        // The test never asks for a save, so the score set above has to be on disk by the time the
        // run has ended.
        Assert.True(File.Exists(Path.Combine(_engine.host.options.dataPath, "settings.json")));
    }

    [Fact]
    public void Focus_and_pause_changes_reach_every_live_component_and_closing_quits()
    {
        var q = new SceneObject("Q").AddComponent<Quitter>();
        _engine.Frame();
        // Drops what the first frame recorded, leaving only the lines of the two changes.
        q.seen.Clear();
        // Both values change before one frame. Focus is reported before pause, each once for its
        // change, and both ahead of LateUpdate.
        _engine.backend.hasFocus = false;
        _engine.backend.isPaused = true;
        _engine.Frame();
        _engine.backend.hasFocus = true;
        _engine.backend.isPaused = false;
        _engine.Frame();
        Assert.Equal(new[] { "focus False", "pause True", "late", "focus True", "pause False", "late" }, q.seen);
        // A close request ends the run as Quit does, but without a code of its own, so the exit
        // code is 0.
        _engine.backend.closeRequested = true;
        _engine.Frame();
        Assert.True(_engine.host.hasQuit);
        Assert.Equal(0, _engine.host.exitCode);
    }

    /// <summary>
    /// The rows cover both separators, an encoding suffix, a bare language and codes that give
    /// Unknown. The region does not matter except for Chinese, where zh-CN gives the simplified and
    /// zh-Hant-TW the traditional form.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", SystemLanguage.Russian)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("fo-FO", SystemLanguage.Faroese)]
    [InlineData("da", SystemLanguage.Danish)]
    [InlineData("tr-TR", SystemLanguage.Turkish)]
    [InlineData("pl", SystemLanguage.Polish)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("xx-YY", SystemLanguage.Unknown)]
    public void System_language_from_the_machine_or_the_override(string code, SystemLanguage expected)
    {
        // Set after the engine was made, so the language cannot be fixed when the engine is
        // constructed.
        _engine.backend.systemLanguageCode = code;
        Assert.Equal(expected, Application.systemLanguage);
    }

    [Fact]
    public void The_language_override_wins()
    {
        // The newest engine is the current one, so Application reads the options of this engine
        // and not those of _engine.
        using var engine = new TestEngine();
        engine.host.options.languageOverride = "de";
        Assert.Equal(SystemLanguage.German, Application.systemLanguage);
    }

    [Fact]
    public void Log_lines_reach_listeners_and_the_log_file_and_worker_thread_lines_arrive_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Notes only the thread each line is delivered on. The check below requires it to be the
        // main one, for the worker's line too.
        PlatformLog.messageReceived += (_, _, _) => threads.Add(Environment.CurrentManagedThreadId);
        PlatformLog.LogWarning("from the main thread");
        var worker = new Thread(() => PlatformLog.Log("from a worker"));
        worker.Start();
        worker.Join();
        // The worker has ended, yet its line waits for the next frame.
        Assert.DoesNotContain(_engine.logs, l => l.message == "from a worker");
        _engine.Frame();
        Assert.Contains(_engine.logs, l => l is { type: LogType.Log, message: "from a worker" });
        Assert.All(threads, t => Assert.Equal(mainThread, t));
        // Closes the log before the file is read, so lines still held back at that point must be
        // written as it closes. The class's own Dispose then meets a host that is already closed.
        _engine.host.Dispose();
        var file = File.ReadAllText(Path.Combine(_engine.host.options.dataPath, "log.txt"));
        Assert.Contains("Warning: from the main thread", file, StringComparison.Ordinal);
        Assert.Contains("Log: from a worker", file, StringComparison.Ordinal);
    }

    [Fact]
    public void Machine_facts_are_sane()
    {
        Assert.True(SystemInfo.systemMemorySize > 256);
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        Assert.EndsWith("StreamingAssets", Application.streamingAssetsPath, StringComparison.Ordinal);
        Assert.Equal(_engine.host.options.dataPath, Application.persistentDataPath);
        // A number past the limit is accepted and brought down to MaxTextureLimit, not refused.
        QualitySettings.globalTextureMipmapLimit = 9;
        Assert.Equal(QualitySettings.MaxTextureLimit, QualitySettings.globalTextureMipmapLimit);
    }

    [Fact]
    public void Data_folder_from_the_flag_then_the_environment_then_the_default()
    {
        // The game's name is put in capitals, its space becomes an underscore and _DATA_DIR is
        // added.
        var variable = EngineOptions.DataDirVariable("Kiss Game");
        Assert.Equal("KISS_GAME_DATA_DIR", variable);
        // The environment belongs to the whole process, so the old value is put back in the
        // finally block even when a check fails.
        var old = Environment.GetEnvironmentVariable(variable);
        try
        {
            Environment.SetEnvironmentVariable(variable, "/tmp/from-env");
            // The variable is set here as well, so this shows that the flag outranks it. The flag
            // may be followed by its value or joined to it with an equals sign.
            Assert.Equal("/tmp/from-flag", EngineOptions.ResolveDataPath(new[] { "--data-dir", "/tmp/from-flag" }, "Co", "Kiss Game"));
            Assert.Equal("/tmp/from-flag2", EngineOptions.ResolveDataPath(new[] { "--data-dir=/tmp/from-flag2" }, "Co", "Kiss Game"));
            Assert.Equal("/tmp/from-env", EngineOptions.ResolveDataPath(Array.Empty<string>(), "Co", "Kiss Game"));
            // Null removes the variable, which leaves the default, a folder ending in company and
            // game.
            Environment.SetEnvironmentVariable(variable, null);
            Assert.EndsWith(Path.Combine("Co", "Kiss Game"), EngineOptions.ResolveDataPath(Array.Empty<string>(), "Co", "Kiss Game"), StringComparison.Ordinal);
        }
        finally { Environment.SetEnvironmentVariable(variable, old); }
    }
}
