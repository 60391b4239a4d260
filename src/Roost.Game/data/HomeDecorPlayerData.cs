using System.Globalization;
using Roost.Game.App;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Storage;

namespace Roost.Game.Data;

/// <summary>
/// The home-decoration cloud-save snapshot, stored as "HOME_DECOR_PLAYER_DATA" (cloud table 2): the happy score,
/// both currencies, the bird-care tickets, the care birds (owned ids, and for every catalog bird in catalog order
/// its level, need moments and pieces), the last bird-care reset, the owned and placed decor, and whether the room
/// has been opened. Its JSON is one compact object of the fourteen public fields below, in this order.
/// </summary>
public class HomeDecorPlayerData : BaseData
{
    /// <summary>The form of the need moments in the record: round-trip text of the invariant culture.</summary>
    public const string MomentFormat = "o";
    /// <summary>The form of the last bird-care reset: month/day/year and the 24-hour time, invariant culture.</summary>
    public const string ResetFormat = "MM/dd/yyyy HH:mm:ss";
    /// <summary>The record last agreed with the cloud (uploaded or applied), for the merge at the next login. Written directly.</summary>
    public const string KEY_SYNCED_RECORD = "home_decor_synced_record";

    public int birdHappyScore;
    public int gem;
    public int coin;
    public int tickitPlayWithBirdHomeDeCorFree;
    public int iapAdsTickitPlayWithBirdHomeDeCor;
    public List<int> listBirdWasUnlock = new();
    public List<int> listBirdLevel = new();
    public List<string> listTimeBirdHungry = new();
    public List<string> listTimeBirdSick = new();
    public List<int> listPiece = new();
    public string lastTimeResetBirdCare = "";
    public List<DecorIden> listOwnedDecor = new();
    public List<DecorIden> listUsedDecor = new();
    public bool firtOpenHomeDecor;

    public HomeDecorPlayerData()
    {
    }

    internal HomeDecorPlayerData(bool fill) : base(fill)
    {
    }

    private static List<BirdHomeDecorData> Birds => DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor;

    public override void InitData()
    {
        var catalog = DataContain.Current;
        birdHappyScore = UseProfile.BirdHappyScore;
        gem = UseProfile.Gem;
        coin = UseProfile.Coin;
        tickitPlayWithBirdHomeDeCorFree = UseProfile.TickitPlayWithBirdHomeDecorFree;
        iapAdsTickitPlayWithBirdHomeDeCor = UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor;
        listBirdWasUnlock = BirdHomeDecorController.LoadOwnedBirds();
        var birds = catalog.birdHomeDecorDatabase.listBirdHomeDecor;
        listBirdLevel = birds.Select(b => b.CurrentLevel).ToList();
        listTimeBirdHungry = birds.Select(b => MomentToText(b.TimeBirdHungry)).ToList();
        listTimeBirdSick = birds.Select(b => MomentToText(b.TimeBirdSick)).ToList();
        listPiece = new List<int> { catalog.birdHomeDecorDatabase.specialPiece.Quantity };
        listPiece.AddRange(birds.Select(b => b.birdPieceData.Quantity));
        lastTimeResetBirdCare = UseProfile.LastTimeResetBirdCare.ToString(ResetFormat, CultureInfo.InvariantCulture);
        listOwnedDecor = catalog.decorationDatabase.GetListOwnedDecorIden();
        listUsedDecor = catalog.decorationDatabase.GetListUsedDecorIden();
        firtOpenHomeDecor = UseProfile.FirstTimeOpenHomeDecor;
    }

