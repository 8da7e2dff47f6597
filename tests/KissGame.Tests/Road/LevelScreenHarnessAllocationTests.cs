using Engine;
using KissGame.Levels;

namespace KissGame.Tests.Road;

/// <summary>The level-screen harness's panels, drawn every GUI pass, once warm.</summary>
[Collection(AllocationCollection.Name)]
public sealed class LevelScreenHarnessAllocationTests : IDisposable
{
    private readonly RoadWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_harness_panels_allocate_nothing_per_frame_and_their_status_follows_the_level()
    {
        _world.Open("LevelScreenTest");
        var column = EngineObject.FindObjectOfType<LevelScreenTestVertical>()!;
        // Past the first scene's settling and the runtime's tiering of the hot paths.
        _world.Frame(120);
        // The store's own save, due a real second after the harness's last change, is written now rather than
        // in the measured frames.
        Settings.Save();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _world.Frame(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        column.currentLevel = 2;
        _world.Frame();
        Assert.Contains(_world.backend.textRecorder.drawn, t => t.text == column.sceneObject.name + ": 4 buttons, level 2");
        Assert.Equal(0, bytes);
    }
}
