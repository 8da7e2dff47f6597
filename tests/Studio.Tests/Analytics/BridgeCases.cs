/*
 * Supplies the bridge tests with ready calls and the exact text each should produce. Theories take
 * their rows from SimpleNames and look the case up in Simple by key, while Every strings both
 * tables and the remaining operations together for checks over the whole interface. The arguments
 * are written out in the call and again in the expected texts, so a changed argument must be
 * changed in each of them.
 */
using Tallyfold;

namespace Studio.Tests.Analytics;

/// <summary>
/// The simple bridge operations with one call each: what the Android bridge must call on the Java class, and
/// the words every bridge writes after its prefix.
/// </summary>
internal static class BridgeCases
{
    /// <summary>
    /// The java text is what follows the class name and a dot, with each argument's Java type
    /// before its value. The line is what follows a bridge's own prefix, such as "Call Android. ".
    /// </summary>
    public sealed record Case(Action<INativeBridge> call, string java, string line);

    /// <summary>
    /// A new entry joins the theories without further work. Keys are labels and need not be method
    /// names: InappPurchaseRestored has one entry per result, and there the Java text says "boolean
    /// true" while the line has C#'s "True". Java names do not follow one pattern either, as
    /// generateWinLevelEvent beside generateLevelLoseEvent and "Canceled" for Cancelled show, so
    /// they cannot be derived from the key.
    /// </summary>
    public static readonly Dictionary<string, Case> Simple = new()
    {
        ["StartScene"] = new(b => b.StartScene(404, "TestScene"),
            "generateStartSceneEvent(int 404, String \"TestScene\")", "StartScene with ID: 404 and name: TestScene"),
        ["ButtonClick"] = new(b => b.ButtonClick("TestClick"),
            "generateButtonClickEvent(String \"TestClick\")", "ButtonClick with name: TestClick"),
        ["GameOver"] = new(b => b.GameOver("TestMode"),
            "generateGameOverEvent(String \"TestMode\")", "GameOver with mode: TestMode"),
        ["LootAppend"] = new(b => b.LootAppend("TestLoot", 777),
            "generateLootAppendEvent(String \"TestLoot\", int 777)", "LootAppend. name: TestLoot volume: 777"),
        // The target goes before the volume, and the line leaves it out.
        ["LootConsume"] = new(b => b.LootConsume("TestLoot", 666, "waste_of_money"),
            "generateLootConsumeEvent(String \"TestLoot\", String \"waste_of_money\", int 666)", "LootConsume. name: TestLoot volume: 666"),
        ["StartLevel"] = new(b => b.StartLevel("Game/lvl3", "classic"),
            "generateStartLevelEvent(String \"Game/lvl3\", String \"classic\")", "StartLevel. name: Game/lvl3 mode: classic"),
        ["LevelWin"] = new(b => b.LevelWin("Game/lvl3", "classic"),
            "generateWinLevelEvent(String \"Game/lvl3\", String \"classic\")", "LevelWin. name: Game/lvl3 mode: classic"),
        ["LevelLose"] = new(b => b.LevelLose("Game/lvl3", "classic"),
            "generateLevelLoseEvent(String \"Game/lvl3\", String \"classic\")", "LevelLose. name: Game/lvl3 mode: classic"),
        ["InappShopButtonClick"] = new(b => b.InappShopButtonClick(),
            "generateInAppShopButtonClickEvent()", "InappShopButtonClick"),
        ["InappItemButtonClick"] = new(b => b.InappItemButtonClick("TestNameInApp", "TestInappID"),
            "generateInAppItemButtonClickEvent(String \"TestNameInApp\", String \"TestInappID\")", "InappItemButtonClick. name: TestNameInApp inappItemID: TestInappID"),
        ["InappPurchaseCompleted"] = new(b => b.InappPurchaseCompleted("TestInappID"),
            "generateInAppPurchaseCompletedEvent(String \"TestInappID\")", "InappPurchaseCompleted. inappItemID: TestInappID"),
        ["InappPurchaseFailed"] = new(b => b.InappPurchaseFailed("TestInappID"),
            "generateInAppPurchaseFailedEvent(String \"TestInappID\")", "InappPurchaseFailed. inappItemID: TestInappID"),
        ["InappPurchaseCancelled"] = new(b => b.InappPurchaseCancelled("TestInappID"),
            "generateInAppPurchaseCanceledEvent(String \"TestInappID\")", "InappPurchaseCancelled. inappItemID: TestInappID"),
        ["InappPurchaseRefunded"] = new(b => b.InappPurchaseRefunded("TestInappID"),
            "generateInAppPurchaseRefundedEvent(String \"TestInappID\")", "InappPurchaseRefunded. inappItemID: TestInappID"),
        ["InappPurchaseRestored true"] = new(b => b.InappPurchaseRestored(true),
            "generateInAppPurchaseRestoredEvent(boolean true)", "InappPurchaseRestored. result: True"),
        ["InappPurchaseRestored false"] = new(b => b.InappPurchaseRestored(false),
            "generateInAppPurchaseRestoredEvent(boolean false)", "InappPurchaseRestored. result: False"),
        ["LogEvent"] = new(b => b.LogEvent("LogEventName"),
            "generateLogEvent(String \"LogEventName\")", "LogEvent. name: LogEventName"),
        ["LogTimedEvent"] = new(b => b.LogTimedEvent("TestTimedEvent"),
            "generateLogTimedEvent(String \"TestTimedEvent\")", "LogTimedEvent. name: TestTimedEvent"),
        ["EndTimedEvent"] = new(b => b.EndTimedEvent("TestTimedEvent"),
            "generateEndTimedEvent(String \"TestTimedEvent\")", "EndTimedEvent. name: TestTimedEvent"),
    };

