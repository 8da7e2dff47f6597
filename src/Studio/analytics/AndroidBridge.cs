using Engine;

namespace Tallyfold;

/// <summary>
/// The analytics bridge of Android builds: static calls on the Java class com.tiv.analytics.EventGenerator. Until
/// the first <see cref="StartApp"/> there is no class handle and every report is dropped (its debug line is still
/// written). Any failure on the Java side is logged once and the report is lost; the caller never sees it.
/// </summary>
public sealed class AndroidBridge : INativeBridge
{
    public const string EVENT_GENERATOR_CLASS = "com.tiv.analytics.EventGenerator";
    public const string HASH_MAP_CLASS = "java.util.HashMap";
    public const string STRING_CLASS = "java.lang.String";

    /// <summary>JNI signature of HashMap.put(Object, Object).</summary>
    public const string PUT_SIGNATURE = "(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;";

    private const string Prefix = "Call Android. ";

    private readonly Func<IJavaBridge?> _java;

    /// <summary>Talks to the Java side of the running engine.</summary>
    public AndroidBridge()
        : this(static () => EngineHost.Current?.options.javaBridge)
    {
    }

    /// <summary>Talks to the Java side this function hands out (read at each use).</summary>
    public AndroidBridge(Func<IJavaBridge?> java)
    {
        ArgumentNullException.ThrowIfNull(java);
        _java = java;
    }

    public bool DebugMode { get; set; }

    /// <summary>The handle of the Java class; none until <see cref="StartApp"/> made one.</summary>
    public IJavaClass? eventGenerator { get; private set; }

    public void StartApp()
    {
        try
        {
            var handle = Java().FindClass(EVENT_GENERATOR_CLASS);
            var earlier = eventGenerator;
            eventGenerator = handle;
            // Every resume makes a new handle; the one it replaces is released, not leaked.
            if (earlier is not null && !ReferenceEquals(earlier, handle)) earlier.Dispose();
        }
        catch (Exception e)
        {
            Failed(e);
        }

        try
        {
            // The native layer needs the activity to exist; reading it once is enough.
            using var activity = Java().GetCurrentActivity();
        }
        catch (Exception e)
        {
            Failed(e);
        }

        Debug(BridgeLines.StartApp);
    }

    public void PauseApp() => Debug(BridgeLines.PauseApp);

    public void StartScene(int sceneID, string sceneName)
    {
        Call("generateStartSceneEvent", JavaValue.Of(sceneID), JavaValue.Of(sceneName));
        Debug(BridgeLines.StartScene(sceneID, sceneName));
    }

    public void ButtonClick(string buttonName)
    {
        Call("generateButtonClickEvent", JavaValue.Of(buttonName));
        Debug(BridgeLines.ButtonClick(buttonName));
    }

    public void GameOver(string mode)
    {
        Call("generateGameOverEvent", JavaValue.Of(mode));
        Debug(BridgeLines.GameOver(mode));
    }

    public void LootAppend(string name, int volume)
    {
        Call("generateLootAppendEvent", JavaValue.Of(name), JavaValue.Of(volume));
        Debug(BridgeLines.LootAppend(name, volume));
    }

    public void LootConsume(string name, int volume, string target)
    {
        // The Java side takes the target before the volume.
        Call("generateLootConsumeEvent", JavaValue.Of(name), JavaValue.Of(target), JavaValue.Of(volume));
        Debug(BridgeLines.LootConsume(name, volume));
    }

    public void StartLevel(string name, string mode)
    {
        Call("generateStartLevelEvent", JavaValue.Of(name), JavaValue.Of(mode));
        Debug(BridgeLines.StartLevel(name, mode));
    }

    public void LevelWin(string name, string mode)
    {
        Call("generateWinLevelEvent", JavaValue.Of(name), JavaValue.Of(mode));
        Debug(BridgeLines.LevelWin(name, mode));
    }

    public void LevelLose(string name, string mode)
    {
        Call("generateLevelLoseEvent", JavaValue.Of(name), JavaValue.Of(mode));
        Debug(BridgeLines.LevelLose(name, mode));
    }

    public void InappShopButtonClick()
    {
        Call("generateInAppShopButtonClickEvent");
        Debug(BridgeLines.InappShopButtonClick);
    }

    public void InappItemButtonClick(string name, string inappItemID)
    {
        Call("generateInAppItemButtonClickEvent", JavaValue.Of(name), JavaValue.Of(inappItemID));
        Debug(BridgeLines.InappItemButtonClick(name, inappItemID));
    }

    public void InappPurchaseCompleted(string inappItemID)
    {
        Call("generateInAppPurchaseCompletedEvent", JavaValue.Of(inappItemID));
        Debug(BridgeLines.InappPurchaseCompleted(inappItemID));
    }

