using System.Globalization;
using System.Text.Json;
using Roost.Game.App;
using Roost.Game.Online;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Data;

/// <summary>
/// The values of the profile that the main cloud record also holds (level, wallet, reward pointer, boosters, owned
/// skins, themes and branches, the granted purchases), looked at once per opened store, before the first login. A
/// value that can't be what it stands for (gems stored as a real number or text, coins below 0, a level past the
/// last one, a list that does not read) is logged, kept aside where it is text, and read in the meantime as the
/// nearest sound value; a value a damaged store lost on the way is noted too. Each such key waits, in the store,
/// until a login has the cloud record: then the cloud's copy of it wins (<see cref="TakeFromCloud"/>), so that one
/// bad value never costs the player what the cloud still holds, and never goes up over it. Main thread only.
/// </summary>
public static class ProfileAudit
{
    /// <summary>The keys waiting for the cloud's copy (a JSON list).</summary>
    public const string UNSOUND_KEYS = "profile_unsound_keys";

    /// <summary>Where the text of a list that does not read is kept, after its key.</summary>
    public const string UNREADABLE_SUFFIX = "__unreadable";

    /// <param name="Min">Also what a value that does not read as a number at all is read as.</param>
    /// <param name="KeptAbove">A value above the range stays as stored until the cloud's comes (a level past the last
    /// one has the level screen's own page, whose Back leads to the last level).</param>
    private sealed record NumberRule(string Key, int Min, int Max, bool KeptAbove = false);

    private static readonly int MaxLevel = Context.MAX_LEVEL;

    private static IEnumerable<NumberRule> Numbers() =>
    [
        new(StringHelper.COIN, 0, int.MaxValue),
        new(StringHelper.GEM, 0, int.MaxValue),
        new(StringHelper.CURRENT_LEVEL, 1, MaxLevel, KeptAbove: true),
        new(StringHelper.CURRENT_LEVEL_PLAY, 1, MaxLevel, KeptAbove: true),
        new(StringHelper.CLAIM_REWARD_LEVEL, 1, MaxLevel),
        new(StringHelper.CURRENT_NUM_RETURN, 0, PlayerData.MaxCount),
        new(StringHelper.CURRENT_NUM_ADD_STAND, 0, PlayerData.MaxCount),
        new(StringHelper.CURRENT_NUM_REMOVE_BOMB, 0, PlayerData.MaxCount),
        new(StringHelper.CURRENT_NUM_REMOVE_CAGE, 0, PlayerData.MaxCount),
        new(StringHelper.CURRENT_NUM_REMOVE_EGG, 0, PlayerData.MaxCount),
        new(StringHelper.CURRENT_NUM_REMOVE_SLEEP, 0, PlayerData.MaxCount),
        new(StringHelper.CURRENT_NUM_REMOVE_JAIL, 0, PlayerData.MaxCount),
    ];

    /// <summary>The owned lists and the granted purchases: each must read as its JSON list.</summary>
    private static readonly (string Key, Func<string, bool> Reads)[] Lists =
    [
        (StringHelper.OWNED_BIRD_SKIN, Reads<BirdSkin>),
        (StringHelper.OWNED_BRANCH_SKIN, Reads<int>),
        (StringHelper.OWNED_THEME, Reads<int>),
        (PurchaseLedger.KEY_GRANTED_TRANSACTIONS, Reads<string>),
    ];

    /// <summary>The keys that wait for the cloud's copy.</summary>
    public static IReadOnlyList<string> Unsound => ReadKeys(DeviceStore.Current);

    /// <summary>
    /// Looks at the store's values; <paramref name="damaged"/>: the store came back from a damaged file, so a value
    /// missing from it may have been lost. Returns the keys found unsound now (they are noted in the store).
    /// </summary>
    public static IReadOnlyList<string> Check(KeyValueStore store, bool damaged)
    {
        ArgumentNullException.ThrowIfNull(store);
        var found = new List<string>();
        foreach (var rule in Numbers())
        {
            if (CheckNumber(store, rule, damaged)) found.Add(rule.Key);
        }
        foreach (var (key, reads) in Lists)
        {
            if (CheckList(store, key, reads, damaged)) found.Add(key);
        }
        if (found.Count == 0) return found;
        var waiting = ReadKeys(store).Union(found, StringComparer.Ordinal).ToList();
        store.SetString(UNSOUND_KEYS, JsonSerializer.Serialize(waiting));
        store.Sync();
        return found;
    }

