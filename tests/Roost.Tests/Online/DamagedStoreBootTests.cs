using System.Reflection;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.Services;
using Roost.Platform.Storage;

namespace Roost.Tests.Online;

/// <summary>
/// The whole game, booted twice on one data folder: a level-30 player with skins, care birds and decor whose two
/// records are in the cloud; between the runs the device store is damaged; the second run boots and logs in, with
/// the network failing the way it does. Whatever the second run uploads, neither cloud record loses anything the
/// first run put there, and the run after it has everything back on the device too.
/// </summary>
public sealed class DamagedStoreBootTests : IDisposable
{
    private const int Level = 30, Coins = 1500, Gems = 42, BirdLevel = 5;
    private static readonly BirdSkin[] Skins = [new(1, 0), new(2, 3), new(4, 5)];
    private static readonly int[] Branches = [0, 4, 7];
    private static readonly int[] Themes = [0, 5];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "roost-damaged-boot-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;
    private ReadFaults? _service;

    public DamagedStoreBootTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _host?.Dispose();
        Roost.Game.Shop.PackController.AutomaticPopups = true;
        RemoteConfigController.ResetForTests(null);
        StoreRecovery.PostNotice = StartupNotices.Post;
        NetworkReachability.Probe = null!;
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    public enum Damage
    {
        /// <summary>A damaged store read back in part, 277 of its 361 values: the owned-skin lists and the decor are among those lost.</summary>
        Salvage277Of361,
        /// <summary>A damaged store whose readable part ends before the wallet and starts again after the owned lists.</summary>
        SalvageTakesTheWallet,
        /// <summary>The owned bird skins' text does not read as a list.</summary>
        UnreadableBirdSkins,
    }

    public enum Trouble
    {
        /// <summary>Every request is answered.</summary>
        None,
        /// <summary>The login's read of the home-decoration record is lost; the game's own save points go on.</summary>
        HomeDecorReadFails,
        /// <summary>The main record can't be read, and the game is asked to save its cloud copy (the backend's clear-data request) meanwhile.</summary>
        ForcedSaveBeforeTheRecordIsRead,
    }

