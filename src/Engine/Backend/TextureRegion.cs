namespace Engine;

/// <summary>The checks every renderer makes on a rectangle of texels about to be replaced.</summary>
public static class TextureRegion
{
    /// <summary>Throws when the rectangle is empty, leaves the texture, or the pixels do not fill it exactly.</summary>
    public static void Validate(int textureWidth, int textureHeight, int x, int y, int width, int height, int byteCount)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"A texture region needs a positive size; {width}x{height} was asked.");
        if (x < 0 || y < 0 || x > textureWidth - width || y > textureHeight - height)
            throw new ArgumentException($"The region {width}x{height} at ({x},{y}) leaves the {textureWidth}x{textureHeight} texture.");
        if (byteCount != width * height * 4)
            throw new ArgumentException($"Region data is {byteCount} bytes; {width}x{height} RGBA needs {width * height * 4}.");
    }
}
