using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Services.Store;
using Roost.Platform.Storage;

namespace Roost.Tests.Shop;

/// <summary>
/// A real-money purchase meets a lost device store: killed after its grant and before the store heard of it, or paid
/// and never heard of by the game, and then the store is lost in one way or another before the next run. Whatever
/// the loss, the pack's 100 gems are in the wallet exactly once after the next run has logged in and heard the store.
/// </summary>
public sealed class PurchaseLossTests : IDisposable
{
    private const string GemProduct = StoreFixture.App + "gem_100";
    private const int Gems = 42;
    private const int Pack = 100;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-purchase-loss-" + Guid.NewGuid().ToString("N"));

    public PurchaseLossTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        StoreRecovery.PostNotice = StartupNotices.Post;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>How far the purchase got before the game was killed.</summary>
    public enum Stage { GrantedNotConfirmed, PaidNotGranted }

    public enum Loss
    {
        /// <summary>prefs.db deleted.</summary>
        Deleted,
        /// <summary>prefs.db emptied (0 bytes).</summary>
        Emptied,
        /// <summary>prefs.db overwritten with random bytes.</summary>
        Garbage,
        /// <summary>prefs.db fine but its list of granted purchases unreadable.</summary>
        LedgerUnreadable,
        /// <summary>prefs.db and the credentials gone: a new device id, a new account, no cloud record.</summary>
        StoreAndCredentials,
    }

    /// <summary>When the next run's store reports the purchase: before its login has settled the record, or after.</summary>
    public enum Report { BeforeLogin, AfterLogin }

