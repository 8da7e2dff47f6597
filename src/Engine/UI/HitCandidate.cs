using System.Numerics;

namespace Engine;

/// <summary>A graphic the pointer can stop at this frame, with what is needed to test a screen point against it.</summary>
internal struct HitCandidate
{
    public Graphic graphic;
    public Matrix3x2 screenToLocal;
    public Rect rect;
    public bool hasClip;
    public Rect clip;

    public readonly bool Contains(Vector2 screenPoint)
    {
        if (hasClip && !clip.Contains(screenPoint)) return false;
        return rect.Contains(Vector2.Transform(screenPoint, screenToLocal));
    }
}
