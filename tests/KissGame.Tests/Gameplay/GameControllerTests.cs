/*
 * Runs the real kissing scene at a chosen level through KissWorld and checks how the controller
 * pauses, finishes and dresses the scene. Input comes as keys, focus changes, ad events or direct
 * calls to InvokePause and InvokeFinish, and host time is then advanced so that delays and popups
 * can run. Results are read from the controller's flags, its popups, the logs and the recorded
 * analytics calls. Pause and finish exclude each other, and many tests check which of the two
 * wins.
 */
using Engine;
using KissGame.Gameplay;
using KissGame.Levels;
using KissGame.UI;

namespace KissGame.Tests.Gameplay;

/// <summary>The game scene controller's pause and finish flow in the real kissing scene.</summary>
public sealed class GameControllerTests
{
    [Fact]
    public void The_back_key_pauses_and_the_back_key_again_resumes()
    {
        using var world = new KissWorld(1);
        world.backend.TapKey(KeyCode.Escape);
        world.Frames(1);
        Assert.True(world.game.isPauseInvoked);
        Assert.True(world.game.pausePopup!.isShowing);
        // The popup shows after one frame, but the stopped time is checked only after a second.
        // Advance moves the host on even at time scale 0, which is how the popup can close below.
        world.host.Advance(1);
        Assert.Equal(0f, Time.timeScale);
        world.backend.TapKey(KeyCode.Escape);
        world.host.Advance(1);
        Assert.False(world.game.pausePopup!.isShowing);
        Assert.False(world.game.isPauseInvoked);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_pause_button_pauses_like_the_back_key()
    {
        using var world = new KissWorld(1);
        world.game.backButton!.onClick.Invoke();
        world.Frames(1);
        Assert.True(world.game.pausePopup!.isShowing);
    }

    [Fact]
    public void Losing_focus_pauses_at_once_without_the_animation_and_a_second_loss_is_refused()
    {
        using var world = new KissWorld(1);
        world.backend.hasFocus = false;
        world.Frames(1);
        var pause = world.game.pausePopup!;
        Assert.True(pause.isShowing);
        // Unlike the back key, a lost focus shows the popup without setting this flag.
        Assert.False(world.game.isPauseInvoked);
        // So short a time is enough only because the opening animation is left out.
        world.host.Advance(0.05);
        Assert.False(pause.isOpening);
        world.backend.hasFocus = true;
        world.Frames(1);
        // The popup is still open from the first loss, so this second request is refused with an
        // error in the log.
        world.backend.hasFocus = false;
        world.Frames(1);
        Assert.Contains(Game.CANT_SHOW_PAUSE, world.Errors);
    }

    [Fact]
    public void An_impression_during_play_pauses_and_during_the_finish_popup_is_refused()
    {
        using var world = new KissWorld(2);
        QZEvents.Ad.Interstitial.OnImpressionEvent();
        Assert.Contains("Pause by banner", world.Messages);
        // No frame has run since the event, so a popup that is still opening is accepted too.
        Assert.True(world.game.pausePopup!.isShowing || world.game.pausePopup.isOpening);
        Assert.DoesNotContain(Game.CANT_SHOW_PAUSE, world.Errors);
        // The pause has to be closed first, since an open one would hold back the finish below.
        world.backend.TapKey(KeyCode.Escape);
        world.host.Advance(1);
        Assert.False(world.game.pausePopup.isShowing);

        world.game.InvokeFinish(0, false);
        world.host.Advance(1);
        Assert.True(world.game.finishPopup!.isShowing);
        // The first impression has already logged this message, so the count must grow; its mere
        // presence would prove nothing.
        int before = world.Messages.Count(m => m == "Pause by banner");
        QZEvents.Ad.Interstitial.OnImpressionEvent();
        Assert.True(world.Messages.Count(m => m == "Pause by banner") > before);
        Assert.Contains(Game.CANT_SHOW_PAUSE, world.Errors);
        Assert.False(world.game.pausePopup.isShowing);
    }

    [Fact]
    public void A_second_finish_and_a_pause_after_a_finish_are_dropped()
    {
        using var world = new KissWorld(1);
        // The first call settles the level: the later loss adds no second report, and the later
        // pause does not set its flag.
        world.game.InvokeFinish(1, true);
        world.game.InvokeFinish(1, false);
        world.game.InvokePause(0);
        Assert.Single(world.analytics.levels, l => l.call is "LevelWin" or "LevelLose");
        Assert.False(world.game.isPauseInvoked);
    }

    [Fact]
    public void A_loss_asked_for_while_a_pause_is_pending_ends_the_level_once_the_pause_closes()
    {
        using var world = new KissWorld(1);
        world.game.InvokePause(0.5f);
        // The pause is still waiting out its 0.5 seconds, so the loss is put off and its flag
        // stays false.
        world.game.InvokeFinish(3, false);
        Assert.False(world.game.isFinishInvoked);
        world.host.Advance(1.5);
        Assert.True(world.game.pausePopup!.isShowing);
        world.game.pausePopup.ClosePanel();
        world.host.Advance(1);
        Assert.True(world.game.isFinishInvoked);
        // The 3 second delay starts only once the pause has closed. With the second advanced
        // above, 4.5 seconds have passed by now, enough for the delay and the popup.
        world.host.Advance(3.5);
        Assert.True(world.game.finishPopup!.isShowing);
    }

    [Fact]
    public void A_loss_of_a_level_never_won_shows_the_lose_text_no_next_button_no_stars_and_plays_Lose()
    {
        using var world = new KissWorld(6);
        // Taken before the finish, so that only sounds played after it are counted.
        int mark = world.soundMark;
        world.game.InvokeFinish(0, false);
        world.host.Advance(3);
        var finish = world.game.finishPopup!.GetComponent<StarFinishPopup>()!;
        Assert.True(finish.loseText!.sceneObject.activeSelf);
        Assert.False(finish.winText!.sceneObject.activeSelf);
        Assert.False(finish.nextLevelButton!.sceneObject.activeSelf);
        Assert.All(finish.starBoard!.GetComponentsInChildren<Toggle>(), star => Assert.False(star.isOn));
        Assert.Single(world.SoundsSince(mark), s => s.EndsWith("Lose", StringComparison.Ordinal));
        Assert.Contains(("LevelLose", "Game/lvl6", "classic"), world.analytics.levels);
    }

    [Fact]
    public void The_level_start_is_reported_and_level_0_resets_the_score()
    {
        using (var first = new KissWorld(1))
        {
            KissGame.Shell.BaseProfile.instance.score = 55;
            Assert.Contains(("StartLevel", "Game/lvl1", "classic"), first.analytics.levels);
        }
        // The score is set to 40 before the level starts, so the 0 read below must come from the
        // start of level 0.
        using var world = new KissWorld(0, beforeStart: () => KissGame.Shell.BaseProfile.instance.score = 40);
        Assert.Equal(0, KissGame.Shell.BaseProfile.instance.score);
        Assert.Contains(("StartLevel", "Game/lvl0", "classic"), world.analytics.levels);
    }

    /// <summary>
    /// Each part appears with one level that has an extra watcher and one that has none. Parts
    /// count from 1 and watchers from 0, so level 13 with part 3 has watcher 2.
    /// </summary>
    public static TheoryData<int, int, int> Builds() => new()
    {
        // level, part shown, extra watcher shown (-1: none)
        { 13, 3, 2 },
        { 10, 3, -1 },
        { 3, 1, 0 },
        { 2, 1, -1 },
        { 8, 2, 1 },
        { 7, 2, -1 },
        { 19, 4, 3 },
        { 15, 4, -1 },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void The_scene_shows_the_parts_scenery_backdrop_and_the_levels_extra_watcher(int level, int part, int extra)
    {
        using var world = new KissWorld(level);
        var game = world.game;
        // For level 13 only part[2] and helper[2] may be active. An extra of -1 equals no index,
        // so all four helpers must be off.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == part - 1, game.part[i].activeSelf);
            Assert.Equal(i == extra, game.helper[i].activeSelf);
        }
        Assert.Equal("Back/back" + part, game.BackR!.sprite!.name);
        var button = SceneObject.Find("PauseButton")!.transform.position;
        // The object takes x and y from the pause button, with its depth fixed at -2.
        Assert.Equal(new System.Numerics.Vector3(button.X, button.Y, -2), game.verh!.transform.position);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_dressed_girl_carried_in_stands_at_the_kissing_girl_and_leans_in_with_her_outfit()
    {
        SceneObject? girl = null;
        // The girl is built before the level starts and marked to survive scene loads, as if she
        // came from an earlier scene. She begins at (40, 40), so standing at the right spot later
        // shows that she was moved.
        using var world = new KissWorld(1, beforeStart: () =>
        {
            girl = new SceneObject("Girl");
            girl.transform.position = new System.Numerics.Vector3(40, 40, 0);
            var body = new SceneObject("Body");
            body.transform.SetParent(girl.transform);
            body.AddComponent<SpriteRenderer>().sprite = Resources.Load<Sprite>("Girl/body");
            var top = new SceneObject("Verh");
            top.transform.SetParent(girl.transform);
            top.AddComponent<SpriteRenderer>().sprite = Resources.Load<Sprite>("odejda/top5");
            EngineObject.DontDestroyOnLoad(girl);
        });
        var spot = world.game.princess!.transform.position;
        // Positions are compared to four decimals, which leaves room for float rounding.
        Assert.Equal(spot.X, girl!.transform.position.X, 4);
        Assert.Equal(spot.Y, girl.transform.position.Y, 4);
        Assert.False(world.game.defaultGirl!.activeSelf);
        var body = girl.transform.Find("Body")!.sceneObject.GetComponent<SpriteRenderer>()!;
        world.Hold();
        world.Frames(1);
        Assert.Equal("Girl/kiss", body.sprite!.name);
        // Only the body changes its sprite while the kiss is held; the top keeps its own, and
        // letting go brings the first body sprite back.
        Assert.Equal("odejda/top5", girl.transform.Find("Verh")!.sceneObject.GetComponent<SpriteRenderer>()!.sprite!.name);
        world.Let();
        world.Frames(1);
        Assert.Equal("Girl/body", body.sprite!.name);
    }
}
