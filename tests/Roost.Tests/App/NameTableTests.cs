/*
 * Pins constant strings that act as stored keys, remote settings and resource paths, where
 * changing a text would break lookups without a compile error. Most checks compare literals; the
 * last one reads StringHelper by reflection and looks for duplicate keys.
 */
using System.Globalization;
using System.Reflection;
using Roost.Game.App;

namespace Roost.Tests.App;

public class NameTableTests
{
    [Fact]
    public void Level_paths_format_the_level_number()
    {
        Assert.Equal("Levels/Level_12", string.Format(CultureInfo.InvariantCulture, StringHelper.PATH_CONFIG_LEVEL, 12));
        Assert.Equal("LevelsTest/Level_12", string.Format(CultureInfo.InvariantCulture, StringHelper.PATH_CONFIG_LEVEL_TEST, 12));
    }

    [Fact]
    public void Sale_pack_life_time_reads_the_premium_pack_key()
    {
        // Two constants deliberately resolve to one key, so both names read the same setting.
        Assert.Equal(FirebaseConfig.TIME_LIFE_PREMIUM_PACK, FirebaseConfig.TIME_LIFE_SALE_PACK);
        Assert.Equal("time_life_premium_pack", FirebaseConfig.TIME_LIFE_SALE_PACK);
    }

    [Theory]
    [InlineData(SceneName.LOADING_SCENE, "LoadingScene")]
    [InlineData(SceneName.GAME_PLAY, "GamePlay")]
    [InlineData(DataPlayFab.PLAYER_DATA, "DATA_NORMAL_PLAYER")]
    [InlineData(StringHelper.CURRENT_LEVEL, "CURRENT_LEVEL")]
    [InlineData(StringHelper.QUANTITY_PIECE_, "quantity_piece_")]
    [InlineData(StringHelper.IQ_SCORE, "IQ_SCORE")]
    [InlineData(FirebaseConfig.ON_OFF_REMOVE_ADS, "on_off_remove_ads_2")]
    [InlineData(FirebaseConfig.LEVEL_START_SHOW_RATE, "level_start_show_rate")]
    [InlineData(PathModels.CONFIRM_POPUP, "UI/Popups/ConfirmBox")]
    [InlineData(PathModels.SHOP_BOX, "UI/ShopBox")]
    [InlineData(LocalizationKey.PASS_LEVEL, "s_pass_level")]
    public void Spot_checks_of_texts_other_parts_rely_on(string actual, string expected) =>
        Assert.Equal(expected, actual);

    [Fact]
    public void Store_keys_are_distinct_but_for_the_retention_day_and_the_paying_type()
    {
        // Constants count as public static fields, so this finds them too. Fields of other types
        // and null values are left out.
        var keys = typeof(StringHelper)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType == typeof(string))
            .Select(f => (name: f.Name, key: (string?)f.GetValue(null)))
            .Where(k => k.key is not null)
            .ToList();

        // Adding or removing a string key in StringHelper means changing this number as well.
        Assert.Equal(149, keys.Count);
        var shared = keys.GroupBy(k => k.key, StringComparer.Ordinal)
            .Where(g => g.Count() > 1)
            .Select(g => string.Join(",", g.Select(k => k.name).Order(StringComparer.Ordinal)))
            .ToList();
        Assert.Equal(["PAYING_TYPE,RETENTION_D"], shared);
        Assert.Equal("retent_type", StringHelper.RETENTION_D);
        Assert.Equal("retent_type", StringHelper.PAYING_TYPE);
    }
}
