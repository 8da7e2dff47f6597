namespace Engine;

/// <summary>Quality levels by name and the global texture limit (each step halves texture resolution).</summary>
public static class QualitySettings
{
    public static readonly string[] defaultNames = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };
    public const int MaxTextureLimit = 3;

    private static EngineHost Host => EngineHost.Require();

    public static string[] names => defaultNames;

    public static int GetQualityLevel() => Host.qualityLevel;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        Host.qualityLevel = System.Math.Clamp(index, 0, defaultNames.Length - 1);
        Host.qualityChanged?.Invoke();
    }

    /// <summary>0 full resolution, 1 half, 2 quarter, 3 eighth.</summary>
    public static int globalTextureMipmapLimit
    {
        get => Host.textureLimit;
        set
        {
            Host.textureLimit = System.Math.Clamp(value, 0, MaxTextureLimit);
            Host.qualityChanged?.Invoke();
        }
    }
}
