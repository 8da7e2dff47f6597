/*
 * Measures when watchers look, and what they show meanwhile, in levels where nobody kisses, so no
 * catch or popup cuts the timeline short. Rhythm tests sample Osmotr after each frame through
 * KissWorld.Looks and compare three looks with a table of first look, length and interval. The
 * other tests run to a moment just after a turn is due and read the animation state, picture or
 * position. Looks returns a look only once it has ended, which decides how long each measurement
 * must run.
 */
using Engine;
using KissGame.Gameplay;

namespace KissGame.Tests.Gameplay;

/// <summary>The watchers' look windows, measured in the real scene without kissing.</summary>
public sealed class WatcherRhythmTests
{
    /// <summary>
    /// One tick of 0.02 s, since a turn is noticed only at the next frame, plus a little for
    /// rounding.
    /// </summary>
    private const double Slack = 0.021;

    /// <summary>
    /// Times are in seconds and the interval runs from the start of one look to the start of the
    /// next: level 2 looks at 3, 10 and 17 s, for 3 s each.
    /// </summary>
    public static TheoryData<int, double, double, double> MainRhythms() => new()
    {
        // level, first look, length, interval
        { 2, 3, 3, 7 },
        { 13, 3.45, 1.15, 8 },
        { 0, 5, 1.7, 8.5 },
        { 3, 5, 1.7, 8.5 },
        { 8, 1.3, 3, 9 },
        { 19, 1.3, 3.5, 8.5 },
    };

