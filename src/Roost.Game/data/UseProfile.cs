using System.Globalization;
using System.Text.Json;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Storage;

namespace Roost.Game.Data;

/// <summary>
/// The player's saved state on this device: typed properties over the device key-value store.
/// A read goes to the store every time; a write goes to the store's log before the setter returns
/// (safe from a kill of the game; the game syncs the log to the disk at pause, quit and level end). Each
/// property writes either directly or through <see cref="CorvelPlayerPrefs"/>, which counts the
/// change in <see cref="VersionData"/>. Nothing is kept in memory except <see cref="NumberOfAdsInPlay"/>.
/// <para>
/// The app root holds one as a component, but the properties are class-level: every caller acts on
/// the same store. Main thread only.
/// </para>
/// </summary>
public sealed class UseProfile : Component
{
    /// <summary>The paying type's key, the retention day's "retent_type": the two read one stored value.</summary>
    public static string PAYING_TYPE_KEY => StringHelper.PAYING_TYPE;

    /// <summary>
    /// Where the profile's side effects go. The app root connects them to the sound manager, the
    /// haptics switch, the hosted player-data service and the PvP home; unconnected ones do nothing.
    /// A failing one is logged and does not stop the write.
    /// </summary>
    public static class Links
    {
        /// <summary>Effects volume: 1 when sound is on, 0 when off.</summary>
        public static Action<float>? SetSoundVolume { get; set; }

        /// <summary>Music volume: 0.7 when music is on, 0 when off.</summary>
        public static Action<float>? SetMusicVolume { get; set; }

        /// <summary>Haptics on or off.</summary>
        public static Action<bool>? SetHaptics { get; set; }

        /// <summary>Asks the hosted player-data service to set the display name; result and error are ignored.</summary>
        public static Action<string>? UpdateDisplayName { get; set; }

        /// <summary>The PvP home's free-ticket refill flag (<c>HomePvPController.countDown</c>).</summary>
        public static Action<bool>? SetPvPRefill { get; set; }
    }

    private enum WritePath { Direct, Versioned }

    private const WritePath Direct = WritePath.Direct;
    private const WritePath Versioned = WritePath.Versioned;

    // ---------------------------------------------------------------- currencies and scores

    public static int Coin
    {
        get => DeviceStore.GetInt(StringHelper.COIN, 5000);
        set => SetCurrency(StringHelper.COIN, value, Coin, EventID.CHANGE_COIN);
    }

    public static int Gem
    {
        get => DeviceStore.GetInt(StringHelper.GEM, 15);
        set => SetCurrency(StringHelper.GEM, value, Gem, EventID.CHANGE_GEM);
    }

    /// <summary>Home-decoration happy score; the setter posts <see cref="EventID.CHANGE_SCORE_HAPPY"/> with the new value.</summary>
    public static int BirdHappyScore
    {
        get => DeviceStore.GetInt(StringHelper.BIRD_HAPPY_SCORE, 0);
        set
        {
            WriteInt(StringHelper.BIRD_HAPPY_SCORE, value, Versioned);
            EventDispatcher.PostEvent(EventID.CHANGE_SCORE_HAPPY, (object)value);
        }
    }

    public static int IQScore
    {
        get => DeviceStore.GetInt(StringHelper.IQ_SCORE, 0);
        set => WriteInt(StringHelper.IQ_SCORE, value, Versioned);
    }

    public static int ScorePvP
    {
        get => DeviceStore.GetInt("ScorePvP", 0);
        set => WriteInt("ScorePvP", value, Versioned);
    }

    public static int LastSeasonScorePvP
    {
        get => DeviceStore.GetInt("LastSeasonScorePvP", 0);
        set => WriteInt("LastSeasonScorePvP", value, Versioned);
    }

    // ---------------------------------------------------------------- campaign progress and rating

    /// <summary>Highest unlocked campaign level.</summary>
    public static int CurrentLevel
    {
        get => DeviceStore.GetInt(StringHelper.CURRENT_LEVEL, 1);
        set => WriteInt(StringHelper.CURRENT_LEVEL, value, Direct);
    }

    /// <summary>Campaign level being played.</summary>
    public static int CurrentLevelPlay
    {
        get => DeviceStore.GetInt(StringHelper.CURRENT_LEVEL_PLAY, 1);
        set => WriteInt(StringHelper.CURRENT_LEVEL_PLAY, value, Direct);
    }

    /// <summary>Next row of the campaign reward table.</summary>
    public static int ClaimRewardLevel
    {
        get => DeviceStore.GetInt(StringHelper.CLAIM_REWARD_LEVEL, 1);
        set => WriteInt(StringHelper.CLAIM_REWARD_LEVEL, value, Versioned);
    }

    public static bool MaxRewardClaimed
    {
        get => ReadBool(StringHelper.MAX_REWARD_CLAIMED, false);
        set => WriteBool(StringHelper.MAX_REWARD_CLAIMED, value, Versioned);
    }

    public static bool IsFirstTimeLastLevel
    {
        get => ReadBool(StringHelper.IS_FIRST_TIME_LAST_LEVEL, true);
        set => WriteBool(StringHelper.IS_FIRST_TIME_LAST_LEVEL, value, Direct);
    }

