using System.Numerics;
using Engine;

namespace KissGame.UI;

/// <summary>
/// Pins a world object (a sprite) to an edge, a corner or the centre of the screen, of its parent, or of
/// another object, once before its first frame. Bounds come from the object's sprite, else its box
/// collider. It can keep its own half-size inside or outside the anchor line, stay clear of the ad banner
/// and correct for a sprite pivot that is not centred.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Scene documents name the fields (anchor, target) and the kinds (Anchor, Target) alike.")]
public sealed class WorldSpaceAnchor : Behaviour
{
    public enum Target
    {
        MainCamera = 0,
        Parent = 1,
        Custom = 2,
    }

    public enum Anchor
    {
        Center = 0,
        Left = 1,
        Right = 2,
        Top = 3,
        Bottom = 4,
        TopLeft = 5,
        TopRight = 6,
        BottomLeft = 7,
        BottomRight = 8,
    }

    public enum ObjectOffset
    {
        Center = 0,
        Inside = 1,
        Outside = 2,
    }

    public const int BOUNDS_SPRITE = 0;
    public const int BOUNDS_BOX_COLLIDER = 1;
    public const int BOUNDS_NONE = 2;

    // The banner is measured against a reference view 6.4 world units high (or wide, in portrait).
    private const float BannerReference = 6.4f;

    public Target targetType = Target.MainCamera;

    /// <summary>The object to anchor to for Custom; set to the parent for Parent.</summary>
    public Transform? target;

    public Anchor anchor = Anchor.Center;
    public Vector2 unitOffset;

    /// <summary>Kept for the scenes that set it; the placement does not read it.</summary>
    public bool useObjectSizeOffset = true;

    public ObjectOffset objectOffset = ObjectOffset.Center;
    public bool useBannerOffset;
    public bool usePivotOffset;

    /// <summary>Where the bounds came from: 0 sprite, 1 box collider, 2 none.</summary>
    public int boundsTypeSelf;
    public int boundsTypeTarget;

    /// <summary>The position the last placement computed.</summary>
    public Vector3 anchoredPosition;

    public Rect sizeSelf;
    public Rect sizeTarget;

    /// <summary>The banner's height in world units; negative for a banner at the top.</summary>
    public float bannerOffset;

    /// <summary>From the sprite's centre to its pivot, in world units.</summary>
    public Vector2 pivotOffset;

    public bool topBanner;

    /// <summary>The world button on this object, for the scenes that link it; the placement does not read it.</summary>
    public Behaviour? button;

    protected override void Start() => Reposition(true);

    /// <summary>The world box of the object's sprite, else of its box collider, else an empty box at the origin.</summary>
    public Rect GetObjectBounds(Transform obj, out int boundsType)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var renderer = obj.sceneObject.GetComponent<SpriteRenderer>();
        if (renderer is not null && renderer.sprite is not null)
        {
            boundsType = BOUNDS_SPRITE;
            return renderer.bounds;
        }
        var box = obj.sceneObject.GetComponent<BoxCollider2D>();
        if (box is not null)
        {
            boundsType = BOUNDS_BOX_COLLIDER;
            return box.bounds;
        }
        boundsType = BOUNDS_NONE;
        return default;
    }

    public void Init()
    {
        sizeSelf = GetObjectBounds(transform, out boundsTypeSelf);
        if (boundsTypeSelf == BOUNDS_SPRITE)
        {
            var sprite = GetComponent<SpriteRenderer>()!.sprite!;
            var worldScale = transform.lossyScale;
            var pivotPixels = sprite.pivot * new Vector2(sprite.width, sprite.height);
            pivotOffset = pivotPixels / sprite.pixelsPerUnit * new Vector2(worldScale.X, worldScale.Y) - sizeSelf.size * 0.5f;
        }

        if (targetType == Target.Parent)
        {
            target = transform.parent;
            if (target is null)
            {
                PlatformLog.LogError("Ваш объект сирота (нет родителя)! " + sceneObject.name);
                return;
            }
        }
        if (targetType is Target.Parent or Target.Custom)
        {
            if (target is null) return;
            sizeTarget = GetObjectBounds(target, out boundsTypeTarget);
        }

        var camera = Camera.main;
        if (camera is not null)
        {
            var topRight = camera.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0));
            float edge = Screen.height > Screen.width ? topRight.X : topRight.Y;
            bannerOffset = 2f * edge / BannerReference;
        }
        else
        {
            bannerOffset = 0f;
        }
        topBanner = BannerScript.bannerPosition.y == 1f;
        if (topBanner) bannerOffset = -bannerOffset;
    }

    public void Reposition(bool reInit)
    {
        if (reInit) Init();

        float x, y;
        if (targetType != Target.MainCamera)
        {
            if (target is null)
            {
                PlatformLog.LogError("Не указан объект привязки! " + sceneObject.name);
                return;
            }
            x = Pick(HorizontalSide(anchor), sizeTarget.center.X, sizeTarget.xMin, sizeTarget.xMax);
            y = Pick(VerticalSide(anchor), sizeTarget.center.Y, sizeTarget.yMin, sizeTarget.yMax);
        }
        else
        {
            var camera = Camera.main;
            if (camera is null)
            {
                PlatformLog.LogWarning($"WorldSpaceAnchor on '{sceneObject.path}' has no main camera to pin to the screen; tag the scene's camera \"{Camera.MainCameraTag}\".");
                return;
            }
            var centre = camera.transform.position;
            var bottomLeft = camera.ScreenToWorldPoint(Vector3.Zero);
            var topRight = camera.ScreenToWorldPoint(new Vector3(Screen.width, Screen.height, 0));
            x = Pick(HorizontalSide(anchor), centre.X, bottomLeft.X, topRight.X);
            y = Pick(VerticalSide(anchor), centre.Y, bottomLeft.Y, topRight.Y);
        }

        x += unitOffset.X;
        y += unitOffset.Y;

        if (objectOffset != ObjectOffset.Center)
        {
            float s = objectOffset == ObjectOffset.Inside ? 1f : -1f;
            var e = sizeSelf.size * 0.5f;
            int h = HorizontalSide(anchor), v = VerticalSide(anchor);
            if (h < 0) x += s * e.X;
            else if (h > 0) x -= s * e.X;
            if (v > 0) y -= s * e.Y;
            else if (v < 0) y += s * e.Y;
        }

        if (useBannerOffset)
        {
            if (anchor is Anchor.Center or Anchor.Left or Anchor.Right) y += bannerOffset * 0.5f;
            int v = VerticalSide(anchor);
            if (topBanner ? v > 0 : v < 0) y += bannerOffset;
        }

        if (usePivotOffset)
        {
            x += pivotOffset.X;
            y += pivotOffset.Y;
        }

        anchoredPosition = new Vector3(x, y, transform.position.Z);
        transform.position = anchoredPosition;
    }

    // -1 for the left side, +1 for the right, 0 for the middle.
    private static int HorizontalSide(Anchor a) => a switch
    {
        Anchor.Left or Anchor.TopLeft or Anchor.BottomLeft => -1,
        Anchor.Right or Anchor.TopRight or Anchor.BottomRight => 1,
        _ => 0,
    };

    // -1 for the bottom, +1 for the top, 0 for the middle.
    private static int VerticalSide(Anchor a) => a switch
    {
        Anchor.Top or Anchor.TopLeft or Anchor.TopRight => 1,
        Anchor.Bottom or Anchor.BottomLeft or Anchor.BottomRight => -1,
        _ => 0,
    };

    private static float Pick(int side, float centre, float min, float max) => side < 0 ? min : side > 0 ? max : centre;
}
