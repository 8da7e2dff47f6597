using System.Globalization;
using System.Numerics;
using Engine;

namespace QZLogging;

/// <summary>
/// The on-screen log console: a draggable window that lists what the logger captured, plain or collapsed,
/// for testers on a device. It is hidden behind six taps on an invisible <see cref="ButtonLogger"/> and a
/// password; once the password was typed the console stays unlocked across runs (settings key "QZLogger")
/// until its "Close" button locks it again. In development builds F12 asks for it as the taps do.
/// </summary>
public partial class QZLoggerConsole
{
    /// <summary>Settings-store key: present while the console is unlocked.</summary>
    public const string UNLOCK_KEY = "QZLogger";

    public const int WINDOW_ID = 123456;
    public const string WINDOW_TITLE = "QZLoggerConsole";
    public const char MASK_CHAR = '*';
    public const int PASSWORD_MAX_LENGTH = 25;
    public const int PASSWORD_FONT_SIZE = 40;

    /// <summary>The development builds' stand-in for the tap gesture.</summary>
    public const KeyCode TOGGLE_KEY = KeyCode.F12;

    private static readonly GuiContent clearLabel = new("Clear", "Clear the contents of the console.");
    private static readonly GuiContent stackTraceLabel = new("StackTrace", "Show log stack traces.");
    private static readonly GuiContent collapseLabel = new(" Collapse", "Hide repeated messages.");
    private static readonly GuiContent closeLabel = new("Close", "Close console window.");

    // The shared logger's capture, made once so it can be found again for removal.
    private static readonly Action<string, string, LogType> Capture = QZLogger.Logger.HandleLog;

    // ---- designer-set values ----

    /// <summary>The console may be used at all; under the host, copied from <see cref="ccEnableConsole"/>.</summary>
    public bool enableConsole = true;

    /// <summary>Font size of the log lines; under the host, copied from <see cref="ccFontSize"/>.</summary>
    public int fontSize = 25;

    /// <summary>Show the collapsed list (one row per distinct message with its count).</summary>
    public bool isCollapsed;

    /// <summary>Show stack traces instead of messages.</summary>
    public bool showStackTrace;

    public WindowSize windowSize = WindowSize.FullScreen;

    // ---- per console ----

    /// <summary>The window is shown.</summary>
    public bool visible;

    /// <summary>The password prompt is shown.</summary>
    public bool password;

    /// <summary>What has been typed into the prompt.</summary>
    public string passwordForConsole = "";

    public Vector2 scrollPosition;

    /// <summary>The window's rectangle, kept between GUI passes (the tester may drag it).</summary>
    public Rect windowRect;

    /// <summary>The draggable band of the window.</summary>
    public Rect titleBarRect;

    /// <summary>Space kept free for a banner.</summary>
    public float bannerSpace;

    public GuiStyle? labelStyle;
    public GuiStyle? smallerButtonStyle;
    public GuiStyle? biggerButtonStyle;

    private GuiStyle? passwordStyle;
    private readonly GuiContent windowSizeLabel = new("FS");
    private readonly ConsoleRows rows = new();

    // ---- process-wide ----

    private static QZLoggerConsoleRunState State => RunContext.Get<QZLoggerConsoleRunState>();

    private static QZLoggerConsoleRunState? Existing => RunContext.Peek<QZLoggerConsoleRunState>();

    /// <summary>A request to show or hide the console (or its prompt), set by the tap gesture and taken at the next GUI pass.</summary>
    public static bool amLoggerEnable
    {
        get => Existing?.amLoggerEnable ?? false;
        set => State.amLoggerEnable = value;
    }

    /// <summary>Written by the plugin host.</summary>
    public static bool ccEnableConsole
    {
        get => Existing?.ccEnableConsole ?? false;
        set => State.ccEnableConsole = value;
    }

    /// <summary>Written by the plugin host.</summary>
    public static int ccFontSize
    {
        get => Existing?.ccFontSize ?? 0;
        set => State.ccFontSize = value;
    }

    /// <summary>Written by the plugin host.</summary>
    public static int ccLineSize
    {
        get => Existing?.ccLineSize ?? 0;
        set => State.ccLineSize = value;
    }

    /// <summary>The collapse toggle's picture while collapsed; none when the resource is missing.</summary>
    public static Sprite? checkboxTrueImage => Existing?.checkboxTrueImage;

    /// <summary>The collapse toggle's picture while not collapsed.</summary>
    public static Sprite? checkboxFalseImage => Existing?.checkboxFalseImage;

    // ---- lifecycle ----

    protected override void Awake() => titleBarRect = new Rect(0, 0, 10000, Screen.width / 20);

    protected override void Start()
    {
        if (!Init()) return;
        LoadCheckboxImages();
    }

