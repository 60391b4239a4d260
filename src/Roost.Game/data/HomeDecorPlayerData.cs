using System.Globalization;
using Roost.Game.App;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Storage;

namespace Roost.Game.Data;

/// <summary>
/// The home-decoration cloud-save snapshot, stored as "HOME_DECOR_PLAYER_DATA" (cloud table 2): the care
/// birds, their pieces, the owned decor and the bird-care tickets. The decoration feature owns the formats
/// of the texts it carries; the snapshot moves them as they are.
/// </summary>
public class HomeDecorPlayerData : BaseData
{
    public string birdOfPlayer = "";
    public string pieceData = "";
    public int birdHappyScore;
    public bool firstTimeOpenHomeDecor;
    public bool decorationInited;
    public int tickitPlayWithBirdFree;
    public int adsAndIapTickitPlayWithBird;
    public int countWatchVideoTickitPlayWithBird;
    public string lastTimeResetBirdCare = "";
    public string notificationData = "";
    /// <summary>Pieces per care bird, by <see cref="BirdName"/> member name ("quantity_piece_" + name).</summary>
    public Dictionary<string, int> quantityPiece = new();
    /// <summary>The owned-decor JSON text per <see cref="DecorType"/> member name ("OWNED_DECOR_ITEM" + name); empty ones are left out.</summary>
    public Dictionary<string, string> ownedDecor = new();

    public HomeDecorPlayerData()
    {
    }

    internal HomeDecorPlayerData(bool fill) : base(fill)
    {
    }

    public override void InitData()
    {
        birdOfPlayer = UseProfile.BirdOfPlayer;
        pieceData = UseProfile.PieceData;
        birdHappyScore = UseProfile.BirdHappyScore;
        firstTimeOpenHomeDecor = UseProfile.FirstTimeOpenHomeDecor;
        decorationInited = UseProfile.DecorationInited;
        tickitPlayWithBirdFree = UseProfile.TickitPlayWithBirdHomeDecorFree;
        adsAndIapTickitPlayWithBird = UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor;
        countWatchVideoTickitPlayWithBird = UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor;
        var stored = DeviceStore.GetString(StringHelper.LAST_TIME_RESET_BIRDCARE, "");
        lastTimeResetBirdCare = string.IsNullOrWhiteSpace(stored) ? UseProfile.DateToText(UseProfile.LastTimeResetBirdCare) : stored;
        notificationData = UseProfile.NotificationData;
        quantityPiece = new Dictionary<string, int>();
        foreach (var name in Enum.GetNames<BirdName>())
            quantityPiece[name] = DeviceStore.GetInt(StringHelper.QUANTITY_PIECE_ + name, 0);
        ownedDecor = new Dictionary<string, string>();
        foreach (var name in Enum.GetNames<DecorType>())
        {
            var text = DeviceStore.GetString(StringHelper.OWNED_DECOR_ITEM + name, "");
            if (!string.IsNullOrEmpty(text)) ownedDecor[name] = text;
        }
    }

    public override string ToJson() => CloudRecordJson.Serialize(this);

    /// <summary>Reads a record; false with a short reason when it is not one JSON object with every field of the right type.</summary>
    public static bool TryParse(string? json, out HomeDecorPlayerData? record, out string problem)
    {
        if (!CloudRecordJson.TryParse(json, out record, out problem)) return false;
        record!.birdOfPlayer ??= "";
        record.pieceData ??= "";
        record.lastTimeResetBirdCare ??= "";
        record.notificationData ??= "";
        record.quantityPiece ??= new Dictionary<string, int>();
        record.ownedDecor ??= new Dictionary<string, string>();
        if (CheckRanges(record) is { } bad)
        {
            record = null;
            problem = bad;
            return false;
        }
        return true;
    }

    /// <summary>Longest text this record's fields carry (they hold small JSON documents of their own).</summary>
    public const int MaxBlobLength = 64 * 1024;

