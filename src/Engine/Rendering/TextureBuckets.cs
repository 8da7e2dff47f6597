namespace Engine;

/// <summary>
/// Rasterization scales in steps of √2: a vector image is drawn into a texture at the step at or above the
/// scale it is shown at, so it is never magnified by more than √2 and small scale changes reuse a texture.
/// </summary>
internal static class TextureBuckets
{
    /// <summary>No texture side goes past this; most GPUs take 8192.</summary>
    public const int MaxTextureSide = 8192;

    // A scale a hair above a step (float noise from the camera maths) still uses that step.
    private const float Slack = 1e-3f;

    /// <summary>The step for a scale in screen pixels per image pixel: the smallest k with √2^k ≥ scale.</summary>
    public static int BucketFor(float pixelScale)
    {
        if (!(pixelScale > 0) || float.IsInfinity(pixelScale)) return 0;
        return (int)MathF.Ceiling(2f * MathF.Log2(pixelScale) - Slack);
    }

    public static float ScaleOf(int bucket) => MathF.Pow(2f, bucket * 0.5f);

    /// <summary>The factor the texture limit applies: each step halves the scale.</summary>
    public static float LimitFactor(int textureLimit) => 1f / (1 << System.Math.Clamp(textureLimit, 0, 8));

    /// <summary>The texture size of an image at a step, at least 1 pixel and at most the largest side a GPU takes.</summary>
    public static (int width, int height) SizeAt(float imageWidth, float imageHeight, int bucket)
    {
        float s = ScaleOf(bucket);
        return (Side(imageWidth * s), Side(imageHeight * s));
    }

    /// <summary>The largest step whose texture fits the side limit.</summary>
    public static int MaxBucket(float imageWidth, float imageHeight)
    {
        float longest = MathF.Max(MathF.Max(imageWidth, imageHeight), 1f);
        return (int)MathF.Floor(2f * MathF.Log2(MaxTextureSide / longest) + Slack);
    }

    private static int Side(float v) => System.Math.Clamp((int)MathF.Ceiling(v - Slack), 1, MaxTextureSide);
}