    /// <summary>Becomes the single console and takes its start state; false when this one is a second console and goes.</summary>
    private bool Init()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(sceneObject);
            return false;
        }
        Instance = this;
        DontDestroyOnLoad(sceneObject);

        if (customCodeEnable)
        {
            enableConsole = ccEnableConsole;
            lineSize = ccLineSize;
            fontSize = ccFontSize;
        }
        if (!enableConsole)
        {
            RemoveListener();
            return true;
        }

        password = false;
        visible = Settings.HasKey(UNLOCK_KEY);
        if (visible) AddListener();
        return true;
    }

    private static void LoadCheckboxImages()
    {
        var state = State;
        state.checkboxFalseImage ??= Resources.Load<Sprite>("Image/" + "checkbox_false");
        state.checkboxTrueImage ??= Resources.Load<Sprite>("Image/" + "checkbox_true");
    }

    protected override void Update()
    {
        if (Instance != this) return;
        if (customCodeEnable)
        {
            if (enableConsole != ccEnableConsole) enableConsole = ccEnableConsole;
            if (fontSize != ccFontSize) fontSize = ccFontSize;
            if (lineSize != ccLineSize) lineSize = ccLineSize;
        }
        if (!enableConsole)
        {
            visible = false;
            password = false;
            logs = null;
            collapsedLogs = null;
            return;
        }
        if (Application.isDevelopmentBuild && Input.GetKeyDown(TOGGLE_KEY)) amLoggerEnable = true;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        RemoveListener();
    }

    // ---- GUI ----

    protected override void OnGui()
    {
        if (Instance != this || !enableConsole) return;
        if (amLoggerEnable) Enable();

        if (password) DrawPasswordPrompt();
        else if (visible) DrawWindow();
    }

    /// <summary>Takes a pending show-or-hide request: the window when unlocked, the prompt when not.</summary>
    public void Enable()
    {
        RemoveListener();
        amLoggerEnable = false;
        if (Settings.HasKey(UNLOCK_KEY))
        {
            visible = !visible;
            if (visible) AddListener();
        }
        else
        {
            password = !password;
        }
    }

    private void DrawPasswordPrompt()
    {
        int width = Screen.width, height = Screen.height;
        var field = new Rect(width / 150, height / 100, width / 7, height / 20);
        if (passwordStyle is null)
        {
            passwordStyle = new GuiStyle(Gui.skin.button);
            // On screens below 1080 pixels the field is lower than the text: it would not show what is typed.
            int room = (int)field.height - passwordStyle.padding.top - passwordStyle.padding.bottom;
            passwordStyle.fontSize = Math.Clamp(room, 1, PASSWORD_FONT_SIZE);
        }
        passwordForConsole = Gui.PasswordField(field, passwordForConsole, MASK_CHAR, PASSWORD_MAX_LENGTH, passwordStyle);

        var state = State;
        if (!state.passwordRead)
        {
            state.passwordRead = true;
            state.consolePassword = ConsolePassword.Read();
        }
        if (!ConsolePassword.Matches(state.consolePassword, passwordForConsole)) return;

        password = false;
        passwordForConsole = "";
        visible = !visible;
        Settings.SetString(UNLOCK_KEY, "true");
        Settings.Save();
        AddListener();
    }

    private void DrawWindow()
    {
        int width = Screen.width, height = Screen.height;
        if (windowRect.height == 0) windowRect = new Rect(20, 20, width - 40, height - 40);

        if (width < height)
        {
            bannerSpace = windowRect.height / 15;
            windowRect.height = windowSize == WindowSize.HalfSize ? height / 2 - 40 : height - 40 - bannerSpace;
        }
        else
        {
            bannerSpace = windowRect.width / 15;
            windowRect.width = windowSize == WindowSize.HalfSize ? width / 2 - 40 : width - 40;
            windowRect.height = height - 40 - bannerSpace;
        }

        windowRect = Gui.Window(WINDOW_ID, windowRect, ConsoleWindowFunction, WINDOW_TITLE);
    }

    private Action<int>? _consoleWindow;

    private Action<int> ConsoleWindowFunction => _consoleWindow ??= ConsoleWindow;

    /// <summary>The window's contents: the list, then the row of controls; the title band drags the window.</summary>
    public void ConsoleWindow(int windowID)
    {
        DrawLogs();

        float s = windowRect.width / 15;
        if (smallerButtonStyle is null || biggerButtonStyle is null)
        {
            smallerButtonStyle = new GuiStyle(Gui.skin.button);
            biggerButtonStyle = new GuiStyle(Gui.skin.button);
        }
        smallerButtonStyle.fontSize = (int)(s * 0.5f);
        biggerButtonStyle.fontSize = (int)(s * 0.5f);

        GuiLayout.BeginHorizontal();
        windowSizeLabel.text = windowSize == WindowSize.FullScreen ? "FS" : "1/2";
        if (GuiLayout.Button(windowSizeLabel, smallerButtonStyle, GuiLayout.Width(s), GuiLayout.Height(s)))
            windowSize = windowSize == WindowSize.FullScreen ? WindowSize.HalfSize : WindowSize.FullScreen;

        collapseLabel.image = isCollapsed ? checkboxTrueImage : checkboxFalseImage;
        isCollapsed = GuiLayout.Toggle(isCollapsed, collapseLabel, biggerButtonStyle, GuiLayout.MinWidth(s), GuiLayout.Height(s));
        showStackTrace = GuiLayout.Toggle(showStackTrace, stackTraceLabel, biggerButtonStyle, GuiLayout.Height(s));
        if (GuiLayout.Button(clearLabel, biggerButtonStyle, GuiLayout.ExpandWidth(true), GuiLayout.Height(s))) ClearLogs();
        if (GuiLayout.Button(closeLabel, biggerButtonStyle, GuiLayout.ExpandWidth(true), GuiLayout.Height(s))) CloseAndLock();
        GuiLayout.EndHorizontal();

        Gui.DragWindow(titleBarRect);
    }

    /// <summary>The list of the store's records, oldest first, coloured by kind; the collapsed list adds each record's count.</summary>
    public void DrawLogs()
    {
        logs ??= new List<Log>();
        collapsedLogs ??= new List<Log>();
        var list = isCollapsed ? collapsedLogs : logs;

        if (labelStyle is null)
        {
            labelStyle = new GuiStyle(Gui.skin.label) { fontSize = fontSize };
        }
        rows.Refresh(list, logs, isCollapsed, showStackTrace);

        float countSide = windowRect.width / 20;
        scrollPosition = GuiLayout.BeginScrollView(scrollPosition);
        for (int i = 0; i < list.Count; i++)
        {
            var record = list[i];
            labelStyle.normal.textColor = ColourOf(record.type);
            GuiLayout.BeginHorizontal();
            GuiLayout.Label(rows.Text(i), labelStyle);
            if (isCollapsed)
                GuiLayout.Box(rows.Count(i), Gui.skin.box, GuiLayout.ExpandWidth(false), GuiLayout.MinWidth(countSide), GuiLayout.MinHeight(countSide));
            GuiLayout.EndHorizontal();
        }
        GuiLayout.EndScrollView();
    }

    /// <summary>Hides the window and locks the console again: the next request shows the prompt.</summary>
    private void CloseAndLock()
    {
        Settings.DeleteKey(UNLOCK_KEY);
        Settings.Save();
        visible = false;
        RemoveListener();
    }

    private static Color ColourOf(int type) => (LogType)type switch
    {
        LogType.Error or LogType.Exception => Color.red,
        LogType.Warning => Color.yellow,
        _ => Color.white,
    };

    private static void AddListener()
    {
        PlatformLog.messageReceived -= Capture;
        PlatformLog.messageReceived += Capture;
    }

    private static void RemoveListener() => PlatformLog.messageReceived -= Capture;

    /// <summary>
    /// The rows' texts, made when the store changes rather than in every pass. Every capture adds to the plain
    /// list, and a full list drops its oldest record to take a new one, so its count and its newest message
    /// tell when either list has changed.
    /// </summary>
    private sealed class ConsoleRows
    {
        private readonly List<GuiContent> _texts = new();
        private readonly List<GuiContent> _counts = new();
        private List<Log>? _list;
        private int _plainCount = -1;
        private string? _plainLast;
        private bool _collapsed, _stackTraces;

        public GuiContent Text(int i) => _texts[i];

        public GuiContent Count(int i) => _counts[i];

        public void Refresh(List<Log> list, List<Log> plain, bool collapsed, bool stackTraces)
        {
            int n = plain.Count;
            string? last = n > 0 ? plain[n - 1].message : null;
            if (ReferenceEquals(list, _list) && n == _plainCount && ReferenceEquals(last, _plainLast)
                && collapsed == _collapsed && stackTraces == _stackTraces && _texts.Count == list.Count)
                return;

            _list = list;
            _plainCount = n;
            _plainLast = last;
            _collapsed = collapsed;
            _stackTraces = stackTraces;
            _texts.Clear();
            _counts.Clear();
            foreach (var record in list)
            {
                _texts.Add(new GuiContent(stackTraces ? record.stackTrace : collapsed ? record.message : record.timestamp + record.message));
                _counts.Add(new GuiContent(record.logCount.ToString(CultureInfo.InvariantCulture)));
            }
        }
    }
}