    public static string MomentToText(DateTime date) => date.ToUniversalTime().ToString(MomentFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads a need moment: the invariant round-trip form, or the older current-culture form; false otherwise.</summary>
    public static bool TryParseMoment(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParseExact(text.Trim(), MomentFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date))
        {
            date = date.ToLocalTime();
            return true;
        }
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date)
               || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
    }

    public static bool TryParseReset(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParseExact(text.Trim(), ResetFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date)
               || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date);
    }

    public override string ToJson() => CloudRecordJson.Serialize(this);

    /// <summary>Reads a record; false with a short reason when it is not one JSON object with every member, of the right type and size.</summary>
    public static bool TryParse(string? json, out HomeDecorPlayerData? record, out string problem)
    {
        if (!CloudRecordJson.TryParse(json, out record, out problem)) return false;
        if (CheckRanges(record!, Birds.Count) is { } bad)
        {
            record = null;
            problem = bad;
            return false;
        }
        return true;
    }

    /// <summary>Null when every member of a record is usable with a catalog of <paramref name="birdCount"/> birds, else what is wrong.</summary>
    public static string? CheckRanges(HomeDecorPlayerData r, int birdCount)
    {
        ArgumentNullException.ThrowIfNull(r);
        int max = PlayerData.MaxCount;
        foreach (var (name, value) in new[]
                 {
                     (nameof(birdHappyScore), r.birdHappyScore), (nameof(gem), r.gem), (nameof(coin), r.coin),
                     (nameof(tickitPlayWithBirdHomeDeCorFree), r.tickitPlayWithBirdHomeDeCorFree),
                     (nameof(iapAdsTickitPlayWithBirdHomeDeCor), r.iapAdsTickitPlayWithBirdHomeDeCor),
                 })
            if (value < 0 || value > max) return $"{name} is {value}, outside 0..{max}";
        if (r.listBirdWasUnlock is null || r.listBirdLevel is null || r.listTimeBirdHungry is null || r.listTimeBirdSick is null
            || r.listPiece is null || r.listOwnedDecor is null || r.listUsedDecor is null || r.lastTimeResetBirdCare is null)
            return "a list or text is null";
        if (r.listBirdWasUnlock.Count > PlayerData.MaxListLength || r.listOwnedDecor.Count > PlayerData.MaxListLength || r.listUsedDecor.Count > PlayerData.MaxListLength)
            return "a list is too long";
        if (r.listBirdWasUnlock.Any(id => id < 0 || id >= 10_000)) return "listBirdWasUnlock holds an id out of range";
        if (r.listBirdLevel.Count < birdCount) return $"listBirdLevel has {r.listBirdLevel.Count} entries for {birdCount} birds";
        if (r.listTimeBirdHungry.Count < birdCount) return $"listTimeBirdHungry has {r.listTimeBirdHungry.Count} entries for {birdCount} birds";
        if (r.listTimeBirdSick.Count < birdCount) return $"listTimeBirdSick has {r.listTimeBirdSick.Count} entries for {birdCount} birds";
        if (r.listPiece.Count < birdCount + 1 && r.listPiece.Count != 0) return $"listPiece has {r.listPiece.Count} entries for {birdCount} birds";
        if (r.listBirdLevel.Any(l => l < 0 || l > Constants.MAX_LEVEL_BIRD_HOME_DECOR)) return "listBirdLevel holds a level out of range";
        if (r.listPiece.Any(n => n < 0 || n > max)) return "listPiece holds a count out of range";
        if (r.listTimeBirdHungry.Concat(r.listTimeBirdSick).Any(t => t is null || t.Length > 64)) return "a need moment is missing or too long";
        if (r.lastTimeResetBirdCare.Length > PlayerData.MaxTextLength) return "lastTimeResetBirdCare is too long";
        if (r.listOwnedDecor.Concat(r.listUsedDecor).Any(d => d is null || !Enum.IsDefined(d.type) || !Enum.IsDefined(d.conceptType)))
            return "a decor entry names no slot or style";
        return null;
    }

    /// <summary>Writes the record into the store, then refills this snapshot. A member that cannot be read keeps the local value (one log line).</summary>
    public virtual void SetData(HomeDecorPlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var catalog = DataContain.Current;
        UseProfile.BirdHappyScore = data.birdHappyScore;
        UseProfile.Gem = data.gem;
        UseProfile.Coin = data.coin;
        UseProfile.TickitPlayWithBirdHomeDecorFree = data.tickitPlayWithBirdHomeDeCorFree;
        UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor = data.iapAdsTickitPlayWithBirdHomeDeCor;

        var birds = catalog.birdHomeDecorDatabase.listBirdHomeDecor;
        for (int i = 0; i < birds.Count; i++)
        {
            var bird = birds[i];
            if (i < data.listBirdLevel.Count && bird.CurrentLevel != data.listBirdLevel[i]) bird.CurrentLevel = data.listBirdLevel[i];
            ApplyMoment(data.listTimeBirdHungry, i, bird, "listTimeBirdHungry", d => bird.TimeBirdHungry = d);
            ApplyMoment(data.listTimeBirdSick, i, bird, "listTimeBirdSick", d => bird.TimeBirdSick = d);
        }
        catalog.birdHomeDecorDatabase.specialPiece.Quantity = data.listPiece.Count > 0 ? data.listPiece[0] : 0;
        for (int i = 0; i < birds.Count && i + 1 < data.listPiece.Count; i++)
            birds[i].birdPieceData.Quantity = data.listPiece[i + 1];

        UseProfile.BirdOfPlayer = System.Text.Json.JsonSerializer.Serialize(data.listBirdWasUnlock.Distinct().ToList());
        if (TryParseReset(data.lastTimeResetBirdCare, out var reset)) UseProfile.LastTimeResetBirdCare = reset;
        else Log.Warning("Home-decoration record: lastTimeResetBirdCare is not a readable date; the local one is kept");
        catalog.decorationDatabase.LoadOwnedData(data.listOwnedDecor);
        catalog.decorationDatabase.LoadUsedData(data.listUsedDecor);
        UseProfile.FirstTimeOpenHomeDecor = data.firtOpenHomeDecor;
        DeviceStore.Save();
        InitData();
    }

    private static void ApplyMoment(List<string> list, int i, BirdHomeDecorData bird, string what, Action<DateTime> set)
    {
        if (i >= list.Count) return;
        if (TryParseMoment(list[i], out var date))
        {
            set(date);
            return;
        }
        Log.Warning($"Home-decoration record: {what}[{i}] of {bird.birdName} is not a readable time; the local one is kept");
    }

    /// <summary>Applies a downloaded record without counting its writes; false, one log line and nothing written when unusable.</summary>
    public override bool SetData(string json) =>
        ApplyDownloaded<HomeDecorPlayerData>(json, TryParse, DataPlayFab.HOME_DECOR_PLAYER_DATA, "the local decoration is kept", record => SetData(record));

    /// <summary>Applies an already read record without counting its writes as local changes; it becomes the agreed copy.</summary>
    public void SetDataSync(HomeDecorPlayerData data)
    {
        WithoutCountingChanges(() => SetData(data));
        MarkSynced(ToJson());
    }

    /// <summary>After a successful upload: the sent values are written back and become the agreed copy.</summary>
    public override void SetLocalData()
    {
        SetData(this);
        MarkSynced(ToJson());
    }

    /// <summary>Remembers the copy the cloud holds, so the next login can tell local changes from cloud changes.</summary>
    public static void MarkSynced(string json)
    {
        DeviceStore.SetString(KEY_SYNCED_RECORD, json);
        DeviceStore.Save();
    }

    /// <summary>The copy last agreed with the cloud, or null when there is none (or it does not read).</summary>
    public static HomeDecorPlayerData? LastSynced()
    {
        var text = DeviceStore.GetString(KEY_SYNCED_RECORD, "");
        if (string.IsNullOrEmpty(text)) return null;
        return CloudRecordJson.TryParse<HomeDecorPlayerData>(text, out var record, out _) ? record : null;
    }

    public override void SaveToCloud(Action<UpdateUserDataResult>? onSuccess, Action<PlayerDataError>? onFail, float timeout, bool isForce) =>
        GConnection.UpdateDataTable(GDataTable.HomeDecorPlayerData, onSuccess, onFail, timeout, isForce, isMinimise: false, onDone: null);

    /// <summary>Background upload of this snapshot (5-second time-out, not forced); with <paramref name="isFromDisk"/> it is rebuilt from the store first.</summary>
    public void SaveData(Action<UpdateUserDataResult>? onSuccess = null, Action<PlayerDataError>? onFail = null, bool isFromDisk = true) =>
        GConnection.UpdateDataTableBackground(GDataTable.HomeDecorPlayerData, onSuccess, onFail, 5f, false, isFromDisk);

    // ---------------------------------------------------------------- the winner rule between two copies

    /// <summary>
    /// How much a copy has achieved: the happy score first, then the birds' levels, then the owned birds and decor.
    /// The copy with more progress wins a member both copies changed, as the main record's copy with more progress wins.
    /// </summary>
    public static long Progress(HomeDecorPlayerData r) =>
        r.birdHappyScore * 1_000_000L + r.listBirdLevel.Sum(l => (long)l) * 1_000L + r.listBirdWasUnlock.Distinct().Count() * 100L + r.listOwnedDecor.Count;

    /// <summary>
    /// Merges the local and the cloud copy member by member against the copy both last agreed on
    /// (<paramref name="agreed"/>, null when unknown): a member only one side changed takes that side's value, so a
    /// local change that was never uploaded is kept; a member both changed takes the value of the copy with more
    /// progress (the local one on a tie). Ownership is never lost: owned birds and decor are joined, and per bird
    /// the higher level and the later need moments are kept.
    /// </summary>
    public static HomeDecorPlayerData Merge(HomeDecorPlayerData local, HomeDecorPlayerData cloud, HomeDecorPlayerData? agreed)
    {
        bool localWins = Progress(local) >= Progress(cloud);
        var m = new HomeDecorPlayerData(fill: false);
        T Pick<T>(Func<HomeDecorPlayerData, T> get, Func<T, T, T>? both = null)
        {
            T l = get(local), c = get(cloud);
            if (EqualityComparer<T>.Default.Equals(l, c)) return l;
            if (agreed is not null)
            {
                T a = get(agreed);
                if (EqualityComparer<T>.Default.Equals(l, a)) return c;
                if (EqualityComparer<T>.Default.Equals(c, a)) return l;
            }
            return both is not null ? both(l, c) : localWins ? l : c;
        }

        m.birdHappyScore = Pick(r => r.birdHappyScore);
        m.gem = Pick(r => r.gem);
        m.coin = Pick(r => r.coin);
        m.tickitPlayWithBirdHomeDeCorFree = Pick(r => r.tickitPlayWithBirdHomeDeCorFree);
        m.iapAdsTickitPlayWithBirdHomeDeCor = Pick(r => r.iapAdsTickitPlayWithBirdHomeDeCor);
        m.listBirdWasUnlock = local.listBirdWasUnlock.Concat(cloud.listBirdWasUnlock).Distinct().ToList();
        int n = Math.Max(local.listBirdLevel.Count, cloud.listBirdLevel.Count);
        for (int i = 0; i < n; i++)
        {
            int k = i;
            // A care bird's level only ever goes up: the higher one is the bird's, whichever side changed.
            m.listBirdLevel.Add(Math.Max(At(local.listBirdLevel, k, 0), At(cloud.listBirdLevel, k, 0)));
            m.listTimeBirdHungry.Add(Pick(r => At(r.listTimeBirdHungry, k, ""), Later));
            m.listTimeBirdSick.Add(Pick(r => At(r.listTimeBirdSick, k, ""), Later));
        }
        int p = Math.Max(local.listPiece.Count, cloud.listPiece.Count);
        for (int i = 0; i < p; i++)
        {
            int k = i;
            m.listPiece.Add(Pick(r => At(r.listPiece, k, 0)));
        }
        m.lastTimeResetBirdCare = Pick(r => r.lastTimeResetBirdCare);
        m.listOwnedDecor = local.listOwnedDecor.Concat(cloud.listOwnedDecor).Distinct().ToList();
        // The placed decor goes as one choice: the whole room of one side.
        string usedL = string.Join(",", local.listUsedDecor), usedC = string.Join(",", cloud.listUsedDecor);
        string usedPick = Pick(r => string.Join(",", r.listUsedDecor));
        m.listUsedDecor = (usedPick == usedL ? local.listUsedDecor : usedPick == usedC ? cloud.listUsedDecor : local.listUsedDecor).ToList();
        m.firtOpenHomeDecor = local.firtOpenHomeDecor || cloud.firtOpenHomeDecor;
        return m;
    }

    /// <summary>
    /// Adds to this record the decor items and care birds <paramref name="other"/> owns and this one lacks, and raises
    /// each care bird's level to the other's where it is higher (levels only ever go up). Says what was added.
    /// </summary>
    public List<string> KeepOwnedOf(HomeDecorPlayerData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var added = new List<string>();
        var decor = other.listOwnedDecor.Where(d => d is not null && !listOwnedDecor.Contains(d)).ToList();
        if (decor.Count > 0)
        {
            listOwnedDecor.AddRange(decor);
            added.Add($"{decor.Count} decor item(s)");
        }
        var birds = other.listBirdWasUnlock.Where(id => !listBirdWasUnlock.Contains(id)).Distinct().ToList();
        if (birds.Count > 0)
        {
            listBirdWasUnlock.AddRange(birds);
            added.Add($"care bird(s) {string.Join(", ", birds)}");
        }
        int raised = 0;
        for (int i = 0; i < Math.Min(listBirdLevel.Count, other.listBirdLevel.Count); i++)
        {
            if (other.listBirdLevel[i] <= listBirdLevel[i]) continue;
            listBirdLevel[i] = other.listBirdLevel[i];
            raised++;
        }
        if (raised > 0) added.Add($"{raised} care bird level(s)");
        return added;
    }

    private static T At<T>(List<T> list, int i, T fallback) => i < list.Count ? list[i] : fallback;

    private static string Later(string a, string b)
    {
        bool okA = TryParseMoment(a, out var da), okB = TryParseMoment(b, out var db);
        if (!okA) return b;
        if (!okB) return a;
        return da >= db ? a : b;
    }
}
