/*
 * Checks that drawing 200 moving sprites allocates no managed memory on the calling thread once
 * ten warm-up frames have run.
 */
using System.Numerics;

namespace Engine.Tests;

[Collection(AllocationCollection.Name)]
public sealed class WorldAllocationTests
{
    /// <summary>Moves and turns its object every frame, as game objects do.</summary>
    private sealed class Drifter : Behaviour
    {
        public float phase;

        protected override void Update()
        {
            phase += 0.01f;
            // The swing of ±8 by ±4 units keeps even the widest turned sprite inside the 19.2 ×
            // 10.8 unit view, so the quad count stays at 200.
            transform.localPosition = new Vector3(MathF.Sin(phase) * 8, MathF.Cos(phase * 0.7f) * 4, 0);
            transform.localRotation = phase * 30;
        }
    }

    [Fact]
    public void After_warm_up_drawing_200_sprites_allocates_nothing()
    {
        using var world = new WorldFixture();
        world.AddCamera();
        var sprites = Enumerable.Range(0, 4).Select(i => WorldFixture.SvgSprite($"s{i}", 60 + i * 20, 80)).ToArray();
        for (int i = 0; i < 200; i++)
        {
            var sr = world.AddSprite(sprites[i % 4], Vector2.Zero, WorldFixture.Layers[i % 3], i % 7);
            sr.flipX = i % 2 == 0;
            // Alpha runs from 0.5 to 0.9 and never reaches 0, since an invisible sprite would be
            // skipped.
            sr.color = new Color(1, 1, 1, 0.5f + (i % 5) * 0.1f);
            sr.sceneObject.AddComponent<Drifter>().phase = i * 0.3f;
        }
        world.Frame(10);
        Assert.Equal(200, world.quads.Count);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Frame(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this count, frames that drew nothing would also pass the zero check.
        Assert.Equal(200, world.quads.Count);
        Assert.Equal(0, allocated);
    }
}
