using System.Globalization;
using Engine;
using QZConfigsParser;
using QZLogging;

namespace Tallyfold;

/// <summary>A notification without arguments.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "The plugin's notifications are declared with this name.")]
public delegate void EmptyEventHandler();

/// <summary>
/// The analytics plugin: the game reports scenes, levels, clicks, loot, purchases, custom events, timed events
/// and custom data here; each report goes to the native layer through <see cref="NativeBridge"/>, is logged with
/// the tag "Tallyfold: " and announced to local listeners. The manager loads once both configuration files are
/// read; custom events, timed events and custom data reported before that are held and replayed in order then.
/// Lives on the persistent scene object "Tallyfold".
/// </summary>
public partial class EventManager : Behaviour
{
    public const string CUSTOM_EVENT_NAME_KEY = "custom_event_name";
    public const string END_TIMED_EVENT_KEY = "end_timed_event";
    public const string SCENE_START = "scene_start";
    public const string BUTTON_CLICK = "button_click";
    public const string LEVEL_START = "level_start";
    public const string LEVEL_WIN = "level_win";
    public const string LEVEL_LOSE = "level_lose";
    public const string LOOT_APPEND = "loot_append";
    public const string LOOT_CONSUME = "loot_consume";
    public const string GAME_OVER = "game_over";

    /// <summary>Timed events and custom data carry at most this many keys; the oldest ones go.</summary>
    public const int MAX_DATA_KEYS = 8;

    internal const string CustomEventNameKeyError = "Нельзя использовать custom_event_name в качестве ключа кастомного события!";
    internal const string EndTimedEventKeyError = "Нельзя использовать end_timed_event в качестве ключа кастомного события!";
    internal const string RemovedKeyWarning = "Был удален эвент: ";

    // Keys of a cached event record.
    internal const string RecordName = "name";
    internal const string RecordData = "data";
    internal const string RecordTimed = "timed";
    internal const string TimedStart = "start";
    internal const string TimedStop = "stop";

    // ---- component fields ----

    /// <summary>The name of the active scene last reported.</summary>
    public string currentLevel = "";

    /// <summary>The game's time scale at the previous frame tick.</summary>
    public float currentTimescale = 1f;

    /// <summary>Debug mode of the native bridge; under the host copied from <see cref="ccDebugMode"/>.</summary>
    public bool DebugMode;

    /// <summary>Draw the debug menu in this component's own GUI pass; under the host copied from <see cref="ccDebugMenu"/>.</summary>
    public bool DebugMenu;

    /// <summary>The test-event generator is running.</summary>
    public bool isGenerateEvent;

    /// <summary>The operations the test-event generator picks from.</summary>
    public List<string> listGenerateEvents = new()
    {
        "StartScene", "ButtonClick", "LootAppend", "LootConsume", "StartLevel", "LevelWin", "LevelLose", "GameOver",
        "InappShopButtonClick", "InappItemButtonClick", "InappPurchaseCompleted", "InappPurchaseFailed",
        "InappPurchaseCancelled", "InappPurchaseRefunded", "InappPurchaseRestored", "LogEvent", "ANlogRevenue",
        "ANlogRevenueWithData",
    };

    public event EmptyEventHandler? NewSceneEvent;
    public event EmptyEventHandler? PauseEvent;
    public event EmptyEventHandler? ResumeEvent;
    public event EmptyEventHandler? StartSceneEvent;
    public event EmptyEventHandler? StartLevelEvent;
    public event EmptyEventHandler? LevelWinEvent;
    public event EmptyEventHandler? LevelLoseEvent;
    public event EmptyEventHandler? ButtonClickEvent;
    public event EmptyEventHandler? GameOverEvent;
    public event EmptyEventHandler? LootAppendEvent;
    public event EmptyEventHandler? LootConsumeEvent;
    public event EmptyEventHandler? InappShopButtonClickEvent;
    public event EmptyEventHandler? InappItemButtonClickEvent;
    public event EmptyEventHandler? InappPurchaseCompletedEvent;
    public event EmptyEventHandler? InappPurchaseFailedEvent;
    public event EmptyEventHandler? InappPurchaseCancelledEvent;
    public event EmptyEventHandler? InappPurchaseRefundedEvent;
    public event EmptyEventHandler? InappPurchaseRestoredEvent;
    public event EmptyEventHandler? RevenueLogEvent;
    public event EmptyEventHandler? RevenueLogWithDataEvent;
    public event EmptyEventHandler? LogEventEvent;
    public event EmptyEventHandler? LogTimedEventEvent;
    public event EmptyEventHandler? EndTimedEventEvent;

