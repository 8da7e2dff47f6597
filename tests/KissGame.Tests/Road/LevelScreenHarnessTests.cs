/*
 * Drives the grid, row and column of the LevelScreenTest scene and compares the children, counts,
 * spacing and button states they end up with. xUnit builds the class anew for each case, so each
 * gets its own RoadWorld, which Dispose ends. The unlock tests go on from the screen to the
 * LevelsTest singleton and to Settings, where the level list is kept as a Base64 record.
 */
using Engine;
using KissGame.Levels;
using KissGame.Shell;

namespace KissGame.Tests.Road;

/// <summary>The level-screen harness scene and its store.</summary>
public sealed class LevelScreenHarnessTests : IDisposable
{
    private readonly RoadWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1, 240)]
    [InlineData(15, 240)]
    [InlineData(16, 220)]
    [InlineData(20, 220)]
    [InlineData(21, 140)]
    [InlineData(24, 140)]
    [InlineData(25, 80)]
    [InlineData(28, 80)]
    [InlineData(29, 40)]
    [InlineData(32, 40)]
    [InlineData(33, 5)]
    public void The_test_grid_spacing_follows_the_number_of_buttons(int buttons, float x)
    {
        _world.Open("LevelScreenTest");
        var grid = EngineObject.FindObjectOfType<LevelScreenTestGrid>()!;
        // The scene already holds buttons, so the grid is emptied first to make the count equal
        // `buttons`. Spacing changes in bands: 15 buttons still give 240, the 16th narrows it to
        // 220.
        grid.RemoveAllButtons();
        Assert.Equal(0, grid.transform.childCount);
        for (int i = 0; i < buttons; i++) grid.AddLevelButton();
        Assert.Equal(new System.Numerics.Vector2(x, 10), grid.GetComponent<GridLayout>()!.spacing);
        Assert.Equal("LevelBtn " + buttons, grid.transform.GetChild(buttons - 1).sceneObject.name);
        Assert.Equal(buttons.ToString(System.Globalization.CultureInfo.InvariantCulture), grid.transform.GetChild(buttons - 1).sceneObject.GetComponentInChildren<Label>()!.text);
    }

    [Fact]
    public void Removing_the_last_button_and_all_buttons_recount_and_respace()
    {
        _world.Open("LevelScreenTest");
        var grid = EngineObject.FindObjectOfType<LevelScreenTestGrid>()!;
        for (int i = 0; i < 9; i++) grid.AddLevelButton();
        // The scene starts the grid with 12 buttons, so nine more make 21. Taking one away leaves
        // 20, which must bring the spacing back to the 220 band.
        Assert.Equal(21, grid.transform.childCount);
        grid.RemoveLevelButton();
        Assert.Equal(20, grid.oldButtonCounts);
        Assert.Equal(20, grid.buttonsInScene.Length);
        Assert.Equal(220, grid.GetComponent<GridLayout>()!.spacing.X);
        grid.RemoveAllButtons();
        Assert.Equal(0, grid.transform.childCount);
        Assert.Equal(240, grid.GetComponent<GridLayout>()!.spacing.X);
    }

    [Fact]
    public void Reset_adds_the_count_it_started_with_once_instead_of_chasing_its_own_count()
    {
        _world.Open("LevelScreenTest");
        var row = EngineObject.FindObjectOfType<LevelScreenTestHorizontal>()!;
        Assert.Equal(8, row.buttonCounts);
        // Adds 8 buttons to the 8 already there, giving 16. A loop bounded by the live count,
        // which grows with each button added, would not end.
        row.ResetButtons();
        Assert.Equal(16, row.transform.childCount);
        Assert.Equal(16, row.buttonCounts);
    }

    [Fact]
    public void Only_the_unlocked_test_levels_react_and_moving_the_current_level_unlocks_those_below_it()
    {
        _world.Open("LevelScreenTest");
        var column = EngineObject.FindObjectOfType<LevelScreenTestVertical>()!;
        Assert.Equal(new[] { true, false, false, false }, column.buttonsInScene.Select(b => b.interactable));
        Assert.Equal(99, LevelsTest.instance.levelList.Length);

        column.currentLevel = 3;
        // This frame carries the new level over. Levels 0, 1 and 2 open while level 3 itself stays
        // locked, so the fourth button still does not react.
        _world.Frame();
        Assert.Equal(3, Settings.GetInt("currentLevel"));
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, LevelsTest.instance.levelList.Take(5));
        Assert.Equal(new[] { true, true, true, false }, column.buttonsInScene.Select(b => b.interactable));
    }

    [Fact]
    public void A_fresh_store_unlocks_level_0_and_makes_the_current_level_0()
    {
        _world.Open("Menu");
        Assert.False(Settings.HasKey(LevelsTest.LEVEL_LIST_KEY));
        var list = LevelsTest.instance.levelList;
        Assert.Equal(1, list[0]);
        Assert.All(list.Skip(1), v => Assert.Equal(0, v));
        Assert.Equal(0, LevelsTest.instance.currentLevel);
        var record = Convert.FromBase64String(Settings.GetString(LevelsTest.LEVEL_LIST_KEY));
        // One leading byte, then four for each of the 99 levels: 397 in all. Level 0's value 1
        // follows the leading byte, lowest byte first.
        Assert.Equal(1 + 4 * 99, record.Length);
        Assert.Equal(new byte[] { 1, 1, 0, 0, 0, 0 }, record.Take(6));
    }
}
