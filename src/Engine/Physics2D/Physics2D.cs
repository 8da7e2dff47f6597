using System.Numerics;

namespace Engine;

/// <summary>Point queries against the enabled 2D colliders of the running engine, in world space.</summary>
public static class Physics2D
{
    /// <summary>The topmost collider containing the point (the one the pointer would press), or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 worldPoint) =>
        Physics2DWorld.Find(EngineHost.Require())?.Topmost(worldPoint);

    /// <summary>Every collider containing the point, in no particular order.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 worldPoint)
    {
        var world = Physics2DWorld.Find(EngineHost.Require());
        if (world is null) return Array.Empty<Collider2D>();
        var found = new List<Collider2D>();
        foreach (var c in world.colliders)
            if (c.isActiveAndEnabled && c.OverlapPoint(worldPoint)) found.Add(c);
        return found.ToArray();
    }

    /// <summary>Fills results with colliders containing the point and returns how many; allocates nothing.</summary>
    public static int OverlapPointNonAlloc(Vector2 worldPoint, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var world = Physics2DWorld.Find(EngineHost.Require());
        if (world is null) return 0;
        int n = 0;
        var all = world.colliders;
        for (int i = 0; i < all.Count && n < results.Length; i++)
            if (all[i].isActiveAndEnabled && all[i].OverlapPoint(worldPoint)) results[n++] = all[i];
        return n;
    }
}
