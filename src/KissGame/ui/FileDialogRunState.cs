namespace KissGame.UI;

/// <summary>The file dialogs' state for the whole run: the top-most folder (found on first use) and where the roots are.</summary>
public sealed class FileDialogRunState
{
    public string? absRootPath;
    public UserFolders? userFolders;
}