    // ---- process-wide values ----

    /// <summary>The loaded manager; none until the configuration has been read.</summary>
    public static EventManager? Instance
    {
        get => RunContext.Peek<EventManagerRunState>()?.instance;
        private set => RunContext.Get<EventManagerRunState>().instance = value;
    }

    /// <summary>The plugin's logger; the bridges write through it too.</summary>
    public static QZLogger? amLogger
    {
        // Null once set so: the plugin then logs nothing.
        get => RunContext.Peek<EventManagerRunState>() is { } run ? run.amLogger : QZLogger.GetInstance("Tallyfold: ");
        internal set => RunContext.Get<EventManagerRunState>().amLogger = value;
    }

    /// <summary>The last custom data set before loading, sent once the manager loads.</summary>
    public static IDictionary<string, string>? custoData
    {
        get => RunContext.Peek<EventManagerRunState>()?.custoData;
        private set => RunContext.Get<EventManagerRunState>().custoData = value;
    }

    /// <summary>
    /// Custom and timed events reported before loading, in order. Each record holds "name", "data" (when the
    /// event had a map) and "timed" ("start" or "stop", for timed events only).
    /// </summary>
    public static List<Dictionary<string, object>>? cachedLogEvents
    {
        get => RunContext.Peek<EventManagerRunState>()?.cachedLogEvents;
        private set => RunContext.Get<EventManagerRunState>().cachedLogEvents = value;
    }

    /// <summary>The plugin runs under the plugin host (the host sets this).</summary>
    public static bool customCodeEnable
    {
        get => RunContext.Peek<EventManagerRunState>()?.customCodeEnable ?? default;
        set => RunContext.Get<EventManagerRunState>().customCodeEnable = value;
    }

    /// <summary>Debug mode handed over by the host.</summary>
    public static bool ccDebugMode
    {
        get => RunContext.Peek<EventManagerRunState>()?.ccDebugMode ?? default;
        set => RunContext.Get<EventManagerRunState>().ccDebugMode = value;
    }

    /// <summary>Debug-menu switch handed over by the host.</summary>
    public static bool ccDebugMenu
    {
        get => RunContext.Peek<EventManagerRunState>()?.ccDebugMenu ?? default;
        set => RunContext.Get<EventManagerRunState>().ccDebugMenu = value;
    }

    /// <summary>Picks the generator's operations; replaceable so a run can be repeated.</summary>
    internal static Random random
    {
        get => RunContext.Peek<EventManagerRunState>()?.random ?? new();
        set => RunContext.Get<EventManagerRunState>().random = value;
    }

    // ---- report operations ----

    public static void StartScene(int sceneID, string sceneName)
    {
        NativeBridge.StartScene(sceneID, sceneName);
        Reported(nameof(StartScene), Format("sceneName={0}, sceneID={1}", sceneName, sceneID));
        Raise(Instance?.StartSceneEvent);
    }

    public static void StartLevel(string nameLevel, string mode)
    {
        NativeBridge.StartLevel(nameLevel, mode);
        Reported(nameof(StartLevel), Format("nameLevel={0}, mode={1}", nameLevel, mode));
        Raise(Instance?.StartLevelEvent);
    }

    public static void LevelWin(string nameLevel, string mode)
    {
        NativeBridge.LevelWin(nameLevel, mode);
        Reported(nameof(LevelWin), Format("nameLevel={0}, mode={1}", nameLevel, mode));
        Raise(Instance?.LevelWinEvent);
    }

    public static void LevelLose(string nameLevel, string mode)
    {
        NativeBridge.LevelLose(nameLevel, mode);
        Reported(nameof(LevelLose), Format("nameLevel={0}, mode={1}", nameLevel, mode));
        Raise(Instance?.LevelLoseEvent);
    }

