/*
 * Runs the currency shop against the shipped catalogs and a local store. Open prices the listing,
 * shows the box and lets it settle; the tests then tap cells through the host's pointer, pump
 * until the store has answered, and compare the profile's balances with the text on the cells. The
 * scroll position tells the sections apart: the container stands at 0 for gems and at 300 for
 * coins. Profile, catalogs and clock are reached through static members, so each test keeps its
 * fixture in a using.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services.Store;
using Roost.Platform.UI;

namespace Roost.Tests.Shop;

/// <summary>The currency shop with the shipped catalogs, the store behind it and its cells tapped on screen.</summary>
public sealed class CurrencyShopTests
{
    private const string RegularGems = StoreFixture.App + "gem_100";
    private const string OfferGems = StoreFixture.App + "gem_100_offer";

    // The shipped catalog priced so the offer and the regular pack differ.
    private static StoreFixture Open(CurrencyType type, out CurrencyShopBox shop)
    {
        var listing = StoreFixture.ListingOf(Roost.Game.Shop.IAPDatabase.Load());
        // Prices are changed before the fixture is built from the listing. Single also makes the
        // test fail if the catalog lacks the product or has it twice.
        listing.products.Single(p => p.id == RegularGems).price = 4.99m;
        listing.products.Single(p => p.id == OfferGems).price = 4.49m;
        var f = new StoreFixture(listing: listing, shippedCatalogs: true);
        shop = CurrencyShopBox.Setup(type);
        shop.Show();
        // Lets the opening run before a test taps a cell or reads the scroll position.
        f.Host.Step(0.6f);
        return f;
    }

    /// <summary>
    /// The index counts the cells of type T alone, in list order, so other kinds of cell in between
    /// do not shift it.
    /// </summary>
    private static T Cell<T>(CurrencyShopBox shop, int index) where T : ShopCurrencyItem =>
        shop.currencyShopController!.listItem.OfType<T>().ElementAt(index);

    private static void Tap(StoreFixture f, Button? button)
    {
        Assert.NotNull(button);
        // Clicks the button's point on the screen instead of invoking its handler, so the tap
        // takes the same way through the UI as a player's.
        f.Host.ClickAt(HeadlessHost.ScreenPointOf(button.GameObject));
    }

    /// <summary>
    /// Idle effects can stay in the pool with their old text, so only those alive, active and
    /// showing their text count as notices.
    /// </summary>
    private static List<string> Notices() =>
        GameController.Instance!.moneyEffectController!.poolEffect
            .Where(e => e.IsAlive() && e.GameObject.ActiveSelf && e.textContent is { } t && t.GameObject.ActiveSelf)
            .Select(e => e.textContent!.Value).ToList();

    [Theory]
    [InlineData(CurrencyType.Gem, CurrencyType.None, 0f)]
    [InlineData(CurrencyType.Coin, CurrencyType.None, 300f)]
    [InlineData(CurrencyType.Coin, CurrencyType.Gem, 0f)]
    [InlineData(CurrencyType.Gem, CurrencyType.Coin, 300f)]
    public void The_shop_opens_on_the_section_of_the_missing_currency(CurrencyType first, CurrencyType then, float position)
    {
        using var f = Open(first, out var shop);
        // The second Setup meets a box that is already open. It must reuse that instance and
        // scroll it, as in the third case, which goes from 300 back to 0.
        if (then != CurrencyType.None) CurrencyShopBox.Setup(then);
        f.Host.Step(0.4f);
        Assert.Same(shop, CurrencyShopBox.instance);
        Assert.Equal(position, shop.container!.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void A_gem_cell_shows_the_price_of_what_it_buys_and_only_buying_the_offer_uses_the_offer_up()
    {
        using var f = Open(CurrencyType.Gem, out var shop);
        var cell = Cell<ShopIAPGemItem>(shop, 1);
        // Starting from zero makes the balance after the purchase equal to the reward itself.
        UseProfile.Gem = 0;
        // While the offer lasts the cell shows the offer's price and 200 gems, with the regular
        // 100 beside it as the original amount.
        Assert.Equal(("$4.49", "200", "100", true), (cell.priceText!.Value, cell.quantityRewardText!.Value, cell.originalRewardText!.Value, cell.oneTimeOfferObj!.ActiveSelf));

        Tap(f, cell.buyBtn);
        Assert.True(f.Pump(() => f.Success.Count > 0));
        Assert.Equal(new object?[] { OfferGems }, f.Success);
        Assert.Equal(200, UseProfile.Gem);
        Assert.False(cell.packData.OneTimeOffer);
        // With the offer used up the same cell falls back to the regular pack: its price of 4.99
        // and its 100 gems.
        Assert.Equal(("$4.99", "100", false), (cell.priceText.Value, cell.quantityRewardText.Value, cell.oneTimeOfferObj.ActiveSelf));

        // Buying the regular pack of another cell leaves that cell's offer alone.
        var other = Cell<ShopIAPGemItem>(shop, 2);
        RewardIAPBox.Instance!.Close();
        // Buys by product id, past the cell, because a tap on this cell would buy its offer.
        f.Iap.BuyProduct(other.originalPack!.ProductID);
        Assert.True(f.Pump(() => f.Success.Count > 1));
        Assert.True(other.packData.OneTimeOffer);
        // The 200 gems of the offer bought first plus the 250 of this regular pack.
        Assert.Equal(200 + 250, UseProfile.Gem);
    }

    /// <summary>
    /// The cell costs 20 gems: 25 leaves 5, exactly 20 is still enough and leaves 0, and 19 is
    /// refused with both balances untouched.
    /// </summary>
    [Theory]
    // gems before, gems after, coins added, reward popup, the notice
    [InlineData(25, 5, 1000, true, false)]
    [InlineData(20, 0, 1000, true, false)]
    [InlineData(19, 19, 0, false, true)]
    public void A_coin_cell_buys_with_gems_or_scrolls_to_the_gems_and_says_so(int gemsBefore, int gemsAfter, int coinsAdded, bool bought, bool refused)
    {
        using var f = Open(CurrencyType.Coin, out var shop);
        UseProfile.Gem = gemsBefore;
        UseProfile.Coin = 100;
        var cell = Cell<ShopCoinItem>(shop, 0);
        Assert.Equal("20", cell.priceText!.Value);

        Tap(f, cell.buyBtn);
        f.Host.Step(0.4f);

        Assert.Equal((gemsAfter, 100 + coinsAdded), (UseProfile.Gem, UseProfile.Coin));
        Assert.Equal(bought, RewardIAPBox.Instance.IsAlive() && RewardIAPBox.Instance.GameObject.ActiveSelf);
        Assert.Equal(refused, Notices().Contains(Roost.Game.App.Localization.Get(LocalizationKey.YOU_NEED_MORE_GEMS)));
        // A refusal scrolls from the coin section at 300 to the gems at 0; a purchase leaves the
        // shop where it was.
        Assert.Equal(refused ? 0f : 300f, shop.container!.AnchoredPosition.Y, 0.01f);
        // The pack is recorded in all three cases, the refused one included, so this entry does
        // not mean that anything was bought.
        Assert.Equal(new object?[] { "Coin1000_Pack" }, f.First);
    }

    [Fact]
    public void A_video_cell_counts_down_its_turns_and_waits_for_midnight_when_none_is_left()
    {
        var realClock = GameClock.Current;
        // The clock is static and would leak into later tests. Usings are undone in reverse order,
        // so the fixture is disposed first and the real clock comes back after it, even when an
        // assertion fails.
        using var restore = new Restore(() => GameClock.Current = realClock);
        using var f = Open(CurrencyType.Gem, out var shop);
        // 21:30 is two and a half hours before midnight, which gives the 02:30:00 expected below.
        // Stepping the host does not move this clock.
        GameClock.Current = new ManualClock(new DateTime(2025, 6, 10, 21, 30, 0, DateTimeKind.Local));
        var cell = Cell<ShopVideoGemItem>(shop, 2);
        Assert.Equal((1, 15), (cell.packData.watchTimePerDay, cell.packData.watchTime));
        Assert.Equal("0/15", cell.watchText!.Value);
        cell.packData.CurrentWatchTime = 4;
        // Writing the count to the pack does not redraw the cell, so its state is initialised
        // again before the text is read.
        cell.InitState();
        Assert.Equal("4/15", cell.watchText.Value);
        Assert.True(cell.buyBtn!.Interactable);

        // Its pack granted: the count starts over and the day's only turn is used.
        EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS, "VideoGem60_Pack");
        f.Host.Step(1.1f);
        Assert.Equal("0/15", cell.watchText.Value);
        Assert.False(cell.buyBtn.Interactable);
        // A cell without turns has to be in the controller's countdown list as well as have its
        // button disabled.
        Assert.Contains(cell, shop.currencyShopController!.listCountdownItem);
        Assert.Equal(Roost.Game.App.Localization.Format(LocalizationKey.RESET_IN, "02:30:00"), cell.remainText!.Value);

        // Another pack's grant is not this cell's.
        var first = Cell<ShopVideoGemItem>(shop, 0);
        EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS, "VideoGem60_Pack");
        // The per-day number counts the turns left. This pack still has all 5, since the grant
        // named a different pack.
        Assert.Equal(5, first.packData.CurrentWatchTimePerDay);
    }

    /// <summary>
    /// One number is written to both counts and each is clamped to its own range: 99 becomes 15 and
    /// 1, -3 becomes 0 and 0, and 7 fits the watched count but is cut to 1 turn.
    /// </summary>
    [Theory]
    // written, stored watched (0..watchTime 15), stored turns (0..per day 1)
    [InlineData(99, 15, 1)]
    [InlineData(-3, 0, 0)]
    [InlineData(7, 7, 1)]
    public void The_video_counts_stay_within_the_pack_whatever_is_written(int written, int watched, int turns)
    {
        using var f = new StoreFixture(shippedCatalogs: true);
        var pack = DataContain.Current.currencyPackDatabase.GetPack(TypePackIAP.VideoGem60_Pack);
        pack.CurrentWatchTime = written;
        pack.CurrentWatchTimePerDay = written;
        Assert.Equal((watched, turns), (pack.CurrentWatchTime, pack.CurrentWatchTimePerDay));

        // A pack the shop does not have works on an empty row.
        var none = DataContain.Current.currencyPackDatabase.GetPack(TypePackIAP.NoAdsPack);
        // The row is not null, but it carries NoAdsCoinPack instead of the type asked for, so a
        // caller cannot recognise a missing pack by comparing with null.
        Assert.Equal((TypePackIAP.NoAdsCoinPack, TypeBuy.Inapp, 0, 0), (none.originaTypePack, none.typeBuy, none.watchTime, none.watchTimePerDay));
    }

    /// <summary>
    /// Ids count from zero and product names from one, so id 0 is coin_1 and id 5 is coin_6. The
    /// ids 6 and -1 lie just outside and must neither throw nor buy.
    /// </summary>
    [Theory]
    // the label's id, the product it prices and buys (null: none)
    [InlineData(0, "coin_1")]
    [InlineData(5, "coin_6")]
    [InlineData(6, null)]
    [InlineData(-1, null)]
    public void A_coin_pack_label_prices_and_buys_the_coin_pack_of_its_id(int id, string? product)
    {
        // With no scripted answer the purchase dialog stays open, which lets the test read the
        // product being bought.
        using var f = new StoreFixture(listing: StoreFixture.ListingOf(IAPDatabase.Load()), answer: null, shippedCatalogs: true);
        var parent = Roost.Platform.GameObject.FindObjectsOfType<Canvas>().First().Transform;
        var label = Roost.Platform.GameObject.CreateUI("Label", parent).AddComponent<LableIapCoin>();
        label.id = id;
        // The dash is a marker: it must still be there when the id has no product.
        label.tvPrice = Roost.Game.App.UiFactory.Label("Price", label.Transform, "-", 30, Roost.Platform.Color.White);
        label.btnBuy = Roost.Game.App.UiFactory.Image("Buy", label.Transform, null).GameObject.AddComponent<Button>();

        label.HandleShowPrice();
        label.HandleBtnCoin();
        label.btnBuy.OnClick.Invoke();
        // The result is not asserted, because for ids without a product no dialog opens and the
        // pump runs out.
        f.Pump(() => PurchaseDialog.Current is not null);

        Assert.Equal(product is null ? "-" : f.Iap.GetPrice(StoreFixture.App + product), label.tvPrice.Value);
        Assert.Equal(product is null ? null : StoreFixture.App + product, PurchaseDialog.Current?.Product?.Id);
        PurchaseDialog.Current?.Answer(false);
    }

    /// <summary>
    /// Runs the given action when disposed, so a using can put back a static value.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
