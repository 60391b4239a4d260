using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roost.Game.Data;

/// <summary>
/// A reward kind as a catalog names it: its number and the member name it was written with. The values 97 to 141
/// carry two names on one number (119 is both `CyberpunkBranch` and `BranchGhost`), so a number alone cannot say
/// which skin a pack means; the name can. Stored state keeps the number (see <see cref="GiftType"/>); catalogs
/// read and write the name. A kind made from a number alone carries the number's first-declared name.
/// </summary>
[JsonConverter(typeof(GiftKindJsonConverter))]
public readonly struct GiftKind : IEquatable<GiftKind>
{
    private readonly string? name;

    private GiftKind(GiftType type, string? name)
    {
        Type = type;
        this.name = name;
    }

    public GiftType Type { get; }

    /// <summary>The member name; for a kind made from a number, the name the number alone means.</summary>
    public string Name => name ?? NumberName(Type);

    /// <summary>True when the name is the one the number alone means.</summary>
    public bool MeansNumber => name is null || name == NumberName(Type);

    /// <summary>The kind a number alone means (see <see cref="NumberName"/>).</summary>
    public static GiftKind Of(GiftType type) => new(type, null);

    /// <summary>
    /// What a number alone means: its first-declared name, except 4, which alone has only ever meant a random skin
    /// (`RandomSkin`; the reindeer skin that shares it is granted by its name only).
    /// </summary>
    public static string NumberName(GiftType type) => (int)type == 4 ? nameof(GiftType.RandomSkin) : GiftTypeNames.KeyName(type);

    /// <summary>
    /// The kind of a member name (exact spelling first, then ignoring case); false for a name that is not a member.
    /// The kind keeps the member's declared spelling.
    /// </summary>
    public static bool TryParse(string? text, out GiftKind kind)
    {
        kind = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (GiftTypeNames.TryGetMember(text, out var type, out var declared))
        {
            kind = new GiftKind(type, declared);
            return true;
        }
        return false;
    }

    /// <summary>The kind of a member name; throws for a name that is not a member (for code and tests).</summary>
    public static GiftKind Named(string name) =>
        TryParse(name, out var kind) ? kind : throw new ArgumentException($"'{name}' is not a reward kind", nameof(name));

    public bool Equals(GiftKind other) => Type == other.Type && Name == other.Name;
    public override bool Equals(object? obj) => obj is GiftKind other && Equals(other);
    public override int GetHashCode() => HashCode.Combine((int)Type, Name);
    public static bool operator ==(GiftKind a, GiftKind b) => a.Equals(b);
    public static bool operator !=(GiftKind a, GiftKind b) => !a.Equals(b);
    public override string ToString() => Name;
}

/// <summary>Reads a kind from its member name or its number; writes the name.</summary>
public sealed class GiftKindJsonConverter : JsonConverter<GiftKind>
{
    public override GiftKind Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int value))
            return GiftKind.Of((GiftType)value);
        if (reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName) return FromText(reader.GetString());
        throw new JsonException($"A reward kind is a name or a number, not {reader.TokenType}");
    }

    private static GiftKind FromText(string? text)
    {
        if (GiftKind.TryParse(text, out var kind)) return kind;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value))
            return GiftKind.Of((GiftType)value);
        throw new JsonException($"'{text}' is not a reward kind");
    }

    public override void Write(Utf8JsonWriter writer, GiftKind value, JsonSerializerOptions options) => writer.WriteStringValue(value.Name);

    public override GiftKind ReadAsPropertyName(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        Read(ref reader, typeToConvert, options);

    public override void WriteAsPropertyName(Utf8JsonWriter writer, GiftKind value, JsonSerializerOptions options) =>
        writer.WritePropertyName(value.Name);
}
