using System.Numerics;
using System.Text.Json.Serialization;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Shop;

/// <summary>The random draws of the skin catalogs; tests may seed it.</summary>
public static class SkinRandom
{
    public static Random Rng { get; set; } = Random.Shared;

    /// <summary>One of the rows uniformly at random, or null for none.</summary>
    internal static T? Pick<T>(List<T> rows) where T : class => rows.Count == 0 ? null : rows[Rng.Next(rows.Count)];

    /// <summary>
    /// q rows of the candidates: all of them in catalog order when q covers them, none for q of 0 or below,
    /// otherwise q distinct rows in the order they were drawn.
    /// </summary>
    internal static List<T> ListPick<T>(List<T> candidates, int quantity, Func<T, T, bool> same)
    {
        if (quantity >= candidates.Count) return candidates;
        if (quantity <= 0) return new List<T>();
        return Draw(candidates, quantity, same);
    }

    /// <summary>Up to q rows drawn at random, in draw order; all of them (shuffled) when there are fewer.</summary>
    internal static List<T> Draw<T>(List<T> candidates, int quantity, Func<T, T, bool> same)
    {
        var result = new List<T>(Math.Max(0, Math.Min(quantity, candidates.Count)));
        while (result.Count < quantity && candidates.Count > 0)
        {
            var drawn = candidates[Rng.Next(candidates.Count)];
            result.Add(drawn);
            candidates.RemoveAt(candidates.FindIndex(c => same(c, drawn)));
        }
        return result;
    }
}

/// <summary>What the skin queries read of the player's state: the stored keys, or the level's cached bird lists.</summary>
internal static class SkinState
{
    /// <summary>The level scene's skin controller while there is one.</summary>
    public static SkinController? Live
    {
        get
        {
            var controller = Puzzle.GamePlayController.Instance?.skinController;
            return controller.IsAlive() ? controller : null;
        }
    }

    public static bool OwnsBird(BirdSkin skin) =>
        (Live?.listOwnedSkin ?? UseProfile.OwnedBirdSkin)?.Contains(skin) == true;

    public static bool OwnsBranch(int id) => UseProfile.OwnedBranchSkin?.Contains(id) == true;

    public static bool OwnsTheme(int id) => UseProfile.OwnedThemeSkin?.Contains(id) == true;

    /// <summary>True while the starter pack is not bought and the row is one of its skins.</summary>
    public static bool HeldByStarter(GiftType kind, GiftType starterKind) =>
        kind == starterKind && !UseProfile.StarterPackIsCompleted;

    /// <summary>The last row that matches, or null.</summary>
    public static T? Last<T>(List<T>? rows, Func<T, bool> match) where T : class
    {
        if (rows is null) return null;
        for (int i = rows.Count - 1; i >= 0; i--)
            if (rows[i] is { } row && match(row)) return row;
        return null;
    }

    /// <summary>
    /// The rows a number alone names. Where rows carry the number's first-declared name, those; otherwise the rows
    /// of any name of the number (then only one name has rows, so the number is not ambiguous).
    /// </summary>
    public static List<T> ByNumber<T>(List<T>? rows, GiftType type, Func<T, GiftKind> kindOf) where T : class
    {
        var first = GiftKind.Of(type);
        var named = Where(rows, r => kindOf(r) == first);
        return named.Count > 0 ? named : Where(rows, r => kindOf(r).Type == type);
    }

    /// <summary>The last of <see cref="ByNumber"/>, or null.</summary>
    public static T? LastByNumber<T>(List<T>? rows, GiftType type, Func<T, GiftKind> kindOf) where T : class
    {
        var found = ByNumber(rows, type, kindOf);
        return found.Count > 0 ? found[^1] : null;
    }

    /// <summary>The rows that pass, in catalog order.</summary>
    public static List<T> Where<T>(List<T>? rows, Func<T, bool> keep) where T : class
    {
        var list = new List<T>();
        if (rows is null) return list;
        foreach (var row in rows)
            if (row is not null && keep(row)) list.Add(row);
        return list;
    }

