using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Services;
using Roost.Platform.Storage;

namespace Roost.Tests.Online;

/// <summary>
/// One bad value in the device store, or a damaged store read back in part, between two runs of a level-30 player
/// whose record is in the cloud: after the next login the level, the wallet and every owned list are back, the bad
/// value was logged, and the cloud record has lost nothing either.
/// </summary>
public sealed class ProfileRecoveryTests : CloudTestBase
{
    private const int Level = 30, Coins = 1500, Gems = 42;
    private static readonly BirdSkin[] Birds = [new(1, 0), new(2, 3), new(4, 5)];
    private static readonly int[] Branches = [0, 4, 7];
    private static readonly int[] Themes = [0, 5];

    public ProfileRecoveryTests()
    {
        StoreRecovery.PostNotice = _ => { };
        Host.Engine.Scenes.Register(SceneName.GAME_PLAY, _ => { });
    }

    public override void Dispose()
    {
        StoreRecovery.PostNotice = StartupNotices.Post;
        base.Dispose();
    }

    public enum Fault
    {
        /// <summary>The owned bird skins' text does not read as a list.</summary>
        UnreadableBirdSkins,
        /// <summary>A damaged store whose pages with both owned-skin lists could not be read back.</summary>
        SalvageLosesOwnedLists,
        /// <summary>Gems stored as a real number.</summary>
        GemsAsRealNumber,
        /// <summary>Gems stored as text.</summary>
        GemsAsText,
        /// <summary>Coins below zero.</summary>
        NegativeCoins,
        /// <summary>A level past the last one.</summary>
        LevelPastTheLast,
        /// <summary>A level below the first.</summary>
        NegativeLevel,
    }