    public static bool CanShowRate
    {
        get => ReadBool(StringHelper.CAN_SHOW_RATE, true);
        set => WriteBool(StringHelper.CAN_SHOW_RATE, value, Direct);
    }

    // ---------------------------------------------------------------- boosters
    // Until a booster is first written its count is the remote default of the moment.

    public static int CurrentNumReturn
    {
        get => ReadBooster(StringHelper.CURRENT_NUM_RETURN, FirebaseConfig.DEFAULT_NUM_RETURN, 2);
        set => WriteInt(StringHelper.CURRENT_NUM_RETURN, value, Direct);
    }

    /// <summary>Extra-branch boosters, as the level screen counts them. Same key and default as <see cref="CurrentNumAddStand"/>.</summary>
    public static int CurrentNumAddBranch
    {
        get => ReadAddBranchBoosters();
        set => WriteInt(StringHelper.CURRENT_NUM_ADD_STAND, value, Direct);
    }

    /// <summary>
    /// The same extra-branch count as <see cref="CurrentNumAddBranch"/>, written through the versioned
    /// path; the cloud snapshot uses this one. Until the count is first written it reads its own remote
    /// default, "default_num_add_stand" (2 when absent).
    /// </summary>
    public static int CurrentNumAddStand
    {
        get => ReadBooster(StringHelper.CURRENT_NUM_ADD_STAND, FirebaseConfig.DEFAULT_NUM_ADD_STAND, 2);
        set => WriteInt(StringHelper.CURRENT_NUM_ADD_STAND, value, Versioned);
    }

    public static int CurrentNumRemoveBomb
    {
        get => ReadBooster(StringHelper.CURRENT_NUM_REMOVE_BOMB, FirebaseConfig.DEFAULT_NUM_REMOVE_BOMB, 0);
        set => WriteInt(StringHelper.CURRENT_NUM_REMOVE_BOMB, value, Direct);
    }

    public static int CurrentNumRemoveCage
    {
        get => ReadBooster(StringHelper.CURRENT_NUM_REMOVE_CAGE, FirebaseConfig.DEFAULT_NUM_REMOVE_CAGE, 0);
        set => WriteInt(StringHelper.CURRENT_NUM_REMOVE_CAGE, value, Direct);
    }

    public static int CurrentNumRemoveEgg
    {
        get => ReadBooster(StringHelper.CURRENT_NUM_REMOVE_EGG, FirebaseConfig.DEFAULT_NUM_REMOVE_EGG, 0);
        set => WriteInt(StringHelper.CURRENT_NUM_REMOVE_EGG, value, Direct);
    }

    public static int CurrentNumRemoveSleep
    {
        get => ReadBooster(StringHelper.CURRENT_NUM_REMOVE_SLEEP, FirebaseConfig.DEFAULT_NUM_REMOVE_SLEEP, 0);
        set => WriteInt(StringHelper.CURRENT_NUM_REMOVE_SLEEP, value, Direct);
    }

    public static int CurrentNumRemoveJail
    {
        get => ReadBooster(StringHelper.CURRENT_NUM_REMOVE_JAIL, FirebaseConfig.DEFAULT_NUM_REMOVE_JAIL, 0);
        set => WriteInt(StringHelper.CURRENT_NUM_REMOVE_JAIL, value, Direct);
    }

    // ---------------------------------------------------------------- tutorial flags

    public static bool IsTutedReturn
    {
        get => ReadBool(StringHelper.IS_TUTED_RETURN, false);
        set => WriteBool(StringHelper.IS_TUTED_RETURN, value, Direct);
    }

    public static bool IsTutedBuyStand
    {
        get => ReadBool(StringHelper.IS_TUTED_BUY_STAND, false);
        set => WriteBool(StringHelper.IS_TUTED_BUY_STAND, value, Direct);
    }

    // ---------------------------------------------------------------- cosmetics
    // Lists are stored as JSON arrays of BirdSkin or of ids. A list reads null when there is none yet
    // ("" before the first write); callers then start from an empty one.

    public static List<BirdSkin>? OwnedBirdSkin
    {
        get => GetJsonList<BirdSkin>(StringHelper.OWNED_BIRD_SKIN);
        set => SetJsonList(StringHelper.OWNED_BIRD_SKIN, value, versioned: false);
    }

    /// <summary>The skin in use, one entry per bird.</summary>
    public static List<BirdSkin>? CurrentBirdSkin
    {
        get => GetJsonList<BirdSkin>(StringHelper.CURRENT_BIRD_SKIN);
        set => SetJsonList(StringHelper.CURRENT_BIRD_SKIN, value, versioned: false);
    }

    public static List<int>? OwnedBranchSkin
    {
        get => GetJsonList<int>(StringHelper.OWNED_BRANCH_SKIN);
        set => SetJsonList(StringHelper.OWNED_BRANCH_SKIN, value, versioned: false);
    }