    /// <summary>
    /// The login has the cloud record: each waiting key takes the record's value when the record holds one (a list
    /// is joined with what was added since), and nothing waits any more. Writes do not count as local changes.
    /// </summary>
    /// <returns>True when a value of the record was taken.</returns>
    public static bool TakeFromCloud(PlayerData? cloud)
    {
        var store = DeviceStore.Current;
        var waiting = ReadKeys(store);
        if (waiting.Count == 0) return false;
        bool taken = false;
        bool was = CorvelPlayerPrefs.isCanChangeVersion;
        CorvelPlayerPrefs.isCanChangeVersion = true;
        try
        {
            if (cloud is not null)
            {
                foreach (var key in waiting)
                {
                    if (CloudValue(cloud, key) is not { } value) continue;
                    value.Write(store, key);
                    taken = true;
                    Log.Info($"Profile: \"{key}\" takes the cloud record's value");
                }
            }
            else Log.Info($"Profile: no cloud record holds {string.Join(", ", waiting)}; the values read so far stay");
        }
        finally
        {
            CorvelPlayerPrefs.isCanChangeVersion = was;
        }
        store.DeleteKey(UNSOUND_KEYS);
        store.Sync();
        return taken;
    }

    // ---------------------------------------------------------------- numbers

    // True when the key is unsound; its stored value is then the nearest sound one.
    private static bool CheckNumber(KeyValueStore store, NumberRule rule, bool damaged)
    {
        string key = rule.Key;
        switch (store.KindOf(key))
        {
            case StoredKind.None:
                if (!damaged) return false;
                Log.Warning($"Profile: \"{key}\" was lost with the damaged store; the cloud record's value is taken at the next login");
                return true;
            case StoredKind.Int:
                int stored = store.GetInt(key);
                if (stored >= rule.Min && stored <= rule.Max) return false;
                if (rule.KeptAbove && stored > rule.Max)
                {
                    Log.Warning($"Profile: \"{key}\" holds {stored}, past {rule.Max}; the cloud record's value is taken at the next login");
                    return true;
                }
                int clamped = Math.Clamp(stored, rule.Min, rule.Max);
                Log.Warning($"Profile: \"{key}\" holds {stored}, outside {rule.Min}..{rule.Max}; read as {clamped} until the cloud record settles it");
                store.SetInt(key, clamped);
                return true;
            case StoredKind.Float:
            {
                float real = store.GetFloat(key);
                int salvaged = Whole(real, rule, out bool exact);
                Log.Warning($"Profile: \"{key}\" holds the real number {real.ToString("R", CultureInfo.InvariantCulture)} where a whole number belongs; " +
                            $"read as {salvaged}{(exact ? "" : " (it is not one)")} until the cloud record settles it");
                store.SetInt(key, salvaged);
                return true;
            }
            default:
            {
                string text = store.GetString(key);
                bool reads = long.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long number);
                int salvaged = reads ? (int)Math.Clamp(number, rule.Min, rule.Max) : rule.Min;
                Log.Warning($"Profile: \"{key}\" holds text where a whole number belongs ({Log.Clip(text)}); read as {salvaged} until the cloud record settles it");
                store.SetInt(key, salvaged);
                return true;
            }
        }
    }

    private static int Whole(float real, NumberRule rule, out bool exact)
    {
        exact = false;
        if (!float.IsFinite(real)) return rule.Min;
        double whole = Math.Clamp(Math.Round((double)real), rule.Min, rule.Max);
        exact = whole == real;
        return (int)whole;
    }

    // ---------------------------------------------------------------- lists

    private static bool CheckList(KeyValueStore store, string key, Func<string, bool> reads, bool damaged)
    {
        switch (store.KindOf(key))
        {
            case StoredKind.None:
                if (!damaged) return false;
                Log.Warning($"Profile: \"{key}\" was lost with the damaged store; the cloud record's list is taken at the next login");
                return true;
            case StoredKind.String:
                string text = store.GetString(key);
                if (string.IsNullOrWhiteSpace(text) || reads(text)) return false;
                store.SetString(key + UNREADABLE_SUFFIX, text);
                break;
            default:
                store.DeleteKey(key + UNREADABLE_SUFFIX);
                break;
        }
        Log.Warning($"Profile: \"{key}\" does not read as its list; kept as \"{key}{UNREADABLE_SUFFIX}\", read as empty until the cloud record's list comes back");
        store.SetString(key, "[]");
        return true;
    }

    private static bool Reads<T>(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<List<T>>(text) is not null || text.Trim() == "null";
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            return false;
        }
    }

    // ---------------------------------------------------------------- the cloud's values

    private abstract record CloudCopy
    {
        public abstract void Write(KeyValueStore store, string key);
    }

    private sealed record NumberCopy(int Value) : CloudCopy
    {
        public override void Write(KeyValueStore store, string key) => store.SetInt(key, Value);
    }

    private sealed record ListCopy<T>(List<T> Cloud) : CloudCopy
    {
        public override void Write(KeyValueStore store, string key)
        {
            // What was added since the value went bad stays, joined with the cloud's.
            var now = UseProfile.ParseJsonList<T>(store.GetString(key, ""), $"\"{key}\"") ?? new List<T>();
            store.SetString(key, JsonSerializer.Serialize(now.Concat(Cloud).Distinct().ToList()));
        }
    }

    // The record's value of a key, or null when the record holds none (fields of older records).
    private static CloudCopy? CloudValue(PlayerData r, string key)
    {
        if (key == StringHelper.COIN) return r.coin >= 0 ? new NumberCopy(r.coin) : null;
        if (key == StringHelper.GEM) return r.gem >= 0 ? new NumberCopy(r.gem) : null;
        if (key == StringHelper.CLAIM_REWARD_LEVEL) return r.claimRewardLevel >= 1 ? new NumberCopy(r.claimRewardLevel) : null;
        if (key == StringHelper.OWNED_BIRD_SKIN) return r.lsOwnedBirdSkin is { } birds ? new ListCopy<BirdSkin>(birds) : null;
        if (key == StringHelper.OWNED_BRANCH_SKIN) return r.lsOwnedBranchSkin is { } branches ? new ListCopy<int>(branches) : null;
        if (key == StringHelper.OWNED_THEME) return r.lsOwnedThemeSkin is { } themes ? new ListCopy<int>(themes) : null;
        if (key == PurchaseLedger.KEY_GRANTED_TRANSACTIONS) return r.grantedTransactions is { } ids ? new ListCopy<string>(ids) : null;
        int? number = key switch
        {
            _ when key == StringHelper.CURRENT_LEVEL => r.currentLevel,
            _ when key == StringHelper.CURRENT_LEVEL_PLAY => r.currentLevelPlay,
            _ when key == StringHelper.CURRENT_NUM_RETURN => r.numReturn,
            _ when key == StringHelper.CURRENT_NUM_ADD_STAND => r.numAddStand,
            _ when key == StringHelper.CURRENT_NUM_REMOVE_BOMB => r.numRemoveBomb,
            _ when key == StringHelper.CURRENT_NUM_REMOVE_CAGE => r.numRemoveCage,
            _ when key == StringHelper.CURRENT_NUM_REMOVE_EGG => r.numRemoveEgg,
            _ when key == StringHelper.CURRENT_NUM_REMOVE_SLEEP => r.numNumRemoveSleep,
            _ when key == StringHelper.CURRENT_NUM_REMOVE_JAIL => r.numRemoveJail,
            _ => null,
        };
        return number is { } n ? new NumberCopy(n) : null;
    }

    private static List<string> ReadKeys(KeyValueStore store)
    {
        var text = store.GetString(UNSOUND_KEYS, "");
        if (string.IsNullOrWhiteSpace(text)) return new List<string>();
        try
        {
            return JsonSerializer.Deserialize<List<string?>>(text)?.OfType<string>().ToList() ?? new List<string>();
        }
        catch (JsonException)
        {
            return new List<string>();
        }
    }
}
