/*
 * Computes the home-decoration catalogs in memory and holds the naming rules that tie their
 * entries to pictures and skeletons. Birds(), Decor() and Notifications() each build a fresh
 * database from enum values, small tables and formulas, without reading any file. PackWriter.Build
 * calls all three, then paints and packs the art under the names and paths given by the helpers
 * here. A catalog entry therefore finds its picture only while both sides use the same helper or
 * spell the same literal, as with the notification icons.
 */
using System.Numerics;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Shop;

namespace Roost.PackTool;

/// <summary>The authored home-decoration catalogs: twelve care birds, the decor of 19 slots in eight styles, the notifications.</summary>
public static class HomeDecorContent
{
    /// <summary>
    /// The position here becomes the bird's id, which sets its rarity, unlock level, stats and way
    /// of buying, and PackWriter.Build passes the same index to DecorPainter.CareBird. Moving or
    /// inserting a name changes all of these for the birds that shift.
    /// </summary>
    public static readonly BirdName[] BirdNames =
    [
        BirdName.Spix, BirdName.Andes, BirdName.Mono, BirdName.Grecia, BirdName.Grus, BirdName.Loria,
        BirdName.Ailurus, BirdName.Bengal, BirdName.Felis, BirdName.Xenos, BirdName.Cepheus, BirdName.Sharos,
    ];

    public static readonly ConceptType[] Concepts = Enum.GetValues<ConceptType>().Where(c => c != ConceptType.None).ToArray();

    public static string PackName(AssetBundleId id) => id.ToString();

    /// <summary>
    /// PackWriter.Build reverses this with id + 1, so the offset must change in both places or rows
    /// will name a pack that lacks their picture. A style with no pack at its number is painted but
    /// packed nowhere.
    /// </summary>
    public static AssetBundleId PackOf(ConceptType concept) => (AssetBundleId)((int)concept - 1);

    /// <summary>
    /// Wall and Basic give Wall_Basic here and decor/Wall_Basic.png below. PackWriter.Build also
    /// relies on the decor/ prefix to pick the preload list.
    /// </summary>
    public static string DecorContentName(DecorType slot, ConceptType concept) => $"{slot}_{concept}";
    public static string DecorPath(DecorType slot, ConceptType concept) => $"decor/{slot}_{concept}.png";
    public static string BirdPicturePath(BirdName name) => $"birds/{name}.png";
    public static string BirdSkeletonPath(BirdName name) => $"birds/{name}.json";
    public static string BirdSkeletonName(BirdName name) => "bird_" + name;
    public static string BirdIconName(BirdName name) => "icon_" + name;
    public const string HungryIconPath = "icons/noti_hungry.png", SickIconPath = "icons/noti_sick.png";
    public const string PreloadName = "pre-load";

    /// <summary>
    /// Free only in the Basic style; Decor() prices these slots as usual in the other styles.
    /// </summary>
    private static readonly DecorType[] FreeBasic = [DecorType.Wall, DecorType.Ceil, DecorType.Floor, DecorType.Window, DecorType.Door, DecorType.SmallRug];

    public static BirdHomeDecorDatabase Birds()
    {
        var db = new BirdHomeDecorDatabase
        {
            specialPiece = new BirdPieceData { pieceType = BirdName.Special, icon = new AssetBundleContent { packId = AssetBundleId.HomeDecorBasicPack, contentName = "icon_Special" } },
        };
        // Bird 0 comes with the win that unlocks level 13 (the win popup's unlock progress is full there; the win of
        // level 11 would be too early, as the rate prompt takes the win popup's place then); the room and its lesson
        // open one level later, with the first care banner.
        int[] unlock = [13, 20, 30, 45, 60, 80, 100, 130, 160, 200, 0, 0];
        // The unlock table is read by id, so it needs an entry for each name or this loop throws.
        // Ids 10 and 11, the in-app purchases, carry level 0.
        for (int id = 0; id < BirdNames.Length; id++)
        {
            var name = BirdNames[id];
            // Ids 0 to 5 are Normal, 6 to 8 Rare and 9 to 11 Epic. Bird 9 is thus Epic yet still
            // free, at level 200, since typeBuy changes at id 10.
            var rarity = id < 6 ? BirdHomeDecorType.Normal : id < 9 ? BirdHomeDecorType.Rare : BirdHomeDecorType.Epic;
            var gift = Enum.Parse<GiftType>("Bird" + name);
            var bird = new BirdHomeDecorData
            {
                id = id,
                giftName = gift,
                birdName = name,
                typeBuy = id >= 10 ? TypeBuy.Inapp : TypeBuy.Free,
                icon = new AssetBundleContent { packId = AssetBundleId.HomeDecorBasicPack, contentName = BirdIconName(name) },
                animation = new AssetBundleContent { packId = AssetBundleId.HomeDecorBasicPack, contentName = BirdSkeletonName(name) },
                levelUnlock = unlock[id],
                stat = new BirdHomeDecorStat
                {
                    birdType = rarity,
                    birdName = gift,
                    energyUp = 120 + 10 * id,
                    energySurvival = 60 + 5 * id,
                    scoreHappy = 5 + id,
                    decreaseEnergy = 1f / 60f,
                },
                birdPieceData = new BirdPieceData { pieceType = name, icon = new AssetBundleContent { packId = AssetBundleId.HomeDecorBasicPack, contentName = BirdIconName(name) } },
            };
            float priceScale = 1f + (int)rarity * 0.5f;
            for (int level = 1; level <= Constants.MAX_LEVEL_BIRD_HOME_DECOR; level++)
            {
                // Coins come out in tens, and exact halves round to the even number: level 2 at
                // scale 1 gives 9, so 90, while level 3 at scale 1.5 gives 16.5, so 160. Gems use
                // whole-number division: 1 up to level 24, 2 at level 25, 0 at level 26, then 2
                // again from level 27.
                bird.updateData.listUpdateData.Add(new BirdUpdateData
                {
                    level = level,
                    coin = level == 1 ? 0 : (int)MathF.Round((50 + level * 20) * priceScale / 10f) * 10,
                    gem = level % 25 == 1 && level > 1 ? 0 : level / 25 + 1,
                    bonusStat = new BirdBonusStat
                    {
                        bonusEnergyUp = level == 1 ? 0 : 2,
                        bonusEnergySurvival = level == 1 ? 0 : 1,
                        bonusScoreHappy = 5 + id + level / 5,
                    },
                });
            }
            // This list starts at star 2 and the rescue list below at star 1, so the same position
            // means different stars in the two; match on the star field.
            for (int star = 2; star <= Constants.MAX_STAR_BIRD_HOME_DECOR; star++)
                bird.evolveData.listEvolveData.Add(new BirdEvolveData { star = star, gem = 20 * star, piece = 10 * star });
            for (int star = 1; star <= Constants.MAX_STAR_BIRD_HOME_DECOR; star++)
                bird.resuceBirData.lsResuceBirData.Add(new ResuceBirData { star = star, coin = 200 * star, gem = 5 * star });
            db.listBirdHomeDecor.Add(bird);
        }
        return db;
    }

