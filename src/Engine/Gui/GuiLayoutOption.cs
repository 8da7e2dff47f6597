namespace Engine;

/// <summary>One size rule for a GuiLayout control or group, made by GuiLayout.Width, MinWidth, ExpandWidth and the like.</summary>
public readonly struct GuiLayoutOption
{
    public enum Rule { Width, Height, MinWidth, MinHeight, MaxWidth, MaxHeight, ExpandWidth, ExpandHeight }

    public GuiLayoutOption(Rule kind, float value)
    {
        this.kind = kind;
        this.value = value;
    }

    public Rule kind { get; }

    /// <summary>Pixels, or 1 / 0 for the expand rules.</summary>
    public float value { get; }

    public override string ToString() => $"{kind} {value}";
}
