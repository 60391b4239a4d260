/*
 * Builds the state the room tests run against. InstallCatalogs fixes the clock and swaps small
 * test databases into the shared DataContain.Current; StartRoom then takes a host through a blank
 * start scene, adds the roster to the game root, unlocks the requested birds and loads the room.
 * The catalogs are global state, so they have to be installed before StartRoom.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Hosting;

namespace Roost.Tests.HomeDecor;

/// <summary>A small care-bird and decor catalog (three birds, two styles per slot) and the room scene entered with owned birds.</summary>
internal static class RoomFixture
{
    public static void InstallCatalogs()
    {
        GameClock.Current = new ManualClock(new DateTime(2026, 5, 4, 10, 0, 0, DateTimeKind.Local));
        var birds = new BirdHomeDecorDatabase();
        // Enum.Parse throws when GiftType has no member made of "Bird" plus the name, so a bird
        // added here needs a matching gift, as BirdSpix is for id 0.
        foreach (var (id, name) in new[] { (0, BirdName.Spix), (1, BirdName.Andes), (2, BirdName.Mono) })
        {
            var bird = new BirdHomeDecorData
            {
                id = id, birdName = name, giftName = Enum.Parse<GiftType>("Bird" + name),
                stat = new BirdHomeDecorStat { energyUp = 100, energySurvival = 50, scoreHappy = 5 },
                birdPieceData = new BirdPieceData { pieceType = name },
            };
            // Integer division makes the happy bonus step every five levels: 5 at levels 1 to 4, 6
            // at 5 to 9, 10 at 25.
            for (int level = 1; level <= Constants.MAX_LEVEL_BIRD_HOME_DECOR; level++)
                bird.updateData.listUpdateData.Add(new BirdUpdateData
                {
                    level = level, coin = 100, gem = 2,
                    bonusStat = new BirdBonusStat { bonusEnergyUp = level == 1 ? 0 : 2, bonusEnergySurvival = level == 1 ? 0 : 1, bonusScoreHappy = 5 + level / 5 },
                });
            birds.listBirdHomeDecor.Add(bird);
        }
        DataContain.Current.birdHomeDecorDatabase = birds;
        var db = new DecorationDatabase();
        foreach (var slot in Enum.GetValues<DecorType>())
            db.listDecorItem.Add(new DecorItemDatabase
            {
                decorType = slot,
                data = new[] { ConceptType.Basic, ConceptType.Forest }.Select(c => new DecorData
                {
                    type = slot, conceptType = c, coin = 500, gem = 0, scoreHappy = 12,
                    typeBuy = c == ConceptType.Basic && DecorItemDatabase.AlwaysShown(slot) ? TypeBuy.Free : TypeBuy.Coin,
                }).ToList(),
            });
        DataContain.Current.decorationDatabase = db;
        DataContain.Current.assetBundleDatabase = new AssetBundleDatabase();
    }

    public static BirdHomeDecorController StartRoom(HeadlessHost host, params int[] owned)
    {
        SceneManager.Register(HomeDecorSceneBuilder.Name, HomeDecorSceneBuilder.Build);
        SceneManager.Register("Start", _ => { });
        host.Start("Start");
        var roster = GameController.Root.GameObject.AddComponent<BirdHomeDecorController>();
        roster.Init();
        // Birds are unlocked before the scene loads, so the room finds them owned when it is
        // built.
        foreach (int id in owned) roster.UnlockBird(id);
        SceneManager.LoadScene(HomeDecorSceneBuilder.Name);
        host.StepFrames(3);
        return roster;
    }
}
