using System.Numerics;

namespace Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Measures and draws text in any of the game's languages, in screen pixels (top-left origin).</summary>
public interface ITextRenderer
{
    /// <summary>The size of the text at fontSize pixels; wrapped to maxWidth when it is above 0.</summary>
    Vector2 Measure(string text, float fontSize, float maxWidth = 0);

    /// <summary>Draws the text inside the rectangle, anchored, wrapped at its width when wrap is set.</summary>
    void Draw(string text, Rect screenRect, float fontSize, Color color, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = false);

    /// <summary>
    /// The language the texts are in, so Han characters take its regional forms (Japanese, Chinese, Korean).
    /// Unknown follows Application.systemLanguage. Renderers without real glyphs ignore it.
    /// </summary>
    void UseLanguage(SystemLanguage language) { }

    /// <summary>
    /// A font file to draw with before the system fonts, changed while the game runs (a player's choice);
    /// null goes back to the engine's start-up font. Renderers without real glyphs ignore it.
    /// </summary>
    void UseFontFile(string? path) { }
}
