using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Roost.Game.App;
using Roost.Game.HomeDecor;
using Roost.Game.MiniGames;
using Roost.Game.Online;
using Roost.Game.Sdk;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.Data;

/// <summary>
/// The reward catalog and the one place where a typed reward becomes player state: <see cref="Claim"/>.
/// Packs, videos, mini-game ladders, accumulation checkpoints and spending by a negative amount all end here.
/// </summary>
public class GiftDatabase
{
    public const string FileName = "gift_database.json";

    /// <summary>The catalog. A value with two names is one key.</summary>
    public Dictionary<GiftType, Gift> giftList = new();

    /// <summary>
    /// Hides every banner once ads are removed. The app root connects it to the ads facade; until then
    /// a remove-ads grant only switches the profile flag.
    /// </summary>
    public static Action? HideAllBanners { get; set; }

    // Decor kinds, in the order their members are laid out in GiftType.
    private static readonly DecorType[] DecorKinds =
    [
        DecorType.Wall, DecorType.Ceil, DecorType.Floor, DecorType.Shelf, DecorType.Bough, DecorType.Swing,
        DecorType.Plants, DecorType.SmallTreeHouse, DecorType.BigTreeHouse, DecorType.Door, DecorType.Window,
        DecorType.SmallRug, DecorType.BigRug, DecorType.Lamp, DecorType.Sofa, DecorType.Cabinet,
        DecorType.Ornament, DecorType.Table, DecorType.Flowers,
    ];

    // ---- catalog ----

    /// <summary>Looks the kind up; false and no entry when it is absent.</summary>
    public bool GetGift(GiftType giftType, [NotNullWhen(true)] out Gift? gift) => giftList.TryGetValue(giftType, out gift);

    /// <summary>The kind's icon, or null when the kind is absent or has none.</summary>
    public Sprite? GetIconItem(GiftType giftType) => GetGift(giftType, out var gift) ? gift.getGiftSprite : null;

    /// <summary>The kind's reward animation, or null when the kind is absent or has none.</summary>
    public GameObject? GetAnimItem(GiftType giftType) => GetGift(giftType, out var gift) ? gift.getGiftAnim : null;

    /// <summary>
    /// The first entry, in catalog order, without a reward animation whose content-pack icon is exactly this one;
    /// null when none is. The content-pack loader hands the downloaded picture to that entry.
    /// </summary>
    public Gift? ParseFromAssetBundle(AssetBundleId packId, string contentName)
    {
        if (string.IsNullOrEmpty(contentName)) return null;
        foreach (var gift in giftList.Values)
        {
            if (gift.HasAnim) continue;
            if (gift.AssetBundleContent is { } content && !string.IsNullOrEmpty(content.contentName)
                && content.packId == packId && content.contentName == contentName)
                return gift;
        }
        return null;
    }

    /// <summary>True exactly for value 4 (BirdSkinChristmasReindeer / RandomSkin).</summary>
    public static bool IsCharacter(GiftType giftType) => (int)giftType == 4;

    // ---- claim ----

