namespace Engine;

/// <summary>An object of a scene: a name, tag, layer, active flag, a transform, components and ordered children.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Behaviour> components = new();
    internal Scene? ownerScene;
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool destroyQueued;
    private string _name;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "New Object") : this(name, EngineHost.Require().scenes.activeSceneOrPersistent, active: true)
    {
    }

    internal SceneObject(string name, Scene scene, bool active, bool rectTransform = false, bool building = false)
    {
        _name = name;
        activeSelfFlag = active;
        transform = rectTransform ? new RectTransform(this) : new Transform(this);
        ownerScene = scene;
        scene.roots.Add(transform);
        activeInHierarchyFlag = active && scene.isLoaded && !building;
    }

    /// <summary>An object made while a scene or template is built; it wakes when the batch ends.</summary>
    internal static SceneObject CreateForBatch(string name, Scene scene, bool active, bool rectTransform) =>
        new(name, scene, active, rectTransform, building: true);

    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public Transform transform { get; }

    /// <summary>The scene the object belongs to; persistent objects belong to the persistent scene.</summary>
    public Scene scene => ownerScene ?? throw new InvalidOperationException($"'{name}' is destroyed and belongs to no scene.");

    public bool isPersistent => ownerScene is { isPersistentScene: true };
    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;

    /// <summary>Turns the object on or off; components below run OnEnable/OnDisable as the hierarchy's state changes.</summary>
    public void SetActive(bool value)
    {
        if (isDestroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        EngineHost.Require().lifecycle.HierarchyChanged(this);
    }

    public bool CompareTag(string value) => tag == value;

    public T AddComponent<T>() where T : Behaviour, new() => (T)AddComponent(typeof(T));

    public Behaviour AddComponent(Type type)
    {
        if (isDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to '{name}': the object is destroyed.");
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        var component = (Behaviour)Activator.CreateInstance(type)!;
        component.sceneObject = this;
        components.Add(component);
        EngineHost.Require().lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        if (typeof(T) == typeof(Transform) || typeof(T) == typeof(RectTransform)) return transform as T;
        foreach (var c in components)
            if (!c.isDestroyed && c is T t) return t;
        return null;
    }

    public object? GetComponent(Type type)
    {
        if (type.IsInstanceOfType(transform)) return transform;
        foreach (var c in components)
            if (!c.isDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (!c.isDestroyed && c is T t) results.Add(t);
    }

    /// <summary>The first component of type T on this object or below it (depth first, children in order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag) return;
        foreach (var c in components)
            if (!c.isDestroyed && c is T t) list.Add(t);
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of type T on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.sceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>An active object by name, or by path "Parent/Child" from a root, in the open scenes.</summary>
    public static SceneObject? Find(string nameOrPath) => EngineHost.Require().scenes.FindByName(nameOrPath);

    /// <summary>The first active object carrying the tag.</summary>
    public static SceneObject? FindWithTag(string tag) => EngineHost.Require().scenes.FindByTag(tag);

    public static SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        EngineHost.Require().scenes.FindAllByTag(tag, list);
        return list.ToArray();
    }

    /// <summary>The object's path from its root, "Root/Child/Name".</summary>
    public string path => transform.parent is null ? name : transform.parent.sceneObject.path + "/" + name;

    public override string ToString() => $"{name} (SceneObject)";
}
