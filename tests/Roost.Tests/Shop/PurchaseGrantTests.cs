/*
 * Follows a purchase from the store's report, or from the buy call, through the IAP controller to
 * the wallet, the owned skins, the posted events and the reward popup. A StoreFixture stands for
 * one run of the game, and two fixtures over the same folder stand for a restart, because the
 * profile and the store's transactions are kept there. Starting balances are set after the fixture
 * is made and before the purchase. Tests then pump until an outcome is posted and settle the
 * remaining work before they read results. Reports can also be handed straight to
 * ProcessEventSuccess, to try product and transaction ids the local store would not send by
 * itself.
 */
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Services.Store;
using Roost.Tests.Popups;

namespace Roost.Tests.Shop;

/// <summary>Real-money purchases from the store's report to the grant: once per transaction, and only when it checks out.</summary>
public sealed class PurchaseGrantTests : IDisposable
{
    private const string GemProduct = StoreFixture.App + "gem_100";
    /// <summary>
    /// A folder with a random name for each test instance, so saved gems and pending transactions
    /// cannot leak from one case into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-grant-test-" + Guid.NewGuid().ToString("N"));

    public PurchaseGrantTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A file that is still held open must not turn a passed test into a failed one, so the
        // folder may stay behind in that case.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The value picks the steps before the restart that ends each scenario. RestartBeforeGrant has
    /// no game run of its own in between: its first fixture is the restart itself.
    /// </summary>
    public enum Case { Bought, ReportedAgain, RestartBeforeGrant, RestartAfterGrantBeforeConfirm, Declined, Cancelled, UnknownProduct, ForgedReceipt }

    private static bool RewardShown => RewardIAPBox.Instance.IsAlive() && RewardIAPBox.Instance.GameObject.ActiveSelf;

    // A run of the game that takes the money and dies before it hears of the purchase.
    private void BuyWithoutTheGame()
    {
        using var host = PopupScene.StartIn(_folder);
        UseProfile.Gem = 0;
        // Uses the same store folder as the fixtures, so a later run finds this transaction.
        // Nothing here listens for the completed purchase, so it is neither granted nor confirmed.
        var store = new LocalStoreService(ReceiptKey.Get, StoreFixture.ListingOf(StoreFixture.SmallCatalog()), Path.Combine(_folder, LocalStoreService.FolderName))
            { ScriptedAnswer = StoreAnswer.Buy };
        // The purchase is made from the initialized callback, because the store has to know its
        // products first.
        store.Initialize(IapController.ProductDefinitions(StoreFixture.SmallCatalog()), () => store.Purchase(GemProduct), _ => { });
        // Initializing and buying take several rounds of store work and frames, so the loop
        // alternates between waiting for the store and running a frame. The timeout keeps a stuck
        // store from hanging the test.
        for (int i = 0; i < 10; i++)
        {
            store.Idle.Wait(TimeSpan.FromSeconds(30));
            host.Frame();
        }
        // The later steps rest on this: exactly one purchase is paid for and still waiting for its
        // confirmation.
        Assert.Single(store.Transactions, t => t.IsPending);
    }

    /// <summary>
    /// Builds a report whose receipt is signed with the game's own key over this product and
    /// transaction, so a refusal in a test comes from something other than the signature.
    /// </summary>
    private static StorePurchase Signed(string product, string transaction) =>
        new(product, transaction, StoreReceipt.Sign(ReceiptKey.Get(), product, transaction), "USD", "$3.49", 3.49m);