    public static TheoryData<Damage, Trouble> Cases()
    {
        var data = new TheoryData<Damage, Trouble>();
        foreach (var damage in Enum.GetValues<Damage>())
        foreach (var trouble in Enum.GetValues<Trouble>())
            data.Add(damage, trouble);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void After_a_damaged_store_neither_cloud_record_loses_anything_whatever_the_next_run_uploads(Damage damage, Trouble trouble)
    {
        var (playerId, decor, birds) = FirstRun();

        int kept = DamageStore(damage);

        // The second run: boot, login, its save points and its quit, with the trouble of the case.
        Boot(trouble);
        if (damage != Damage.UnreadableBirdSkins)
        {
            Assert.Equal(StoreOpenState.Recovered, DeviceStore.Current.Opened);
            if (kept > 0) Assert.Equal(kept, DeviceStore.Current.RecoveredValues);
        }
        if (trouble == Trouble.ForcedSaveBeforeTheRecordIsRead)
        {
            Assert.True(Settle(() => LoginController.IsConnected && !LoginController.Instance.IsLoggingIn));
            Assert.False(GameController.Root.playerData.isSyncData);
            bool? saved = null;
            new SocketDialogs().SaveCloudCopy(() => saved = true, _ => saved = false);
            Assert.True(Settle(() => saved is not null));
            AssertCloudHoldsEverything(playerId, decor, birds, "after the forced save");
            // The network comes back: the next upload's login reads and settles the record.
            _service!.FailRead = _ => false;
            bool done = false;
            GameController.Root.playerData.SaveToCloud(_ => done = true, _ => done = true, 5f, isForce: false);
            Assert.True(Settle(() => done));
        }
        Assert.True(Settle(() => GameController.Root.playerData.isSyncData && !LoginController.Instance.IsLoggingIn));
        Frames(120);
        Quit();
        AssertCloudHoldsEverything(playerId, decor, birds, "after the second run");

        // The third run, with every request answered: the device has it all back.
        Boot(Trouble.None);
        Assert.True(Settle(() => Synced));
        Frames(60);
        var device = new PlayerData();
        var deviceDecor = new HomeDecorPlayerData();
        AssertHoldsEverything("the device", device, deviceDecor, decor, birds);
        Quit();
        AssertCloudHoldsEverything(playerId, decor, birds, "after the third run");
    }

    // ---------------------------------------------------------------- the first run

    private (string playerId, List<DecorIden> decor, List<int> birds) FirstRun()
    {
        Boot(Trouble.None);
        Assert.True(Settle(() => Synced));
        UseProfile.CurrentLevel = Level;
        UseProfile.CurrentLevelPlay = Level;
        UseProfile.ClaimRewardLevel = Level;
        UseProfile.Coin = Coins;
        UseProfile.Gem = Gems;
        UseProfile.OwnedBirdSkin = Skins.ToList();
        UseProfile.OwnedBranchSkin = Branches.ToList();
        UseProfile.OwnedThemeSkin = Themes.ToList();
        var catalog = DataContain.Current;
        var birdRows = catalog.birdHomeDecorDatabase.listBirdHomeDecor;
        var birds = birdRows.Take(2).Select(b => b.id).ToList();
        foreach (var id in birds) BirdHomeDecorController.UnlockBirdHomeDecor(id);
        birdRows[0].CurrentLevel = BirdLevel;
        var decor = catalog.decorationDatabase.GetListDecorIden().Take(3).ToList();
        foreach (var item in decor) catalog.decorationDatabase.UpdateOwnedDecor(item);
        bool main = false, room = false;
        GameController.Root.playerData.SaveToCloud(_ => main = true, _ => Assert.Fail("the main record was not uploaded"), 5f, isForce: true);
        GameController.Root.homeDecorPlayerData.SaveToCloud(_ => room = true, _ => Assert.Fail("the home-decoration record was not uploaded"), 5f, isForce: true);
        Assert.True(Settle(() => main && room));
        string playerId = UseProfile.PlayFabId;
        Quit();
        AssertCloudHoldsEverything(playerId, decor, birds, "after the first run");
        return (playerId, decor, birds);
    }

    // ---------------------------------------------------------------- the damage

    private string StorePath => Path.Combine(_folder, "prefs.db");

    /// <summary>Damages the closed store; returns how many values the salvage is to read back (-1: not told).</summary>
    private int DamageStore(Damage damage)
    {
        if (damage == Damage.UnreadableBirdSkins)
        {
            using var raw = KeyValueStore.Open(StorePath);
            raw.SetString(StringHelper.OWNED_BIRD_SKIN, "[{\"idBird\":1,\"idSk");
            return -1;
        }
        // The lost stretch: from the page that holds its first key to the page that holds its last one.
        var (first, last) = damage == Damage.Salvage277Of361
            ? (StringHelper.OWNED_BIRD_SKIN, StringHelper.OWNED_DECOR_ITEM + Enum.GetNames<DecorType>().Max(StringComparer.Ordinal))
            : (StringHelper.COIN, StringHelper.OWNED_BRANCH_SKIN);
        using (var raw = KeyValueStore.Open(StorePath))
        {
            // A store of 361 values, as the player's was: neighbours that fill whole pages around the stretch, so that
            // the wallet before it and the themes after it are read back, and small values inside it.
            int pad = 0;
            for (int i = 0; i < 6; i++) raw.SetString($"OWNED_A~pad{pad++:000}", new string('p', 900));
            for (int i = 0; i < 6; i++) raw.SetString($"{last}~pad{pad++:000}", new string('p', 900));
            int fill = damage == Damage.Salvage277Of361 ? 62 : 0;
            for (int i = 0; i < fill; i++) raw.SetString($"OWNED_C~fill{i:000}", "[]");
            while (raw.Keys.Count() < 361) raw.SetString($"zz_pad{pad++:000}", new string('z', 40));
            Assert.Equal(361, raw.Keys.Count());
        }
        ScribbleLeafPagesOf(StorePath, first, last);
        return damage == Damage.Salvage277Of361 ? 277 : -1;
    }

    /// <summary>
    /// Overwrites the table's leaf pages that hold the two keys: the salvage reads up to the first and back down to
    /// the second, so everything from the one to the other is lost.
    /// </summary>
    private static void ScribbleLeafPagesOf(string path, string firstKey, string lastKey)
    {
        const int PageSize = 4096;
        // The table is WITHOUT ROWID: its rows live on index leaf pages.
        const byte IndexLeaf = 0x0A;
        var bytes = File.ReadAllBytes(path);
        int Page(string key)
        {
            var needle = System.Text.Encoding.ASCII.GetBytes(key);
            for (int at = bytes.AsSpan().IndexOf(needle); at >= 0;)
            {
                int page = at / PageSize;
                byte after = bytes[at + needle.Length];
                bool whole = !(char.IsAsciiLetterOrDigit((char)after) || after is (byte)'_' or (byte)'~');
                if (whole && bytes[page * PageSize + (page == 0 ? 100 : 0)] == IndexLeaf) return page;
                int next = bytes.AsSpan(at + 1).IndexOf(needle);
                at = next < 0 ? -1 : at + 1 + next;
            }
            throw new Xunit.Sdk.XunitException($"no leaf page holds \"{key}\"");
        }
        int a = Page(firstKey), b = Page(lastKey);
        bytes.AsSpan(a * PageSize, PageSize).Fill(0xA5);
        bytes.AsSpan(b * PageSize, PageSize).Fill(0xA5);
        File.WriteAllBytes(path, bytes);
    }

    // ---------------------------------------------------------------- the checks

    private void AssertCloudHoldsEverything(string playerId, List<DecorIden> decor, List<int> birds, string when)
    {
        var service = new LocalPlayerDataService(_folder);
        Assert.True(PlayerData.TryParse(service.PeekUserData(playerId, DataPlayFab.PLAYER_DATA), out var main, out var problem), $"{when}: {problem}");
        Assert.True(CloudRecordJson.TryParse<HomeDecorPlayerData>(service.PeekUserData(playerId, DataPlayFab.HOME_DECOR_PLAYER_DATA), out var room, out problem),
            $"{when}: {problem}");
        AssertHoldsEverything($"the cloud {when}", main!, room!, decor, birds);
    }

    private static void AssertHoldsEverything(string where, PlayerData r, HomeDecorPlayerData room, List<DecorIden> decor, List<int> birds)
    {
        Assert.True((Level, Level, Coins, Gems) == (r.currentLevel, r.claimRewardLevel, r.coin, r.gem),
            $"{where}: level {r.currentLevel}, rewards to {r.claimRewardLevel}, {r.coin} coins, {r.gem} gems");
        Assert.True(Skins.All(s => r.lsOwnedBirdSkin?.Contains(s) == true), $"{where} lost bird skins: {string.Join(",", r.lsOwnedBirdSkin ?? [])}");
        Assert.True(Branches.All(b => r.lsOwnedBranchSkin?.Contains(b) == true), $"{where} lost branches: {string.Join(",", r.lsOwnedBranchSkin ?? [])}");
        Assert.True(Themes.All(t => r.lsOwnedThemeSkin?.Contains(t) == true), $"{where} lost themes: {string.Join(",", r.lsOwnedThemeSkin ?? [])}");
        Assert.True((Coins, Gems) == (room.coin, room.gem), $"{where}: the room's record has {room.coin} coins, {room.gem} gems");
        Assert.True(decor.All(room.listOwnedDecor.Contains), $"{where} lost decor: {string.Join(",", room.listOwnedDecor)}");
        Assert.True(birds.All(room.listBirdWasUnlock.Contains), $"{where} lost care birds: {string.Join(",", room.listBirdWasUnlock)}");
        Assert.True(room.listBirdLevel.FirstOrDefault() >= BirdLevel, $"{where}: the first care bird is at level {room.listBirdLevel.FirstOrDefault()}");
    }

    // ---------------------------------------------------------------- the runs

    private static bool Synced => GameController.Instance is { } r && r.playerData.isSyncData && r.homeDecorPlayerData.isSyncData
                                  && !LoginController.Instance.IsLoggingIn;

    private void Boot(Trouble trouble)
    {
        _host = new HeadlessHost(_folder);
        Roost.Game.Shop.PackController.AutomaticPopups = false;
        RemoteConfigController.ResetForTests(null);
        StoreRecovery.PostNotice = _ => { };
        NetworkReachability.Probe = static () => true;
        _service = ReadFaults.Over(new LocalPlayerDataService(_folder) { LatencySeconds = 0f });
        int decorReads = 0;
        _service.FailRead = trouble switch
        {
            Trouble.HomeDecorReadFails => key => key == DataPlayFab.HOME_DECOR_PLAYER_DATA && ++decorReads == 1,
            Trouble.ForcedSaveBeforeTheRecordIsRead => key => key == DataPlayFab.PLAYER_DATA,
            _ => _ => false,
        };
        PlayerDataServices.Current = (IPlayerDataService)_service;
        GameEntry.Configure();
        _host.Start(GameEntry.FirstScene);
    }

    private bool Settle(Func<bool> condition, int frames = 900)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            _host!.Frame();
            Thread.Sleep(1);
        }
        return condition();
    }

    private void Frames(int count) => Settle(() => false, count);

    private void Quit()
    {
        _host!.Engine.Quit();
        Frames(30);
        _host.Dispose();
        _host = null;
    }

    /// <summary>The player-data service with reads of chosen records lost on the way (answered as a connection error).</summary>
    public class ReadFaults : DispatchProxy
    {
        private IPlayerDataService _inner = null!;

        /// <summary>Whether the read of this record key fails.</summary>
        public Func<string, bool> FailRead { get; set; } = _ => false;

        public static ReadFaults Over(IPlayerDataService inner)
        {
            var proxy = Create<IPlayerDataService, ReadFaults>();
            var faults = (ReadFaults)(object)proxy;
            faults._inner = inner;
            return faults;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            ArgumentNullException.ThrowIfNull(method);
            if (method.Name == nameof(IPlayerDataService.GetUserData) && args is [_, IReadOnlyCollection<string> keys, _, Action<PlayerDataError> onError]
                && keys.Any(FailRead))
            {
                MainThread.Post(() => onError(new PlayerDataError(PlayerDataOperation.GetUserData, PlayerDataErrorCode.ConnectionError, "The read was lost")));
                return null;
            }
            try { return method.Invoke(_inner, args); }
            catch (TargetInvocationException ex) when (ex.InnerException is { } inner) { throw inner; }
        }
    }
}
