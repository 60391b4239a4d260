using System.Globalization;
using Roost.Game.App;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Storage;

namespace Roost.Game.Data;

/// <summary>
/// The main cloud-save snapshot, stored as the user-data record "DATA_NORMAL_PLAYER" (cloud table 1).
/// Its JSON is one object of the public fields below, in this order, under their own names. Lists that
/// are absent in the store are null here and travel as empty arrays.
/// </summary>
public class PlayerData : BaseData
{
    // Keys of other features that the record carries.
    public const string KEY_VERSION_PVP = "Version_PvP";
    public const string KEY_TUT_PVP = "key_tut_pvp";
    public const string KEY_FIRST_OPEN_TRIPLE_BIRD_MINI_GAME = "first_open_triple_bird_mini_game";
    public const string KEY_IS_BUY_ = "Is_Buy_";

    public bool isLogin;
    public int version;
    public int versionPvP;
    public int currentLevel;
    public int currentLevelPlay;
    public int numReturn;
    public int numAddStand;
    public int numRemoveBomb;
    public int numRemoveCage;
    public int numRemoveEgg;
    public int numNumRemoveSleep;
    public int numRemoveJail;
    public bool isTutedBuyStand;
    public bool isTutedReturn;
    public string namePlayer = "";
    public string linkAvatar = "";
    public string flagLink = "";
    public int idAvatarLocal;
    public int scorePVP;
    public int adsAndIapTickit;
    public int freeTickitPVP1;
    public string lastTimeOnline = "";
    public string lastTimePlayFab = "";
    public List<bool>? lsPackInApp;
    public List<bool>? lsPackNotInApp;
    public List<BirdSkin>? currentBird;
    public int currentBranchSkin;
    public int currentTheme;
    public List<BirdSkin>? lsOwnedBirdSkin;
    public List<int>? lsOwnedBranchSkin;
    public List<int>? lsOwnedThemeSkin;
    public bool tutConnectBirdMNGame;
    public int versionConnectBirdMNGame;
    public List<int>? lsGiftConnectBirdMNGame;
    public int pointConnectBirdMNGame;
    public bool wasCompleteConnectBirdMNGame;
    public bool tutTripleBirdMNGame;
    public int versionTripleBirdMNGame;
    public List<int>? lsGiftTripleBirdMNGame;
    public int pointTripleBirdMNGame;
    public bool wasCompleteTripleBirdMNGame;
    public int tickitFreeConnectBirdMNGame;
    public int tickitFreeTripleBirdMNGame;
    public int tickitBuy;
    public bool tutPvP;
    public string linkedId = "";

    // The wallet and the campaign reward pointer travel too, so that a device whose store was lost gets
    // its coins and gems back with its level, and is not paid the levels' rewards a second time. Records
    // written before these fields existed lack them (-1: keep what the device has).
    [LaterField] public int coin = -1;
    [LaterField] public int gem = -1;
    [LaterField] public int claimRewardLevel = -1;
    [LaterField] public int maxRewardClaimed = -1;

    // The packs' bought flags by store product id ("Is_Buy_" + id). The two lists above hold the same flags
    // by catalog position, which a reordered catalog moves onto other packs; they are still written for
    // older builds and read only from records that lack this map (null: not in the record).
    [LaterField] public Dictionary<string, bool>? packBought;

    // The store transactions already granted, beside the wallet they were granted into: a device whose store was
    // lost gets back, with the wallet, the knowledge of what the wallet already holds, so a purchase the store
    // reports again is granted once (null: not in the record).
    [LaterField] public List<string>? grantedTransactions;

    /// <summary>
    /// The store product ids of the pack catalog's real-money list, in catalog order; the record's
    /// <see cref="lsPackInApp"/> holds their bought flags ("Is_Buy_" + id) by index. The shop's catalog
    /// provides them; without one the list is empty.
    /// </summary>
    public static Func<IReadOnlyList<string>> InAppPackIds { get; set; } = static () => Array.Empty<string>();

    /// <summary>The same for the catalog's list of packs not sold for money (<see cref="lsPackNotInApp"/>).</summary>
    public static Func<IReadOnlyList<string>> NotInAppPackIds { get; set; } = static () => Array.Empty<string>();

