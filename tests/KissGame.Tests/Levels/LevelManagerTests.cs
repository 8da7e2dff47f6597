/*
 * Drives LevelManager through whole play sessions and checks both its in-memory records and what
 * it leaves in StoredArrays and Settings. A SaveEngine provides the store, the assets and the log
 * for one run, so it is created before LevelManager.instance is read; a later engine on the same
 * data folder acts as the next start of the game. The records cover only the levels in use, while
 * the stored arrays hold a hundred entries. Many checks compare the two sides, because some calls
 * change a record without saving it.
 */
using Engine;
using KissGame.Levels;
using KissGame.Shell;
using KissGame.Tests.Profile;
using QZConfigsParser;

namespace KissGame.Tests.Levels;

public sealed class LevelManagerTests
{
    /// <summary>
    /// The spelling is the stored key itself; correcting it here would read an entry that does not
    /// exist.
    /// </summary>
    private const string Avalable = "levelsAvalable";
    /// <summary>
    /// With twenty levels in four parts of five, these are the levels open before anything is won.
    /// </summary>
    private static readonly int[] FirstOfEachPart = [0, 5, 10, 15];

    /// <summary>A catalogue of `count` levels with these transition attributes (level k gets entry k).</summary>
    private static string Catalogue(int count, params string[] transitions) =>
        "<catalogue><transitions>" + string.Concat(transitions.Select(t => $"<t transitions=\"{t}\"/>")) + "</transitions><levels>"
        + string.Concat(Enumerable.Range(0, count).Select(i => $"<level id=\"{i}\" type=\"simple\"/>")) + "</levels></catalogue>";

    /// <summary>
    /// Null xml gives a run without a levels resource, in which the manager lets each level lead to
    /// the next one.
    /// </summary>
    private static SaveEngine WithCatalogue(string? xml, string? data = null) => new(data, SaveEngine.AssetsWithCatalogue(xml));

    /// <summary>
    /// Turns flags into the positions that are set, so true, false, true becomes 0, 2 and a failed
    /// check names the levels.
    /// </summary>
    private static int[] Indices(bool[] values) => values.Select((v, i) => (v, i)).Where(p => p.v).Select(p => p.i).ToArray();

    /// <summary>
    /// Needs a live SaveEngine. The value written is the number of levels in one part and is
    /// multiplied by four, so 5 gives 20 levels. The write takes effect even though a new manager
    /// already answers 5 for levelsTotal.
    /// </summary>
    private static LevelManager TwentyLevels()
    {
        var manager = LevelManager.instance;
        manager.levelsTotal = 5;
        return manager;
    }

    // ---------- fresh install ----------

    [Fact]
    public void A_fresh_install_opens_the_first_level_of_each_part_and_stores_a_hundred_entries_per_array()
    {
        using var engine = new SaveEngine();
        var manager = LevelManager.instance;

        // The stored array opens levels 5, 10 and 15 although only levels 0 to 4 are in use at
        // this point.
        Assert.Equal(FirstOfEachPart, Indices(StoredArrays.GetBoolArray(Avalable)));
        Assert.Equal(100, StoredArrays.GetBoolArray(Avalable).Length);
        Assert.Equal(new bool[100], StoredArrays.GetBoolArray("levelsCompleted"));
        Assert.Equal(new bool[100], StoredArrays.GetBoolArray("levelsVisited"));
        Assert.Equal(new int[100], StoredArrays.GetIntArray("levelsStars"));
        // The default of -1 tells a stored 0 from an entry that was not written.
        Assert.Equal(0, Settings.GetInt("currentLevel", -1));
        // The number is 0 when the store starts empty; the second-run test expects 100 in the same
        // line.
        Assert.Contains("0 dfgdfg", engine.Lines(LogType.Log));

        Assert.Equal(5, manager.levelsTotal);
        Assert.Equal(0, manager.currentLevel);
        Assert.True(manager.GetLevelPrefs(0)!.available);
        Assert.All(Enumerable.Range(1, 4), i => Assert.False(manager.GetLevelPrefs(i)!.available));
        // The catalogue leads from 4 to 5, but 4 is the last level in use here, so its record gets
        // no transitions.
        Assert.Null(manager.GetLevelPrefs(4)!.transitions);
        Assert.Null(manager.GetLevelPrefs(5));
    }