    public static void ButtonClick(string nameButton)
    {
        NativeBridge.ButtonClick(nameButton);
        Reported(nameof(ButtonClick), Format("nameButton={0}", nameButton));
        Raise(Instance?.ButtonClickEvent);
    }

    public static void GameOver(string mode)
    {
        NativeBridge.GameOver(mode);
        Reported(nameof(GameOver), Format("mode={0}", mode));
        Raise(Instance?.GameOverEvent);
    }

    public static void LootAppend(string name, int volume)
    {
        NativeBridge.LootAppend(name, volume);
        Reported(nameof(LootAppend), Format("name={0}, volume={1}", name, volume));
        Raise(Instance?.LootAppendEvent);
    }

    public static void LootConsume(string name, int volume, string target)
    {
        NativeBridge.LootConsume(name, volume, target);
        Reported(nameof(LootConsume), Format("name={0}, volume={1}, target={2}", name, volume, target));
        Raise(Instance?.LootConsumeEvent);
    }

    public static void InappShopButtonClick()
    {
        NativeBridge.InappShopButtonClick();
        Reported(nameof(InappShopButtonClick), "");
        Raise(Instance?.InappShopButtonClickEvent);
    }

    public static void InappItemButtonClick(string name, string inappItemID)
    {
        NativeBridge.InappItemButtonClick(name, inappItemID);
        Reported(nameof(InappItemButtonClick), Format("name={0}, inappItemID={1}", name, inappItemID));
        Raise(Instance?.InappItemButtonClickEvent);
    }

    public static void InappPurchaseCompleted(string inappItemID)
    {
        NativeBridge.InappPurchaseCompleted(inappItemID);
        Reported(nameof(InappPurchaseCompleted), Format("inappItemID={0}", inappItemID));
        Raise(Instance?.InappPurchaseCompletedEvent);
    }

    public static void InappPurchaseFailed(string inappItemID)
    {
        NativeBridge.InappPurchaseFailed(inappItemID);
        Reported(nameof(InappPurchaseFailed), Format("inappItemID={0}", inappItemID));
        Raise(Instance?.InappPurchaseFailedEvent);
    }

    public static void InappPurchaseCancelled(string inappItemID)
    {
        NativeBridge.InappPurchaseCancelled(inappItemID);
        Reported(nameof(InappPurchaseCancelled), Format("inappItemID={0}", inappItemID));
        Raise(Instance?.InappPurchaseCancelledEvent);
    }

    public static void InappPurchaseRefunded(string inappItemID)
    {
        NativeBridge.InappPurchaseRefunded(inappItemID);
        Reported(nameof(InappPurchaseRefunded), Format("inappItemID={0}", inappItemID));
        Raise(Instance?.InappPurchaseRefundedEvent);
    }

    public static void InappPurchaseRestored(bool result)
    {
        NativeBridge.InappPurchaseRestored(result);
        Reported(nameof(InappPurchaseRestored), Format("result={0}", result ? "True" : "False"));
        Raise(Instance?.InappPurchaseRestoredEvent);
    }

    public static void ANlogRevenue(string productID, float price, int quantity)
    {
        NativeBridge.ANlogRevenue(productID, price, quantity);
        Reported(nameof(ANlogRevenue), Format("productID={0}, price={1}, quantity={2}", productID, price, quantity));
        Raise(Instance?.RevenueLogEvent);
    }

    public static void ANlogRevenueWithData(string productID, float price, int quantity, string type, string receipt, string data)
    {
        NativeBridge.ANlogRevenueWithData(productID, price, quantity, type, receipt, data);
        Reported(nameof(ANlogRevenueWithData),
            Format("productID={0}, price={1}, quantity={2}, type={3}, receipt={4}, data={5}", productID, price, quantity, type, receipt, data));
        Raise(Instance?.RevenueLogWithDataEvent);
    }

    // ---- custom events, timed events, custom data ----

    /// <summary>A custom event without data.</summary>
    public static void LogEvent(string logEventName)
    {
        if (string.IsNullOrEmpty(logEventName))
        {
            amLogger?.Log("ERROR Empty logEventName; LogEvent");
            return;
        }
        if (Instance is null)
        {
            Cache(logEventName, null, null);
            return;
        }
        NativeBridge.LogEvent(logEventName);
        amLogger?.Log(Format("{0}, with name: {1}", "LogEvent", logEventName));
        Raise(Instance?.LogEventEvent);
    }

