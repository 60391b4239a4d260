// Names of keys, paths, scenes, records and sounds used across the game. A row fixes the exact text
// that is stored, requested or loaded; the feature reading a key owns its type and default.

namespace Roost.Game.App;

/// <summary>The scene names.</summary>
public static class SceneName
{
    /// <summary>
    /// A const is copied into the code that uses it at compile time, so after a change each
    /// assembly that uses it must be rebuilt, or it goes on asking for the old text.
    /// </summary>
    public const string LOADING_SCENE = "LoadingScene";
    /// <summary>
    /// This text is also the start of "HomeScenePvP" and "HomeSceneHomeDecor", so compare scene
    /// names whole: a StartsWith test against it would be true in all three home scenes.
    /// </summary>
    public const string HOME_SCENE = "HomeScene";
    /// <summary>
    /// It is likewise the start of "GamePlayPvP1", so a prefix test cannot tell normal play from
    /// the versus scene; only full equality can.
    /// </summary>
    public const string GAME_PLAY = "GamePlay";
    public const string HOME_SCENE_PVP = "HomeScenePvP";
    public const string GAME_PLAY_PVP1 = "GamePlayPvP1";
    public const string HOME_SCENE_HOME_DECOR = "HomeSceneHomeDecor";
}

/// <summary>Key-value store keys of the online services.</summary>
public static class KeyPref
{
    /// <summary>
    /// The text is the key and the identifier is only for code. Renaming the identifier changes
    /// nothing in the store, while editing the text makes readers look under a key where nothing
    /// was saved.
    /// </summary>
    public const string SERVER_INDEX = "SERVER_INDEX";
}

/// <summary>Names of the player's records in the hosted player-data service.</summary>
public static class DataPlayFab
{
    /// <summary>
    /// The words stand in a different order in the identifier and in the text, so a record has to
    /// be looked up in the service as DATA_NORMAL_PLAYER; PLAYER_DATA does not name it.
    /// </summary>
    public const string PLAYER_DATA = "DATA_NORMAL_PLAYER";
    /// <summary>
    /// Unlike the normal player's record, this one has the same text as its identifier. The two
    /// texts share no common prefix, so one cannot be made from the other.
    /// </summary>
    public const string HOME_DECOR_PLAYER_DATA = "HOME_DECOR_PLAYER_DATA";
    /// <summary>
    /// The text has an underscore inside PLAY_FAB that the identifier lacks, so building the name
    /// with nameof would ask for another record.
    /// </summary>
    public const string PLAYFAB_ID = "PLAY_FAB_ID";
}

/// <summary>Animation names of the care birds' skeletons.</summary>
public static class ActionOfBird
{
    /// <summary>
    /// The part before the slash belongs to the animation's name and differs between rows, so the
    /// full text must be passed to the skeleton; "idle" alone is a different name.
    /// </summary>
    public const string IDLE = "GAMEPLAY/idle";
    public const string HEALTHY = "MORE/healthy";
    /// <summary>
    /// Upper case on both sides of the slash, where the MORE rows have lower case after it. The
    /// letter case is part of each name and follows no single rule, so copy it as it stands.
    /// </summary>
    public const string EAT = "EATING/EATING";
    /// <summary>
    /// The identifier and the animation differ: code that asks for WEAKNESS plays "MORE/hungry".
    /// Search for the text, not the identifier, when matching it with the skeleton.
    /// </summary>
    public const string WEAKNESS = "MORE/hungry";
    public const string SHOWER_SHAKING = "SHOWER/SHAKING";
    public const string FULL = "MORE/full";
    /// <summary>
    /// The text reads ANGRY while the identifier reads ARGRY, so the name cannot be derived from
    /// the identifier by string building or reflection.
    /// </summary>
    public const string SHOWER_ARGRY = "SHOWER/ANGRY";
    public const string SICK = "MORE/sick";
    public const string SHOWER_CLEAR = "SHOWER/CLEAR";
    public const string DANCE_IDLE = "DANCE/IDLE";
    public const string SHOWER_IDLE = "SHOWER/IDLE";
    /// <summary>
    /// Not the same animation as DANCE below: this one is "DANCE/DANCE", that one "MORE/dance".
    /// Swapping the two constants compiles and plays another animation.
    /// </summary>
    public const string DANCE_DANCE = "DANCE/DANCE";
    public const string GYM = "MORE/gym";
    public const string DANCE_WIN = "DANCE/WIN";
    public const string MASSAGE = "MORE/massage";
    /// <summary>
    /// HAIR, SHOWER and DANCE each have their own IDLE, apart from the "GAMEPLAY/idle" of IDLE, so
    /// the idle to return to depends on which group the bird was playing.
    /// </summary>
    public const string HAIR_IDLE = "HAIR/IDLE";
    public const string PUNCH = "MORE/punch";
    public const string HAIR_SHAKING = "HAIR/SHAKING";
    public const string DANCE = "MORE/dance";
}

/// <summary>Sound names.</summary>
public static class AudioName
{
    /// <summary>
    /// These are bare names without a folder, unlike the paths in SoundFiles. MusicManager.LoadClip
    /// hands its argument to Resources unchanged, so "Music_BG_MainHome" would be looked up without
    /// the "Sounds/" part.
    /// </summary>
    public const string bgMainHome = "Music_BG_MainHome";
    public const string collectItemSound = "collectItem";
    public const string bgGamePlay = "Music_BG_GamePlay";
    public const string jumpOnWaterMusic = "jumpOnWater";
    /// <summary>
    /// This text is "winMusic", while SoundFiles.WinMusic is "Sounds/win". The identifiers differ
    /// only in the case of one letter, but the values are not interchangeable.
    /// </summary>
    public const string winMusic = "winMusic";
    public const string collisionDoorMusic = "collisionDoor";
    public const string spawnerPlayerMusic = "spawnerPlayer";
    public const string doorOpenMusic = "doorOpen";
    public const string jumpMusic = "jump";
    public const string doorCloseMusic = "doorClose";
    public const string jumpEndMusic = "jumpEnd";
    public const string springMusic = "spring";
    public const string swapMusic = "swap";
    public const string touchSwitchMusic = "touchSwitch";
    public const string pushRockMusic = "pushRock";
    public const string bridgeMoveMusic = "bridgeMove";
    public const string dieMusic = "die";
    public const string bridgeMoveEndMusic = "bridgeMoveEnd";
    public const string reviveMusic = "revive";
    /// <summary>
    /// The text names a rock sound and shares no word with the identifier; iceDropExplosion is the
    /// same case with "bigrock". A rename of the sound has to be traced through the text.
    /// </summary>
    public const string iceDropFall = "rock1";
    public const string flyMusic = "fly";
    public const string iceDropExplosion = "bigrock";
    public const string collectCoinMusic = "collectCoin";
    /// <summary>
    /// The diamond rows use "crystal" in their text: activeDiamond gives "crystalactive" and
    /// releaseDiamond gives "crystalrelease".
    /// </summary>
    public const string activeDiamond = "crystalactive";
    public const string collectKeyMusic = "collectKey";
    public const string releaseDiamond = "crystalrelease";
    /// <summary>
    /// MusicManager's click clip comes from SoundFiles.ButtonClick, "Sounds/button_click", so
    /// changing this row does not change what PlayClickSound plays.
    /// </summary>
    public const string buttonClick = "buttonClick";
}

