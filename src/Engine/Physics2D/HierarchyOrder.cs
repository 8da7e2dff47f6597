namespace Engine;

/// <summary>The order objects come in when the open scenes are walked depth first: parents before children, siblings in order.</summary>
internal static class HierarchyOrder
{
    /// <summary>Above 0 when a comes after b, below 0 when before, 0 for the same transform.</summary>
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (x == y) return a == x ? -1 : 1; // one is the other's ancestor, which comes first
        while (x.parent != y.parent)
        {
            x = x.parent!;
            y = y.parent!;
        }
        if (x.parent is not null) return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
        int sx = SceneIndex(x.sceneObject), sy = SceneIndex(y.sceneObject);
        if (sx != sy) return sx.CompareTo(sy);
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    // Persistent objects come after the open scenes, as searches find them.
    private static int SceneIndex(SceneObject so)
    {
        var open = EngineHost.Require().scenes.open;
        for (int i = 0; i < open.Count; i++)
            if (open[i] == so.ownerScene) return i;
        return int.MaxValue;
    }
}
