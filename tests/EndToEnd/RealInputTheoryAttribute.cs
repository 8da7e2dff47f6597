namespace EndToEnd;

/// <summary>A table of cases that drive the game's window with xdotool: skipped, with the reason, without a display or xdotool.</summary>
public sealed class RealInputTheoryAttribute : TheoryAttribute
{
    public RealInputTheoryAttribute() => Skip = RealInputFactAttribute.SkipReason;
}