    /// <summary>A snapshot filled from the store.</summary>
    public PlayerData()
    {
    }

    internal PlayerData(bool fill) : base(fill)
    {
    }

    // ---------------------------------------------------------------- gathering

    public override void InitData()
    {
        // How the device store was found, and its values checked, before the first gathering reads them.
        StoreRecovery.CheckStore();
        isLogin = UseProfile.IsLoggedIn;
        version = UseProfile.VersionData;
        versionPvP = DeviceStore.GetInt(KEY_VERSION_PVP, 0);
        // A record only ever carries levels that exist (a stored level past the last one is damage, not progress).
        currentLevel = Math.Clamp(UseProfile.CurrentLevel, 1, Context.MAX_LEVEL);
        currentLevelPlay = Math.Clamp(UseProfile.CurrentLevelPlay, 1, Context.MAX_LEVEL);
        numReturn = UseProfile.CurrentNumReturn;
        numAddStand = UseProfile.CurrentNumAddStand;
        numRemoveBomb = UseProfile.CurrentNumRemoveBomb;
        numRemoveCage = UseProfile.CurrentNumRemoveCage;
        numRemoveEgg = UseProfile.CurrentNumRemoveEgg;
        numNumRemoveSleep = UseProfile.CurrentNumRemoveSleep;
        numRemoveJail = UseProfile.CurrentNumRemoveJail;
        isTutedBuyStand = UseProfile.IsTutedBuyStand;
        isTutedReturn = UseProfile.IsTutedReturn;
        namePlayer = UseProfile.NamePlayer;
        linkAvatar = UseProfile.AvatarLink;
        flagLink = UseProfile.FlagLink;
        idAvatarLocal = UseProfile.AvatarIDLocal;
        scorePVP = UseProfile.ScorePvP;
        adsAndIapTickit = UseProfile.AdsAndIapTickit;
        freeTickitPVP1 = UseProfile.FreeTickitPVP1;
        lastTimeOnline = UseProfile.DateToText(UseProfile.LastTimeOnline);
        lastTimePlayFab = StoredDateText(StringHelper.LAST_TIME_PLAYFAB, () => UseProfile.LastTimePlayFab);
        var inApp = InAppPackIds();
        var notInApp = NotInAppPackIds();
        lsPackInApp = ReadPackFlags(inApp);
        lsPackNotInApp = ReadPackFlags(notInApp);
        packBought = ReadNamedPackFlags(inApp, notInApp);
        currentBird = UseProfile.CurrentBirdSkin;
        currentBranchSkin = UseProfile.CurrentBranchSkin;
        currentTheme = UseProfile.CurrentTheme;
        lsOwnedBirdSkin = UseProfile.OwnedBirdSkin;
        lsOwnedBranchSkin = UseProfile.OwnedBranchSkin;
        lsOwnedThemeSkin = UseProfile.OwnedThemeSkin;

        // The two event mini-games share their keys, so the two groups read the same values.
        tutConnectBirdMNGame = DeviceStore.GetInt(StringHelper.FIRST_OPEN_CONNECT_BIRD_MINI_GAME, 0) == 1;
        versionConnectBirdMNGame = DeviceStore.GetInt(StringHelper.VERSION_MINI_GAME_MINIGAME, 0);
        lsGiftConnectBirdMNGame = UseProfile.GetJsonList<int>(StringHelper.LIST_REWARD_MINI_GAME_CONNECT_BIRD);
        pointConnectBirdMNGame = DeviceStore.GetInt(StringHelper.POINT_MINIGAME_CONNECT_BIRD, 0);
        wasCompleteConnectBirdMNGame = DeviceStore.GetInt(StringHelper.WAS_COMMPLETE_MINI_GAME_CONNECT_BIRD, 0) == 1;
        tutTripleBirdMNGame = DeviceStore.GetInt(KEY_FIRST_OPEN_TRIPLE_BIRD_MINI_GAME, 0) == 1;
        versionTripleBirdMNGame = DeviceStore.GetInt(StringHelper.VERSION_MINI_GAME_MINIGAME, 0);
        lsGiftTripleBirdMNGame = UseProfile.GetJsonList<int>(StringHelper.LIST_REWARD_MINI_GAME_CONNECT_BIRD);
        pointTripleBirdMNGame = DeviceStore.GetInt(StringHelper.POINT_MINIGAME_CONNECT_BIRD, 0);
        wasCompleteTripleBirdMNGame = DeviceStore.GetInt(StringHelper.WAS_COMMPLETE_MINI_GAME_CONNECT_BIRD, 0) == 1;
        tickitFreeConnectBirdMNGame = DeviceStore.GetInt(StringHelper.CONNECT_BIRD_TURN_FREE, 0);
        tickitFreeTripleBirdMNGame = DeviceStore.GetInt(StringHelper.CONNECT_BIRD_TURN_FREE, 0);
        tickitBuy = DeviceStore.GetInt(StringHelper.CONNECT_BIRD_TURN_BUY, 0);
        tutPvP = DeviceStore.GetInt(KEY_TUT_PVP, 0) == 1;
        linkedId = GUtils.GetDeviceId();
        coin = UseProfile.Coin;
        gem = UseProfile.Gem;
        claimRewardLevel = UseProfile.ClaimRewardLevel;
        maxRewardClaimed = UseProfile.MaxRewardClaimed ? 1 : 0;
        grantedTransactions = UseProfile.GetJsonList<string>(Shop.PurchaseLedger.KEY_GRANTED_TRANSACTIONS);
    }

