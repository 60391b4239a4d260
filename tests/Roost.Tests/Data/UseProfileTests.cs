/*
 * Checks the static UseProfile properties against the empty device store that ProfileTestBase sets
 * up for each test. Tests set a property and look at the raw value under its literal key, or store
 * a raw value and read the property, so they fix the stored format as well as the behaviour.
 * VersionData recurs as a probe: it reads -1 until a write takes the versioned path, and the first
 * such write makes it 0. Clock, culture, remote values and links are changed freely because the
 * base class restores them.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Tests.Data;

public class UseProfileTests : ProfileTestBase
{
    /// <summary>
    /// Dates whose getter stores a value when none is there yet, so that merely reading them
    /// creates these keys.
    /// </summary>
    private static readonly string[] BinaryDateKeys =
    {
        "LAST_TIME_RESET_SALE_PACK_SHOP", "FIRST_TIME_OPEN_GAME", "LAST_TIME_OPEN_GAME", "LAST_TIME_ONLINE",
        "last_time_online_home_decor",
    };

    [Fact]
    public void A_fresh_profile_reads_its_defaults_and_only_the_64_bit_dates_create_keys()
    {
        Assert.Equal(5000, UseProfile.Coin);
        Assert.Equal(15, UseProfile.Gem);
        Assert.Equal(1, UseProfile.CurrentLevel);
        Assert.Equal(1, UseProfile.CurrentLevelPlay);
        Assert.Equal(-1, UseProfile.CurrentRandomBranch);
        Assert.Equal(5, UseProfile.FreeTickitPVP1);
        Assert.True(UseProfile.OnSound);
        Assert.True(UseProfile.IsFirstTimeInstall);
        Assert.Null(UseProfile.OwnedBirdSkin);
        Assert.Null(UseProfile.CurrentRandomBird);
        Assert.Equal("", UseProfile.AuthCodeGG);
        Assert.Equal(-1, UseProfile.VersionData);
        // Has to come before the loop below, which creates keys. The reads so far, VersionData
        // included, stored nothing.
        Assert.Empty(StoredKeys);

        // Reflection reaches each public static getter, so a property added later that writes when
        // read fails the key comparison below.
        foreach (var prop in typeof(UseProfile).GetProperties(BindingFlags.Public | BindingFlags.Static))
            prop.GetValue(null);

        // The decor date writes itself back through the versioned path, which counts one change.
        Assert.Equal(BinaryDateKeys.Append("version_data").Order(), StoredKeys.Order());
        // One versioned write has moved the counter from -1 to 0.
        Assert.Equal(0, UseProfile.VersionData);
    }

    [Theory]
    [InlineData(nameof(UseProfile.Coin), "Coin", EventID.CHANGE_COIN)]
    [InlineData(nameof(UseProfile.Gem), "Gem", EventID.CHANGE_GEM)]
    public void A_currency_write_stores_at_least_0_and_posts_the_amount_before_it(string property, string key, EventID id)
    {
        var prop = typeof(UseProfile).GetProperty(property)!;
        // Written before the listener is registered, so this change isn't heard; it provides the
        // first "before" amount.
        prop.SetValue(null, 120);
        var heard = new List<(object? before, int now)>();
        // Besides the posted amount, the listener reads the property at that moment, which proves
        // that the new value is stored before the event goes out.
        EventDispatcher.RegisterListener(id, p => heard.Add((p, (int)prop.GetValue(null)!)));

        prop.SetValue(null, -5);
        prop.SetValue(null, 40);

        Assert.Equal(40, DeviceStore.GetInt(key));
        // Writing -5 over 120 posts 120 while 0 is already stored; writing 40 then posts that 0,
        // not the -5 that was asked for.
        Assert.Equal(new (object?, int)[] { (120, 0), (0, 40) }, heard);
        // Currency writes don't take the versioned path, so the counter is untouched.
        Assert.Equal(-1, UseProfile.VersionData);
    }

    /// <summary>
    /// This event carries the value after the write, whereas the currency events carry the one
    /// before it; a listener can't treat the two alike.
    /// </summary>
    [Fact]
    public void The_happy_score_posts_its_new_value()
    {
        var heard = new List<object?>();
        EventDispatcher.RegisterListener(EventID.CHANGE_SCORE_HAPPY, heard.Add);

        UseProfile.BirdHappyScore = 12;

        Assert.Equal(new object?[] { 12 }, heard);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Bools_are_stored_as_1_or_0(bool value, int stored)
    {
        UseProfile.IsRemoveAds = value;
        UseProfile.CanShowRate = value;
        // The fallback -9 keeps a missing key from passing as a stored 0.
        Assert.Equal(stored, DeviceStore.GetInt("REMOVE_ADS", -9));
        Assert.Equal(value, UseProfile.CanShowRate);
    }

    [Fact]
    public void A_bool_holding_anything_but_1_reads_false_even_when_its_default_is_true()
    {
        // A stored 2 is neither true nor a reason to use the default: the default is for a missing
        // key, and a present value is true just when it equals 1.
        DeviceStore.SetInt("CAN_SHOW_RATE", 2);
        Assert.False(UseProfile.CanShowRate);
    }

    [Fact]
    public void Json_lists_and_the_pending_skin_use_the_shared_field_names()
    {
        UseProfile.OwnedBirdSkin = new List<BirdSkin> { new(1, 0), new(3, 2) };
        UseProfile.OwnedBranchSkin = new List<int> { 0, 4 };
        UseProfile.CurrentRandomBird = new BirdSkin(2, 5);
        // The caller supplies the whole key, here with "Chair" at its end, and asks for the
        // versioned path itself.
        UseProfile.SetJsonList("OWNED_DECOR_ITEMChair", new List<int> { 7 }, versioned: true);

        Assert.Equal("[{\"idBird\":1,\"idSkin\":0},{\"idBird\":3,\"idSkin\":2}]", DeviceStore.GetString("OWNED_BIRD_SKIN"));
        Assert.Equal("[0,4]", DeviceStore.GetString("OWNED_BRANCH_SKIN"));
        Assert.Equal("{\"idBird\":2,\"idSkin\":5}", DeviceStore.GetString("CURRENT_RANDOM_BIRD_SKIN"));
        Assert.Equal(new[] { new BirdSkin(1, 0), new BirdSkin(3, 2) }, UseProfile.OwnedBirdSkin);
        Assert.Equal(new BirdSkin(2, 5), UseProfile.CurrentRandomBird);
        Assert.Equal(new[] { 7 }, UseProfile.GetJsonList<int>("OWNED_DECOR_ITEMChair"));
        Assert.Equal(0, UseProfile.VersionData); // only the decor list went through the versioned path

        // Clearing takes two forms: a null skin is stored as empty text, a null list as the JSON
        // word null. Both keys stay in the store; the fallback "missing" would show up if the
        // first were gone.
        UseProfile.CurrentRandomBird = null;
        Assert.Equal("", DeviceStore.GetString("CURRENT_RANDOM_BIRD_SKIN", "missing"));
        UseProfile.OwnedBranchSkin = null;
        Assert.Equal("null", DeviceStore.GetString("OWNED_BRANCH_SKIN"));
        Assert.Null(UseProfile.OwnedBranchSkin);
    }

    /// <summary>
    /// Covers broken JSON, an object in place of a list, a list in place of an object, and int
    /// lists holding a text, a fraction or a null. One bad entry makes the whole int list
    /// unreadable.
    /// </summary>
    [Theory]
    [InlineData("OWNED_BIRD_SKIN", "{not json")]
    [InlineData("OWNED_BIRD_SKIN", "{\"idBird\":1,\"idSkin\":0}")]
    [InlineData("OWNED_THEME", "[1,\"two\"]")]
    [InlineData("OWNED_THEME", "[1.5]")]
    [InlineData("OWNED_THEME", "[null]")]
    [InlineData("CURRENT_RANDOM_BIRD_SKIN", "[1,2]")]
    public void An_unreadable_json_value_reads_as_none_with_one_log_line_and_stays_stored(string key, string text)
    {
        DeviceStore.SetString(key, text);
        using var log = new LogCapture();

        object? value = key switch
        {
            "OWNED_BIRD_SKIN" => UseProfile.OwnedBirdSkin,
            "OWNED_THEME" => UseProfile.OwnedThemeSkin,
            _ => UseProfile.CurrentRandomBird,
        };

        Assert.Null(value);
        Assert.Single(log.Lines, l => l.text.Contains(key, StringComparison.Ordinal));
        // The raw text must survive the failed read; replacing it with an empty list would destroy
        // whatever the player had stored.
        Assert.Equal(text, DeviceStore.GetString(key));
        Assert.Equal(-1, UseProfile.VersionData);
    }

    /// <summary>
    /// Unlike in an int list, a null entry here costs just itself and the skins around it are kept.
    /// </summary>
    [Fact]
    public void Empty_entries_of_a_skin_list_are_skipped_and_the_rest_kept()
    {
        DeviceStore.SetString("CURRENT_BIRD_SKIN", "[null,{\"idBird\":4,\"idSkin\":1}]");
        Assert.Equal(new[] { new BirdSkin(4, 1) }, UseProfile.CurrentBirdSkin);
    }

    [Theory]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Unspecified)]
    public void A_64_bit_date_is_stored_as_the_decimal_text_of_its_binary_form(DateTimeKind kind)
    {
        // The 1234 extra ticks are less than a millisecond, so a format that rounds to
        // milliseconds or seconds would fail.
        var date = new DateTime(2024, 12, 31, 23, 59, 58, kind).AddTicks(1234);

        UseProfile.LastTimeOpenGame = date;

        Assert.Equal(date.ToBinary().ToString(CultureInfo.InvariantCulture), DeviceStore.GetString("LAST_TIME_OPEN_GAME"));
        var read = UseProfile.LastTimeOpenGame;
        Assert.Equal(date, read);
        // Checked separately because DateTime equality ignores Kind.
        Assert.Equal(kind, read.Kind);
    }

    [Fact]
    public void A_missing_64_bit_date_becomes_a_day_before_the_resistant_now_and_is_stored()
    {
        var clock = new ManualClock(new DateTime(2025, 6, 10, 9, 30, 0, DateTimeKind.Local));
        // Moves the displayed time to 2031 while the clock was started in 2025. The expected date
        // below is a day before the 2025 time, so the getter must not use Now.
        clock.Now = new DateTime(2031, 1, 1, 0, 0, 0, DateTimeKind.Local); // the device clock was moved
        GameClock.Current = clock;

        var first = UseProfile.LastTimeOnline;
        clock.Advance(TimeSpan.FromHours(5));

        Assert.Equal(new DateTime(2025, 6, 9, 9, 30, 0), first);
        // Five hours have passed on the clock, yet the answer is the same: the first read stored
        // its result, and the second finds it instead of computing a new one.
        Assert.Equal(first, UseProfile.LastTimeOnline);
        Assert.Equal(first.ToBinary().ToString(CultureInfo.InvariantCulture), DeviceStore.GetString("LAST_TIME_ONLINE"));
        Assert.Equal(-1, UseProfile.VersionData);
    }

    /// <summary>
    /// One text is no number, one doesn't fit in 64 bits, and one fits but is no valid date.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("99999999999999999999")]
    [InlineData("4611686018427387903")] // ticks beyond the last representable date
    public void An_unreadable_64_bit_date_reads_as_a_day_before_now_without_touching_the_store(string text)
    {
        GameClock.Current = new ManualClock(new DateTime(2025, 6, 10, 9, 30, 0, DateTimeKind.Local));
        DeviceStore.SetString("FIRST_TIME_OPEN_GAME", text);
        using var log = new LogCapture();

        Assert.Equal(new DateTime(2025, 6, 9, 9, 30, 0), UseProfile.FirstTimeOpenGame);
        // A missing date is filled in and stored, but an unreadable one keeps its text; the
        // day-old answer is just returned.
        Assert.Equal(text, DeviceStore.GetString("FIRST_TIME_OPEN_GAME"));
        Assert.True(log.Contains("FIRST_TIME_OPEN_GAME"));
    }

    /// <summary>
    /// The Local row has no literal because its offset depends on the machine; the test builds that
    /// text with the round-trip format "o".
    /// </summary>
    [Theory]
    [InlineData(DateTimeKind.Utc, "2025-03-04T17:08:09.0000005Z")]
    [InlineData(DateTimeKind.Unspecified, "2025-03-04T17:08:09.0000005")]
    [InlineData(DateTimeKind.Local, null)]
    public void Text_dates_are_written_in_one_invariant_form_that_reads_back_under_another_culture(DateTimeKind kind, string? text)
    {
        // Five ticks put a digit in the seventh decimal place, the last one the format has, so
        // lost precision would show.
        var date = new DateTime(2025, 3, 4, 17, 8, 9, kind).AddTicks(5);

        // Written under Saudi Arabic, whose default calendar isn't Gregorian, and read under US
        // English: text that followed the current culture would not survive the change.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        UseProfile.LastTimePlayFab = date;
        CultureInfo.CurrentCulture = new CultureInfo("en-US");

        Assert.Equal(text ?? date.ToString("o", CultureInfo.InvariantCulture), DeviceStore.GetString("Last_Time_PlayFab"));
        Assert.Equal(date, UseProfile.LastTimePlayFab);
        Assert.Equal(kind, UseProfile.LastTimePlayFab.Kind);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    [InlineData("fr-FR")]
    [InlineData("ja-JP")]
    public void A_text_date_in_the_old_culture_form_is_still_read(string culture)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        // Whole seconds, since the general culture format drops fractions. Day 23 can't pass for a
        // month, so a mixed-up field order fails instead of giving another valid date.
        var date = new DateTime(2024, 11, 23, 14, 5, 6);
        DeviceStore.SetString("last_time_reset_birdcare", date.ToString(CultureInfo.CurrentCulture));

        Assert.Equal(date, UseProfile.LastTimeResetBirdCare);
    }

    [Fact]
    public void An_old_invariant_culture_text_date_is_read_when_the_device_culture_cannot_read_it()
    {
        // German reads the day first, which would make 23 the month, so the device culture fails
        // on this text and the invariant one has to be tried after it.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        DeviceStore.SetString("last_time_reset_birdcare", "11/23/2024 14:05:06");

        Assert.Equal(new DateTime(2024, 11, 23, 14, 5, 6), UseProfile.LastTimeResetBirdCare);
    }

    [Fact]
    public void Missing_or_unreadable_text_dates_give_their_defaults_and_store_nothing()
    {
        GameClock.Current = new ManualClock(new DateTime(2025, 6, 10, 9, 30, 0, DateTimeKind.Local));

        Assert.Equal(DateTime.MinValue, UseProfile.LastTimePlayFab);
        // The default is 100 days before the clock's time: 10 June less 100 days is 2 March, at
        // the same hour.
        Assert.Equal(new DateTime(2025, 3, 2, 9, 30, 0), UseProfile.LastTimePopupNotification);
        // These getters leave the store alone even when the key is missing, unlike those of the
        // 64-bit dates.
        Assert.Empty(StoredKeys);

        DeviceStore.SetString("last_time_popup_notification", "not a date");
        using var log = new LogCapture();
        Assert.Equal(new DateTime(2025, 3, 2, 9, 30, 0), UseProfile.LastTimePopupNotification);
        Assert.True(log.Contains("last_time_popup_notification"));
        Assert.Equal("not a date", DeviceStore.GetString("last_time_popup_notification"));
    }

    [Fact]
    public void Boosters_default_to_the_remote_value_and_the_two_extra_branch_counts_read_their_own_defaults_until_written()
    {
        Assert.Equal(2, UseProfile.CurrentNumReturn);
        Assert.Equal(1, UseProfile.CurrentNumAddBranch);
        Assert.Equal(2, UseProfile.CurrentNumAddStand);
        Assert.Equal(0, UseProfile.CurrentNumRemoveBomb);

        // The two branch counts get different defaults, 3 and 7, so the asserts can tell which
        // remote key each one reads.
        UseRemoteValues(("default_num_return", "4"), ("default_num_add_branch", "3"),
                        ("default_num_add_stand", "7"), ("default_num_remove_jail", "2"));

        Assert.Equal(4, UseProfile.CurrentNumReturn);
        Assert.Equal(3, UseProfile.CurrentNumAddBranch);
        Assert.Equal(7, UseProfile.CurrentNumAddStand);
        Assert.Equal(2, UseProfile.CurrentNumRemoveJail);
        // A default is worked out on each read and not stored, which is why the remote values
        // could still change the answers above.
        Assert.Empty(StoredKeys);

        // Both counts share one stored value. Once either is written, both return it and their
        // separate defaults no longer apply; a written 0 counts as a value too.
        UseProfile.CurrentNumAddStand = 9;
        Assert.Equal(9, UseProfile.CurrentNumAddBranch);
        UseProfile.CurrentNumAddBranch = 0;
        Assert.Equal(0, UseProfile.CurrentNumAddStand);
    }

    [Fact]
    public void The_retention_day_and_the_paying_type_read_the_same_value()
    {
        // This setter raises negatives to 0, while PayingType stores them as given. RetentionD
        // then reads back -2, so the limit applies when writing and not when reading.
        UseProfile.RetentionD = -3;
        Assert.Equal(0, DeviceStore.GetInt("retent_type", -9));

        UseProfile.RetentionD = 4;
        Assert.Equal(4, UseProfile.PayingType);
        UseProfile.PayingType = -2;

        Assert.Equal(-2, UseProfile.RetentionD);
        Assert.Equal(-2, DeviceStore.GetInt("retent_type"));
        Assert.False(DeviceStore.HasKey("paying_type"));
    }

    /// <summary>
    /// NaN is the subtle row: each ordering comparison with it is false, so "not above 0" includes
    /// it, while Math.Max(value, 0) would let it through.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2.75f, 2.75f)]
    public void Revenue_not_above_0_is_stored_as_0(float value, float stored)
    {
        UseProfile.RevenueD0_D1 = value;
        Assert.Equal(stored, DeviceStore.GetFloat("revenue_d0", -1f));
    }

    /// <summary>
    /// Switched on, effects play at full volume but music at 0.7. The expected texts are formatted
    /// under the same culture as the recorded ones, so the decimal separator can't make them
    /// differ.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.7f, true)]
    [InlineData(false, 0f, 0f, false)]
    public void Settings_switch_the_volumes_and_haptics(bool on, float effects, float music, bool haptics)
    {
        var calls = new List<string>();
        UseProfile.Links.SetSoundVolume = v => calls.Add($"sound {v}");
        UseProfile.Links.SetMusicVolume = v => calls.Add($"music {v}");
        UseProfile.Links.SetHaptics = v => calls.Add($"haptics {v}");

        UseProfile.OnSound = on;
        UseProfile.OnMusic = on;
        UseProfile.OnVibration = on;

        Assert.Equal(new[] { $"sound {effects}", $"music {music}", $"haptics {haptics}" }, calls);
        Assert.Equal(on, UseProfile.OnMusic);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    public void Free_pvp_tickets_below_the_remote_allowance_raise_the_refill_flag(int tickets, bool refill)
    {
        UseRemoteValues(("free_tickit_pvp", "5"));
        // Starts as null so that a link that is not called differs from one called with false.
        bool? flag = null;
        UseProfile.Links.SetPvPRefill = v => flag = v;

        // The flag is raised strictly below the allowance of 5: 4 raises it, while exactly 5 and
        // the 6 above it report false.
        UseProfile.FreeTickitPVP1 = tickets;

        Assert.Equal(refill, flag);
    }

    [Fact]
    public void Computed_tickets_add_the_free_and_the_earned_ones()
    {
        UseProfile.FreeTickitPVP1 = 2;
        UseProfile.AdsAndIapTickit = 3;
        UseProfile.TickitPlayWithBirdHomeDecorFree = 1;

        // The sum is 2 free and 3 earned; the home-decor ticket isn't part of it and shows up just
        // in its own property.
        Assert.Equal(5, UseProfile.Tickit);
        Assert.Equal(1, UseProfile.TickitPlayWithBirdHomdeDecor);
    }

    [Fact]
    public void The_display_name_is_kept_locally_even_when_the_service_update_fails()
    {
        // The link throws in the middle of the setter. The exception must not reach the caller,
        // the name must still be stored, and a log line has to tell of the failure.
        UseProfile.Links.UpdateDisplayName = _ => throw new InvalidOperationException("offline");
        using var log = new LogCapture();

        UseProfile.NamePlayer = "Wren";

        Assert.Equal("Wren", UseProfile.NamePlayer);
        Assert.True(log.Contains("display-name"));
    }

    [Fact]
    public void The_sign_in_code_is_stored_encrypted_outside_the_key_value_store_and_never_logged()
    {
        const string code = "4/0AbCdEf-sign-in-code";
        using var log = new LogCapture();

        UseProfile.AuthCodeGG = code;

        Assert.Equal(code, UseProfile.AuthCodeGG);
        Assert.Empty(StoredKeys);
        // Searches the raw bytes of each file in the data folder, whatever its type, so a plain
        // UTF-8 copy of the code left in any of them is found.
        foreach (var file in Directory.EnumerateFiles(Host.DataFolder, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(code, Encoding.UTF8.GetString(File.ReadAllBytes(file)), StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, l => l.text.Contains(code, StringComparison.Ordinal));

        // Unix modes don't exist on Windows. Elsewhere the folder must be 0700 and its files 0600,
        // so that other accounts can't read them.
        if (!OperatingSystem.IsWindows())
        {
            var folder = Path.Combine(Host.DataFolder, CredentialStore.FolderName);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            foreach (var file in Directory.EnumerateFiles(folder))
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void A_damaged_or_foreign_sign_in_code_reads_empty()
    {
        UseProfile.AuthCodeGG = "first";
        var path = CredentialStore.ValuePath("auth_code_gg");
        var blob = File.ReadAllBytes(path);
        // Flips a single bit of the last byte: even that must make the value read as empty, with a
        // log line naming the key, and not come back as altered text.
        blob[^1] ^= 0x40;
        File.WriteAllBytes(path, blob);

        using var log = new LogCapture();
        Assert.Equal("", UseProfile.AuthCodeGG);
        Assert.True(log.Contains("auth_code_gg"));

        // A new key file (another device's data copied in) cannot open an old value either.
        UseProfile.AuthCodeGG = "second";
        File.WriteAllBytes(CredentialStore.KeyPath, new byte[64]);
        Assert.Equal("", UseProfile.AuthCodeGG);

        // With the key file gone, the next write has to work again and its value must read back,
        // so losing the key costs the old code but not the feature.
        File.Delete(CredentialStore.KeyPath);
        UseProfile.AuthCodeGG = "third";
        Assert.Equal("third", UseProfile.AuthCodeGG);
    }
}
