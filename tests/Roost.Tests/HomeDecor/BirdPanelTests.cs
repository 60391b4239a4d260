using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Tests.Online;

namespace Roost.Tests.HomeDecor;

/// <summary>The bird panel opened in the room: its texts, marks and animations, and what it keeps off the cloud.</summary>
public sealed class BirdPanelTests : CloudTestBase
{
    public BirdPanelTests()
    {
        RoomFixture.InstallCatalogs();
        Roost.Game.App.LocalizeService.Instance.Init();
        Roost.Game.App.Localization.LoadTable("English");
        Roost.Game.App.Localization.SetLanguage("English");
    }

    private static GameDecorController Room => GameDecorController.Instance!;

    private BirdShopBox Open(int id, params int[] owned)
    {
        RoomFixture.StartRoom(Host, owned);
        GameController.Root.moneyEffectController ??= GameController.Root.GameObject.AddComponent<MoneyEffectController>();
        var box = BirdShopBox.Setup(Room.gameDecorSence, id);
        box.Show();
        Host.Step(0.3f);
        return box;
    }

    [Fact]
    public void The_skin_button_only_rises_its_coming_soon_notice()
    {
        var box = Open(0, 0);
        int level = BirdHomeDecorController.Current!.DataBirdHomeDecor(0)!.birdHomeDecorData!.CurrentLevel;

        box.birdFeatureController!.OnClickSkin();
        Host.Frame();

        Assert.Contains("Comming soon", Host.VisibleTexts());
        Assert.Equal(level, BirdHomeDecorController.Current!.DataBirdHomeDecor(0)!.birdHomeDecorData!.CurrentLevel);
        Assert.Same(box, BirdShopBox.instance);
        Assert.True(box.GameObject.ActiveInHierarchy);
    }
}
