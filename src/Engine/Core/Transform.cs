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

    // The world matrix and depth as last worked out, valid while _worldDirty is false. A change marks the
    // transform and everything below it dirty; a dirty transform's children are always dirty too, so the
    // marking stops at the first one already marked. Worked out in the same order as without the cache,
    // so the figures are the same to the last bit.
    private Matrix3x2 _world;
    private float _worldZ;
    private bool _worldDirty = true;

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

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Rotation about the view axis in degrees, relative to the parent.</summary>
    public float localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            MarkWorldDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    private void UpdateWorld()
    {
        if (_parent is null)
        {
            _world = localMatrix;
            _worldZ = _localPosition.Z;
        }
        else
        {
            if (_parent._worldDirty) _parent.UpdateWorld();
            _world = localMatrix * _parent._world;
            _worldZ = _parent._worldZ + _localPosition.Z;
        }
        _worldDirty = false;
    }

    /// <summary>Rotation in degrees in world space.</summary>
    public float rotation
    {
        get => _parent is null ? _localRotation : _parent.rotation + _localRotation;
        set => localRotation = _parent is null ? value : value - _parent.rotation;
    }

    /// <summary>Position in world space; z is kept as given for ordering, it is not projected.</summary>
    public Vector3 position
    {
        get
        {
            if (_parent is null) return _localPosition;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), _parent.localToWorldMatrix);
            return new Vector3(p, _parent.worldZ + _localPosition.Z);
        }
        set
        {
            if (_parent is null) { localPosition = value; return; }
            Matrix3x2.Invert(_parent.localToWorldMatrix, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(p, value.Z - _parent.worldZ);
        }
    }

    /// <summary>The product of the scales up the hierarchy (exact when no parent is rotated).</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _parent.lossyScale * _localScale;

    public Matrix3x2 localMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    private float worldZ
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _worldZ;
        }
    }

    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            if (_worldDirty) UpdateWorld();
            return _world;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(localToWorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    public void Translate(Vector3 delta) => localPosition = _localPosition + delta;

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
        MarkWorldDirty();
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
            localScale = new Vector3(Divide(worldScale.X, ps.X), Divide(worldScale.Y, ps.Y), Divide(worldScale.Z, ps.Z));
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
        MarkWorldDirty();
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
        MarkWorldDirty();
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
