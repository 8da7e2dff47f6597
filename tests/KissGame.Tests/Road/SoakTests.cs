using System.Runtime.CompilerServices;
using Engine;
using Soak;

namespace KissGame.Tests.Road;

/// <summary>A short soak: rounds of the whole road, the game closed and opened again, memory and textures after warm-up.</summary>
[Collection(MemoryCollection.Name)]
public sealed class SoakTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kissgame-soak-test", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    // A level won and the next lost, then a level lost and replayed, always in part 1 at levels 0 and 1 once
    // the first round has won level 0: every round after the first meets the same scenes and pictures.
    private static readonly RoundPlan Win = new(1, 0, "top2", win: true, settings: true);
    private static readonly RoundPlan Lose = new(1, 1, "volos4", win: false, settings: false);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Restart(SoakRun run)
    {
        var old = new WeakReference(run.player.host);
        run.Restart();
        return old;
    }

    [Fact]
    public void Rounds_of_the_road_keep_textures_and_memory_flat_after_warm_up_and_a_closed_game_is_let_go()
    {
        using var run = new SoakRun(GameAssets.path, _data);
        run.PlayRound(Win);
        run.PlayRound(Lose);
        var warm = run.Sample();

        var closed = new List<WeakReference>();
        for (int i = 0; i < 2; i++)
        {
            closed.Add(Restart(run));
            run.PlayRound(Win);
            run.PlayRound(Lose);
        }
        var after = run.Sample();

        Assert.Equal(3, run.levelsWon);
        Assert.Equal(9, run.levelsLost);
        Assert.Equal(0, run.player.exceptions);
        // The same rounds on a game as warm: about the same pictures in the texture cache (which of them a full
        // cache let go first, and the stand-ins drawn while a size is rasterized, vary a little).
        Assert.InRange(after.textures, warm.textures * 9 / 10, warm.textures * 11 / 10);
        Assert.True(after.textureBytes <= TextureCache.DefaultBudgetBytes, $"the texture cache holds {MemorySample.Megabytes(after.textureBytes)}, over its budget");
        // Two closed games must not stay on the heap: each holds its scenes, caches and texture records.
        Assert.All(closed, game => Assert.False(game.IsAlive, "a closed game is still referenced"));
        long allowed = warm.managedBytes + warm.managedBytes / 5 + 8 * 1024 * 1024;
        Assert.True(after.managedBytes <= allowed, $"managed heap grew from {MemorySample.Megabytes(warm.managedBytes)} to {MemorySample.Megabytes(after.managedBytes)}");
    }
}