    public override string ToJson()
    {
        // Absent lists travel as empty arrays.
        var copy = (PlayerData)MemberwiseClone();
        copy.lsPackInApp ??= new List<bool>();
        copy.lsPackNotInApp ??= new List<bool>();
        copy.packBought ??= new Dictionary<string, bool>();
        copy.grantedTransactions ??= new List<string>();
        copy.currentBird ??= new List<BirdSkin>();
        copy.lsOwnedBirdSkin ??= new List<BirdSkin>();
        copy.lsOwnedBranchSkin ??= new List<int>();
        copy.lsOwnedThemeSkin ??= new List<int>();
        copy.lsGiftConnectBirdMNGame ??= new List<int>();
        copy.lsGiftTripleBirdMNGame ??= new List<int>();
        copy.namePlayer ??= "";
        copy.linkAvatar ??= "";
        copy.flagLink ??= "";
        copy.lastTimeOnline ??= "";
        copy.lastTimePlayFab ??= "";
        copy.linkedId ??= "";
        return CloudRecordJson.Serialize(copy);
    }

    /// <summary>
    /// Reads a record. Anything that is not one JSON object with every field of the right type gives
    /// false and a short reason; nothing is written anywhere.
    /// </summary>
    public static bool TryParse(string? json, out PlayerData? record, out string problem)
    {
        if (!CloudRecordJson.TryParse(json, out record, out problem)) return false;
        if (CheckRanges(record!) is { } bad)
        {
            record = null;
            problem = bad;
            return false;
        }
        // Texts the record left null read as empty.
        record!.namePlayer ??= "";
        record.linkAvatar ??= "";
        record.flagLink ??= "";
        record.lastTimeOnline ??= "";
        record.lastTimePlayFab ??= "";
        record.linkedId ??= "";
        return true;
    }

    // ---------------------------------------------------------------- restoring

