using System.Globalization;
using System.Text.Json;

namespace Roost.Platform.Services.Store;

/// <summary>One purchase the local store completed.</summary>
public sealed class StoreTransaction
{
    public const string Pending = "pending";
    public const string Confirmed = "confirmed";

    public string id { get; set; } = "";
    public string productId { get; set; } = "";
    /// <summary>When the player bought it, UTC, round-trip text.</summary>
    public string time { get; set; } = "";
    public string state { get; set; } = Pending;
    public string receipt { get; set; } = "";
    public string currency { get; set; } = "";
    public decimal price { get; set; }

    public bool IsPending => state == Pending;
}

/// <summary>
/// The local store's record of its transactions: a JSON file {"version": 1, "transactions": [...]} in the
/// player's data folder. Writes go to a file beside it that is flushed and then moved over it, so a crash
/// leaves the old record or the new one, never half of one. A record that does not read is moved aside as
/// "&lt;name&gt;.corrupt-&lt;time&gt;" (kept for a look, never deleted), logged, and the store starts with no
/// transactions.
/// </summary>
public static class StoreTransactionFile
{
    public const int Version = 1;

    private sealed class Document
    {
        public int version { get; set; } = Version;
        public List<StoreTransaction>? transactions { get; set; }
    }

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    /// <summary>The transactions in the file: none when it is absent, and none (the file set aside) when it is damaged.</summary>
    public static List<StoreTransaction> Load(string path)
    {
        if (!File.Exists(path)) return new List<StoreTransaction>();
        string? problem;
        try
        {
            var doc = JsonSerializer.Deserialize<Document>(File.ReadAllText(path), Options);
            problem = doc is null ? "it holds null"
                : doc.version != Version ? $"it is of version {doc.version}, not {Version}"
                : doc.transactions is null ? "it has no transaction list"
                : null;
            if (problem is null) return Clean(doc!.transactions!, path);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable right now (not damaged): leave it where it is; purchases this run still work.
            Log.Error($"Store: the transaction record {path} can't be read ({ex.Message}); starting without it");
            return new List<StoreTransaction>();
        }
        SetAside(path, problem);
        return new List<StoreTransaction>();
    }

    // Entries without an id or a product are dropped; a repeated id keeps its first entry.
    private static List<StoreTransaction> Clean(List<StoreTransaction> rows, string path)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<StoreTransaction>(rows.Count);
        int dropped = 0;
        foreach (var t in rows)
        {
            if (t is null || string.IsNullOrWhiteSpace(t.id) || string.IsNullOrWhiteSpace(t.productId) || !seen.Add(t.id))
            {
                dropped++;
                continue;
            }
            t.state = t.state == StoreTransaction.Confirmed ? StoreTransaction.Confirmed : StoreTransaction.Pending;
            t.receipt ??= "";
            t.currency ??= "";
            t.time ??= "";
            kept.Add(t);
        }
        if (dropped > 0) Log.Warning($"Store: {dropped} unusable entries of {path} were skipped");
        return kept;
    }

    private static void SetAside(string path, string problem)
    {
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: false);
            Log.Error($"Store: the transaction record {path} is damaged ({problem}); kept as {Path.GetFileName(aside)}, starting afresh");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Store: the transaction record {path} is damaged ({problem}) and could not be moved aside ({ex.Message}); starting afresh");
        }
    }

    /// <summary>The JSON text of a record, made on the caller's thread so a worker can write it.</summary>
    public static string ToJson(IEnumerable<StoreTransaction> transactions) =>
        JsonSerializer.Serialize(new Document { transactions = transactions.ToList() }, Options);

    /// <summary>Writes the record (made by <see cref="ToJson"/>) in one piece; errors are thrown to the caller.</summary>
    public static void Write(string path, string json)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(json);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
