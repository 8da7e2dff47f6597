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
        var generate = Folder("Generate Events",
            Back(),
            Leaf("Generate Events\nStart", static () => EventManager.Instance?.GenerateEventsStart()),
            Leaf("Generate Events\nStop", static () => EventManager.Instance?.GenerateEventsStop()));

        var custom = Folder("Custom Events",
            Back(),
            Leaf("Log Event", static () => EventManager.LogEvent("LogEvent", TestMap())),
            Leaf("Log Timed Event", static () => EventManager.LogTimedEvent("TestTimedEvent", TestMap())),
            Leaf("End Timed Event", static () => EventManager.EndTimedEvent("TestTimedEvent")));

        var regular = Folder("Regular Events",
            Back(),
            Leaf("Start Scene", static () => EventManager.StartScene(404, "TestScene")),
            Leaf("Button Click", static () => EventManager.ButtonClick("TestClick")),
            Leaf("Game Over", static () => EventManager.GameOver("TestMode")));

        var level = Folder("Level Events",
            Back(),
            Leaf("Start Level", static () => EventManager.StartLevel("TestLevel", "TestMode")),
            Leaf("Level Win", static () => EventManager.LevelWin("TestLevel", "TestMode")),
            Leaf("Level Lose", static () => EventManager.LevelLose("TestLevel", "TestMode")));

        var loot = Folder("Loot Events",
            Back(),
            Leaf("Loot Consume", static () => EventManager.LootConsume("TestLoot", 666, "waste_of_money")),
            Leaf("Loot Append", static () => EventManager.LootAppend("TestLoot", 777)));

        var inApp = Folder("InApp Events",
            Back(),
            Leaf("InApp Shop\nBtn Click", static () => EventManager.InappShopButtonClick()),
            Leaf("InApp Shop\nItem Click", static () => EventManager.InappItemButtonClick("TestNameInApp", "TestInappID")),
            Leaf("InApp Purchase\nCompleted", static () => EventManager.InappPurchaseCompleted("TestInappID")),
            Leaf("InApp Purchase\nFailed", static () => EventManager.InappPurchaseFailed("TestInappID")),
            Leaf("InApp Purchase\nCancelled", static () => EventManager.InappPurchaseCancelled("TestInappID")),
            Leaf("InApp Purchase\nRefunded", static () => EventManager.InappPurchaseRefunded("TestInappID")),
            Leaf("InApp Purchase\nRestored", static () => EventManager.InappPurchaseRestored(true)));

        var inner = Folder("Inner Events", Back(), regular, level, loot, inApp);

        return new MenuFolder("Main", new List<MenuFolder>
        {
            Leaf("Set Custom\nData", static () => EventManager.SetCustomData(new OrderedDictionary<string, string>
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

    /// <summary>A folder whose button in its parent opens it.</summary>
    private MenuFolder Folder(string name, params MenuFolder[] children)
    {
        var folder = new MenuFolder(name, new List<MenuFolder>(children));
        folder.click = () => stackCalls.Push(folder);
        return folder;
    }

    private MenuFolder Back() => new("Back") { click = () => stackCalls.Pop() };

    private static MenuFolder Leaf(string name, Action click) => new(name) { click = click };
}
