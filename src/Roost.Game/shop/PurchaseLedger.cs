using System.Text.Json;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Services.Store;
using Roost.Platform.Storage;

namespace Roost.Game.Shop;

/// <summary>
/// The store transactions already granted, kept in the device store ("iap_granted_transactions", a JSON list of
/// ids), so a purchase is granted once whatever the store reports again, across restarts. The grant and the
/// entry go in one write of the store. An unreadable list is logged, kept aside under a key of its own, and read
/// as empty.
/// </summary>
public static class PurchaseLedger
{
    public const string KEY_GRANTED_TRANSACTIONS = "iap_granted_transactions";
    public const string KEY_DAMAGED_COPY = "iap_granted_transactions_damaged";

    public static bool Contains(string transactionId) => Read().Contains(transactionId);

    /// <summary>Adds a granted transaction (inside the grant's write, so both land together).</summary>
    public static void Add(string transactionId)
    {
        var ids = Read();
        if (ids.Contains(transactionId)) return;
        ids.Add(transactionId);
        DeviceStore.SetString(KEY_GRANTED_TRANSACTIONS, JsonSerializer.Serialize(ids));
        DeviceStore.Save();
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