    public static bool Any<T>(List<T>? rows, Func<T, bool> test) where T : class
    {
        if (rows is null) return false;
        foreach (var row in rows)
            if (row is not null && test(row)) return true;
        return false;
    }

    /// <summary>Videos watched towards a special-video skin, by the reward kind's key name.</summary>
    public static int TimeWatched(GiftType kind) => DeviceStore.GetInt(TimeWatchedKey(kind), 0);

    /// <summary>Written straight to the device store, without a flush; the next save takes it along.</summary>
    public static void SetTimeWatched(GiftType kind, int value) => DeviceStore.SetInt(TimeWatchedKey(kind), value);

    public static string TimeWatchedKey(GiftType kind) => "time_watched_special_video_" + GiftTypeNames.KeyName(kind);
}

/// <summary>The bird-skin catalog. Lookups return the last matching row.</summary>
public sealed class BirdSkinDatabase
{
    /// <summary>The reward kind of the starter pack's bird skin.</summary>
    public const GiftType StarterBird = GiftType.CatSkinSpiderman;

    public List<BirdSkinData> listBirdSkinData = new();

    public BirdSkinData? GetBirdSkinData(BirdSkin skin) => SkinState.Last(listBirdSkinData, r => r.birdSkin == skin);

    public BirdSkinData? GetBirdSkinData(TypePackIAP pack) => SkinState.Last(listBirdSkinData, r => r.typePack == pack);

    /// <summary>By a number alone: the last row named by the number's first name, else the last row of that number.</summary>
    public BirdSkinData? GetBirdSkinData(GiftType giftType) => SkinState.LastByNumber(listBirdSkinData, giftType, r => r.birdKind);

    /// <summary>The last row granted by the kind of exactly that name.</summary>
    public BirdSkinData? GetBirdSkinData(GiftKind kind) => SkinState.Last(listBirdSkinData, r => r.birdKind == kind);

    public BirdSkinData? GetBirdSkinData(int idBird, int idSkin) =>
        SkinState.Last(listBirdSkinData, r => r.birdSkin is { } s && s.idBird == idBird && s.idSkin == idSkin);

    public BirdSkinData? GetDataWithType(TypePackIAP pack) => GetBirdSkinData(pack);

    /// <summary>Owned: in the level's cached list while a level scene runs, otherwise in the stored list.</summary>
    public static bool OwnedBirdSkin(BirdSkin birdSkin) => SkinState.OwnsBird(birdSkin);

    public bool OwnedBirdSkin(TypePackIAP pack) => SkinState.Any(listBirdSkinData, r => r.typePack == pack && SkinState.OwnsBird(r.birdSkin));

    /// <summary>By a number alone: the rows of the number's first name, else every row of that number.</summary>
    public bool OwnedBirdSkin(GiftType giftType) =>
        SkinState.Any(SkinState.ByNumber(listBirdSkinData, giftType, r => r.birdKind), r => SkinState.OwnsBird(r.birdSkin));

    public bool OwnedBirdSkin(GiftKind kind) => SkinState.Any(listBirdSkinData, r => r.birdKind == kind && SkinState.OwnsBird(r.birdSkin));

    /// <summary>Worn: in the level's equipped list (the stored one while no level scene runs).</summary>
    public static bool HasUsedBirdSkin(BirdSkin birdSkin) =>
        (SkinState.Live?.listSkin ?? UseProfile.CurrentBirdSkin)?.Contains(birdSkin) == true;

    public bool HasInList(TypePackIAP pack) => SkinState.Any(listBirdSkinData, r => r.typePack == pack);

    private static bool Starter(BirdSkinData r) => SkinState.HeldByStarter(r.birdType, StarterBird);

    private static bool Unowned(BirdSkinData r) => !SkinState.OwnsBird(r.birdSkin);