    /// <summary>A custom event with data; the map is sent whole. A reserved key is an error to the caller.</summary>
    public static void LogEvent(string logEventName, IDictionary<string, string>? data)
    {
        if (string.IsNullOrEmpty(logEventName))
        {
            amLogger?.Log("ERROR Empty logEventName at LogEvent");
            return;
        }
        if (data is null)
        {
            amLogger?.Log("ERROR Data is null at LogEvent");
            return;
        }
        CheckReservedKeys(data);
        if (Instance is null)
        {
            Cache(logEventName, data, null);
            return;
        }
        NativeBridge.LogEvent(logEventName, data);
        amLogger?.Log(Format("{0}, with name: {1}, {2}", "LogEvent", logEventName, Format("data: {0}", BridgeLines.SpacedJson(data))));
        Raise(Instance?.LogEventEvent);
    }

    /// <summary>The start of a timed event without data.</summary>
    public static void LogTimedEvent(string timedEventName)
    {
        if (string.IsNullOrEmpty(timedEventName))
        {
            amLogger?.Log("ERROR Empty timedEventName at LogTimedEvent");
            return;
        }
        if (Instance is null)
        {
            Cache(timedEventName, null, TimedStart);
            return;
        }
        NativeBridge.LogTimedEvent(timedEventName);
        amLogger?.Log(Format("{0}, with name: {1}", "LogTimedEvent", timedEventName));
        Raise(Instance?.LogTimedEventEvent);
    }

    /// <summary>The start of a timed event with data; the map is trimmed to its last 8 keys when it is sent.</summary>
    public static void LogTimedEvent(string timedEventName, IDictionary<string, string>? data)
    {
        if (string.IsNullOrEmpty(timedEventName))
        {
            amLogger?.Log("ERROR Empty timedEventName at LogTimedEvent");
            return;
        }
        if (data is null)
        {
            amLogger?.Log("ERROR Data is null at LogTimedEvent");
            return;
        }
        CheckReservedKeys(data);
        if (Instance is null)
        {
            // Held whole; trimmed when it is replayed.
            Cache(timedEventName, data, TimedStart);
            return;
        }
        data = TrimToMaxKeys(data);
        NativeBridge.LogTimedEvent(timedEventName, data);
        amLogger?.Log(Format("{0}, with name: {1}, {2}", "LogTimedEvent", timedEventName, "data: " + BridgeLines.SpacedJson(data)));
        Raise(Instance?.LogTimedEventEvent);
    }

    /// <summary>The end of a timed event.</summary>
    public static void EndTimedEvent(string timedEventName)
    {
        if (string.IsNullOrEmpty(timedEventName))
        {
            amLogger?.Log("ERROR Empty timedEventName at EndTimedEvent");
            return;
        }
        if (Instance is null)
        {
            Cache(timedEventName, null, TimedStop);
            return;
        }
        NativeBridge.EndTimedEvent(timedEventName);
        amLogger?.Log(Format("EndTimedEvent: {0}", timedEventName));
        Raise(Instance?.EndTimedEventEvent);
    }

    /// <summary>
    /// User data the native layer attaches to later events, at most 8 keys. Before loading only the last map
    /// set is kept; it is sent once the manager loads.
    /// </summary>
    public static void SetCustomData(IDictionary<string, string>? data)
    {
        data ??= new Dictionary<string, string>();
        CheckReservedKeys(data);
        if (data.Count == 0) return;
        data = TrimToMaxKeys(data);
        if (Instance is null)
        {
            custoData = data;
            return;
        }
        NativeBridge.SetCustomData(data);
        amLogger?.Log(Format("{0} {1}", "SetCustomData", Format(" : {0}", BridgeLines.SpacedJson(data))));
    }

    // ---- component operations ----

    /// <summary>Starts the native side.</summary>
    public void AppStart() => NativeBridge.StartApp();

    /// <summary>Draws the analytics debug menu (from the host's debug page or this component's own GUI pass).</summary>
    public void DrawDebugMenu() => ShowDebugMenu();

    /// <summary>Stops drawing the debug menu; the next time it is shown it starts at its main folder.</summary>
    public void CloseDebugMenu()
    {
        DebugMenu = false;
        ResetDebugMenu();
    }