    public static int CurrentBranchSkin
    {
        get => DeviceStore.GetInt(StringHelper.CURRENT_BRANCH_SKIN, 0);
        set => WriteInt(StringHelper.CURRENT_BRANCH_SKIN, value, Direct);
    }

    public static List<int>? OwnedThemeSkin
    {
        get => GetJsonList<int>(StringHelper.OWNED_THEME);
        set => SetJsonList(StringHelper.OWNED_THEME, value, versioned: false);
    }

    public static int CurrentTheme
    {
        get => DeviceStore.GetInt(StringHelper.CURRENT_THEME, 0);
        set => WriteInt(StringHelper.CURRENT_THEME, value, Direct);
    }

    /// <summary>Bird skin picked as the pending accumulation reward; null (stored as "") when there is none.</summary>
    public static BirdSkin? CurrentRandomBird
    {
        get => ParseJson<BirdSkin>(DeviceStore.GetString(StringHelper.CURRENT_RANDOM_BIRD_SKIN, ""), $"\"{StringHelper.CURRENT_RANDOM_BIRD_SKIN}\"");
        set => WriteString(StringHelper.CURRENT_RANDOM_BIRD_SKIN, value is null ? "" : JsonSerializer.Serialize(value), Direct);
    }

    /// <summary>Branch skin picked as the pending accumulation reward; -1 when none.</summary>
    public static int CurrentRandomBranch
    {
        get => DeviceStore.GetInt(StringHelper.CURRENT_RANDOM_BRANCH_SKIN, -1);
        set => WriteInt(StringHelper.CURRENT_RANDOM_BRANCH_SKIN, value, Direct);
    }

    /// <summary>Theme picked as the pending accumulation reward; -1 when none.</summary>
    public static int CurrentRandomTheme
    {
        get => DeviceStore.GetInt(StringHelper.CURRENT_RANDOM_THEME, -1);
        set => WriteInt(StringHelper.CURRENT_RANDOM_THEME, value, Direct);
    }

    public static int NumShowedAccumulationRewardRandom
    {
        get => DeviceStore.GetInt(StringHelper.NUM_SHOWED_ACCUMULATION_REWARD_RANDOM, 0);
        set => WriteInt(StringHelper.NUM_SHOWED_ACCUMULATION_REWARD_RANDOM, value, Direct);
    }

    /// <summary>JSON text of the set offered by the set-skin pack ({bird, theme}); the pack reads it.</summary>
    public static string CurrentRandomSetSkin
    {
        get => DeviceStore.GetString(StringHelper.CURRENT_RANDOM_SET_SKIN, "");
        set => WriteString(StringHelper.CURRENT_RANDOM_SET_SKIN, value, Direct);
    }

    // ---------------------------------------------------------------- shop, sale packs and ads switch

    public static List<BirdSkin>? RandomBirdSkinInShop
    {
        get => GetJsonList<BirdSkin>(StringHelper.RANDOM_BIRD_SKIN_IN_SHOP);
        set => SetJsonList(StringHelper.RANDOM_BIRD_SKIN_IN_SHOP, value, versioned: false);
    }

    public static List<int>? RandomBranchInShop
    {
        get => GetJsonList<int>(StringHelper.RANDOM_BRANCH_IN_SHOP);
        set => SetJsonList(StringHelper.RANDOM_BRANCH_IN_SHOP, value, versioned: false);
    }

    public static List<int>? RandomThemeInShop
    {
        get => GetJsonList<int>(StringHelper.RANDOM_THEME_IN_SHOP);
        set => SetJsonList(StringHelper.RANDOM_THEME_IN_SHOP, value, versioned: false);
    }

    public static DateTime LastTimeResetSalePackShop
    {
        get => ReadBinaryDate(StringHelper.LAST_TIME_RESET_SALE_PACK_SHOP, Direct);
        set => WriteBinaryDate(StringHelper.LAST_TIME_RESET_SALE_PACK_SHOP, value, Direct);
    }

    public static List<BirdSkin>? RandomBirdSkinSaleWeekend1
    {
        get => GetJsonList<BirdSkin>(StringHelper.RANDOM_BIRD_SKIN_SALE_WEEKEND_1);
        set => SetJsonList(StringHelper.RANDOM_BIRD_SKIN_SALE_WEEKEND_1, value, versioned: false);
    }

    public static List<int>? RandomBranchSaleWeekend2
    {
        get => GetJsonList<int>(StringHelper.RANDOM_BRANCH_SALE_WEEKEND_2);
        set => SetJsonList(StringHelper.RANDOM_BRANCH_SALE_WEEKEND_2, value, versioned: false);
    }

    public static List<int>? RandomThemeSaleWeekend2
    {
        get => GetJsonList<int>(StringHelper.RANDOM_THEME_SALE_WEEKEND_2);
        set => SetJsonList(StringHelper.RANDOM_THEME_SALE_WEEKEND_2, value, versioned: false);
    }

    public static bool HasPackInWeekToday
    {
        get => ReadBool(StringHelper.HAS_PACK_IN_WEEK_TODAY, false);
        set => WriteBool(StringHelper.HAS_PACK_IN_WEEK_TODAY, value, Direct);
    }

