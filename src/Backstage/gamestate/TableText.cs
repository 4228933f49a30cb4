using System.Globalization;

namespace Backstage.GameState;

/// <summary>The pieces of the data tables' plain format that every table reader shares.</summary>
internal static class TableText
{
    /// <summary>The table's lines: a table saved with CRLF or CR line ends reads as one saved with LF.</summary>
    public static string[] Lines(string text) => text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');

    /// <summary>
    /// The first damaged character of a table, as the fault's place and what is wrong: bytes that are not
    /// UTF-8 (they decode as U+FFFD, which no table is written with), or a NUL or other control character
    /// (tab included) inside a line. Null when every line is clean text. CR and LF are line ends, never
    /// inside a line.
    /// </summary>
    public static string? CharacterFault(string[] lines, string name)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            for (int k = 0; k < line.Length; k++)
            {
                char c = line[k];
                if (c != '\uFFFD' && c >= ' ') continue;
                int column = 0;
                for (int j = 0; j < k; j++) if (line[j] == ',') column++;
                string where = i == 0 ? $"[tables] {name}.txt line 1 (the header), column {column} (from 0)"
                    : $"[tables] {name}.txt line {i + 1} (data row {i}), column {column} (from 0)";
                return c == '\uFFFD'
                    ? where + ": bytes that are not valid UTF-8 text"
                    : where + $": the control character U+{(int)c:X4}, which no field may hold";
            }
        }
        return null;
    }

    /// <summary>True when a field is written as a whole number that does not fit in one (so it is a fault, never 0).</summary>
    public static bool OutOfRange(string s)
    {
        s = s.Trim();
        int i = s.Length > 0 && (s[0] == '-' || s[0] == '+') ? 1 : 0;
        if (i >= s.Length) return false;
        for (; i < s.Length; i++)
            if (s[i] < '0' || s[i] > '9') return false;
        return !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
    }

    /// <summary>
    /// True when line 0 is a data row rather than the header: it has the table's number of fields and
    /// the column that is a number in every row (<paramref name="numberColumn"/>) reads as one. The
    /// first row would otherwise be skipped as the header without a word.
    /// </summary>
    public static bool HeaderMissing(string line0, int fieldCount, int numberColumn)
    {
        string[] f = line0.Split(',');
        return f.Length == fieldCount && int.TryParse(f[numberColumn].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
    }
}
