/*
 * Checks the game's real localization.tsv: header, encoding, keys, completeness and the letters
 * each language uses. Rows parses the file from disk with CSVReader, and the tests index its cells
 * by the Languages values, which equal the column numbers. The content tests collect their
 * findings in a list and assert once at the end, so a single run names all the bad cells. The last
 * test loads the same table through the engine and compares GetText with the file.
 */
using System.Globalization;
using System.Text;
using Engine;
using KissGame.Shell;
using L = KissGame.Shell.Localization;

namespace KissGame.Tests.Localization;

/// <summary>The game's own table, "localization": complete in every language and well-formed.</summary>
public sealed class LocalizationTableTests : IDisposable
{
    private static readonly string FilePath = Path.Combine(GameAssets.path, "Resources", "localization.tsv");

    // The keys the game's screens ask for; a screen that shows one of them relies on it being here.
    private static readonly string[] UsedKeys =
    {
        "loading", "menu_play", "menu_settings", "settings_title", "settings_sound", "settings_music",
        "button_close", "button_back", "button_next", "button_replay", "button_menu",
        "levels_choose_part", "levels_choose_level", "levels_part", "levels_level", "levels_locked",
        "pause_title", "pause_resume", "finish_win", "finish_lose",
        "part_1_underwater_palace", "part_2_swimming_pool", "part_3_seaside_garden", "part_4_royal_ship",
        "dress_title", "dress_tops", "dress_bottoms", "dress_hair", "dress_lips", "dress_done",
        "tutorial_hold", "tutorial_release", "tutorial_fill", "tutorial_tap",
    };

    /// <summary>
    /// The engine is needed just for the test that loads the table by resource name; the others
    /// work on the file itself.
    /// </summary>
    private readonly LocalizationFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static List<List<string>> Rows()
    {
        var rows = CSVReader.Parse(File.ReadAllText(FilePath, Encoding.UTF8));
        // A final line feed leaves one empty row behind; nothing else may be blank.
        if (rows.Count > 1 && rows[^1] is [""]) rows.RemoveAt(rows.Count - 1);
        return rows;
    }

    [Fact]
    public void The_header_names_the_columns_in_language_order()
    {
        // Languages.Length is the number of columns, 16 with KEY at 0. A language added to the
        // enum therefore needs a column at the same position in the file.
        var names = Enumerable.Range(0, (int)Languages.Length).Select(i => ((Languages)i).ToString());
        Assert.Equal(names, Rows()[0]);
    }