    public static bool HasPackWeekendToday
    {
        get => ReadBool(StringHelper.HAS_PACK_WEEKEND_TODAY, false);
        set => WriteBool(StringHelper.HAS_PACK_WEEKEND_TODAY, value, Direct);
    }

    public static string CurrentPackInWeek
    {
        get => DeviceStore.GetString(StringHelper.CURRENT_PACK_IN_WEEK, "");
        set => WriteString(StringHelper.CURRENT_PACK_IN_WEEK, value, Direct);
    }

    public static string CurrentPackWeekend
    {
        get => DeviceStore.GetString(StringHelper.CURRENT_PACK_WEEKEND, "");
        set => WriteString(StringHelper.CURRENT_PACK_WEEKEND, value, Direct);
    }

    /// <summary>The starter pack was bought; its skins then join the random picks.</summary>
    public static bool StarterPackIsCompleted
    {
        get => ReadBool(StringHelper.STARTER_PACK_IS_COMPLETED, false);
        set => WriteBool(StringHelper.STARTER_PACK_IS_COMPLETED, value, Direct);
    }

    public static bool IsRemoveAds
    {
        get => ReadBool(StringHelper.REMOVE_ADS, false);
        set => WriteBool(StringHelper.REMOVE_ADS, value, Direct);
    }

    // ---------------------------------------------------------------- settings, consent and tracking

    public static bool OnSound
    {
        get => ReadBool(StringHelper.ONOFF_SOUND, true);
        set
        {
            DeviceStore.SetInt(StringHelper.ONOFF_SOUND, value ? 1 : 0);
            Notify(Links.SetSoundVolume, value ? 1f : 0f, "effects volume");
            DeviceStore.Save();
        }
    }

    public static bool OnMusic
    {
        get => ReadBool(StringHelper.ONOFF_MUSIC, true);
        set
        {
            DeviceStore.SetInt(StringHelper.ONOFF_MUSIC, value ? 1 : 0);
            Notify(Links.SetMusicVolume, value ? 0.7f : 0f, "music volume");
            DeviceStore.Save();
        }
    }

    public static bool OnVibration
    {
        get => ReadBool(StringHelper.ONOFF_VIBRATION, true);
        set
        {
            DeviceStore.SetInt(StringHelper.ONOFF_VIBRATION, value ? 1 : 0);
            Notify(Links.SetHaptics, value, "haptics switch");
            DeviceStore.Save();
        }
    }

    /// <summary>Consent outcome of the consent step, handed to the ad mediation when ads start.</summary>
    public static bool GDPRContentValue
    {
        get => ReadBool(StringHelper.GDPRCONTENT_VALUE, false);
        set => WriteBool(StringHelper.GDPRCONTENT_VALUE, value, Direct);
    }

    public static bool IsChoicePrivacy
    {
        get => ReadBool(StringHelper.IS_CHOICE_PRIVACY, false);
        set => WriteBool(StringHelper.IS_CHOICE_PRIVACY, value, Direct);
    }

    /// <summary>The tracking question was answered.</summary>
    public static bool IsTrackedPremission
    {
        get => ReadBool(StringHelper.IS_TRACKED_PREMISSION, false);
        set => WriteBool(StringHelper.IS_TRACKED_PREMISSION, value, Direct);
    }

    /// <summary>The tracking question was answered yes.</summary>
    public static bool IsAcceptTracker
    {
        get => ReadBool(StringHelper.IS_ACCEPT_TRACKED_PREMISSION, false);
        set => WriteBool(StringHelper.IS_ACCEPT_TRACKED_PREMISSION, value, Direct);
    }

    // ---------------------------------------------------------------- account and online identity

    /// <summary>Display name; the setter also asks the hosted service to use it (the local name stays whatever it answers).</summary>
    public static string NamePlayer
    {
        get => DeviceStore.GetString("FB_NAME_v2", "");
        set
        {
            CorvelPlayerPrefs.SetString("FB_NAME_v2", value ?? "");
            Notify(Links.UpdateDisplayName, value ?? "", "display-name update");
            DeviceStore.Save();
        }
    }

    public static string AvatarLink
    {
        get => DeviceStore.GetString(StringHelper.AVATAR_LINK, "");
        set => WriteString(StringHelper.AVATAR_LINK, value, Versioned);
    }

    public static string FlagLink
    {
        get => DeviceStore.GetString(StringHelper.FLAG_LINK, "");
        set => WriteString(StringHelper.FLAG_LINK, value, Versioned);
    }

    /// <summary>Index of the chosen built-in avatar picture.</summary>
    public static int AvatarIDLocal
    {
        get => DeviceStore.GetInt("Avatar_ID", 0);
        set => WriteInt("Avatar_ID", value, Versioned);
    }

    public static string PlayFabId
    {
        get => DeviceStore.GetString("PlayFabId", "");
        set => WriteString("PlayFabId", value, Versioned);
    }

    public static bool IsLoggedIn
    {
        get => ReadBool(StringHelper.IS_LOGGED_IN, false);
        set => WriteBool(StringHelper.IS_LOGGED_IN, value, Versioned);
    }