/// <summary>Keys of the localisation table.</summary>
public static class LocalizationKey
{
    /// <summary>
    /// Each text in this class starts with "s_", and that prefix is part of the key; the rest often
    /// differs from the identifier, so a key cannot be formed by lower-casing the name.
    /// </summary>
    public const string LOADING = "s_loading";
    /// <summary>
    /// The text puts the words in the other order, "s_notification_lower", so a table search for
    /// "s_lower_notification" finds nothing.
    /// </summary>
    public const string LOWER_NOTIFICATION = "s_notification_lower";
    /// <summary>
    /// A separate entry from the next row, which adds "_check_internet". Both need a translation of
    /// their own, as neither text is built from the other.
    /// </summary>
    public const string CANT_CONNECT_TO_SERVER = "s_cant_connect";
    public const string CANT_CONNECT_CHECK_INTERNET = "s_cant_connect_check_internet";
    /// <summary>
    /// The identifier says BIRD_CARD but the key only says "card", so the word bird is missing when
    /// you search the table.
    /// </summary>
    public const string NOT_ENOUGH_BIRD_CARD = "s_not_enough_card";
    public const string TIME_LEFT = "s_timeleft";
    public const string LEVEL = "s_level";
    /// <summary>
    /// Written without an underscore between the words, whereas RESET_NOW is "s_reset_now". Keep
    /// both spellings, because the table is matched on the exact text.
    /// </summary>
    public const string RESET_IN = "s_resetin";
    public const string DEALS = "s_deals";
    public const string WISH = "s_wish";
    public const string VERSION = "s_version";
    public const string USER_ID = "s_userid";
    public const string FREE_TICKET_IN = "s_free_ticket_in";
    public const string WAVE = "s_wave";
    public const string UNLOCK_AT_LEVEL = "s_unlock_at_level";
    public const string BUY_TO_UNLOCK = "s_buy_to_unlock";
    public const string COMPLETE = "s_complete";
    public const string FAILED = "s_failed";
    public const string NOADS_MOMENT = "s_noads_moment";
    public const string PLEASE_CONNECT_INTERNET = "s_please_connect_internet";
    public const string NEED_MORE_COIN = "s_need_more_coin";
    public const string NEED_MORE_GEM = "s_need_more_gem";
    public const string DONT_HAVE_ITEM = "s_dont_have_item";
    /// <summary>
    /// This row and CONNECT_FAILED carry an extra "msg_" after the prefix that other failure rows,
    /// such as SYNC_FAILED with "s_sync_failed", do not have.
    /// </summary>
    public const string DOWNLOAD_FAILED = "s_msg_download_failed";
    public const string CONNECT_FAILED = "s_msg_connect_failed";
    public const string PASS_LEVEL = "s_pass_level";
    public const string THANK_FOR_REVIEW = "s_thank_for_review";
    public const string TRY_AGAIN = "s_tryagain";
    public const string BACK = "s_back";
    /// <summary>
    /// Pairs with the row below, which has the same key plus "_sub". A new language needs both
    /// entries, and LEVEL_UNAVAILABLE has the same kind of pair.
    /// </summary>
    public const string ALL_LEVELS_COMPLETE = "s_all_levels_complete";
    public const string ALL_LEVELS_COMPLETE_SUB = "s_all_levels_complete_sub";
    public const string LEVEL_UNAVAILABLE = "s_level_unavailable";
    public const string LEVEL_UNAVAILABLE_SUB = "s_level_unavailable_sub";
    public const string PLEASE_ENTER_NAME = "s_please_enter_name";
    public const string NAME_TAKEN = "s_name_taken";
    public const string COMING_SOON = "s_comingsoon";
    /// <summary>
    /// The key ends in "_in", which the identifier leaves out. The text is "s_free_sock_in" and not
    /// the "s_free_sock" that the name suggests.
    /// </summary>
    public const string FREE_SOCK = "s_free_sock_in";
    public const string END_IN = "s_end_in";
    /// <summary>
    /// DAYS and DAY_HOUR are two entries, not a singular and a plural of one: the second key,
    /// "s_day_hour", covers days and hours together.
    /// </summary>
    public const string DAYS = "s_days";
    public const string DAY_HOUR = "s_day_hour";
    public const string FREE = "s_free";
    public const string SALE_OFF = "s_sale_off";
    public const string TURNS_REMAIN = "s_turnsremain";
    public const string CLAIM_NOW = "s_claimnow";
    public const string LOCAL = "s_local";
    public const string SERVER = "s_server";
    public const string DO_YOU_GET_DATA = "s_do_you_get_data";
    public const string DO_YOU_SURRENDER = "s_do_you_surrender";
    public const string LOGIN = "s_login";
    public const string YES = "s_yes";
    public const string NO = "s_no";
    public const string SURRENDER = "s_surrender";
    public const string RESTORE_FAIL = "s_restore_fail";
    public const string RESTORE_SUCCESS = "s_restore_success";
    public const string SYNC_FAILED = "s_sync_failed";
    public const string WARNING = "s_warning";
    public const string CREATE_MATCH_FAILED = "s_create_match_failed";
    public const string NEXT = "s_next";
    public const string IQ_POINTS = "s_iq_points";
    public const string BOMB_WENT_OFF = "s_bomb_went_off";
    /// <summary>
    /// The combo rows hold one complete key per grade and no number, so adding a grade means a new
    /// constant, a new table entry and a change where the grade is chosen.
    /// </summary>
    public const string COMBO_COOL = "s_combo_cool";
    public const string COMBO_GREAT = "s_combo_great";
    public const string COMBO_EXCELLENT = "s_combo_excellent";
    public const string COMBO_PERFECT = "s_combo_perfect";
    public const string COMBO_FANTASTIC = "s_combo_fantastic";
    public const string COMBO_LEGENDARY = "s_combo_legendary";
    public const string PLAYER = "s_player";
    public const string YOU = "s_you";
    public const string RATE_TITLE = "s_rate_title";
    public const string RATE_MESSAGE = "s_rate_message";
    public const string RATE_BUTTON = "s_rate_button";
    public const string CONGRATULATIONS = "s_congratulations";
    public const string CLAIM = "s_claim";
    public const string DAILY_QUESTS = "s_daily_quests";
    /// <summary>
    /// A shorter key that is also the start of "s_daily_quests". They are two entries, so a replace
    /// on "s_daily" across the code or the table would alter both.
    /// </summary>
    public const string DAILY = "s_daily";
    public const string ACHIEVEMENTS = "s_achievements";
    public const string SKIP = "s_skip";
    public const string RESET_NOW = "s_reset_now";
    /// <summary>
    /// The quest rows share the start "s_quest_" but each is a full key. Nothing here links a quest
    /// to its row, so the code that shows a quest must name the right one.
    /// </summary>
    public const string QUEST_FEEDING = "s_quest_feeding";
    public const string QUEST_SHOWER = "s_quest_shower";
    public const string QUEST_GROOMING = "s_quest_grooming";
    public const string QUEST_PLAY_MUSIC = "s_quest_play_music";
    public const string QUEST_UPDATE = "s_quest_update";
    public const string QUEST_UPSTAR = "s_quest_upstar";
    public const string QUEST_UNLOCK = "s_quest_unlock";
    public const string QUEST_AWAKE = "s_quest_awake";
    public const string QUEST_DEFUSE = "s_quest_defuse";
    public const string QUEST_PASS_LEVEL = "s_quest_pass_level";
    public const string QUEST_OPEN_CHEST = "s_quest_open_chest";
}