    /// <summary>
    /// Writes the record's fields into the store, in the fixed restore order, then refills this snapshot.
    /// A record read from JSON should go through <see cref="SetData(string)"/> or <see cref="SetDataSync"/>,
    /// which keep the apply from counting as local changes.
    /// </summary>
    public virtual void SetData(PlayerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        UseProfile.VersionData = data.version;
        UseProfile.IsLoggedIn = data.isLogin;
        DeviceStore.SetInt(KEY_VERSION_PVP, data.versionPvP);
        UseProfile.CurrentLevel = Math.Clamp(data.currentLevel, 1, Context.MAX_LEVEL);
        UseProfile.CurrentLevelPlay = Math.Clamp(data.currentLevelPlay, 1, Context.MAX_LEVEL);
        UseProfile.CurrentNumReturn = data.numReturn;
        UseProfile.CurrentNumAddStand = data.numAddStand;
        UseProfile.CurrentNumRemoveBomb = data.numRemoveBomb;
        UseProfile.CurrentNumRemoveCage = data.numRemoveCage;
        UseProfile.CurrentNumRemoveEgg = data.numRemoveEgg;
        UseProfile.CurrentNumRemoveSleep = data.numNumRemoveSleep;
        UseProfile.CurrentNumRemoveJail = data.numRemoveJail;
        UseProfile.IsTutedBuyStand = data.isTutedBuyStand;
        UseProfile.IsTutedReturn = data.isTutedReturn;
        UseProfile.NamePlayer = data.namePlayer ?? "";
        UseProfile.AvatarLink = data.linkAvatar ?? "";
        UseProfile.FlagLink = data.flagLink ?? "";
        // idAvatarLocal stays: the device keeps its own built-in avatar.
        UseProfile.ScorePvP = data.scorePVP;
        UseProfile.AdsAndIapTickit = data.adsAndIapTickit;
        UseProfile.FreeTickitPVP1 = data.freeTickitPVP1;
        RestoreLastTimeOnline(data.lastTimeOnline);
        RestoreLastTimePlayFab(data.lastTimePlayFab);
        UseProfile.OwnedBirdSkin = data.lsOwnedBirdSkin;
        UseProfile.OwnedBranchSkin = data.lsOwnedBranchSkin;
        UseProfile.OwnedThemeSkin = data.lsOwnedThemeSkin;
        UseProfile.CurrentBirdSkin = data.currentBird;
        UseProfile.CurrentBranchSkin = data.currentBranchSkin;
        UseProfile.CurrentTheme = data.currentTheme;

        // Connect-pairs, then triple-match over the same keys: the later write of a key wins.
        SetFlag(StringHelper.FIRST_OPEN_CONNECT_BIRD_MINI_GAME, data.tutConnectBirdMNGame);
        DeviceStore.SetInt(StringHelper.VERSION_MINI_GAME_MINIGAME, data.versionConnectBirdMNGame);
        UseProfile.SetJsonList(StringHelper.LIST_REWARD_MINI_GAME_CONNECT_BIRD, data.lsGiftConnectBirdMNGame, versioned: false);
        DeviceStore.SetInt(StringHelper.POINT_MINIGAME_CONNECT_BIRD, data.pointConnectBirdMNGame);
        DeviceStore.SetInt(StringHelper.CONNECT_BIRD_TURN_FREE, data.tickitFreeConnectBirdMNGame);
        SetFlag(StringHelper.WAS_COMMPLETE_MINI_GAME_CONNECT_BIRD, data.wasCompleteConnectBirdMNGame);
        SetFlag(KEY_FIRST_OPEN_TRIPLE_BIRD_MINI_GAME, data.tutTripleBirdMNGame);
        DeviceStore.SetInt(StringHelper.VERSION_MINI_GAME_MINIGAME, data.versionTripleBirdMNGame);
        UseProfile.SetJsonList(StringHelper.LIST_REWARD_MINI_GAME_CONNECT_BIRD, data.lsGiftTripleBirdMNGame, versioned: false);
        DeviceStore.SetInt(StringHelper.POINT_MINIGAME_CONNECT_BIRD, data.pointTripleBirdMNGame);
        DeviceStore.SetInt(StringHelper.CONNECT_BIRD_TURN_FREE, data.tickitFreeTripleBirdMNGame);
        SetFlag(StringHelper.WAS_COMMPLETE_MINI_GAME_CONNECT_BIRD, data.wasCompleteTripleBirdMNGame);
        DeviceStore.SetInt(StringHelper.CONNECT_BIRD_TURN_BUY, data.tickitBuy);
        SetFlag(KEY_TUT_PVP, data.tutPvP);
        if (data.packBought is not null) WriteNamedPackFlags(InAppPackIds(), NotInAppPackIds(), data.packBought);
        else
        {
            // A record of an older build: its flags go by position.
            WritePackFlags(InAppPackIds(), data.lsPackInApp);
            WritePackFlags(NotInAppPackIds(), data.lsPackNotInApp);
        }
        // The record's linkedId is not taken: which account this device logs in with changes only when the
        // login has confirmed it with the service (a record alone could name anyone's account).
        // Older records carry no wallet: the device keeps its own.
        if (data.coin >= 0) UseProfile.Coin = data.coin;
        if (data.gem >= 0) UseProfile.Gem = data.gem;
        if (data.claimRewardLevel >= 1) UseProfile.ClaimRewardLevel = data.claimRewardLevel;
        if (data.maxRewardClaimed >= 0) UseProfile.MaxRewardClaimed = data.maxRewardClaimed == 1;
        // A grant is never forgotten: the record's are added to the device's.
        if (data.grantedTransactions is { Count: > 0 } granted) Shop.PurchaseLedger.AddAll(granted);
        // A whole record came in (often from the cloud): worth flushing to the disk at once.
        DeviceStore.Sync();
        InitData();
    }