    public bool HasBirdCanBuy() => SkinState.Any(listBirdSkinData, r =>
        (r.typeBuy == TypeBuy.Video && Unowned(r)) || (r.typeBuy == TypeBuy.Inapp && !Starter(r) && Unowned(r)));

    public bool HasBirdVideoCanBuy() => SkinState.Any(listBirdSkinData, r => r.typeBuy == TypeBuy.Video && Unowned(r));

    public bool HasBirdInappCanBuy() => SkinState.Any(listBirdSkinData, r => r.typeBuy == TypeBuy.Inapp && !Starter(r) && Unowned(r));

    public bool HasBirdSpecialVideoCanBuy() => SkinState.Any(listBirdSkinData, r => r.typeBuy == TypeBuy.SpecialVideo && Unowned(r));

    public List<BirdSkinData> GetNotOwnedSpecialVideoSkin() => SkinState.Where(listBirdSkinData, r => r.typeBuy == TypeBuy.SpecialVideo && Unowned(r));

    private List<BirdSkinData> InappCandidates(bool starterRule) =>
        SkinState.Where(listBirdSkinData, r => r.typeBuy == TypeBuy.Inapp && (!starterRule || !Starter(r)) && Unowned(r));

    private static bool SameSkin(BirdSkinData a, BirdSkinData b) => a.birdSkin == b.birdSkin;

    public List<BirdSkinData> GetRandomListIAPBirdSkinData(int quantity) => SkinRandom.ListPick(InappCandidates(true), quantity, SameSkin);

    public List<BirdSkinData> GetRandomListAllBirdSkinData(int quantity) =>
        SkinRandom.ListPick(SkinState.Where(listBirdSkinData, r => !Starter(r) && Unowned(r)), quantity, SameSkin);

    public List<BirdSkin> GetRandomListIAPBirdSkin(int quantity) =>
        quantity <= 0 ? new List<BirdSkin>() : SkinRandom.Draw(InappCandidates(true), quantity, SameSkin).Select(r => r.birdSkin).ToList();

    public BirdSkinData? GetRandomVideoBirdSkinData() =>
        SkinRandom.Pick(SkinState.Where(listBirdSkinData, r => r.typeBuy == TypeBuy.Video && Unowned(r)));

    public BirdSkinData? GetRandomIAPBirdSkinData() => SkinRandom.Pick(InappCandidates(false));

    /// <summary>
    /// The accumulation reward's stand-in bird: the pending pick's row while one is pending (even when the player
    /// has got it meanwhile), otherwise a fresh unowned video skin, which becomes the pending pick.
    /// </summary>
    public BirdSkinData? GetRandomAccumBirdSkinData(SkinController? skins = null)
    {
        skins ??= SkinState.Live;
        var pending = skins is not null ? skins.currentRandomSkin : UseProfile.CurrentRandomBird;
        if (pending is not null) return GetBirdSkinData(pending);
        var pick = GetRandomVideoBirdSkinData();
        if (pick is null) return null;
        UseProfile.CurrentRandomBird = pick.birdSkin;
        if (skins is not null) skins.currentRandomSkin = pick.birdSkin;
        return pick;
    }
}

/// <summary>One bird skin of the catalog; two rows are the same skin when their identities are.</summary>
public sealed class BirdSkinData
{
    public BirdSkin birdSkin = new();
    /// <summary>The reward kind that grants this row, by the name the catalog gave it.</summary>
    [JsonPropertyName("birdType")] public GiftKind birdKind;

    /// <summary>The number of <see cref="birdKind"/>; setting it names the number's first-declared name.</summary>
    [JsonIgnore]
    public GiftType birdType
    {
        get => birdKind.Type;
        set => birdKind = GiftKind.Of(value);
    }
    public TypeBuy typeBuy;
    public TypePackIAP typePack;
    /// <summary>Resource path of the preview shown in shop cells and reward displays; empty for none.</summary>
    public string animation = "";
    /// <summary>Sprite path of the shop cell.</summary>
    public string icon = "";
    public int timeWatch;