    [Theory]
    // case, times the 100 gems were given (after a restart), successes posted, purchases the store still holds, the failure reported
    [InlineData(Case.Bought, 1, 1, 0, null)]
    [InlineData(Case.ReportedAgain, 1, 1, 0, null)]
    [InlineData(Case.RestartBeforeGrant, 1, 1, 0, null)]
    [InlineData(Case.RestartAfterGrantBeforeConfirm, 1, 1, 0, null)]
    [InlineData(Case.Declined, 0, 0, 0, StorePurchaseFailure.PaymentDeclined)]
    [InlineData(Case.Cancelled, 0, 0, 0, StorePurchaseFailure.UserCancelled)]
    [InlineData(Case.UnknownProduct, 1, 1, 0, StorePurchaseFailure.Unknown)]
    [InlineData(Case.ForgedReceipt, 0, 0, 0, StorePurchaseFailure.Unknown)]
    public void A_purchase_is_granted_once_per_transaction_and_only_when_it_checks_out(Case scenario, int grants, int successes, int pendingLeft,
        StorePurchaseFailure? failure)
    {
        // Kept outside the fixtures, because each run has its own event lists and the expected
        // numbers are totals over the runs.
        int successCount = 0;
        var failures = new List<StorePurchaseFailure>();
        void Count(StoreFixture f)
        {
            successCount += f.Success.Count(s => s as string == GemProduct);
            failures.AddRange(f.Failures.Select(x => x.failure));
        }

        // Both cases need a paid purchase in the store before the game first starts. The gem count
        // of 0 is saved in the folder by that step too.
        if (scenario is Case.RestartBeforeGrant or Case.UnknownProduct) BuyWithoutTheGame();
        if (scenario == Case.UnknownProduct)
        {
            // A build whose catalog lacks the pack hears of the purchase: a failure, and the store keeps it.
            var catalog = StoreFixture.SmallCatalog();
            catalog.lstPacksInapp.RemoveAll(p => p.type == TypePackIAP.Gem100_Pack);
            using var f = new StoreFixture(catalog, folder: _folder);
            f.Settle();
            Count(f);
            Assert.Equal(new object?[] { GemProduct }, f.First);
            Assert.Equal(0, UseProfile.Gem);
            // Still pending because it was not granted. That is what lets the restart below, whose
            // catalog has the pack again, give the 100 gems, so this case expects one grant and
            // one failure.
            Assert.Single(f.Local.Transactions, t => t.IsPending);
        }
        else if (scenario != Case.RestartBeforeGrant)
        {
            var answer = scenario switch { Case.Declined => StoreAnswer.Decline, Case.Cancelled => StoreAnswer.Cancel, _ => StoreAnswer.Buy };
            // The wrapper keeps the confirmation from reaching the store, so the transaction is
            // still pending after the grant and is reported again on restart. Only the game's own
            // record of granted transactions then stops a second 100 gems.
            using var f = new StoreFixture(folder: _folder, answer: answer,
                wrap: scenario == Case.RestartAfterGrantBeforeConfirm ? store => new ForgetfulStore(store) : null);
            UseProfile.Gem = 0;
            // The forged report goes straight to the controller and never through the store, so it
            // leaves no transaction behind and the expected pending count is 0.
            if (scenario == Case.ForgedReceipt)
                f.Iap.ProcessEventSuccess(new StorePurchase(GemProduct, "T-forged", StoreReceipt.Sign(new byte[32], GemProduct, "T-forged"), "USD", "$3.49", 3.49m));
            else
            {
                f.Iap.BuyProduct(TypePackIAP.Gem100_Pack);
                f.Pump(() => f.Success.Count > 0 || f.Failures.Count > 0);
                f.Settle();
                if (scenario == Case.ReportedAgain)
                {
                    var first = f.Local.Transactions.Single();
                    // Repeats the same transaction id with the store's own receipt, so the report
                    // is valid in itself and can be turned down only because that id was already
                    // granted.
                    f.Iap.ProcessEventSuccess(Signed(GemProduct, first.id) with { Receipt = first.receipt });
                }
            }
            f.Settle();
            // Has to run before the fixture goes out of scope, as the next run starts with empty
            // lists.
            Count(f);
        }

        // A restart: whatever the store still holds is reported again.
        using (var f = new StoreFixture(folder: _folder))
        {
            f.Settle();
            Count(f);
            // The wallet starts at 0 in each scenario, so the balance after the restart shows the
            // grants of both runs together: 100 for one, 200 if a repeat had slipped through.
            Assert.Equal(grants * 100, UseProfile.Gem);
            Assert.Equal(pendingLeft, f.Local.Transactions.Count(t => t.IsPending));
        }
        Assert.Equal(successes, successCount);
        // Compares distinct reasons, so a failure that is reported more than once still matches,
        // but a second kind of failure does not.
        Assert.Equal(failure is null ? [] : [failure.Value], failures.Distinct());
    }