    public static bool IsLoggedInByFBorGG => IsLoggedIn;

    /// <summary>Account id this device logs in with instead of its own device id; empty when none.</summary>
    public static string LinkedId
    {
        get => DeviceStore.GetString(StringHelper.LINKED_ID, "");
        set => WriteString(StringHelper.LINKED_ID, value, Versioned);
    }

    /// <summary>
    /// The platform sign-in code of the socket login. A credential: kept encrypted outside the
    /// key-value store (so no snapshot can carry it) and never logged.
    /// </summary>
    public static string AuthCodeGG
    {
        get => CredentialStore.Get(StringHelper.AUTH_CODE_GG);
        set => CredentialStore.Set(StringHelper.AUTH_CODE_GG, value ?? "");
    }

    /// <summary>Time of the last backend sync; the minimum date until the first one.</summary>
    public static DateTime LastTimePlayFab
    {
        get => ReadTextDate(StringHelper.LAST_TIME_PLAYFAB, DateTime.MinValue);
        set => WriteTextDate(StringHelper.LAST_TIME_PLAYFAB, value);
    }

    public static string JsonDataPlay
    {
        get => DeviceStore.GetString(StringHelper.JSON_DATA_PLAY, "");
        set => WriteString(StringHelper.JSON_DATA_PLAY, value, Versioned);
    }

    // ---------------------------------------------------------------- tickets

    /// <summary>Free PvP tickets; the setter raises the PvP home's refill flag exactly when they are below the remote allowance.</summary>
    public static int FreeTickitPVP1
    {
        get => DeviceStore.GetInt("FreeTickit", 5);
        set
        {
            WriteInt("FreeTickit", value, Versioned);
            var stored = FreeTickitPVP1;
            var allowance = RemoteConfigController.GetIntConfig(StringHelper.FREE_TICKIT_PVP, 5);
            Notify(Links.SetPvPRefill, stored < allowance, "PvP refill flag");
        }
    }

    public static int AdsAndIapTickit
    {
        get => DeviceStore.GetInt("AdsAndIapTickit", 0);
        set => WriteInt("AdsAndIapTickit", value, Versioned);
    }

    public static int Tickit => AdsAndIapTickit + FreeTickitPVP1;

    public static int TickitPlayWithBirdHomeDecorFree
    {
        get => DeviceStore.GetInt(StringHelper.TICKIT_PLAY_WITH_BIRD_FREE, 3);
        set => WriteInt(StringHelper.TICKIT_PLAY_WITH_BIRD_FREE, value, Versioned);
    }

    public static int AdsAndIapTickitPlayWithBirdHomdeDecor
    {
        get => DeviceStore.GetInt(StringHelper.ADS_IAP_HOMDECOR_PLAY_WITH_BIRD, 0);
        set => WriteInt(StringHelper.ADS_IAP_HOMDECOR_PLAY_WITH_BIRD, value, Versioned);
    }

    public static int TickitPlayWithBirdHomdeDecor => AdsAndIapTickitPlayWithBirdHomdeDecor + TickitPlayWithBirdHomeDecorFree;

    /// <summary>Rewarded videos left for play tickets.</summary>
    public static int CountWatchVidepTickitPlayWithBirdHomeDeCor
    {
        get => DeviceStore.GetInt(StringHelper.COUNT_WATCH_VIDEO_CLAIM_TICKIT_HOME_DECOR_PLAY_WITH_BIRD, 3);
        set => WriteInt(StringHelper.COUNT_WATCH_VIDEO_CLAIM_TICKIT_HOME_DECOR_PLAY_WITH_BIRD, value, Versioned);
    }

    // ---------------------------------------------------------------- home decoration and care birds
    // The JSON texts below are parsed by the features that own their formats.

    /// <summary>JSON array of the owned care-bird ids.</summary>
    public static string BirdOfPlayer
    {
        get => DeviceStore.GetString(StringHelper.BIRD_OF_PLAYER, "");
        set => WriteString(StringHelper.BIRD_OF_PLAYER, value, Versioned);
    }

    public static string PieceData
    {
        get => DeviceStore.GetString(StringHelper.PIECE_DATA, "");
        set => WriteString(StringHelper.PIECE_DATA, value, Versioned);
    }

    public static string DecorUserData
    {
        get => DeviceStore.GetString(StringHelper.DECOR_USER_DATA, "");
        set => WriteString(StringHelper.DECOR_USER_DATA, value, Versioned);
    }

    /// <summary>
    /// JSON list of decor identities under the bare key "OWNED_DECOR_ITEM". Decor ownership itself lives
    /// under the per-type keys ("OWNED_DECOR_ITEM" + type name), so this normally reads empty.
    /// </summary>
    public static string OwnedDecorItem
    {
        get => DeviceStore.GetString(StringHelper.OWNED_DECOR_ITEM, "");
        set => WriteString(StringHelper.OWNED_DECOR_ITEM, value, Direct);
    }

    public static string UsedDecorItem
    {
        get => DeviceStore.GetString(StringHelper.USED_DECOR_ITEM, "");
        set => WriteString(StringHelper.USED_DECOR_ITEM, value, Direct);
    }

