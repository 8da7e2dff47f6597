namespace KissGame.UI;

/// <summary>One row of a file dialog: a file's full path, or a folder's ending with the directory separator.</summary>
public readonly record struct PathInfo(bool isFile, string path);
