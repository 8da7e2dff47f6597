/*
 * Proves that running tweens cost no managed memory per frame. One test starts 100 tweens of mixed
 * kinds, lets them settle, then compares the thread's allocated bytes before and after 100 more
 * frames.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class TweenAllocationTests
{
    [Fact]
    public void After_warm_up_100_running_tweens_allocate_nothing_per_frame()
    {
        using var engine = new TestEngine();
        float sink = 0;
        Vector3 sink3 = default;
        Action<float> onFloat = x => sink += x;
        Action<Vector3> onVector = v => sink3 = v;
        int legs = 0;
        Transform? legTarget = null;
        Action? nextLeg = null;
        // Declared as null first because the lambda refers to itself; reusing one delegate keeps
        // the test's own code from allocating during the measurement.
        nextLeg = () =>
        {
            // A completion that starts the next leg from a delegate made once, as the game's steps do.
            legs++;
            Tween.MoveLocalX(legTarget!, legs % 2 == 0 ? 5 : -5, 0.1f).OnComplete(nextLeg);
        };

        var eases = Enum.GetValues<Ease>();
        for (int i = 0; i < 100; i++)
        {
            var so = new SceneObject($"T{i}");
            var sr = so.AddComponent<SpriteRenderer>();
            var ease = eases[i % eases.Length];
            // The 100 s tweens outlast the test, while the short ones loop or restart, so play
            // ends are measured too.
            switch (i % 6)
            {
                case 0: Tween.Move(so.transform, new Vector3(i, -i, 0), 100f).SetEase(ease); break;
                case 1: Tween.Scale(so.transform, Vector3.One * 2, 0.3f).SetLoops(-1, LoopType.PingPong).SetEase(ease); break;
                case 2: Tween.Alpha(sr, 0f, 100f).SetRealtime().SetEase(ease); break;
                case 3: Tween.Value(so, 0f, 1f, 0.25f, onFloat).SetLoops(-1).SetEase(ease); break;
                case 4: Tween.Value(so, Vector3.Zero, Vector3.One, 100f, onVector).SetDelay(0.2f).SetEase(ease); break;
                default:
                    if (legTarget is null)
                    {
                        legTarget = so.transform;
                        Tween.MoveLocalX(so.transform, 5, 0.1f).OnComplete(nextLeg);
                    }
                    else Tween.RotateLocal(so.transform, 720, 100f).SetEase(ease);
                    break;
            }
        }
        // Half a second passes the 0.2 s delay and several loop and leg ends, so first-time
        // allocations fall before the measurement.
        engine.Frame(30);
        Assert.Equal(100, Tween.activeCount);
        int legsBefore = legs;

        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Frame(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, Tween.activeCount);
        // Guards against an empty pass: 100 frames are about 1.67 s, room for well over ten 0.1 s
        // legs.
        Assert.True(legs - legsBefore >= 10, "legs kept starting during the measured frames");
        Assert.Equal(0, allocated);
        Assert.NotEqual(0f, sink);
        Assert.NotEqual(Vector3.Zero, sink3);
    }
}