    [Theory]
    // fault, the key the log line names
    [InlineData(Fault.UnreadableBirdSkins, "OWNED_BIRD_SKIN")]
    [InlineData(Fault.SalvageLosesOwnedLists, "OWNED_BIRD_SKIN")]
    [InlineData(Fault.GemsAsRealNumber, "Gem")]
    [InlineData(Fault.GemsAsText, "Gem")]
    [InlineData(Fault.NegativeCoins, "Coin")]
    [InlineData(Fault.LevelPastTheLast, "CURRENT_LEVEL")]
    [InlineData(Fault.NegativeLevel, "CURRENT_LEVEL")]
    public void One_bad_value_costs_the_player_nothing_the_cloud_record_holds(Fault fault, string key)
    {
        PlayerAtLevel30WithItsRecordInTheCloud();

        RestartWith(fault);
        List<string> warnings;
        using (var log = new LogCapture())
        {
            LogInAfterRestart();
            warnings = log.Lines.Where(l => l.level >= LogLevel.Warning).Select(l => l.text).ToList();
        }

        Assert.Contains(warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
        AssertHoldsEverything("the device", Local());
        AssertHoldsEverything("the cloud record", Cloud());
        // Settled: the next run finds nothing waiting.
        Assert.Empty(ProfileAudit.Unsound);
    }

    [Fact]
    public void A_sound_store_with_less_than_the_cloud_keeps_its_own_numbers_and_joins_the_owned_lists()
    {
        PlayerAtLevel30WithItsRecordInTheCloud();
        // Spent since the upload, and a skin of its own: the device's numbers are sound, so they stand.
        UseProfile.Coin = 700;
        UseProfile.OwnedBirdSkin = [new BirdSkin(6, 1)];
        RestartWith(null);

        LogInAfterRestart();

        Assert.Equal(700, UseProfile.Coin);
        Assert.Equal(Level, UseProfile.CurrentLevel);
        var cloud = Cloud();
        Assert.Equal(700, cloud.coin);
        Assert.Superset(Birds.Append(new BirdSkin(6, 1)).ToHashSet(), cloud.lsOwnedBirdSkin!.ToHashSet());
        Assert.Superset(Birds.Append(new BirdSkin(6, 1)).ToHashSet(), UseProfile.OwnedBirdSkin!.ToHashSet());
    }

    // ---------------------------------------------------------------- the player

    private void PlayerAtLevel30WithItsRecordInTheCloud()
    {
        UseProfile.CurrentLevel = Level;
        UseProfile.CurrentLevelPlay = Level;
        UseProfile.Coin = Coins;
        UseProfile.Gem = Gems;
        UseProfile.ClaimRewardLevel = Level;
        UseProfile.OwnedBirdSkin = Birds.ToList();
        UseProfile.OwnedBranchSkin = Branches.ToList();
        UseProfile.OwnedThemeSkin = Themes.ToList();
        LogInDirectly();
        Upload(DataPlayFab.PLAYER_DATA, new PlayerData().ToJson());
    }

    private static PlayerData Local() => new();

    private PlayerData Cloud()
    {
        UserDataResult? result = null;
        Service.GetUserData(null, null, r => result = r, e => throw new Xunit.Sdk.XunitException(e.ToString()));
        Assert.True(Host.StepUntil(() => result is not null, 2f));
        Assert.True(PlayerData.TryParse(result!.Data[DataPlayFab.PLAYER_DATA].Value, out var record, out var problem), problem);
        return record!;
    }

    private static void AssertHoldsEverything(string where, PlayerData r)
    {
        Assert.True((Level, Level, Coins, Gems) == (r.currentLevel, r.currentLevelPlay, r.coin, r.gem),
            $"{where}: level {r.currentLevel}/{r.currentLevelPlay}, {r.coin} coins, {r.gem} gems");
        Assert.True(Birds.All(b => r.lsOwnedBirdSkin?.Contains(b) == true), $"{where} lost bird skins: {string.Join(",", r.lsOwnedBirdSkin ?? [])}");
        Assert.True(Branches.All(b => r.lsOwnedBranchSkin?.Contains(b) == true), $"{where} lost branch skins");
        Assert.True(Themes.All(t => r.lsOwnedThemeSkin?.Contains(t) == true), $"{where} lost themes");
    }

    // ---------------------------------------------------------------- the damage

    /// <summary>Closes the store as a quit would, does the damage and opens it again as the next run does.</summary>
    private static void RestartWith(Fault? fault)
    {
        var path = DeviceStore.Current.FilePath;
        DeviceStore.Current.Dispose();
        using (var raw = KeyValueStore.Open(path))
        {
            switch (fault)
            {
                case Fault.UnreadableBirdSkins: raw.SetString(StringHelper.OWNED_BIRD_SKIN, "[{\"idBird\":1,\"idSk"); break;
                case Fault.GemsAsRealNumber: raw.SetFloat(StringHelper.GEM, Gems); break;
                case Fault.GemsAsText: raw.SetString(StringHelper.GEM, "forty-two"); break;
                case Fault.NegativeCoins: raw.SetInt(StringHelper.COIN, -1000); break;
                case Fault.LevelPastTheLast: raw.SetInt(StringHelper.CURRENT_LEVEL, 99999); break;
                case Fault.NegativeLevel: raw.SetInt(StringHelper.CURRENT_LEVEL, -5); break;
                case Fault.SalvageLosesOwnedLists:
                    // Big neighbours, so each page holds few rows and the damage takes the owned lists alone.
                    for (int i = 0; i < 40; i++)
                    {
                        raw.SetString($"N_filler_{i:00}", new string('n', 1200));
                        raw.SetString($"OWNED_C_filler_{i:00}", new string('o', 1200));
                    }
                    break;
            }
        }
        if (fault == Fault.SalvageLosesOwnedLists) ScribbleLeafPagesOf(path, StringHelper.OWNED_BIRD_SKIN, StringHelper.OWNED_BRANCH_SKIN);
        DeviceStore.Current = KeyValueStore.Open(path);
        if (fault == Fault.SalvageLosesOwnedLists)
        {
            Assert.Equal(StoreOpenState.Recovered, DeviceStore.Current.Opened);
            Assert.False(DeviceStore.HasKey(StringHelper.OWNED_BIRD_SKIN) || DeviceStore.HasKey(StringHelper.OWNED_BRANCH_SKIN));
            Assert.True(DeviceStore.Current.RecoveredValues > 10, $"only {DeviceStore.Current.RecoveredValues} values were read back");
        }
    }

    /// <summary>Overwrites every page of the store's table that holds one of the keys (a closed store: no log).</summary>
    private static void ScribbleLeafPagesOf(string path, params string[] keys)
    {
        const int PageSize = 4096;
        // The table is WITHOUT ROWID: its pages are index pages, whose inner pages hold entries too.
        const byte IndexLeaf = 0x0A, IndexInner = 0x02;
        var bytes = File.ReadAllBytes(path);
        var pages = new HashSet<int>();
        foreach (var key in keys)
        {
            var needle = System.Text.Encoding.ASCII.GetBytes(key);
            for (int at = bytes.AsSpan().IndexOf(needle); at >= 0;)
            {
                int page = at / PageSize;
                if (bytes[page * PageSize + (page == 0 ? 100 : 0)] is IndexLeaf or IndexInner) pages.Add(page);
                int next = bytes.AsSpan(at + 1).IndexOf(needle);
                at = next < 0 ? -1 : at + 1 + next;
            }
        }
        Assert.NotEmpty(pages);
        foreach (var page in pages) bytes.AsSpan(page * PageSize, PageSize).Fill(0xA5);
        File.WriteAllBytes(path, bytes);
    }

    private void LogInAfterRestart()
    {
        UseService(NewService());
        LoginController.Instance.Init();
        Assert.True(Host.StepUntil(() => !LoginController.Instance.IsLoggingIn, 3f));
        Host.StepFrames(10);
    }
}
