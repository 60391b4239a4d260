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
