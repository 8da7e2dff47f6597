using Engine;
using KissGame.Shell;

namespace KissGame.Tests.Navigation;

/// <summary>A direct scene change that fails leaves the back stack as it was, so the back key still leads back.</summary>
public sealed class FailedLoadTests
{
    // In the build list with a document the loader refuses, and not in the build list at all.
    private static readonly Dictionary<string, string> Broken = new()
    {
        ["Broken"] = """{"objects": [{"name": "Thing", "components": [{"type": "NoSuchComponentAnywhere"}]}]}""",
    };

    [Theory]
    [InlineData("Broken")]
    [InlineData("Nowhere")]
    public void A_failed_direct_load_takes_its_way_back_off_the_stack_and_the_back_key_goes_where_it_went_before(string target)
    {
        using var world = new NavigationWorld(Broken);
        world.Open("Hub");
        Main.LoadSceneS("LevelsGrid", false);
        world.FramesUntilOpened("LevelsGrid");
        Assert.Equal(2, world.stackCount); // quit, the way back to "Hub"

        int opened = world.opened.Count;
        Main.LoadSceneS(target, false);
        world.Frame(3);
        Assert.Equal("LevelsGrid", world.active);
        Assert.Equal(opened, world.opened.Count);
        Assert.Contains(world.Errors, e => e.Contains($"'{target}'", StringComparison.Ordinal));
        Assert.Equal(2, world.stackCount);

        // The back key leaves the level screen for the scene before it, without reloading the level screen first.
        world.PressBack();
        Assert.Equal(new[] { "Hub" }, world.FramesUntilOpened("Hub", limit: 120));
        Assert.Equal(1, world.stackCount);
    }

    [Fact]
    public void A_failed_load_asked_for_while_a_popup_s_action_sits_above_its_way_back_leaves_that_action()
    {
        using var world = new NavigationWorld(Broken);
        // Not the first scene of the build list: a failure there would end the game, as at start-up.
        world.Open("Menu");
        bool closed = false;
        Main.LoadSceneS("Broken", false);
        // Something else pushed in the same frame, before the load is found to fail.
        Main.AddBackAction(() => closed = true);
        world.Frame(2);

        Assert.Equal(2, world.stackCount); // quit, the other action; the failed load's way back is gone
        world.PressBack();
        world.Frame();
        Assert.True(closed);
        Assert.Equal("Menu", world.active);
        Assert.False(world.host.quitRequested);
    }
}
