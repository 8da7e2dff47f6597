using Engine;

namespace Tallyfold;

/// <summary>
/// A bridge for a platform without the native analytics layer: it forwards nothing and, in debug mode, writes
/// the line the Android bridge would write, after its own prefix ("Call Mock. ").
/// </summary>
public abstract class StubBridge : INativeBridge
{
    private readonly bool _mapsAsJson;
    private readonly bool _customEventsOnly;

    /// <param name="prefix">Starts every debug line.</param>
    /// <param name="mapsAsJson">Data maps are shown in the spaced JSON form rather than by their type.</param>
    /// <param name="customEventsOnly">Only custom events with data write a line (as "_ANcustom"); the other custom, timed and custom-data calls write nothing.</param>
    protected StubBridge(string prefix, bool mapsAsJson = false, bool customEventsOnly = false)
    {
        this.prefix = prefix;
        _mapsAsJson = mapsAsJson;
        _customEventsOnly = customEventsOnly;
    }

    public string prefix { get; }

    public bool DebugMode { get; set; }

    public void StartApp() => Debug(BridgeLines.StartApp);
    public void PauseApp() => Debug(BridgeLines.PauseApp);
    public void StartScene(int sceneID, string sceneName) => Debug(BridgeLines.StartScene(sceneID, sceneName));
    public void ButtonClick(string buttonName) => Debug(BridgeLines.ButtonClick(buttonName));
    public void GameOver(string mode) => Debug(BridgeLines.GameOver(mode));
    public void LootAppend(string name, int volume) => Debug(BridgeLines.LootAppend(name, volume));
    public void LootConsume(string name, int volume, string target) => Debug(BridgeLines.LootConsume(name, volume));
    public void StartLevel(string name, string mode) => Debug(BridgeLines.StartLevel(name, mode));
    public void LevelWin(string name, string mode) => Debug(BridgeLines.LevelWin(name, mode));
    public void LevelLose(string name, string mode) => Debug(BridgeLines.LevelLose(name, mode));
    public void InappShopButtonClick() => Debug(BridgeLines.InappShopButtonClick);
    public void InappItemButtonClick(string name, string inappItemID) => Debug(BridgeLines.InappItemButtonClick(name, inappItemID));
    public void InappPurchaseCompleted(string inappItemID) => Debug(BridgeLines.InappPurchaseCompleted(inappItemID));
    public void InappPurchaseFailed(string inappItemID) => Debug(BridgeLines.InappPurchaseFailed(inappItemID));
    public void InappPurchaseCancelled(string inappItemID) => Debug(BridgeLines.InappPurchaseCancelled(inappItemID));
    public void InappPurchaseRefunded(string inappItemID) => Debug(BridgeLines.InappPurchaseRefunded(inappItemID));
    public void InappPurchaseRestored(bool result) => Debug(BridgeLines.InappPurchaseRestored(result));

    public void LogEvent(string logEventName)
    {
        if (!_customEventsOnly) Debug(BridgeLines.LogEvent(logEventName));
    }

    public void LogEvent(string logEventName, IDictionary<string, string> data)
    {
        if (!DebugMode) return;
        if (_customEventsOnly) Debug(BridgeLines.CustomEvent(logEventName, BridgeLines.SpacedJson(data)));
        else Debug(BridgeLines.LogEvent(logEventName, Map(data)));
    }

    public void LogTimedEvent(string timedEventName)
    {
        if (!_customEventsOnly) Debug(BridgeLines.LogTimedEvent(timedEventName));
    }

    public void LogTimedEvent(string timedEventName, IDictionary<string, string> data)
    {
        if (!_customEventsOnly && DebugMode) Debug(BridgeLines.LogTimedEvent(timedEventName, Map(data)));
    }

    public void EndTimedEvent(string timedEventName)
    {
        if (!_customEventsOnly) Debug(BridgeLines.EndTimedEvent(timedEventName));
    }

    public void SetCustomData(IDictionary<string, string> data)
    {
        if (!_customEventsOnly && DebugMode) Debug(BridgeLines.SetCustomData(Map(data)));
    }

    public void ANlogRevenue(string productID, float price, int quantity) => Debug(BridgeLines.Revenue(productID, price, quantity));

    public void ANlogRevenueWithData(string productID, float price, int quantity, string type, string receipt, string data) =>
        Debug(BridgeLines.RevenueWithData(productID, price, quantity, type, receipt, data));

    /// <summary>Where the lines go: the analytics logger, unless a platform has its own log for them.</summary>
    protected virtual void Write(string line) => EventManager.amLogger?.Log(line);

    protected void Debug(string text)
    {
        if (DebugMode) Write(prefix + text);
    }

    // Only made when the line is written: the JSON form costs an encoding.
    private string Map(IDictionary<string, string> data) => _mapsAsJson ? BridgeLines.SpacedJson(data) : BridgeLines.MapText(data);
}

/// <summary>The bridge of Windows Store builds.</summary>
public sealed class UWPBridge : StubBridge
{
    public UWPBridge()
        : base("Call UWP. ")
    {
    }
}

/// <summary>The bridge of iOS builds: data maps are shown with their contents.</summary>
public sealed class iOSBridge : StubBridge
{
    public iOSBridge()
        : base("Call iOS. ", mapsAsJson: true)
    {
    }
}

/// <summary>The bridge of tvOS builds: of the custom calls only custom events with data are shown.</summary>
public sealed class tvOSBridge : StubBridge
{
    public tvOSBridge()
        : base("Call tvOS. ", customEventsOnly: true)
    {
    }
}

/// <summary>The bridge of macOS builds: like tvOS, written to the platform's own log without the analytics tag.</summary>
public sealed class MacBridge : StubBridge
{
    public MacBridge()
        : base("Call macOS. ", customEventsOnly: true)
    {
    }

    protected override void Write(string line) => PlatformLog.Log(line);
}

/// <summary>The bridge of desktop and development builds; it also answers the facade's resume and info calls.</summary>
public sealed class MockBridge : StubBridge
{
    public MockBridge()
        : base("Call Mock. ")
    {
    }

    public void ResumeApp() => Debug(nameof(ResumeApp));

    public string GetAppID() => Info(nameof(GetAppID));

    public string GetURL() => Info(nameof(GetURL));

    public string GetDeviceInfo() => Info(nameof(GetDeviceInfo));

    public string GetGeoInfo() => Info(nameof(GetGeoInfo));

    public string GetAppInfo() => Info(nameof(GetAppInfo));

    private string Info(string name)
    {
        Debug(name);
        return "";
    }
}
