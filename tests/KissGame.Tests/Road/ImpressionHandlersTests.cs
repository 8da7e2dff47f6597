/*
 * Checks that a scene controller's handler on the interstitial impression event lives as long as
 * its controller: one while the scene is open, none once it is left or the world is disposed. The
 * tests read the event's count directly and raise it through Ad.Interstitial, where a handler
 * shows itself by the line "Pause by banner".
 */
using Engine;
using KissGame.Gameplay;
using KissGame.Levels;
using QZEvents;

namespace KissGame.Tests.Road;

/// <summary>The menu and the play scenes pause on an interstitial's impression, and let go of it when they end or the game closes.</summary>
public sealed class ImpressionHandlersTests
{
    [Theory]
    [InlineData("Menu", typeof(Menu))]
    [InlineData("Game", typeof(MyGame))]
    [InlineData("Game2", typeof(MyGame2))]
    public void A_closed_game_s_scene_controller_is_no_longer_on_the_impression_event(string scene, Type controller)
    {
        var world = new RoadWorld();
        // Declared outside the try because both are checked after the world has been disposed.
        ProcessEvent impression;
        Behaviour owner;
        try
        {
            world.Open(scene);
            owner = EngineObject.FindObjectsOfType<KissGame.Shell.Main>().Single(c => c.GetType() == controller);
            impression = world.host.runContext.Existing<AdRunState>()!.interstitialImpression;
            Assert.Equal(1, impression.count);
            Ad.Interstitial.OnImpressionEvent();
            Assert.Contains("Pause by banner", world.Lines);
        }
        finally
        {
            world.Dispose();
        }
        Assert.False(EngineObject.IsAlive(owner));
        Assert.Equal(0, impression.count);
    }

    [Fact]
    public void Leaving_the_menu_and_the_kissing_scene_takes_their_handlers_off_and_the_next_scene_s_on()
    {
        using var world = new RoadWorld();
        world.Open("Menu");
        // The same event object is used across the scene changes below, so its count shows
        // handlers left behind.
        var impression = world.host.runContext.Existing<AdRunState>()!.interstitialImpression;
        Assert.Equal(1, impression.count);

        LevelLaunch.Open(1);
        world.Until("Game2");
        world.Frame(2);
        Assert.Equal(1, impression.count); // the kissing scene's, the menu's gone with it

        SceneManager.LoadScene("LevelsGrid");
        world.Until("LevelsGrid");
        Assert.Equal(0, impression.count);
        // Earlier pauses stay in the log, so only a rise in the number would betray a leftover
        // handler.
        int pauses = world.Lines.Count(l => l == "Pause by banner");
        Ad.Interstitial.OnImpressionEvent();
        Assert.Equal(pauses, world.Lines.Count(l => l == "Pause by banner"));
    }
}
