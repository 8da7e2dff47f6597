namespace Engine.Desktop;

/// <summary>
/// The one language tag font fallback is asked with. Fontconfig picks the regional Han forms from a single
/// tag ("ja", "zh-CN", "ko"); two tags or "zh-Hans" fall back to the Japanese forms, so exactly one is given.
/// </summary>
internal static class TextLanguage
{
    private static readonly string[] None = Array.Empty<string>();
    private static readonly Dictionary<SystemLanguage, string[]> Hints = new()
    {
        [SystemLanguage.Russian] = new[] { "ru" },
        [SystemLanguage.English] = new[] { "en" },
        [SystemLanguage.Italian] = new[] { "it" },
        [SystemLanguage.Spanish] = new[] { "es" },
        [SystemLanguage.Portuguese] = new[] { "pt" },
        [SystemLanguage.Japanese] = new[] { "ja" },
        [SystemLanguage.Chinese] = new[] { "zh-CN" },
        [SystemLanguage.ChineseSimplified] = new[] { "zh-CN" },
        [SystemLanguage.ChineseTraditional] = new[] { "zh-TW" },
        [SystemLanguage.German] = new[] { "de" },
        [SystemLanguage.French] = new[] { "fr" },
        [SystemLanguage.Korean] = new[] { "ko" },
        [SystemLanguage.Turkish] = new[] { "tr" },
        [SystemLanguage.Polish] = new[] { "pl" },
        [SystemLanguage.Danish] = new[] { "da" },
        [SystemLanguage.Norwegian] = new[] { "no" },
        [SystemLanguage.Faroese] = new[] { "fo" },
    };

    /// <summary>The tag for the language as an array of one (what the font manager takes), or none when it is not one of the game's.</summary>
    public static string[] HintFor(SystemLanguage language) => Hints.TryGetValue(language, out var hint) ? hint : None;
}