    [JsonIgnore]
    public int TimeWatched
    {
        get => SkinState.TimeWatched(birdType);
        set => SkinState.SetTimeWatched(birdType, value);
    }

    [JsonIgnore] public int TimeRemain => timeWatch - TimeWatched;
}

/// <summary>How a branch skin's door opens around a fly-out.</summary>
public enum OpenType
{
    PullOutSide = 0,
    PullInSide = 1,
    PullUp = 2,
    PullDown = 3,
    OpenOut = 4,
}

/// <summary>One picture of a side house: its sprite, scale and anchored position.</summary>
public sealed class HouseBranch
{
    public string icon = "";
    public Vector2 scale = Vector2.One;
    public Vector2 offset;
}

/// <summary>A branch skin's layout for one small branch size: scale and offsets of its pieces, slot holders.</summary>
public sealed class Branch
{
    public TypeBranch typeBranch;
    public Vector2 posMask;
    /// <summary>Sprite path shown by shop cells.</summary>
    public string? icon;
    public Vector2 scale = Vector2.One;
    public Vector2 offset, offsetFrame, offsetInner, offsetOuter;
    public List<Vector2> listPosMove = new();
    /// <summary>Resource path of an animated preview carrying a <see cref="BranchBase"/>; empty for none.</summary>
    public string? prefab;
}

/// <summary>A branch or theme row as the id-keyed catalogs see it.</summary>
public interface IIdSkinRow
{
    int Id { get; }
    GiftType Kind { get; }
    GiftKind KindName { get; }
    TypeBuy Buy { get; }
    TypePackIAP Pack { get; }
}

/// <summary>
/// What the branch and theme catalogs share: rows keyed by a theme id, ownership in a stored id list, the
/// starter row of each, and the accumulation pick kept under its own key. Lookups return the last match.
/// </summary>
public abstract class IdSkinCatalog<T> where T : class, IIdSkinRow
{
    protected abstract List<T> Rows { get; }
    protected abstract GiftType StarterKind { get; }
    protected abstract bool Owns(int id);
    protected abstract int Pending { get; set; }

    protected T? ById(int id) => SkinState.Last(Rows, r => r.Id == id);
    protected T? ByPack(TypePackIAP pack) => SkinState.Last(Rows, r => r.Pack == pack);
    protected T? ByKind(GiftType kind) => SkinState.LastByNumber(Rows, kind, r => r.KindName);
    protected T? ByKind(GiftKind kind) => SkinState.Last(Rows, r => r.KindName == kind);
    protected bool OwnedByPack(TypePackIAP pack) => SkinState.Any(Rows, r => r.Pack == pack && Owns(r.Id));

    public bool HasInList(TypePackIAP pack) => SkinState.Any(Rows, r => r.Pack == pack);

    private bool Starter(T r) => SkinState.HeldByStarter(r.Kind, StarterKind);
    private bool Unowned(T r) => !Owns(r.Id);

    protected bool CanBuy() => SkinState.Any(Rows, r => (r.Buy == TypeBuy.Video && Unowned(r)) || (r.Buy == TypeBuy.Inapp && !Starter(r) && Unowned(r)));
    protected bool VideoCanBuy() => SkinState.Any(Rows, r => r.Buy == TypeBuy.Video && Unowned(r));
    protected bool InappCanBuy() => SkinState.Any(Rows, r => r.Buy == TypeBuy.Inapp && !Starter(r) && Unowned(r));
    protected bool SpecialVideoCanBuy() => SkinState.Any(Rows, r => r.Buy == TypeBuy.SpecialVideo && Unowned(r));
    protected List<T> NotOwnedSpecialVideo() => SkinState.Where(Rows, r => r.Buy == TypeBuy.SpecialVideo && Unowned(r));
    protected List<T> InappList(int quantity) =>
        SkinRandom.ListPick(SkinState.Where(Rows, r => r.Buy == TypeBuy.Inapp && !Starter(r) && Unowned(r)), quantity, ReferenceEquals);
    protected T? RandomVideo() => SkinRandom.Pick(SkinState.Where(Rows, r => r.Buy == TypeBuy.Video && Unowned(r)));
    protected T? RandomInapp() => SkinRandom.Pick(SkinState.Where(Rows, r => r.Buy == TypeBuy.Inapp && Unowned(r)));