    /// <summary>Applies a downloaded record without counting its writes; false, one log line and nothing written when unusable.</summary>
    public override bool SetData(string json) =>
        ApplyDownloaded<PlayerData>(json, TryParse, DataPlayFab.PLAYER_DATA, "the local profile is kept", record => SetData(record));

    /// <summary>Applies an already read record without counting its writes as local changes.</summary>
    public void SetDataSync(PlayerData data) => WithoutCountingChanges(() => SetData(data));

    /// <summary>Writes this snapshot's values back into the store; these writes count as local changes.</summary>
    public override void SetLocalData() => SetData(this);

    /// <summary>
    /// Adds to this record's owned skins, branches and themes and its granted purchases whatever
    /// <paramref name="other"/> holds and this one lacks; true when anything was added. Ownership is never given back,
    /// so joining two copies loses nothing either held.
    /// </summary>
    public bool KeepOwnedOf(PlayerData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        bool added = false;
        List<T>? Join<T>(List<T>? mine, List<T>? theirs)
        {
            if (theirs is null || theirs.Count == 0) return mine;
            var joined = mine is null ? new List<T>() : new List<T>(mine);
            foreach (var item in theirs)
            {
                if (item is null || joined.Contains(item)) continue;
                joined.Add(item);
                added = true;
            }
            return joined;
        }
        lsOwnedBirdSkin = Join(lsOwnedBirdSkin, other.lsOwnedBirdSkin);
        lsOwnedBranchSkin = Join(lsOwnedBranchSkin, other.lsOwnedBranchSkin);
        lsOwnedThemeSkin = Join(lsOwnedThemeSkin, other.lsOwnedThemeSkin);
        grantedTransactions = Join(grantedTransactions, other.grantedTransactions);
        return added;
    }

    /// <summary>Writes this record's owned lists and granted purchases into the store.</summary>
    public void WriteOwnedLists()
    {
        if (lsOwnedBirdSkin is not null) UseProfile.OwnedBirdSkin = lsOwnedBirdSkin;
        if (lsOwnedBranchSkin is not null) UseProfile.OwnedBranchSkin = lsOwnedBranchSkin;
        if (lsOwnedThemeSkin is not null) UseProfile.OwnedThemeSkin = lsOwnedThemeSkin;
        if (grantedTransactions is { Count: > 0 } granted) Shop.PurchaseLedger.AddAll(granted);
    }

    // ---------------------------------------------------------------- saving

    public override void SaveToCloud(Action<UpdateUserDataResult>? onSuccess, Action<PlayerDataError>? onFail, float timeout, bool isForce) =>
        GConnection.UpdateDataTable(GDataTable.PlayerData, onSuccess, onFail, timeout, isForce, isMinimise: false, onDone: null);

    /// <summary>
    /// The quick save: refresh from the store, then upload only when the device is reachable, the login is
    /// connected and the login has settled this snapshot. Offline or not connected: nothing is sent and
    /// neither action runs; not yet settled: the failure action runs at once.
    /// </summary>
    public void SaveData(Action? saveDataSuccess = null, Action? saveDataFail = null)
    {
        InitData();
        if (!NetworkReachability.IsReachable || !LoginController.IsConnected) return;
        GConnection.UpdateData(DataPlayFab.PLAYER_DATA, ToJson(),
            saveDataSuccess is null ? null : _ => saveDataSuccess(),
            saveDataFail);
    }

