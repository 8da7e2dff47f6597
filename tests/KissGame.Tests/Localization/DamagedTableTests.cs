/*
 * Feeds damaged localization tables to SetDictionary and checks both the error lines it logs and
 * the text GetText returns afterwards. The constructor builds a temporary assets folder with a
 * headless engine on it and starts collecting log messages. Each test calls Load, which writes the
 * table, loads it by resource name and returns the errors, and then may set a language and look up
 * keys.
 */
using Engine;
using KissGame.Shell;
using L = KissGame.Shell.Localization;

namespace KissGame.Tests.Localization;

/// <summary>A damaged table loads what it can, says what is wrong in one line per kind of problem, and falls back to English, then to the key.</summary>
public sealed class DamagedTableTests : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each test its own folder, so tests cannot overwrite or delete each
    /// other's table.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "kissgame-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;
    private readonly List<(LogType type, string message)> _logs = new();

    public DamagedTableTests()
    {
        Directory.CreateDirectory(Path.Combine(_assets, "Resources"));
        File.WriteAllText(Path.Combine(_assets, "build.json"), """{"scenes": []}""");
        _host = new EngineHost(new HeadlessBackend(), new EngineOptions
        {
            assetsPath = _assets,
            dataPath = Path.Combine(_assets, "data"),
            logToConsole = false,
        });
        // Subscribed after the host is built, so what it logs while being constructed is not
        // collected.
        PlatformLog.messageReceived += (m, _, t) => _logs.Add((t, m));
    }

    public void Dispose()
    {
        // The host goes first because its data path lies inside the folder that is deleted next.
        _host.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    /// <summary>
    /// Sixteen columns, the key and fifteen languages, in the order of the Languages values: RU is
    /// column index 1, EN 2, DE 8.
    /// </summary>
    private const string Header = "KEY\tRU\tEN\tIT\tES\tPT\tJA\tZH\tDE\tFR\tKO\tTR\tPL\tDA\tNB\tFO";

    /// <summary>
    /// Returns the errors collected since the test began, not just those of this call, so a second
    /// Load in one test would return the first one's errors too.
    /// </summary>
    private IReadOnlyList<string> Load(byte[] table)
    {
        File.WriteAllBytes(Path.Combine(_assets, "Resources", "localization.tsv"), table);
        L.SetDictionary("localization");
        return _logs.Where(l => l.type == LogType.Error).Select(l => l.message).ToList();
    }

    private IReadOnlyList<string> Load(string table) => Load(System.Text.Encoding.UTF8.GetBytes(table));

    [Fact]
    public void A_sound_table_loads_without_a_word()
    {
        // Twelve tabs after "Gioca" fill the row up to 16 cells. Empty cells count as present, and
        // the blank row after the last line feed is not reported either.
        Assert.Empty(Load(Header + "\nplay\tИграть\tPlay\tGioca\t\t\t\t\t\t\t\t\t\t\t\t\n"));
        L.SetLanguage(3);
        Assert.Equal("Gioca", L.GetText("play"));
    }

    [Fact]
    public void Ragged_rows_are_named_once_with_their_rows_and_fall_back_to_english_then_the_key()
    {
        // Row numbers in the message count from 1 and include the header, so 'play' is row 2.
        var errors = Load(Header + "\nplay\tИграть\tPlay\tGioca\nquit\tВыход\tQuit\nonly_key\n");

        var error = Assert.Single(errors);
        Assert.StartsWith("Localization table 'localization': 3 row(s) have fewer cells than the header's 16", error, StringComparison.Ordinal);
        Assert.Contains("row 2 'play' has 4", error, StringComparison.Ordinal);
        Assert.Contains("row 3 'quit' has 3", error, StringComparison.Ordinal);
        Assert.Contains("row 4 'only_key' has 1", error, StringComparison.Ordinal);

        // DE is index 8, beyond all three rows: the first two fall back to English at index 2, and
        // 'only_key' has no English cell either, so its key is shown.
        L.SetLanguage((int)Languages.DE);
        Assert.Equal("Play", L.GetText("play"));
        Assert.Equal("Quit", L.GetText("quit"));
        Assert.Equal("only_key", L.GetText("only_key"));
        // IT is index 3, which the four cells of 'play' reach but the three of 'quit' do not.
        L.SetLanguage((int)Languages.IT);
        Assert.Equal("Gioca", L.GetText("play"));
        Assert.Equal("Quit", L.GetText("quit"));
    }

    [Fact]
    public void A_table_without_an_english_column_says_so_and_shows_keys_where_a_language_is_missing()
    {
        var errors = Load("KEY\tRU\nplay\tИграть\n");

        Assert.Contains(errors, e => e.StartsWith("Localization table 'localization' has no English column", StringComparison.Ordinal) && e.Contains("row 1", StringComparison.Ordinal));
        L.SetLanguage((int)Languages.RU);
        Assert.Equal("Играть", L.GetText("play"));
        L.SetLanguage((int)Languages.EN);
        Assert.Equal("play", L.GetText("play"));
    }

    [Fact]
    public void Languages_out_of_place_in_the_header_are_named_by_column()
    {
        var errors = Load(Header.Replace("RU\tEN", "EN\tRU", StringComparison.Ordinal) + "\n");

        // Both swapped names must share one error line. Its columns count from 1, so "column 2" is
        // index 1.
        var error = Assert.Single(errors);
        Assert.Contains("column 2 is 'EN' where RU belongs", error, StringComparison.Ordinal);
        Assert.Contains("column 3 is 'RU' where EN belongs", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("\n\n")]
    public void An_empty_table_says_every_text_shows_its_key(string table)
    {
        // Such a table has no English column either, yet the single error allowed here is the one
        // about emptiness.
        var error = Assert.Single(Load(table));
        Assert.StartsWith("Localization table 'localization' is empty", error, StringComparison.Ordinal);
        L.SetLanguage((int)Languages.EN);
        Assert.Equal("menu_play", L.GetText("menu_play"));
    }

    [Fact]
    public void A_binary_file_is_named_with_where_it_stops_being_text_and_nothing_throws()
    {
        var bytes = new byte[512];
        // The fixed seed repeats the same bytes on each run, and the zero set at index 3 puts a
        // non-text character near the start whatever the generator gives.
        new Random(7).NextBytes(bytes);
        bytes[3] = 0;

        var errors = Load(bytes);

        Assert.Contains(errors, e => e.StartsWith("Localization table 'localization' is not plain text: row ", StringComparison.Ordinal));
        // Even when the table is garbage, an error must stay on one line.
        Assert.All(errors, e => Assert.DoesNotContain('\n', e));
        L.SetLanguage((int)Languages.EN);
        Assert.Equal("menu_play", L.GetText("menu_play"));
    }

    [Fact]
    public void Many_short_rows_are_one_line_that_lists_the_first_five()
    {
        // Twelve rows of two cells each, k0 to k11: five are listed, which leaves the "7 more".
        var table = Header + "\n" + string.Concat(Enumerable.Range(0, 12).Select(i => $"k{i}\tx\n"));
        var error = Assert.Single(Load(table));
        Assert.Contains("12 row(s)", error, StringComparison.Ordinal);
        Assert.Contains("and 7 more", error, StringComparison.Ordinal);
    }
}
