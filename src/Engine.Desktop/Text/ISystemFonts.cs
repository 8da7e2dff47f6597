using SkiaSharp;

namespace Engine.Desktop;

/// <summary>The fonts installed on the machine, as text asks for them; tests stand in a machine without fonts.</summary>
internal interface ISystemFonts
{
    /// <summary>The face text starts with when no font file is preferred (shared: never disposed); null or empty without fonts.</summary>
    SKTypeface? DefaultFace();

    /// <summary>The best installed face for the character, or null; the caller owns (and disposes) what it gets.</summary>
    SKTypeface? MatchCharacter(string? family, SKFontStyle style, string[] languageHint, int codepoint);
}