    // Prices grow with the slot's size and the style's rarity; the cyberpunk set sells for gems.
    private static int SlotPrice(DecorType slot) => slot switch
    {
        DecorType.Wall or DecorType.Floor or DecorType.Ceil => 900,
        DecorType.BigTreeHouse or DecorType.Sofa or DecorType.BigRug => 1200,
        DecorType.SmallTreeHouse or DecorType.Cabinet or DecorType.Table or DecorType.Window or DecorType.Door => 800,
        _ => 500,
    };

    /// <summary>
    /// Combines every slot with every style, so a new member of either enum needs its GiftType and
    /// TypePackIAP names, such as WallBasic and WallBasicPack, or Enum.Parse throws.
    /// </summary>
    public static DecorationDatabase Decor()
    {
        var db = new DecorationDatabase();
        foreach (var slot in Enum.GetValues<DecorType>())
        {
            var items = new DecorItemDatabase { decorType = slot };
            foreach (var concept in Concepts)
            {
                bool free = concept == ConceptType.Basic && FreeBasic.Contains(slot);
                int styleStep = (int)concept - 1;
                // A Sofa in a coin-priced style numbered 3, other than Basic, costs 1200 * 2 + 200
                // = 2600 and scores 10 + 26 = 36. Cyberpunk rows set coin to 0 but still take
                // their happiness score from this price; their gems depend on the slot alone, so a
                // Wall costs 20 + 900 / 50 = 38.
                int price = SlotPrice(slot) * (concept == ConceptType.Basic ? 1 : 2) + styleStep * 100;
                items.data.Add(new DecorData
                {
                    type = slot,
                    conceptType = concept,
                    giftType = Enum.Parse<GiftType>($"{slot}{concept}"),
                    typeBuy = free ? TypeBuy.Free : concept == ConceptType.Cyberpunk ? TypeBuy.Gem : TypeBuy.Coin,
                    typePack = Enum.Parse<TypePackIAP>($"{slot}{concept}Pack"),
                    assetBundleContent = new AssetBundleContent { packId = PackOf(concept), contentName = DecorContentName(slot, concept) },
                    previewIcon = DecorContentName(slot, concept),
                    coin = free || concept == ConceptType.Cyberpunk ? 0 : price,
                    gem = concept == ConceptType.Cyberpunk ? 20 + SlotPrice(slot) / 50 : 0,
                    scoreHappy = free ? 0 : 10 + price / 100,
                    name = $"{concept} {slot}",
                    scale = Vector2.One,
                    scaleInReward = Vector2.One,
                });
            }
            db.listDecorItem.Add(items);
        }
        return db;
    }

    /// <summary>
    /// Each row sets the device popup, but only BirdHungry0 and BirdSick add the banner and full
    /// popup. BirdHungry10 uses the sick icon, unlike the other hungry rows.
    /// </summary>
    public static NotificationDatabase Notifications()
    {
        AssetBundleContent Icon(string name) => new() { packId = AssetBundleId.HomeDecorBasicPack, contentName = name };
        return new NotificationDatabase
        {
            allData =
            [
                new NotificationData { id = NotificationId.BirdHungry0, isBannerPopup = true, isFullPopup = true, isDevicePopup = true, textShow = "s_care_bird_hungry", assetBundleContent = Icon("noti_hungry") },
                new NotificationData { id = NotificationId.BirdHungry50, isDevicePopup = true, textShow = "s_care_bird_hungry_50", assetBundleContent = Icon("noti_hungry") },
                new NotificationData { id = NotificationId.BirdHungry10, isDevicePopup = true, textShow = "s_care_bird_hungry_10", assetBundleContent = Icon("noti_sick") },
                new NotificationData { id = NotificationId.BirdSick, isBannerPopup = true, isFullPopup = true, isDevicePopup = true, textShow = "s_care_bird_sick", assetBundleContent = Icon("noti_sick") },
                new NotificationData { id = NotificationId.BirdBoring, isDevicePopup = true, textShow = "s_care_bird_boring", assetBundleContent = Icon("noti_hungry") },
            ],
        };
    }
}
