using Engine;
using KissGame.Gameplay;
using KissGame.Levels;
using KissGame.Shell;
using KissGame.UI;

namespace KissGame.Tests.Road;

/// <summary>The dress-up room as a play scene: its pause and finish popups, its fixed result, and the kiss button's back stack.</summary>
public sealed class DressUpRoomFlowTests : IDisposable
{
    private readonly RoadWorld _world = new();

    public DressUpRoomFlowTests()
    {
        // Level 1 of part 1: the kissing scene opens without the first level's tutorial.
        _world.Open("Game");
        LevelManager.instance.levelsTotal = 5;
        LevelManager.instance.currentLevel = 1;
    }

    public void Dispose() => _world.Dispose();

    private static MyGame Room => MyGame.instance!;

    private static IReadOnlyList<Action> Stack => Main.onBackPressed!;

    /// <summary>Real seconds in frames, so real-time popup animations end (the game may be frozen).</summary>
    private void Settle(double seconds = 0.7) => _world.Seconds(seconds);

    /// <summary>Runs frames until `scene` opens after the mark (a reload of the open scene too) and its controllers have started.</summary>
    private void Opened(string scene, int mark)
    {
        _world.FramesUntil(() => _world.opened.Skip(mark).Contains(scene), $"'{scene}' opened again");
        _world.Frame();
    }

    [Fact]
    public void The_room_s_document_gives_its_controller_a_pause_popup_with_both_buttons_and_a_star_finish_popup()
    {
        Assert.NotNull(Room.pausePopup);
        Assert.NotNull(Room.pausePopup!.GetButton("MenuButton"));
        Assert.NotNull(Room.pausePopup.GetButton("ReplayButton"));
        Assert.NotNull(Room.finishPopup?.GetComponent<StarFinishPopup>());
        Assert.False(Room.pausePopup.isShowing);
        Assert.False(Room.finishPopup!.isShowing);
        Assert.True(Room.started);
    }

    [Fact]
    public void The_back_key_in_the_room_pauses_and_the_pause_s_menu_button_opens_the_menu()
    {
        _world.backend.TapKey(KeyCode.Escape);
        _world.Frame();
        Assert.True(Room.isPauseInvoked);
        Settle();
        Assert.True(Room.pausePopup!.isShowing);
        Assert.Equal(0f, Time.timeScale);

        int mark = _world.opened.Count;
        _world.Click("Canvas/PausePopup/Window/MenuButton");
        _world.Until("Menu");
        // The room is not the kissing scene: its menu button leads to the menu, not the level screen.
        Assert.Equal(new[] { "Menu" }, _world.opened.Skip(mark));
        Assert.Equal(1f, Time.timeScale);
        Assert.Single(Stack);
    }

    [Fact]
    public void The_room_s_back_button_pauses_too_and_replay_opens_the_room_again()
    {
        _world.Click("Canvas/BackButton");
        _world.Frame();
        Settle();
        Assert.True(Room.pausePopup!.isShowing);

        int mark = _world.opened.Count;
        _world.Click("Canvas/PausePopup/Window/ReplayButton");
        Opened("Game", mark);
        Assert.Equal(new[] { "Game" }, _world.opened.Skip(mark));
        // The replayed room pushed its own pause action on the stack the first one left.
        Assert.Equal(2, Stack.Count);
        Assert.False(Room.pausePopup!.isShowing);
    }

    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(false, 0, false)]
    public void The_room_s_finish_fixes_the_score_and_a_win_earns_three_stars_and_opens_the_next_level(bool success, int stars, bool nextOpen)
    {
        var levels = LevelManager.instance;
        Assert.False(levels.GetLevelPrefs(2)!.available);
        BaseProfile.instance.score = 7;

        Room.InvokeFinish(0, success);
        Settle(1.0);

        Assert.Equal(100, BaseProfile.instance.score);
        Assert.Equal(200, BaseProfile.instance.highscore);
        Assert.Equal(stars, levels.GetLevelPrefs(1)!.stars);
        Assert.Equal(nextOpen, levels.GetLevelPrefs(2)!.available);
        var finish = Room.finishPopup!.GetComponent<StarFinishPopup>()!;
        Assert.True(Room.finishPopup.isShowing);
        Assert.Equal(success, finish.winText!.sceneObject.activeSelf);
        Assert.Equal(stars, finish.starBoard!.starsForShow);
        Assert.Contains(_world.backend.audioRecorder.started, s => s.name.EndsWith(success ? "Win" : "Lose", StringComparison.Ordinal));
    }

    [Fact]
    public void The_kiss_button_takes_the_room_s_pause_off_the_stack_so_the_kissing_scene_s_way_back_leads_to_one_room()
    {
        // The room opened first: the quit action and the room's pause.
        Assert.Equal(2, Stack.Count);
        int mark = _world.opened.Count;
        _world.Click("Canvas/KissButton");
        Assert.Equal(2, Stack.Count); // quit, the way back to the room
        Opened("Game2", mark);
        Assert.Equal(new[] { "Game2" }, _world.opened.Skip(mark));
        Assert.Equal(3, Stack.Count); // and the kissing scene's pause

        // The finish popup takes its own action and the pause off; the back key then returns to the room.
        var kissing = MyGame2.instance!;
        kissing.InvokeFinish(0, true);
        Settle(1.0);
        Assert.True(kissing.finishPopup!.isShowing);
        Assert.Equal(2, Stack.Count);
        mark = _world.opened.Count;
        _world.backend.TapKey(KeyCode.Escape);
        Opened("Game", mark);

        // Back in the room: the quit action and the new room's pause, nothing of the room before.
        Assert.Equal(2, Stack.Count);
        _world.backend.TapKey(KeyCode.Escape);
        _world.Frame();
        Settle();
        Assert.True(Room.pausePopup!.isShowing);
        Assert.DoesNotContain(_world.logs, l => l.type == LogType.Exception);
    }
}
