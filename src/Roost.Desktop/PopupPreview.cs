using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.HomeDecor;
using Roost.Game.MiniGames;
using Roost.Game.Progression;
using Roost.Platform;

namespace Roost.Desktop;

/// <summary>
/// Developer flag <c>--show-popup NAME</c>: once "GamePlay" has loaded for the first time, opens one popup
/// by name, so the popups can be looked at (and screenshotted) in a real window.
/// </summary>
public static class PopupPreview
{
    public const string Flag = "--show-popup";

    public const string ConnectionError = "Can't Connect to Server. Please check internet and try again";

    /// <summary>What each name opens.</summary>
    public static readonly IReadOnlyDictionary<string, Action> Popups = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
    {
        ["confirm"] = () => ConfirmBox.Setup().AddMessageYes(Localization.Get(LocalizationKey.LOWER_NOTIFICATION), ConnectionError),
        // The login question of an account already linked elsewhere, as the sign-in asks it.
        ["confirm-yes-no"] = () => ConfirmBox.Setup().AddMessageYesNo(Localization.Get(LocalizationKey.LOGIN_TITLE),
            Localization.Get(LocalizationKey.DATA_CHOICE), null, null, Localization.Get(LocalizationKey.SEVER), Localization.Get(LocalizationKey.LOCAL)),
        ["waiting"] = () => WaitingBox.Setup().ShowWaiting(),
        ["credit"] = () => CreditBox.Setup().Show(),
        ["settings"] = () => SettingBox.Setup().Show(),
        ["language"] = () => LanguageBox.Setup().Show(),
        ["privacy"] = () => PrivacyBox.Setup(null, null),
        ["tracking"] = () => TrackingBox.Setup().Show(null),
        ["rate"] = () => DialogueRate.Setup().Show(),
        ["reward"] = () => PopupRewardBase.Setup(false).Show(SampleRewards(), null, 0),
        // The IQ ranking over sample players added to the local player-data service.
        ["iq-ranking"] = () => IQRankingPreview.Open(),
        ["iq-ranking-local"] = () => IQRankingPreview.Open(local: true),
        // The versus leaderboard panel over sample players, the player mid-table.
        ["versus-leaderboard"] = VersusLeaderboardPreview.Open,
        ["hub"] = () => FeatureBox.Setup(),
        // The hub with its home-decoration button tapped once the hub takes taps: the level notice, or the way into the room.
        ["hub-notice"] = () => NoticePreview.Open(hub => hub.btnHomeDecor),
        // The hub with its community button tapped: the group page opens, or the button says it can't.
        ["hub-link"] = () => NoticePreview.Open(hub => hub.btnClan),
        ["login-suggestion"] = () => Roost.Game.Online.SuggetLoginPvPBox.Setup().Show(),
        // The same for a player still carrying the default name: the name entry shows.
        ["login-suggestion-name"] = () =>
        {
            UseProfile.NamePlayer = Roost.Game.Online.LoginController.DefaultName(UseProfile.PlayFabId);
            Roost.Game.Online.SuggetLoginPvPBox.Setup().Show();
        },
        // The social network's sign-in dialog of the desktop build, as the login suggestion's button opens it.
        ["social-sign-in"] = () => Roost.Game.Online.SocialSignInBox.Open(new[] { "public_profile", "email" }, _ => { }),
        // The choice shown when the social account already belongs to another account.
        ["login-choice"] = () => Roost.Game.Online.FacebookAndPlayFabManager.Overlay.AskDataChoice(() => { }, () => { }),
        ["avatar-picker"] = () => Roost.Game.Online.PopupSelectAvatar.Setup().Show(),
        // The backend socket client on its in-process stand-in: the one-device rule, and a ban that asks to clear data.
        ["socket-one-device"] = SocketPreview.OneDevice,
        ["socket-ban-clear"] = SocketPreview.BanClearData,
        // The hub's player card of a gold-rank player (versus score 1200) with avatar 4.
        ["player-card"] = () =>
        {
            UseProfile.ScorePvP = 1200;
            UseProfile.AvatarIDLocal = 4;
            FeatureBox.Setup();
        },
        ["congratulation"] = ShowCongratulation,
        // The versus search and then a match: without a server a bot takes the other seat after a few seconds.
        ["versus-match"] = () => VersusPreview.Open(bot: true),
        // The matchmaking popup searching (without a server nobody comes; with one, a second window meets this one).
        ["versus-matchmaking"] = () => VersusPreview.Open(bot: false),
        // The versus home with its fight button pressed: the matchmaking popup over the home (a bot comes without a server).
        ["versus-home-fight"] = () => VersusHomePreview.Open(() => Roost.Game.PvP.HomePvPController.Singleton?.HandlebtnFight()),
        // The versus home entered through its gate, and the ticket shop over it (from the ticket button, and from fight with no ticket).
        ["versus-home"] = () => VersusHomePreview.Open(),
        ["versus-ticket-shop"] = VersusHomePreview.TicketShop,
        ["versus-no-tickets"] = VersusHomePreview.FightWithoutTickets,
        // The versus result popups as a match end opens them: a win from Iron Two (the opponent gave up), a loss by a
        // lost connection, a draw, a win from Iron Five into Bronze One (the rank reveal follows after a second),
        // a win into the next grade of the same rank, and the season-end popup of the versus home.
        ["versus-win"] = () => VersusResultPreview.Result(Roost.Game.PvP.EndGameType.Win, 420, otherSurrender: true),
        ["versus-lose"] = () => VersusResultPreview.Result(Roost.Game.PvP.EndGameType.Lose, 420, lostConnection: true, mine: 120, theirs: 260),
        ["versus-draw"] = () => VersusResultPreview.Result(Roost.Game.PvP.EndGameType.Draw, 420, mine: 200, theirs: 200),
        ["versus-rankup"] = () => VersusResultPreview.RankUp(690),
        ["versus-rankup-grade"] = () => VersusResultPreview.RankUp(450),
        ["versus-season-end"] = VersusResultPreview.SeasonEnd,
        // Kept for old scripts: the win popup.
        ["versus-result"] = () => VersusResultPreview.Result(Roost.Game.PvP.EndGameType.Win, 420),
        // The versus match against the bot with its replay button pressed once play runs: the cooldown over it.
        ["versus-cooldown"] = VersusResultPreview.CoolDown,
        // The win popup as after winning level 8: the accumulation bar runs from 40% to 60%.
        ["win-accum"] = () =>
        {
            UseProfile.CurrentLevel = 9;
            UseProfile.CurrentLevelPlay = 9;
            WinBox.Setup(false, null).Show();
        },
        // Starts the daily quests for the preview (nothing in the game starts them yet), then opens their popup.
        ["quests"] = () =>
        {
            var quests = GameController.Instance?.questController;
            if (quests is not null && !quests.IsStarted) quests.Init();
            QuestBox.Setup().Show();
        },
        // The same with progress: the first quest finished (its Claim shows), one step done on the others.
        ["quests-progress"] = () =>
        {
            var quests = GameController.Instance?.questController;
            if (quests is null) return;
            if (!quests.IsStarted) quests.Init();
            for (int i = 0; i < quests.allActiveQuests.Count; i++)
                foreach (var condition in quests.allActiveQuests[i].questConditions)
                    condition.DoQuest(i == 0 ? condition.startAmount : 1);
            QuestBox.Setup().Show();
        },
        // The currency shop on its gems, and on its coins.
        ["currency-shop"] = () => Roost.Game.Shop.CurrencyShopBox.Setup(Roost.Game.Shop.CurrencyType.Gem).Show(),
        ["currency-shop-coins"] = () => Roost.Game.Shop.CurrencyShopBox.Setup(Roost.Game.Shop.CurrencyType.Coin).Show(),
        // A gem pack tapped in the currency shop: the store's purchase dialog; then, answered Buy, the pack's reward popup.
        ["purchase"] = () => StorePreview.Open(buy: false),
        ["purchase-reward"] = () => StorePreview.Open(buy: true),
        // The connect-pairs event popup with 25 points on the first gift (10 points): its claim button is gold, cell 1 glows.
        ["event-connect"] = () => EventPreview.Open(TypeMiniGame.ConnectBird, 25, 0),
        // A connect-pairs round under way: play pressed on the popup.
        ["event-connect-play"] = () => EventPreview.PlayConnect(),
        ["event-connect-first"] = () => EventPreview.OpenFirstRound(),
        ["event-connect-tutorial"] = () => EventPreview.PlayConnect(EventPreview.ConnectScene.Tutorial),
        ["event-connect-path"] = () => EventPreview.PlayConnect(EventPreview.ConnectScene.Path),
        ["event-connect-ladder"] = () => EventPreview.PlayConnect(EventPreview.ConnectScene.Ladder),
        ["event-connect-win"] = () => EventPreview.PlayConnect(EventPreview.ConnectScene.Win),
        ["event-connect-stuck"] = () => EventPreview.PlayConnect(EventPreview.ConnectScene.Stuck),
        // Half way up the ladder: gift 4 current with 12 of its 50 points, the gifts above it greyed.
        ["event-connect-progress"] = () => EventPreview.Open(TypeMiniGame.ConnectBird, 12, 4),
        // The ladder finished: "Complete", a full bar and no claim button.
        ["event-connect-complete"] = () => EventPreview.Open(TypeMiniGame.ConnectBird, 40, 9, complete: true),
        // A player who finished a ladder before and owns the theme and bird prizes: their cells show the replacements.
        ["event-connect-owned"] = () => EventPreview.Open(TypeMiniGame.ConnectBird, 5, 2, ownsPrizes: true),
        // The features hub while an event runs: the live event's tile joins the others.
        ["hub-event"] = EventPreview.OpenHub,
        // The triple-match event popup on gift 6 with enough points to claim it.
        ["event-triple"] = () => EventPreview.Open(TypeMiniGame.TripleBird, 90, 6),
        // The triple-match round played by the level solver's taps: a board mid-game, the eggs of a fresh board
        // breaking, a lost board (six different birds in the row), a round left with feathers (its reward popup),
        // a new player's tutorial level with the hand, play pressed without a turn (the turn shop) and the how-to popup.
        ["event-triple-play"] = () => TriplePreview.Open(TriplePreview.Mode.Play),
        ["event-triple-hatch"] = () => TriplePreview.Open(TriplePreview.Mode.Hatch),
        // Three birds tapped in quick succession, the game frozen while they fly to the row.
        ["event-triple-flight"] = () => TriplePreview.Open(TriplePreview.Mode.Flight),
        ["event-triple-lose"] = () => TriplePreview.Open(TriplePreview.Mode.Lose),
        ["event-triple-win"] = () => TriplePreview.Open(TriplePreview.Mode.Win),
        ["event-triple-tutorial"] = () => TriplePreview.Open(TriplePreview.Mode.Tutorial),
        ["event-turn-shop"] = () => TriplePreview.Open(TriplePreview.Mode.Shop),
        ["event-triple-howto"] = () => TriplePreview.Open(TriplePreview.Mode.HowTo),
        // The care birds: the feed popup of a weak bird, the rescue popup of a sick one, a weak bird's banner.
        ["feed-bird"] = CarePreview.Feed,
        ["rescue-bird"] = CarePreview.Rescue,
        ["care-banner"] = CarePreview.Banner,
        ["care-full"] = CarePreview.FullPopup,
        // The decoration room entered through its entry, and its popups over it.
        ["home-decor"] = () => RoomPreview.Open(),
        ["decor-shop"] = RoomPreview.Shop,
        ["decor-shop-bought"] = RoomPreview.ShopBought,
        ["bird-panel"] = RoomPreview.BirdPanel,
        ["bird-evolve"] = RoomPreview.Evolve,
        ["watch-bird"] = () => RoomPreview.Open(() => WatchBirdBox.Setup(0).Show()),
        ["happy-ranking"] = RoomPreview.Ranking,
        // The care games: the chooser, each game mid-run, and their end popups (won, or left early).
        ["care-games"] = RoomPreview.Games,
        ["care-groom"] = () => RoomPreview.Game(MiniGameHomeDecorName.MakeUp),
        ["care-music"] = () => RoomPreview.Game(MiniGameHomeDecorName.Dance),
        ["care-shower"] = () => RoomPreview.Game(MiniGameHomeDecorName.TakeAShower),
        ["care-shower-doors"] = RoomPreview.ShowerDoors,
        ["care-groom-end"] = () => RoomPreview.GameEnd(MiniGameHomeDecorName.MakeUp, true),
        ["care-music-end"] = () => RoomPreview.GameEnd(MiniGameHomeDecorName.Dance, false),
        ["care-shower-end"] = () => RoomPreview.GameEnd(MiniGameHomeDecorName.TakeAShower, true),
        // The care-ticket shop, with videos left and with the day's videos spent (the countdown to the next server day).
        ["ticket-shop"] = () => RoomPreview.Open(() => ShopTickitPlayWithBirdBox.Setup().Show()),
        ["ticket-shop-spent"] = () => RoomPreview.Open(() =>
        {
            UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor = 0;
            ShopTickitPlayWithBirdBox.Setup().Show();
        }),
        // The room's lesson, stage by stage: the hand on the first bird, the panel's feed lesson, the upgrade lesson,
        // the hand on the table's tag and the shop's blind with its first card, the sofa's mark and the ranking's hand.
        ["decor-tut-bird"] = () => RoomPreview.Tutorial(RoomPreview.Lesson.Bird, false),
        ["decor-tut-feed"] = () => RoomPreview.Tutorial(RoomPreview.Lesson.Bird, true),
        ["decor-tut-upgrade"] = () => RoomPreview.Tutorial(RoomPreview.Lesson.Upgrade, true),
        ["decor-tut-table"] = () => RoomPreview.Tutorial(RoomPreview.Lesson.Table, false),
        ["decor-tut-shop"] = () => RoomPreview.Tutorial(RoomPreview.Lesson.Table, true),
        ["decor-tut-sofa"] = () => RoomPreview.Tutorial(RoomPreview.Lesson.Sofa, false),
        ["decor-tut-rank"] = () => RoomPreview.Tutorial(RoomPreview.Lesson.Rank, false),
        // The four decoration popups of the room's catalog (nothing in the game opens them yet): the purchase
        // confirmation of a sofa, the decorations and room lists, the choice of room.
        ["decor-confirm"] = () => RoomPreview.Open(() =>
        {
            if (DataContain.Current.decorationDatabase.GetDecorData(DecorType.Sofa, ConceptType.Forest) is { } sofa) ShopConfirmBox.Setup(sofa).Show();
        }),
        ["decor-items"] = () => RoomPreview.Open(() => DecorItemBox.Setup(GameDecorController.Instance).Show()),
        ["decor-room"] = () => RoomPreview.Open(() => DecorRoomBox.Setup().Show()),
        ["select-room"] = () => RoomPreview.Open(() => SelectRoomBox.Setup().Show()),
        // The room's help on its second page, as the ranking's first opening shows it.
        ["decor-help"] = () => RoomPreview.Open(() => TutorialHomeDecorBox.Setup(1).Show()),
        // The placeholder full-screen ad the ads stand-in shows for an interstitial.
        ["ad"] = () => Roost.Game.Online.AdOverlay.Presenter.ShowFullScreen(Roost.Platform.Services.Ads.AdFormat.Interstitial, "Video_NextLevel", 5f, () => { }),
    }.Concat(ShopPreview.Entries()).Concat(SeasonalPreview.Entries()).ToDictionary(p => p.Key, p => p.Value, StringComparer.OrdinalIgnoreCase);

