using Engine;
using QZConfigsParser;

namespace KissGame.Shell;

/// <summary>
/// Every text the player sees, by key, from the table "localization": one row per key, one column per
/// language (<see cref="Languages"/>). The language is chosen once per run from the device language and
/// the languages this build ships with; the text renderer is told the language too, so Han characters
/// take their Japanese, Chinese or Korean forms.
/// </summary>
public sealed class Localization
{
    private static LocalizationRunState run => RunContext.Get<LocalizationRunState>();

    /// <summary>The languages a player can pick: every column after the key.</summary>
    public static readonly int[] langs = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 };

    /// <summary>The build-file code of each language value; the key column has none.</summary>
    public static readonly string[] langMap =
        { "", "ru", "en", "it", "es", "pt", "ja", "zh", "de", "fr", "ko", "tr", "pl", "da", "nb", "fo" };


    private int _lang;
    private List<string>? lastFound;

    private Localization() { }

    public static Localization instance => run.instance ??= new Localization();

    /// <summary>The current language value; 0 until one is chosen.</summary>
    public int lang => _lang;

    /// <summary>The loaded table, header row included; null before loading.</summary>
    public static List<List<string>>? dictionary => run.dictionary;

    /// <summary>The key of every row after the header.</summary>
    public static List<string> keys => run.keys ??= BuildKeys();

    /// <summary>Loads the table from the text resource of this name (no resource: an error and an empty table).</summary>
    public static void SetDictionary(string csvName) =>
        SetDictionary(CSVReader.Read(csvName) ?? new List<List<string>>());

    /// <summary>Uses a table that is already built.</summary>
    public static void SetDictionary(List<List<string>> table)
    {
        run.dictionary = table;
        instance.lastFound = null;
        run.keys = BuildKeys();
    }

    /// <summary>0 chooses the language from the device and the build; any other value is used as it is, unchecked and unlogged.</summary>
    public static void SetLanguage(int debugLang)
    {
        if (debugLang != 0)
        {
            Use(debugLang);
            return;
        }
        int chosen = ChooseLanguage(GetDeviceLang(), QZParseJsonConfig.GetQZBuildParams()?.language);
        Use(chosen);
        PlatformLog.Log("Using " + instance.GetLangNameById(chosen) + " language");
    }

    /// <summary>The player's own choice of language; with localize, every text on screen follows at once.</summary>
    public static void ResetLanguage(int languageIndex, bool localize)
    {
        if (languageIndex < 1 || languageIndex > 15)
        {
            PlatformLog.LogError("Неправильный индекс языка!");
            return;
        }
        SetLanguage(languageIndex);
        if (localize) Localize.LocalizeAllText();
    }

    /// <summary>The text of the key in the current language; the key itself when the table has no such text.</summary>
    public static string GetText(string key) => Lookup(key, instance._lang);

    /// <summary>The text of the key in the given language; the current language stays.</summary>
    public static string GetText(string key, int language) => Lookup(key, language);

    /// <summary>The language value of the device's language; English for any language the table lacks.</summary>
    public static int GetDeviceLang()
    {
        if (EngineHost.Current is null) return (int)Languages.EN;
        return Application.systemLanguage switch
        {
            SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => (int)Languages.ZH,
            SystemLanguage.Danish => (int)Languages.DA,
            SystemLanguage.Faroese => (int)Languages.FO,
            SystemLanguage.French => (int)Languages.FR,
            SystemLanguage.German => (int)Languages.DE,
            SystemLanguage.Italian => (int)Languages.IT,
            SystemLanguage.Japanese => (int)Languages.JA,
            SystemLanguage.Korean => (int)Languages.KO,
            SystemLanguage.Norwegian => (int)Languages.NB,
            SystemLanguage.Polish => (int)Languages.PL,
            SystemLanguage.Portuguese => (int)Languages.PT,
            SystemLanguage.Russian => (int)Languages.RU,
            SystemLanguage.Spanish => (int)Languages.ES,
            SystemLanguage.Turkish => (int)Languages.TR,
            _ => (int)Languages.EN,
        };
    }

    /// <summary>"RU", "EN"...; "EN" for a value outside the table.</summary>
    public string GetLangNameById(int id) =>
        id >= 0 && id <= 15 ? ((Languages)id).ToString() : nameof(Languages.EN);

    /// <summary>The position of the language in <see cref="langs"/>, or −1.</summary>
    public int GetLangIndexById(int id) => Array.IndexOf(langs, id);

    public static void DetermineSystemLanguage() => Use((int)Languages.EN);

    /// <summary>
    /// The device language when the build lists it; otherwise English when the build lists English or no
    /// known language, else the first known language listed. No build list at all: English.
    /// </summary>
    internal static int ChooseLanguage(int deviceLang, IReadOnlyList<string?>? buildLanguages)
    {
        if (buildLanguages is null) return (int)Languages.EN;
        int firstKnown = -1;
        bool deviceListed = false, englishListed = false;
        foreach (var entry in buildLanguages)
        {
            if (entry is null) continue;
            var code = entry.ToLowerInvariant();
            for (int value = 0; value < langMap.Length; value++)
            {
                if (code != langMap[value]) continue;
                if (firstKnown < 0) firstKnown = value;
                if (value == deviceLang) deviceListed = true;
            }
            if (code == "en") englishListed = true;
        }
        if (deviceListed) return deviceLang;
        if (firstKnown <= 0 || englishListed) return (int)Languages.EN;
        return firstKnown;
    }

    private static void Use(int language)
    {
        instance._lang = language;
        EngineHost.Current?.backend.text.UseLanguage(ToSystemLanguage(language));
    }

    internal static SystemLanguage ToSystemLanguage(int language) => language switch
    {
        (int)Languages.RU => SystemLanguage.Russian,
        (int)Languages.EN => SystemLanguage.English,
        (int)Languages.IT => SystemLanguage.Italian,
        (int)Languages.ES => SystemLanguage.Spanish,
        (int)Languages.PT => SystemLanguage.Portuguese,
        (int)Languages.JA => SystemLanguage.Japanese,
        (int)Languages.ZH => SystemLanguage.ChineseSimplified,
        (int)Languages.DE => SystemLanguage.German,
        (int)Languages.FR => SystemLanguage.French,
        (int)Languages.KO => SystemLanguage.Korean,
        (int)Languages.TR => SystemLanguage.Turkish,
        (int)Languages.PL => SystemLanguage.Polish,
        (int)Languages.DA => SystemLanguage.Danish,
        (int)Languages.NB => SystemLanguage.Norwegian,
        (int)Languages.FO => SystemLanguage.Faroese,
        _ => SystemLanguage.Unknown,
    };

    private static string GetLookupKey(List<string> row) => row.Count > 0 ? row[0] : "";

    private static List<string> BuildKeys()
    {
        var result = new List<string>();
        if (run.dictionary is null) return result;
        for (int i = 1; i < run.dictionary.Count; i++) result.Add(GetLookupKey(run.dictionary[i]));
        return result;
    }

    // A row answers for the key when it has the key cell and at least as many cells as the language value.
    private static bool Matches(List<string>? row, string key, int language) =>
        row is not null && row.Count > 0 && row.Count >= language && row[0] == key;

    private static string Lookup(string key, int language)
    {
        if (language < 0) return key;
        var self = instance;
        var last = self.lastFound;
        if (Matches(last, key, language) && last!.Count > language) return last[language];
        if (run.dictionary is null) return key;
        List<string>? found = null, ragged = null;
        foreach (var row in run.dictionary)
        {
            if (Matches(row, key, language))
            {
                found = row;
                break;
            }
            if (ragged is null && row.Count > 0 && row[0] == key) ragged = row;
        }
        found ??= ragged;
        if (found is null) return key;
        self.lastFound = found;
        if (found.Count > language) return found[language];
        // A row cut short by a damaged table: English when it has it, else the key.
        const int english = (int)Languages.EN;
        return language != english && found.Count > english && found[english].Length > 0 ? found[english] : key;
    }
}

/// <summary>The language table and chosen language of this run.</summary>
public sealed class LocalizationRunState
{
    public List<List<string>>? dictionary;
    public List<string>? keys;
    public Localization? instance;
}
