/*
 * Pins how CSVReader.Parse splits tab-separated text into rows of cells: line endings, escapes,
 * quotes and empty cells. Each test hands a literal string to the static parser and compares the
 * rows it returns, so no engine or file is involved.
 */
using KissGame.Shell;

namespace KissGame.Tests.Localization;

public sealed class CSVReaderTests
{
    /// <summary>
    /// The last row is the single empty cell left after the line break that ends both inputs. The
    /// "short" row stays at two cells and is not padded to the header's three.
    /// </summary>
    private static readonly string[][] Expected =
    {
        new[] { "KEY", "RU", "EN" },
        new[] { "play", "Играть", "Play" },
        new[] { "short", "Коротко" },
        new[] { "" },
    };

    [Theory]
    [InlineData("KEY\tRU\tEN\nplay\tИграть\tPlay\nshort\tКоротко\n")]
    [InlineData("KEY\tRU\tEN\r\nplay\tИграть\tPlay\r\nshort\tКоротко\r\n")]
    public void LF_and_CR_LF_tables_read_the_same(string text)
    {
        var table = CSVReader.Parse(text);
        Assert.Equal(Expected.Length, table.Count);
        for (int i = 0; i < Expected.Length; i++) Assert.Equal(Expected[i], table[i]);
    }

    [Theory]
    [InlineData("title\tHello\\nWorld", "Hello\nWorld")]
    [InlineData("title\tA\\tB", "A\tB")]
    [InlineData("title\tfirst\rsecond", "first")]
    [InlineData("title\t\rall dropped", "")]
    [InlineData("title\tC:\\\\new", "C:\\\new")] // a backslash is not escaped itself: its \n still turns into a line break
    public void Cell_escapes_and_carriage_returns(string line, string expected)
    {
        var row = Assert.Single(CSVReader.Parse(line));
        Assert.Equal("title", row[0]);
        Assert.Equal(expected, row[1]);
    }

    [Fact]
    public void A_quoted_cell_keeps_its_quotes_and_is_split_at_its_tab()
    {
        // Quotes do not group: the tab between a and b still ends a cell, so two cells become
        // three.
        var row = Assert.Single(CSVReader.Parse("k\t\"a\tb\""));
        Assert.Equal(new[] { "k", "\"a", "b\"" }, row);
    }

    [Fact]
    public void Empty_cells_and_an_empty_text_are_kept()
    {
        Assert.Equal(new[] { "k", "", "", "x" }, Assert.Single(CSVReader.Parse("k\t\t\tx")));
        Assert.Equal(new[] { "" }, Assert.Single(CSVReader.Parse("")));
    }
}
