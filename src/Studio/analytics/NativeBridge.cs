using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Tallyfold;

/// <summary>
/// The one way from the analytics manager to the native analytics layer. On first use it takes the bridge of the
/// platform the game runs on (Android: the Java layer; elsewhere a stub that only writes debug lines) and keeps
/// it for the run.
/// </summary>
public static class NativeBridge
{
    private static NativeBridgeRunState run => RunContext.Get<NativeBridgeRunState>();


    /// <summary>
    /// The bridge in use. Assigning one forces it (tests, tools); assigning null lets the next use choose the
    /// platform's bridge again.
    /// </summary>
    [AllowNull]
    public static INativeBridge nativeBridge
    {
        get => run.bridge ??= ForPlatform(CurrentPlatform());
        set => run.bridge = value;
    }

    /// <summary>The bridge a build for this platform uses.</summary>
    public static INativeBridge ForPlatform(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => new AndroidBridge(),
        RuntimePlatform.IPhonePlayer => new iOSBridge(),
        RuntimePlatform.tvOS => new tvOSBridge(),
        RuntimePlatform.OSXPlayer or RuntimePlatform.OSXEditor => new MacBridge(),
        RuntimePlatform.WSAPlayerX86 or RuntimePlatform.WSAPlayerX64 or RuntimePlatform.WSAPlayerARM => new UWPBridge(),
        _ => new MockBridge(),
    };

    // Without a running engine the process itself tells the platform.
    private static RuntimePlatform CurrentPlatform() => EngineHost.Current?.options.platform ?? EngineOptions.CurrentPlatform();

    public static bool DebugMode => nativeBridge.DebugMode;

    public static void SetDebugMode(bool debugMode) => nativeBridge.DebugMode = debugMode;

    public static void StartApp() => nativeBridge.StartApp();

    public static void PauseApp() => nativeBridge.PauseApp();

    /// <summary>A resume starts the native side again (on Android this makes a new class handle).</summary>
    public static void ResumeApp() => nativeBridge.StartApp();

    public static void StartScene(int sceneID, string sceneName) => nativeBridge.StartScene(sceneID, sceneName);

    public static void ButtonClick(string buttonName) => nativeBridge.ButtonClick(buttonName);

    public static void GameOver(string mode) => nativeBridge.GameOver(mode);

    public static void LootAppend(string name, int volume) => nativeBridge.LootAppend(name, volume);

    public static void LootConsume(string name, int volume, string target) => nativeBridge.LootConsume(name, volume, target);

    public static void StartLevel(string name, string mode) => nativeBridge.StartLevel(name, mode);

    public static void LevelWin(string name, string mode) => nativeBridge.LevelWin(name, mode);

    public static void LevelLose(string name, string mode) => nativeBridge.LevelLose(name, mode);

    public static void InappShopButtonClick() => nativeBridge.InappShopButtonClick();

    public static void InappItemButtonClick(string name, string inappItemID) => nativeBridge.InappItemButtonClick(name, inappItemID);

    public static void InappPurchaseCompleted(string inappItemID) => nativeBridge.InappPurchaseCompleted(inappItemID);

    public static void InappPurchaseFailed(string inappItemID) => nativeBridge.InappPurchaseFailed(inappItemID);

    public static void InappPurchaseCancelled(string inappItemID) => nativeBridge.InappPurchaseCancelled(inappItemID);

    public static void InappPurchaseRefunded(string inappItemID) => nativeBridge.InappPurchaseRefunded(inappItemID);

    public static void InappPurchaseRestored(bool result) => nativeBridge.InappPurchaseRestored(result);

    public static void LogEvent(string logEventName) => nativeBridge.LogEvent(logEventName);

    public static void LogEvent(string logEventName, IDictionary<string, string> data) => nativeBridge.LogEvent(logEventName, data);

    public static void LogTimedEvent(string timedEventName) => nativeBridge.LogTimedEvent(timedEventName);

    public static void LogTimedEvent(string timedEventName, IDictionary<string, string> data) => nativeBridge.LogTimedEvent(timedEventName, data);

    public static void EndTimedEvent(string timedEventName) => nativeBridge.EndTimedEvent(timedEventName);

    public static void SetCustomData(IDictionary<string, string> data) => nativeBridge.SetCustomData(data);

    public static void ANlogRevenue(string productID, float price, int quantity) => nativeBridge.ANlogRevenue(productID, price, quantity);

    public static void ANlogRevenueWithData(string productID, float price, int quantity, string type, string receipt, string data) =>
        nativeBridge.ANlogRevenueWithData(productID, price, quantity, type, receipt, data);

    public static string GetAppID() => NativeInfo.appId;

    public static string GetURL() => NativeInfo.statUrl;

    public static string GetDeviceInfo() => NativeInfo.deviceInfo;

    public static string GetGeoInfo() => NativeInfo.geoInfo;

    public static string GetAppInfo() => NativeInfo.appInfo;
}

/// <summary>Facts about the app and device the native layer could provide; nothing fills them yet, so they stay empty.</summary>
public static class NativeInfo
{
    public static string appId
    {
        get => RunContext.Peek<NativeInfoRunState>()?.appId ?? "";
        set => RunContext.Get<NativeInfoRunState>().appId = value;
    }
    public static string statUrl
    {
        get => RunContext.Peek<NativeInfoRunState>()?.statUrl ?? "";
        set => RunContext.Get<NativeInfoRunState>().statUrl = value;
    }
    public static string deviceInfo
    {
        get => RunContext.Peek<NativeInfoRunState>()?.deviceInfo ?? "";
        set => RunContext.Get<NativeInfoRunState>().deviceInfo = value;
    }
    public static string geoInfo
    {
        get => RunContext.Peek<NativeInfoRunState>()?.geoInfo ?? "";
        set => RunContext.Get<NativeInfoRunState>().geoInfo = value;
    }
    public static string appInfo
    {
        get => RunContext.Peek<NativeInfoRunState>()?.appInfo ?? "";
        set => RunContext.Get<NativeInfoRunState>().appInfo = value;
    }
}

/// <summary>The analytics bridge of this run.</summary>
public sealed class NativeBridgeRunState
{
    public INativeBridge? bridge;
}

/// <summary>The facts about the app and device the native layer was given for this run.</summary>
public sealed class NativeInfoRunState
{
    public string appId = "";
    public string statUrl = "";
    public string deviceInfo = "";
    public string geoInfo = "";
    public string appInfo = "";
}
