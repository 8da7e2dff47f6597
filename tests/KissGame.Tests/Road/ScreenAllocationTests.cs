using Engine;
using KissGame.Levels;

namespace KissGame.Tests.Road;

/// <summary>Screens of the road and the level-screen harness, once warm: their frames allocate nothing.</summary>
[Collection(AllocationCollection.Name)]
public sealed class ScreenAllocationTests : IDisposable
{
    private readonly RoadWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The fewest bytes any of three stretches of 60 frames allocates on this thread, after 120 to warm up. A
    /// per-frame allocation shows in every stretch; the runtime's own occasional work on a busy machine does not.
    /// </summary>
    private long BytesOfSixtyFrames()
    {
        // Past the first scene's settling and the runtime's tiering of the hot paths.
        _world.Frame(120);
        // The store's own save, due a real second after the screen's last change, is written now rather than
        // in the measured frames.
        Settings.Save();
        long fewest = long.MaxValue;
        for (int stretch = 0; stretch < 3; stretch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _world.Frame(60);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    [Theory]
    [InlineData("LevelsGrid")]
    [InlineData("LevelsSimple")]
    public void A_level_screen_allocates_nothing_per_frame(string scene)
    {
        _world.Open(scene);
        Assert.Equal(0, BytesOfSixtyFrames());
    }

    [Fact]
    public void The_harness_panels_allocate_nothing_per_frame_and_their_status_follows_the_level()
    {
        _world.Open("LevelScreenTest");
        var column = EngineObject.FindObjectOfType<LevelScreenTestVertical>()!;
        long bytes = BytesOfSixtyFrames();

        column.currentLevel = 2;
        _world.Frame();
        Assert.Contains(_world.backend.textRecorder.drawn, t => t.text == column.sceneObject.name + ": 4 buttons, level 2");
        Assert.Equal(0, bytes);
    }
}