    /// <summary>The accumulation reward's stand-in: the pending id's row while one is pending, else a fresh video pick stored as pending.</summary>
    protected T? AccumPick()
    {
        int pending = Pending;
        if (pending != -1) return ById(pending);
        var pick = RandomVideo();
        if (pick is not null) Pending = pick.Id;
        return pick;
    }
}

/// <summary>The branch-skin catalog. Lookups return the last matching row.</summary>
public sealed class BranchSkinDatabase : IdSkinCatalog<BranchSkinData>
{
    public const GiftType StarterBranch = GiftType.BranchSpiderman;

    public List<BranchSkinData> listBranchSkinData = new();

    protected override List<BranchSkinData> Rows => listBranchSkinData;
    protected override GiftType StarterKind => StarterBranch;
    protected override bool Owns(int id) => SkinState.OwnsBranch(id);
    protected override int Pending { get => UseProfile.CurrentRandomBranch; set => UseProfile.CurrentRandomBranch = value; }

    public BranchSkinData? GetBranchSkinData(int id) => ById(id);
    public BranchSkinData? GetBranchSkinData(ThemeType theme) => ById((int)theme);
    public BranchSkinData? GetBranchSkinData(TypePackIAP pack) => ByPack(pack);
    public BranchSkinData? GetBranchSkinData(GiftType giftType) => ByKind(giftType);
    public BranchSkinData? GetBranchSkinData(GiftKind kind) => ByKind(kind);

    /// <summary>Owned: the id is in the stored list, read afresh on every call.</summary>
    public static bool OwnedBranchSkin(int id) => SkinState.OwnsBranch(id);
    public bool OwnedBranchSkin(TypePackIAP pack) => OwnedByPack(pack);
    public static bool HasUsedBranch(int id) => id == UseProfile.CurrentBranchSkin;

    public bool HasBranchCanBuy() => CanBuy();
    public bool HasBranchVideoCanBuy() => VideoCanBuy();
    public bool HasBranchInappCanBuy() => InappCanBuy();
    public bool HasBranchSpecialVideoCanBuy() => SpecialVideoCanBuy();
    public List<BranchSkinData> GetNotOwnedSpecialVideoBranch() => NotOwnedSpecialVideo();
    public List<BranchSkinData> GetRandomListIAPBranchData(int quantity) => InappList(quantity);
    public BranchSkinData? GetRandomVideoBranchData() => RandomVideo();
    public BranchSkinData? GetRandomAccumBranchData() => AccumPick();
}

/// <summary>
/// One branch skin of the catalog; id 0 is the default branch. Pictures are sprite paths under the resources
/// ("Art/..."), templates are resource paths of registered prefabs; a missing one keeps what was there.
/// </summary>
public sealed class BranchSkinData : IIdSkinRow
{
    public int id;
    /// <summary>The reward kind that grants this row, by the name the catalog gave it.</summary>
    [JsonPropertyName("branchType")] public GiftKind branchKind;

    /// <summary>The number of <see cref="branchKind"/>; setting it names the number's first-declared name.</summary>
    [JsonIgnore]
    public GiftType branchType
    {
        get => branchKind.Type;
        set => branchKind = GiftKind.Of(value);
    }
    public TypeBuy typeBuy;
    public TypePackIAP typePack;
    public int timeWatch;
    public OpenType openType;
    public string? leftDoor, rightDoor;
    public bool specialMask;
    public string? maskDoor;
    /// <summary>Resource path of the pair of side houses (a <see cref="BranchHouse"/> template).</summary>
    public string? prefabHouse;
    public List<HouseBranch> listLeft = new(), listRight = new();
    public string? standing, frame, inner, outer;
    public Vector3 scaleHouse = Vector3.One, scaleRoof = Vector3.One, scaleFrame = Vector3.One, scaleOuter = Vector3.One;
    public Vector3 posHouse, posRoof, posFrame, posOuter;
    /// <summary>Layouts for Slot_4, Slot_5 and Slot_6 branches; none keeps the model's layout.</summary>
    public Branch? branch4, branch5, branch6;

