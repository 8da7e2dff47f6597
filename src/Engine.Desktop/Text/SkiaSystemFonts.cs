using SkiaSharp;

namespace Engine.Desktop;

/// <summary>The machine's fonts through Skia's font manager (fontconfig on Linux).</summary>
internal sealed class SkiaSystemFonts : ISystemFonts
{
    public static readonly SkiaSystemFonts instance = new();

    public SKTypeface? DefaultFace() => SKTypeface.Default;

    public SKTypeface? MatchCharacter(string? family, SKFontStyle style, string[] languageHint, int codepoint) =>
        SKFontManager.Default.MatchCharacter(family, style, languageHint, codepoint);
}