    /// <summary>The congratulation popup offering the first checkpoint's bird, house and theme.</summary>
    private static void ShowCongratulation()
    {
        var data = DataContain.Current;
        var first = data.accumulationRewardDatabase.listAccumulationReward.FirstOrDefault();
        RewardCongratulationBox.Setup(
            first is null ? null : data.birdSkinDatabase.GetBirdSkinData(first.birdType),
            first is null ? null : data.branchSkinDatabase.GetBranchSkinData(first.branchType),
            first is null ? null : data.themeSkinDatabase.GetThemeData(first.themeType)).Show();
    }

    /// <summary>Six mixed rewards for the reward popup: catalog pictures, given pictures and a ranged amount.</summary>
    public static List<GiftRewardShow> SampleRewards() =>
    [
        new() { type = GiftType.Coin, amountSingle = 500 },
        new() { type = GiftType.Gem, amountSingle = 25 },
        new() { type = GiftType.AddBranch, amountSingle = 2 },
        new() { type = GiftType.Return, icon = GameArt.Icon(ArtIcon.Undo), amountSingle = 3 },
        new() { type = GiftType.RemoveBomb, icon = GameArt.Icon(ArtIcon.Bomb), amountSingle = 1 },
        new() { type = GiftType.Coin, isRange = true, minAmount = 100, maxAmount = 200 },
    ];

