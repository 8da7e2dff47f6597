namespace Studio.DebugMenu;

/// <summary>
/// Builds the folders of a plugin's debug menu over the stack that shows them: a folder's button in its parent
/// pushes the folder, "Back" pops it, a leaf runs its action. Children are made first, since a folder copies
/// their buttons when it is laid out.
/// </summary>
internal sealed class DebugMenuTree<TFolder>(Stack<TFolder> stack) where TFolder : class, IDebugMenuFolder<TFolder>
{
    public TFolder Folder(string name, params TFolder[] children)
    {
        TFolder? folder = null;
        folder = TFolder.Make(name, new List<TFolder>(children), () => stack.Push(folder!));
        return folder;
    }

    public TFolder Back() => TFolder.Make("Back", null, () => stack.Pop());

    public TFolder Leaf(string name, Action click) => TFolder.Make(name, null, click);
}
