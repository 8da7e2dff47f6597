/*
 * Runs the kiss mechanic, the watchers and the scene controller together in the real scene,
 * through the KissWorld helper. A test opens one level, presses or releases Space (or the
 * pointer), runs frames of exactly one 0.02 s tick, then reads the bar, the boy's sprite name, the
 * started sounds, the log and the recorded analytics. Because an input is read before the tick of
 * its own frame, Hold or Let takes effect in the next frame run. Timed effects are checked just
 * before and just after they are due. Until returns early once a popup stops game time, so what
 * happens behind an open popup needs host.Advance instead.
 */
using Engine;
using KissGame.Gameplay;
using KissGame.Levels;

namespace KissGame.Tests.Gameplay;

/// <summary>The kiss mechanic in the real scene: holds, releases, catches and wins on the physics tick.</summary>
public sealed class KissMechanicTests
{
    [Fact]
    public void Holding_with_no_watcher_looking_fills_the_bar_a_thousandth_a_tick_and_exactly_1000_ticks_fill_it()
    {
        using var world = new KissWorld(1);
        // Cancels the watcher's scheduled turns; a full bar takes 1000 ticks of 0.02 s, that is 20
        // s, and a look in that time would end the kiss as a loss.
        world.watcher.CancelInvoke();
        world.Hold();
        world.Frames(1);
        Assert.Equal(0.001f, world.bar);
        world.Frames(998);
        // Compared to five decimals because 999 single-precision additions of 0.001 gather
        // rounding error.
        Assert.Equal(0.999f, world.bar, 5);
        Assert.False(world.game.isFinishInvoked);
        world.Frames(1);
        Assert.Equal(1f, world.bar);
        Assert.True(world.game.isFinishInvoked);
        // The frame just run is the one that filled the bar, so this time is the zero point for
        // the dialog's delay.
        double full = world.now;
        Assert.Empty(world.Errors);
        Assert.DoesNotContain("+", world.Messages);

        // The win dialog opens 2 s after the tick that filled the bar.
        world.Let();
        // The two checks stand 0.03 s either side of the 2 s delay, more than one tick, so
        // rounding to a frame can't tip them.
        world.Until(full + 1.97);
        Assert.False(world.game.finishPopup!.isShowing);
        world.Until(full + 2.03);
        Assert.True(world.game.finishPopup!.isShowing);
    }

