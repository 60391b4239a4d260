using System.Text.Json;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services.Store;
using Roost.Platform.Storage;

namespace Roost.Game.Shop;

/// <summary>
/// The store transactions already granted, so a purchase is granted once whatever the store reports again, across
/// restarts, crashes and the loss of the device store. The list is kept three times: in the device store
/// ("iap_granted_transactions", a JSON list of ids), written in the same write as the grant itself; in a file beside
/// the store's transactions ("store/granted.json"), which a lost device store does not take with it; and in the main
/// cloud record, beside the wallet the grants went into. After a lost device store came back from the cloud record,
/// the wallet is the record's, so the record's list (now the device's) alone says what it holds: a grant the record
/// does not know went into the lost wallet and is made again. An unreadable device list is logged, kept aside under a
/// key of its own, and read as empty (the profile's check at start-up brings the cloud's copy back).
/// </summary>
public static class PurchaseLedger
{
    public const string KEY_GRANTED_TRANSACTIONS = "iap_granted_transactions";
    public const string KEY_DAMAGED_COPY = "iap_granted_transactions_damaged";

    /// <summary>The file beside the store's transactions.</summary>
    public const string FileName = "granted.json";

    /// <summary>The file's path in the player's data folder.</summary>
    public static string FilePath => Path.Combine(DataFolders.PersistentDataPath, LocalStoreService.FolderName, FileName);

    /// <summary>Whether the transaction was granted before (to the wallet the device has now).</summary>
    public static bool Contains(string transactionId)
    {
        if (Read().Contains(transactionId)) return true;
        if (!ReadFile().Contains(transactionId)) return false;
        if (StoreRecovery.RestoredFromCloud)
        {
            Log.Warning($"Store: transaction {transactionId} was granted into the device store that was lost, and the cloud record it came back from does not hold it; it is granted again");
            return false;
        }
        return true;
    }

    /// <summary>Adds a granted transaction to the device store (inside the grant's write, so both land together).</summary>
    public static void Add(string transactionId) => AddAll([transactionId]);

    /// <summary>Adds granted transactions (a downloaded record's) to the device store's list.</summary>
    public static void AddAll(IEnumerable<string> transactionIds)
    {
        var ids = Read();
        int before = ids.Count;
        foreach (var id in transactionIds)
            if (!string.IsNullOrEmpty(id) && !ids.Contains(id)) ids.Add(id);
        if (ids.Count == before) return;
        DeviceStore.SetString(KEY_GRANTED_TRANSACTIONS, JsonSerializer.Serialize(ids));
        DeviceStore.Save();
    }

    /// <summary>
    /// Notes a granted transaction in the file beside the store's transactions, on the disk when this returns; call
    /// once the grant's write is in. False (logged) when the file can't be written.
    /// </summary>
    public static bool Keep(string transactionId)
    {
        var ids = ReadFile();
        if (ids.Contains(transactionId)) return true;
        ids.Add(transactionId);
        var path = FilePath;
        try
        {
            StoreTransactionFile.Write(path, JsonSerializer.Serialize(ids));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Store: the list of granted purchases beside the store's transactions can't be written ({ex.Message}); the device store and the cloud record still hold it");
            return false;
        }
    }

    private static List<string> Read()
    {
        var text = DeviceStore.GetString(KEY_GRANTED_TRANSACTIONS, "");
        if (string.IsNullOrWhiteSpace(text)) return new List<string>();
        try
        {
            var ids = JsonSerializer.Deserialize<List<string?>>(text);
            if (ids is not null) return ids.OfType<string>().ToList();
        }
        catch (JsonException) { }
        Log.Error($"Store: the list of granted purchases does not read; kept as \"{KEY_DAMAGED_COPY}\" and started afresh");
        DeviceStore.SetString(KEY_DAMAGED_COPY, text);
        DeviceStore.SetString(KEY_GRANTED_TRANSACTIONS, "[]");
        DeviceStore.Save();
        return new List<string>();
    }

    // The file's list; an unreadable file is set aside as found and read as empty.
    private static List<string> ReadFile()
    {
        var path = FilePath;
        try
        {
            if (!File.Exists(path)) return new List<string>();
            var ids = JsonSerializer.Deserialize<List<string?>>(File.ReadAllText(path));
            if (ids is not null) return ids.OfType<string>().ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Store: the list of granted purchases beside the store's transactions can't be read ({ex.Message})");
            return new List<string>();
        }
        catch (JsonException) { }
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try { File.Move(path, aside); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { aside = "(could not be moved: " + ex.Message + ")"; }
        Log.Error($"Store: the list of granted purchases beside the store's transactions does not read; kept as {aside}");
        return new List<string>();
    }
}

/// <summary>
/// The per-install key the store signs its receipts with and the grant checks them with: 32 random bytes kept
/// (encrypted) in the credentials store, made on first use. It is never written to the log.
/// </summary>
public static class ReceiptKey
{
    public const string CREDENTIAL_NAME = "store_receipt_key";

    private static byte[]? _key;

    static ReceiptKey()
    {
        Engine.Created += _ => _key = null;
    }

    public static byte[] Get()
    {
        if (_key is not null) return _key;
        var kept = CredentialStore.Get(CREDENTIAL_NAME);
        var bytes = new byte[StoreReceipt.KeySize];
        if (!string.IsNullOrEmpty(kept) && Convert.TryFromBase64String(kept, bytes, out int n) && n == StoreReceipt.KeySize)
            return _key = bytes;
        if (!string.IsNullOrEmpty(kept)) Log.Warning("Store: the kept receipt key does not read; making a new one");
        bytes = System.Security.Cryptography.RandomNumberGenerator.GetBytes(StoreReceipt.KeySize);
        CredentialStore.Set(CREDENTIAL_NAME, Convert.ToBase64String(bytes));
        return _key = bytes;
    }
}
