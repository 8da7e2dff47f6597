using System.Collections;
using Engine;
using QZLogging;

namespace QZConfigsParser;

/// <summary>
/// The configuration reader. Put on the scene object "QZConfigsParser", it reads the build file and the project
/// file from the streaming-assets folder once per run, validates them into <see cref="QZBuildParamsInside"/>
/// and <see cref="QZProjectInfoInside"/>, and then runs the callbacks waiting for the end of reading.
/// A file that is missing or broken is logged and the application is asked to quit with a non-zero code.
/// </summary>
public partial class QZParseJsonConfig : Behaviour
{
    private static QZParseJsonConfigRunState run => RunContext.Get<QZParseJsonConfigRunState>();

    /// <summary>The name of the reader's scene object.</summary>
    public const string OBJECT_NAME = "QZConfigsParser";

    /// <summary>The exit code of a run stopped by a broken configuration file.</summary>
    public const int CONFIG_ERROR_EXIT_CODE = 1;

    /// <summary>Seconds a packaged file (read as a web request) may take before it counts as unreadable.</summary>
    public const double FILE_REQUEST_TIMEOUT = 30;

    /// <summary>The reader that does the reading of this run; a later one destroys itself.</summary>
    public static QZParseJsonConfig? instance
    {
        get => RunContext.Peek<QZParseJsonConfigRunState>()?.instance;
        private set => RunContext.Get<QZParseJsonConfigRunState>().instance = value;
    }

    /// <summary>True once both files have been parsed; never goes back.</summary>
    public static bool isInit
    {
        get => RunContext.Peek<QZParseJsonConfigRunState>()?.isInit ?? default;
        private set => RunContext.Get<QZParseJsonConfigRunState>().isInit = value;
    }

    /// <summary>When true, every accepted value is logged.</summary>
    public static bool printDebug
    {
        get => RunContext.Peek<QZParseJsonConfigRunState>()?.printDebug ?? default;
        set => RunContext.Get<QZParseJsonConfigRunState>().printDebug = value;
    }

    /// <summary>Set when the project file could not be read or was rejected.</summary>
    public static bool projectInfoError
    {
        get => RunContext.Peek<QZParseJsonConfigRunState>()?.projectInfoError ?? default;
        set => RunContext.Get<QZParseJsonConfigRunState>().projectInfoError = value;
    }

    /// <summary>Set when the build file could not be read or was rejected.</summary>
    public static bool buildParamsError
    {
        get => RunContext.Peek<QZParseJsonConfigRunState>()?.buildParamsError ?? default;
        set => RunContext.Get<QZParseJsonConfigRunState>().buildParamsError = value;
    }

    public static QZLogger logger => RunContext.find is null ? QZLogger.GetInstance("QZConfigParser: ") : RunContext.Get<QZParseJsonConfigRunState>().logger;

    /// <summary>Callbacks run, in registration order, when both files have been parsed. Registering after that has no effect: use <see cref="isParseEnd"/>.</summary>
    public static event Action? Init { add => run.init += value; remove => run.init -= value; }

    // A reader made but not started yet (the host's, say): a plugin asking in the same frame gets it
    // instead of making a second one.

    /// <summary>Runs `callback` at once when both files are parsed, otherwise when they are. Never throws: a failing callback is logged.</summary>
    public static void isParseEnd(Action? callback)
    {
        if (callback is null) return;
        if (isInit)
        {
            RunGuarded(callback);
            return;
        }
        Init += callback;
    }

    /// <summary>Creates the scene object "QZConfigsParser" with a reader; it starts reading before its first frame.</summary>
    public static QZParseJsonConfig CreateReader() => new SceneObject(OBJECT_NAME).AddComponent<QZParseJsonConfig>();

    /// <summary>The reader of this run: the one reading, else one created but not started yet, else a new one.</summary>
    public static QZParseJsonConfig EnsureReader()
    {
        if (instance is not null) return instance;
        if (EngineObject.IsAlive(run.pending)) return run.pending;
        return CreateReader();
    }

    protected override void Awake()
    {
        if (instance is null && !EngineObject.IsAlive(run.pending)) run.pending = this;
    }

    protected override void Start()
    {
        if (run.pending == this) run.pending = null;
        if (instance is not null && instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(sceneObject);
        StartCoroutine(ReadFile(QZBuildParamsInside.QZ_BUILDS_FILE_NAME, project: false));
        StartCoroutine(ReadFile(QZProjectInfoInside.QZ_PROJECT_FILE_NAME, project: true));
    }

    private IEnumerator ReadFile(string fileName, bool project)
    {
        string path = JoinPath(Application.streamingAssetsPath, fileName);
        if (path.Contains("://", StringComparison.Ordinal))
        {
            // Inside an app package the folder is an address, not a folder.
            using var request = WebRequest.Get(path);
            request.timeout = FILE_REQUEST_TIMEOUT;
            yield return request.SendWebRequest();
            if (request.result != WebRequestResult.Success)
            {
                FailReading(project, request.error ?? request.result.ToString());
                yield break;
            }
            if (!TryParse(project, request.text)) yield break;
        }
        else
        {
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e)
            {
                FailReading(project, e.Message);
                yield break;
            }
            if (!TryParse(project, text)) yield break;
        }
        EndInit();
    }

    /// <summary>False only when the parser itself broke (its own rejections are already reported).</summary>
    private static bool TryParse(bool project, string text)
    {
        try
        {
            if (project) parseProjectInfo(text);
            else parseBuildParams(text);
            return true;
        }
        catch (Exception e)
        {
            FailReading(project, e.Message);
            return false;
        }
    }

    private static void FailReading(bool project, string message)
    {
        logger.LogError("File reading error! Message: " + message);
        if (project) projectInfoError = true;
        else buildParamsError = true;
        RequestQuit();
    }

    private static void EndInit()
    {
        if (isInit || !QZProjectInfoInside._loaded || !QZBuildParamsInside._loaded) return;
        isInit = true;
        var callbacks = run.init;
        if (callbacks is null) return;
        // One plugin's failing start must not keep the others from starting.
        foreach (var callback in callbacks.GetInvocationList()) RunGuarded((Action)callback);
    }

    private static void RunGuarded(Action callback)
    {
        try { callback(); }
        catch (Exception e) { logger.LogException(e); }
    }

    private static void RequestQuit()
    {
        if (EngineHost.Current is not null) Application.Quit(CONFIG_ERROR_EXIT_CODE);
    }

    private static string JoinPath(string folder, string fileName) =>
        folder.Contains("://", StringComparison.Ordinal)
            ? folder.TrimEnd('/') + "/" + fileName
            : Path.Combine(folder, fileName);
}

/// <summary>The reader's process-wide members: the reader of this run, what it found and the callbacks waiting for it.</summary>
public sealed class QZParseJsonConfigRunState
{
    public Action? init;
    public QZParseJsonConfig? instance;
    public bool isInit;
    public bool printDebug;
    public bool projectInfoError;
    public bool buildParamsError;
    public readonly QZLogger logger = QZLogger.GetInstance("QZConfigParser: ");
    public QZParseJsonConfig? pending;
}
