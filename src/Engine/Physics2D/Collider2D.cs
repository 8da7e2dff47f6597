using System.Numerics;

namespace Engine;

/// <summary>
/// A 2D shape on a world object that the pointer can press: the pointer router sends the object's
/// components OnMouseDown / OnMouseUp and the pointer handler interfaces when the shape is under the
/// pointer (through Camera.main) and no interface element is. Point tests are in world space and follow
/// the object's position, rotation and scale. Triggers are hit like any other collider; isTrigger is for
/// game logic that tells the two apart.
/// </summary>
public abstract class Collider2D : Behaviour
{
    // Only the engine's own shapes exist, because the router and queries know how to test each of them.
    private protected Collider2D() { }

    /// <summary>The shape's centre relative to the object's origin, in the object's own units.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            _offset = value;
            shapeGiven = true;
        }
    }

    public bool isTrigger;

    private Vector2 _offset;
    internal int liveSlot = -1;

    /// <summary>True once a document or code set the shape; a shape never set fits the object's sprite when it wakes.</summary>
    private protected bool shapeGiven;

    /// <summary>True when the world point lies inside the shape.</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    /// <summary>The world-space rectangle around the shape.</summary>
    public abstract Rect bounds { get; }

    /// <summary>Sizes the shape to the sprite drawn on the same object, as when the collider is first added to it.</summary>
    private protected abstract void FitTo(Sprite sprite);

    protected sealed override void Awake()
    {
        if (shapeGiven) return;
        var renderer = sceneObject.GetComponent<SpriteRenderer>();
        if (renderer?.sprite is { } sprite) FitTo(sprite);
    }

    protected sealed override void OnEnable() => Physics2DWorld.For(EngineHost.Require()).Add(this);
    protected sealed override void OnDisable() => Physics2DWorld.Find(EngineHost.Current)?.Remove(this);

    /// <summary>The centre of the sprite's rectangle relative to its pivot, in world units at scale 1.</summary>
    private protected static Vector2 SpriteCentre(Sprite sprite) =>
        new((0.5f - sprite.pivot.X) * sprite.size.X, (0.5f - sprite.pivot.Y) * sprite.size.Y);
}
