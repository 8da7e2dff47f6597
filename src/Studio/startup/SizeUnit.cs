namespace CustomCode;

/// <summary>The unit an asset bundle's size is shown in.</summary>
public enum SizeUnit
{
    B = 0,
    KB = 1,
    MB = 2,
    GB = 3,
}
