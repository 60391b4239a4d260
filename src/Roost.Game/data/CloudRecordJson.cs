using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Roost.Game.Data;

/// <summary>
/// The JSON form of the cloud records: public fields under their own names, in declaration order.
/// Reading is strict: a record must be one JSON object that carries every field with the right type,
/// otherwise it is not used at all (a half-read record must never reach the player's profile).
/// Records read here are made blank, without looking at the local store.
/// </summary>
internal static class CloudRecordJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                static info =>
                {
                    if (info.Type == typeof(PlayerData)) info.CreateObject = static () => new PlayerData(fill: false);
                    else if (info.Type == typeof(HomeDecorPlayerData)) info.CreateObject = static () => new HomeDecorPlayerData(fill: false);
                },
            },
        },
    };

    public static string Serialize<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>
    /// Reads a record; on failure <paramref name="problem"/> says why in a few words (never the text itself,
    /// which may be long).
    /// </summary>
    public static bool TryParse<T>(string? json, out T? record, out string problem) where T : class
    {
        record = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "the text is empty";
            return false;
        }
        try
        {
            using (var doc = JsonDocument.Parse(json))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                {
                    problem = "it is not a JSON object";
                    return false;
                }
                var missing = new List<string>();
                foreach (var name in RequiredFieldNames(typeof(T)))
                    if (!doc.RootElement.TryGetProperty(name, out _)) missing.Add(name);
                if (missing.Count > 0)
                {
                    problem = "fields are missing: " + string.Join(", ", missing.Take(8)) + (missing.Count > 8 ? ", ..." : "");
                    return false;
                }
            }
            record = JsonSerializer.Deserialize<T>(json, Options);
            if (record is null)
            {
                problem = "it is null";
                return false;
            }
            problem = "";
            return true;
        }
        catch (JsonException ex)
        {
            problem = "it does not read as this record (" + FirstLine(ex.Message) + ")";
            return false;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or FormatException)
        {
            problem = "it does not read as this record (" + FirstLine(ex.Message) + ")";
            return false;
        }
    }

    /// <summary>The names a record of this type is written with.</summary>
    public static IEnumerable<string> FieldNames(Type type) =>
        Options.GetTypeInfo(type).Properties
            .Where(p => p.AttributeProvider?.IsDefined(typeof(JsonIgnoreAttribute), inherit: true) != true)
            .Select(p => p.Name);

    /// <summary>
    /// The names a record must carry: all but the fields added after records were first written
    /// (<see cref="LaterFieldAttribute"/>), which older records lack.
    /// </summary>
    public static IEnumerable<string> RequiredFieldNames(Type type) =>
        Options.GetTypeInfo(type).Properties
            .Where(p => p.AttributeProvider?.IsDefined(typeof(JsonIgnoreAttribute), inherit: true) != true
                        && p.AttributeProvider?.IsDefined(typeof(LaterFieldAttribute), inherit: true) != true)
            .Select(p => p.Name);

    private static string FirstLine(string text)
    {
        int cut = text.IndexOfAny(['\r', '\n']);
        text = cut >= 0 ? text[..cut] : text;
        return text.Length > 160 ? text[..160] + "..." : text;
    }
}

/// <summary>
/// A record field added after records were first written: a record without it still reads, and the field
/// keeps the value its declaration gives (which the restore takes as "not in the record").
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
internal sealed class LaterFieldAttribute : Attribute
{
}
