namespace KissGame.UI;

/// <summary>The folder a file dialog starts in: the shared storage itself, or one of the player's media folders in it.</summary>
public enum RootPathType { None = 0, Documents = 1, Music = 2, Pictures = 3 }
