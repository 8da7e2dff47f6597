namespace CustomQualitySetup;

/// <summary>
/// One quality row: devices with less memory than `ram` megabytes get the quality level `qualityLevel` and the
/// global texture limit `overrideMasterTextureLevel`.
/// </summary>
public record struct CustomQualitySetting
{
    public int ram;
    public int qualityLevel;
    public int overrideMasterTextureLevel;
}
