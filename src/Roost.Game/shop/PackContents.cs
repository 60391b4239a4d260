using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Roost.Game.Data;

namespace Roost.Game.Shop;

/// <summary>
/// What a pack gives: reward kinds with their amounts, in the order the catalog lists them. Each entry keeps the
/// name the catalog gave its kind, so two kinds that share a number (`BirdSkinGhost` and `NederlandTheme`) stay
/// two entries and each grants its own skin. In the catalog file it is an object from kind names to amounts.
/// Set or read by a bare number, an entry means that number's first-declared name.
/// </summary>
[JsonConverter(typeof(PackContentsJsonConverter))]
public sealed class PackContents : IEnumerable<KeyValuePair<GiftKind, int>>
{
    private readonly List<KeyValuePair<GiftKind, int>> entries = new();

    public int Count => entries.Count;

    /// <summary>The amount listed for the kind of that name; setting adds the entry or replaces its amount.</summary>
    public int this[GiftKind kind]
    {
        get => TryGetValue(kind, out int amount) ? amount : throw new KeyNotFoundException(kind.Name);
        set
        {
            int i = entries.FindIndex(e => e.Key == kind);
            if (i >= 0) entries[i] = new(kind, value);
            else entries.Add(new(kind, value));
        }
    }

    /// <summary>The entry of the number's first-declared name.</summary>
    public int this[GiftType type]
    {
        get => this[GiftKind.Of(type)];
        set => this[GiftKind.Of(type)] = value;
    }

    public void Add(GiftKind kind, int amount) => this[kind] = amount;

    public void Add(GiftType type, int amount) => this[GiftKind.Of(type)] = amount;

    public bool TryGetValue(GiftKind kind, out int amount)
    {
        foreach (var (k, n) in entries)
            if (k == kind)
            {
                amount = n;
                return true;
            }
        amount = 0;
        return false;
    }

    /// <summary>The amount of the number's first-declared name.</summary>
    public bool TryGetValue(GiftType type, out int amount) => TryGetValue(GiftKind.Of(type), out amount);

    public bool ContainsKey(GiftKind kind) => TryGetValue(kind, out _);

    /// <summary>True when some entry has that number, whatever its name.</summary>
    public bool ContainsKey(GiftType type) => entries.Exists(e => e.Key.Type == type);

    /// <summary>The kinds in catalog order.</summary>
    public IEnumerable<GiftKind> Keys => entries.Select(e => e.Key);

    public IEnumerator<KeyValuePair<GiftKind, int>> GetEnumerator() => entries.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Reads {"KindName": amount, ...} in order (a name listed twice keeps its last amount); writes the same.</summary>
public sealed class PackContentsJsonConverter : JsonConverter<PackContents>
{
    private static readonly GiftKindJsonConverter Kinds = new();

    public override PackContents Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A pack's contents are an object of reward kinds and amounts");
        var contents = new PackContents();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) return contents;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("A pack's contents are an object of reward kinds and amounts");
            var kind = Kinds.ReadAsPropertyName(ref reader, typeof(GiftKind), options);
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int amount))
                throw new JsonException($"The amount of {kind.Name} is not a whole number");
            contents[kind] = amount;
        }
        throw new JsonException("A pack's contents end early");
    }

    public override void Write(Utf8JsonWriter writer, PackContents value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var (kind, amount) in value) writer.WriteNumber(kind.Name, amount);
        writer.WriteEndObject();
    }
}
