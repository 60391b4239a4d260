using System.Globalization;
using System.Reflection;
using CsvHelper;
using Roost.Platform;

namespace Roost.DesignerTools;

/// <summary>Fetches the text at an http(s) address; the command line uses <see cref="CSVOnlineReader.HttpDownload"/>.</summary>
public delegate Task<string> Downloader(Uri address, CancellationToken cancel);

/// <summary>
/// Reads the designers' spreadsheet exports: a CSV table from a file or from an http(s) address, as rows that map
/// each column name to its cell text, and fills records from those rows by column name. Every number is read
/// with the invariant culture; the process culture is never touched.
/// </summary>
public static class CSVOnlineReader
{
    /// <summary>Characters trimmed from both ends of header names (and of cells by the quote-aware reader).</summary>
    public static readonly char[] TRIM_CHARS = { '"', '\r' };

    /// <summary>Longest download accepted; a sheet export is a few hundred kilobytes at most.</summary>
    public const long MaxDownloadBytes = 16 * 1024 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// The address of an address-form source, or null for a file path. A source with "://" is an address and
    /// must be absolute http or https with a host; anything else (file://, ftp://, a bare scheme) is refused.
    /// </summary>
    public static bool TryAddress(string source, out Uri? address, out string problem)
    {
        address = null;
        problem = "";
        if (!source.Contains("://", StringComparison.Ordinal)) return true;
        if (!Uri.TryCreate(source, UriKind.Absolute, out var uri))
        {
            problem = $"\"{source}\" is not a valid address";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            problem = $"\"{source}\": only http and https addresses are read, not {uri.Scheme}";
            return false;
        }
        if (string.IsNullOrEmpty(uri.Host))
        {
            problem = $"\"{source}\" has no host";
            return false;
        }
        address = uri;
        return true;
    }

