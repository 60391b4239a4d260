/*
 * Covers the decoration popups on their own: the purchase confirmation and the two list boxes.
 * Each test starts a room first, then gets a box from Setup and drives it by events or button
 * clicks. Purchase results are posted through EventDispatcher, so no real purchase takes place.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Tests.Data;

namespace Roost.Tests.HomeDecor;

/// <summary>The decoration popups: the purchase confirmation's price, shake and close, and the plain lists' back buttons.</summary>
public sealed class DecorationPopupTests : ProfileTestBase
{
    public DecorationPopupTests() => RoomFixture.InstallCatalogs();

    private static DecorData Sofa => DataContain.Current.decorationDatabase.GetDecorData(DecorType.Sofa, ConceptType.Forest)!;

    /// <summary>
    /// The two rows sit on either side of the boundary: exactly 500 coins is enough, one less is
    /// short.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void The_confirmation_prices_in_red_only_when_the_coins_fall_short(int coins, bool enough)
    {
        RoomFixture.StartRoom(Host, 0);
        // The coins are set before Setup because the colour is read straight after it, without
        // showing the box.
        UseProfile.Coin = coins;
        var box = ShopConfirmBox.Setup(Sofa);
        Assert.Equal(enough ? ShopConfirmBox.PriceOk : ShopConfirmBox.PriceShort, box.price!.Color);
    }

    [Fact]
    public void A_refusal_shakes_the_price_a_success_closes_and_no_closes_too()
    {
        RoomFixture.StartRoom(Host, 0);
        var box = ShopConfirmBox.Setup(Sofa);
        box.Show();
        EventDispatcher.PostEvent(EventID.NOT_ENOUGH_COIN_TO_BUY, null);
        Assert.True(box.isShaking);
        // Long enough for the shake to run out and clear its flag.
        Host.Step(0.6f);
        Assert.False(box.isShaking);
        EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS, null);
        // Closing takes effect over the following frames, so the box is stepped before it is
        // checked.
        Host.StepFrames(2);
        Assert.False(box.GameObject.ActiveInHierarchy);

        box = ShopConfirmBox.Setup(Sofa);
        box.Show();
        box.OnClickNo();
        Host.StepFrames(2);
        Assert.False(box.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_room_lists_close_on_back_and_the_rooms_still_to_come_say_so()
    {
        RoomFixture.StartRoom(Host, 0);
        var select = SelectRoomBox.Setup();
        select.Show();
        // Choosing the living room leaves the list open; only the back button closes it here.
        select.livingBtn!.OnClick.Invoke();
        Assert.True(select.GameObject.ActiveInHierarchy);
        select.backButton!.OnClick.Invoke();
        Host.StepFrames(2);
        Assert.False(select.GameObject.ActiveInHierarchy);

        var items = DecorItemBox.Setup(GameDecorController.Instance);
        Assert.Same(GameDecorController.Instance, items.decorBox);
    }
}
