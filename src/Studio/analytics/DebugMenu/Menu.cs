using Studio.DebugMenu;

namespace Tallyfold.UI;

/// <summary>
/// The analytics debug menu: a tree of folders from which a tester fires every report with test values and
/// starts or stops the test-event generator. The folder on top of <see cref="stackCalls"/> is on screen; a
/// folder button pushes, "Back" pops.
/// </summary>
public sealed class Menu
{
    public MenuFolder mainMenuFolder;
    public Stack<MenuFolder> stackCalls;

    public Menu()
    {
        stackCalls = InitStackCalls();
        mainMenuFolder = InitMenuFolder();
        stackCalls.Push(mainMenuFolder);
    }

    /// <summary>Draws the folder on top of the stack (in a GUI pass).</summary>
    public void Show()
    {
        if (stackCalls.TryPeek(out var folder)) folder.Show();
    }

    /// <summary>Shows the main folder again; what was below stays on the stack.</summary>
    public void Reset() => stackCalls.Push(mainMenuFolder);

    private static Stack<MenuFolder> InitStackCalls() => new();

    private MenuFolder InitMenuFolder()
    {
        var tree = new DebugMenuTree<MenuFolder>(stackCalls);

        var generate = tree.Folder("Generate Events",
            tree.Back(),
            tree.Leaf("Generate Events\nStart", static () => EventManager.Instance?.GenerateEventsStart()),
            tree.Leaf("Generate Events\nStop", static () => EventManager.Instance?.GenerateEventsStop()));

        var custom = tree.Folder("Custom Events",
            tree.Back(),
            tree.Leaf("Log Event", static () => EventManager.LogEvent("LogEvent", TestMap())),
            tree.Leaf("Log Timed Event", static () => EventManager.LogTimedEvent("TestTimedEvent", TestMap())),
            tree.Leaf("End Timed Event", static () => EventManager.EndTimedEvent("TestTimedEvent")));

        var regular = tree.Folder("Regular Events",
            tree.Back(),
            tree.Leaf("Start Scene", static () => EventManager.StartScene(404, "TestScene")),
            tree.Leaf("Button Click", static () => EventManager.ButtonClick("TestClick")),
            tree.Leaf("Game Over", static () => EventManager.GameOver("TestMode")));

        var level = tree.Folder("Level Events",
            tree.Back(),
            tree.Leaf("Start Level", static () => EventManager.StartLevel("TestLevel", "TestMode")),
            tree.Leaf("Level Win", static () => EventManager.LevelWin("TestLevel", "TestMode")),
            tree.Leaf("Level Lose", static () => EventManager.LevelLose("TestLevel", "TestMode")));

        var loot = tree.Folder("Loot Events",
            tree.Back(),
            tree.Leaf("Loot Consume", static () => EventManager.LootConsume("TestLoot", 666, "waste_of_money")),
            tree.Leaf("Loot Append", static () => EventManager.LootAppend("TestLoot", 777)));

        var inApp = tree.Folder("InApp Events",
            tree.Back(),
            tree.Leaf("InApp Shop\nBtn Click", static () => EventManager.InappShopButtonClick()),
            tree.Leaf("InApp Shop\nItem Click", static () => EventManager.InappItemButtonClick("TestNameInApp", "TestInappID")),
            tree.Leaf("InApp Purchase\nCompleted", static () => EventManager.InappPurchaseCompleted("TestInappID")),
            tree.Leaf("InApp Purchase\nFailed", static () => EventManager.InappPurchaseFailed("TestInappID")),
            tree.Leaf("InApp Purchase\nCancelled", static () => EventManager.InappPurchaseCancelled("TestInappID")),
            tree.Leaf("InApp Purchase\nRefunded", static () => EventManager.InappPurchaseRefunded("TestInappID")),
            tree.Leaf("InApp Purchase\nRestored", static () => EventManager.InappPurchaseRestored(true)));

        var inner = tree.Folder("Inner Events", tree.Back(), regular, level, loot, inApp);

        return new MenuFolder("Main", new List<MenuFolder>
        {
            tree.Leaf("Set Custom\nData", static () => EventManager.SetCustomData(new OrderedDictionary<string, string>
            {
                ["player_name"] = "username",
                ["player_level"] = "11",
                ["own_gold"] = "1000",
            })),
            generate,
            custom,
            inner,
        });
    }

    // A new map per press: the manager may keep the caller's map (held before it loads, trimmed in place).
    private static OrderedDictionary<string, string> TestMap() => new() { ["key1"] = "value1", ["key2"] = "value2" };
}
