using Engine;

namespace KissGame.Shell;

/// <summary>
/// Reads the localization table: rows split at line feeds, cells at tabs, no quoting. A cell ends at its
/// first carriage return, so CR LF files read like LF files. In a cell, \n (backslash, n) becomes a line
/// break and then \t a tab, so translators can write both without breaking the table.
/// </summary>
public static class CSVReader
{
    /// <summary>The rows of the table text, header row included. A trailing line feed gives a last row with one empty cell.</summary>
    public static List<List<string>> Parse(string text)
    {
        var rows = new List<List<string>>();
        foreach (var line in text.Split('\n'))
        {
            var cells = line.Split('\t');
            var row = new List<string>(cells.Length);
            foreach (var cell in cells) row.Add(Unescape(CutAtCarriageReturn(cell)));
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>The table held by the text resource of this name; null (with an error logged) when there is no such resource.</summary>
    public static List<List<string>>? Read(string resourceName)
    {
        var text = Resources.LoadText(resourceName);
        if (text is null)
        {
            PlatformLog.LogError($"Localization table '{resourceName}' not found among the resources.");
            return null;
        }
        var rows = Parse(text);
        foreach (var problem in LocalizationTableCheck.Problems(resourceName, text, rows)) PlatformLog.LogError(problem);
        return rows;
    }

    private static string CutAtCarriageReturn(string cell)
    {
        int cr = cell.IndexOf('\r', StringComparison.Ordinal);
        return cr < 0 ? cell : cell[..cr];
    }

    private static string Unescape(string cell)
    {
        if (cell.IndexOf('\\', StringComparison.Ordinal) < 0) return cell;
        return cell.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal);
    }
}
