using System.Numerics;

namespace Engine;

/// <summary>
/// Scales its canvas with the screen: the layout is made for a reference resolution, and the scale factor
/// is that of the screen's width, of its height, or a blend of the two on a log scale, so 0.5 between a
/// screen twice as wide and one half as high gives 1.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 referenceResolution = new(1920, 1080);

    /// <summary>0 scales with the width, 1 with the height, between blends the two.</summary>
    public float matchWidthOrHeight;

    /// <summary>Screen pixels per canvas unit on a screen of this size.</summary>
    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || !(referenceResolution.X > 0) || !(referenceResolution.Y > 0)) return 1f;
        float logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        float match = System.Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