    /// <summary>The free starting decor was granted.</summary>
    public static bool DecorationInited
    {
        get => ReadBool(StringHelper.DECORATION_INITED, false);
        set => WriteBool(StringHelper.DECORATION_INITED, value, Direct);
    }

    public static bool FirstTimeOpenHomeDecor
    {
        get => ReadBool(StringHelper.FIRST_TIME_OPEN_HOME_DECOR, false);
        set => WriteBool(StringHelper.FIRST_TIME_OPEN_HOME_DECOR, value, Versioned);
    }

    /// <summary>The first read of a missing key stores its value through the versioned path, so it counts as a change.</summary>
    public static DateTime LastTimeOnlineHomedecor
    {
        get => ReadBinaryDate(StringHelper.LAST_TIME_ONLINE_HOME_DECOR, Versioned);
        set => WriteBinaryDate(StringHelper.LAST_TIME_ONLINE_HOME_DECOR, value, Versioned);
    }

    public static DateTime LastTimeResetBirdCare
    {
        get => ReadTextDate(StringHelper.LAST_TIME_RESET_BIRDCARE, DateTime.MinValue);
        set => WriteTextDate(StringHelper.LAST_TIME_RESET_BIRDCARE, value);
    }

    public static DateTime LastTimePopupNotification
    {
        get => ReadTextDate(StringHelper.LAST_TIME_POPUP_NOTIFICATION, GameClock.Now.AddDays(-100));
        set => WriteTextDate(StringHelper.LAST_TIME_POPUP_NOTIFICATION, value);
    }

    public static string NotificationData
    {
        get => DeviceStore.GetString(StringHelper.NOTIFICATION_DATA, "");
        set => WriteString(StringHelper.NOTIFICATION_DATA, value, Versioned);
    }

    // ---------------------------------------------------------------- quests and achievements

    public static string DailyQuest
    {
        get => DeviceStore.GetString(StringHelper.DAILY_QUEST, "");
        set => WriteString(StringHelper.DAILY_QUEST, value, Versioned);
    }

    public static string AchievementTracker
    {
        get => DeviceStore.GetString(StringHelper.ACHIEVEMENT_TRACKER, "");
        set => WriteString(StringHelper.ACHIEVEMENT_TRACKER, value, Versioned);
    }

    public static string AchievementProgress
    {
        get => DeviceStore.GetString(StringHelper.ACHIEVEMENT_PROGRESS, "");
        set => WriteString(StringHelper.ACHIEVEMENT_PROGRESS, value, Versioned);
    }

    // ---------------------------------------------------------------- bonus rewards

    public static DateTime LastTimeBonusRewardLevel
    {
        get => ReadTextDate(StringHelper.LAST_TIME_BONUS_REWARD_LEVEL, GameClock.Now.AddDays(-100));
        set => WriteTextDate(StringHelper.LAST_TIME_BONUS_REWARD_LEVEL, value);
    }

    public static DateTime LastTimeBonusRewardNoMoney
    {
        get => ReadTextDate(StringHelper.LAST_TIME_BONUS_REWARD_NO_MONEY, GameClock.Now.AddDays(-100));
        set => WriteTextDate(StringHelper.LAST_TIME_BONUS_REWARD_NO_MONEY, value);
    }

    public static int BonusRewardLevelToday
    {
        get => DeviceStore.GetInt(StringHelper.BONUS_REWARD_LEVEL_TODAY, 0);
        set => WriteInt(StringHelper.BONUS_REWARD_LEVEL_TODAY, value, Direct);
    }

    public static int BonusRewardNoMoneyToday
    {
        get => DeviceStore.GetInt(StringHelper.BONUS_REWARD_NO_MONEY_TODAY, 0);
        set => WriteInt(StringHelper.BONUS_REWARD_NO_MONEY_TODAY, value, Direct);
    }

    // ---------------------------------------------------------------- launches, analytics and ad counters

    /// <summary>First launch after installation.</summary>
    public static bool IsFirstTimeInstall
    {
        get => ReadBool(StringHelper.FIRST_TIME_INSTALL, true);
        set => WriteBool(StringHelper.FIRST_TIME_INSTALL, value, Direct);
    }

    public static DateTime FirstTimeOpenGame
    {
        get => ReadBinaryDate(StringHelper.FIRST_TIME_OPEN_GAME, Direct);
        set => WriteBinaryDate(StringHelper.FIRST_TIME_OPEN_GAME, value, Direct);
    }

    public static DateTime LastTimeOpenGame
    {
        get => ReadBinaryDate(StringHelper.LAST_TIME_OPEN_GAME, Direct);
        set => WriteBinaryDate(StringHelper.LAST_TIME_OPEN_GAME, value, Direct);
    }

    /// <summary>Last visit, compared by the level scene's daily reset.</summary>
    public static DateTime LastTimeOnline
    {
        get => ReadBinaryDate(StringHelper.LAST_TIME_ONLINE, Direct);
        set => WriteBinaryDate(StringHelper.LAST_TIME_ONLINE, value, Direct);
    }