    [Theory]
    [MemberData(nameof(MainRhythms))]
    public void The_main_watcher_looks_on_the_levels_rhythm(int level, double first, double length, double interval)
    {
        using var world = new KissWorld(level);
        // Runs half a second past the end of the third look so that it is recorded: for level 2, 3
        // + 14 + 3 + 0.5 = 20.5 s.
        var looks = world.Looks(() => world.watcher.Osmotr, first + 2 * interval + length + 0.5);
        Assert.True(looks.Count >= 3, $"only {looks.Count} looks");
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(looks[i].start, first + i * interval - Slack, first + i * interval + Slack);
            Assert.InRange(looks[i].length, length - Slack, length + Slack);
        }
    }

    /// <summary>
    /// Same columns as the main table, but for the extra watcher. Levels 13 and 3 are in both
    /// tables, as their two watchers keep separate rhythms.
    /// </summary>
    public static TheoryData<int, double, double, double> ExtraRhythms() => new()
    {
        { 13, 3.1, 0.9, 6 },
        { 3, 3, 0.5, 8 },
        { 18, 2.9, 1.1, 6 },
    };

    [Theory]
    [MemberData(nameof(ExtraRhythms))]
    public void The_extra_watcher_looks_on_the_levels_rhythm(int level, double first, double length, double interval)
    {
        using var world = new KissWorld(level);
        var looks = world.Looks(() => world.kiss.helper.Osmotr, first + 2 * interval + length + 0.5);
        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(looks[i].start, first + i * interval - Slack, first + i * interval + Slack);
            Assert.InRange(looks[i].length, length - Slack, length + Slack);
        }
    }

    [Fact]
    public void Level_0_and_level_3_give_the_main_watcher_the_same_rhythm()
    {
        List<(double, double)> Of(int level)
        {
            using var world = new KissWorld(level);
            // 25 s hold three complete looks on this rhythm, at 5, 13.5 and 22 s, the last ending
            // at 23.7 s. The lists must then agree exactly, without slack.
            return world.Looks(() => world.watcher.Osmotr, 25);
        }
        Assert.Equal(Of(0), Of(3));
    }

    [Fact]
    public void In_level_8_the_swimmer_swims_to_the_couple_looks_swims_to_the_far_side_and_looks_again()
    {
        using var world = new KissWorld(8);
        var swimmer = world.kiss.helper;
        Assert.NotNull(swimmer.sceneObject);
        float couple = world.game.prince!.transform.position.X;
        var looks = world.Looks(() => swimmer.Osmotr, 5.5);
        // The look that began at 5 s is still running at 5.5 s, so Looks leaves it out and Osmotr
        // has to be read directly.
        Assert.InRange(looks.Count, 0, 0);
        Assert.True(swimmer.Osmotr, "not looking at the end of the first leg");
        Assert.Equal(couple + 7f, swimmer.transform.localPosition.X, 3);
        Assert.Equal("Part4/1_3", swimmer.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.True(swimmer.transform.localScale.X > 0, "the first leg is not mirrored");

        var all = world.Looks(() => swimmer.Osmotr, 26);
        // Looks: 5..7 (already running), 17..19, then the mirrored third leg ends at 24.
        Assert.InRange(all[0].start + all[0].length, 7 - Slack, 7 + Slack);
        Assert.InRange(all[1].start, 17 - Slack, 17 + Slack);
        Assert.InRange(all[1].length, 2 - Slack, 2 + Slack);
        Assert.InRange(all[2].start, 24 - Slack, 24 + Slack);
        // The third look ends at about 26 s, where sampling stops, so she is still at the end of
        // the third leg.
        Assert.Equal(couple - 3f, swimmer.transform.localPosition.X, 3);
        Assert.True(swimmer.transform.localScale.X < 0, "the third leg is mirrored");
    }

    [Fact]
    public void The_swimmer_reaches_the_far_left_side_at_the_end_of_the_second_leg()
    {
        using var world = new KissWorld(8);
        // Just after the second leg ends at 17 s and before the third begins at 19 s, so she is
        // standing still.
        world.Until(17.03);
        Assert.True(world.kiss.helper.Osmotr);
        Assert.Equal(Helper.FAR_LEFT, world.kiss.helper.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_look_longer_than_the_interval_ends_at_the_end_of_its_own_length()
    {
        // Level 3 played in part 2 has no row: the scene's own values, changed here to overlap.
        using var world = new KissWorld(3, part: 2, beforeStart: () =>
        {
            // Inactive watchers are searched too, and the parent's name picks the one that belongs
            // to part 2.
            var w = EngineObject.FindObjectsOfType<SmenaDejstviya>(includeInactive: true).Single(x => x.transform.parent!.sceneObject.name == "Part2");
            w.timeStart = 1;
            w.time = 2;
            w.timeObratno = 3;
        });
        world.Until(1.01);
        Assert.True(world.watcher.Osmotr, $"not looking at {world.now}: {world.watcher.timeStart} {world.watcher.time} {world.watcher.timeObratno} in {world.watcher.transform.parent!.sceneObject.name}");
        // Looks start every 2 s and last 3 s, so one starts at 1 s and another at 3 s. The first
        // one's end at 4 s still turns the watcher away, although the second would run to 6 s, and
        // the start at 5 s turns it back.
        world.Until(3.95);
        Assert.True(world.watcher.Osmotr);
        world.Until(4.03);
        Assert.False(world.watcher.Osmotr);
        world.Until(5.03);
        Assert.True(world.watcher.Osmotr);
    }

    [Fact]
    public void Without_an_extra_watcher_the_placeholder_never_looks()
    {
        using var world = new KissWorld(10);
        // The helper is an object even when the level has no extra watcher; only its sceneObject
        // is null, so Osmotr can be read without a check.
        Assert.Null(world.kiss.helper.sceneObject);
        Assert.Empty(world.Looks(() => world.kiss.helper.Osmotr, 20));
    }

    public static TheoryData<int, string, string> Animations() => new()
    {
        { 0, "KingOfSea", "KingOfSeaStop" },
        { 5, "security", "securityStop" },
        { 10, "Babka", "BabkaStop" },
        { 15, "KingKor", "KingKorStop" },
    };

    [Theory]
    [MemberData(nameof(Animations))]
    public void The_main_watcher_plays_its_parts_looking_and_busy_states(int level, string busy, string looking)
    {
        using var world = new KissWorld(level);
        Assert.Equal(busy, world.watcher.nameAnim);
        Assert.Equal(looking, world.watcher.nameAnimStop);
        var animator = world.watcher.GetComponent<Animator>()!;
        // The watcher's own times set the moments, 0.05 s after each turn so that the state has
        // changed: level 0 is read at 5.05 s and, after its 1.7 s look, at 6.75 s.
        world.Until(world.watcher.timeStart + 0.05);
        Assert.Equal(looking, animator.currentState);
        world.Until(world.watcher.timeStart + world.watcher.timeObratno + 0.05);
        Assert.Equal(busy, animator.currentState);
    }

    public static TheoryData<int, string, string> PictureSwaps() => new()
    {
        { 4, "Part1/octopus1", "Part1/octopus2" },
        { 12, "Part2/crab_1", "Part2/crab_2" },
    };

    [Theory]
    [MemberData(nameof(PictureSwaps))]
    public void The_octopus_and_the_crab_look_by_swapping_pictures(int level, string idle, string look)
    {
        using var world = new KissWorld(level);
        var extra = world.kiss.helper;
        // These two extras are checked by the sprite on their renderer, not by an animation state.
        var picture = extra.GetComponent<SpriteRenderer>()!;
        world.Until(extra.timeStart + 0.05);
        Assert.Equal(look, picture.sprite!.name);
        world.Until(extra.timeStart + extra.timeObratno + 0.05);
        Assert.Equal(idle, picture.sprite!.name);
    }

    [Fact]
    public void The_ships_boy_looks_with_his_animation_states()
    {
        using var world = new KissWorld(17);
        var animator = world.kiss.helper.GetComponent<Animator>()!;
        world.Until(2.35);
        Assert.Equal("ShipboyStop", animator.currentState);
        world.Until(3.35);
        Assert.Equal("Shipboy", animator.currentState);
    }
}