    /// <summary>
    /// Compares raw bytes because a round trip through StoredArrays would still pass if writer and
    /// reader changed together, while existing saves became unreadable. The hundred flags are
    /// packed low bit first into 13 bytes, two with bits set and eleven empty.
    /// </summary>
    [Fact]
    public void The_fresh_availability_record_is_byte_for_byte_the_saved_game_format()
    {
        using var engine = new SaveEngine();
        _ = LevelManager.instance;
        // 100 as the count, then bits 0 and 5 (0x21), bits 10 and 15 (0x84), eleven empty bytes.
        Assert.Equal("02 64 00 00 00 21 84" + string.Concat(Enumerable.Repeat(" 00", 11)), SaveEngine.StoredHex(Avalable));
        // A hundred integers of four bytes each make the 400 zero bytes.
        Assert.Equal("01" + string.Concat(Enumerable.Repeat(" 00", 400)), SaveEngine.StoredHex("levelsStars"));
    }

    [Fact]
    public void The_records_take_their_transitions_from_the_games_catalogue()
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        for (int i = 0; i < 19; i++) Assert.Equal(new[] { i + 1 }, manager.GetLevelPrefs(i)!.transitions);
        // The two lookups differ for the last level: its record holds null, while
        // GetLevelTransitions hands out the catalogue's empty list. Callers of the record must be
        // ready for null.
        Assert.Null(manager.GetLevelPrefs(19)!.transitions);
        Assert.Empty(manager.GetLevelTransitions(19)!);
        Assert.Equal(7, manager.GetLevelInfo(7)!.id);
    }

    [Fact]
    public void A_second_run_keeps_the_progress_the_first_saved()
    {
        var data = SaveEngine.NewFolder();
        // Disposed before the second engine starts, so the second manager can know the progress
        // only from the data folder.
        using (new SaveEngine(data))
        {
            var manager = TwentyLevels();
            // Level 2 is still locked here; making a level current does not require it to be open.
            manager.currentLevel = 2;
            manager.CompleteLevel(3);
            manager.currentLevel = 12;
        }
        using (var second = new SaveEngine(data))
        {
            var manager = TwentyLevels();
            Assert.Equal(12, manager.currentLevel);
            var level2 = manager.GetLevelPrefs(2)!;
            Assert.True(level2.available && level2.completed && level2.visited);
            Assert.Equal(3, level2.stars);
            Assert.True(manager.GetLevelPrefs(3)!.available);
            Assert.True(manager.GetLevelPrefs(12)!.visited);
            // Levels 0, 5, 10 and 15 come from the fresh install, 2 was opened by being completed
            // and 3 by its transition. Level 12 was visited but is absent, since a visit opens
            // nothing.
            Assert.Equal(new[] { 0, 2, 3, 5, 10, 15 }, Enumerable.Range(0, 20).Where(i => manager.GetLevelPrefs(i)!.available));
            Assert.Contains("100 dfgdfg", second.Lines(LogType.Log));
        }
    }

    // ---------- levelsTotal ----------

    [Fact]
    public void Five_buttons_per_part_give_twenty_levels_and_writing_five_again_rebuilds_from_the_store()
    {
        using var engine = new SaveEngine();
        var manager = LevelManager.instance;
        manager.levelsTotal = 5;
        // The getter answers the total, not the 5 that was written, so reading the property and
        // writing it back does not restore the same setting.
        Assert.Equal(20, manager.levelsTotal);
        Assert.NotNull(manager.GetLevelPrefs(19));
        Assert.Null(manager.GetLevelPrefs(20));

        // Unsaved changes are dropped by a rebuild: the records are read again from the store.
        manager.GetLevelPrefs(7)!.Update(true);
        manager.levelsTotal = 5;
        Assert.Equal(20, manager.levelsTotal);
        Assert.False(manager.GetLevelPrefs(7)!.available);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(20)]
    public void Writing_zero_a_negative_count_or_the_count_held_changes_nothing(int value)
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        // Opens level 7 in memory only. A rebuild would reload the record from the store and lock
        // it again, so finding it still open proves that no rebuild took place.
        manager.GetLevelPrefs(7)!.Update(true);
        manager.levelsTotal = value;
        Assert.Equal(20, manager.levelsTotal);
        Assert.True(manager.GetLevelPrefs(7)!.available);
    }

    /// <summary>
    /// 30 per part would make 120 levels, more than the saved arrays hold, so the total is cut to
    /// 100. Level 99 is then the last valid index, and completing it must fill the last slot
    /// without lengthening the array.
    /// </summary>
    [Fact]
    public void A_count_beyond_the_saved_hundred_levels_is_held_at_a_hundred_with_a_warning()
    {
        using var engine = new SaveEngine();
        var manager = LevelManager.instance;
        manager.levelsTotal = 30;
        Assert.Equal(100, manager.levelsTotal);
        Assert.Contains(engine.Lines(LogType.Warning), w => w.Contains("levelsTotal 120", StringComparison.Ordinal));
        manager.currentLevel = 99;
        manager.CompleteLevel(2);
        Assert.True(StoredArrays.GetBoolArray("levelsCompleted")[99]);
        Assert.Equal(100, StoredArrays.GetBoolArray("levelsCompleted").Length);
    }

    // ---------- currentLevel ----------

    [Fact]
    public void Making_a_level_current_marks_it_visited_and_saves_and_level_0_starts_a_new_pass()
    {
        var data = SaveEngine.NewFolder();
        using var engine = new SaveEngine(data);
        var manager = TwentyLevels();

        manager.currentLevel = 3;
        Assert.Equal(3, manager.currentLevel);
        Assert.True(manager.GetLevelPrefs(3)!.visited);
        Assert.Equal(3, Settings.GetInt("currentLevel"));
        Assert.Equal(new[] { 3 }, Indices(StoredArrays.GetBoolArray("levelsVisited")));
        // The file is read without a call to Settings.Save, so the setter itself must have written
        // it to disk.
        Assert.Contains("levelsVisited", File.ReadAllText(Path.Combine(data, "settings.json")));

        manager.currentLevel = 7;
        // Moving to level 0 first clears the visited marks of 3 and 7 and then marks 0, both in
        // the records and in the store. Code that only wants to go back to the first level also
        // loses the marks of the current pass.
        manager.currentLevel = 0;
        Assert.Equal(0, Settings.GetInt("currentLevel", -1));
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 20).Where(i => manager.GetLevelPrefs(i)!.visited));
        Assert.Equal(new[] { 0 }, Indices(StoredArrays.GetBoolArray("levelsVisited")));
    }

    [Fact]
    public void Making_the_current_level_current_again_does_nothing()
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        manager.currentLevel = 3;
        // Clears the records but not the store. The assertions use that difference: a setter that
        // did its work again would mark level 3 as visited, whereas an early return leaves the
        // record false and the stored flag true.
        manager.ClearVisitedLevels();
        manager.currentLevel = 3;
        Assert.False(manager.GetLevelPrefs(3)!.visited);
        Assert.True(StoredArrays.GetBoolArray("levelsVisited")[3]);
    }

    /// <summary>
    /// 20 is one past the last level. The setter ignores such values silently, so a caller has to
    /// read currentLevel back to learn whether the move happened.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_level_outside_the_levels_in_use_is_not_made_current_and_nothing_is_logged(int value)
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        manager.currentLevel = 4;
        int lines = engine.logs.Count;
        manager.currentLevel = value;
        Assert.Equal(4, manager.currentLevel);
        Assert.Equal(4, Settings.GetInt("currentLevel"));
        Assert.Equal(lines, engine.logs.Count);
    }

    [Fact]
    public void The_current_level_record_and_info_are_missing_with_a_warning_when_the_stored_level_is_not_in_use()
    {
        using var engine = new SaveEngine();
        var manager = LevelManager.instance;
        Settings.SetInt("currentLevel", 12);
        // Reload takes the stored number as it is, without checking it against the five levels in
        // use. The record for 12 is therefore missing, while its info is found because the
        // catalogue describes all twenty levels.
        manager.Reload();
        Assert.Equal(12, manager.currentLevel);
        Assert.Null(manager.currentLevelPrefs);
        Assert.Contains("Warning! current Level prefs not found. CurrentLevel = 12", engine.Lines(LogType.Log));
        Assert.Equal(12, manager.currentLevelInfo!.id);

        // Starting another engine also gives a new manager, which is why the instance is read
        // again and reports level 0, not 12.
        using var bare = WithCatalogue(null);
        Assert.Null(LevelManager.instance.currentLevelInfo);
        Assert.Contains("Warning! current LevelInfo not found. CurrentLevel = 0", bare.Lines(LogType.Log));
    }

    // ---------- CompleteLevel ----------

    [Fact]
    public void Winning_a_level_completes_it_with_its_stars_and_opens_the_next_and_stars_never_go_down()
    {
        // Runs without a catalogue, so level 3 is opened by the rule that each level leads to the
        // next.
        using var engine = WithCatalogue(null);
        var manager = TwentyLevels();
        manager.currentLevel = 2;
        manager.CompleteLevel(3);

        var level2 = manager.GetLevelPrefs(2)!;
        Assert.True(level2.available && level2.completed);
        Assert.Equal(3, level2.stars);
        Assert.True(manager.GetLevelPrefs(3)!.available);
        Assert.False(manager.GetLevelPrefs(3)!.completed);
        Assert.Equal(new[] { 0, 2, 3, 5, 10, 15 }, Indices(StoredArrays.GetBoolArray(Avalable)));
        Assert.Equal(new[] { 2 }, Indices(StoredArrays.GetBoolArray("levelsCompleted")));
        Assert.Equal(3, StoredArrays.GetIntArray("levelsStars")[2]);

        // A weaker result on a level already won must leave both the record and the stored value
        // at 3.
        manager.CompleteLevel(1);
        Assert.Equal(3, manager.GetLevelPrefs(2)!.stars);
        Assert.Equal(3, StoredArrays.GetIntArray("levelsStars")[2]);
    }

    [Fact]
    public void A_better_result_raises_the_stars()
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        manager.currentLevel = 6;
        manager.CompleteLevel(1);
        manager.CompleteLevel(2);
        Assert.Equal(2, manager.GetLevelPrefs(6)!.stars);
    }

    /// <summary>
    /// In the first case level 5 is already open on a fresh install, so comparing the arrays could
    /// not reveal that it had been opened again. The empty warning list is what shows that no
    /// transition past the last level was tried.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(20, 19)]
    public void Winning_the_last_level_in_use_opens_nothing(int levelsInUse, int last)
    {
        using var engine = new SaveEngine();
        var manager = LevelManager.instance;
        if (levelsInUse == 20) manager.levelsTotal = 5;
        manager.currentLevel = last;
        var before = StoredArrays.GetBoolArray(Avalable);
        manager.CompleteLevel(3);
        var after = StoredArrays.GetBoolArray(Avalable);
        // Completing a level also opens it, and neither 4 nor 19 is open at the start, so this one
        // difference is expected.
        before[last] = true;
        Assert.Equal(before, after);
        Assert.Empty(engine.Lines(LogType.Warning));
    }

    /// <summary>
    /// Saving must overlay the twenty records on the stored arrays, not replace them. Otherwise
    /// playing with fewer levels in use would erase the flags of levels 42, 50 and 99.
    /// </summary>
    [Fact]
    public void Progress_of_levels_beyond_those_in_use_is_kept_as_stored()
    {
        var data = SaveEngine.NewFolder();
        using (new SaveEngine(data))
        {
            _ = LevelManager.instance;
            var available = StoredArrays.GetBoolArray(Avalable);
            available[42] = available[99] = true;
            StoredArrays.SetBoolArray(Avalable, available);
            var visited = new bool[100];
            visited[50] = true;
            StoredArrays.SetBoolArray("levelsVisited", visited);
            Settings.Save();
        }
        using (new SaveEngine(data))
        {
            var manager = TwentyLevels();
            manager.currentLevel = 1;
            manager.CompleteLevel(3);
            // Completing level 1 adds 1 and 2 to the fresh set; 42 and 99 come through from the
            // earlier run.
            Assert.Equal(new[] { 0, 1, 2, 5, 10, 15, 42, 99 }, Indices(StoredArrays.GetBoolArray(Avalable)));
            Assert.Equal(new[] { 1, 50 }, Indices(StoredArrays.GetBoolArray("levelsVisited")));
        }
    }

    // ---------- NextLevel and FindNotVisitedLevel ----------

    [Fact]
    public void Next_level_follows_the_transition_to_an_unvisited_level()
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        manager.currentLevel = 2;
        // Level 2 was not completed, so 3 is still locked. A direct transition needs only an
        // unvisited target, unlike FindNotVisitedLevel, which also requires the level to be open.
        Assert.True(manager.NextLevel());
        Assert.Equal(3, manager.currentLevel);
        Assert.True(manager.GetLevelPrefs(3)!.visited);
        Assert.Equal(3, Settings.GetInt("currentLevel"));
    }

    [Fact]
    public void Next_level_falls_back_to_the_first_available_unvisited_level_reachable_from_level_0()
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        // Set on the record directly, because level 0 is already current on a fresh install and
        // the setter would ignore it. Left unvisited, level 0 itself would be the answer of the
        // search.
        manager.GetLevelPrefs(0)!.visited = true;
        manager.currentLevel = 19;
        // 19 opens nothing; from the visited level 0 the chain passes the locked 1 to 4 and reaches 5.
        Assert.True(manager.NextLevel());
        Assert.Equal(5, manager.currentLevel);
    }

    [Fact]
    public void When_nothing_is_left_to_play_next_level_returns_to_level_0_and_answers_false()
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        // Visits every open level apart from 0 and ends on 19, which has no transition to follow.
        // With 0 marked below, neither the direct step nor the search finds anything.
        foreach (int level in new[] { 5, 10, 15, 19 }) manager.currentLevel = level;
        manager.GetLevelPrefs(0)!.visited = true;
        Assert.Equal(-1, manager.FindNotVisitedLevel(0));

        // False does not mean that nothing happened: the manager has moved to level 0 and so begun
        // a new pass with only that level visited.
        Assert.False(manager.NextLevel());
        Assert.Equal(0, manager.currentLevel);
        Assert.Equal(0, Settings.GetInt("currentLevel", -1));
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 20).Where(i => manager.GetLevelPrefs(i)!.visited));
    }

    /// <summary>
    /// From 11 the search walks through the locked 12, 13 and 14 to the open 15. From 16 it meets
    /// only locked levels up to 19 and gives -1. A start outside the levels in use also gives -1,
    /// but logs a message.
    /// </summary>
    [Fact]
    public void The_search_answers_the_level_it_starts_from_when_that_one_is_open_and_unvisited()
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        Assert.Equal(10, manager.FindNotVisitedLevel(10));
        Assert.Equal(15, manager.FindNotVisitedLevel(11));
        Assert.Equal(-1, manager.FindNotVisitedLevel(16));
        Assert.Equal(-1, manager.FindNotVisitedLevel(25));
        Assert.Contains("Warning! LevelManager level prefs not found. levelIndex = 25", engine.Lines(LogType.Log));
    }

    [Fact]
    public void A_catalogue_whose_transitions_form_a_cycle_cannot_make_the_search_run_forever()
    {
        // 0 → 1 → 2 → 0, and 2 also leads out of the cycle to 3, which is open.
        using var engine = WithCatalogue(Catalogue(5, "1", "2", "0 3", "4", ""));
        var manager = LevelManager.instance;
        // With 0 visited and 1 and 2 locked, the search must pass through all three. At level 2 it
        // meets 0 again, skips it as already seen and goes on to the second transition, level 3.
        manager.GetLevelPrefs(0)!.visited = true;
        manager.GetLevelPrefs(3)!.Update(true);
        Assert.Equal(3, manager.FindNotVisitedLevel(0));

        // Nothing reachable left: the search ends with −1 instead of going round.
        manager.GetLevelPrefs(3)!.visited = true;
        Assert.Equal(-1, manager.FindNotVisitedLevel(0));
        Assert.Equal(-1, manager.FindNotVisitedLevel(1));
    }

    [Fact]
    public void A_level_that_opens_itself_is_looked_at_once()
    {
        using var engine = WithCatalogue(Catalogue(3, "0", "1", ""));
        var manager = LevelManager.instance;
        manager.GetLevelPrefs(0)!.visited = true;
        Assert.Equal(-1, manager.FindNotVisitedLevel(0));
        // The only transition leads back to the visited level 0, so the direct step fails, the
        // search finds nothing and the manager stays at 0.
        Assert.False(manager.NextLevel());
    }

    /// <summary>
    /// The two bad targets come before the good one on purpose: skipping them must not end the
    /// list, so level 1 is still opened by the win and still found by the search. The current level
    /// is 0 from the fresh install, so no move is needed first.
    /// </summary>
    [Fact]
    public void Transitions_to_levels_outside_those_in_use_are_skipped_with_a_warning()
    {
        using var engine = WithCatalogue(Catalogue(20, "57 -2 1", "", "", "", "9"));
        var manager = TwentyLevels();

        manager.CompleteLevel(3);
        Assert.True(manager.GetLevelPrefs(1)!.available);
        Assert.Contains(engine.Lines(LogType.Warning), w => w.Contains("from level 0 to level 57", StringComparison.Ordinal));
        Assert.Contains(engine.Lines(LogType.Warning), w => w.Contains("from level 0 to level -2", StringComparison.Ordinal));

        manager.GetLevelPrefs(0)!.visited = true;
        Assert.Equal(1, manager.FindNotVisitedLevel(0));
        Assert.True(manager.NextLevel());
        Assert.Equal(1, manager.currentLevel);
    }

    [Fact]
    public void With_five_levels_in_use_a_catalogue_transition_past_them_is_skipped()
    {
        // The game scene can be entered before any level screen sets the count: levels 0 to 4 only.
        using var engine = WithCatalogue(Catalogue(20, "1", "2", "3", "9", "5"));
        var manager = LevelManager.instance;
        manager.currentLevel = 3;
        manager.CompleteLevel(3);
        // Level 3 is filtered out because completing it opens it. What remains must equal the
        // fresh set, which shows that 9 was not opened although the stored array has room for it.
        Assert.Equal(new[] { 0, 5, 10, 15 }, Indices(StoredArrays.GetBoolArray(Avalable)).Where(i => i != 3));
        Assert.Contains(engine.Lines(LogType.Warning), w => w.Contains("from level 3 to level 9", StringComparison.Ordinal));
    }

    // ---------- catalogue problems and damaged saves ----------

    [Fact]
    public void Without_a_catalogue_each_level_opens_the_next()
    {
        // The substitute covers transitions only. GetLevelInfo has nothing to build from and
        // answers null, and the last level gets null here where the game's catalogue gives an
        // empty list.
        using var engine = WithCatalogue(null);
        var manager = TwentyLevels();
        Assert.Contains("Asset levels not found!", engine.Lines(LogType.Log));
        for (int i = 0; i < 19; i++)
        {
            Assert.Equal(new[] { i + 1 }, manager.GetLevelPrefs(i)!.transitions);
            Assert.Equal(new[] { i + 1 }, manager.GetLevelTransitions(i));
        }
        Assert.Null(manager.GetLevelTransitions(19));
        Assert.Null(manager.GetLevelInfo(0));
    }

    [Fact]
    public void A_catalogue_with_fewer_transitions_than_levels_falls_back_to_the_next_level_for_the_rest()
    {
        // Two entries for twenty levels: 0 leads to 2 and 1 leads back to 0 as written, while from
        // level 2 on the next level is used.
        using var engine = WithCatalogue(Catalogue(20, "2", "0"));
        var manager = TwentyLevels();
        Assert.Equal(new[] { 2 }, manager.GetLevelPrefs(0)!.transitions);
        // The record holds the catalogue's own list, not a copy, so changing one changes the
        // other.
        Assert.Same(manager.GetLevelTransitions(0), manager.GetLevelPrefs(0)!.transitions);
        Assert.Equal(new[] { 0 }, manager.GetLevelPrefs(1)!.transitions);
        Assert.Equal(new[] { 3 }, manager.GetLevelPrefs(2)!.transitions);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    public void Out_of_range_lookups_answer_nothing_with_a_warning(int index)
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        Assert.Null(manager.GetLevelPrefs(index));
        Assert.Null(manager.GetLevelTransitions(index));
        // Both messages are logged with the plain Log type, so a search among warnings would miss
        // them.
        Assert.Contains($"Warning! LevelManager level prefs not found. levelIndex = {index}", engine.Lines(LogType.Log));
        Assert.Contains($"Warning! LevelManager level transitions not found. levelIndex = {index}", engine.Lines(LogType.Log));
    }

    [Fact]
    public void A_damaged_availability_entry_resets_all_progress()
    {
        var data = SaveEngine.NewFolder();
        using (new SaveEngine(data))
        {
            var manager = TwentyLevels();
            manager.currentLevel = 2;
            manager.CompleteLevel(3);
            // Overwrites only the availability entry with text that is no stored array; the stars
            // and completed flags stay readable. The next run must still reset all of them, since
            // keeping part of the progress would leave completed levels that are not open.
            Settings.SetString(Avalable, "not a record");
        }
        using (var engine = new SaveEngine(data))
        {
            var manager = TwentyLevels();
            Assert.Contains("Corrupt preference file for levelsAvalable", engine.Lines(LogType.Error));
            Assert.Equal(0, manager.currentLevel);
            Assert.Equal(FirstOfEachPart, Indices(StoredArrays.GetBoolArray(Avalable)));
            Assert.Equal(new int[100], StoredArrays.GetIntArray("levelsStars"));
            Assert.False(manager.GetLevelPrefs(2)!.completed);
        }
    }

    /// <summary>
    /// The stored values win as far as they reach and fresh ones fill the rest. Three stored flags
    /// open 0, 1 and 2, and the fresh pattern adds 5, 10 and 15; level 1 has 2 stars from the short
    /// array and level 7, beyond its end, has 0.
    /// </summary>
    [Fact]
    public void A_stored_array_shorter_than_the_levels_in_use_reads_fresh_values_for_the_rest_and_is_saved_whole()
    {
        // Saved short by an earlier run; the next run's manager reads them.
        var data = SaveEngine.NewFolder();
        using (new SaveEngine(data))
        {
            _ = LevelManager.instance;
            StoredArrays.SetBoolArray(Avalable, [true, true, true]);
            StoredArrays.SetIntArray("levelsStars", [1, 2]);
        }
        using var engine = new SaveEngine(data);

        var manager = TwentyLevels();
        Assert.Equal(new[] { 0, 1, 2, 5, 10, 15 }, Enumerable.Range(0, 20).Where(i => manager.GetLevelPrefs(i)!.available));
        Assert.Equal(2, manager.GetLevelPrefs(1)!.stars);
        Assert.Equal(0, manager.GetLevelPrefs(7)!.stars);

        // Saving writes full arrays of a hundred, so the short ones are gone after the first save.
        manager.SavePrefs();
        Assert.Equal(100, StoredArrays.GetBoolArray(Avalable).Length);
        Assert.Equal(100, StoredArrays.GetIntArray("levelsStars").Length);
        Assert.Equal(new[] { 0, 1, 2, 5, 10, 15 }, Indices(StoredArrays.GetBoolArray(Avalable)));
    }

    [Fact]
    public void Reset_returns_everything_to_a_fresh_install()
    {
        using var engine = new SaveEngine();
        var manager = TwentyLevels();
        manager.currentLevel = 4;
        manager.CompleteLevel(3);
        manager.Reset();
        Assert.Equal(0, manager.currentLevel);
        // Reset clears progress but keeps the number of levels in use, which does not fall back to
        // the five of a new manager.
        Assert.Equal(20, manager.levelsTotal);
        Assert.Equal(FirstOfEachPart, Enumerable.Range(0, 20).Where(i => manager.GetLevelPrefs(i)!.available));
        Assert.All(Enumerable.Range(0, 20), i => Assert.False(manager.GetLevelPrefs(i)!.completed || manager.GetLevelPrefs(i)!.visited));
        Assert.Equal(new int[100], StoredArrays.GetIntArray("levelsStars"));
    }

    // ---------- the unlock build flag ----------

    [Fact]
    public void An_unlocked_build_plays_every_level_without_writing_them_into_the_save()
    {
        // The flag is applied by the level screens; the saved progress stays the player's own, so a build
        // with the flag off later finds exactly what was earned.
        using var engine = new SaveEngine();
        // Set before the manager is first read, so its records are built with the flag on and must
        // still show only the earned levels as open.
        QZBuildParamsInside.unlock = true;
        var manager = TwentyLevels();
        Assert.Equal(FirstOfEachPart, Enumerable.Range(0, 20).Where(i => manager.GetLevelPrefs(i)!.available));

        manager.currentLevel = 13;
        manager.CompleteLevel(3);
        // Playing the locked level 13 and winning adds just 13 and the next level, 14, to the
        // fresh set; the other levels remain locked in the save.
        Assert.Equal(new[] { 0, 5, 10, 13, 14, 15 }, Indices(StoredArrays.GetBoolArray(Avalable)));
        Assert.Equal(new[] { 13 }, Indices(StoredArrays.GetBoolArray("levelsCompleted")));
    }
}