    [Fact]
    public void A_press_while_a_watcher_looks_loses_on_the_next_tick_before_any_progress()
    {
        using var world = new KissWorld(2);
        // Level 2's first look runs from 3 s to 6 s, so 3.5 s lies well inside it.
        world.Until(3.5);
        Assert.True(world.watcher.Osmotr);
        int mark = world.soundMark;
        world.Hold();
        world.Frames(1);
        // A bar at exactly 0 shows that the catch is decided before progress is added: one counted
        // tick would have left 0.001.
        Assert.Equal(0f, world.bar);
        Assert.False(world.kiss.Kiss);
        Assert.True(world.kiss.Stid);
        Assert.True(world.game.isFinishInvoked);
        Assert.Equal("Kiss/1", world.boy);
        Assert.False(world.game.princess!.activeSelf);
        Assert.Equal("Rugan/1", world.watcher.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.Contains(world.SoundsSince(mark), s => s.EndsWith("Ugroza1", StringComparison.Ordinal));
        Assert.Contains(("LevelLose", "Game/lvl2", "classic"), world.analytics.levels);

        // Frozen in the looking pose; the loss dialog opens 3 s later.
        double caught = world.now;
        world.Until(caught + 2.95);
        Assert.True(world.watcher.Osmotr);
        // The Animator is gone after a catch, so no animation state can replace the scolding
        // picture set on the renderer.
        Assert.Null(world.watcher.GetComponent<Animator>());
        Assert.False(world.game.finishPopup!.isShowing);
        world.Until(caught + 3.05);
        Assert.True(world.game.finishPopup!.isShowing);
    }

    [Fact]
    public void Releasing_on_the_tick_before_a_look_saves_the_kiss_and_the_progress_stays()
    {
        using var world = new KissWorld(2);
        world.Until(1);
        world.Hold();
        // These 50 ticks lead from 1 s to 2 s, and the 49 up to 2.98 s bring the total to 99, so
        // the bar should hold about 0.099.
        world.Frames(50);
        // The look starts in the frame at 3 s: released in the frame before, the tick at 3 s sees no kiss.
        world.Until(2.98);
        world.Let();
        world.Frames(1);
        float saved = world.bar;
        Assert.InRange(saved, 0.098f, 0.1f);
        // By 7 s the whole look from 3 s to 6 s has passed, so an unchanged bar shows that it
        // neither caught the couple nor took progress away.
        world.Until(7);
        Assert.False(world.kiss.Stid);
        Assert.False(world.game.isFinishInvoked);
        Assert.Equal(saved, world.bar);
    }

    [Fact]
    public void A_tap_under_a_tenth_of_a_second_plays_one_short_kiss_and_no_long_kiss()
    {
        using var world = new KissWorld(1);
        int mark = world.soundMark;
        world.Hold();
        // Two frames hold the key for 0.04 s, under the tenth of a second in the test's name. The
        // short kiss still plays out after the release: its picture shows 0.12 s after the press
        // and the resting one is back by 0.32 s.
        world.Frames(2);
        world.Let();
        world.Frames(4);
        Assert.Equal("Kiss/3", world.boy);
        world.Frames(10);
        Assert.Equal("Kiss/1", world.boy);
        var sounds = world.SoundsSince(mark);
        Assert.Single(sounds, s => s.Contains("ShortKiss", StringComparison.Ordinal));
        Assert.DoesNotContain(sounds, s => s.Contains("LongKiss", StringComparison.Ordinal));
        Assert.InRange(world.kiss.rand, 1, 3);
    }

    [Fact]
    public void A_held_kiss_leans_in_kisses_then_loops_the_long_kiss()
    {
        using var world = new KissWorld(1);
        int mark = world.soundMark;
        world.Hold();
        world.Frames(1);
        Assert.Equal("Kiss/2", world.boy);
        Assert.True(world.game.princess!.activeSelf);
        // The press is now 0.12 s old, past the lean-in picture; the 20 frames after that take it
        // to 0.52 s, by when the long kiss must have begun.
        world.Frames(5);
        Assert.Equal("Kiss/3", world.boy);
        world.Frames(20);
        Assert.Contains("TUTA", world.Messages);
        // Accepts a long kiss that is playing now or was started since the mark, and lists the
        // sounds and errors if neither holds.
        Assert.True(NTSoundPlaying("LongKiss") || world.SoundsSince(mark).Exists(s => s.Contains("LongKiss", StringComparison.Ordinal)),
            "the long kiss is not playing: " + string.Join(", ", world.SoundsSince(mark)) + " | " + string.Join(" | ", world.Errors));
        world.Let();
        world.Frames(1);
        Assert.Equal("Kiss/2", world.boy);
        Assert.False(world.game.princess!.activeSelf);
        world.Frames(5);
        Assert.Equal("Kiss/1", world.boy);
    }

    [Fact]
    public void A_press_on_the_couple_with_the_pointer_kisses_like_the_keys()
    {
        using var world = new KissWorld(1);
        var camera = Camera.main!;
        var at = camera.WorldToScreenPoint(world.kiss.transform.position);
        // The camera measures screen height from the bottom and the backend's pointer from the
        // top, so y is flipped: on a screen 1080 high, a point at 300 is pressed at 780.
        float x = at.X, y = world.backend.screenHeight - at.Y;
        world.backend.PointerDown(x, y);
        world.Frames(3);
        Assert.True(world.kiss.Kiss);
        Assert.True(world.bar > 0);
        world.backend.PointerUp(x, y);
        world.Frames(2);
        Assert.False(world.kiss.Kiss);
    }

    /// <summary>
    /// Each row gives a level, the end of its sound's name, and the inclusive bounds of the
    /// interval that the mechanic holds in r.
    /// </summary>
    public static TheoryData<int, string, int, int> Ambient() => new()
    {
        { 1, "Water1", 6, 9 },
        { 10, "Water3", 15, 19 },
    };

    [Theory]
    [MemberData(nameof(Ambient))]
    public void The_ambient_sound_plays_2_s_after_the_start_and_then_at_whole_second_intervals(int level, string sound, int least, int most)
    {
        using var world = new KissWorld(level);
        // Marked right after the start, so the count at 2.05 s covers the whole time and exactly
        // one start must lie between the two checks.
        int mark = world.soundMark;
        world.Until(1.95);
        Assert.DoesNotContain(world.SoundsSince(mark), s => s.EndsWith(sound, StringComparison.Ordinal));
        world.Until(2.05);
        Assert.Single(world.SoundsSince(mark), s => s.EndsWith(sound, StringComparison.Ordinal));
        Assert.InRange(world.kiss.r, least, most);
        // Rounding leaves r unchanged only if it is a whole number, which the range check alone
        // would not show.
        Assert.Equal(MathF.Round(world.kiss.r), world.kiss.r);
    }

    [Fact]
    public void In_part_2_no_ambient_sound_plays()
    {
        using var world = new KissWorld(5);
        int mark = world.soundMark;
        // Long enough for a repeat even at the longest interval above: 2 s plus 19 s is 21 s.
        world.Until(40);
        Assert.DoesNotContain(world.SoundsSince(mark), s => s.Contains("Water", StringComparison.Ordinal));
    }

    [Fact]
    public void Caught_in_part_3_the_grandmother_scolds_and_the_loss_dialog_follows()
    {
        using var world = new KissWorld(10);
        world.Until(3);
        world.Hold();
        world.Until(3.56);
        Assert.True(world.kiss.caught);
        var watcher = world.watcher;
        Assert.Equal("Rugan/3", watcher.GetComponent<SpriteRenderer>()!.sprite!.name);
        // Neither turn may still be scheduled, or the watcher would leave the scolding pose after
        // the catch.
        Assert.False(watcher.IsInvoking(nameof(SmenaDejstviya.Obratno)));
        Assert.False(watcher.IsInvoking(nameof(SmenaDejstviya.Povorot)));
        Assert.Contains(world.backend.audioRecorder.started, s => s.name.EndsWith("Ugroza3", StringComparison.Ordinal));
        Assert.False(NTSoundPlaying("LongKiss"));
        Assert.False(NTSoundPlaying("Water3"));
    }

    /// <summary>
    /// Tells whether a sound is playing at this moment, unlike SoundsSince, which lists starts. The
    /// name must belong to a sound the scene has, since the result is used without a null check.
    /// </summary>
    private static bool NTSoundPlaying(string name) => KissGame.Shell.NTSound.GetSound(name)!.source.isPlaying;

    [Fact]
    public void Caught_in_part_2_the_swimmer_stops_where_she_is_looking_and_her_swim_sound_stops()
    {
        using var world = new KissWorld(8);
        var swimmer = world.kiss.helper;
        // The lifeguard looks from 1.3 s; the couple kisses into it at 2 s, half way through her first leg.
        world.Until(2);
        world.Hold();
        world.Frames(1);
        Assert.True(world.kiss.caught);
        float where = swimmer.transform.localPosition.X;
        Assert.Equal("Part4/1_3", swimmer.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.False(NTSoundPlaying("Water2"));
        world.Until(8);
        // The swimmer component is destroyed by the catch, but its transform can still be read,
        // and the exact comparison shows that she has not moved since.
        Assert.True(swimmer.isDestroyed);
        Assert.Equal(where, swimmer.transform.localPosition.X);
    }

    [Fact]
    public void After_a_catch_no_press_is_accepted()
    {
        using var world = new KissWorld(2);
        world.Until(3.5);
        world.Hold();
        world.Frames(2);
        world.Let();
        world.Frames(2);
        // The first press may have logged its own DOWN, so the count is taken after the release
        // and compared, not expected to be zero.
        int downs = world.Messages.Count(m => m == "DOWN");
        world.Hold();
        world.Frames(5);
        Assert.Equal(downs, world.Messages.Count(m => m == "DOWN"));
        Assert.False(world.kiss.Kiss);
    }

    [Fact]
    public void Winning_level_3_stores_three_stars_opens_level_4_reports_the_win_and_plays_Win_once_the_popup_is_open()
    {
        using var world = new KissWorld(3);
        world.watcher.CancelInvoke();
        // Level 3 has an extra watcher besides the main one, so both schedules are cancelled to
        // keep the kiss from being caught.
        world.kiss.helper.CancelInvoke();
        // Starts the bar at 0.99 so that ten ticks of 0.001 fill it, instead of 20 s of kissing.
        world.kiss.slider!.value = 0.99f;
        world.Hold();
        world.Frames(10);
        Assert.True(world.game.isFinishInvoked);
        Assert.Contains(("LevelWin", "Game/lvl3", "classic"), world.analytics.levels);
        var levels = LevelManager.instance;
        Assert.Equal(3, levels.GetLevelPrefs(3)!.stars);
        Assert.True(levels.GetLevelPrefs(4)!.available);
        Assert.Equal(100, KissGame.Shell.BaseProfile.instance.score);
        Assert.Equal(200, KissGame.Shell.BaseProfile.instance.highscore);

        // Still held on the following ticks: the controller drops the repeated requests.
        world.Frames(20);
        Assert.Single(world.analytics.levels, l => l.call == "LevelWin");

        int mark = world.soundMark;
        world.Until(world.now + 2.1);
        Assert.DoesNotContain(world.SoundsSince(mark), s => s.EndsWith("Win", StringComparison.Ordinal));
        // Until runs no frames while the popup holds game time still, so the host is advanced
        // directly to let the popup finish opening and start its sound.
        world.host.Advance(0.6);
        Assert.Single(world.SoundsSince(mark), s => s.EndsWith("/Win", StringComparison.Ordinal) || s == "Win");
        var finish = world.game.finishPopup!.GetComponent<KissGame.UI.StarFinishPopup>()!;
        Assert.True(finish.winText!.sceneObject.activeSelf);
        Assert.True(finish.nextLevelButton!.sceneObject.activeSelf);
        world.host.Advance(4);
        Assert.All(finish.starBoard!.GetComponentsInChildren<Toggle>(), star => Assert.True(star.isOn));
    }

    [Fact]
    public void The_development_lines_of_each_tick_are_written_only_when_verbose()
    {
        using (var quiet = new KissWorld(1))
        {
            quiet.Hold();
            quiet.Frames(20);
            Assert.DoesNotContain("+", quiet.Messages);
            Assert.DoesNotContain("True", quiet.Messages);
        }
        // The flag is set after the scene has loaded but before the frame in which its controllers
        // start, so it already holds on their first tick. The quiet world is disposed by then.
        using var loud = new KissWorld(1, beforeStart: () => VerboseLog.enabled = true);
        loud.Hold();
        loud.Frames(20);
        Assert.Contains("+", loud.Messages);
        Assert.Contains("True", loud.Messages);
        Assert.Contains("1", loud.Messages);
    }
}
