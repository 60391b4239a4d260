using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Roost.Platform.Services.Store;

/// <summary>One product as the local store lists it: id, shown title and price in the listing's currency.</summary>
public sealed class StoreListingEntry
{
    public string id { get; set; } = "";
    public string title { get; set; } = "";
    public decimal price { get; set; }
}

/// <summary>
/// The local store's price list (what a developer console holds for a real store): a currency and the products
/// with their prices. Read from a JSON file {"currency": "USD", "products": [{"id", "title", "price"}]}.
/// </summary>
public sealed class StoreListing
{
    public string currency { get; set; } = "USD";
    public List<StoreListingEntry> products { get; set; } = new();

    // The listing's reader is made at build time (PlatformJsonContext); the rules are these.
    internal static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = JsonTypeInfoResolver.Combine(PlatformJsonContext.Default, new DefaultJsonTypeInfoResolver()),
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The listing in a file; a missing or unreadable file is logged and gives an empty listing.</summary>
    public static StoreListing Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Warning($"Store: no price list at {path}; the store sells nothing");
                return new StoreListing();
            }
            var listing = JsonSerializer.Deserialize<StoreListing>(File.ReadAllText(path), Options);
            if (listing is null) throw new JsonException("the file holds null");
            listing.products ??= new();
            listing.products.RemoveAll(p => p is null || string.IsNullOrWhiteSpace(p.id) || p.price < 0);
            if (string.IsNullOrWhiteSpace(listing.currency)) listing.currency = "USD";
            return listing;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"Store: the price list {path} can't be read ({ex.Message}); the store sells nothing");
            return new StoreListing();
        }
    }

    /// <summary>The price as a store writes it: the currency's sign and two decimals ("$1.99", "12.50 CHF").</summary>
    public static string FormatPrice(decimal price, string currency)
    {
        var amount = price.ToString("0.00", CultureInfo.InvariantCulture);
        return currency.ToUpperInvariant() switch
        {
            "USD" => "$" + amount,
            "EUR" => "€" + amount,
            "GBP" => "£" + amount,
            "JPY" => "¥" + price.ToString("0", CultureInfo.InvariantCulture),
            _ => amount + " " + currency,
        };
    }
}