    /// <summary>
    /// The text of a table: the file at <paramref name="source"/>, or the download of an http(s) address
    /// (within <paramref name="timeout"/>). Null, with an error line, when it cannot be had.
    /// </summary>
    public static string? ReadText(string source, Downloader? downloader = null, TimeSpan? timeout = null)
    {
        if (!TryAddress(source, out var address, out var problem))
        {
            Log.Error("CSV source refused: " + problem);
            return null;
        }
        if (address is null)
        {
            try
            {
                return File.ReadAllText(source);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"CSV file \"{source}\" cannot be read: {e.Message}");
                return null;
            }
        }
        Log.Info("Load:\n" + address);
        using var cancel = new CancellationTokenSource(timeout ?? DefaultTimeout);
        try
        {
            // A console tool: waiting here blocks nobody.
            return (downloader ?? HttpDownload)(address, cancel.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            Log.Error($"Download of {address} gave no answer within {(timeout ?? DefaultTimeout).TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException)
        {
            Log.Error($"Download of {address} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>Downloads with a GET; a status other than success or an over-long answer is an error.</summary>
    public static async Task<string> HttpDownload(Uri address, CancellationToken cancel)
    {
        using var client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan, MaxResponseContentBufferSize = MaxDownloadBytes };
        using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        if (response.Content.Headers.ContentLength > MaxDownloadBytes)
            throw new InvalidDataException($"the answer is longer than {MaxDownloadBytes} bytes");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var limited = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (limited.Length + n > MaxDownloadBytes) throw new InvalidDataException($"the answer is longer than {MaxDownloadBytes} bytes");
            limited.Write(buffer, 0, n);
        }
        limited.Position = 0;
        using var reader = new StreamReader(limited);
        return await reader.ReadToEndAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// The spreadsheet service's CSV export address: {0} the document id (in the path and as the query key "id"),
    /// {1} the sheet id (query key "gid").
    /// </summary>
    public static string SheetExportTemplate { get; set; } = "https://docs.google.com/spreadsheets/d/{0}/export?id={0}&format=csv&gid={1}";

    /// <summary>The export address of one sheet, or null (with the reason) for a document id that is not one.</summary>
    public static Uri? SheetAddress(string docID, int sheetID, out string problem)
    {
        problem = "";
        // The id goes into the address: only the letters, digits, '-' and '_' a document id is made of.
        if (string.IsNullOrEmpty(docID) || docID.Length > 200 || !docID.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            problem = $"\"{Log.Clip(docID ?? "")}\" is not a spreadsheet document id";
            return null;
        }
        if (sheetID < 0)
        {
            problem = $"sheet id {sheetID} is below 0";
            return null;
        }
        var text = string.Format(CultureInfo.InvariantCulture, SheetExportTemplate, docID, sheetID);
        if (!TryAddress(text, out var address, out problem) || address is null)
        {
            if (problem.Length == 0) problem = $"the export template gives \"{text}\", not an address";
            return null;
        }
        return address;
    }

    /// <summary>
    /// Downloads one sheet of a spreadsheet document as CSV from the export address (logged as "Load:" and the
    /// address) and reads it with <see cref="ReadNew"/>. The call waits for the download (within
    /// <paramref name="timeout"/>); a failed one gives no rows, with an error line.
    /// </summary>
    public static List<Dictionary<string, string>> ReadGSheet(string docID, int sheetID, Downloader? downloader = null, TimeSpan? timeout = null)
    {
        var address = SheetAddress(docID, sheetID, out var problem);
        if (address is null)
        {
            Log.Error("Sheet refused: " + problem);
            return new List<Dictionary<string, string>>();
        }
        return ReadTable(address.AbsoluteUri, downloader, timeout) ?? new List<Dictionary<string, string>>();
    }

    /// <summary>The rows of a table read from a file or an address with the quote-aware reader; null when unreadable.</summary>
    public static List<Dictionary<string, string>>? ReadTable(string source, Downloader? downloader = null, TimeSpan? timeout = null)
    {
        var text = ReadText(source, downloader, timeout);
        return text is null ? null : ReadNew(text);
    }

    /// <summary>
    /// Quote-aware parse: the first line names the columns; a quoted cell may hold commas, line breaks and doubled
    /// quotes. Under a repeated column name the first cell wins; cells past the last column are dropped with a
    /// warning; a blank line is a row whose only cell is an empty first column (the text's final line break
    /// only ends its last line). The header row is not among the rows.
    /// </summary>
    public static List<Dictionary<string, string>> ReadNew(string text)
    {
        var rows = new List<Dictionary<string, string>>();
        var options = CsvReaderOptions.Default with
        {
            Separator = ',',
            HasHeader = true,
            SkipEmptyLines = false,
            TrackLineNumbers = true,
            FormatProvider = CultureInfo.InvariantCulture,
            OnMalformedRecord = bad => Log.Warning($"CSV line {bad.LineNumber}: {bad.Reason} in \"{bad.RawRecord}\"; read as it stands"),
        };
        try
        {
            using var reader = CsvReader.FromText(text ?? "", options);
            var header = reader.Headers.Select(h => h.Trim(TRIM_CHARS)).ToArray();
            while (reader.Read())
            {
                int count = reader.FieldCount;
                if (count > header.Length)
                    Log.Warning($"CSV line {reader.LineNumber}: {count} cells for {header.Length} columns; the extra cells are dropped");
                var row = new Dictionary<string, string>(StringComparer.Ordinal);
                for (int c = 0; c < count && c < header.Length; c++)
                    row.TryAdd(header[c], reader.GetString(c).Trim(TRIM_CHARS));
                rows.Add(row);
            }
        }
        catch (Exception e) when (e is CsvFormatException or FormatException or InvalidDataException or IOException or InvalidOperationException)
        {
            Log.Error($"CSV text cannot be read past row {rows.Count + 1}: {e.Message}");
        }
        return rows;
    }

    /// <summary>
    /// Plain split parse: lines at every "\n" and "\r", cells at every comma, no quoting. Lines without cells or
    /// with an empty first cell are skipped; under a repeated column name the last cell wins.
    /// </summary>
    public static List<Dictionary<string, string>> Read(string? text)
    {
        var rows = new List<Dictionary<string, string>>();
        if (text is null)
        {
            Log.Error("[ReadData] Read data null");
            return rows;
        }
        var lines = text.Split('\n', '\r');
        if (lines.Length < 2) return rows;
        var header = lines[0].Split(',');
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            if (cells.Length == 0 || cells[0].Length == 0) continue;
            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int c = 0; c < header.Length && c < cells.Length; c++)
                row[header[c].Trim(TRIM_CHARS)] = cells[c];
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>Kept for the sheet importers' shape: a row is applied by <see cref="Populate{T}"/>; this does nothing.</summary>
    public static void ApplyRowToObject(object target, IReadOnlyDictionary<string, string> row)
    {
        _ = target;
        _ = row;
    }

    /// <summary>Sets the value when the key exists, else adds it.</summary>
    public static void SetOrAdd<TKey, TValue>(IDictionary<TKey, TValue> dictionary, TKey key, TValue value) where TKey : notnull =>
        dictionary[key] = value;

    /// <summary>A default T filled from the row by <see cref="Populate{T}"/>.</summary>
    public static T Create<T>(IReadOnlyDictionary<string, string> row) where T : notnull, new() => Populate(new T(), row);

    /// <summary>
    /// Fills the record's public instance fields and settable public properties from the row's cells of the same
    /// name. Only those members are written, and only with values of the types the reader knows (text, whole and
    /// real numbers, booleans, enumerations), parsed with the invariant culture. A column that names no such
    /// member, or a cell that does not read, is reported and left out; a non-empty "extend_data" cell is logged.
    /// </summary>
    public static T Populate<T>(T target, IReadOnlyDictionary<string, string> row) where T : notnull
    {
        var type = target.GetType();
        Log.Info(type.Name);
        foreach (var (column, cell) in row)
        {
            if (column == "extend_data")
            {
                if (!string.IsNullOrEmpty(cell)) Log.Info("extend_data: " + cell);
                continue;
            }
            var member = FindMember(type, column);
            if (member is null)
            {
                Log.Warning($"column \"{column}\" is not a field of {type.Name}; ignored");
                continue;
            }
            var memberType = MemberType(member);
            if (!TryConvert(cell, memberType, out var value))
            {
                Log.Warning($"{type.Name}.{column}: \"{cell}\" does not read as {memberType.Name}; left as it was");
                continue;
            }
            Assign(target, member, value);
        }
        return target;
    }

    /// <summary>Sets a public field by name; nothing happens when there is none or the text does not read.</summary>
    public static void SetFieldValue(object target, string name, string value)
    {
        if (FindMember(target.GetType(), name) is FieldInfo field && TryConvert(value, field.FieldType, out var v)) field.SetValue(target, v);
    }

    /// <summary>A public field's value by name, or null when there is none.</summary>
    public static object? GetFieldValue(object target, string name) =>
        FindMember(target.GetType(), name) is FieldInfo field ? field.GetValue(target) : null;

    /// <summary>Sets a settable public property by name; nothing happens when there is none or the text does not read.</summary>
    public static void SetPropertyValue(object target, string name, string value)
    {
        if (FindMember(target.GetType(), name) is PropertyInfo property && TryConvert(value, property.PropertyType, out var v)) property.SetValue(target, v);
    }

    /// <summary>A public property's value by name, or null when there is none.</summary>
    public static object? GetPropertyValue(object target, string name) =>
        FindMember(target.GetType(), name) is PropertyInfo property ? property.GetValue(target) : null;

    /// <summary>A public, writable instance field or property of that exact name, or null.</summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        if (type.GetField(name, flags) is { IsInitOnly: false, IsLiteral: false } field) return field;
        var property = type.GetProperty(name, flags);
        if (property is { CanWrite: true } && property.GetIndexParameters().Length == 0 && property.SetMethod is { IsPublic: true })
            return property;
        return null;
    }

    private static Type MemberType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    private static void Assign(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }

    /// <summary>The cell as a value of <paramref name="type"/>; false for a type the reader does not know.</summary>
    internal static bool TryConvert(string cell, Type type, out object? value)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = cell.Trim();
        var target = Nullable.GetUnderlyingType(type) ?? type;
        value = null;
        if (target != type && text.Length == 0) return true;
        if (target == typeof(string)) { value = cell; return true; }
        bool ok;
        switch (Type.GetTypeCode(target))
        {
            case TypeCode.Int32 when !target.IsEnum: ok = int.TryParse(text, NumberStyles.Integer, inv, out var i); value = i; break;
            case TypeCode.Int64 when !target.IsEnum: ok = long.TryParse(text, NumberStyles.Integer, inv, out var l); value = l; break;
            case TypeCode.Single: ok = float.TryParse(text, NumberStyles.Float, inv, out var s) && float.IsFinite(s); value = s; break;
            case TypeCode.Double: ok = double.TryParse(text, NumberStyles.Float, inv, out var d) && double.IsFinite(d); value = d; break;
            case TypeCode.Decimal: ok = decimal.TryParse(text, NumberStyles.Number, inv, out var m); value = m; break;
            case TypeCode.Boolean: ok = bool.TryParse(text, out var b); value = b; break;
            default:
                if (target.IsEnum && Enum.TryParse(target, text, ignoreCase: false, out var e) && Enum.IsDefined(target, e!))
                {
                    value = e;
                    return true;
                }
                return false;
        }
        return ok;
    }
}