/// <summary>Resource paths of the popups.</summary>
public static class PathModels
{
    /// <summary>
    /// Paths are relative to Resources and have no file extension, as with the sound paths. Moving
    /// or renaming a popup's asset therefore needs the same change here, and the compiler cannot
    /// detect a mismatch.
    /// </summary>
    public const string LANGUAGE_BOX = "UI/Popups/LanguageBox";
    public const string POPUP_REWARD_BASE = "UI/Popups/PopupRewardBase";
    public const string CONFIRM_POPUP = "UI/Popups/ConfirmBox";
    public const string WAITING_BOX = "UI/Popups/WaitingBox";
    public const string WIN_BOX = "UI/Popups/WinBox";
    public const string REWARD_IAP_BOX = "UI/Popups/RewardIAPBox";
    /// <summary>
    /// Directly under UI, not under UI/Popups. SHOP_GAME_BOX below is "UI/Popups/ShopBox", so both
    /// end in ShopBox yet name two different resources.
    /// </summary>
    public const string SHOP_BOX = "UI/ShopBox";
    public const string RATE_GAME_BOX = "UI/Popups/RateGameBox";
    public const string SETTING_BOX = "UI/Popups/SettingBox";
    public const string LOSE_BOX = "UI/Popups/LoseBox";
    public const string REWARD_CONGRATULATION_BOX = "UI/Popups/RewardCongratulationBox";
    public const string SHOP_GAME_BOX = "UI/Popups/ShopBox";
    public const string CONGRATULATION_BOX = "UI/Popups/CongratulationBox";
    /// <summary>
    /// Pack popups have a folder of their own, PackBoxes. A pack's box placed straight under
    /// UI/Popups would not be found by these paths.
    /// </summary>
    public const string STARTER_PACK_BOX = "UI/Popups/PackBoxes/StarterPackBox";
    public const string THREE_SKIN_BIRD_PACK_BOX = "UI/Popups/PackBoxes/ThreeSkinBirdPackBox";
    public const string BRANCH_AND_THEME_PACK_BOX = "UI/Popups/PackBoxes/BranchAndThemePackBox";
    public const string BIG_REMOVE_ADS_PACK_BOX = "UI/Popups/PackBoxes/BigRemoveAdsPackBox";
    /// <summary>
    /// The number stands inside the path, before "PackBox", so it is not a suffix that can be
    /// appended: weekend 2 and 3 have full rows of their own further down.
    /// </summary>
    public const string SALE_WEEKEND_1_PACK_BOX = "UI/Popups/PackBoxes/SaleWeekend1PackBox";
    public const string MINI_GAME_CONNECT_BIRD_BOX = "UI/Popups/ConnectBirdMGBox";
    public const string MINI_GAME_TRIPLE_BIRD_BOX = "UI/Popups/TripleBirdMGBox";
    public const string CONNECT_BIRD_MINI_GAME_SHOP_BOX = "UI/Popups/ConnectBirdMiniGameShop";
    public const string TRIPLE_BIRD_MINI_GAME_SHOP_BOX = "UI/Popups/TripleBirdMiniGameShop";
    public const string REWARD_CONNECT_BIRD_MN_BOX = "UI/Popups/RewardConnectBirdMNBox";
    public const string REWARD_TRIPLE_BIRD_MN_BOX = "UI/Popups/RewardTripleBirdMNBox";
    public const string PRIVACY_BOX = "UI/Popups/PrivacyBox";
    public const string CURRENCY_SHOP_BOX = "UI/Popups/CurrencyShopBox";
    /// <summary>
    /// The asset is called CancelMatchBox, so the identifier alone does not show that this popup
    /// concerns a match.
    /// </summary>
    public const string POPUP_CANCEL_BOX = "UI/Popups/CancelMatchBox";
    public const string TWO_BRANCH_THEME_PACK_BOX = "UI/Popups/PackBoxes/TwoBranchThemePackBox";
    public const string SET_SKIN_PACK_BOX = "UI/Popups/PackBoxes/SetSkinPackBox";
    public const string HALLOWEEN_SALE_PACK_1_BOX = "UI/Popups/PackBoxes/HalloweenSalePack1Box";
    public const string HALLOWEEN_SALE_PACK_2_BOX = "UI/Popups/PackBoxes/HalloweenSalePack2Box";
    public const string SALE_WEEKEND_2_PACK_BOX = "UI/Popups/PackBoxes/SaleWeekend2PackBox";
    public const string SALE_WEEKEND_3_PACK_BOX = "UI/Popups/PackBoxes/SaleWeekend3PackBox";
    public const string BLACK_FRIDAY_SALE_PACK_1_BOX = "UI/Popups/PackBoxes/BlackFridaySalePack1Box";
    public const string BLACK_FRIDAY_SALE_PACK_2_BOX = "UI/Popups/PackBoxes/BlackFridaySalePack2Box";
    public const string CHRISTMAS_SALE_PACK_1_BOX = "UI/Popups/PackBoxes/ChristmasSalePack1Box";
    public const string CHRISTMAS_SALE_PACK_2_BOX = "UI/Popups/PackBoxes/ChristmasSalePack2Box";
    public const string CHRISTMAS_SALE_PACK_3_BOX = "UI/Popups/PackBoxes/ChristmasSalePack3Box";
    public const string DECOR_BOX = "UI/Popups/Decoration/DecorBox";
    public const string DECOR_ITEM_BOX = "UI/Popups/Decoration/DecorItemBox";
    public const string SELECT_ROOM_BOX = "UI/Popups/Decoration/SelectRoomBox";
    public const string DECOR_ROOM_BOX = "UI/Popups/Decoration/DecorRoomBox";
    /// <summary>
    /// This path lies in the HomeDecor folder, while the other decoration boxes, such as DECOR_BOX
    /// and SHOP_CONFIRM_BOX, lie in Decoration. Do not build it from their folder.
    /// </summary>
    public const string DECOR_SHOP_BOX = "UI/Popups/HomeDecor/DecorShopBox";
    public const string SHOP_CONFIRM_BOX = "UI/Popups/Decoration/ShopConfirmBox";
    public const string OLD_BIRD_SHOP_BOX = "UI/Popups/OldBirdShopBox";
    public const string BIRD_SHOP_CONFIRM_BOX = "UI/Popups/BirdShopConfirmBox";
    public const string FOOD_BIRD_BOX = "UI/Popups/FoodBirdBox";
    public const string FOOD_SELECT_BOX = "UI/Popups/FoodSelectBox";
    public const string BIRD_CARE_BOX = "UI/Popups/BirdCareBox";
    public const string BATH_ROOM_BOX = "UI/Popups/BathRoomBox";
    public const string LOSE_PVP_BOX = "UI/Popups/LosePvPBox";
    /// <summary>
    /// The asset name must match this text letter for letter, so "SesonPvPEndBox" can only change
    /// together with the asset itself.
    /// </summary>
    public const string SESON_PVP_END_BOX = "UI/Popups/SesonPvPEndBox";
    public const string END_MINI_GAME_BOX = "UI/Popups/EndMiniGameBox";
    public const string MAKE_UP_ROOM_BOX = "UI/Popups/MakeUpRoomBox";
    public const string PLAY_ROOM_BOX = "UI/Popups/PlayRoomBox";
    public const string FIGHT_PVP_BOX = "UI/Popups/FightPvPBox";
    public const string MATCH_OTHER_PLAYER_PVP_BOX = "UI/Popups/MatchOtherPlayerPvPBox";
    public const string SHOP_TICKIT_PVP_BOX = "UI/Popups/ShopTickitPvPBox";
    public const string SUGGET_LOGIN_PVP_BOX = "UI/Popups/SuggetLoginPvPBox";
    /// <summary>
    /// FirebaseConfig.POPUP_SELECT_AVATAR holds the same path, and POPUP_CLAIM is repeated there
    /// too. If either asset moves, both classes need the new path.
    /// </summary>
    public const string POPUP_SELECT_AVATAR = "UI/Popups/PopupSelectAvatar";
    public const string LEADER_BOARD_PVP_BOX = "UI/Popups/LeaderBoardPvPBox";
    public const string LEADER_BOARD_IQ_BOX = "UI/Popups/LeaderBoardIQBox";
    public const string WIN_PVP_BOX = "UI/Popups/WinPvPBox";
    public const string RANK_UP_PVP_BOX = "UI/Popups/RankUpPvPBox";
    public const string POPUP_CLAIM = "UI/Popups/PopupClaim";
    public const string FEATURE_BOX = "UI/Popups/FeatureBox";
    public const string CREDIT_BOX = "UI/Popups/CreditBox";
    /// <summary>
    /// Lies in the UpdateBird folder, while OLD_BIRD_SHOP_BOX and BIRD_SHOP_CONFIRM_BOX are
    /// directly under UI/Popups, so the three bird shop boxes do not share one folder.
    /// </summary>
    public const string BIRD_SHOP_BOX = "UI/Popups/UpdateBird/BirdShopBox";
    public const string UPDATE_BIRD_BOX = "UI/Popups/UpdateBird/UpdateBirdBox";
    public const string CONGRATULATE_UPDATE_BIRD_BOX = "UI/Popups/UpdateBird/CongratulateUpdateBirdBox";
    public const string QUEST_BOX = "UI/Popups/Quest/QuestBox";
    public const string WATCH_BIRD_BOX = "UI/Popups/WatchBirdBox";
    public const string FEED_BIRD_BOX = "UI/Popups/FeedBirdBox";
    public const string SHOP_TICKIT_PLAY_WITH_BIRD_BOX = "UI/Popups/ShopTickitPlayWithBirdBox";
    public const string END_MINI_GAME_HOME_DECOR_BOX = "UI/Popups/EndMiniGameHomeDecorBox";
    public const string TRACKING_BOX = "UI/Popups/TrackingBox";
    public const string RESUCE_BIRD_BOX = "UI/Popups/ResuceBirdBox";
    public const string NOTIFICATION_FULL_BOX = "UI/Popups/NotificationFullBox";
    public const string NOTIFICATION_SHOW = "UI/Popups/NotificationShow";
    /// <summary>
    /// A different resource from WAITING_BOX, not a size option of it: code that shows one of them
    /// must also address that same one when closing it by path.
    /// </summary>
    public const string WAITING_BOX_SMALL = "UI/Popups/WaitingBoxSmall";
    public const string LEADER_BOARD_HAPPY_SCORE_BOX = "UI/Popups/LeaderBoardHappyScoreBox";
    public const string TUTORIAL_HOME_DECOR_BOX = "UI/Popups/TutorialHomeDecorBox";
    /// <summary>
    /// The same path as PRIVACY_BOX, so both constants load one popup. Change them together, or
    /// callers will end up with different resources depending on which name they use.
    /// </summary>
    public const string PRIVACY_PATH = "UI/Popups/PrivacyBox";
}

