/*
 * Checks how a text is found from a key and a language number, and how its letter case is changed
 * afterwards. The constructor puts a table with deliberately uneven rows in place but chooses no
 * language, so tests that need one set it themselves. Lookups go through static calls on shared
 * state, and some tests replace the table midway to see that nothing from the old one lingers. The
 * letter case test stands apart and needs neither table nor language.
 */
using System.Globalization;
using Engine;
using KissGame.Shell;
using L = KissGame.Shell.Localization;

namespace KissGame.Tests.Localization;

public sealed class TextLookupTests : IDisposable
{
    /// <summary>
    /// Rows differ in length on purpose: "russian_only" ends after column 1, while "no_italian" has
    /// a column 3 that is empty. In "title" the doubled backslash puts a backslash and an n into
    /// the table, which the lookup returns as a real line break.
    /// </summary>
    private const string Table =
        "KEY\tRU\tEN\tIT\n" +
        "play\tИграть\tPlay\tGioca\n" +
        "no_italian\tПусто\tEmpty\t\n" +
        "russian_only\tТолько\n" +
        "twice\tПервый\tFirst\n" +
        "twice\tВторой\tSecond\n" +
        "title\tHello\\nWorld\n";

    private readonly LocalizationFixture _f = new();

    public TextLookupTests() => L.SetDictionary(CSVReader.Parse(Table));

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("play", 2, "Play")]
    [InlineData("play", 3, "Gioca")]
    [InlineData("missing", 2, "missing")]        // a key not in the table shows itself
    [InlineData("russian_only", 2, "russian_only")] // a row without the language's column too
    [InlineData("russian_only", 3, "russian_only")]
    [InlineData("no_italian", 3, "")]             // an empty cell is an empty text, no fallback
    [InlineData("twice", 2, "First")]             // the first row of a key wins
    [InlineData("KEY", 2, "EN")]                  // the header is searched like any row
    [InlineData("title", 1, "Hello\nWorld")]
    public void Texts_by_key_in_the_current_language(string key, int language, string expected)
    {
        L.SetLanguage(language);
        Assert.Equal(expected, L.GetText(key));
    }

    [Fact]
    public void Before_a_language_is_chosen_the_key_column_answers()
    {
        // Language 0 is the key column, so "play" finds its row and returns the row's own first
        // cell. "missing" gives the same kind of answer by having no row.
        Assert.Equal(0, L.instance.lang);
        Assert.Equal("play", L.GetText("play"));
        Assert.Equal("missing", L.GetText("missing"));
    }

    [Fact]
    public void A_text_in_another_language_leaves_the_current_language()
    {
        L.SetLanguage(2);
        Assert.Equal("Играть", L.GetText("play", 1));
        Assert.Equal(2, L.instance.lang);
        Assert.Equal("Play", L.GetText("play"));
    }

    [Fact]
    public void The_row_found_last_is_not_reused_for_another_table_or_key()
    {
        L.SetLanguage(2);
        // Going from one key to another and back would expose a remembered row that is reused
        // without comparing the key. Swapping the table then does the same for a row of the old
        // table: "play" must give "Play again", not "Play".
        Assert.Equal("Play", L.GetText("play"));
        Assert.Equal("Empty", L.GetText("no_italian"));
        Assert.Equal("Play", L.GetText("play"));

        L.SetDictionary(CSVReader.Parse("KEY\tRU\tEN\nplay\tЕщё\tPlay again"));
        Assert.Equal("Play again", L.GetText("play"));
        Assert.Equal("no_italian", L.GetText("no_italian"));
    }

    [Fact]
    public void Keys_are_the_first_cells_after_the_header()
    {
        // Duplicate keys are kept, so "twice" is listed twice. The last, empty key comes from the
        // line break that ends the table. The header is left out here but is still row 0 of the
        // dictionary.
        Assert.Equal(new[] { "play", "no_italian", "russian_only", "twice", "twice", "title", "" }, L.keys);
        Assert.Equal("KEY", L.dictionary![0][0]);
    }

    [Fact]
    public void Without_a_table_every_key_shows_itself()
    {
        // A run of its own, where no table was ever set.
        using var fresh = new TestEngine();
        // With language 2 chosen, the key cannot be coming from column 0; it is the answer for
        // having no table.
        L.SetLanguage(2);
        Assert.Equal("play", L.GetText("play"));
        Assert.Empty(L.keys);
    }

    [Fact]
    public void A_missing_table_resource_is_an_error_and_texts_show_their_keys()
    {
        // The constructor's table was in place before this call, and "play" would give "Play" from
        // it. Getting the key back shows that a failed load does not leave the old table
        // answering.
        L.SetDictionary("no_such_table");
        L.SetLanguage(2);
        Assert.Contains(_f.Messages(LogType.Error), m => m.Contains("no_such_table", StringComparison.Ordinal));
        Assert.Equal("play", L.GetText("play"));
    }

    [Theory]
    [InlineData(CapitalizationTypes.None, "hELLO wORLD", "hELLO wORLD")]
    [InlineData(CapitalizationTypes.ToUpperCase, "hELLO wORLD", "HELLO WORLD")]
    [InlineData(CapitalizationTypes.ToLowerCase, "hELLO wORLD", "hello world")]
    [InlineData(CapitalizationTypes.ToTitleCase, "hELLO wORLD", "Hello World")]
    [InlineData(CapitalizationTypes.ToSentenceCase, "hELLO wORLD", "Hello world")]
    [InlineData(CapitalizationTypes.ToTitleCase, "пОДВОДНЫЙ дВОРЕЦ", "Подводный Дворец")]
    [InlineData(CapitalizationTypes.ToSentenceCase, "ÉTÉ À LA MER", "Été à la mer")]
    [InlineData(CapitalizationTypes.ToSentenceCase, "", "")]
    [InlineData(CapitalizationTypes.ToUpperCase, "海底宮殿", "海底宮殿")]
    public void Letter_case(CapitalizationTypes capitalization, string text, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        // Upper and lower case can depend on the culture, as with the Turkish i, so it is pinned
        // to keep the result the same on any machine. The finally block restores it even when the
        // assertion fails, because the thread may go on to run other tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            Assert.Equal(expected, Localize.ChangeCase(text, capitalization));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
