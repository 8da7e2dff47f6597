namespace Engine;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components.
/// Holds the static helpers that components call unqualified (Destroy, Instantiate, Find...).
/// </summary>
public abstract class EngineObject
{
    public abstract string name { get; set; }

    /// <summary>True once the engine has destroyed this object; a destroyed object takes no further part.</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>True when the reference is neither null nor destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.isDestroyed;

    /// <summary>Destroys the object (with its children) or the component at the end of the frame, or after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.isDestroyed) return;
        EngineHost.Require().lifecycle.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.isDestroyed) return;
        EngineHost.Require().lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps the object (its root, with all children) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var so = obj as SceneObject ?? (obj as Behaviour)?.sceneObject;
        if (so is null || so.isDestroyed) return;
        EngineHost.Require().scenes.MakePersistent(so.transform.root.sceneObject);
    }

    /// <summary>The first component of type T on an object active in the hierarchy, searching the open scenes in order (persistent objects last).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        EngineHost.Require().scenes.FindFirstComponent<T>(includeInactive);

    /// <summary>Every component of type T in the open scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineHost.Require().scenes.FindAllComponents(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Every component of type T in the open scenes, into a list the caller keeps (cleared first): nothing is allocated once it has grown.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        EngineHost.Require().scenes.FindAllComponents(results, includeInactive);
    }

    /// <summary>Creates a new object tree from a template, at the root of the active scene or under a parent.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null) =>
        EngineHost.Require().documents.Instantiate(template, parent);

    /// <summary>Creates a copy of a live object tree. References that point inside the copied tree are redirected to the copies.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        SceneObjectCloner.Clone(original, parent);

    public override string ToString() => $"{name} ({GetType().Name})";
}