    // The debug menu lives in its own file of this class; a build without it draws nothing.
    partial void ShowDebugMenu();

    partial void ResetDebugMenu();

    // ---- lifecycle ----

    protected override void Start()
    {
        QZParseJsonConfig.EnsureReader();
        QZParseJsonConfig.isParseEnd(LoadPlugin);
    }

    /// <summary>Run once both configuration files are read.</summary>
    private void LoadPlugin()
    {
        if (Instance == this) return;
        if (IsAlive(Instance))
        {
            Destroy(sceneObject);
            return;
        }

        Instance = this;
        DontDestroyOnLoad(sceneObject);
        AppStart();

        if (customCodeEnable)
        {
            DebugMenu = ccDebugMenu;
            DebugMode = ccDebugMode;
            if (DebugMode) NativeBridge.SetDebugMode(true);
        }
        else if (DebugMode)
        {
            NativeBridge.SetDebugMode(true);
        }

        ReplayCache();

        if (custoData is { } pending)
        {
            try { SetCustomData(pending); }
            catch (Exception e) { amLogger?.LogException(e); }
        }
    }

    private static void ReplayCache()
    {
        var cache = cachedLogEvents;
        if (cache is null) return;
        foreach (var record in cache)
        {
            var name = (string)record[RecordName];
            var data = record.TryGetValue(RecordData, out var map) ? (IDictionary<string, string>)map : null;
            var timed = record.TryGetValue(RecordTimed, out var kind) ? (string)kind : null;
            try
            {
                if (timed is not null && timed != TimedStart) EndTimedEvent(name);
                else if (timed is not null) Replay(data, d => LogTimedEvent(name, d), () => LogTimedEvent(name));
                else Replay(data, d => LogEvent(name, d), () => LogEvent(name));
            }
            catch (Exception e)
            {
                // The caller may have changed a held map since; one bad record costs only itself.
                amLogger?.LogException(e);
            }
        }
        cachedLogEvents = null;
    }

    private static void Replay(IDictionary<string, string>? data, Action<IDictionary<string, string>> withData, Action withoutData)
    {
        if (data is not null) withData(data);
        else withoutData();
    }

    protected override void Update()
    {
        if (customCodeEnable)
        {
            DebugMenu = ccDebugMenu;
            DebugMode = ccDebugMode;
        }

        var scene = SceneManager.activeScene;
        if (scene.name != currentLevel)
        {
            currentLevel = scene.name;
            StartScene(scene.buildIndex, scene.name);
            Raise(NewSceneEvent);
        }

        float timeScale = Time.timeScale;
        if (timeScale != 0f)
        {
            float previous = currentTimescale;
            currentTimescale = timeScale;
            if (previous == 0f) Raise(ResumeEvent);
        }
        else
        {
            Raise(PauseEvent);
            currentTimescale = 0f;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            amLogger?.Log("Pause");
            NativeBridge.PauseApp();
        }
        else
        {
            amLogger?.Log("Resume");
            NativeBridge.ResumeApp();
        }
    }

