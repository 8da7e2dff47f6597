namespace Engine;

/// <summary>The side a filled Image grows from.</summary>
public enum ImageFillOrigin
{
    Left,
    Right,
}
