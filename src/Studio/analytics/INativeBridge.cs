namespace Tallyfold;

/// <summary>
/// One platform's way to the native analytics layer. Every call is one-way: nothing comes back, and a
/// failure on the native side never reaches the caller. A data map is a text-to-text map in insertion order.
/// </summary>
public interface INativeBridge
{
    /// <summary>When true every operation writes its debug line.</summary>
    bool DebugMode { get; set; }

    void StartApp();
    void PauseApp();
    void StartScene(int sceneID, string sceneName);
    void ButtonClick(string buttonName);
    void GameOver(string mode);
    void LootAppend(string name, int volume);
    void LootConsume(string name, int volume, string target);
    void StartLevel(string name, string mode);
    void LevelWin(string name, string mode);
    void LevelLose(string name, string mode);
    void InappShopButtonClick();
    void InappItemButtonClick(string name, string inappItemID);
    void InappPurchaseCompleted(string inappItemID);
    void InappPurchaseFailed(string inappItemID);
    void InappPurchaseCancelled(string inappItemID);
    void InappPurchaseRefunded(string inappItemID);
    void InappPurchaseRestored(bool result);
    void LogEvent(string logEventName);
    void LogEvent(string logEventName, IDictionary<string, string> data);
    void LogTimedEvent(string timedEventName);
    void LogTimedEvent(string timedEventName, IDictionary<string, string> data);
    void EndTimedEvent(string timedEventName);
    void SetCustomData(IDictionary<string, string> data);
    void ANlogRevenue(string productID, float price, int quantity);
    void ANlogRevenueWithData(string productID, float price, int quantity, string type, string receipt, string data);
}
