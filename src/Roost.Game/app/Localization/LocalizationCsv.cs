using System.Text;

namespace Roost.Game.App;

/// <summary>
/// Reads the rows of a localisation table. The text is read line by line; a field is plain (up to the next
/// comma or the end of the line) or wrapped in double quotes, and a quoted field may hold commas, doubled
/// quotes (one quote each) and line breaks (its lines are joined with "\n"). In every line the two characters
/// backslash and n stand for a line break. A leading byte-order mark is dropped.
/// </summary>
public static class LocalizationCsv
{
    private const char Quote = '"';
    private const char Comma = ',';

    /// <summary>
    /// The rows of the text, each a list of fields. When the text ends inside a quoted field, that last row
    /// is dropped and <paramref name="problem"/> says where it began; otherwise it is null.
    /// </summary>
    public static List<List<string>> ReadRows(string text, out string? problem)
    {
        problem = null;
        var rows = new List<List<string>>();
        if (string.IsNullOrEmpty(text)) return rows;
        if (text[0] == '\uFEFF') text = text[1..];

        using var reader = new StringReader(text);
        var field = new StringBuilder();
        int lineNumber = 0;
        string? line;
        while ((line = ReadLine(reader, ref lineNumber)) is not null)
        {
            int rowStart = lineNumber;
            var row = new List<string>();
            int i = 0;
            while (true)
            {
                field.Clear();
                if (i < line.Length && line[i] == Quote)
                {
                    i++;
                    // Quoted: runs to a single quote, reading further lines as needed.
                    while (true)
                    {
                        if (i >= line.Length)
                        {
                            string? next = ReadLine(reader, ref lineNumber);
                            if (next is null)
                            {
                                problem = $"line {rowStart}: a quoted text is never closed";
                                return rows;
                            }
                            field.Append('\n');
                            line = next;
                            i = 0;
                            continue;
                        }
                        char c = line[i];
                        if (c != Quote)
                        {
                            field.Append(c);
                            i++;
                        }
                        else if (i + 1 < line.Length && line[i + 1] == Quote)
                        {
                            field.Append(Quote);
                            i += 2;
                        }
                        else
                        {
                            i++;
                            break;
                        }
                    }
                    // Anything between the closing quote and the comma is kept as it stands.
                    int stop = line.IndexOf(Comma, i);
                    if (stop < 0) stop = line.Length;
                    field.Append(line, i, stop - i);
                    i = stop;
                }
                else
                {
                    int stop = line.IndexOf(Comma, i);
                    if (stop < 0) stop = line.Length;
                    field.Append(line, i, stop - i);
                    i = stop;
                }
                row.Add(field.ToString());
                if (i >= line.Length) break;
                i++; // the comma; a comma at the very end leaves one more, empty field
                if (i >= line.Length)
                {
                    row.Add("");
                    break;
                }
            }
            rows.Add(row);
        }
        return rows;
    }

    private static string? ReadLine(StringReader reader, ref int lineNumber)
    {
        string? line = reader.ReadLine();
        if (line is null) return null;
        lineNumber++;
        return line.Replace("\\n", "\n", StringComparison.Ordinal);
    }
}