    /// <summary>
    /// Rows are plain strings, which xUnit can serialize and show in the test's name; a delegate
    /// could not be carried that way.
    /// </summary>
    public static TheoryData<string> SimpleNames() => new(Simple.Keys);

    /// <summary>The custom calls whose stub lines depend on the bridge (custom events, timed events, custom data).</summary>
    public static readonly Dictionary<string, Action<INativeBridge>> Custom = new()
    {
        ["LogEvent"] = b => b.LogEvent("LogEventName"),
        ["LogEvent with data"] = b => b.LogEvent("LogEventName", TwoKeys()),
        ["LogTimedEvent"] = b => b.LogTimedEvent("TestTimedEvent"),
        ["LogTimedEvent with data"] = b => b.LogTimedEvent("TestTimedEvent", TwoKeys()),
        ["EndTimedEvent"] = b => b.EndTimedEvent("TestTimedEvent"),
        ["SetCustomData"] = b => b.SetCustomData(TwoKeys()),
    };

    /// <summary>
    /// Insertion order is part of the contract, because tests compare the order of the put calls
    /// and the printed map. Each call builds a new map, so a test that changes its own, or has it
    /// trimmed, does not affect another.
    /// </summary>
    public static OrderedDictionary<string, string> TwoKeys() => new() { ["key1"] = "value1", ["key2"] = "value2" };

    /// <summary>
    /// Compared character by character with a log line, including the space after the comma and the
    /// lack of one after the colons. Text from a JSON serializer with default settings would have
    /// no such space.
    /// </summary>
    public const string TwoKeysJson = "{\"key1\":\"value1\", \"key2\":\"value2\"}";

    /// <summary>Every operation of the interface once, for "writes nothing" checks.</summary>
    public static IEnumerable<Action<INativeBridge>> Every()
    {
        // LogEvent, LogTimedEvent and EndTimedEvent have entries in both tables, so they are
        // yielded from each.
        foreach (var c in Simple.Values) yield return c.call;
        foreach (var c in Custom.Values) yield return c;
        // StartApp comes after the reports. A caller that wants those to get past the check for a
        // handle must start the bridge before it walks the list.
        yield return b => b.StartApp();
        yield return b => b.PauseApp();
        yield return b => b.ANlogRevenue("TestProductID", 1f, 1);
        yield return b => b.ANlogRevenueWithData("TestProductID", 1f, 1, "TestType", "TestReceipt", "TestData");
    }
}
