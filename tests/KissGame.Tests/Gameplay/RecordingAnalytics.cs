/*
 * Records level starts, wins and losses in one list and ignores the rest of the bridge's calls.
 * KissWorld installs a new instance as the native bridge before it opens the level, so reports
 * made while the level opens are kept too, and tests read the list afterwards.
 */
using Tallyfold;

namespace KissGame.Tests.Gameplay;

/// <summary>Stands in for the native analytics layer and keeps the level reports it is given.</summary>
internal sealed class RecordingAnalytics : INativeBridge
{
    /// <summary>
    /// Kept in call order with repeats, so a test can show that a win was reported only once. The
    /// first item is the name of the bridge method called, for example ("LevelWin", "Game/lvl3",
    /// "classic").
    /// </summary>
    public List<(string call, string name, string mode)> levels { get; } = new();

    public bool DebugMode { get; set; }
    public void StartLevel(string name, string mode) => levels.Add((nameof(StartLevel), name, mode));
    public void LevelWin(string name, string mode) => levels.Add((nameof(LevelWin), name, mode));
    public void LevelLose(string name, string mode) => levels.Add((nameof(LevelLose), name, mode));

    /// <summary>
    /// The calls from here on have empty bodies: the interface demands them, and game code may make
    /// them without any effect on a test.
    /// </summary>
    public void StartApp() { }
    public void PauseApp() { }
    public void StartScene(int sceneID, string sceneName) { }
    public void ButtonClick(string buttonName) { }
    public void GameOver(string mode) { }
    public void LootAppend(string name, int volume) { }
    public void LootConsume(string name, int volume, string target) { }
    public void InappShopButtonClick() { }
    public void InappItemButtonClick(string name, string inappItemID) { }
    public void InappPurchaseCompleted(string inappItemID) { }
    public void InappPurchaseFailed(string inappItemID) { }
    public void InappPurchaseCancelled(string inappItemID) { }
    public void InappPurchaseRefunded(string inappItemID) { }
    public void InappPurchaseRestored(bool result) { }
    public void LogEvent(string logEventName) { }
    public void LogEvent(string logEventName, IDictionary<string, string> data) { }
    public void LogTimedEvent(string timedEventName) { }
    public void LogTimedEvent(string timedEventName, IDictionary<string, string> data) { }
    public void EndTimedEvent(string timedEventName) { }
    public void SetCustomData(IDictionary<string, string> data) { }
    public void ANlogRevenue(string productID, float price, int quantity) { }
    public void ANlogRevenueWithData(string productID, float price, int quantity, string type, string receipt, string data) { }
}
