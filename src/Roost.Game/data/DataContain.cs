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
        giftDatabase = GiftDatabase.Load();
        accumulationRewardDatabase = CatalogFile.Load<AccumulationRewardDatabase>("accumulation_reward_database.json");
        birdSkinDatabase = CatalogFile.Load<BirdSkinDatabase>("bird_skin_database.json");
        branchSkinDatabase = CatalogFile.Load<BranchSkinDatabase>("branch_skin_database.json");
        themeSkinDatabase = CatalogFile.Load<ThemeSkinDatabase>("theme_skin_database.json");
        salePackDatabase = CatalogFile.Load<SalePackDatabase>("sale_pack_database.json");
        setSkinDatabase = CatalogFile.Load<SetSkinDatabase>("set_skin_database.json");
        decorationDatabase = CatalogFile.Load<DecorationDatabase>("decoration_database.json");
        dataPiecesAndCoin = CatalogFile.Load<DataPiecesAndCoin>("data_pieces_and_coin.json");
        dataBaseBirdPersonality = CatalogFile.Load<DataBaseBirdPersonality>("data_base_bird_personality.json");
        birdHomeDecorDatabase = CatalogFile.Load<BirdHomeDecorDatabase>("bird_home_decor_database.json");
        questDatabase = CatalogFile.Load<QuestDatabase>("quest_database.json");
        achievementDatabase = CatalogFile.Load<AchievementDatabase>("achievement_database.json");
        assetBundleDatabase = CatalogFile.Load<AssetBundleDatabase>("asset_bundle_database.json");
        notificationDatabase = CatalogFile.Load<NotificationDatabase>("notification_database.json");
        currencyPackDatabase = CatalogFile.Load<CurrencyPackDatabase>("currency_pack_database.json");
    }
}
