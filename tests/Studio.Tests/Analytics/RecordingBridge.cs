/*
 * Stands in for a platform bridge so that tests can compare calls as plain text. Each operation
 * appends one string to calls, in the order received, and does nothing else; writes of DebugMode
 * go to a list of their own. The tests spell these texts out in full, so a change of format here
 * breaks their expectations.
 */
using Tallyfold;

namespace Studio.Tests.Analytics;

/// <summary>A bridge that records each call as "Operation(arg, arg)", data maps written with their contents at the moment of the call.</summary>
internal sealed class RecordingBridge : INativeBridge
{
    private bool _debugMode;

    public List<string> calls { get; } = new();

    /// <summary>Every write of DebugMode, in order.</summary>
    public List<bool> debugModeWrites { get; } = new();

    /// <summary>
    /// The setter notes a write even when the value stays the same, so a test can tell "set to
    /// false" from "never set", which reading the flag alone cannot show.
    /// </summary>
    public bool DebugMode
    {
        get => _debugMode;
        set
        {
            _debugMode = value;
            debugModeWrites.Add(value);
        }
    }

    /// <summary>
    /// Turns the map into text at once, so later changes to the dictionary do not alter the record.
    /// Null gives "null" and an empty map "{}"; pairs follow the dictionary's own order, as in
    /// {key1=value1, key2=value2}.
    /// </summary>
    public static string Map(IDictionary<string, string>? data) =>
        data is null ? "null" : "{" + string.Join(", ", data.Select(p => p.Key + "=" + p.Value)) + "}";

    /// <summary>
    /// Recorded without parentheses, as is PauseApp, whereas InappShopButtonClick, also without
    /// arguments, keeps them; expectations must match both forms.
    /// </summary>
    public void StartApp() => calls.Add("StartApp");
    public void PauseApp() => calls.Add("PauseApp");
    public void StartScene(int sceneID, string sceneName) => calls.Add($"StartScene({sceneID}, {sceneName})");
    public void ButtonClick(string buttonName) => calls.Add($"ButtonClick({buttonName})");
    public void GameOver(string mode) => calls.Add($"GameOver({mode})");
    public void LootAppend(string name, int volume) => calls.Add($"LootAppend({name}, {volume})");
    public void LootConsume(string name, int volume, string target) => calls.Add($"LootConsume({name}, {volume}, {target})");
    public void StartLevel(string name, string mode) => calls.Add($"StartLevel({name}, {mode})");
    public void LevelWin(string name, string mode) => calls.Add($"LevelWin({name}, {mode})");
    public void LevelLose(string name, string mode) => calls.Add($"LevelLose({name}, {mode})");
    public void InappShopButtonClick() => calls.Add("InappShopButtonClick()");
    public void InappItemButtonClick(string name, string inappItemID) => calls.Add($"InappItemButtonClick({name}, {inappItemID})");
    public void InappPurchaseCompleted(string inappItemID) => calls.Add($"InappPurchaseCompleted({inappItemID})");
    public void InappPurchaseFailed(string inappItemID) => calls.Add($"InappPurchaseFailed({inappItemID})");
    public void InappPurchaseCancelled(string inappItemID) => calls.Add($"InappPurchaseCancelled({inappItemID})");
    public void InappPurchaseRefunded(string inappItemID) => calls.Add($"InappPurchaseRefunded({inappItemID})");
    /// <summary>
    /// A bool is written in .NET style, "True" or "False" with a capital.
    /// </summary>
    public void InappPurchaseRestored(bool result) => calls.Add($"InappPurchaseRestored({result})");
    public void LogEvent(string logEventName) => calls.Add($"LogEvent({logEventName})");
    /// <summary>
    /// Shares its name with the plain overload; only the map after the comma tells the two apart in
    /// the record.
    /// </summary>
    public void LogEvent(string logEventName, IDictionary<string, string> data) => calls.Add($"LogEvent({logEventName}, {Map(data)})");
    public void LogTimedEvent(string timedEventName) => calls.Add($"LogTimedEvent({timedEventName})");
    public void LogTimedEvent(string timedEventName, IDictionary<string, string> data) => calls.Add($"LogTimedEvent({timedEventName}, {Map(data)})");
    public void EndTimedEvent(string timedEventName) => calls.Add($"EndTimedEvent({timedEventName})");
    public void SetCustomData(IDictionary<string, string> data) => calls.Add($"SetCustomData({Map(data)})");

    /// <summary>
    /// The invariant culture keeps the decimal point: 1.5 would read "1,5" on a machine with a
    /// comma culture, and the comparison would fail there.
    /// </summary>
    public void ANlogRevenue(string productID, float price, int quantity) =>
        calls.Add(FormattableString.Invariant($"ANlogRevenue({productID}, {price}, {quantity})"));

    public void ANlogRevenueWithData(string productID, float price, int quantity, string type, string receipt, string data) =>
        calls.Add(FormattableString.Invariant($"ANlogRevenueWithData({productID}, {price}, {quantity}, {type}, {receipt}, {data})"));
}
