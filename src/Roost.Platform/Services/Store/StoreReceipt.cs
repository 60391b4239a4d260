using System.Security.Cryptography;
using System.Text;

namespace Roost.Platform.Services.Store;

/// <summary>
/// The receipt of a purchase: HMAC-SHA256, under a secret key, of the product id and the transaction id, in
/// Base64. The store signs every completed purchase; the granting side checks the signature, so a report that
/// was altered (another product, another transaction) or made up is refused. The key never leaves memory.
/// </summary>
public static class StoreReceipt
{
    /// <summary>The receipt key's length in bytes.</summary>
    public const int KeySize = 32;

    private const string Domain = "roost-receipt-v1";

    public static string Sign(ReadOnlySpan<byte> key, string productId, string transactionId) =>
        Convert.ToBase64String(Mac(key, productId, transactionId));

    /// <summary>True when <paramref name="receipt"/> is the signature of this product and transaction under the key.</summary>
    public static bool Verify(ReadOnlySpan<byte> key, string? productId, string? transactionId, string? receipt)
    {
        if (key.Length < 16 || string.IsNullOrEmpty(productId) || string.IsNullOrEmpty(transactionId) || string.IsNullOrEmpty(receipt))
            return false;
        Span<byte> given = stackalloc byte[HMACSHA256.HashSizeInBytes];
        if (!Convert.TryFromBase64String(receipt, given, out int written) || written != given.Length) return false;
        return CryptographicOperations.FixedTimeEquals(Mac(key, productId, transactionId), given);
    }

    // The parts are length-prefixed, so no two different (product, transaction) pairs sign the same bytes.
    private static byte[] Mac(ReadOnlySpan<byte> key, string productId, string transactionId)
    {
        var text = $"{Domain}\n{productId.Length}:{productId}\n{transactionId.Length}:{transactionId}";
        return HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text));
    }
}