    /// <summary>
    /// Grants the reward, then, when isSaveData, saves the record the kind's catalog entry names: the main snapshot
    /// for table 1; for anything else "Not Sync" is logged and nothing is saved (the home-decoration record is
    /// saved by its own flows). Amount counts only for currencies, tickets, boosters, mini-game turns and pieces;
    /// every other kind grants one item. Never throws, whatever the value.
    /// </summary>
    public void Claim(GiftType giftType, int amount, Reason reason, bool isSaveData)
    {
        _ = reason;
        try
        {
            if (!Grant(giftType, amount, ClaimFromSkinCatalogs))
                Log.Warning($"GiftDatabase: {GiftTypeNames.Describe(giftType)} has no grant; nothing was given");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"GiftDatabase: granting {GiftTypeNames.Describe(giftType)} x{amount} failed");
        }
        if (isSaveData) SaveAfterClaim(giftType);
    }

    /// <summary>
    /// Grants a kind named by a catalog (a pack's contents, a skin row). The name decides where a number carries
    /// two: the name the number alone means grants what the number grants, and when the number has no grant of its
    /// own, the skin rows of exactly that name; any other name grants the skin rows of exactly that name and nothing
    /// else (`BranchGhost` never grants the Cyberpunk branch that 119 alone means). The other names of 0 and 4
    /// (`None`, `BirdSkinChristmasReindeer` when no row names it) grant as their numbers do. Saves as <see cref="Claim(GiftType, int, Reason, bool)"/>.
    /// </summary>
    public void Claim(GiftKind kind, int amount, Reason reason, bool isSaveData)
    {
        _ = reason;
        try
        {
            bool granted;
            if (kind.MeansNumber) granted = Grant(kind.Type, amount, null) || ClaimRowsNamed(kind);
            else granted = ClaimRowsNamed(kind) || ((int)kind.Type is 0 or 4 && Grant(kind.Type, amount, null));
            if (!granted)
                Log.Warning($"GiftDatabase: {kind.Name} ({(int)kind.Type}) has no grant; nothing was given");
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"GiftDatabase: granting {kind.Name} ({(int)kind.Type}) x{amount} failed");
        }
        if (isSaveData) SaveAfterClaim(kind.Type);
    }

    private void SaveAfterClaim(GiftType giftType)
    {
        if (!GetGift(giftType, out var gift))
            Log.Warning($"GiftDatabase: {GiftTypeNames.Describe(giftType)} is not in the reward catalog; its claim is not saved");
        if (gift?.SyncTable == GDataTable.PlayerData)
        {
            try { SaveMainRecord(); }
            catch (Exception ex) { Log.Exception(ex, "GiftDatabase: saving the main record after a claim failed"); }
            return;
        }
        Log.Info("Not Sync");
    }

    /// <summary>Whether a claim of this kind with saving saves the main record (its catalog entry belongs to table 1).</summary>
    public bool SavesMainRecord(GiftType giftType) => GetGift(giftType, out var gift) && gift.SyncTable == GDataTable.PlayerData;

    /// <summary>
    /// The one save after several claims made without saving (a pack's contents): the main record once when
    /// any of the kinds belongs to it, otherwise "Not Sync" is logged.
    /// </summary>
    public void SaveAfterClaims(IEnumerable<GiftType> kinds)
    {
        if (!kinds.Any(SavesMainRecord))
        {
            Log.Info("Not Sync");
            return;
        }
        try { SaveMainRecord(); }
        catch (Exception ex) { Log.Exception(ex, "GiftDatabase: saving the main record after a claim failed"); }
    }

    /// <summary>The quick save of the main snapshot: refreshed from the store, uploaded when online and logged in.</summary>
    protected virtual void SaveMainRecord() => GameController.Root.playerData.SaveData(null, null);

    // True when the kind has a grant; a number without a fixed one asks the skin catalogs when given a way to.
    private bool Grant(GiftType giftType, int amount, Func<GiftType, bool>? fromCatalogs)
    {
        int v = (int)giftType;
        switch (v)
        {
            case 0: // TickitPlayWithBirdHomeDecor / None
                UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor = Counters.Add(UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor, amount);
                EventDispatcher.PostEvent(EventID.TICKIT_PLAY_WITH_BIRD_HOME_DECOR);
                return true;
            case 1:
                UseProfile.Coin = Counters.Add(UseProfile.Coin, amount);
                LogResource("coin", amount);
                return true;
            case 3:
                UseProfile.Gem = Counters.Add(UseProfile.Gem, amount);
                LogResource("gem", amount);
                return true;
            case >= 5 and <= 14:
                ClaimDefaultSkin(new BirdSkin(v - 4, 0));
                return true;
            case >= 15 and <= 24:
                ClaimSkin(new BirdSkin(v - 14, 1));
                return true;
            case >= 25 and <= 35:
                ClaimBranch(v - 25);
                return true;
            case >= 36 and <= 46:
                ClaimTheme(v - 36);
                return true;
            case 47: UseProfile.CurrentNumAddBranch = Counters.Add(UseProfile.CurrentNumAddBranch, amount); return true;
            case 48: UseProfile.CurrentNumReturn = Counters.Add(UseProfile.CurrentNumReturn, amount); return true;
            case 49: UseProfile.CurrentNumRemoveBomb = Counters.Add(UseProfile.CurrentNumRemoveBomb, amount); return true;
            case 50: UseProfile.CurrentNumRemoveCage = Counters.Add(UseProfile.CurrentNumRemoveCage, amount); return true;
            case 51: UseProfile.CurrentNumRemoveEgg = Counters.Add(UseProfile.CurrentNumRemoveEgg, amount); return true;
            case 52: UseProfile.CurrentNumRemoveSleep = Counters.Add(UseProfile.CurrentNumRemoveSleep, amount); return true;
            case 53: UseProfile.CurrentNumRemoveJail = Counters.Add(UseProfile.CurrentNumRemoveJail, amount); return true;
            case >= 56 and <= 62:
            case 87:
                ClaimSkin(new BirdSkin(HeroBird(giftType), 2));
                return true;
            case >= 66 and <= 72: // BranchWanda 11 ... BranchWonderWoman 17
                ClaimBranch(v - 55);
                return true;
            case 88: // BranchJasmine
                ClaimBranch(18);
                return true;
            case >= 76 and <= 82: // ThemeWanda 11 ... ThemeWonderWoman 17
                ClaimTheme(v - 65);
                return true;
            case 89: // ThemeJasmine
                ClaimTheme(18);
                return true;
            case 86:
                ClaimConnectCatMiniGame_Egg(amount);
                return true;
            case 90: // RemoveAds
                UseProfile.IsRemoveAds = true;
                HideAllBanners?.Invoke();
                return true;
            case 92:
                ClaimTripleBirdMiniGame_Egg(amount);
                return true;
            case 94: // EventTripleBirdTheme
                ClaimTheme(49);
                Log.Info("==========================EventConnectBirdTheme");
                return true;
            case 96:
                ClaimSkin(new BirdSkin(8, 3));
                return true;
            case 97: // Tickit / RandomSet
                UseProfile.AdsAndIapTickit = Counters.Add(UseProfile.AdsAndIapTickit, amount);
                EventDispatcher.PostEvent(EventID.CLAIM_TICKIT_PVP);
                return true;
            case >= 145 and <= 150: // BirdAilurus 6 ... BirdSharos 11
                ClaimBirdHomeDecor(v - 139);
                return true;
            case >= 212 and <= 217: // BirdSpix 0 ... BirdLoria 5
                ClaimBirdHomeDecor(v - 212);
                return true;
            case >= 251 and <= 262: // SpixPiece ... SharosPiece
                ClaimBirdPiece((BirdName)(v - 250), amount);
                return true;
            case 263:
                ClaimBirdPiece(BirdName.Special, amount);
                return true;
            case >= 151 and <= 207: // styles Basic, Forest, Sweet, kind by kind
                ClaimDecor(DecorKinds[(v - 151) / 3], ConceptType.Basic + (v - 151) % 3);
                return true;
            case >= 266 and <= 360: // styles Spring to Cyberpunk, style by style
                ClaimDecor(DecorKinds[(v - 266) % 19], ConceptType.Spring + (v - 266) / 19);
                return true;
            case 2: // Health
            case 4: // RandomSkin: a pack resolves it before claiming
            case 54: // RandomBranch
            case 55: // RandomTheme
                return false;
            default:
                return fromCatalogs?.Invoke(giftType) ?? false;
        }
    }

    /// <summary>
    /// The later skin kinds have no fixed identity here: the skin catalogs say what they grant. A number alone means
    /// the rows named by its first-declared name; only when no row carries that name, the rows of its other name
    /// (the number then names one skin only). False when no row names the kind.
    /// </summary>
    private bool ClaimFromSkinCatalogs(GiftType giftType)
    {
        if (!GiftKind.TryParse(GiftTypeNames.KeyName(giftType), out var first)) return false;
        if (ClaimRowsNamed(first)) return true;
        // A number whose first name is no skin (HappyScore, the connect-pairs egg and points) keeps granting nothing.
        if (!IsSkinName(first.Name)) return false;
        foreach (var name in GiftTypeNames.AllNames(giftType).Skip(1))
            if (GiftKind.TryParse(name, out var kind) && ClaimRowsNamed(kind)) return true;
        return false;
    }

    /// <summary>Whether a member name is one of a bird skin, branch skin or theme.</summary>
    public static bool IsSkinName(string name) =>
        name.StartsWith("BirdSkin", StringComparison.Ordinal) || name.StartsWith("CatSkin", StringComparison.Ordinal)
        || name.StartsWith("Branch", StringComparison.Ordinal) || name.StartsWith("Theme", StringComparison.Ordinal)
        || name.EndsWith("Branch", StringComparison.Ordinal) || name.EndsWith("Theme", StringComparison.Ordinal);

    /// <summary>
    /// Grants the bird, branch and theme rows granted by exactly this kind (a default skin when the bird row's idSkin
    /// is 0), each by the catalogs' last-match lookups. False when no row names it.
    /// </summary>
    private bool ClaimRowsNamed(GiftKind kind)
    {
        var data = DataContain.Current;
        bool granted = false;
        if (data.birdSkinDatabase.GetBirdSkinData(kind)?.birdSkin is { } skin)
        {
            if (skin.idSkin == 0) ClaimDefaultSkin(skin);
            else ClaimSkin(skin);
            granted = true;
        }
        if (data.branchSkinDatabase.GetBranchSkinData(kind) is { } branch)
        {
            ClaimBranch(branch.id);
            granted = true;
        }
        if (data.themeSkinDatabase.GetThemeData(kind) is { } theme)
        {
            ClaimTheme(theme.id);
            granted = true;
        }
        return granted;
    }

    // Hero bird skins (idSkin 2) by the bird they dress.
    private static int HeroBird(GiftType giftType) => giftType switch
    {
        GiftType.CatSkinWanda => 1,
        GiftType.CatSkinSpiderman => 2,
        GiftType.CatSkinAquaman => 3,
        GiftType.CatSkinRocket => 4,
        GiftType.CatSkinBlackPanther => 5,
        GiftType.CatSkinLoki => 7,
        GiftType.CatSkinWonderWoman => 10,
        GiftType.CatSkinJasmine => 9,
        _ => throw new ArgumentOutOfRangeException(nameof(giftType), giftType, "not a hero bird skin"),
    };

    // The resource-flow record of a coin or gem grant; a spend (amount below 1) is a sink of the absolute amount.
    private static void LogResource(string currency, int amount)
    {
        bool source = amount >= 1;
        DWHLog.Log.ResourceLog(UseProfile.CurrentLevel, source ? FlowType.Source : FlowType.Sink,
            "gift", "gift_pack", currency, source ? amount : -(long)amount);
    }

    // ---- family grants ----

    /// <summary>
    /// A default bird skin: owned and put in use when not owned yet. A profile without an owned list starts
    /// both lists afresh.
    /// </summary>
    public void ClaimDefaultSkin(BirdSkin skin)
    {
        var owned = UseProfile.OwnedBirdSkin;
        var inUse = UseProfile.CurrentBirdSkin;
        if (owned is null)
        {
            owned = new List<BirdSkin>();
            inUse = new List<BirdSkin>();
        }
        inUse ??= new List<BirdSkin>();
        if (!owned.Contains(skin))
        {
            owned.Add(skin);
            inUse.Add(skin);
        }
        UseProfile.OwnedBirdSkin = owned;
        UseProfile.CurrentBirdSkin = inUse;
    }

    /// <summary>
    /// A bird skin: owned, and put in use in place of the skin that bird wears (moved to the end of the in-use
    /// list). A bird with no skin in use is left as it is.
    /// </summary>
    public void ClaimSkin(BirdSkin skin)
    {
        var owned = UseProfile.OwnedBirdSkin ?? new List<BirdSkin>();
        var inUse = UseProfile.CurrentBirdSkin ?? new List<BirdSkin>();
        if (!owned.Contains(skin)) owned.Add(skin);
        int worn = inUse.FindIndex(s => s.idBird == skin.idBird);
        if (worn >= 0)
        {
            inUse.RemoveAt(worn);
            inUse.Add(skin);
        }
        UseProfile.OwnedBirdSkin = owned;
        UseProfile.CurrentBirdSkin = inUse;
    }

    /// <summary>A branch skin: a new one is owned and equipped at once; one already owned changes nothing.</summary>
    public void ClaimBranch(int id)
    {
        var owned = UseProfile.OwnedBranchSkin ?? new List<int>();
        if (!owned.Contains(id))
        {
            owned.Add(id);
            UseProfile.CurrentBranchSkin = id;
        }
        UseProfile.OwnedBranchSkin = owned;
    }

    /// <summary>A theme: a new one is owned and equipped at once; one already owned changes nothing.</summary>
    public void ClaimTheme(int id)
    {
        var owned = UseProfile.OwnedThemeSkin ?? new List<int>();
        if (!owned.Contains(id))
        {
            owned.Add(id);
            UseProfile.CurrentTheme = id;
        }
        UseProfile.OwnedThemeSkin = owned;
    }

    /// <summary>Bought turns of the connect-pairs event.</summary>
    public void ClaimConnectCatMiniGame_Egg(int amount)
    {
        ConnectBirdMGController.ConnectBirdTurnBuy = Counters.Add(ConnectBirdMGController.ConnectBirdTurnBuy, amount);
        PostEventTurns();
    }

    /// <summary>Bought turns of the triple-match event.</summary>
    public void ClaimTripleBirdMiniGame_Egg(int amount)
    {
        TripleBirdMGController.TripleBirdTurnBuy = Counters.Add(TripleBirdMGController.TripleBirdTurnBuy, amount);
        PostEventTurns();
    }

    /// <summary>
    /// Both event games keep their bought turns in one value, and the turn packs grant them as connect-pairs eggs, so
    /// every grant tells both popups: the one on screen shows the new count whichever game is live.
    /// </summary>
    private static void PostEventTurns()
    {
        EventDispatcher.PostEvent(EventID.MINI_GAME_CONNECT_CAT_EGG);
        EventDispatcher.PostEvent(EventID.MINI_GAME_TRIPLE_BIRD_EGG);
    }

    /// <summary>
    /// Pieces: special pieces go to the catalog's special pieces, any other kind to the care bird of that kind.
    /// </summary>
    public void ClaimBirdPiece(BirdName pieceType, int amount)
    {
        var birds = DataContain.Current.birdHomeDecorDatabase;
        if (pieceType == BirdName.Special)
        {
            birds.ClaimSpecialPiece(amount);
            return;
        }
        if (birds.GetBird(pieceType) is not { } bird)
        {
            Log.Warning($"GiftDatabase: no care bird {pieceType} in the catalog; {amount} pieces were not added");
            return;
        }
        birds.UpdateBirdPiece(bird.id, amount, true);
    }

    /// <summary>
    /// Unlocks the care bird with that catalog id. The two birds sold for money (10 and 11) also announce the
    /// purchase with the bird's id.
    /// </summary>
    public void ClaimBirdHomeDecor(int idBird)
    {
        BirdHomeDecorController.UnlockBirdHomeDecor(idBird);
        if (idBird is 10 or 11) EventDispatcher.PostEvent(EventID.BUY_COMPLETE_IAP_BIRD_HOMEDECOR, idBird);
    }

    /// <summary>Owns one decoration item.</summary>
    public void ClaimDecor(DecorType decorType, ConceptType conceptType) =>
        DataContain.Current.decorationDatabase.UpdateOwnedDecor(decorType, conceptType);

    // ---- loading ----

    /// <summary>Loads the catalog from its file; missing or corrupt gives an empty catalog and one log line.</summary>
    public static GiftDatabase Load()
    {
        var text = CatalogFile.ReadText(FileName);
        return text is null ? new GiftDatabase() : Parse(text, FileName);
    }

    /// <summary>
    /// Reads {"giftList": [{"type": "Coin", "icon": ..., "anim": ..., "syncTable": 1, "assetBundleContent": ...}]}.
    /// Rows that do not read or name no kind are skipped, with one line for all of them; a second row of a
    /// value already read is skipped too.
    /// </summary>
    public static GiftDatabase Parse(string json, string source)
    {
        var database = new GiftDatabase();
        List<JsonElement> rows;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("giftList", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Catalog {source} is corrupt (no giftList array); using an empty catalog");
                return database;
            }
            rows = list.EnumerateArray().Select(r => r.Clone()).ToList();
        }
        catch (JsonException ex)
        {
            Log.Error($"Catalog {source} is corrupt ({ex.Message}); using an empty catalog");
            return database;
        }

        int skipped = 0;
        string? firstProblem = null;
        for (int i = 0; i < rows.Count; i++)
        {
            var problem = ReadRow(rows[i], database);
            if (problem is null) continue;
            skipped++;
            firstProblem ??= $"row {i}: {problem}";
        }
        if (skipped > 0)
            Log.Warning($"Catalog {source}: {skipped} of {rows.Count} rows skipped (first: {firstProblem})");
        return database;
    }

    internal sealed class GiftRow
    {
        public GiftType? type { get; set; }
        public string? icon { get; set; }
        public string? anim { get; set; }
        public GDataTable syncTable { get; set; }
        public AssetBundleContent? assetBundleContent { get; set; }
    }

    // Adds one row; the reason when it cannot.
    private static string? ReadRow(JsonElement element, GiftDatabase database)
    {
        GiftRow? row;
        try
        {
            row = element.Deserialize<GiftRow>(CatalogFile.Options);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            return ex.Message;
        }
        if (row?.type is not { } type) return "no kind";
        if (!GiftTypeNames.IsDefined(type)) return $"unknown kind {(int)type}";
        if (database.giftList.ContainsKey(type)) return $"{GiftTypeNames.Describe(type)} listed twice";
        database.giftList[type] = new Gift
        {
            icon = row.icon ?? "",
            anim = row.anim ?? "",
            SyncTable = row.syncTable,
            AssetBundleContent = row.assetBundleContent,
        };
        return null;
    }
}
