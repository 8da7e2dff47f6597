/*
 * Checks where the kissing tutorial appears and that having seen it outlasts a restart. Each test
 * opens KissWorld with tutorialSeen off, because the helper otherwise stores the seen flag itself,
 * and with a data folder of its own, which KissWorld then leaves in place for a second world to
 * reopen.
 */
using Engine;
using KissGame.UI;

namespace KissGame.Tests.Gameplay;

/// <summary>The kissing scene places the kissing tutorial for the first level only, and shows it once per installation.</summary>
public sealed class KissTutorialPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a folder or a stored
    /// flag.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kissgame-tests", "tutorial-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    private static SceneObject? Tutorial() => SceneObject.Find("Canvas")!.transform.Find("KissTutorial")?.sceneObject;

    /// <summary>
    /// False when the tutorial is missing or inactive; Stage0 is looked up only after both have
    /// been ruled out.
    /// </summary>
    private static bool FirstStageShowing() =>
        Tutorial() is { activeInHierarchy: true } t && t.transform.Find("Stage0")!.sceneObject.GetComponent<PopupPanel>()!.isShowing;

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void The_first_stage_opens_on_the_first_level_only(int level, bool shown)
    {
        using var world = new KissWorld(level, dataDir: _data, tutorialSeen: false);
        world.Frames(30);
        Assert.NotNull(Tutorial());
        Assert.Equal(shown, FirstStageShowing());
        Assert.Equal(shown, world.Messages.Contains("showTutorial"));
        // Another level leaves the tutorial unseen, for the first level to show it later.
        Assert.Equal(shown ? 0 : 1, Settings.GetInt(TutorialExtension.SHOW_TUTORIAL_KEY, 1));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void After_a_restart_on_the_same_data_the_first_level_opens_without_it()
    {
        using (var first = new KissWorld(0, dataDir: _data, tutorialSeen: false))
        {
            first.Frames(30);
            Assert.True(FirstStageShowing());
            // Writes the flag to the data folder before the first world closes, since the second
            // can learn of it only from there.
            Settings.Save();
        }
        using var again = new KissWorld(0, dataDir: _data, tutorialSeen: false);
        again.Frames(30);
        Assert.False(FirstStageShowing());
        Assert.DoesNotContain("showTutorial", again.Messages);
        Assert.Empty(again.Errors);
    }
}