/// <summary>Remote-configuration key names, with a few key-value keys and popup paths of the versus mode.</summary>
public static class FirebaseConfig
{
    /// <summary>
    /// The remote value is published under exactly this text, spelling included. A change on one
    /// side only means the lookup no longer meets the published value.
    /// </summary>
    public const string LEVEL_START_SHOW_INITSTIALL = "level_start_show_initstiall";
    public const string LEVEL_START_SHOW_RATE = "level_start_show_rate";
    public const string DEFAULT_NUM_RETURN = "default_num_return";
    /// <summary>
    /// DEFAULT_NUM_ADD_STAND further down is a second key with its own text. Setting
    /// "default_num_add_branch" remotely has no effect on code that reads "default_num_add_stand".
    /// </summary>
    public const string DEFAULT_NUM_ADD_BRANCH = "default_num_add_branch";
    public const string DEFAULT_NUM_REMOVE_BOMB = "default_num_remove_bomb";
    public const string DEFAULT_NUM_REMOVE_EGG = "default_num_remove_egg";
    public const string DEFAULT_NUM_REMOVE_JAIL = "default_num_remove_jail";
    public const string DEFAULT_NUM_REMOVE_SLEEP = "default_num_remove_sleep";
    public const string DEFAULT_NUM_REMOVE_CAGE = "default_num_remove_cage";
    public const string NUM_RETURN_CLAIM_VIDEO_REWARD = "num_return_claim_video_reward";
    public const string LEVEL_START_TUT_RETURN = "level_start_tut_return";
    public const string LEVEL_START_TUT_BUY_STAND = "level_start_tut_buy_stand";
    public const string MAX_LEVEL_SHOW_RATE = "max_level_show_rate";
    public const string ON_OFF_ACCUMULATION_REWARD_LEVEL_START = "on_off_accumulation_reward_level_start";
    public const string ACCUMULATION_REWARD_LEVEL_START = "accumulation_reward_level_start";
    public const string ACCUMULATION_REWARD_TIME_SHOW_NEXT_BUTTON = "accumulation_reward_time_show_next_button";
    /// <summary>
    /// A complete key that ends in "random". ACCUMULATION_REWARD_END_LEVEL below would give this
    /// same text if it were formatted with the word "random", so keep that word out of its
    /// arguments.
    /// </summary>
    public const string ACCUMULATION_REWARD_END_LEVEL_RANDOM = "accumulation_reward_end_level_random";
    public const string MAX_TURN_ACCUMULATION_REWARD_END_LEVEL_RANDOM = "max_turn_accumulation_reward_end_level_random";
    public const string ON_OFF_SALE_INAPP = "on_off_sale_inapp";
    public const string LEVEL_UNLOCK_SALE_PACK = "level_unlock_sale_pack";
    public const string LEVEL_UNLOCK_PREMIUM_PACK = "level_unlock_premium_pack";
    public const string TIME_LIFE_STARTER_PACK = "time_life_starter_pack";
    /// <summary>
    /// TIME_LIFE_SALE_PACK below has this same text, so both constants read one remote value and
    /// the two lifetimes cannot be set apart.
    /// </summary>
    public const string TIME_LIFE_PREMIUM_PACK = "time_life_premium_pack";
    public const string TIME_LIFE_BIG_REMOVE_ADS_PACK = "time_life_big_remove_ads_pack";
    public const string NUMBER_OF_ADS_IN_DAY_TO_SHOW_PACK = "number_of_ads_in_day_to_show_pack";
    public const string NUMBER_OF_ADS_IN_PLAY_TO_SHOW_PACK = "number_of_ads_in_play_to_show_pack";
    /// <summary>
    /// A prefix, as the underscore at its end shows: with an id of 2 appended the key becomes
    /// "time_delay_show_popup_sale_pack_2".
    /// </summary>
    public const string TIME_DELAY_SHOW_POPUP_SALE_PACK_ = "time_delay_show_popup_sale_pack_";
    public const string CONFIG_SALE_PACK_HALLOWEEN = "config_sale_pack_halloween";
    public const string CONFIG_SALE_PACK_BLACK_FRIDAY = "config_sale_pack_black_friday";
    public const string CONFIG_SALE_PACK_CHRISTMAS = "config_sale_pack_christmas";
    public const string CONFIG_EVENT_GAME = "config_event_game";
    public const string GAME_THEME_CONFIG = "game_theme_config";
    /// <summary>
    /// This text has "cool_down" in two words, while TIME_COOLDOWN_FREE_TICKIT and
    /// COOLDOWN_ADMOB_REFRESH have "cooldown" in one. Take the form from the constant when entering
    /// a key remotely.
    /// </summary>
    public const string TIME_COOL_DOWN_RETURN_PVP1 = "time_cool_down_return_pvp1";
    public const string TIME_COOL_DOWN_REPLAY_PVP1 = "time_cool_down_replay_pvp1";
    public const string SENCE_GAMEPLAY_OLD = "sence_gameplay_old";
    public const string ON_OFF_PVP1 = "on_off_pvp1";
    public const string DEFAULT_NUM_ADD_STAND = "default_num_add_stand";
    public const string TIME_COOL_DOWN_PVP1_TICKET = "time_cool_down_pvp1_ticket";
    public const string OPEN_POPUP_SEASON_ENDED = "open_popup_season_ended";
    public const string WAS_CLAIM_REWARD_PVP = "was_claim_reward_pvp";
    /// <summary>
    /// StringHelper.VERSION_DATA has the same text. Used on one store, both names reach one entry,
    /// so a value written through either is read through the other.
    /// </summary>
    public const string VERSION_DATA = "version_data";
    public const string AVATAR_LINK = "avatar_link";
    public const string FLAG_LINK = "flag_link";
    public const string IS_LOGGED_IN = "is_logged_in";
    public const string OPEN_POPUP_PVP = "open_popup_pvp";
    public const string TIME_COOLDOWN_FREE_TICKIT = "time_cooldown_free_tickit";
    public const string ACTIVE_COIN_GEM_PACK_ = "active_coin_gem_pack_";
    public const string ONE_TIME_OFFER_PACK_ = "one_time_offer_pack_";
    public const string REVIEW_FUNC_VERSION = "review_func_version";
    public const string MINIMUM_TIME_SHOW_COLLAPSE = "minimum_time_show_collapse";
    public const string RELOAD_BANNER_COLLAPSE_TIME = "reload_banner_collapse_time";
    /// <summary>
    /// The text ends in "initi_ads", unlike the identifier and unlike
    /// "level_start_show_initstiall", so searching for one of these keys does not find the other.
    /// </summary>
    public const string DELAY_SHOW_INITSTIALL = "delay_show_initi_ads";
    /// <summary>
    /// The "_2" is part of the key. A remote value named "on_off_remove_ads" is a different entry
    /// and does not reach readers of this constant.
    /// </summary>
    public const string ON_OFF_REMOVE_ADS = "on_off_remove_ads_2";
    public const string TEST_LEVEL_CAGE_BOOM = "test_level_cage_boom_ver2";
    /// <summary>
    /// A format string, not a finished key: string.Format with 5 gives
    /// "accumulation_reward_end_level_5". Used as it is, the braces stay in the key.
    /// </summary>
    public const string ACCUMULATION_REWARD_END_LEVEL = "accumulation_reward_end_level_{0}";
    public const string TIME_LIFE_SALE_PACK = "time_life_premium_pack";
    /// <summary>
    /// The text ends in an underscore although the identifier does not, so it too is a prefix: with
    /// 3 appended it gives "time_delay_active_sale_pack_3".
    /// </summary>
    public const string TIME_DELAY_ACTIVE_SALE_PACK = "time_delay_active_sale_pack_";
    /// <summary>
    /// Not the same key as StringHelper.JSON_DATA_PLAY, whose text is "json_data_play". Data saved
    /// under one of them is not found through the other.
    /// </summary>
    public const string JSON_DATA_PLAY = "DTXYZ";
    /// <summary>
    /// From here to POPUP_SEASON_ENDED the values are resource paths, not configuration keys, so
    /// they belong in a popup load and not in a remote lookup.
    /// </summary>
    public const string POPUP_PVP = "UI/Popups/PopupPvP";
    public const string POPUP_MACTH = "UI/Popups/PopupMacth";
    public const string POPUP_BUY_TICKIT = "UI/Popups/PopupBuyTickit";
    public const string POPUP_SUGGET_LOGIN = "UI/Popups/PopupSuggetLogin";
    public const string POPUP_SELECT_AVATAR = "UI/Popups/PopupSelectAvatar";
    public const string POPUP_LEADER_BOARD = "UI/Popups/PopupLeaderBoard";
    /// <summary>
    /// "PopupWinPvP" is not the WinPvPBox that PathModels.WIN_PVP_BOX names. The rank-up and lose
    /// popups also exist under two such paths, so check which one a caller means.
    /// </summary>
    public const string POPUP_WIN_PVP = "UI/Popups/PopupWinPvP";
    public const string POPUP_RANK_UP = "UI/Popups/PopupRankUp";
    public const string POPUP_CLAIM = "UI/Popups/PopupClaim";
    public const string POPUP_LOSE_PVP = "UI/Popups/PopupLosePvP";
    public const string POPUP_SEASON_ENDED = "UI/Popups/PopupSeasonEnded";
    /// <summary>
    /// The last two words are swapped in the text, "enable_banner_admob", and the collapse row
    /// below differs in the same way, so use the text when you look for these keys in the remote
    /// configuration.
    /// </summary>
    public const string ENABLE_ADMOB_BANNER = "enable_banner_admob";
    public const string ENABLE_ADMOB_COLLAPSE_BANNER = "enable_collapse_banner_admob";
    public const string COOLDOWN_ADMOB_REFRESH = "cooldown_admob_refresh";

