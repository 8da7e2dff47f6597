namespace Studio.DebugMenu;

/// <summary>A page of a plugin's debug menu as <see cref="DebugMenuTree{TFolder}"/> makes it.</summary>
internal interface IDebugMenuFolder<TSelf> where TSelf : class, IDebugMenuFolder<TSelf>
{
    /// <summary>A folder laid out for its children, whose button in its parent runs click.</summary>
    static abstract TSelf Make(string name, List<TSelf>? children, Action click);
}
