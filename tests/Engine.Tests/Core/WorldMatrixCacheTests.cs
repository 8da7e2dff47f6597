/*
 * Compares the world matrices that transforms keep with ones multiplied out anew from the local
 * matrices. Build makes a small tree, the test reads each matrix so that a kept value exists,
 * Apply makes one named change, and then all five transforms are checked against Afresh and
 * DepthAfresh. Without that first read a stale value could not show up. A second test does the
 * same for a copy made from an object whose matrix had already been read.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// World matrices are kept between reads: every change above or on an object must show in what it reports
/// next, exactly as if it were worked out afresh from the chain of local matrices.
/// </summary>
public sealed class WorldMatrixCacheTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed record Tree(Transform a, Transform b, Transform c, Transform d, Transform other);

    // a ─ b ─ c, and d beside b under a; other is a separate root.
    private static Tree Build()
    {
        var a = new SceneObject("A").transform;
        var b = new SceneObject("B").transform;
        var c = new SceneObject("C").transform;
        var d = new SceneObject("D").transform;
        var other = new SceneObject("Other").transform;
        // Parents are linked first and local values set afterwards, so the numbers below are
        // exactly the local ones.
        b.SetParent(a, worldPositionStays: false);
        c.SetParent(b, worldPositionStays: false);
        d.SetParent(a, worldPositionStays: false);
        a.localPosition = new Vector3(3, -2, 1);
        a.localRotation = 30;
        // The uneven scale above a turned child gives b and c a sheared world matrix, which cannot
        // be rebuilt from a position, an angle and a scale. Only multiplying the chain gives the
        // right answer.
        a.localScale = new Vector3(2, 0.5f, 1);
        b.localPosition = new Vector3(1, 4, 2);
        b.localRotation = -75;
        c.localPosition = new Vector3(-0.7f, 0.3f, 0.5f);
        c.localScale = new Vector3(1.5f, 1.5f, 1);
        d.localPosition = new Vector3(5, 5, 0);
        other.localPosition = new Vector3(-8, 1, 3);
        other.localRotation = 12;
        return new Tree(a, b, c, d, other);
    }

    /// <summary>
    /// Each string must match a case in Apply, which throws on an unknown name. Those ending in "in
    /// place" keep the world position, so the local values change; their counterparts keep the
    /// local values, so the world position changes.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moved", "root turned", "root scaled", "root translated", "middle moved",
        "middle world position set", "middle world rotation set", "leaf moved to the other root",
        "leaf moved to the other root in place", "middle detached", "middle detached in place",
        "root put under the other", "two changes in a row",
    };

    private static void Apply(string change, Tree t)
    {
        switch (change)
        {
            case "root moved": t.a.localPosition = new Vector3(-1, 7, 4); break;
            case "root turned": t.a.localRotation = 200; break;
            case "root scaled": t.a.localScale = new Vector3(0.25f, 3, 1); break;
            case "root translated": t.a.Translate(new Vector3(0.5f, -0.5f, 2)); break;
            case "middle moved": t.b.localPosition = new Vector3(9, 9, 9); break;
            case "middle world position set": t.b.position = new Vector3(0, 0, 0); break;
            case "middle world rotation set": t.b.rotation = 45; break;
            case "leaf moved to the other root": t.c.SetParent(t.other, worldPositionStays: false); break;
            case "leaf moved to the other root in place": t.c.SetParent(t.other); break;
            case "middle detached": t.b.SetParent(null, worldPositionStays: false); break;
            case "middle detached in place": t.b.SetParent(null); break;
            case "root put under the other": t.a.SetParent(t.other, worldPositionStays: false); break;
            case "two changes in a row":
                t.a.localPosition = new Vector3(2, 2, 2);
                _ = t.b.localToWorldMatrix; // read between the two, so the second meets a freshly worked-out parent
                t.a.localRotation = -33;
                break;
            default: throw new ArgumentException(change);
        }
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the left matrix applies first: for c this is c's
    /// local, then b's, then a's. The recursion ends at the root, whose local matrix is its world
    /// matrix.
    /// </summary>
    private static Matrix3x2 Afresh(Transform t) => t.parent is null ? t.localMatrix : t.localMatrix * Afresh(t.parent);

    /// <summary>
    /// Depth lies outside the 2D matrix and simply adds up along the parents, untouched by scale or
    /// rotation. In the fresh tree c is at 1 + 2 + 0.5 = 3.5.
    /// </summary>
    private static float DepthAfresh(Transform t) => t.parent is null ? t.localPosition.Z : DepthAfresh(t.parent) + t.localPosition.Z;

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_read_shows_in_every_object_below_it(string change)
    {
        var tree = Build();
        var all = new[] { tree.a, tree.b, tree.c, tree.d, tree.other };
        foreach (var t in all) _ = t.localToWorldMatrix; // fill what is kept

        Apply(change, tree);

        // All five are checked, including those the change should not touch, such as d when only b
        // moves.
        foreach (var t in all)
        {
            // No tolerance is given, so the kept matrix must come from the same multiplications in
            // the same order; an equivalent formula that rounds differently would fail.
            Assert.Equal(Afresh(t), t.localToWorldMatrix);
            // Transforming the zero vector leaves just the translation, which is the object's
            // world position in the plane.
            var p = Vector2.Transform(Vector2.Zero, Afresh(t));
            var position = t.position;
            Assert.Equal(p.X, position.X, 4);
            Assert.Equal(p.Y, position.Y, 4);
            Assert.Equal(DepthAfresh(t), position.Z);
        }
    }

    [Fact]
    public void A_copied_object_starts_from_its_own_place_not_the_original_s()
    {
        var tree = Build();
        // This read matters: it gives the original a kept matrix, which the copy must not carry
        // over to its place under another parent.
        _ = tree.c.localToWorldMatrix;
        var copy = EngineObject.Instantiate(tree.c.sceneObject, tree.other).transform;
        Assert.Equal(Afresh(copy), copy.localToWorldMatrix);
        // Moving the new parent must reach the copy, which shows that it is tied to that parent,
        // while the original under b keeps its own matrix.
        tree.other.localPosition = new Vector3(100, 0, 0);
        Assert.Equal(Afresh(copy), copy.localToWorldMatrix);
        Assert.Equal(Afresh(tree.c), tree.c.localToWorldMatrix);
    }
}