    /// <summary>
    /// Whether the local copy wins over a downloaded record. A record with less progress than the device
    /// never replaces it; a record below level 2 is taken only when the device has no more progress either;
    /// otherwise equal or higher local progress keeps the local copy. Only the two levels decide.
    /// </summary>
    public static bool IsLocalDataNew(PlayerData cloud)
    {
        ArgumentNullException.ThrowIfNull(cloud);
        int local = UseProfile.CurrentLevel;
        if (cloud.currentLevel < local) return true;
        if (cloud.currentLevel < 2) return false;
        return local >= cloud.currentLevel;
    }

    // ---------------------------------------------------------------- the public part

    /// <summary>
    /// The record other players read: only the name, pictures, chosen avatar, versus score and level of
    /// <paramref name="record"/>, every other field at its empty value (never the login id or the wallet).
    /// </summary>
    public static string PublicProfileJson(PlayerData record) => PublicPart(record).ToJson();

    /// <summary>Another player's record as far as their public record tells it, or null (one log line) when unusable.</summary>
    public static PlayerData? FromPublicProfile(string json)
    {
        // Only the public fields count. A versus score out of range is pulled into it rather than costing the
        // whole profile: whoever uses it bounds it further (the versus mode by its rank table).
        if (CloudRecordJson.TryParse(json, out PlayerData? raw, out var problem))
        {
            var part = PublicPart(raw!);
            part.scorePVP = Math.Clamp(part.scorePVP, 0, MaxCount);
            if (CheckRanges(part) is not { } bad) return part;
            problem = bad;
        }
        Log.Warning("A public profile is not usable: " + problem);
        return null;
    }

    private static PlayerData PublicPart(PlayerData r)
    {
        ArgumentNullException.ThrowIfNull(r);
        int level = Math.Clamp(r.currentLevel, 1, Context.MAX_LEVEL);
        return new PlayerData(fill: false)
        {
            namePlayer = r.namePlayer ?? "",
            linkAvatar = r.linkAvatar ?? "",
            flagLink = r.flagLink ?? "",
            idAvatarLocal = r.idAvatarLocal,
            scorePVP = r.scorePVP,
            currentLevel = level,
            currentLevelPlay = level,
        };
    }

    // ---------------------------------------------------------------- ranges

    /// <summary>Longest text a record field may carry (names, links, dates, ids).</summary>
    public const int MaxTextLength = 512;

    /// <summary>Most entries a list of a record may carry.</summary>
    public const int MaxListLength = 1000;

    /// <summary>Most granted purchases a record may list.</summary>
    public const int MaxGrantedTransactions = 20_000;

    /// <summary>Most boosters, tickets, scores or versions a record may claim.</summary>
    public const int MaxCount = 1_000_000;

