/*
 * Lists interface languages and turns locale codes into them. FromCode strips a code down to its
 * language part and looks that up in a case-insensitive table, except for Chinese, where the
 * script or region after the language decides between simplified and traditional.
 */
namespace Engine;

/// <summary>Languages of a device's user interface.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Values are implicit and count up from 0, so inserting a name shifts those after it, and
    /// default(SystemLanguage) is Afrikaans, not Unknown.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English,
    Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian,
    Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian,
    SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese,
    ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

internal static class SystemLanguages
{
    /// <summary>
    /// Several codes may share a language: "no", "nb" and "nn" are Norwegian; "sh", "hr" and "sr"
    /// are SerboCroatian. "zh" is absent because FromCode settles it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans, ["ar"] = SystemLanguage.Arabic, ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian, ["bg"] = SystemLanguage.Bulgarian, ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech, ["da"] = SystemLanguage.Danish, ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English, ["et"] = SystemLanguage.Estonian, ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish, ["fr"] = SystemLanguage.French, ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek, ["he"] = SystemLanguage.Hebrew, ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic, ["id"] = SystemLanguage.Indonesian, ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese, ["ko"] = SystemLanguage.Korean, ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian, ["no"] = SystemLanguage.Norwegian, ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian, ["pl"] = SystemLanguage.Polish, ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian, ["ru"] = SystemLanguage.Russian, ["sh"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian, ["sr"] = SystemLanguage.SerboCroatian, ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian, ["es"] = SystemLanguage.Spanish, ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai, ["tr"] = SystemLanguage.Turkish, ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese, ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>"ru-RU", "pt_BR.UTF-8", "zh-Hant", "nb" … to a language; Unknown when not recognised.</summary>
    public static SystemLanguage FromCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return SystemLanguage.Unknown;
        // Drops an encoding or modifier and unifies separators: "pt_BR.UTF-8" becomes "pt-BR",
        // whose first part is "pt".
        var c = code.Split('.', '@')[0].Replace('_', '-');
        var parts = c.Split('-');
        var lang = parts[0].ToLowerInvariant();
        if (lang == "zh")
        {
            var rest = string.Join('-', parts.Skip(1)).ToUpperInvariant();
            // A script may be followed by a region, so HANT is searched for, while a region must
            // be the whole rest: "zh-Hant-HK" and "zh_TW" are traditional; "zh-Hans-HK" and bare
            // "zh" fall through to simplified.
            if (rest.Contains("HANT", StringComparison.Ordinal) || rest is "TW" or "HK" or "MO") return SystemLanguage.ChineseTraditional;
            return SystemLanguage.ChineseSimplified;
        }
        return ByCode.TryGetValue(lang, out var l) ? l : SystemLanguage.Unknown;
    }
}
