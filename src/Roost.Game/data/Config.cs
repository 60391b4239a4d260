using Roost.Platform.Storage;

namespace Roost.Game.Data;

/// <summary>Static application settings: version, links, ids. Credentials come from <see cref="GameSettings"/>.</summary>
public static class Config
{
    public const int versionCode = 2024110601;
    public const string versionName = "3.0.6";
    public const int settingVersionCode = versionCode;
    public const string settingVersionName = versionName;

    public const string KeyVersionFirstInstall = "VERSION_FIRST_INSTALL";

    /// <summary><see cref="versionCode"/> without its last two digits.</summary>
    public static int VersionCodeAll => versionCode / 100;

    /// <summary>The version the game was first installed with; the first read records the current one (not flushed).</summary>
    public static int VersionFirstInstall
    {
        get
        {
            int stored = DeviceStore.GetInt(KeyVersionFirstInstall, 0);
            if (stored != 0) return stored;
            DeviceStore.SetInt(KeyVersionFirstInstall, versionCode);
            return versionCode;
        }
    }

    // ---- ids ----

    public const string applicationId = "com.plumvia.roost";
    /// <summary>The title id of the hosted player-data service.</summary>
    public const string PlayFabTitleId = "R0057";
    /// <summary>The store of the hosted player-data service that holds configuration items.</summary>
    public const string StoreIdConfig = "Config";
    public const string adsMediationName = "mediation";

    // ---- links ----

    public const string OPEN_LINK_RATE = "https://play.google.com/store/apps/details?id=" + applicationId;
    public const string IdFanPage = "100000000000001";
    public const string IdGroup = "100000000000002";
    public const string FanpageLinkWeb = "https://www.facebook.com/groups/" + IdGroup;
    public const string FanpageLinkApp = "fb://group/" + IdGroup;
    public const string LinkFeedback = FanpageLinkWeb;
    public const string LinkMoreGame = "https://plumvia.com";
    public const string LinkPolicy = "https://plumvia.com/privacy-policy";
    public const string LinkTerm = LinkPolicy;
    public const string LinkTermOfSerice = "";

    // ---- constants ----

    public const string settingLogo = "GAME_ICON";
    public const string Link_Avatar_Save = "Plumvia/avatar";
    /// <summary>The flag image of a country; {0} is the country code.</summary>
    public const string FLAG_API = "https://flagcdn.com/w80/{0}.png";

    // ---- build settings (no game code reads them) ----

    public const string settingProductName = "Roost";
    public const string productNameBuild = "Roost";
    public const string keystoreName = "whiskvale";
    public const string keyaliasName = "whiskvale";

    // ---- credentials: settings, never constants, never logged ----

    public const string SettingAdsMediationAppKey = "ads_mediation_app_key";
    public const string SettingKeystorePass = "keystore_pass";
    public const string SettingKeyaliasPass = "keyalias_pass";

    /// <summary>The ad-mediation platform's application key (a credential). Empty when the deployment gives none.</summary>
    public static string adsMediationAppKey => GameSettings.Get(SettingAdsMediationAppKey);

    public static string keystorePass => GameSettings.Get(SettingKeystorePass);
    public static string keyaliasPass => GameSettings.Get(SettingKeyaliasPass);
}