    protected override void OnGui()
    {
        // Under the host its debug page draws the menu.
        if (DebugMenu && !customCodeEnable) DrawDebugMenu();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---- test-event generator ----

    /// <summary>Fires a random test report 0.3 s from now and then every 0.1 s, until stopped.</summary>
    public void GenerateEventsStart()
    {
        isGenerateEvent = true;
        // A second start does not run a second schedule beside the first.
        CancelInvoke(nameof(RandomGenerate));
        InvokeRepeating(nameof(RandomGenerate), 0.3f, 0.1f);
    }

    public void GenerateEventsStop()
    {
        isGenerateEvent = false;
        CancelInvoke(nameof(RandomGenerate));
    }

    /// <summary>Fires the test report of a random entry of <see cref="listGenerateEvents"/>.</summary>
    public void RandomGenerate()
    {
        if (listGenerateEvents.Count == 0) return;
        GenerateEvent(listGenerateEvents[random.Next(listGenerateEvents.Count)]);
    }

    /// <summary>Fires one report operation, by name, with test values; an unknown name does nothing.</summary>
    public void GenerateEvent(string e)
    {
        switch (e)
        {
            case "StartScene": StartScene(404, "TestScene"); break;
            case "ButtonClick": ButtonClick("TestClick"); break;
            case "LootAppend": LootAppend("TestLoot", 777); break;
            case "LootConsume": LootConsume("TestLoot", 666, "waste_of_money"); break;
            case "StartLevel": StartLevel("TestLevel", "TestMode"); break;
            case "LevelWin": LevelWin("TestLevel", "TestMode"); break;
            case "LevelLose": LevelLose("TestLevel", "TestMode"); break;
            case "GameOver": GameOver("TestMode"); break;
            case "InappShopButtonClick": InappShopButtonClick(); break;
            case "InappItemButtonClick": InappItemButtonClick("TestNameInApp", "TestInappID"); break;
            case "InappPurchaseCompleted": InappPurchaseCompleted("TestInappID"); break;
            case "InappPurchaseFailed": InappPurchaseFailed("TestInappID"); break;
            case "InappPurchaseCancelled": InappPurchaseCancelled("TestInappID"); break;
            case "InappPurchaseRefunded": InappPurchaseRefunded("TestInappID"); break;
            case "InappPurchaseRestored": InappPurchaseRestored(true); break;
            case "LogEvent":
                LogEvent("LogEventName", new OrderedDictionary<string, string> { ["key1"] = "value1", ["key2"] = "value2" });
                break;
            case "ANlogRevenue": ANlogRevenue("TestProductID", 1.0f, 1); break;
            case "ANlogRevenueWithData": ANlogRevenueWithData("TestProductID", 1.0f, 1, "TestType", "TestReceipt", "TestData"); break;
        }
    }

    // ---- helpers ----

    private static void Reported(string operation, string detail) => amLogger?.Log(Format("{0}, {1}", operation, detail));

    // Reports read the same on every device, whatever its number format.
    private static string Format(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static void CheckReservedKeys(IDictionary<string, string> data)
    {
        if (data.ContainsKey(CUSTOM_EVENT_NAME_KEY)) throw new ArgumentException(CustomEventNameKeyError);
        if (data.ContainsKey(END_TIMED_EVENT_KEY)) throw new ArgumentException(EndTimedEventKeyError);
    }

    /// <summary>
    /// Removes the oldest keys from the caller's map until 8 are left, with one warning per key removed. A map
    /// that cannot be changed is trimmed in a copy instead, so a report never fails for it.
    /// </summary>
    internal static IDictionary<string, string> TrimToMaxKeys(IDictionary<string, string> data)
    {
        int excess = data.Count - MAX_DATA_KEYS;
        if (excess <= 0) return data;
        if (data.IsReadOnly) data = new OrderedDictionary<string, string>(data);
        foreach (var key in data.Keys.Take(excess).ToArray())
        {
            data.Remove(key);
            PlatformLog.LogWarning(RemovedKeyWarning + key);
        }
        return data;
    }

    private static void Cache(string name, IDictionary<string, string>? data, string? timed)
    {
        var record = new Dictionary<string, object> { [RecordName] = name };
        if (data is not null) record[RecordData] = data;
        if (timed is not null) record[RecordTimed] = timed;
        (cachedLogEvents ??= new List<Dictionary<string, object>>()).Add(record);
    }

    // A broken listener is logged and the others still hear the notification.
    private static void Raise(EmptyEventHandler? notification)
    {
        if (notification is null) return;
        foreach (var callback in notification.GetInvocationList())
        {
            try { ((EmptyEventHandler)callback)(); }
            catch (Exception e) { amLogger?.LogException(e); }
        }
    }
}

/// <summary>The analytics plugin's process-wide members: the loaded manager, its logger, the reports held until it loads, the host's settings.</summary>
public sealed class EventManagerRunState
{
    /// <summary>The analytics debug menu.</summary>
    public UI.Menu? newMenu;
    public EventManager? instance;
    public QZLogger? amLogger = QZLogger.GetInstance("Tallyfold: ");
    public IDictionary<string, string>? custoData;
    public List<Dictionary<string, object>>? cachedLogEvents;
    public bool customCodeEnable;
    public bool ccDebugMode;
    public bool ccDebugMenu;
    public Random random = new();
}