    [Fact]
    public void The_file_is_plain_UTF8_with_line_feeds()
    {
        // Raw bytes are needed here: ReadAllText strips a byte-order mark and the parser drops
        // carriage returns, so neither would show up through Rows.
        var bytes = File.ReadAllBytes(FilePath);
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "no byte-order mark");
        Assert.DoesNotContain((byte)'\r', bytes);
        // The strict decoder throws on an invalid byte sequence, which fails the test; the decoded
        // text itself is not used.
        new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
    }

    [Fact]
    public void Every_key_has_all_fifteen_languages()
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in Rows().Skip(1))
        {
            var key = row[0];
            if (key.Length == 0 || key.Trim() != key) problems.Add($"row with a blank or padded key: '{key}'");
            // Add returns false for a key already seen. The comparison is ordinal, so keys that
            // differ in case count as different.
            if (!seen.Add(key)) problems.Add($"{key}: listed twice");
            if (row.Count != (int)Languages.Length) problems.Add($"{key}: {row.Count} cells instead of {(int)Languages.Length}");
            // Starts at 1 to skip the key. The smaller of the two lengths keeps a short row,
            // already reported above, from being read past its end.
            for (int lang = 1; lang < Math.Min(row.Count, (int)Languages.Length); lang++)
            {
                var cell = row[lang];
                var where = $"{key} in {(Languages)lang}";
                if (cell.Trim().Length == 0) problems.Add(where + ": empty");
                if (cell.Trim() != cell) problems.Add(where + ": leading or trailing space");
                // The parser splits at real tabs and line feeds, so one found inside a cell comes
                // from a \t or \n escape written in the file.
                if (cell.Contains('\t') || cell.Contains('\n') || cell.Contains('\r')) problems.Add(where + ": tab or line break");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// These are the languages InScript has a range for; for others it returns false, so adding one
    /// here needs a new case there.
    /// </summary>
    public static TheoryData<Languages> NonLatin() => new() { Languages.RU, Languages.JA, Languages.ZH, Languages.KO };

    [Theory]
    [MemberData(nameof(NonLatin))]
    public void Non_Latin_languages_are_written_in_their_own_script(Languages lang)
    {
        var problems = new List<string>();
        foreach (var row in Rows().Skip(1))
        {
            // Relies on full rows, which Every_key_has_all_fifteen_languages checks.
            var cell = row[(int)lang];
            // A cell equal to the English one is taken as untranslated.
            if (cell == row[(int)Languages.EN]) problems.Add($"{row[0]}: same as English");
            // One character of the script is enough, so digits and punctuation may stand beside
            // it; plain Latin letters are ruled out by the next check.
            if (!cell.EnumerateRunes().Any(r => InScript(r, lang))) problems.Add($"{row[0]}: '{cell}' has no letter of its script");
            if (cell.Any(c => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z')) problems.Add($"{row[0]}: '{cell}' has Latin letters");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Latin_languages_use_only_their_own_letters()
    {
        // The letters each language writes beyond plain A to Z; anything else is a typo or the wrong language.
        var extra = new Dictionary<Languages, string>
        {
            [Languages.EN] = "",
            [Languages.IT] = "àèéìòù",
            [Languages.ES] = "áéíóúñü¡¿",
            [Languages.PT] = "áâãàçéêíóôõú",
            [Languages.DE] = "äöüß",
            [Languages.FR] = "àâæçéèêëîïôœùûüÿ",
            [Languages.TR] = "çğıöşüİ",
            [Languages.PL] = "ąćęłńóśźż",
            [Languages.DA] = "æøå",
            [Languages.NB] = "æøå",
            [Languages.FO] = "áíóúýæøð",
        };
        var problems = new List<string>();
        foreach (var row in Rows().Skip(1))
        {
            foreach (var (lang, letters) in extra)
            {
                foreach (var c in row[(int)lang])
                {
                    // Digits, spaces and punctuation pass because they are not letters. The lists
                    // hold small letters, so a capital is matched through its lower case: 'Ä'
                    // passes for DE as 'ä', but fails for FR. The Turkish 'İ' is listed as itself.
                    bool ok = !char.IsLetter(c) || c is >= 'A' and <= 'Z' or >= 'a' and <= 'z'
                        || letters.Contains(c, StringComparison.Ordinal) || letters.Contains(char.ToLowerInvariant(c), StringComparison.Ordinal);
                    if (!ok) problems.Add($"{row[0]} in {lang}: '{c}'");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_key_the_screens_use_is_in_the_table()
    {
        var keys = Rows().Skip(1).Select(r => r[0]).ToHashSet(StringComparer.Ordinal);
        // Checks one direction: a table key missing from UsedKeys is not reported, so a key newly
        // used by a screen has to be added to that list to be covered.
        var missing = UsedKeys.Where(k => !keys.Contains(k)).ToList();
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_engine_loads_the_table_by_its_resource_name()
    {
        // The build list contains "ko", so the Korean device language wins. Both inputs must be
        // set before SetLanguage(0), which makes the choice.
        _f.backend.systemLanguageCode = "ko-KR";
        LocalizationFixture.SetBuildLanguages(new[] { "ru", "en", "ko" });

        L.SetDictionary("localization");
        L.SetLanguage(0);

        Assert.Empty(_f.Messages(LogType.Error));
        // Rows has removed the blank last row, so blank keys are left out of L.keys as well. The
        // comparison is in order, so the engine must keep the file's order of keys.
        Assert.Equal(Rows().Skip(1).Select(r => r[0]), L.keys.Where(k => k.Length > 0));
        foreach (var row in Rows().Skip(1))
            Assert.Equal(row[(int)Languages.KO], L.GetText(row[0]));
    }

    /// <summary>
    /// Tests a code point against Unicode ranges: Cyrillic for RU, Hangul syllables for KO, and the
    /// main block of Chinese characters for ZH. JA accepts those characters as well as kana, so a
    /// Japanese text in kanji alone passes, but so would a Chinese text put in the JA column.
    /// </summary>
    private static bool InScript(Rune r, Languages lang)
    {
        int v = r.Value;
        bool han = v is >= 0x4E00 and <= 0x9FFF;
        return lang switch
        {
            Languages.RU => v is >= 0x0400 and <= 0x04FF,
            Languages.JA => han || v is >= 0x3040 and <= 0x30FF,
            Languages.ZH => han,
            Languages.KO => v is >= 0xAC00 and <= 0xD7A3,
            _ => false,
        };
    }
}
