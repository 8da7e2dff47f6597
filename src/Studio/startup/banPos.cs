namespace QZConfigsParser;

/// <summary>
/// Where the banner sits: `x` is "left", "center" or "right", `y` is "top", "center" or "bottom".
/// Both are none until the project file has been read.
/// </summary>
public record struct banPos
{
    public string? x;
    public string? y;
}