    /// <summary>
    /// Null when every field of a downloaded record lies in its range, else what is wrong. A record is taken
    /// whole or not at all, so one field out of range refuses it (a level past the last one, a negative
    /// count, a text or list far longer than the game ever writes).
    /// </summary>
    public static string? CheckRanges(PlayerData r)
    {
        ArgumentNullException.ThrowIfNull(r);
        int maxLevel = Context.MAX_LEVEL;
        return Level(nameof(currentLevel), r.currentLevel)
            ?? Level(nameof(currentLevelPlay), r.currentLevelPlay)
            ?? Count(nameof(version), r.version, int.MaxValue, minusOneAllowed: true)
            ?? Count(nameof(versionPvP), r.versionPvP, int.MaxValue, minusOneAllowed: true)
            ?? Count(nameof(numReturn), r.numReturn, MaxCount)
            ?? Count(nameof(numAddStand), r.numAddStand, MaxCount)
            ?? Count(nameof(numRemoveBomb), r.numRemoveBomb, MaxCount)
            ?? Count(nameof(numRemoveCage), r.numRemoveCage, MaxCount)
            ?? Count(nameof(numRemoveEgg), r.numRemoveEgg, MaxCount)
            ?? Count(nameof(numNumRemoveSleep), r.numNumRemoveSleep, MaxCount)
            ?? Count(nameof(numRemoveJail), r.numRemoveJail, MaxCount)
            ?? Count(nameof(idAvatarLocal), r.idAvatarLocal, MaxCount)
            ?? Count(nameof(scorePVP), r.scorePVP, MaxCount)
            ?? Count(nameof(adsAndIapTickit), r.adsAndIapTickit, MaxCount)
            ?? Count(nameof(freeTickitPVP1), r.freeTickitPVP1, MaxCount)
            ?? Count(nameof(currentBranchSkin), r.currentBranchSkin, MaxCount)
            ?? Count(nameof(currentTheme), r.currentTheme, MaxCount)
            ?? Count(nameof(versionConnectBirdMNGame), r.versionConnectBirdMNGame, int.MaxValue, minusOneAllowed: true)
            ?? Count(nameof(pointConnectBirdMNGame), r.pointConnectBirdMNGame, MaxCount)
            ?? Count(nameof(versionTripleBirdMNGame), r.versionTripleBirdMNGame, int.MaxValue, minusOneAllowed: true)
            ?? Count(nameof(pointTripleBirdMNGame), r.pointTripleBirdMNGame, MaxCount)
            ?? Count(nameof(tickitFreeConnectBirdMNGame), r.tickitFreeConnectBirdMNGame, MaxCount)
            ?? Count(nameof(tickitFreeTripleBirdMNGame), r.tickitFreeTripleBirdMNGame, MaxCount)
            ?? Count(nameof(tickitBuy), r.tickitBuy, MaxCount)
            ?? Text(nameof(namePlayer), r.namePlayer)
            ?? Text(nameof(linkAvatar), r.linkAvatar)
            ?? Text(nameof(flagLink), r.flagLink)
            ?? Text(nameof(lastTimeOnline), r.lastTimeOnline)
            ?? Text(nameof(lastTimePlayFab), r.lastTimePlayFab)
            ?? Text(nameof(linkedId), r.linkedId)
            ?? List(nameof(lsPackInApp), r.lsPackInApp?.Count)
            ?? List(nameof(lsPackNotInApp), r.lsPackNotInApp?.Count)
            ?? List(nameof(packBought), r.packBought?.Count)
            ?? (r.grantedTransactions?.Count > MaxGrantedTransactions ? $"{nameof(grantedTransactions)} has {r.grantedTransactions.Count} entries" : null)
            ?? (r.grantedTransactions is not null && r.grantedTransactions.Any(t => t is null || t.Length > MaxTextLength) ? $"{nameof(grantedTransactions)} holds an id that is empty or too long" : null)
            ?? (r.packBought is not null && r.packBought.Keys.Any(k => k.Length > MaxTextLength) ? $"{nameof(packBought)} names a product id too long" : null)
            ?? Skins(nameof(currentBird), r.currentBird)
            ?? Skins(nameof(lsOwnedBirdSkin), r.lsOwnedBirdSkin)
            ?? Ids(nameof(lsOwnedBranchSkin), r.lsOwnedBranchSkin)
            ?? Ids(nameof(lsOwnedThemeSkin), r.lsOwnedThemeSkin)
            ?? Ids(nameof(lsGiftConnectBirdMNGame), r.lsGiftConnectBirdMNGame)
            ?? Ids(nameof(lsGiftTripleBirdMNGame), r.lsGiftTripleBirdMNGame)
            // The later fields: -1 stands for "not in the record".
            ?? Count(nameof(coin), r.coin, int.MaxValue, minusOneAllowed: true)
            ?? Count(nameof(gem), r.gem, int.MaxValue, minusOneAllowed: true)
            ?? (r.claimRewardLevel == -1 ? null : Level(nameof(claimRewardLevel), r.claimRewardLevel))
            ?? (r.maxRewardClaimed is -1 or 0 or 1 ? null : $"{nameof(maxRewardClaimed)} is {r.maxRewardClaimed}, not 0 or 1");

        string? Level(string name, int value) =>
            value >= 1 && value <= maxLevel ? null : $"{name} is {value}, outside 1..{maxLevel}";
    }

    private static string? Count(string name, int value, int max, bool minusOneAllowed = false) =>
        (value >= 0 && value <= max) || (minusOneAllowed && value == -1) ? null : $"{name} is {value}, outside 0..{max}";