    public static int DaysPlayed
    {
        get => DeviceStore.GetInt(StringHelper.DAYS_PLAYED, 1);
        set => WriteInt(StringHelper.DAYS_PLAYED, value, Direct);
    }

    /// <summary>Whole days since the first opening (0 on the first day); never below 0.</summary>
    public static int RetentionD
    {
        get => DeviceStore.GetInt(StringHelper.RETENTION_D, 0);
        set => WriteInt(StringHelper.RETENTION_D, Math.Max(value, 0), Direct);
    }

    /// <summary>The paying type: the retention day's stored value (see <see cref="PAYING_TYPE_KEY"/>), written unclamped; nothing writes it.</summary>
    public static int PayingType
    {
        get => DeviceStore.GetInt(PAYING_TYPE_KEY, 0);
        set => WriteInt(PAYING_TYPE_KEY, value, Direct);
    }

    /// <summary>Interstitials shown today.</summary>
    public static int NumberOfAdsInDay
    {
        get => DeviceStore.GetInt(StringHelper.NUMBER_OF_ADS_IN_DAY, 0);
        set => WriteInt(StringHelper.NUMBER_OF_ADS_IN_DAY, value, Direct);
    }

    public static int NumberOfDisplayedInterstitialD0_D1
    {
        get => DeviceStore.GetInt(StringHelper.NUMBER_OF_DISPLAYED_INTERSTITIAL_D0_D1, 0);
        set => WriteInt(StringHelper.NUMBER_OF_DISPLAYED_INTERSTITIAL_D0_D1, value, Direct);
    }

    public static int NumberOfDisplayedInterstitialD1
    {
        get => DeviceStore.GetInt(StringHelper.NUMBER_OF_DISPLAYED_INTERSTITIAL_D1, 0);
        set => WriteInt(StringHelper.NUMBER_OF_DISPLAYED_INTERSTITIAL_D1, value, Direct);
    }

    public static int PreviousRevenueD0_D1
    {
        get => DeviceStore.GetInt(StringHelper.PREVIOUS_REVENUE_D0_D1, 0);
        set => WriteInt(StringHelper.PREVIOUS_REVENUE_D0_D1, Math.Max(value, 0), Direct);
    }

    /// <summary>Ad revenue; anything not above 0 (NaN included) is stored as 0.</summary>
    public static float RevenueD0_D1
    {
        get => DeviceStore.GetFloat(StringHelper.REVENUE_D0_D1, 0f);
        set => WriteFloat(StringHelper.REVENUE_D0_D1, value > 0f ? value : 0f, Direct);
    }

    public static int PreviousRevenueD1
    {
        get => DeviceStore.GetInt(StringHelper.PREVIOUS_REVENUE_D1, 0);
        set => WriteInt(StringHelper.PREVIOUS_REVENUE_D1, Math.Max(value, 0), Direct);
    }

    public static float RevenueD1
    {
        get => DeviceStore.GetFloat(StringHelper.REVENUE_D1, 0f);
        set => WriteFloat(StringHelper.REVENUE_D1, value > 0f ? value : 0f, Direct);
    }

    public static bool LoggedRevenueCents
    {
        get => ReadBool(StringHelper.LOGGED_REVENUE_CENTS, false);
        set => WriteBool(StringHelper.LOGGED_REVENUE_CENTS, value, Direct);
    }

    // ---------------------------------------------------------------- local change counter

    /// <summary>Count of versioned writes; -1 before the first. Written directly (its own write is not counted).</summary>
    public static int VersionData
    {
        get => DeviceStore.GetInt(StringHelper.VERSION_DATA, -1);
        set => WriteInt(StringHelper.VERSION_DATA, value, Direct);
    }

    /// <summary>Interstitials shown since start-up; not saved.</summary>
    public static int NumberOfAdsInPlay { get; set; }

    // ---------------------------------------------------------------- JSON helpers

    /// <summary>
    /// Reads a JSON text of the profile's list form as a list. No list yet ("" or
    /// the JSON text null) gives null. Text that is not such a list also gives null, with one log line
    /// naming <paramref name="what"/>; nothing is written, so the stored text stays as it was.
    /// Empty entries of a list of records are skipped.
    /// </summary>
    public static List<T>? ParseJsonList<T>(string? text, string what)
    {
        var list = ParseJson<List<T>>(text, what);
        if (list is null || typeof(T).IsValueType) return list;
        int removed = list.RemoveAll(item => item is null);
        if (removed > 0) Log.Warning($"Profile: {what} held {removed} empty entries; they were skipped");
        return list;
    }

