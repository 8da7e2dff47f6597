namespace Engine.Desktop;

/// <summary>
/// A glyph image in the atlas: its page and source rectangle, where its top-left sits from the pen on the
/// baseline (whole pixels, so glyphs land on the pixel grid), and how far the pen moves after it.
/// A glyph without ink (a space) has no image.
/// </summary>
internal readonly record struct AtlasGlyph(int page, int x, int y, int width, int height, int left, int top, float advance)
{
    public bool hasImage => width > 0 && height > 0;
}
