/*
 * Drives the tutorial through TutorialWorld, which opens its scene on construction and saves the
 * settings on disposal. A test closes a stage, lets game seconds pass and reads which stages are
 * showing as a string of their numbers, empty when none is. Delays are checked from both sides,
 * just before and just after they run out. The data folder outlives a world, so a second world on
 * it acts as a restart.
 */
using Engine;
using KissGame.UI;
using TestSupport;

namespace KissGame.Tests.Tutorial;

/// <summary>The tutorial's chain of stages, its waits in game time, and its mark in the settings store across restarts.</summary>
public sealed class TutorialExtensionTests : IDisposable
{
    private readonly string _data = TestEngine.NewDataFolder();

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Each_stage_opens_its_delay_after_the_one_before_it_closed()
    {
        using var world = new TutorialWorld(_data);
        Assert.Equal("0", world.showing);
        Assert.Contains(world.logs, l => l.message == "showTutorial");
        // The default of 1 differs from the expected 0, so a key that was never written fails the
        // check.
        Assert.Equal(0, Settings.GetInt(TutorialExtension.SHOW_TUTORIAL_KEY, 1));

        world.Seconds(5); // stage 0 waits for the player, however long
        Assert.Equal("0", world.showing);
        world.Stage(0).ClosePanel();
        world.Frame();
        // The delay of stage 1 is 1.5 s: at about 1.4 s nothing shows yet, and 0.15 s more makes
        // about 1.55 s, just past it.
        world.Seconds(1.4);
        Assert.Equal("", world.showing);
        world.Seconds(0.15);
        Assert.Equal("1", world.showing);

        world.Stage(1).ClosePanel();
        world.Seconds(1.9);
        Assert.Equal("", world.showing);
        world.Seconds(0.15);
        Assert.Equal("2", world.showing);

        world.Stage(2).ClosePanel();
        // No stage follows the last one, so nothing may open however long the game runs on.
        world.Seconds(10);
        Assert.Equal("", world.showing);
    }

    [Fact]
    public void The_wait_runs_in_game_time_and_stands_still_while_the_game_is_frozen()
    {
        using var world = new TutorialWorld(_data);
        world.Stage(0).ClosePanel();
        world.Frame();
        world.Seconds(1);
        world.Popup("Pause").OpenPanel(false); // freezes the game
        Assert.Equal(0f, Time.timeScale);
        world.Seconds(3);
        Assert.Equal("", world.showing);
        world.Popup("Pause").ClosePanel();
        // The three frozen seconds don't count: 1 s before the pause and 0.4 s after it make 1.4
        // s, still short of the 1.5 s delay.
        world.Seconds(0.4);
        Assert.Equal("", world.showing);
        world.Seconds(0.15);
        Assert.Equal("1", world.showing);
    }

    public static TheoryData<bool, string, string> Restarts => new()
    {
        // marked as seen: the second start shows nothing and says nothing
        { true, "0", "" },
        // kept on by the designer: it opens on every start
        { false, "0", "0" },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void After_a_restart(bool disableTutorial, string firstRun, string secondRun)
    {
        // The first world must be disposed before the second is made, because its Dispose saves
        // the settings that the second one reads.
        using (var first = new TutorialWorld(_data, disableTutorial))
            Assert.Equal(firstRun, first.showing);
        using var second = new TutorialWorld(_data, disableTutorial);
        Assert.Equal(secondRun, second.showing);
        Assert.Equal(secondRun != "", second.logs.Any(l => l.message == "showTutorial"));
        Assert.Equal(secondRun != "", TutorialExtension.showTutorial);
    }

    [Fact]
    public void A_stage_left_without_a_delay_opens_as_soon_as_the_one_before_closed()
    {
        // One delay for two stages leaves stage 1 without an entry, and it must then open at once,
        // with no error logged.
        using var world = new TutorialWorld(_data, delays: "[0]", stages: 2);
        world.Stage(0).ClosePanel();
        world.Frame(2);
        Assert.Equal("1", world.showing);
        Assert.DoesNotContain(world.logs, l => l.type is LogType.Error or LogType.Exception);
    }
}
