using Herdlands.Engine;
using nietras.SeparatedValues;

namespace Herdlands.Game;

/// <summary>
/// Reads a translation table: one line per text, the key in the first cell and the text in the second; further
/// cells are ignored. Cells may be quoted (a comma inside belongs to the cell, "" stands for one quote) but never
/// span lines, so a stray quote spoils one line and not the rest of the file.
/// </summary>
public static class TranslationTable
{
    static SepReaderOptions Options(int lineLength) => new SepReaderOptions(new Sep(',')) with
    {
        HasHeader = false,
        Unescape = true,
        DisableColCountCheck = true,
        // One line at a time: a buffer of about its size, not the reader's default.
        InitialBufferLength = Math.Max(64, lineLength + 16),
    };

    /// <summary>The (key, text) pairs of the table in file order; lines without a key or a text are left out.</summary>
    public static List<KeyValuePair<string, string>> Read(string? table, string sourceName = "table")
    {
        var rows = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(table)) return rows;
        int lineNo = 0;
        foreach (var raw in table.Split('\n'))
        {
            lineNo++;
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0) continue;
            string key, text;
            try
            {
                using var reader = Options(line.Length).FromText(line);
                if (!reader.MoveNext()) continue;
                var row = reader.Current;
                if (row.ColCount < 2) continue;
                key = row[0].ToString();
                text = row[1].ToString();
            }
            catch (Exception e) when (e is InvalidDataException or ArgumentException or NotSupportedException)
            {
                Log.Warning($"{sourceName}: line {lineNo} does not read ({e.Message}); skipped");
                continue;
            }
            if (key.Length == 0 || text.Length == 0) continue;
            rows.Add(new KeyValuePair<string, string>(key, text));
        }
        return rows;
    }
}