    public static TheoryData<Stage, Loss, Report> Cases()
    {
        var data = new TheoryData<Stage, Loss, Report>();
        foreach (var stage in Enum.GetValues<Stage>())
        foreach (var loss in Enum.GetValues<Loss>())
        foreach (var report in Enum.GetValues<Report>())
            data.Add(stage, loss, report);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Whatever_the_store_loses_a_purchase_is_granted_exactly_once(Stage stage, Loss loss, Report report)
    {
        // The first run: a level-30 player with 42 gems, signed in, its record in the cloud.
        int before;
        using (var run = Run(forgetful: true))
        {
            UseProfile.CurrentLevel = 30;
            UseProfile.Gem = Gems;
            LogIn(run);
            if (stage == Stage.GrantedNotConfirmed)
            {
                // Bought and granted; the store never hears the confirmation (the game is killed first), and the
                // next save point has put the wallet with the grant into the cloud record.
                run.Iap.BuyProduct(GemProduct);
                Assert.True(run.Pump(() => UseProfile.Gem == Gems + Pack));
                UploadMainRecord(run);
            }
            before = UseProfile.Gem;
        }
        if (stage == Stage.PaidNotGranted) PayWithoutTheGame();
        Assert.Single(PendingInStore());

        Lose(loss);

        HeldReports? held = null;
        using (var run = new StoreFixture(folder: _folder, wrap: report == Report.AfterLogin ? local => held = new HeldReports(local) : null))
        {
            Prepare();
            LogIn(run);
            held?.Release();
            run.Settle();
            int expected = loss == Loss.StoreAndCredentials
                // The wallet went with the account: a fresh one, which gets the purchase only if it was never granted.
                ? 15 + (stage == Stage.PaidNotGranted ? Pack : 0)
                : Gems + Pack;
            Assert.True(expected == UseProfile.Gem, $"{stage}, {loss}, {report}: {UseProfile.Gem} gems, {expected} expected (the first run ended with {before})");
            Assert.DoesNotContain(run.Local.Transactions, t => t.IsPending);
        }
    }

    [Fact]
    public void A_paid_purchase_is_still_granted_when_the_receipt_key_went_with_the_credentials()
    {
        using (Run(forgetful: false)) { }
        PayWithoutTheGame();
        File.Delete(Path.Combine(_folder, CredentialStore.FolderName, ReceiptKey.CREDENTIAL_NAME + ".bin"));

        using var run = Run(forgetful: false);
        run.Settle();

        Assert.Equal(15 + Pack, UseProfile.Gem);
        Assert.DoesNotContain(run.Local.Transactions, t => t.IsPending);
        Assert.Empty(run.Failures);
        Assert.Contains(run.Log.Lines, l => l.text.Contains("signed again", StringComparison.Ordinal));
    }

    // ---------------------------------------------------------------- the runs

    private StoreFixture Run(bool forgetful)
    {
        var run = new StoreFixture(folder: _folder, wrap: forgetful ? local => new ForgetfulStore(local) : null);
        Prepare();
        return run;
    }

    private void Prepare()
    {
        StoreRecovery.PostNotice = _ => { };
        PlayerDataServices.Current = new LocalPlayerDataService(_folder) { LatencySeconds = 0f };
        NetworkReachability.Probe = () => true;
    }

    /// <summary>A store whose reports reach the game only once released (a login that settles first).</summary>
    private sealed class HeldReports : IStoreService
    {
        private readonly IStoreService _inner;
        private readonly List<StorePurchase> _held = new();
        private Action<StorePurchase>? _completed;
        private bool _released;

        public HeldReports(IStoreService inner)
        {
            _inner = inner;
            _inner.PurchaseCompleted += p =>
            {
                if (_released) _completed?.Invoke(p);
                else _held.Add(p);
            };
        }

        public void Release()
        {
            _released = true;
            foreach (var p in _held) _completed?.Invoke(p);
            _held.Clear();
        }

        public bool IsInitialized => _inner.IsInitialized;
        public IReadOnlyList<StoreProduct> Products => _inner.Products;
        public StoreProduct? GetProduct(string productId) => _inner.GetProduct(productId);

        public event Action<StorePurchase>? PurchaseCompleted
        {
            add => _completed += value;
            remove => _completed -= value;
        }

        public event Action<string, StorePurchaseFailure, string>? PurchaseFailed
        {
            add => _inner.PurchaseFailed += value;
            remove => _inner.PurchaseFailed -= value;
        }

        public void Initialize(IReadOnlyList<StoreProductDefinition> products, Action onInitialized, Action<string> onInitializeFailed) =>
            _inner.Initialize(products, onInitialized, onInitializeFailed);

        public void Purchase(string productId) => _inner.Purchase(productId);
        public void ConfirmPendingPurchase(string transactionId) => _inner.ConfirmPendingPurchase(transactionId);
    }

    private static void LogIn(StoreFixture run)
    {
        LoginController.Instance.Init();
        Assert.True(run.Host.StepUntil(() => !LoginController.Instance.IsLoggingIn, 5f), "the login did not end");
        run.Settle();
    }

    private static void UploadMainRecord(StoreFixture run)
    {
        bool done = false;
        GConnection.UpdateDataTableBackground(GDataTable.PlayerData, _ => done = true, e => throw new Xunit.Sdk.XunitException(e.ToString()), 5f, isForce: true);
        Assert.True(run.Host.StepUntil(() => done, 5f));
    }

    // A run that takes the money and dies before the game hears of the purchase.
    private void PayWithoutTheGame()
    {
        using var host = Roost.Tests.Popups.PopupScene.StartIn(_folder);
        var store = new LocalStoreService(ReceiptKey.Get, StoreFixture.ListingOf(StoreFixture.SmallCatalog()), Path.Combine(_folder, LocalStoreService.FolderName))
            { ScriptedAnswer = StoreAnswer.Buy };
        store.Initialize(IapController.ProductDefinitions(StoreFixture.SmallCatalog()), () => store.Purchase(GemProduct), _ => { });
        for (int i = 0; i < 10; i++)
        {
            store.Idle.Wait(TimeSpan.FromSeconds(30));
            host.Frame();
        }
    }

    private List<StoreTransaction> PendingInStore() =>
        StoreTransactionFile.Load(Path.Combine(_folder, LocalStoreService.FolderName, LocalStoreService.FileName)).Where(t => t.IsPending).ToList();

    private void Lose(Loss loss)
    {
        var prefs = Path.Combine(_folder, DataFolders.PreferencesFileName);
        foreach (var companion in new[] { "-wal", "-shm" })
            if (loss != Loss.LedgerUnreadable) File.Delete(prefs + companion);
        switch (loss)
        {
            case Loss.Deleted:
                File.Delete(prefs);
                break;
            case Loss.Emptied:
                File.WriteAllBytes(prefs, Array.Empty<byte>());
                break;
            case Loss.Garbage:
                var garbage = new byte[8192];
                new Random(5).NextBytes(garbage);
                File.WriteAllBytes(prefs, garbage);
                break;
            case Loss.LedgerUnreadable:
                using (var store = KeyValueStore.Open(prefs))
                    store.SetString(PurchaseLedger.KEY_GRANTED_TRANSACTIONS, "[\"LS-");
                break;
            case Loss.StoreAndCredentials:
                File.Delete(prefs);
                Directory.Delete(Path.Combine(_folder, CredentialStore.FolderName), recursive: true);
                break;
        }
    }
}