    /// <summary>Reads a profile JSON text as one record; null for "" or text that does not read (logged once).</summary>
    public static T? ParseJson<T>(string? text, string what) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            Log.Warning($"Profile: {what} does not hold a readable {typeof(T).Name} ({ex.Message}); reading it as empty");
            return null;
        }
    }

    /// <summary>The JSON list stored under a key (see <see cref="ParseJsonList{T}"/>).</summary>
    public static List<T>? GetJsonList<T>(string key) => ParseJsonList<T>(DeviceStore.GetString(key, ""), $"\"{key}\"");

    /// <summary>Stores a list as JSON (null as the JSON text null) through the chosen path, then flushes.</summary>
    public static void SetJsonList<T>(string key, List<T>? list, bool versioned) =>
        WriteString(key, JsonSerializer.Serialize(list), versioned ? Versioned : Direct);

    // ---------------------------------------------------------------- date helpers

    /// <summary>
    /// The one text form of dates that travel between devices: round-trip ("o"), invariant culture.
    /// Use it for every date written as text, here and in the cloud records.
    /// </summary>
    public static string DateToText(DateTime date) => date.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads <see cref="DateToText"/>'s form, and also the culture-dependent form older builds wrote
    /// (tried with the current culture, then the invariant one).
    /// </summary>
    public static bool TryParseDateText(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        return DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out date)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out date)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
    }

    private static DateTime ReadTextDate(string key, DateTime fallback)
    {
        if (!DeviceStore.HasKey(key)) return fallback;
        var text = DeviceStore.GetString(key, "");
        if (TryParseDateText(text, out var date)) return date;
        Log.Warning($"Profile: \"{key}\" does not hold a readable date; using the default");
        return fallback;
    }

    private static void WriteTextDate(string key, DateTime date) => WriteString(key, DateToText(date), Versioned);

    /// <summary>
    /// A date kept under a key of a feature's own in the 64-bit form, written directly and flushed: a missing
    /// key is created as a day before now (resistant clock); unreadable text reads as a day before now.
    /// </summary>
    public static DateTime GetBinaryDate(string key) => ReadBinaryDate(key, Direct);

    /// <summary>Stores a date under a key in the 64-bit form, directly, and flushes.</summary>
    public static void SetBinaryDate(string key, DateTime date) => WriteBinaryDate(key, date, Direct);

    // The 64-bit form: ticks in bits 0-61, kind in bits 62-63; a local date keeps its UTC ticks and
    // comes back as local time. A missing key is created from the resistant clock, minus one day.
    private static DateTime ReadBinaryDate(string key, WritePath path)
    {
        if (!DeviceStore.HasKey(key))
        {
            var created = GameClock.ResistantNow.AddDays(-1);
            WriteBinaryDate(key, created, path);
            // Returned as a later read will decode it.
            return DateTime.FromBinary(created.ToBinary());
        }
        if (DecodeBinaryDate(DeviceStore.GetString(key, "")) is { } date) return date;
        Log.Warning($"Profile: \"{key}\" does not hold a readable date; using a day before now");
        return GameClock.ResistantNow.AddDays(-1);
    }

    private static void WriteBinaryDate(string key, DateTime date, WritePath path) =>
        WriteString(key, date.ToBinary().ToString(CultureInfo.InvariantCulture), path);

    private static DateTime? DecodeBinaryDate(string text)
    {
        // Written with the invariant minus sign; also accept the device's own, which some cultures spell differently.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                           CultureInfo.InvariantCulture, out var data)
            && !long.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out data))
            return null;
        try
        {
            return DateTime.FromBinary(data);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    // ---------------------------------------------------------------- store helpers

    private static void SetCurrency(string key, int value, int before, EventID changed)
    {
        DeviceStore.SetInt(key, Math.Max(value, 0));
        DeviceStore.Save();
        EventDispatcher.PostEvent(changed, (object)before);
    }

    private static int ReadBooster(string key, string remoteKey, int fallback)
    {
        var remoteDefault = RemoteConfigController.GetIntConfig(remoteKey, fallback, 0, PlayerData.MaxCount);
        return DeviceStore.GetInt(key, remoteDefault);
    }

    // The level screen's count: remote "default_num_add_branch" (1 when absent) until first written.
    private static int ReadAddBranchBoosters() =>
        ReadBooster(StringHelper.CURRENT_NUM_ADD_STAND, FirebaseConfig.DEFAULT_NUM_ADD_BRANCH, 1);

    private static bool ReadBool(string key, bool fallback) =>
        DeviceStore.HasKey(key) ? DeviceStore.GetInt(key) == 1 : fallback;

    private static void WriteInt(string key, int value, WritePath path)
    {
        if (path == Versioned) CorvelPlayerPrefs.SetInt(key, value);
        else DeviceStore.SetInt(key, value);
        DeviceStore.Save();
    }

    private static void WriteBool(string key, bool value, WritePath path) => WriteInt(key, value ? 1 : 0, path);

    private static void WriteFloat(string key, float value, WritePath path)
    {
        if (path == Versioned) CorvelPlayerPrefs.SetFloat(key, value);
        else DeviceStore.SetFloat(key, value);
        DeviceStore.Save();
    }

    private static void WriteString(string key, string? value, WritePath path)
    {
        if (path == Versioned) CorvelPlayerPrefs.SetString(key, value ?? "");
        else DeviceStore.SetString(key, value ?? "");
        DeviceStore.Save();
    }

    private static void Notify<T>(Action<T>? link, T value, string what)
    {
        if (link is null) return;
        try { link(value); }
        catch (Exception ex) { Log.Exception(ex, $"Profile: the {what} failed"); }
    }
}
