namespace Engine;

/// <summary>Layout groups no longer in a page's shape, kept for reuse so laying out allocates nothing once warm.</summary>
internal sealed class GuiLayoutPool
{
    private readonly Stack<GuiLayoutGroup> _free = new();

    public int freeCount => _free.Count;

    public GuiLayoutGroup Take(GuiLayoutGroup.Kind kind)
    {
        if (!_free.TryPop(out var g)) return new GuiLayoutGroup(kind);
        g.Reset(kind);
        return g;
    }

    public void Release(GuiLayoutGroup group)
    {
        group.ReleaseChildren(this);
        _free.Push(group);
    }
}
