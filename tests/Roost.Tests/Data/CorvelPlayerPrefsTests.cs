/*
 * Pins which writes raise the save version kept under "version_data". The setters of
 * CorvelPlayerPrefs count, except while isCanChangeVersion is true, and deletions do not. Tests
 * read DeviceStore directly where they must see what was really stored, and the last one goes
 * through UseProfile to fix which of its properties take the counted path.
 */
using Roost.Game.Data;
using Roost.Platform.Storage;

namespace Roost.Tests.Data;

public class CorvelPlayerPrefsTests : ProfileTestBase
{
    [Fact]
    public void The_first_counted_write_of_a_fresh_install_stores_version_0_and_each_further_write_adds_one()
    {
        Assert.False(DeviceStore.HasKey("version_data"));

        CorvelPlayerPrefs.SetInt("CLAIM_REWARD_LEVEL", 2);
        // The default of 99 tells a stored 0 from a missing key.
        Assert.Equal(0, DeviceStore.GetInt("version_data", 99));

        // The same value again still counts.
        CorvelPlayerPrefs.SetInt("CLAIM_REWARD_LEVEL", 2);
        CorvelPlayerPrefs.SetBool("MAX_REWARD_CLAIMED", true);
        CorvelPlayerPrefs.SetFloat("some_float", 1.5f);
        CorvelPlayerPrefs.SetString("some_text", "x");
        // Four writes since the first take the version from 0 to 4.
        Assert.Equal(4, UseProfile.VersionData);
        Assert.Equal(1, DeviceStore.GetInt("MAX_REWARD_CLAIMED"));
    }

    [Fact]
    public void Writes_while_a_downloaded_record_is_applied_and_deletions_are_not_counted()
    {
        CorvelPlayerPrefs.SetInt("a", 1);
        Assert.Equal(0, UseProfile.VersionData);

        // While this is true, writes reach the store but leave the version alone. The flag is
        // static, so it has to be set back.
        CorvelPlayerPrefs.isCanChangeVersion = true;
        CorvelPlayerPrefs.SetString("FB_NAME_v2", "Robin");
        UseProfile.ClaimRewardLevel = 7;
        CorvelPlayerPrefs.isCanChangeVersion = false;

        // Counting is on again here, so the unchanged version below shows that the deletion itself
        // is not counted.
        CorvelPlayerPrefs.DeleteKey("a");
        Assert.Equal("Robin", DeviceStore.GetString("FB_NAME_v2"));
        Assert.Equal(7, DeviceStore.GetInt("CLAIM_REWARD_LEVEL"));
        Assert.Equal(0, UseProfile.VersionData);

        CorvelPlayerPrefs.DeleteAll();
        Assert.Empty(StoredKeys);
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    public void GetBool_is_true_only_for_a_stored_1_and_a_missing_key_gives_the_default(int? stored, bool fallback, bool expected)
    {
        // A null case leaves the key missing, which is the only way to get the fallback. A stored
        // 2 gives false, as the test is for exactly 1 and not for non-zero.
        if (stored is { } v) DeviceStore.SetInt("flag", v);
        Assert.Equal(expected, CorvelPlayerPrefs.GetBool("flag", fallback));
    }

    [Theory]
    [InlineData(nameof(UseProfile.ClaimRewardLevel), true)]
    [InlineData(nameof(UseProfile.NamePlayer), true)]
    [InlineData(nameof(UseProfile.IsLoggedIn), true)]
    [InlineData(nameof(UseProfile.CurrentNumAddStand), true)]
    [InlineData(nameof(UseProfile.LastTimePlayFab), true)]
    [InlineData(nameof(UseProfile.LastTimeOnlineHomedecor), true)]
    [InlineData(nameof(UseProfile.FreeTickitPVP1), true)]
    [InlineData(nameof(UseProfile.Coin), false)]
    [InlineData(nameof(UseProfile.CurrentLevel), false)]
    [InlineData(nameof(UseProfile.CurrentNumAddBranch), false)]
    [InlineData(nameof(UseProfile.OwnedBirdSkin), false)]
    [InlineData(nameof(UseProfile.LastTimeOnline), false)]
    [InlineData(nameof(UseProfile.RevenueD0_D1), false)]
    [InlineData(nameof(UseProfile.OnSound), false)]
    public void Profile_writes_are_counted_exactly_on_the_versioned_path(string property, bool counted)
    {
        var prop = typeof(UseProfile).GetProperty(property)!;
        prop.SetValue(null, SampleValue(prop.PropertyType));

        // A single counted write on a fresh store gives version 0; an uncounted one leaves the key
        // missing, which VersionData reads as -1.
        Assert.Equal(counted ? 0 : -1, UseProfile.VersionData);
    }

    /// <summary>
    /// A property of a type not listed here needs its own sample before it can join the cases
    /// above.
    /// </summary>
    private static object? SampleValue(Type type) =>
        type == typeof(int) ? 3
        : type == typeof(bool) ? true
        : type == typeof(float) ? 1.25f
        : type == typeof(string) ? "text"
        : type == typeof(DateTime) ? new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc)
        : type == typeof(List<BirdSkin>) ? new List<BirdSkin> { new(1, 0) }
        : throw new ArgumentException(type.Name);
}
