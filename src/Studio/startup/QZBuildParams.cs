namespace QZConfigsParser;

/// <summary>A snapshot of the build file's values (<see cref="QZParseJsonConfig.GetQZBuildParams"/> makes a new one per call).</summary>
public sealed record QZBuildParams
{
    public string? bundle { get; init; }
    public string? innerID { get; init; }
    public string? platform { get; init; }
    public string[] language { get; init; } = [];
    public bool unlock { get; init; }
    public bool hasBanner { get; init; }
    public string? build_type { get; init; }
    public bool _loaded { get; init; }
}