    public static readonly string? SENCE_NAME;
}

/// <summary>Device key-value store keys. Keys ending in an underscore are prefixes to which an item id or name is appended.</summary>
public static class StringHelper
{
    /// <summary>
    /// Saved values are found by this text alone. If it changes, players' existing settings stay
    /// under the old text and the reader falls back to its default as on a fresh install.
    /// </summary>
    public const string ONOFF_SOUND = "ONOFF_SOUND";
    public const string ONOFF_MUSIC = "ONOFF_MUSIC";
    public const string ONOFF_VIBRATION = "ONOFF_VIBRATION";
    public const string FIRST_TIME_INSTALL = "FIRST_TIME_INSTALL";
    public const string VERSION_FIRST_INSTALL = "VERSION_FIRST_INSTALL";
    public const string REMOVE_ADS = "REMOVE_ADS";
    /// <summary>
    /// An entry of its own beside CURRENT_LEVEL_PLAY and the lower-case LEVEL, "level". Writing one
    /// leaves the others as they were, so code that needs them in step must write each.
    /// </summary>
    public const string CURRENT_LEVEL = "CURRENT_LEVEL";
    public const string CURRENT_LEVEL_PLAY = "CURRENT_LEVEL_PLAY";
    public const string CLAIM_REWARD_LEVEL = "CLAIM_REWARD_LEVEL";
    public const string MAX_REWARD_CLAIMED = "MAX_REWARD_CLAIMED";
    public const string LAST_TIME_OPEN_GAME = "LAST_TIME_OPEN_GAME";
    public const string FIRST_TIME_OPEN_GAME = "FIRST_TIME_OPEN_GAME";
    public const string CAN_SHOW_RATE = "CAN_SHOW_RATE";
    public const string IS_TUTED_RETURN = "IS_TUTED_RETURN";
    /// <summary>
    /// The CURRENT_NUM rows are device entries, while the DEFAULT_NUM rows of FirebaseConfig name
    /// remote values. A change to a remote default does not by itself alter what is stored here.
    /// </summary>
    public const string CURRENT_NUM_RETURN = "CURRENT_NUM_RETURN";
    public const string CURRENT_NUM_ADD_STAND = "CURRENT_NUM_ADD_STAND";
    public const string CURRENT_NUM_REMOVE_BOMB = "CURRENT_NUM_REMOVE_BOMB";
    public const string CURRENT_NUM_REMOVE_CAGE = "CURRENT_NUM_REMOVE_CAGE";
    public const string CURRENT_NUM_REMOVE_EGG = "CURRENT_NUM_REMOVE_EGG";
    public const string CURRENT_NUM_REMOVE_SLEEP = "CURRENT_NUM_REMOVE_SLEEP";
    public const string CURRENT_NUM_REMOVE_JAIL = "CURRENT_NUM_REMOVE_JAIL";
    public const string IS_TUTED_BUY_STAND = "IS_TUTED_BUY_STAND";
    public const string ACCUMULATION_REWARD = "ACCUMULATION_REWARD";
    public const string CURRENT_BIRD_SKIN = "CURRENT_BIRD_SKIN";
    public const string CURRENT_BRANCH_SKIN = "CURRENT_BRANCH_SKIN";
    public const string CURRENT_THEME = "CURRENT_THEME";
    public const string OWNED_BIRD_SKIN = "OWNED_BIRD_SKIN";
    public const string OWNED_BRANCH_SKIN = "OWNED_BRANCH_SKIN";
    public const string OWNED_THEME = "OWNED_THEME";
    /// <summary>
    /// The CURRENT_RANDOM rows are separate from CURRENT_BIRD_SKIN and its neighbours, so storing a
    /// random pick does not change the entry of the skin in use.
    /// </summary>
    public const string CURRENT_RANDOM_BIRD_SKIN = "CURRENT_RANDOM_BIRD_SKIN";
    public const string CURRENT_RANDOM_BRANCH_SKIN = "CURRENT_RANDOM_BRANCH_SKIN";
    public const string CURRENT_RANDOM_THEME = "CURRENT_RANDOM_THEME";
    public const string NUM_SHOWED_ACCUMULATION_REWARD_RANDOM = "NUM_SHOWED_ACCUMULATION_REWARD_RANDOM";
    public const string NUMBER_OF_ADS_IN_DAY = "NUMBER_OF_ADS_IN_DAY";
    public const string NUMBER_OF_ADS_IN_PLAY = "NUMBER_OF_ADS_IN_PLAY";
    /// <summary>
    /// The pack's id or name must be appended, for example "IS_PACK_PURCHASED_7" for id 7. Used
    /// bare, it would make all packs share one flag.
    /// </summary>
    public const string IS_PACK_PURCHASED_ = "IS_PACK_PURCHASED_";
    public const string IS_PACK_ACTIVATED_ = "IS_PACK_ACTIVATED_";
    public const string LAST_TIME_PACK_ACTIVE_ = "LAST_TIME_PACK_ACTIVE_";
    public const string LAST_TIME_PACK_SHOW_HOME_ = "LAST_TIME_PACK_SHOW_HOME_";
    public const string STARTER_PACK_IS_COMPLETED = "STARTER_PACK_IS_COMPLETED";
    public const string LAST_TIME_RESET_SALE_PACK_SHOP = "LAST_TIME_RESET_SALE_PACK_SHOP";
    public const string RANDOM_BIRD_SKIN_IN_SHOP = "RANDOM_BIRD_SKIN_IN_SHOP";
    public const string RANDOM_BRANCH_IN_SHOP = "RANDOM_BRANCH_IN_SHOP";
    public const string RANDOM_THEME_IN_SHOP = "RANDOM_THEME_IN_SHOP";
    public const string RANDOM_BIRD_SKIN_SALE_WEEKEND_1 = "RANDOM_BIRD_SKIN_SALE_WEEKEND_1";
    public const string LAST_TIME_ONLINE = "LAST_TIME_ONLINE";
    /// <summary>
    /// A whole key, unlike NUM_OF_PURCHASED_ on the next row, which takes an id. Appending an id
    /// here would write an entry that readers of "PURCHASED_PACK" do not see.
    /// </summary>
    public const string PURCHASED_PACK = "PURCHASED_PACK";
    public const string NUM_OF_PURCHASED_ = "NUM_OF_PURCHASED_";
    public const string HAS_PACK_IN_WEEK_TODAY = "HAS_PACK_IN_WEEK_TODAY";
    public const string HAS_PACK_WEEKEND_TODAY = "HAS_PACK_WEEKEND_TODAY";
    public const string CURRENT_PACK_IN_WEEK = "CURRENT_PACK_IN_WEEK";
    public const string CURRENT_PACK_WEEKEND = "CURRENT_PACK_WEEKEND";
    public const string CURRENT_RANDOM_SET_SKIN = "CURRENT_RANDOM_SET_SKIN";
    public const string RANDOM_BRANCH_SALE_WEEKEND_2 = "RANDOM_BRANCH_SALE_WEEKEND_2";
    public const string RANDOM_THEME_SALE_WEEKEND_2 = "RANDOM_THEME_SALE_WEEKEND_2";
    public const string USED_DECOR_ITEM = "USED_DECOR_ITEM";
    public const string OWNED_DECOR_ITEM = "OWNED_DECOR_ITEM";
    public const string IQ_SCORE = "IQ_SCORE";
    public const string PVP_CURRENT_ROOM = "PVP_CURRENT_ROOM";
    public const string MAX_RANK = "MAX_RANK";
    public const string LOGGED_REVENUE_CENTS = "logged_revenue_cents";
    public const string PREVIOUS_REVENUE_D1 = "previous_revenue_d1";
    public const string REVENUE_D1 = "revenue_d1";
    public const string DAYS_PLAYED = "days_played";
    public const string LEVEL = "level";
    public const string CURRENT_ID_MINI_GAME = "current_id_mini_game";
    /// <summary>
    /// A prefix for one entry per item, so "quantity_piece_4" for id 4. PIECE_DATA and
    /// BIRD_PIECE_DATA below are whole keys and take no id.
    /// </summary>
    public const string QUANTITY_PIECE_ = "quantity_piece_";
    public const string HAS_FEATURE_HOMEDECOR = "has_feature_homedecor";
    public const string DAILY_QUEST = "daily_quest";
    public const string ACHIEVEMENT_TRACKER = "achievement_tracker";
    public const string ACHIEVEMENT_PROGRESS = "achievement_progress";
    public const string PIECE_DATA = "piece_data";
    public const string BIRD_PIECE_DATA = "bird_piece_data";
    /// <summary>
    /// LAST_TIME_ONLINE is a different entry. Updating one of the two times leaves the other old,
    /// so elapsed time must be measured against the one that was written.
    /// </summary>
    public const string LAST_TIME_ONLINE_HOME_DECOR = "last_time_online_home_decor";
    public const string BIRD_OF_PLAYER = "bird_of_player";
    public const string JSON_DATA_PLAY = "json_data_play";
    /// <summary>
    /// This row and the next five have the same texts as the rows of those names in FirebaseConfig,
    /// so a change to a text here must be repeated there or the two stop meaning one key.
    /// </summary>
    public const string VERSION_DATA = "version_data";
    public const string AVATAR_LINK = "avatar_link";
    public const string FLAG_LINK = "flag_link";
    public const string IS_LOGGED_IN = "is_logged_in";
    public const string OPEN_POPUP_PVP = "open_popup_pvp";
    public const string TIME_COOLDOWN_FREE_TICKIT = "time_cooldown_free_tickit";
    public const string WAS_CLAIM_REWARD_PVP = "was_claim_reward_pvp";
    public const string FREE_TICKIT_PVP = "free_tickit_pvp";
    public const string OPEN_POPUP_SEASON_ENDED = "open_popup_season_ended";
    public const string CONFIG_ON_OFF_HOME_DECOR = "config_on_off_home_decor";
    public const string AUTH_CODE_GG = "auth_code_gg";
    /// <summary>
    /// The first of six prefixes that take the same kind of suffix. With id 4 the entries are
    /// "energy_up_4", "energy_survival_4" and so on, and clearing one item means deleting its entry
    /// under each prefix.
    /// </summary>
    public const string ENERGY_UP_ = "energy_up_";
    public const string ENERGY_SURVIVAL_ = "energy_survival_";
    public const string SCORE_HAPPY_ = "score_happy_";
    public const string DECREASE_ENERGY_ = "decrease_energy_";
    public const string SURVIVAL_TIME_ = "survival_time_";
    public const string LAST_TIME_FEED_BIRD_ = "last_time_feed_bird_";
    /// <summary>
    /// A whole key, not to be confused with the prefix SCORE_HAPPY_ above, "score_happy_", which
    /// gives one entry per item.
    /// </summary>
    public const string BIRD_HAPPY_SCORE = "bird_happy_score";
    public const string LIMIT_WACTH_ADS_SHOP_TICKIT_PLAY_WITH_BIRD = "limit_wacth_ads_shop_tickit_play_with_bird";
    public const string TICKIT_PLAY_WITH_BIRD_FREE = "tickit_play_with_bird_free";
    public const string COUNT_WATCH_VIDEO_CLAIM_TICKIT_HOME_DECOR_PLAY_WITH_BIRD = "count_watch_video_claim_tickit_home_decor_play_with_bird";
    public const string NOTIFICATION_DATA = "notification_data";
    public const string NUMBER_OF_DISPLAYED_INTERSTITIAL_D1 = "number_of_displayed_interstitial_d1";
    public const string VERSION_MINI_GAME_MINIGAME = "version_mini_game_minigame";
    public const string POINT_MINIGAME_CONNECT_BIRD = "point_minigame_connect_bird";
    public const string LIST_REWARD_MINI_GAME_CONNECT_BIRD = "list_reward_mini_game_connect_bird";
    public const string WAS_COMMPLETE_MINI_GAME_CONNECT_BIRD = "was_commplete_mini_game_connect_bird";
    public const string CONNECT_BIRD_TURN_FREE = "connect_bird_turn_free";
    public const string CONNECT_BIRD_TURN_BUY = "connect_bird_turn_buy";
    /// <summary>
    /// The limit and the count are two entries; the count is
    /// CURRENT_NUM_WATCH_VIDEO_IN_DAY_MINI_GAME_CONNECT_BIRD. Resetting the count must not write to
    /// this key.
    /// </summary>
    public const string LIMIT_NUMB_WATCH_VIDEO_IN_DAY = "limit_numb_watch_video_in_day";
    public const string FIRST_OPEN_CONNECT_BIRD_MINI_GAME = "first_open_connect_bird_mini_game";
    public const string FIRST_SHOW_HAND = "first_show_hand";
    public const string CURRENT_NUM_WATCH_VIDEO_IN_DAY_MINI_GAME_CONNECT_BIRD = "current_num_watch_video_in_day_mini_game_connect_bird";
    public const string DATA_TO_RESET_MINI_GAME_CONNECT_BIRD = "data_to_reset_mini_game_connect_bird";
    public const string FIRST_WEEK = "first_week";
    public const string TIME_WATCHED_SPECIAL_VIDEO_ = "time_watched_special_video_";
    public const string LINKED_ID = "linked_id";
    public const string IS_TRACKED_PREMISSION = "is_tracked_premission";
    public const string IS_ACCEPT_TRACKED_PREMISSION = "is_accept_tracked_premission";
    /// <summary>
    /// A prefix, unlike the upper-case USED_DECOR_ITEM above, which is a whole key. The letter case
    /// differs as well, so the two families of entries stay apart.
    /// </summary>
    public const string USED_DECOR_ = "used_decor_";
    public const string FREE_TICKET_BIRDCARE = "free_ticket_birdcare";
    public const string LAST_TIME_RESET_BIRDCARE = "last_time_reset_birdcare";
    public const string ADS_IAP_HOMDECOR_PLAY_WITH_BIRD = "ads_iap_homdecor_play_with_bird";
    public const string DECORATION_INITED = "decoration_inited";
    public const string LAST_TIME_POPUP_NOTIFICATION = "last_time_popup_notification";
    public const string LAST_TIME_BONUS_REWARD_LEVEL = "last_time_bonus_reward_level";
    public const string LAST_TIME_BONUS_REWARD_NO_MONEY = "last_time_bonus_reward_no_money";
    public const string BONUS_REWARD_LEVEL_TODAY = "bonus_reward_level_today";
    public const string BONUS_REWARD_NO_MONEY_TODAY = "bonus_reward_no_money_today";
    /// <summary>
    /// WATCH_TIME_PER_DAY_PACK_ below has "perday_" before "pack_". With id 2 the two entries are
    /// "watch_time_pack_2" and "watch_time_perday_pack_2", so they do not collide.
    /// </summary>
    public const string WATCH_TIME_PACK_ = "watch_time_pack_";
    public const string ONE_TIME_OFFER_PACK_ = "one_time_offer_pack_";
    public const string FIRST_TIME_OPEN_HOME_DECOR = "first_time_open_home_decor";
    public const string TIME_BIRD_HUNGRY_ = "time_bird_hungry_";
    public const string TIME_BIRD_SICK_ = "time_bird_sick_";
    public const string IS_CHOICE_PRIVACY = "is_choice_privacy";
    public const string GDPRCONTENT_VALUE = "gdprcontent_value";
    public const string IS_FIRST_TIME_LAST_LEVEL = "is_first_time_last_level";

