using System.Reflection;

namespace Roost.Game.Data;

/// <summary>
/// Names of <see cref="GiftType"/> values. Several values carry two names; the enum's own ToString picks
/// one of them arbitrarily, so anything that stores a name (keys, log lines) goes through here.
/// </summary>
public static class GiftTypeNames
{
    // Every name of every value, in declaration order.
    private static readonly Dictionary<int, string[]> Names = BuildNames();

    // Every member by its name, exactly as declared.
    private static readonly Dictionary<string, GiftType> Members =
        typeof(GiftType).GetFields(BindingFlags.Public | BindingFlags.Static)
            .ToDictionary(f => f.Name, f => (GiftType)f.GetValue(null)!, StringComparer.Ordinal);

    /// <summary>
    /// The member of that name, exact spelling first, then ignoring case; <paramref name="declared"/> is the
    /// member's own spelling. False for a name that is not a member.
    /// </summary>
    public static bool TryGetMember(string name, out GiftType type, out string declared)
    {
        if (Members.TryGetValue(name, out type))
        {
            declared = name;
            return true;
        }
        foreach (var (member, value) in Members)
            if (string.Equals(member, name, StringComparison.OrdinalIgnoreCase))
            {
                type = value;
                declared = member;
                return true;
            }
        declared = "";
        return false;
    }

    private static Dictionary<int, string[]> BuildNames()
    {
        var byValue = new Dictionary<int, List<string>>();
        foreach (var field in typeof(GiftType).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            int value = (int)field.GetValue(null)!;
            if (!byValue.TryGetValue(value, out var list)) byValue[value] = list = new List<string>(1);
            list.Add(field.Name);
        }
        return byValue.ToDictionary(p => p.Key, p => p.Value.ToArray());
    }

    /// <summary>True when the value has a member (0 to 360 except 143, 227 and 264).</summary>
    public static bool IsDefined(GiftType type) => Names.ContainsKey((int)type);

    /// <summary>
    /// The one fixed name of a value, used wherever a key is built from a kind: the first-declared name
    /// (0 is "TickitPlayWithBirdHomeDecor", 4 "BirdSkinChristmasReindeer", 97 "Tickit").
    /// A value without a member gives its number.
    /// </summary>
    public static string KeyName(GiftType type) =>
        Names.TryGetValue((int)type, out var names) ? names[0] : ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every name of the value in declaration order; empty for a value without a member.</summary>
    public static IReadOnlyList<string> AllNames(GiftType type) =>
        Names.TryGetValue((int)type, out var names) ? names : [];

    /// <summary>For log lines: all names and the value, e.g. "BirdSkinBatman / BranchMario (113)".</summary>
    public static string Describe(GiftType type)
    {
        int value = (int)type;
        return Names.TryGetValue(value, out var names)
            ? $"{string.Join(" / ", names)} ({value})"
            : $"unknown kind {value}";
    }
}
