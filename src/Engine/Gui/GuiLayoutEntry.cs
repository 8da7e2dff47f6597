namespace Engine;

/// <summary>How one child of a layout group wants to be sized: its natural size, limits, stretching and margin.</summary>
internal struct GuiLayoutEntry
{
    /// <summary>Natural size (content, or the fixed size), inside the limits.</summary>
    public float width, height;
    public float minWidth, minHeight;

    /// <summary>0 is no limit.</summary>
    public float maxWidth, maxHeight;

    public bool fixedWidth, fixedHeight;
    public bool expandWidth, expandHeight;
    public GuiOffsets margin;

    public static GuiLayoutEntry Make(GuiStyle? style, ReadOnlySpan<GuiLayoutOption> options, bool expandWidth, bool expandHeight)
    {
        var e = new GuiLayoutEntry { expandWidth = expandWidth, expandHeight = expandHeight };
        if (style is not null)
        {
            e.margin = style.margin;
            if (style.fixedWidth > 0)
            {
                e.fixedWidth = true;
                e.width = style.fixedWidth;
            }
            if (style.fixedHeight > 0)
            {
                e.fixedHeight = true;
                e.height = style.fixedHeight;
            }
        }
        foreach (var o in options)
        {
            float v = o.value;
            switch (o.kind)
            {
                case GuiLayoutOption.Rule.Width:
                    e.fixedWidth = true;
                    e.width = MathF.Max(0, v);
                    break;
                case GuiLayoutOption.Rule.Height:
                    e.fixedHeight = true;
                    e.height = MathF.Max(0, v);
                    break;
                case GuiLayoutOption.Rule.MinWidth: e.minWidth = MathF.Max(0, v); break;
                case GuiLayoutOption.Rule.MinHeight: e.minHeight = MathF.Max(0, v); break;
                case GuiLayoutOption.Rule.MaxWidth: e.maxWidth = MathF.Max(0, v); break;
                case GuiLayoutOption.Rule.MaxHeight: e.maxHeight = MathF.Max(0, v); break;
                case GuiLayoutOption.Rule.ExpandWidth: e.expandWidth = v != 0; break;
                case GuiLayoutOption.Rule.ExpandHeight: e.expandHeight = v != 0; break;
            }
        }
        // A fixed size is the size: it takes no share of spare room.
        if (e.fixedWidth) e.expandWidth = false;
        if (e.fixedHeight) e.expandHeight = false;
        return e;
    }

    /// <summary>Sets the natural size from the content, where no fixed size was given.</summary>
    public void SetNatural(float contentWidth, float contentHeight)
    {
        if (!fixedWidth) width = Clamp(contentWidth, minWidth, maxWidth);
        if (!fixedHeight) height = Clamp(contentHeight, minHeight, maxHeight);
    }

    /// <summary>Keeps a size inside its limits; the minimum wins over a smaller maximum.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (max > 0 && value > max) value = max;
        return value < min ? min : value;
    }
}