    /// <summary>
    /// In the second row the pack is already owned, so no coins, popup or event may follow. In the
    /// third the store failed to start: the 500 coins are still given, but without a popup.
    /// </summary>
    [Theory]
    // already bought, store ready, coins given, reward popup shown, "REMOVE_ADS" posts
    [InlineData(false, true, 500, true, 1)]
    [InlineData(true, true, 0, false, 0)]
    [InlineData(false, false, 500, false, 1)]
    public void A_non_consumable_is_granted_once_removes_ads_once_and_a_restore_before_the_store_is_ready_shows_nothing(
        bool alreadyBought, bool ready, int coins, bool popup, int removeAdsPosts)
    {
        using var f = new StoreFixture(storeFails: !ready);
        var pack = DataContain.Current.iapDatabase.GetPack(TypePackIAP.NoAdsPack)!;
        pack.IsBought = alreadyBought;
        UseProfile.Coin = 0;
        UseProfile.IsRemoveAds = alreadyBought;

        // The transaction id is new to this run, so the list of granted transactions cannot be
        // what blocks a repeat. For the owned pack it has to be the bought flag.
        f.Iap.ProcessEventSuccess(Signed(pack.ProductID, "T-noads-2"));
        f.Settle();

        Assert.Equal(coins, UseProfile.Coin);
        Assert.Equal(popup, RewardShown);
        Assert.Equal(removeAdsPosts, f.RemoveAds.Count);
        Assert.True(pack.IsBought);
        Assert.True(UseProfile.IsRemoveAds);
        // Whatever happened, the report went through the grant path once.
        Assert.Equal(new object?[] { pack.ProductID }, f.Success);
    }

    [Theory]
    // a seasonal pack, and the bird skin, branch and theme it gives (the bird kinds share numbers with other skins)
    [InlineData(TypePackIAP.HalloweenSalePack_1, "BirdSkinWitch", 36)]
    [InlineData(TypePackIAP.BlackFridaySalePack_1, "BirdSkinShoppingGirl", 38)]
    [InlineData(TypePackIAP.ChristmasSalePack_1, "BirdSkinChristmasSanta", 44)]
    [InlineData(TypePackIAP.ChristmasSalePack_3, "BirdSkinChristmasElf", 45)]
    public void A_seasonal_pack_gives_its_own_bird_skin_branch_and_theme(TypePackIAP type, string bird, int theme)
    {
        using var f = new StoreFixture(shippedCatalogs: true);
        var data = DataContain.Current;
        var row = data.birdSkinDatabase.GetBirdSkinData(GiftKind.Named(bird))!;
        // The player owns and wears only skin 0 of the same bird, so the test can tell adding a
        // skin to the owned list from replacing the worn one.
        UseProfile.OwnedBirdSkin = [new BirdSkin(row.birdSkin.idBird, 0)];
        UseProfile.CurrentBirdSkin = [new BirdSkin(row.birdSkin.idBird, 0)];
        UseProfile.OwnedBranchSkin = [0];
        UseProfile.OwnedThemeSkin = [0];

        f.Iap.BuyProduct(type);
        f.Pump(() => f.Success.Count > 0);

        Assert.Equal([new BirdSkin(row.birdSkin.idBird, 0), row.birdSkin], UseProfile.OwnedBirdSkin);
        // The worn list still has one entry: the new skin takes the place of that bird's old one
        // and is not put beside it.
        Assert.Equal([row.birdSkin], UseProfile.CurrentBirdSkin);
        Assert.Equal([0, theme], UseProfile.OwnedThemeSkin);
        Assert.Contains(theme, UseProfile.OwnedBranchSkin!);
        // Looks the reward up by its kind's name, because a number shared with another skin could
        // match the wrong entry. The icon must have been found as well.
        Assert.Contains(RewardIAPBox.Instance!._reward, c => c.kind.Name == bird && c.icon is not null);
    }

