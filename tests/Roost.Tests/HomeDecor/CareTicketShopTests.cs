using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.UI;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The care-ticket shop's cells against the packs they sell.</summary>
public sealed class CareTicketShopTests : ProfileTestBase
{
    [Theory]
    [InlineData("Pack1", TypePackIAP.Tickit_Play_With_Bird_Home_Decor_Pack_1)]
    [InlineData("Pack2", TypePackIAP.Tickit_Play_With_Bird_Home_Decor_Pack_2)]
    public void Each_pack_cell_says_how_many_tickets_its_pack_gives(string cell, TypePackIAP type)
    {
        var pack = DataContain.Current.iapDatabase.GetPack(type);
        Assert.NotNull(pack);
        int tickets = pack!.GetAmount(GiftType.TickitPlayWithBirdHomeDecor);
        Assert.True(tickets > 0);

        var shop = ShopTickitPlayWithBirdBox.Setup();
        var label = shop.GameObject.GetComponentsInChildren<Text>(true).Single(t => t.GameObject.Name == "Amount" && t.Transform.Parent!.GameObject.Name == cell);

        Assert.Equal("x" + tickets, label.Value);
    }
}
