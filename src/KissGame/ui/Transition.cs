namespace KissGame.UI;

/// <summary>How a world button shows that it is held.</summary>
public enum Transition { None = 0, SpriteSwap = 1, Scale = 2 }