    private static string? Text(string name, string? value) =>
        value is null || value.Length <= MaxTextLength ? null : $"{name} is {value.Length} characters long";

    private static string? List(string name, int? count) =>
        count is null || count <= MaxListLength ? null : $"{name} has {count} entries";

    private static string? Ids(string name, List<int>? ids) =>
        List(name, ids?.Count) ?? (ids is not null && ids.Any(i => i < 0 || i > MaxCount) ? $"{name} holds an id out of range" : null);

    private static string? Skins(string name, List<BirdSkin>? skins) =>
        List(name, skins?.Count) ?? (skins is not null && skins.Any(s => s is null || s.idBird < 0 || s.idBird > MaxCount || s.idSkin < 0 || s.idSkin > MaxCount)
            ? $"{name} holds an entry out of range" : null);

    // ---------------------------------------------------------------- helpers

    private static void SetFlag(string key, bool value)
    {
        DeviceStore.SetInt(key, value ? 1 : 0);
        DeviceStore.Save();
    }

    private static List<bool> ReadPackFlags(IReadOnlyList<string> productIds)
    {
        var flags = new List<bool>(productIds.Count);
        foreach (var id in productIds) flags.Add(DeviceStore.GetInt(KEY_IS_BUY_ + id, 0) == 1);
        return flags;
    }

    // Flag i belongs to pack i; flags beyond the catalog are ignored, packs beyond the flags keep theirs.
    private static void WritePackFlags(IReadOnlyList<string> productIds, List<bool>? flags)
    {
        if (flags is null) return;
        int n = Math.Min(productIds.Count, flags.Count);
        for (int i = 0; i < n; i++) DeviceStore.SetInt(KEY_IS_BUY_ + productIds[i], flags[i] ? 1 : 0);
        DeviceStore.Save();
    }

    // Each product once; packs sharing a product id share its flag.
    private static Dictionary<string, bool> ReadNamedPackFlags(IReadOnlyList<string> inApp, IReadOnlyList<string> notInApp)
    {
        var flags = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var id in inApp.Concat(notInApp)) flags.TryAdd(id, DeviceStore.GetInt(KEY_IS_BUY_ + id, 0) == 1);
        return flags;
    }

    // The flags of the packs this catalog knows, by product id; products the catalog lacks are left out, and
    // packs the record does not name keep their own flag.
    private static void WriteNamedPackFlags(IReadOnlyList<string> inApp, IReadOnlyList<string> notInApp, Dictionary<string, bool> flags)
    {
        var known = new HashSet<string>(inApp.Concat(notInApp), StringComparer.Ordinal);
        foreach (var (id, bought) in flags)
            if (known.Contains(id)) DeviceStore.SetInt(KEY_IS_BUY_ + id, bought ? 1 : 0);
        DeviceStore.Save();
    }

    /// <summary>The stored date text as it stands (no re-formatting), or the getter's date in the invariant form.</summary>
    private static string StoredDateText(string key, Func<DateTime> getter)
    {
        var stored = DeviceStore.HasKey(key) ? DeviceStore.GetString(key, "") : "";
        return string.IsNullOrWhiteSpace(stored) ? UseProfile.DateToText(getter()) : stored;
    }

    private static void RestoreLastTimeOnline(string? text)
    {
        if (UseProfile.TryParseDateText(text, out var date)) UseProfile.LastTimeOnline = date;
        else Log.Warning("Cloud record: lastTimeOnline is not a readable date; the local one is kept");
    }

    private static void RestoreLastTimePlayFab(string? text)
    {
        // The invariant form is stored as it came; an older culture text is read and stored in the invariant form.
        if (DateTime.TryParseExact(text?.Trim(), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _))
            CorvelPlayerPrefs.SetString(StringHelper.LAST_TIME_PLAYFAB, text!.Trim());
        else if (UseProfile.TryParseDateText(text, out var date))
            UseProfile.LastTimePlayFab = date;
        else
        {
            Log.Warning("Cloud record: lastTimePlayFab is not a readable date; the local one is kept");
            return;
        }
        DeviceStore.Save();
    }
}
