using System.Collections.Frozen;
using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Services;

namespace Roost.Desktop;

/// <summary>
/// Previews of the parts no game flow starts yet: the seasonal sale campaigns (<c>--show-popup seasonal-pack</c> and
/// its Halloween and Black Friday forms), the product carousel (<c>--show-popup review-carousel</c>) and the seasonal
/// dress-up of the level screen (<c>--seasonal-theme NAME</c>). Each switches its part on through remote values laid
/// over the real configuration for this run only, on the throwaway copy of the player data.
/// </summary>
public static class SeasonalPreview
{
    public const string ThemeFlag = "--seasonal-theme";
    public const string Usage = "  --seasonal-theme NAME   dress the level screen's buttons for a season: christmas, halloween (on a copy of the player data)";

    /// <summary>The popup previews by name; each runs once the level scene has started.</summary>
    public static IEnumerable<KeyValuePair<string, Action>> Entries()
    {
        yield return new("seasonal-pack", () => AfterStart(() => Campaign(TypeConfigSale.Christmas)));
        yield return new("seasonal-pack-halloween", () => AfterStart(() => Campaign(TypeConfigSale.Halloween)));
        yield return new("seasonal-pack-black-friday", () => AfterStart(() => Campaign(TypeConfigSale.BlackFriday)));
        yield return new("review-carousel", () => AfterStart(ReviewCarousel));
    }

    private static void AfterStart(Action open) =>
        GameController.Instance?.StartRoutine(Helper.StartAction(open, () => GamePlayController.Instance is { level: not null, packItem: not null }));

    /// <summary>
    /// A campaign switched on by its remote record, from two days ago to five days ahead on the game's clock, for a
    /// player past its level: the campaign puts its packs on offer (the pack item shows them) and opens its popup.
    /// </summary>
    private static void Campaign(TypeConfigSale campaign)
    {
        var now = GameClock.ResistantNow;
        string key = campaign switch
        {
            TypeConfigSale.Halloween => HalloweenPackController.KEY,
            TypeConfigSale.BlackFriday => BlackFridayPackController.KEY,
            _ => ChristmasPackController.KEY,
        };
        int accept = campaign switch
        {
            TypeConfigSale.Halloween => HalloweenPackController.versionAccept,
            TypeConfigSale.BlackFriday => BlackFridayPackController.versionAccept,
            _ => ChristmasPackController.versionAccept,
        };
        string record = "{\"version\":1,\"version_accept\":" + accept.ToString(CultureInfo.InvariantCulture) +
                        ",\"is_active\":true,\"min_level\":5,\"str_start_date\":\"" + SalePackConfig.DateText(now.Date.AddDays(-2)) +
                        "\",\"str_end_date\":\"" + SalePackConfig.DateText(now.Date.AddDays(5)) + "\"}";
        PreviewRemoteValues.Set((key, record));
        UseProfile.CurrentLevel = Math.Max(UseProfile.CurrentLevel, ShopPreview.PreviewLevel);
        var packs = GameController.Instance?.packController;
        if (packs is null) return;
        if (packs.starterPackController is null) packs.Init();
        var controller = packs.Seasonal(campaign)!;
        packs.CheckSeasonalPacks();
        // The pack item's next rotation step shows the campaign's pack.
        int at = controller.packModel is { } shown ? packs.activeSalePacks.IndexOf(shown) : -1;
        if (at >= 0) packs.currentPack = packs.activeSalePacks[(at + packs.activeSalePacks.Count - 1) % packs.activeSalePacks.Count];
        packs.packTimer = 0;
        controller.ShowPopup();
    }

    /// <summary>The carousel's button switched on for this build and tapped: the first product shows.</summary>
    private static void ReviewCarousel()
    {
        PreviewRemoteValues.Set((ReviewIAPController.KEY_REVIEW_IAP_VERSION, Config.versionCode.ToString(CultureInfo.InvariantCulture)));
        var carousel = GameObject.FindObjectOfType<ReviewIAPController>();
        if (carousel is null)
        {
            Log.Warning("Review preview: the level screen has no product carousel");
            return;
        }
        carousel.CheckButton();
        carousel.reviewBtn?.OnClick.Invoke();
    }