    /// <summary>Null when every field of a downloaded record lies in its range, else what is wrong.</summary>
    public static string? CheckRanges(HomeDecorPlayerData r)
    {
        ArgumentNullException.ThrowIfNull(r);
        int max = PlayerData.MaxCount;
        if (r.birdHappyScore < 0 || r.birdHappyScore > max) return $"{nameof(birdHappyScore)} is {r.birdHappyScore}, outside 0..{max}";
        if (r.tickitPlayWithBirdFree < 0 || r.tickitPlayWithBirdFree > max) return $"{nameof(tickitPlayWithBirdFree)} is {r.tickitPlayWithBirdFree}, outside 0..{max}";
        if (r.adsAndIapTickitPlayWithBird < 0 || r.adsAndIapTickitPlayWithBird > max) return $"{nameof(adsAndIapTickitPlayWithBird)} is {r.adsAndIapTickitPlayWithBird}, outside 0..{max}";
        if (r.countWatchVideoTickitPlayWithBird < 0 || r.countWatchVideoTickitPlayWithBird > max) return $"{nameof(countWatchVideoTickitPlayWithBird)} is {r.countWatchVideoTickitPlayWithBird}, outside 0..{max}";
        foreach (var (name, text) in new[] { (nameof(birdOfPlayer), r.birdOfPlayer), (nameof(pieceData), r.pieceData), (nameof(notificationData), r.notificationData) })
            if (text.Length > MaxBlobLength) return $"{name} is {text.Length} characters long";
        if (r.lastTimeResetBirdCare.Length > PlayerData.MaxTextLength) return $"{nameof(lastTimeResetBirdCare)} is {r.lastTimeResetBirdCare.Length} characters long";
        if (r.quantityPiece.Count > PlayerData.MaxListLength) return $"{nameof(quantityPiece)} has {r.quantityPiece.Count} entries";
        if (r.ownedDecor.Count > PlayerData.MaxListLength) return $"{nameof(ownedDecor)} has {r.ownedDecor.Count} entries";
        foreach (var (key, n) in r.quantityPiece)
            if (key.Length > PlayerData.MaxTextLength || n < 0 || n > max) return $"{nameof(quantityPiece)} holds an entry out of range";
        foreach (var (key, text) in r.ownedDecor)
            if (key.Length > PlayerData.MaxTextLength || (text?.Length ?? 0) > MaxBlobLength) return $"{nameof(ownedDecor)} holds an entry out of range";
        return null;
    }

    /// <summary>Writes the record into the store, then refills this snapshot. Names this build does not know are skipped.</summary>
    public virtual void SetData(HomeDecorPlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        UseProfile.BirdOfPlayer = data.birdOfPlayer ?? "";
        UseProfile.PieceData = data.pieceData ?? "";
        UseProfile.BirdHappyScore = data.birdHappyScore;
        UseProfile.FirstTimeOpenHomeDecor = data.firstTimeOpenHomeDecor;
        UseProfile.DecorationInited = data.decorationInited;
        UseProfile.TickitPlayWithBirdHomeDecorFree = data.tickitPlayWithBirdFree;
        UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor = data.adsAndIapTickitPlayWithBird;
        UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor = data.countWatchVideoTickitPlayWithBird;
        if (DateTime.TryParseExact(data.lastTimeResetBirdCare?.Trim(), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _))
            CorvelPlayerPrefs.SetString(StringHelper.LAST_TIME_RESET_BIRDCARE, data.lastTimeResetBirdCare!.Trim());
        else if (UseProfile.TryParseDateText(data.lastTimeResetBirdCare, out var reset))
            UseProfile.LastTimeResetBirdCare = reset;
        else
            Log.Warning("Cloud record: lastTimeResetBirdCare is not a readable date; the local one is kept");
        UseProfile.NotificationData = data.notificationData ?? "";
        foreach (var (name, quantity) in data.quantityPiece ?? new())
            if (Enum.IsDefined(typeof(BirdName), name))
                CorvelPlayerPrefs.SetInt(StringHelper.QUANTITY_PIECE_ + name, quantity);
        foreach (var (name, text) in data.ownedDecor ?? new())
            if (Enum.IsDefined(typeof(DecorType), name))
                CorvelPlayerPrefs.SetString(StringHelper.OWNED_DECOR_ITEM + name, text ?? "");
        DeviceStore.Save();
        InitData();
    }

    /// <summary>Applies a downloaded record without counting its writes; false, one log line and nothing written when unusable.</summary>
    public override bool SetData(string json) =>
        ApplyDownloaded<HomeDecorPlayerData>(json, TryParse, DataPlayFab.HOME_DECOR_PLAYER_DATA, "the local decoration is kept", record => SetData(record));

    /// <summary>Applies an already read record without counting its writes as local changes.</summary>
    public void SetDataSync(HomeDecorPlayerData data) => WithoutCountingChanges(() => SetData(data));

    public override void SetLocalData() => SetData(this);

    public override void SaveToCloud(Action<UpdateUserDataResult>? onSuccess, Action<PlayerDataError>? onFail, float timeout, bool isForce) =>
        GConnection.UpdateDataTable(GDataTable.HomeDecorPlayerData, onSuccess, onFail, timeout, isForce, isMinimise: false, onDone: null);

    /// <summary>Background upload of this snapshot (5-second time-out, not forced); with <paramref name="isFromDisk"/> it is rebuilt from the store first.</summary>
    public void SaveData(Action<UpdateUserDataResult>? onSuccess = null, Action<PlayerDataError>? onFail = null, bool isFromDisk = true) =>
        GConnection.UpdateDataTableBackground(GDataTable.HomeDecorPlayerData, onSuccess, onFail, 5f, false, isFromDisk);
}
