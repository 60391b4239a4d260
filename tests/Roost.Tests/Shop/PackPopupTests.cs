/*
 * Drives the shop's pack popups on a headless host and checks what a player would see: prices, the
 * outcome of a buy click, closing, owned items and countdowns. A popup test builds its
 * StoreFixture first, then puts the static profile and catalog rows into the wanted state, and
 * only then sets up and shows the popup. Stepping the host lets the popup draw and react before
 * anything is read. Purchases run through the local store with a scripted answer, or stop at
 * PurchaseDialog when the answer is null. Other tests post BUY_PRODUCT_SUCCESS themselves, which
 * isolates the popup's reaction from the purchase.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services.Store;

namespace Roost.Tests.Shop;

/// <summary>The pack popups with the shipped catalogs and the local store: prices, purchases, closing and the deals line.</summary>
public sealed class PackPopupTests
{
    private const string Starter = StoreFixture.App + "starter_pack";

    /// <summary>
    /// The listing is built from the same shipped catalog the popups read, so the store knows their
    /// products. The scripted answer completes a purchase without a dialog.
    /// </summary>
    private static StoreFixture Store(StoreAnswer answer = StoreAnswer.Buy) =>
        new(listing: StoreFixture.ListingOf(IAPDatabase.Load()), answer: answer, shippedCatalogs: true);

    /// <summary>
    /// Null and destroyed popups count as closed, and so does one whose parent is inactive, because
    /// the check covers the whole hierarchy and not just the popup's own flag.
    /// </summary>
    private static bool Open(Roost.Platform.Component? c) => c.IsAlive() && c.GameObject.ActiveInHierarchy;

    [Theory]
    // the store's answer, granted, the failure the store reports
    [InlineData(StoreAnswer.Buy, true, null)]
    [InlineData(StoreAnswer.Cancel, false, StorePurchaseFailure.UserCancelled)]
    [InlineData(StoreAnswer.Decline, false, StorePurchaseFailure.PaymentDeclined)]
    public void The_starter_popup_buys_through_the_store_and_closes_only_after_its_grant(StoreAnswer answer, bool granted, StorePurchaseFailure? failure)
    {
        using var f = Store(answer);
        UseProfile.Gem = 0;
        var box = StarterPackBox.Setup();
        box.Show();
        f.Host.Step(0.6f);
        Assert.Equal(("$3.49", "$9.99", "-70%"), (box.priceTxt!.Value, box.defaultPriceTxt!.Value, box.salePercentTxt!.Value));

        f.Host.ClickAt(HeadlessHost.ScreenPointOf(box.buyBtn!.GameObject));
        // Waits for either outcome, so the cancelled and declined cases end on their failure
        // instead of running out the wait.
        Assert.True(f.Pump(() => f.Success.Count > 0 || f.Failures.Count > 0));
        // The popup reacts to the outcome over the following frames, so its state is read only
        // after this short step.
        f.Host.Step(0.2f);

        var row = DataContain.Current.salePackDatabase.GetPack(TypePackIAP.StarterPack)!;
        Assert.Equal(granted, f.Success.Contains(Starter));
        Assert.Equal(granted ? 50 : 0, UseProfile.Gem);
        Assert.Equal(granted, row.IsPurchased);
        // Exactly one of the two popups is open at the end: after a grant the reward popup has
        // replaced this one, and after a failure the player is still at the offer and can try
        // again.
        Assert.Equal(!granted, Open(box));
        Assert.Equal(granted, Open(RewardIAPBox.Instance));
        if (failure is { } expected) Assert.Equal(expected, Assert.Single(f.Failures).failure);
    }

    /// <summary>
    /// The cases mix the pack's product id, its type name, another product, another pack and null,
    /// since grants are announced in more than one form. The popup must not filter on the payload.
    /// </summary>
    [Theory]
    // what was granted while the popup is open
    [InlineData(Starter)]
    [InlineData("StarterPack")]
    [InlineData(StoreFixture.App + "gem_100")]
    [InlineData("BirdSkin_2_1_Pack")]
    [InlineData(null)]
    public void An_open_pack_popup_closes_on_any_grant(string? granted)
    {
        using var f = Store();
        var box = StarterPackBox.Setup();
        box.Show();
        f.Host.Step(0.6f);

        EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS, granted);
        f.Host.Step(0.1f);

        Assert.False(Open(box));
    }

    /// <summary>Every pack popup by name, set up and shown.</summary>
    public static TheoryData<string> Popups() => new(PopupsByName.Keys);

    /// <summary>
    /// Holds functions and not popups, so listing the names for the theory creates nothing. A popup
    /// is set up only when a test calls its entry, after the fixture exists.
    /// </summary>
    private static readonly Dictionary<string, Func<PackBox>> PopupsByName = new()
    {
        ["starter"] = () => StarterPackBox.Setup(), ["no-ads"] = () => BigRemoveAdsPackBox.Setup(), ["three-birds"] = () => ThreeSkinBirdPackBox.Setup(),
        ["weekend"] = () => SaleWeekend1PackBox.Setup(), ["weekend2"] = () => SaleWeekend2PackBox.Setup(), ["weekend3"] = () => SaleWeekend3PackBox.Setup(),
        ["set"] = () => SetSkinPackBox.Setup(), ["two-houses"] = () => TwoBranchThemePackBox.Setup(), ["house-theme"] = () => BranchAndThemePackBox.Setup(),
        ["black-friday"] = () => BlackFridaySalePack1Box.Setup(), ["black-friday2"] = () => BlackFridaySalePack2Box.Setup(),
        ["christmas"] = () => ChristmasSalePack1Box.Setup(), ["christmas2"] = () => ChristmasSalePack2Box.Setup(), ["christmas3"] = () => ChristmasSalePack3Box.Setup(),
        ["halloween"] = () => HalloweenSalePack1Box.Setup(), ["halloween2"] = () => HalloweenSalePack2Box.Setup(),
    };

    private static readonly string[] NoticeKeys =
    {
        LocalizationKey.STORE_UNAVAILABLE, LocalizationKey.YOU_NEED_MORE_GEMS, LocalizationKey.YOU_NEED_MORE_COINS, LocalizationKey.NOADS_MOMENT,
        LocalizationKey.PURCHASE_FAILED, LocalizationKey.ALREADY_OWNED,
    };

    /// <summary>
    /// Compares whole visible texts with the localized messages, so a notice counts only while it
    /// is on screen and only if nothing is added to its wording.
    /// </summary>
    private static List<string> Notices() =>
        Roost.Platform.GameObject.FindObjectsOfType<Roost.Platform.UI.Text>().Where(t => t.GameObject.ActiveInHierarchy)
            .Select(t => t.Value).Where(v => NoticeKeys.Any(k => v == Roost.Game.App.Localization.Get(k))).ToList();

    [Theory]
    [MemberData(nameof(Popups))]
    public void Every_buy_button_of_every_pack_popup_buys_or_tells_the_player_why_not(string name)
    {
        // With no scripted answer a real-money buy stops at the purchase dialog, which is what
        // lets the test see that a purchase was started.
        using var f = new StoreFixture(listing: StoreFixture.ListingOf(IAPDatabase.Load()), answer: null, shippedCatalogs: true);
        UseProfile.Gem = 15;
        UseProfile.Coin = 15;
        var box = PopupsByName[name]();
        box.Show();
        f.Host.Step(0.6f);
        // The third Christmas popup sells its bird, theme and branch separately, so its three
        // extra buttons are tried too. Buttons that are missing or hidden are dropped, as a player
        // could not press them.
        var buttons = new[] { box.buyBtn }.Concat(box is ChristmasSalePack3Box c ? new[] { c.buyBirdBtn, c.buyThemeBtn, c.buyBranchBtn } : [])
            .Where(b => b.IsAlive() && b.GameObject.ActiveInHierarchy).ToList();
        // Without this check a popup with no visible button would pass, because the loop below
        // would have nothing to test.
        Assert.NotEmpty(buttons);

        foreach (var button in buttons)
        {
            // Success keeps growing over the loop, so the count before the click is needed to tell
            // this button's grant from an earlier one.
            int granted = f.Success.Count;
            f.Host.ClickAt(HeadlessHost.ScreenPointOf(button!.GameObject));
            // The result is ignored on purpose: if nothing happens in time, the assertion below
            // fails with the popup and button named.
            f.Pump(() => PurchaseDialog.Current is not null || f.Success.Count > granted || Notices().Count > 0);
            bool started = PurchaseDialog.Current is not null, bought = f.Success.Count > granted;
            var told = Notices();
            Assert.True(started || bought || told.Count > 0, $"{name}: {button.Name} did nothing the player could see");
            // Clears what the click may have opened, a waiting dialog or the currency shop, so
            // that it cannot cover the next button or be taken for its result.
            PurchaseDialog.Current?.Answer(false);
            CurrencyShopBox.instance?.Close();
            // A notice still on screen would make the next button pass without doing anything, so
            // time is given for it to go. The popup is shown again if a grant closed it.
            f.Host.Step(3f);
            if (!Open(box)) box.Show();
            f.Host.Step(0.6f);
        }
    }

    [Theory]
    [InlineData("DEALS", 3, 3, "DEALS <color=\"yellow\"><size=\"90\">3/3</size></color>")]
    [InlineData("WISH", 1, 3, "WISH <color=\"yellow\"><size=\"90\">1/3</size></color>")]
    [InlineData("TRICK OR TREAT", 0, 5, "TRICK OR TREAT <color=\"yellow\"><size=\"90\">0/5</size></color>")]
    public void The_deals_line_wraps_the_count_in_colour_and_size_tags(string word, int remain, int total, string text)
    {
        Assert.Equal(text, SeasonalDealsPackBox.DealsText(word, remain, total));
        // Parsing the text back proves the tags are well formed: for "DEALS", 3, 3 the joined runs
        // read "DEALS 3/3", and the last run, the count, has size 90 and yellow (1, 1, 0).
        var runs = new List<TextRun>();
        RichText.Parse(text, true, runs);
        Assert.Equal(word + " " + remain + "/" + total, string.Concat(runs.Select(r => r.Text)));
        Assert.Equal((90f, new Color(1, 1, 0)), (runs[^1].Size, runs[^1].Color));
    }

    [Fact]
    public void The_second_seasonal_popups_show_their_deals_and_the_sale_price_only()
    {
        using var f = Store();
        var halloween = HalloweenSalePack2Box.Setup();
        halloween.Show();
        var christmas = ChristmasSalePack2Box.Setup();
        christmas.Show();
        f.Host.Step(0.6f);

        // Upper-cases by the current culture, so the expected text follows the language settings
        // of the machine running the test.
        string Word(string key) => Roost.Game.App.Localization.Get(key).ToUpper(System.Globalization.CultureInfo.CurrentCulture);
        Assert.Equal(SeasonalDealsPackBox.DealsText(Word(LocalizationKey.TRICK_OR_TREAT), 3, 3), halloween.numOfBuyTxt!.Value);
        Assert.Equal(SeasonalDealsPackBox.DealsText(Word(LocalizationKey.WISH), 3, 3), christmas.numOfBuyTxt!.Value);
        Assert.Equal("$3.49", halloween.priceTxt!.Value);
        // The flag checked is on the label's parent, so the old price disappears together with
        // whatever surrounds it.
        Assert.False(halloween.defaultPriceTxt!.Transform.Parent!.GameObject.ActiveSelf);
        // Without a campaign configuration the seasonal countdown is hidden.
        Assert.False(halloween.timeTxt!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_popup_left_open_until_its_countdown_ends_ends_the_sale_and_stays_at_zero()
    {
        // Ten seconds before midnight, when the sale activated below runs out, which gives the
        // countdown its first value of 00:00:10.
        var clock = new ManualClock(new DateTime(2025, 6, 9, 23, 59, 50, DateTimeKind.Local));
        var old = GameClock.Current;
        try
        {
            using var f = Store();
            // Replaced before StartActive and Setup, so the activation and the popup's remaining
            // time are worked out from the same clock. The finally block puts the old one back
            // even if an assertion fails, as the clock is static.
            GameClock.Current = clock;
            var row = DataContain.Current.salePackDatabase.GetPack(TypePackIAP.ThreeSkinBirdPack)!;
            row.StartActive();
            var box = ThreeSkinBirdPackBox.Setup();
            box.Show();
            Assert.Equal("Time Left: 00:00:10", box.timeTxt!.Value);
            f.Host.Frame();
            Assert.Equal("Time Left: 00:00:09", box.timeTxt.Value);

            // One second more than the countdown holds, so it runs past its end. The remaining
            // time must then be exactly zero and not negative.
            f.Host.Step(11f);

            Assert.False(row.IsActivated);
            Assert.Equal(0f, box.remainTime);
            Assert.Equal("Time Left: 00:00:00", box.timeTxt.Value);
        }
        finally
        {
            GameClock.Current = old;
        }
    }

    [Fact]
    public void The_third_christmas_popup_ticks_what_is_owned_and_stays_open_while_an_item_is_left()
    {
        using var f = Store();
        // Set before Setup, so the popup opens with the branch already owned: its tick is shown
        // and its buy button hidden, while the bird and theme are the other way round.
        UseProfile.OwnedBranchSkin = new List<int> { 0, ChristmasSalePack3Box.ReindeerBranch };
        var box = ChristmasSalePack3Box.Setup();
        box.Show();
        f.Host.Step(0.6f);
        Assert.Equal((false, true, false), (box.birdCheckIcon!.GameObject.ActiveSelf, box.branchCheckIcon!.GameObject.ActiveSelf, box.themeCheckIcon!.GameObject.ActiveSelf));
        Assert.Equal((true, false, true), (box.buyBirdBtn!.GameObject.ActiveSelf, box.buyBranchBtn!.GameObject.ActiveSelf, box.buyThemeBtn!.GameObject.ActiveSelf));

        // The theme comes: still one item to get, so the popup stays.
        UseProfile.OwnedThemeSkin = new List<int> { 0, ChristmasSalePack3Box.ReindeerTheme };
        // The post only tells the popup to look at ownership again, since the theme was added to
        // the profile directly. The bird is still missing, so this popup stays open where a
        // single-offer popup would close.
        EventDispatcher.PostEvent(EventID.BUY_PRODUCT_SUCCESS, nameof(TypePackIAP.ThemeChristmasReindeerPack));
        f.Host.Frame();
        Assert.True(Open(box));
        Assert.True(box.themeCheckIcon.GameObject.ActiveSelf);
    }
}
