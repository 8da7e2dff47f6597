using System.Text;
using Engine;

namespace KissGame.Shell;

/// <summary>
/// Looks over a freshly read localization table and says, one line per kind of problem, what is wrong
/// and where (row and column, counted from 1 as in a spreadsheet). The table is used as it is: texts
/// it lacks fall back to English, then to their key.
/// </summary>
internal static class LocalizationTableCheck
{
    private const int MaxListed = 5;
    private const int EnglishColumn = (int)Languages.EN;

    /// <summary>The problems of the table, each one line; empty when the table is sound.</summary>
    internal static List<string> Problems(string name, string text, List<List<string>> rows)
    {
        var problems = new List<string>();
        string table = $"Localization table '{name}'";
        if (text.Trim().Length == 0)
        {
            problems.Add($"{table} is empty, so every text shows its key. Put back its header row (KEY, RU, EN, ...) and one row per key.");
            return problems;
        }
        if (FirstBinary(rows) is { } binary)
            problems.Add($"{table} is not plain text: row {binary.row}, column {binary.column} holds a control character or bytes that are not UTF-8. Save the table as UTF-8 text with tabs between cells.");

        var header = rows[0];
        if (header.Count <= EnglishColumn)
            problems.Add($"{table} has no English column: its header (row 1) has {header.Count} cell(s) and column {EnglishColumn + 1} should be EN. Texts missing in a language show their key.");
        else
        {
            var misplaced = new List<string>();
            for (int k = 1; k < Math.Min(header.Count, (int)Languages.Length); k++)
            {
                string expected = ((Languages)k).ToString();
                if (!string.Equals(header[k].Trim(), expected, StringComparison.OrdinalIgnoreCase))
                    misplaced.Add($"column {k + 1} is '{Shorten(header[k])}' where {expected} belongs");
            }
            if (misplaced.Count > 0)
                problems.Add($"{table} has its languages out of place in the header (row 1): {List(misplaced)}. The columns are read by position, so move them back into the order KEY, RU, EN, IT, ES, PT, JA, ZH, DE, FR, KO, TR, PL, DA, NB, FO.");
        }

        var shorter = new List<string>();
        var longer = new List<string>();
        int shortCount = 0, longCount = 0;
        // The line after a trailing line feed is an empty row by the format; it is no problem.
        int last = rows.Count - 1;
        if (last > 0 && rows[last].Count == 1 && rows[last][0].Length == 0) last--;
        for (int r = 1; r <= last; r++)
        {
            var row = rows[r];
            if (row.Count == 1 && row[0].Length == 0) continue; // a blank line between rows
            if (row.Count < header.Count)
            {
                if (shortCount++ < MaxListed) shorter.Add($"row {r + 1} '{Shorten(row[0])}' has {row.Count}");
            }
            else if (row.Count > header.Count && longCount++ < MaxListed) longer.Add($"row {r + 1} '{Shorten(row[0])}' has {row.Count}");
        }
        if (shortCount > 0)
            problems.Add($"{table}: {shortCount} row(s) have fewer cells than the header's {header.Count} ({List(shorter)}{More(shortCount)}); their missing texts show English, else the key. Add the missing cells, separated by tabs.");
        if (longCount > 0)
            problems.Add($"{table}: {longCount} row(s) have more cells than the header's {header.Count} ({List(longer)}{More(longCount)}); the extra cells are not used. Look for a stray tab in those rows.");
        return problems;
    }

    private static (int row, int column)? FirstBinary(List<List<string>> rows)
    {
        for (int r = 0; r < rows.Count; r++)
            for (int c = 0; c < rows[r].Count; c++)
                foreach (char ch in rows[r][c])
                    // Line breaks and tabs come from the table's own escapes; anything else below a space is not text.
                    if (ch == '\uFFFD' || (ch < ' ' && ch is not ('\n' or '\t'))) return (r + 1, c + 1);
        return null;
    }

    private static string List(List<string> items) => string.Join("; ", items);

    private static string More(int count) => count > MaxListed ? $"; and {count - MaxListed} more" : "";

    private static string Shorten(string cell)
    {
        var text = new StringBuilder(cell.Length);
        foreach (char ch in cell.Length > 24 ? cell[..24] : cell) text.Append(ch < ' ' || ch == '\uFFFD' ? '?' : ch);
        if (cell.Length > 24) text.Append('…');
        return text.ToString();
    }
}