    [Fact]
    public void A_pack_of_several_entries_saves_the_main_record_once_and_shows_every_entry()
    {
        var catalog = StoreFixture.SmallCatalog();
        // Four entries of different kinds in one pack, so a save per entry would show up as 4 in
        // the count below where 1 is expected.
        catalog.lstPacksInapp.Insert(0, StoreFixture.Pack(TypePackIAP.PremiumPack, "premium", TypeBuy.Inapp, ProductType.Consumable, "$9.99",
            (GiftType.BirdSkin_1_1, 1), (GiftType.CatSkinSpiderman, 1), (GiftType.Coin, 300), (GiftType.RemoveAds, 1)));
        using var f = new StoreFixture(catalog);

        f.Iap.BuyProduct(TypePackIAP.PremiumPack);
        f.Pump(() => f.Success.Count > 0);

        Assert.Equal(1, f.Gifts.Saves);
        // The popup lists the entries in catalog order, with none merged or left out.
        Assert.Equal(new[] { GiftType.BirdSkin_1_1, GiftType.CatSkinSpiderman, GiftType.Coin, GiftType.RemoveAds },
            RewardIAPBox.Instance!._reward.Select(r => r.type));
        Assert.True(RewardIAPBox.Instance.smallReward);
        // Not the remove-ads pack: its event stays for that pack.
        Assert.Empty(f.RemoveAds);
    }

    /// <summary>
    /// The starter pack answers to two ids. The last two rows resemble a second id without being
    /// one, and must not fall back to the pack whose id they begin with.
    /// </summary>
    [Theory]
    // the product id reported, granted
    [InlineData("starter_pack", true)]
    [InlineData("starter_pack._sale.starter", true)]
    [InlineData("gem_100._sale.", false)]
    [InlineData("starter_pack.sale", false)]
    public void A_sale_pack_is_granted_by_its_own_id_and_its_second_id_only(string suffix, bool granted)
    {
        using var f = new StoreFixture();
        UseProfile.Gem = 0;
        // The receipt is validly signed for whatever id is given, so the product id alone decides
        // between the 50 gems and nothing.
        f.Iap.ProcessEventSuccess(Signed(StoreFixture.App + suffix, "T-sale"));
        Assert.Equal(granted ? 50 : 0, UseProfile.Gem);
        Assert.Equal(granted, f.Success.Count == 1);
    }

    /// <summary>
    /// Chooses which price method is asked. They differ in their fallback: by type the catalog's
    /// default is used when the store has no price, while by product id the answer is a question
    /// mark.
    /// </summary>
    public enum Price { ByType, ById, Sale }

    [Theory]
    // what is asked, pack, store ready, text
    [InlineData(Price.ByType, TypePackIAP.Gem100_Pack, true, "$3.49")]
    [InlineData(Price.ByType, TypePackIAP.Gem100_Pack, false, "$4.99")]
    [InlineData(Price.ByType, TypePackIAP.Gem20_Pack, true, "$0.99")]   // the store does not sell it: its default
    [InlineData(Price.ByType, TypePackIAP.Gem3000_Pack, true, "?")]     // not in the catalog
    [InlineData(Price.ByType, TypePackIAP.Gem3000_Pack, false, "?")]
    [InlineData(Price.ById, TypePackIAP.Gem100_Pack, true, "$3.49")]
    [InlineData(Price.ById, TypePackIAP.Gem100_Pack, false, "?")]       // no default before the store is ready
    [InlineData(Price.ById, TypePackIAP.Gem20_Pack, true, "?")]
    [InlineData(Price.Sale, TypePackIAP.StarterPack, true, "$2.49")]
    [InlineData(Price.Sale, TypePackIAP.StarterPack, false, "$1.99")]
    [InlineData(Price.Sale, TypePackIAP.Gem3000_Pack, true, "?")]
    public void Price_texts_follow_the_store_then_the_default_then_a_question_mark(Price asked, TypePackIAP type, bool ready, string text)
    {
        using var f = new StoreFixture(storeFails: !ready);
        Assert.Equal(ready, f.Iap.IsReady);
        // Only the ById cases read this id. Types other than Gem100_Pack get one the store does
        // not list, which is how the question mark is reached with the store ready.
        var productId = StoreFixture.App + (type == TypePackIAP.Gem100_Pack ? "gem_100" : "gem_20_unlisted");
        string shown = asked switch
        {
            Price.ByType => f.Iap.GetPrice(type),
            Price.ById => f.Iap.GetPrice(productId),
            _ => f.Iap.GetPriceSale(type),
        };
        Assert.Equal(text, shown);
    }

