using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The room's developer actions do what they say, and their buttons exist in debug builds only.</summary>
public sealed class DeveloperCheatTests : ProfileTestBase
{
    public DeveloperCheatTests()
    {
        RoomFixture.InstallCatalogs();
        var birds = DataContain.Current.birdHomeDecorDatabase;
        foreach (var (id, name) in new[] { (BirdHomeDecorController.ID_BIRD_CEPHEUS, BirdName.Cepheus), (BirdHomeDecorController.ID_BIRD_SHAROS, BirdName.Sharos) })
            birds.listBirdHomeDecor.Add(new BirdHomeDecorData
            {
                id = id, birdName = name, giftName = Enum.Parse<GiftType>("Bird" + name),
                stat = new BirdHomeDecorStat { energyUp = 100, energySurvival = 50, scoreHappy = 5 },
                birdPieceData = new BirdPieceData { pieceType = name },
            });
    }

    [Fact]
    public void The_room_cheats_add_coins_gems_and_pieces_and_the_panel_cheats_bring_the_birds_sold_for_money()
    {
        UseProfile.Coin = 5;
        UseProfile.Gem = 7;
        var roster = RoomFixture.StartRoom(Host, 0);
        var sence = GameDecorController.Instance!.gameDecorSence!;

        sence.HandleClickCheat();
        Assert.Equal((999_999 + 5, 999_999 + 7), (UseProfile.Coin, UseProfile.Gem));
        sence.OnClickCheatPiece();
        Assert.All(DataContain.Current.birdHomeDecorDatabase.listBirdHomeDecor, b => Assert.Equal(20, b.birdPieceData.Quantity));

        var panel = BirdShopBox.Setup(sence, 0);
        panel.CheatChimDo();
        panel.CheatChimXanh();
        Assert.Contains(BirdHomeDecorController.ID_BIRD_CEPHEUS, roster.lsCurrentBirdHomeDecor);
        Assert.Contains(BirdHomeDecorController.ID_BIRD_SHAROS, roster.lsCurrentBirdHomeDecor);
        Assert.NotNull(GameDecorController.Instance.decorBirdController!.DecorBird(BirdHomeDecorController.ID_BIRD_SHAROS));
        Assert.Equal(BirdHomeDecorController.ID_BIRD_SHAROS, panel.SelectedBird!.id);
    }

    [Fact]
    public void The_ticket_cheat_grants_sixty_tickets()
    {
        RoomFixture.StartRoom(Host, 0);
        UseProfile.TickitPlayWithBirdHomeDecorFree = 1;
        UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor = 0;
        ShopTickitPlayWithBirdBox.Setup().HandleCheat();
        Assert.Equal(61, UseProfile.TickitPlayWithBirdHomdeDecor);
    }

    [Fact]
    public void The_cheat_buttons_are_built_in_debug_builds_only()
    {
        RoomFixture.StartRoom(Host, 0);
        var sence = GameDecorController.Instance!.gameDecorSence!;
        var panel = BirdShopBox.Setup(sence, 0);
        var tickets = ShopTickitPlayWithBirdBox.Setup();
        bool[] built =
        [
            sence.cheatCoinBtn is not null, sence.cheatPieceBtn is not null,
            panel.Transform.FindDeep("CheatBird10") is not null, panel.Transform.FindDeep("CheatBird11") is not null,
            tickets.Transform.FindDeep("CheatTickets") is not null,
        ];
#if DEBUG
        Assert.All(built, Assert.True);
#else
        Assert.All(built, Assert.False);
#endif
    }
}