    /// <summary>Developer flag <c>--language NAME</c>: the language to switch to before the popup opens.</summary>
    public const string LanguageFlag = "--language";

    public static string Usage => $"  {Flag} NAME   open a popup once the level has loaded ({Flag} {PreviewList.ListName}: every name and what it shows)\n" +
        $"  {LanguageFlag} NAME   switch to a language first ({string.Join(", ", LocalizeService.SupportedLanguage)})";

    /// <summary>
    /// Takes <c>--language NAME</c> out of <paramref name="args"/>; false with a message for a name that is not
    /// an offered language. <paramref name="language"/> is null when the flag is absent.
    /// </summary>
    public static bool TryTakeLanguage(ref string[] args, out string? language, out string? error)
    {
        language = null;
        error = null;
        int i = Array.IndexOf(args, LanguageFlag);
        if (i < 0) return true;
        if (i + 1 >= args.Length || !LocalizeService.IsOffered(args[i + 1]))
        {
            error = $"{LanguageFlag} needs one of: {string.Join(", ", LocalizeService.SupportedLanguage)}";
            return false;
        }
        language = args[i + 1];
        args = args.Take(i).Concat(args.Skip(i + 2)).ToArray();
        return true;
    }

    /// <summary>
    /// Takes the flag and its name out of <paramref name="args"/>. Returns false with a message when the flag
    /// has no name or an unknown one; <paramref name="popup"/> is null when the flag is absent.
    /// </summary>
    public static bool TryTake(ref string[] args, out string? popup, out string? error)
    {
        popup = null;
        error = null;
        int i = Array.IndexOf(args, Flag);
        if (i < 0) return true;
        if (i + 1 >= args.Length || !Popups.ContainsKey(args[i + 1]))
        {
            error = $"{Flag} needs one of: {string.Join(", ", Popups.Keys)}";
            return false;
        }
        popup = args[i + 1];
        args = args.Take(i).Concat(args.Skip(i + 2)).ToArray();
        return true;
    }

    /// <summary>Hooks the first load of "GamePlay" to open <paramref name="popup"/>; call once the engine exists.</summary>
    public static void Install(string popup, string? language = null)
    {
        var open = Popups[popup];
        // The preview is what is looked at: no sale pack's popup comes over it by itself (the pack item still shows
        // the packs on offer, and the pack previews open their popups themselves).
        Roost.Game.Shop.PackController.AutomaticPopups = false;
        bool done = false;
        SceneManager.SceneLoaded += scene =>
        {
            if (done || scene.Name != SceneName.GAME_PLAY) return;
            done = true;
            if (language is not null) LocalizeService.ChangeLanguage(language);
            Log.Info($"Showing popup '{popup}'");
            open();
        };
    }
}