    /// <summary>
    /// In the first row 25 gems less the price of 20 leave 5, and 1000 coins become 2000. In the
    /// second, 19 gems are one short, so neither balance moves and only the gem event is posted.
    /// </summary>
    [Theory]
    // pack, gems before, gems after, coins after (1000 before), success posted, the "not enough" event
    [InlineData(TypePackIAP.Coin1000_Pack, 25, 5, 2000, true, null)]                      // 20 gems for 1000 coins
    [InlineData(TypePackIAP.Coin1000_Pack, 19, 19, 1000, false, EventID.NOT_ENOUGH_GEM_TO_BUY)]
    [InlineData(TypePackIAP.Gem20_Pack, 25, 25, 1000, false, EventID.NOT_ENOUGH_COIN_TO_BUY)] // 3000 coins for 20 gems
    [InlineData(TypePackIAP.BirdSkin_1_0_Pack, 25, 25, 1007, true, null)]                 // free
    [InlineData(TypePackIAP.Pack_Coin_6, 25, 25, 1000, false, null)]                      // not among these packs
    public void A_pack_without_money_charges_and_grants_together_or_not_at_all(TypePackIAP type, int gemsBefore, int gems, int coins, bool success, EventID? shortOf)
    {
        using var f = new StoreFixture();
        UseProfile.Gem = gemsBefore;
        UseProfile.Coin = 1000;

        f.Iap.BuyProductNotInapp(type, true);
        f.Settle();

        // This event comes with the attempt and not the outcome, so it is expected even for a pack
        // that is refused or not found.
        Assert.Equal(new object?[] { type.ToString() }, f.First);
        Assert.Equal((gems, coins), (UseProfile.Gem, UseProfile.Coin));
        Assert.Equal(success ? new object?[] { type.ToString() } : [], f.Success);
        Assert.Equal(shortOf == EventID.NOT_ENOUGH_GEM_TO_BUY ? new object?[] { type.ToString() } : [], f.NotEnoughGem);
        Assert.Equal(shortOf == EventID.NOT_ENOUGH_COIN_TO_BUY ? new object?[] { type.ToString() } : [], f.NotEnoughCoin);
        Assert.Equal(success, RewardShown);
    }

    [Theory]
    // what the player does with the purchase dialog, gems given, the failure reported
    [InlineData("Buy", 100, null)]
    [InlineData("Cancel", 0, StorePurchaseFailure.UserCancelled)]
    [InlineData("Gone", 0, StorePurchaseFailure.UserCancelled)] // the dialog destroyed unanswered
    public void The_store_asks_in_its_own_dialog_which_names_the_pack_its_price_and_that_nothing_is_charged(string answer, int gems, StorePurchaseFailure? failure)
    {
        // A null answer makes the store put up its dialog and wait, where the scripted answers
        // would settle the purchase at once.
        using var f = new StoreFixture(answer: null);
        UseProfile.Gem = 0;
        f.Iap.BuyProduct(TypePackIAP.Gem100_Pack);
        f.Host.Step(0.4f);

        var dialog = PurchaseDialog.Current;
        Assert.NotNull(dialog);
        var texts = f.Host.VisibleTexts();
        Assert.Contains("$3.49", texts);
        Assert.Contains("100 " + Roost.Game.App.Localization.Get(LocalizationKey.GEMS), texts);
        Assert.Contains(Roost.Game.App.Localization.Get(LocalizationKey.PURCHASE_TEST_NOTE), texts);
        // Nothing is bought while the dialog waits, and a second purchase is refused meanwhile.
        f.Iap.BuyProduct(TypePackIAP.NoAdsPack);
        f.Settle();
        // The refusal names the second product, so the waiting purchase is untouched. The list is
        // then cleared to leave only the first purchase's outcome for the last assertion.
        Assert.Equal((StoreFixture.App + "no_ads", StorePurchaseFailure.ExistingPurchasePending), Assert.Single(f.Failures));
        f.Failures.Clear();

        // Destroying the dialog gives no answer at all. It has to count as a cancellation, or the
        // purchase would stay open and keep blocking others as seen above.
        if (answer == "Gone") Roost.Platform.EngineObject.Destroy(dialog.GameObject);
        else Assert.True(f.Host.Click(answer == "Buy" ? PurchaseDialog.BuyButtonName : PurchaseDialog.CancelButtonName));
        f.Pump(() => f.Success.Count > 0 || f.Failures.Count > 0);
        f.Settle();

        Assert.Null(PurchaseDialog.Current);
        Assert.Equal(gems, UseProfile.Gem);
        Assert.Equal(failure is null ? [] : [failure.Value], f.Failures.Select(x => x.failure));
    }
}