    /// <summary>
    /// Format with the level number before loading: 12 gives "Levels/Level_12" and 3 gives
    /// "Levels/Level_3", without leading zeros. As a readonly field and not a const, it cannot be a
    /// case label or a default argument.
    /// </summary>
    public static readonly string PATH_CONFIG_LEVEL = "Levels/Level_{0}";
    /// <summary>
    /// The same pattern in another folder, so a test level can have the same number as a real one
    /// without replacing it.
    /// </summary>
    public static readonly string PATH_CONFIG_LEVEL_TEST = "LevelsTest/Level_{0}";
    /// <summary>
    /// The text has no word in common with the identifier, so look for "retent_type" when you
    /// inspect the stored retention day.
    /// </summary>
    public static readonly string RETENTION_D = "retent_type";
    /// <summary>The paying type has its own key: sharing "retent_type" with the retention day let each overwrite the other.</summary>
    public static readonly string PAYING_TYPE = "paying_type";
    public static readonly string DECOR_USER_DATA = "Decor_User_Data";
    public static readonly string DECOR_ITEM_DATA = "Decor_Item_Data";
    public static readonly string DECOR_ROOM_DATA = "Decor_Room_Data";
    /// <summary>
    /// Only the first letter is a capital here and in GEM, unlike the keys around them. Player
    /// balances are found by this exact text, so do not bring it into line with the identifier.
    /// </summary>
    public static readonly string COIN = "Coin";
    public static readonly string GEM = "Gem";
    public static readonly string LAST_TIME_SYNC = "lastTimeSync";
    /// <summary>
    /// The text has no underscore at its end although the identifier does. An id of 3 appended
    /// directly gives "level_bird3", and adding an underscore would leave levels saved in that form
    /// unread.
    /// </summary>
    public static readonly string LEVEL_BIRD_ = "level_bird";
    /// <summary>
    /// The text ends in "d0", so this entry is separate from NUMBER_OF_DISPLAYED_INTERSTITIAL_D1,
    /// whose text ends in "d1". The two revenue rows below differ from their D1 rows in the same
    /// way.
    /// </summary>
    public static readonly string NUMBER_OF_DISPLAYED_INTERSTITIAL_D0_D1 = "number_of_displayed_interstitial_d0";
    public static readonly string PREVIOUS_REVENUE_D0_D1 = "previous_revenue_d0";
    public static readonly string REVENUE_D0_D1 = "revenue_d0";
    public static readonly string WATCH_TIME_PER_DAY_PACK_ = "watch_time_perday_pack_";
    /// <summary>
    /// A different entry from LAST_TIME_SYNC, "lastTimeSync", so storing one time does not move the
    /// other.
    /// </summary>
    public static readonly string LAST_TIME_PLAYFAB = "Last_Time_PlayFab";
    public static readonly string? SENCE_NAME;
}
