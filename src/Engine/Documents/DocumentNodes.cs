using System.Numerics;

namespace Engine;

/// <summary>An object of a parsed document, validated and ready to be built on the main thread.</summary>
internal sealed class ObjectNode
{
    public required string name;
    public required string path;
    public string? tag;
    public int? layer;
    public bool active = true;
    public TransformSpec? transform;
    public RectSpec? rect;
    public readonly List<ComponentNode> components = new();
    public readonly List<ObjectNode> children = new();

    /// <summary>Set when the node places a template; the template's own tree is built in its place.</summary>
    public Template? template;
}

internal sealed record TransformSpec(Vector3 position, float rotation, Vector3 scale);

internal sealed record RectSpec(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 size, float rotation, Vector3 scale);

internal sealed class ComponentNode
{
    public required Type type;
    public readonly List<(MemberSetter member, FieldValue value)> fields = new();
}

/// <summary>A field's value: known at parse time, or resolved against the built objects (references, listeners).</summary>
internal sealed class FieldValue
{
    private readonly object? _constant;
    private readonly Func<ResolveScope, object?>? _resolve;

    private FieldValue(object? constant, Func<ResolveScope, object?>? resolve)
    {
        _constant = constant;
        _resolve = resolve;
    }

    public static FieldValue Constant(object? value) => new(value, null);
    public static FieldValue Deferred(Func<ResolveScope, object?> resolve) => new(null, resolve);

    public bool isDeferred => _resolve is not null;
    public object? constant => _constant;
    public object? Get(ResolveScope scope) => _resolve is null ? _constant : _resolve(scope);
}

/// <summary>The built roots a document's paths are resolved against.</summary>
internal sealed class ResolveScope
{
    private readonly IReadOnlyList<SceneObject> _roots;

    public ResolveScope(IReadOnlyList<SceneObject> roots) => _roots = roots;

    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.name != first) continue;
            if (slash < 0) return r;
            var t = r.transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.sceneObject;
        }
        return null;
    }
}
