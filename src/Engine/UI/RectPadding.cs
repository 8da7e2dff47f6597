namespace Engine;

/// <summary>Space kept free inside a rectangle's edges, in canvas units. A document gives {"left": 10, "top": 20}.</summary>
public struct RectPadding
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public RectPadding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public readonly float horizontal => left + right;
    public readonly float vertical => top + bottom;
}
