/*
 * Checks that a player profile survives the trip into its JSON cloud record and back, and that a
 * bad or older record does no harm on the way. Values set through UseProfile and DeviceStore land
 * in the device store, a new PlayerData reads them from there, ToJson turns it into text, and
 * SetData or SetDataSync writes a record back into the store. The store is therefore shared state:
 * the order of filling, taking the snapshot, wiping and applying decides what each assertion
 * proves. Other tests cover the choice between local and cloud progress, and the same round trip
 * for the home-decoration record.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Tests.Online;

public class CloudSnapshotTests : CloudTestBase
{
    /// <summary>
    /// Found by reflection, so a new public field on PlayerData joins the round-trip and
    /// field-order checks without being listed here. The sync flag is left out because it is not
    /// part of the JSON.
    /// </summary>
    private static readonly FieldInfo[] RecordFields =
        typeof(PlayerData).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.Name != nameof(BaseData.isSyncData)).ToArray();

    /// <summary>A profile in which every field of the main record differs from a fresh install.</summary>
    private static void FillProfile()
    {
        // The pack ids must be set before a PlayerData is built, since its pack flags are matched
        // to these lists. CloudTestBase.Dispose puts the empty lists back for the next test.
        PlayerData.InAppPackIds = static () => new[] { "pack_a", "pack_b", "pack_c" };
        PlayerData.NotInAppPackIds = static () => new[] { "pack_d", "pack_e" };
        UseProfile.IsLoggedIn = true;
        DeviceStore.SetInt(PlayerData.KEY_VERSION_PVP, 3);
        UseProfile.CurrentLevel = 123;
        UseProfile.CurrentLevelPlay = 120;
        UseProfile.CurrentNumReturn = 4;
        UseProfile.CurrentNumAddStand = 5;
        UseProfile.CurrentNumRemoveBomb = 6;
        UseProfile.CurrentNumRemoveCage = 7;
        UseProfile.CurrentNumRemoveEgg = 8;
        UseProfile.CurrentNumRemoveSleep = 9;
        UseProfile.CurrentNumRemoveJail = 10;
        UseProfile.IsTutedBuyStand = true;
        UseProfile.IsTutedReturn = true;
        UseProfile.NamePlayer = "Robin";
        UseProfile.AvatarLink = "https://img.example/a.png";
        UseProfile.FlagLink = "https://img.example/vn.png";
        UseProfile.AvatarIDLocal = 3;
        UseProfile.ScorePvP = 250;
        UseProfile.AdsAndIapTickit = 2;
        UseProfile.FreeTickitPVP1 = 1;
        UseProfile.LastTimeOnline = new DateTime(2024, 3, 4, 5, 6, 7, DateTimeKind.Local);
        UseProfile.LastTimePlayFab = new DateTime(2024, 2, 1, 8, 9, 10, DateTimeKind.Local);
        // Marks one pack from each list as bought: index 1 of the three in-app packs and index 0
        // of the two others. With bought and unbought packs mixed, a flag that moved to a
        // neighbour would show.
        DeviceStore.SetInt("Is_Buy_pack_b", 1);
        DeviceStore.SetInt("Is_Buy_pack_d", 1);
        UseProfile.CurrentBirdSkin = new List<BirdSkin> { new(1, 2), new(2, 3) };
        UseProfile.CurrentBranchSkin = 4;
        UseProfile.CurrentTheme = 5;
        UseProfile.OwnedBirdSkin = new List<BirdSkin> { new(1, 0), new(1, 2), new(2, 3) };
        UseProfile.OwnedBranchSkin = new List<int> { 0, 4 };
        UseProfile.OwnedThemeSkin = new List<int> { 0, 5 };
        DeviceStore.SetInt(StringHelper.FIRST_OPEN_CONNECT_BIRD_MINI_GAME, 1);
        DeviceStore.SetInt(StringHelper.VERSION_MINI_GAME_MINIGAME, 9);
        DeviceStore.SetString(StringHelper.LIST_REWARD_MINI_GAME_CONNECT_BIRD, "[1,2]");
        DeviceStore.SetInt(StringHelper.POINT_MINIGAME_CONNECT_BIRD, 77);
        DeviceStore.SetInt(StringHelper.WAS_COMMPLETE_MINI_GAME_CONNECT_BIRD, 1);
        DeviceStore.SetInt(PlayerData.KEY_FIRST_OPEN_TRIPLE_BIRD_MINI_GAME, 1);
        DeviceStore.SetInt(StringHelper.CONNECT_BIRD_TURN_FREE, 3);
        DeviceStore.SetInt(StringHelper.CONNECT_BIRD_TURN_BUY, 4);
        DeviceStore.SetInt(PlayerData.KEY_TUT_PVP, 1);
        UseProfile.LinkedId = "linked-device-1";
        UseProfile.Coin = 4321;
        UseProfile.Gem = 65;
        UseProfile.ClaimRewardLevel = 118;
        UseProfile.MaxRewardClaimed = true;
        DeviceStore.SetString(Roost.Game.Shop.PurchaseLedger.KEY_GRANTED_TRANSACTIONS, "[\"LS-1\",\"LS-2\"]");
        // Set last, because profile writes can move the change counter and the round trip expects
        // exactly 57.
        UseProfile.VersionData = 57;
    }

    /// <summary>
    /// Compares values by their JSON, so two separate lists with the same items count as equal,
    /// where Equals on the lists would compare references.
    /// </summary>
    private static string Text(FieldInfo field, PlayerData data) => JsonSerializer.Serialize(field.GetValue(data), field.FieldType);

    [Fact]
    public void A_record_survives_ToJson_a_wiped_store_and_SetData_field_by_field()
    {
        FillProfile();
        var original = new PlayerData();
        // A guard on FillProfile: a field added to the record breaks this count, a reminder to
        // give the new field a value there and to raise the number.
        Assert.Equal(52, RecordFields.Length);
        foreach (var field in RecordFields)
        {
            // The value a field has when nobody assigns it: zero or false for a value type, null
            // for a reference type. A field still holding it would make the round trip pass
            // without proving anything.
            object? fresh = field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null;
            Assert.False(Equals(field.GetValue(original), fresh), $"{field.Name} still has its fresh value");
            // Empty lists and empty strings are not null, so they get past the check above, yet
            // losing them in the round trip would go unnoticed.
            if (field.GetValue(original) is System.Collections.ICollection { Count: 0 } or "") Assert.Fail($"{field.Name} is empty");
        }
        string json = original.ToJson();

        // After the wipe the JSON is the only source left for the stored values that the restored
        // record reads.
        DeviceStore.DeleteAll();
        Assert.True(new PlayerData().SetData(json));
        var restored = new PlayerData();

        foreach (var field in RecordFields)
        {
            if (field.Name == nameof(PlayerData.idAvatarLocal))
                Assert.Equal(0, restored.idAvatarLocal); // the device keeps its own built-in avatar
            else if (field.Name == nameof(PlayerData.linkedId))
                Assert.Equal("", UseProfile.LinkedId); // a record never switches the device's account by itself
            else
                Assert.True(Text(field, original) == Text(field, restored), $"{field.Name}: {Text(field, original)} became {Text(field, restored)}");
        }
        // Applying the record writes many profile values, yet the counter must end at the record's
        // own version and not at a number raised by those writes.
        Assert.Equal(57, UseProfile.VersionData);
        Assert.DoesNotContain("isSyncData", json);
    }

    [Fact]
    public void The_record_lists_its_fields_in_order_and_absent_lists_as_empty_arrays()
    {
        var names = JsonNode.Parse(new PlayerData().ToJson())!.AsObject().Select(p => p.Key).ToArray();

        Assert.Equal(RecordFields.Select(f => f.Name), names);
        // Nothing was filled in for this test, so both lists have no stored items and must still
        // be written as arrays, not as null.
        var node = JsonNode.Parse(new PlayerData().ToJson())!;
        Assert.Equal("[]", node["lsOwnedBirdSkin"]!.ToJsonString());
        Assert.Equal("[]", node["lsGiftConnectBirdMNGame"]!.ToJsonString());
    }

    [Fact]
    public void Applying_a_downloaded_record_sets_the_change_counter_to_its_version_and_counts_nothing()
    {
        UseProfile.VersionData = 10;
        UseProfile.CurrentLevel = 30;
        var record = new PlayerData { version = 57 };
        // The version and the name are assigned after InitData, so whatever it fills in can't
        // replace them.
        record.InitData();
        record.version = 57;
        record.namePlayer = "Cloud name";
        string json = record.ToJson();
        // Puts the counter back to 10 after the record is built, so the 57 read below can only
        // come from applying it.
        UseProfile.VersionData = 10;

        Assert.True(Main.SetData(json));
        Assert.Equal(57, UseProfile.VersionData);
        Assert.Equal("Cloud name", UseProfile.NamePlayer);
        Assert.False(CorvelPlayerPrefs.isCanChangeVersion);

        // Applies the same version a second time, now as an object: the counter has to stay at 57,
        // not climb to 58 or beyond.
        Main.SetDataSync(record);
        Assert.Equal(57, UseProfile.VersionData);

        // Writing the snapshot back as local data does count.
        Main.SetLocalData();
        Assert.True(UseProfile.VersionData > 57);
    }

    public static TheoryData<string, string> UnusableRecords()
    {
        var valid = new PlayerData().ToJson();
        JsonObject Edit(Action<JsonObject> change)
        {
            // Parses the valid text afresh for each case, so edits don't pile up and each edited
            // record has exactly one defect.
            var o = JsonNode.Parse(valid)!.AsObject();
            change(o);
            return o;
        }
        return new TheoryData<string, string>
        {
            { "not JSON", "{\"currentLevel\": 40," },
            { "not an object", "[40]" },
            { "the JSON null", "null" },
            { "a text where a number belongs", Edit(o => o["currentLevel"] = "forty").ToJsonString() },
            { "a number where a flag belongs", Edit(o => o["isLogin"] = 1).ToJsonString() },
            { "texts in a list of ids", Edit(o => o["lsOwnedBranchSkin"] = new JsonArray("a")).ToJsonString() },
            { "a missing field", Edit(o => o.Remove("currentLevel")).ToJsonString() },
        };
    }

    [Theory]
    [MemberData(nameof(UnusableRecords))]
    public void An_unusable_record_leaves_the_profile_untouched_with_one_log_line(string kind, string json)
    {
        UseProfile.CurrentLevel = 30;
        UseProfile.NamePlayer = "Local";
        Main.InitData();
        // Taken after InitData, so anything that call stores is already part of the picture
        // compared below.
        string before = DumpStore();
        using var log = new LogCapture();

        bool applied = Main.SetData(json);

        Assert.False(applied, kind);
        // Compares the whole store, which also catches a half-applied record: one whose only fault
        // is a text in lsOwnedBranchSkin must not leave its good fields behind.
        Assert.Equal(before, DumpStore());
        // Info lines are not counted; the single remaining line must name the record that was
        // refused.
        var lines = log.Lines.Where(l => l.level != LogLevel.Info).ToList();
        Assert.Single(lines);
        Assert.Contains("DATA_NORMAL_PLAYER", lines[0].text);
        Assert.False(CorvelPlayerPrefs.isCanChangeVersion);
    }

    /// <summary>
    /// Local progress wins when its level is equal or higher, so 12 against 12 stays local and 12
    /// against 11 takes the cloud. Level 1 on both sides is the exception to the tie.
    /// </summary>
    [Theory]
    [InlineData(1, 30, true)]   // a fresh cloud record never replaces level 30
    [InlineData(1, 1, false)]   // both fresh: the cloud copy (maybe with purchases) is taken
    [InlineData(12, 11, false)]
    [InlineData(12, 12, true)]
    [InlineData(12, 40, true)]
    [InlineData(0, 1, true)]
    public void The_winner_rule_never_lets_less_cloud_progress_replace_more_local_progress(int cloudLevel, int localLevel, bool localWins)
    {
        UseProfile.CurrentLevel = localLevel;

        // The initializer runs after the constructor, so the cloud level replaces whatever level
        // the new record read from the store, while the local level stays in the profile.
        Assert.Equal(localWins, PlayerData.IsLocalDataNew(new PlayerData { currentLevel = cloudLevel }));
    }

    [Fact]
    public void Dates_travel_in_one_invariant_form_and_older_culture_texts_still_read()
    {
        // German date texts differ from the invariant form, so a culture-dependent conversion
        // would show up here.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        var when = new DateTime(2024, 11, 5, 18, 30, 0, DateTimeKind.Local);
        UseProfile.LastTimeOnline = when;
        UseProfile.LastTimePlayFab = when;
        var record = new PlayerData();
        Assert.Equal(UseProfile.DateToText(when), record.lastTimeOnline);
        Assert.Equal(DeviceStore.GetString(StringHelper.LAST_TIME_PLAYFAB), record.lastTimePlayFab);

        // A record from an older build carries culture texts.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-US");
        // Read month first, this is 6 November; a day-first reading would give 11 June. It also
        // differs from the 5 November stored above, so a record that failed to apply can't pass.
        record.lastTimeOnline = "11/6/2024 7:00:00 AM";
        record.lastTimePlayFab = "11/6/2024 7:00:00 AM";
        Main.SetDataSync(record);

        Assert.Equal(new DateTime(2024, 11, 6, 7, 0, 0), UseProfile.LastTimeOnline);
        Assert.Equal(new DateTime(2024, 11, 6, 7, 0, 0), UseProfile.LastTimePlayFab);
    }

    [Fact]
    public void A_pack_flag_goes_to_the_pack_at_its_index_and_extra_flags_are_ignored()
    {
        // Three packs against five flags: index 2 marks p2 as bought, and the flags at indexes 3
        // and 4 have no pack to go to.
        PlayerData.InAppPackIds = static () => new[] { "p0", "p1", "p2" };
        var record = new PlayerData();
        record.lsPackInApp = new List<bool> { false, false, true, true, true };
        // A record of an older build: no flags by product id.
        record.packBought = null;

        Main.SetDataSync(record);

        Assert.Equal(new[] { 0, 0, 1 }, new[] { "p0", "p1", "p2" }.Select(p => DeviceStore.GetInt("Is_Buy_" + p)));
        // The main record's own list is cut to the three known packs as well, not only the stored
        // flags.
        Assert.Equal(new[] { false, false, true }, Main.lsPackInApp);
    }
    [Fact]
    public void The_home_decoration_record_survives_a_wiped_store_without_counting_changes()
    {
        UseProfile.BirdOfPlayer = "[1,3]";
        UseProfile.BirdHappyScore = 40;
        UseProfile.FirstTimeOpenHomeDecor = true;
        UseProfile.TickitPlayWithBirdHomeDecorFree = 1;
        UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor = 6;
        UseProfile.LastTimeResetBirdCare = new DateTime(2024, 5, 6, 7, 8, 9);
        // Pieces and owned decor are stored under one key per name, a prefix plus "Spix" or
        // "Sofa", so the record has to rebuild those keys when it is applied.
        CorvelPlayerPrefs.SetInt(StringHelper.QUANTITY_PIECE_ + "Spix", 12);
        CorvelPlayerPrefs.SetString(StringHelper.OWNED_DECOR_ITEM + "Sofa", "[{\"type\":14,\"conceptType\":2}]");
        string json = new HomeDecorPlayerData().ToJson();
        var target = new HomeDecorPlayerData();

        DeviceStore.DeleteAll();
        Assert.True(target.SetData(json));

        Assert.Equal(("[1,3]", 40, true, 1, 6), (UseProfile.BirdOfPlayer, UseProfile.BirdHappyScore, UseProfile.FirstTimeOpenHomeDecor,
            UseProfile.TickitPlayWithBirdHomeDecorFree, UseProfile.AdsAndIapTickitPlayWithBirdHomdeDecor));
        Assert.Equal(new DateTime(2024, 5, 6, 7, 8, 9), UseProfile.LastTimeResetBirdCare);
        Assert.Equal(12, CorvelPlayerPrefs.GetInt(StringHelper.QUANTITY_PIECE_ + "Spix"));
        // Looks for the item inside the list instead of comparing the whole text, because applying
        // a record can add free decor.
        Assert.Contains("{\"type\":14,\"conceptType\":2}", CorvelPlayerPrefs.GetString(StringHelper.OWNED_DECOR_ITEM + "Sofa"));
        // The wipe removed the counter too, so -1 shows that applying this record did not raise
        // it.
        Assert.Equal(-1, UseProfile.VersionData);
        // Applying grants the free decor too; applying the result again changes nothing.
        string applied = new HomeDecorPlayerData().ToJson();
        // The comparison starts from the state after the first application, which already holds
        // the free decor; the earlier JSON was taken before that grant and need not match.
        Assert.True(new HomeDecorPlayerData().SetData(applied));
        Assert.Equal(applied, new HomeDecorPlayerData().ToJson());
    }
}