    /// <summary>Takes <c>--seasonal-theme NAME</c> out of the arguments; false with a message for an unknown season.</summary>
    public static bool TryTakeTheme(ref string[] args, out GameThemeType? theme, out string? error)
    {
        theme = null;
        error = null;
        int i = Array.IndexOf(args, ThemeFlag);
        if (i < 0) return true;
        if (i + 1 >= args.Length || !Enum.TryParse(args[i + 1], ignoreCase: true, out GameThemeType named) || named == GameThemeType.None
            || !Enum.IsDefined(named) || int.TryParse(args[i + 1], out _))
        {
            error = $"{ThemeFlag} needs christmas or halloween";
            return false;
        }
        theme = named;
        args = args.Take(i).Concat(args.Skip(i + 2)).ToArray();
        return true;
    }

    /// <summary>Lays the season's record over the configuration and dresses every level screen once it has loaded.</summary>
    public static void InstallTheme(GameThemeType theme)
    {
        string record = "{\"game_theme_type\":" + ((int)theme).ToString(CultureInfo.InvariantCulture) +
                        ",\"version_accept\":" + GameThemeController.VERSION_ACCEPT.ToString(CultureInfo.InvariantCulture) + "}";
        PreviewRemoteValues.Set((GameThemeController.KEY_GAME_THEME_CONFIG, record));
        SceneManager.SceneLoaded += scene =>
        {
            if (scene.Name != SceneName.GAME_PLAY) return;
            GameController.Instance?.StartRoutine(Helper.StartAction(
                () => GamePlayController.Instance?.gameThemeController?.Init(),
                () => GamePlayController.Instance is { gameThemeController: not null }));
        };
    }
}

/// <summary>
/// Remote values laid over the configuration service for this run only (previews): the service's own values
/// stay, the laid ones win. Nothing is written to the configuration's files.
/// </summary>
internal sealed class PreviewRemoteValues : IRemoteConfigService
{
    private readonly IRemoteConfigService _inner;
    private FrozenDictionary<string, ConfigValue> _laid = FrozenDictionary<string, ConfigValue>.Empty;

    private PreviewRemoteValues(IRemoteConfigService inner) => _inner = inner;

    /// <summary>Lays the values over the current service and publishes the keys.</summary>
    public static void Set(params (string key, string value)[] values)
    {
        if (RemoteConfigController.Service is not PreviewRemoteValues laid)
        {
            laid = new PreviewRemoteValues(RemoteConfigController.Service);
            RemoteConfigController.Service = laid;
        }
        var merged = laid._laid.ToDictionary(p => p.Key, p => p.Value);
        foreach (var (key, value) in values) merged[key] = new ConfigValue(value, ValueSource.RemoteValue);
        laid._laid = merged.ToFrozenDictionary();
        RemoteConfigController.ReloadFirebaseKeys();
    }

    public Task FetchAsync(TimeSpan cacheExpiration) => _inner.FetchAsync(cacheExpiration);
    public Task<bool> ActivateAsync() => _inner.ActivateAsync();
    public Task<bool> FetchAndActivateAsync() => _inner.FetchAndActivateAsync();
    public IEnumerable<string> Keys => _inner.Keys.Union(_laid.Keys);

    public IReadOnlyDictionary<string, ConfigValue> AllValues
    {
        get
        {
            var all = _inner.AllValues.ToDictionary(p => p.Key, p => p.Value);
            foreach (var (k, v) in _laid) all[k] = v;
            return all;
        }
    }

    public ConfigValue GetValue(string key) => _laid.TryGetValue(key, out var v) ? v : _inner.GetValue(key);

    public ConfigInfo Info => _inner.Info;
}