    public void InappPurchaseFailed(string inappItemID)
    {
        Call("generateInAppPurchaseFailedEvent", JavaValue.Of(inappItemID));
        Debug(BridgeLines.InappPurchaseFailed(inappItemID));
    }

    public void InappPurchaseCancelled(string inappItemID)
    {
        // The Java method is spelled with one "l".
        Call("generateInAppPurchaseCanceledEvent", JavaValue.Of(inappItemID));
        Debug(BridgeLines.InappPurchaseCancelled(inappItemID));
    }

    public void InappPurchaseRefunded(string inappItemID)
    {
        Call("generateInAppPurchaseRefundedEvent", JavaValue.Of(inappItemID));
        Debug(BridgeLines.InappPurchaseRefunded(inappItemID));
    }

    public void InappPurchaseRestored(bool result)
    {
        Call("generateInAppPurchaseRestoredEvent", JavaValue.Of(result));
        Debug(BridgeLines.InappPurchaseRestored(result));
    }

    public void LogEvent(string logEventName)
    {
        Call("generateLogEvent", JavaValue.Of(logEventName));
        Debug(BridgeLines.LogEvent(logEventName));
    }

    public void LogEvent(string logEventName, IDictionary<string, string> data)
    {
        CallWithMap("generateLogEvent", logEventName, data, named: true);
        Debug(BridgeLines.LogEvent(logEventName, BridgeLines.MapText(data)));
    }

    public void LogTimedEvent(string timedEventName)
    {
        Call("generateLogTimedEvent", JavaValue.Of(timedEventName));
        Debug(BridgeLines.LogTimedEvent(timedEventName));
    }

    public void LogTimedEvent(string timedEventName, IDictionary<string, string> data)
    {
        CallWithMap("generateLogTimedEvent", timedEventName, data, named: true);
        Debug(BridgeLines.LogTimedEvent(timedEventName, BridgeLines.MapText(data)));
    }

    public void EndTimedEvent(string timedEventName)
    {
        Call("generateEndTimedEvent", JavaValue.Of(timedEventName));
        Debug(BridgeLines.EndTimedEvent(timedEventName));
    }

    public void SetCustomData(IDictionary<string, string> data)
    {
        CallWithMap("generateSetCustomData", null, data, named: false);
        Debug(BridgeLines.SetCustomData(BridgeLines.MapText(data)));
    }

    // The Java layer has no revenue calls.
    public void ANlogRevenue(string productID, float price, int quantity) => Debug("ANlogRevenue");

    public void ANlogRevenueWithData(string productID, float price, int quantity, string type, string receipt, string data) =>
        Debug("ANlogRevenueWithData");

    private IJavaBridge Java() =>
        _java() ?? throw new JavaException("No Java bridge: the analytics layer is reachable only in an Android build.");

    private void Call(string method, params JavaValue[] args)
    {
        var generator = eventGenerator;
        if (generator is null) return;
        try { generator.CallStatic(method, JavaType.Void, args); }
        catch (Exception e) { Failed(e); }
    }

    private void CallWithMap(string method, string? name, IDictionary<string, string>? data, bool named)
    {
        var generator = eventGenerator;
        if (generator is null) return;
        IJavaObject? map = null;
        try
        {
            var java = Java();
            map = java.NewObject(HASH_MAP_CLASS);
            var put = map.GetMethod("put", PUT_SIGNATURE);
            if (data is not null)
            {
                foreach (var (key, value) in data)
                {
                    using var javaKey = java.NewObject(STRING_CLASS, JavaValue.Of(key));
                    // A missing value goes in as a null reference.
                    using var javaValue = value is null ? null : java.NewObject(STRING_CLASS, JavaValue.Of(value));
                    var previous = map.CallRaw(put, JavaValue.Of(javaKey), JavaValue.Of(javaValue));
                    if (previous.type == JavaType.Object) previous.asObject?.Dispose();
                }
            }
            if (named) generator.CallStatic(method, JavaType.Void, JavaValue.Of(name), JavaValue.Of(map));
            else generator.CallStatic(method, JavaType.Void, JavaValue.Of(map));
        }
        catch (Exception e)
        {
            Failed(e);
        }
        finally
        {
            // Released on failure too: a lost event must not leak its Java map.
            try { map?.Dispose(); }
            catch (Exception e) { Failed(e); }
        }
    }

    private static void Failed(Exception e) => EventManager.amLogger?.LogException(e);

    private void Debug(string line)
    {
        if (DebugMode) EventManager.amLogger?.Log(Prefix + line);
    }
}
