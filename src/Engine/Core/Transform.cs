using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation (degrees about the view axis, counter-clockwise) and scale of a scene object,
/// relative to its parent, and the ordered list of its children.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => sceneObject = owner;

    public SceneObject sceneObject { get; }
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }

    /// <summary>Rotation about the view axis in degrees, relative to the parent.</summary>
    public float localRotation { get => _localRotation; set => _localRotation = value; }

    public Vector3 localScale { get => _localScale; set => _localScale = value; }

    /// <summary>Rotation in degrees in world space.</summary>
    public float rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation + _localRotation;
        set => _localRotation = _parent is null ? value : value - _parent.rotation;
    }

    /// <summary>Position in world space; z is kept as given for ordering, it is not projected.</summary>
    public Vector3 position
    {
        get
        {
            if (_parent is null) return _localPosition;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), _parent.localToWorldMatrix);
            return new Vector3(p, _parent.position.Z + _localPosition.Z);
        }
        set
        {
            if (_parent is null) { _localPosition = value; return; }
            Matrix3x2.Invert(_parent.localToWorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            _localPosition = new Vector3(p, value.Z - _parent.position.Z);
        }
    }

    /// <summary>The product of the scales up the hierarchy (exact when no parent is rotated).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Matrix3x2 localMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    public Matrix3x2 localToWorldMatrix => _parent is null ? localMatrix : localMatrix * _parent.localToWorldMatrix;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(localToWorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => _localPosition += delta;

    /// <summary>Re-parents; with worldPositionStays the object keeps its world position, rotation and scale.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        if (sceneObject.isDestroyed) return;
        for (var t = newParent; t is not null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own child '{newParent!.name}'.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        DetachFromOwner();
        _parent = newParent;
        if (newParent is null)
        {
            var scene = sceneObject.ownerScene!;
            scene.roots.Add(this);
        }
        else
        {
            newParent._children.Add(this);
            MoveToScene(newParent.sceneObject.ownerScene!);
        }

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(worldScale.X, ps.X), Divide(worldScale.Y, ps.Y), Divide(worldScale.Z, ps.Z));
        }
        EngineHost.Require().lifecycle.HierarchyChanged(sceneObject);
    }

    private static float Divide(float a, float b) => b == 0 ? a : a / b;

    private List<Transform> OwnerList() => _parent?._children ?? sceneObject.ownerScene!.roots;

    /// <summary>Links under a parent while a batch is being built: no callbacks, no world-position fix-up.</summary>
    internal void AttachWhileBuilding(Transform? newParent)
    {
        DetachFromOwner();
        _parent = newParent;
        if (newParent is null) sceneObject.ownerScene!.roots.Add(this);
        else
        {
            newParent._children.Add(this);
            MoveToScene(newParent.sceneObject.ownerScene!);
        }
    }

    internal void DetachFromOwner()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else sceneObject.ownerScene?.roots.Remove(this);
        _parent = null;
    }

    internal void MoveToScene(Scene scene)
    {
        sceneObject.ownerScene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    public int GetSiblingIndex() => OwnerList().IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = OwnerList();
        list.Remove(this);
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A descendant by name or by path "Child/Grandchild"; inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public override string ToString() => $"{name} (Transform)";
}
