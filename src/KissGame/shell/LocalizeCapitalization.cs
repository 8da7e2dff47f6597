namespace KissGame.Shell;

/// <summary>How <see cref="Localize"/> changes the letter case of its text.</summary>
public enum CapitalizationTypes
{
    None = 0,
    ToUpperCase = 1,
    ToLowerCase = 2,
    ToTitleCase = 3,
    ToSentenceCase = 4,
}