    [JsonIgnore]
    public int TimeWatched
    {
        get => SkinState.TimeWatched(branchType);
        set => SkinState.SetTimeWatched(branchType, value);
    }

    [JsonIgnore] public int TimeRemain => timeWatch - TimeWatched;

    int IIdSkinRow.Id => id;
    GiftType IIdSkinRow.Kind => branchType;
    GiftKind IIdSkinRow.KindName => branchKind;
    TypeBuy IIdSkinRow.Buy => typeBuy;
    TypePackIAP IIdSkinRow.Pack => typePack;
}

/// <summary>The theme catalog. Lookups return the last matching row.</summary>
public sealed class ThemeSkinDatabase : IdSkinCatalog<ThemeSkinData>
{
    public const GiftType StarterTheme = GiftType.ThemeSpiderman;

    public List<ThemeSkinData> listThemeSkinData = new();

    protected override List<ThemeSkinData> Rows => listThemeSkinData;
    protected override GiftType StarterKind => StarterTheme;
    protected override bool Owns(int id) => SkinState.OwnsTheme(id);
    protected override int Pending { get => UseProfile.CurrentRandomTheme; set => UseProfile.CurrentRandomTheme = value; }

    public ThemeSkinData? GetThemeData(int id) => ById(id);
    public ThemeSkinData? GetThemeData(ThemeType theme) => ById((int)theme);
    public ThemeSkinData? GetThemeData(TypePackIAP pack) => ByPack(pack);
    public ThemeSkinData? GetThemeData(GiftType giftType) => ByKind(giftType);
    public ThemeSkinData? GetThemeData(GiftKind kind) => ByKind(kind);

    public static bool OwnedThemeSkin(int id) => SkinState.OwnsTheme(id);
    public bool OwnedThemeSkin(TypePackIAP pack) => OwnedByPack(pack);
    public static bool HasUsedTheme(int id) => id == UseProfile.CurrentTheme;

    public bool HasThemeCanBuy() => CanBuy();
    public bool HasThemeVideoCanBuy() => VideoCanBuy();
    public bool HasThemeInappCanBuy() => InappCanBuy();
    public bool HasThemeSpecialVideoCanBuy() => SpecialVideoCanBuy();
    public List<ThemeSkinData> GetNotOwnedSpecialVideoTheme() => NotOwnedSpecialVideo();
    public List<ThemeSkinData> GetRandomListIAPThemeData(int quantity) => InappList(quantity);
    public ThemeSkinData? GetRandomVideoThemeData() => RandomVideo();
    public ThemeSkinData? GetRandomIAPThemeData() => RandomInapp();
    public ThemeSkinData? GetRandomAccumThemeData() => AccumPick();
}

/// <summary>One theme of the catalog; id 0 is the default theme.</summary>
public sealed class ThemeSkinData : IIdSkinRow
{
    public int id;
    /// <summary>The reward kind that grants this row, by the name the catalog gave it.</summary>
    [JsonPropertyName("themeType")] public GiftKind themeKind;

    /// <summary>The number of <see cref="themeKind"/>; setting it names the number's first-declared name.</summary>
    [JsonIgnore]
    public GiftType themeType
    {
        get => themeKind.Type;
        set => themeKind = GiftKind.Of(value);
    }
    public TypeBuy typeBuy;
    public int timeWatch;
    public TypePackIAP typePack;
    /// <summary>Resource path of the background placed behind the level.</summary>
    public string? prefab;
    /// <summary>Resource path of the layer placed in front of the level.</summary>
    public string? prefabFront;
    /// <summary>The theme's picture, a sprite path under the resources ("Art/...").</summary>
    public string? icon;

