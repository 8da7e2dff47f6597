namespace QZConfigsParser;

/// <summary>
/// One quality row of the project file: devices with less memory than `ram` megabytes get the quality level
/// `qualityLevel` and the global texture limit `masterTextureLimit`. A key the file leaves out stays 0.
/// </summary>
public record struct CustomQualitySetting
{
    public int ram;
    public int qualityLevel;
    public int masterTextureLimit;
}
