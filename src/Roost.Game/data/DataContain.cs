using Roost.Game.App;
using Roost.Game.HomeDecor;
using Roost.Game.Progression;
using Roost.Game.Shop;
using Roost.Platform;

namespace Roost.Game.Data;

/// <summary>
/// The registry of the game's catalogs, a component of the app root. The catalogs are read from their files
/// under assets/catalogs when the component is created; a missing or corrupt file leaves that catalog empty.
/// </summary>
public sealed class DataContain : Component
{
    public GiftDatabase giftDatabase = new();
    public AccumulationRewardDatabase accumulationRewardDatabase = new();
    public BirdSkinDatabase birdSkinDatabase = new();
    public BranchSkinDatabase branchSkinDatabase = new();
    public ThemeSkinDatabase themeSkinDatabase = new();
    public SalePackDatabase salePackDatabase = new();
    public SetSkinDatabase setSkinDatabase = new();
    public DecorationDatabase decorationDatabase = new();
    public DataPiecesAndCoin dataPiecesAndCoin = new();
    public DataBaseBirdPersonality dataBaseBirdPersonality = new();
    public BirdHomeDecorDatabase birdHomeDecorDatabase = new();
    public QuestDatabase questDatabase = new();
    public AchievementDatabase achievementDatabase = new();
    public AssetBundleDatabase assetBundleDatabase = new();
    public NotificationDatabase notificationDatabase = new();
    public CurrencyPackDatabase currencyPackDatabase = new();
    public IAPDatabase iapDatabase = new();

    private bool _loaded;

    /// <summary>
    /// The app root's registry. Tests and tools that skip the boot get one made on the app root, catalogs loaded.
    /// </summary>
    public static DataContain Current
    {
        get
        {
            var root = GameController.Root;
            if (!root.dataContain.IsAlive())
                root.dataContain = root.GetComponent<DataContain>() ?? root.GameObject.AddComponent<DataContain>();
            root.dataContain.LoadCatalogs();
            return root.dataContain;
        }
    }

    protected override void Awake() => LoadCatalogs();

    /// <summary>The first step of the boot. The catalogs are ready by then, so there is nothing to do.</summary>
    public void Init() { }

    /// <summary>Reads every catalog file, once.</summary>
    public void LoadCatalogs()
    {
        if (_loaded) return;
        _loaded = true;
        var pending = Interlocked.Exchange(ref _preload, null);
        var set = pending?.GetAwaiter().GetResult() ?? CatalogSet.Read();
        giftDatabase = set.Gifts;
        accumulationRewardDatabase = set.AccumulationRewards;
        birdSkinDatabase = set.BirdSkins;
        branchSkinDatabase = set.BranchSkins;
        themeSkinDatabase = set.ThemeSkins;
        salePackDatabase = set.SalePacks;
        setSkinDatabase = set.SetSkins;
        decorationDatabase = set.Decoration;
        dataPiecesAndCoin = set.PiecesAndCoin;
        dataBaseBirdPersonality = set.BirdPersonality;
        birdHomeDecorDatabase = set.BirdHomeDecor;
        questDatabase = set.Quests;
        achievementDatabase = set.Achievements;
        assetBundleDatabase = set.AssetBundles;
        notificationDatabase = set.Notifications;
        currencyPackDatabase = set.CurrencyPacks;
        iapDatabase = set.Packs;
        // The main snapshot carries the packs' bought flags, in catalog order and by product id.
        PlayerData.InAppPackIds = () => this.IsAlive() ? ProductIds(iapDatabase.lstPacksInapp) : Array.Empty<string>();
        PlayerData.NotInAppPackIds = () => this.IsAlive() ? ProductIds(iapDatabase.lstPacksNotInapp) : Array.Empty<string>();
    }

    private static IReadOnlyList<string> ProductIds(List<IAPPack> packs) => packs.Select(p => p.ProductID).ToList();

    private static Task<CatalogSet>? _preload;

    /// <summary>
    /// Starts reading the catalog files on a worker, so the app root finds them parsed when it wakes
    /// (the desktop program calls it while the window opens). The next registry to load takes the result.
    /// </summary>
    public static void BeginPreload() => Interlocked.CompareExchange(ref _preload, Task.Run(CatalogSet.Read), null);

    /// <summary>The seventeen catalogs as read from their files.</summary>
    private sealed record CatalogSet(
        GiftDatabase Gifts, AccumulationRewardDatabase AccumulationRewards, BirdSkinDatabase BirdSkins,
        BranchSkinDatabase BranchSkins, ThemeSkinDatabase ThemeSkins, SalePackDatabase SalePacks, SetSkinDatabase SetSkins,
        DecorationDatabase Decoration, DataPiecesAndCoin PiecesAndCoin, DataBaseBirdPersonality BirdPersonality,
        BirdHomeDecorDatabase BirdHomeDecor, QuestDatabase Quests, AchievementDatabase Achievements,
        AssetBundleDatabase AssetBundles, NotificationDatabase Notifications, CurrencyPackDatabase CurrencyPacks,
        IAPDatabase Packs)
    {
        public static CatalogSet Read() => new(
            GiftDatabase.Load(),
            CatalogFile.Load<AccumulationRewardDatabase>("accumulation_reward_database.json"),
            CatalogFile.Load<BirdSkinDatabase>("bird_skin_database.json"),
            CatalogFile.Load<BranchSkinDatabase>("branch_skin_database.json"),
            CatalogFile.Load<ThemeSkinDatabase>("theme_skin_database.json"),
            CatalogFile.Load<SalePackDatabase>(SalePackDatabase.FileName),
            CatalogFile.Load<SetSkinDatabase>("set_skin_database.json"),
            CatalogFile.Load<DecorationDatabase>("decoration_database.json"),
            CampaignRewardTable.LoadInto(CatalogFile.Load<DataPiecesAndCoin>("data_pieces_and_coin.json")),
            CatalogFile.Load<DataBaseBirdPersonality>("data_base_bird_personality.json"),
            CatalogFile.Load<BirdHomeDecorDatabase>("bird_home_decor_database.json"),
            CatalogFile.Load<QuestDatabase>("quest_database.json"),
            CatalogFile.Load<AchievementDatabase>("achievement_database.json"),
            CatalogFile.Load<AssetBundleDatabase>("asset_bundle_database.json"),
            CatalogFile.Load<NotificationDatabase>("notification_database.json"),
            CatalogFile.Load<CurrencyPackDatabase>(CurrencyPackDatabase.FileName),
            IAPDatabase.Load());
    }
}