    [JsonIgnore]
    public int TimeWatched
    {
        get => SkinState.TimeWatched(themeType);
        set => SkinState.SetTimeWatched(themeType, value);
    }

    [JsonIgnore] public int TimeRemain => timeWatch - TimeWatched;

    int IIdSkinRow.Id => id;
    GiftType IIdSkinRow.Kind => themeType;
    GiftKind IIdSkinRow.KindName => themeKind;
    TypeBuy IIdSkinRow.Buy => typeBuy;
    TypePackIAP IIdSkinRow.Pack => typePack;
}

/// <summary>The catalog of skin sets: a bird skin with the branch and theme of one theme id.</summary>
public sealed class SetSkinDatabase
{
    /// <summary>The set sold with the starter pack, held back until the pack is bought.</summary>
    public const ThemeType StarterSet = ThemeType.Cyberpunk;

    public List<SetSkin> listSetSkin = new();

    /// <summary>The set's three rows, each by the last-match lookups; a missing row is null.</summary>
    public static SetSkinData GetSetSkinData(SetSkin set)
    {
        var data = DataContain.Current;
        return new SetSkinData
        {
            bird = set.bird is { } b ? data.birdSkinDatabase.GetBirdSkinData(b) : null,
            branch = data.branchSkinDatabase.GetBranchSkinData(set.theme),
            theme = data.themeSkinDatabase.GetThemeData(set.theme),
        };
    }

    private static bool Available(SetSkin set) => set.theme != StarterSet || UseProfile.StarterPackIsCompleted;

    /// <summary>Every piece owned; a set with a missing row is never fully owned.</summary>
    private static bool FullyOwned(SetSkin set)
    {
        var rows = GetSetSkinData(set);
        return rows.bird is { } bird && rows.branch is { } branch && rows.theme is { } theme
            && SkinState.OwnsBird(bird.birdSkin) && SkinState.OwnsBranch(branch.id) && SkinState.OwnsTheme(theme.id);
    }

    public SetSkinData? GetRandomSetSkinData()
    {
        var set = SkinRandom.Pick(SkinState.Where(listSetSkin, s => Available(s) && !FullyOwned(s)));
        return set is null ? null : GetSetSkinData(set);
    }

    public bool HasSetSkin() => SkinState.Any(listSetSkin, s => Available(s) && !FullyOwned(s));
}

/// <summary>One set: its bird skin and the theme id that names its branch and its theme.</summary>
public sealed class SetSkin
{
    public BirdSkin bird = new();
    public ThemeType theme;
}

/// <summary>The rows of one set, built on request.</summary>
public sealed class SetSkinData
{
    public BirdSkinData? bird;
    public BranchSkinData? branch;
    public ThemeSkinData? theme;
}

/// <summary>What a skin-shop item is: a bird skin, a branch skin or a theme.</summary>
public enum SkinType
{
    Bird = 0,
    Branch = 1,
    Theme = 2,
}

/// <summary>How a skin-shop item is paid for: by reaching a level, by a video, or for money.</summary>
public enum PurchaseType
{
    Level = 0,
    Video = 1,
    IAP = 2,
}

/// <summary>One item of the flat skin-shop list: the skin's id and kind, how it is paid for and its price.</summary>
public sealed class SkinItem
{
    public int id;
    public SkinType skinType;
    public PurchaseType purchaseType;
    public int price;
}

/// <summary>
/// A flat list of skin-shop items, an older form of the shop's catalog. The game's shop reads the three skin
/// catalogs instead, so nothing reads this one and the catalog registry does not hold it.
/// </summary>
public sealed class SkinShopDatabase
{
    public List<SkinItem> listSkinItem = new();
}
