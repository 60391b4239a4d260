using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>Which side a matchmaking card shows.</summary>
public enum InfoType
{
    /// <summary>The player's own card.</summary>
    BlueBird = 0,
    /// <summary>The opponent's card.</summary>
    RedBird = 1,
}

/// <summary>
/// The popup that finds an opponent: the player's card and a search time counting up while the realtime rooms
/// look for a room within ten ranks either side; once two players share a room, the opponent's cloud record is
/// read (their versus score bounded by the rank table before it picks anything), the opponent's card fills as
/// its bird flies in, the joining device builds the match's waves, and the match scene loads. Back abandons the
/// search until the opponent has arrived.
/// </summary>
public sealed class MatchOtherPlayerPvPBox : BaseBox
{
    public const string PLACEMENT_BACK = "Video_BackMatchMaking";
    /// <summary>Rank rows searched below and above the player's own.</summary>
    public const int FindRankDiff = 10;
    /// <summary>Seconds between the bird's arrival and the scene change.</summary>
    public const float OffDelay = 1.5f;
    /// <summary>Seconds of the opponent's bird's flight.</summary>
    public const float FlightSeconds = 1f;
    /// <summary>Longest opponent name shown on the card.</summary>
    public const int MaxNameLength = 24;

    /// <summary>Reads another player's cloud record by backend id: the record (none when they have none) or the service's error.</summary>
    public delegate void RecordReader(string playFabId, Action<PlayerData?> onRecord, Action<PlayerDataError> onError);

    public static MatchOtherPlayerPvPBox? instance;

    /// <summary>Where the opponent's record comes from; the bot of a game without a server answers for itself.</summary>
    public static RecordReader ReadOpponentRecord { get; set; } = DefaultReader;

    /// <summary>A record this process holds for an opponent with no cloud account (the bot of a game without a server), or none.</summary>
    public static Func<string, PlayerData?>? LocalRecord { get; set; }

    /// <summary>Seconds of the pause before the introduction: a whole number drawn from 1 and 2.</summary>
    public static Func<int> IntroSeconds { get; set; } = DefaultIntroSeconds;

    /// <summary>Gives the pointer back to the screen that opened the search: the versus home's input.</summary>
    public static Action? GiveInputBack { get; set; } = DefaultGiveInputBack;

    private static void DefaultGiveInputBack() => HomePvPController.Singleton?.SetInputOn(true);

    /// <summary>A match length the joining device asks for instead of the rank's (developer and test runs only).</summary>
    public static int? MatchSecondsOverride { get; set; }

    public Button? btnBack;
    public Text? tvTime;
    public Text? tvStatus;
    public InfoPopupMacth? playerInfo;
    public InfoPopupMacth? otherPlayerInfo;
    public GameObject? loadingDecor;
    public bool wasClose;
    public bool wasChange;
    public float time;

    private IDisposable? _downloadAvatarDispose;
    private IDisposable? _downloadAvatarOtherPlayerDispose;
    private PvPMatch? _match;
    private Step _step;
    private int _readToken;
    private float _introIn = -1;
    private float _offIn = -1;
    private int _shownSecond = -1;

    private enum Step { Idle, Searching, Reading, Intro }

    static MatchOtherPlayerPvPBox()
    {
        Engine.Created += _ =>
        {
            instance = null;
            ReadOpponentRecord = DefaultReader;
            LocalRecord = null;
            IntroSeconds = DefaultIntroSeconds;
            GiveInputBack = DefaultGiveInputBack;
            MatchSecondsOverride = null;
        };
    }

    private static void DefaultReader(string id, Action<PlayerData?> onRecord, Action<PlayerDataError> onError) => GConnection.GetData(id, onRecord, onError);

    private static int DefaultIntroSeconds() => Random.Shared.Next(1, 3);

    /// <summary>The popup of this scene, made from "UI/Popups/MatchOtherPlayerPvPBox" on first use, with a new search started.</summary>
    public static MatchOtherPlayerPvPBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<MatchOtherPlayerPvPBox>(PathModels.MATCH_OTHER_PLAYER_PVP_BOX, BuildResource, b => b.Init());
        instance = box;
        box.InitState();
        return box;
    }

    /// <summary>The search this popup drives.</summary>
    public PvPMatch? Match => _match;

    /// <summary>Whether a search or an introduction is under way.</summary>
    public bool IsSearching => _step == Step.Searching;

    /// <summary>Wiring done once: nothing but the match gateway (the back button is rewired at every opening).</summary>
    public void Init() => _match = PUNController.Match;

    /// <summary>Resets the popup and starts a new search.</summary>
    public void InitState()
    {
        _match = PUNController.Match;
        time = 0;
        _shownSecond = -1;
        _introIn = _offIn = -1;
        _readToken++;
        if (tvTime.IsAlive())
        {
            tvTime.GameObject.SetActive(true);
            tvTime.Value = TimeManager.ShowTime2(0);
        }
        if (tvStatus.IsAlive()) tvStatus.Value = Localization.Get(LocalizationKey.PVP_SEARCHING);
        if (btnBack.IsAlive())
        {
            btnBack.OnClick.RemoveAllListeners();
            bool inMatch = GameController.Instance?.modeGame == ModeGame.PvP1;
            btnBack.OnClick.AddListener(inMatch ? HandlebtnCloseInMatch : HandlebtnClose);
            btnBack.Interactable = true;
            btnBack.GameObject.SetActive(true);
        }
        if (loadingDecor.IsAlive()) loadingDecor.SetActive(true);
        wasChange = false;
        wasClose = false;
        GameConnectionReset();
        Show();
        FillPlayerCard();
        MatchMaking();
        playerInfo?.Init();
        otherPlayerInfo?.Init();
    }

    private static void GameConnectionReset() => GConnection.otherPlayer = null;

    private void FillPlayerCard()
    {
        if (playerInfo is null) return;
        playerInfo.Fill(string.IsNullOrWhiteSpace(UseProfile.NamePlayer) ? AccountUi.ShownName() : UseProfile.NamePlayer,
            UseProfile.ScorePvP, GameArt.Avatar(UseProfile.AvatarIDLocal));
        _downloadAvatarDispose?.Dispose();
        _downloadAvatarDispose = null;
        string link = UseProfile.AvatarLink ?? "";
        if (link.Length > 0)
            _downloadAvatarDispose = Context.DownloadOrCache(link, true, texture => playerInfo?.ShowPicture(texture));
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!wasClose && !wasChange)
        {
            time += dt;
            int second = (int)time;
            if (second != _shownSecond && tvTime.IsAlive())
            {
                _shownSecond = second;
                tvTime.Value = TimeManager.ShowTime2(second);
            }
        }
        if (wasClose || wasChange || _match is null) return;
        switch (_step)
        {
            case Step.Searching when _match.IsConnectedToMatch:
                _step = Step.Reading;
                var enemy = _match.GetEnemyID();
                if (enemy is null)
                {
                    Log.Warning("Versus: matched, but the opponent's id is unknown; searching again");
                    MatchMaking();
                }
                else GetOtherUserData(enemy);
                break;
            case Step.Reading or Step.Intro when _offIn < 0 && OpponentGone():
                Log.Info("Versus: the opponent left the room before the match; searching again");
                otherPlayerInfo?.Init();
                ShowSearching();
                MatchMaking();
                break;
        }
        if (_introIn >= 0 && (_introIn -= dt) < 0) HandleOffAnimation();
        if (_offIn >= 0 && (_offIn -= dt) < 0) Off();
    }

    private bool OpponentGone() => _match is not { } m || !m.Client.InRoom || (m.Client.CurrentRoom?.PlayerCount ?? 0) < 2;

    /// <summary>
    /// The match is being made: two players in the room and the joiner has said so (its loading call arrived).
    /// Until then Back still leaves, so a peer that joins and says nothing cannot hold the search.
    /// </summary>
    private bool MatchMade() => _match is { } m && m.IsConnectedToMatch && m.Client.InRoom && (m.Client.CurrentRoom?.PlayerCount ?? 0) >= 2;

    // ---------------------------------------------------------------- the search

    /// <summary>
    /// The search routine: connect, then search the score range of ten rows either side. The search is asked for at
    /// once: it waits for the connection by itself before it looks at the lobby.
    /// </summary>
    private void MatchMaking()
    {
        _readToken++;
        _introIn = -1;
        _match ??= PUNController.Match;
        _match.ConnectToServer(true);
        FindInRange();
    }

    private void FindInRange()
    {
        _step = Step.Searching;
        RankController.GetFindRange(UseProfile.ScorePvP, out int minRank, out int maxRank, FindRankDiff);
        Log.Info("Versus: searching versus scores " + minRank.ToString(CultureInfo.InvariantCulture) + ".." + maxRank.ToString(CultureInfo.InvariantCulture));
        _match!.StartMatchmaking(minRank, maxRank);
    }

    private void ShowSearching()
    {
        if (tvStatus.IsAlive()) tvStatus.Value = Localization.Get(LocalizationKey.PVP_SEARCHING);
        if (tvTime.IsAlive()) tvTime.GameObject.SetActive(true);
        if (loadingDecor.IsAlive()) loadingDecor.SetActive(true);
        if (btnBack.IsAlive()) btnBack.GameObject.SetActive(true);
    }

    /// <summary>Asks the player-data service for the opponent's record; only the answer to the latest request counts.</summary>
    public void GetOtherUserData(string playFabId)
    {
        int token = ++_readToken;
        _step = Step.Reading;
        try
        {
            if (LocalRecord?.Invoke(playFabId) is { } local)
            {
                OnGetOtherUserDataSuccess(local);
                return;
            }
            ReadOpponentRecord(playFabId,
                record => { if (token == _readToken && !IsDestroyed) OnGetOtherUserDataSuccess(record); },
                error => { if (token == _readToken && !IsDestroyed) OnGetOtherUserDataError(error); });
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Versus: reading the opponent's record failed");
            if (token == _readToken) OnGetOtherUserDataError(new PlayerDataError(PlayerDataOperation.GetUserData, PlayerDataErrorCode.ConnectionError, ex.Message));
        }
    }

    /// <summary>
    /// The record could not be read: neither side can trust what it knows of the other, so this device leaves the
    /// room (the master closes it first, which sends the other player out too) and searches again. The other
    /// device sees its opponent gone and searches again as well.
    /// </summary>
    private void OnGetOtherUserDataError(PlayerDataError error)
    {
        if (wasClose || _match is null) return;
        Log.Warning("Versus: the opponent's record could not be read (" + error.Code + "); leaving the room and searching again");
        _match.DeleteRoom();
        _step = Step.Searching;
        _match.StartMatchmaking(_match.CacheMinRank, _match.CacheMaxRank);
    }

    private void OnGetOtherUserDataSuccess(PlayerData? record)
    {
        if (wasClose || _match is null) return;
        if (record is null)
        {
            Log.Info("Versus: the opponent has no cloud record; searching again");
            MatchMaking();
            return;
        }
        int bounded = BoundRankScore(record.scorePVP, UseProfile.ScorePvP);
        record.scorePVP = bounded;
        GConnection.otherPlayer = record;
        _match.OppRankScore = bounded;
        FillOpponentCard(record);
        if (!_match.Client.IsMasterClient) _match.Data = BuildMatchData(bounded);
        StartPvP(null, null, null);
    }

    /// <summary>
    /// The opponent's versus score as this device uses it: their own claim, held inside the rank table and inside
    /// the rows this device's search covered (a room of theirs could only be found, or could only find ours, if
    /// their score lay there). A claim outside is logged and pulled to the nearest end.
    /// </summary>
    public static int BoundRankScore(int claimed, int myScore)
    {
        RankController.GetFindRange(myScore, out int min, out int max, FindRankDiff);
        int bounded = Math.Clamp(claimed, Math.Max(0, min), Math.Min(max, RankController.lsRanks[^1].maxScore));
        if (bounded != claimed)
            Log.Warning("Versus: the opponent claims versus score " + claimed.ToString(CultureInfo.InvariantCulture) + "; taken as "
                        + bounded.ToString(CultureInfo.InvariantCulture));
        return bounded;
    }

    /// <summary>The joining device's match data: the waves and time of the higher of the two ranks.</summary>
    private static PvP1vs1ResponseData BuildMatchData(int opponentScore)
    {
        var ranks = GameController.Instance?.rankController ?? new RankController();
        var data = PvP1vs1ResponseData.Draw(ranks, UseProfile.ScorePvP, opponentScore);
        if (MatchSecondsOverride is { } seconds) data.timeBattle = Math.Clamp(seconds, PvP1vs1ResponseData.MinTime, PvP1vs1ResponseData.MaxTime);
        Log.Info($"Versus: {data.listLevelPvPs.Count} waves of {data.timeBattle} s built for the match");
        return data;
    }

    private void FillOpponentCard(PlayerData record)
    {
        if (otherPlayerInfo is null) return;
        otherPlayerInfo.Fill(ShownOpponentName(record.namePlayer), record.scorePVP, GameArt.Avatar(0));
        _downloadAvatarOtherPlayerDispose?.Dispose();
        _downloadAvatarOtherPlayerDispose = null;
        string link = record.linkAvatar ?? "";
        if (link.Length > 0)
            _downloadAvatarOtherPlayerDispose = Context.DownloadOrCache(link, true, texture => otherPlayerInfo?.ShowPicture(texture));
    }

    /// <summary>An opponent's name as a card shows it: one line, at most <see cref="MaxNameLength"/> characters, "???" for none.</summary>
    public static string ShownOpponentName(string? name)
    {
        var clean = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (clean.Length == 0) return "???";
        return clean.Length <= MaxNameLength ? clean : clean[..(MaxNameLength - 1)] + "…";
    }

    // ---------------------------------------------------------------- the introduction

    /// <summary>The match is made: versus mode, then after one or two seconds the introduction.</summary>
    public void StartPvP(object? a, object? b, object? c)
    {
        _ = (a, b, c);
        if (GameController.Instance is { } app) app.modeGame = ModeGame.PvP1;
        _step = Step.Intro;
        if (tvStatus.IsAlive()) tvStatus.Value = Localization.Get(LocalizationKey.PVP_OPPONENT_FOUND);
        _introIn = Math.Clamp(IntroSeconds(), 0, 5);
    }

    /// <summary>The search decoration, the time and the back button go; the opponent's bird flies to its post; then the scene changes.</summary>
    public void HandleOffAnimation()
    {
        _introIn = -1;
        if (loadingDecor.IsAlive()) loadingDecor.SetActive(false);
        if (tvTime.IsAlive()) tvTime.GameObject.SetActive(false);
        if (btnBack.IsAlive()) btnBack.GameObject.SetActive(false);
        if (MusicManager.Instance is { } music && music.clips.TryGetValue(NameMusic.Fly, out var fly)) music.PlayOneShot(NameMusic.Fly, fly.audioClip);
        void Arrived()
        {
            playerInfo?.HandleActionEnd();
            otherPlayerInfo?.HandleActionEnd();
            _offIn = OffDelay;
        }
        if (otherPlayerInfo is null) Arrived();
        else otherPlayerInfo.MoveBirdToEndPost(Arrived);
    }

    /// <summary>Loads the match scene.</summary>
    public void Off()
    {
        _offIn = -1;
        wasChange = true;
        _step = Step.Idle;
        GameController.Instance?.LoadScene(VersusScene.Name);
    }

    // ---------------------------------------------------------------- back

    /// <summary>Back from the versus home: the search stops, the home takes input again and the popup closes after the interstitial.</summary>
    public void HandlebtnClose()
    {
        MusicManager.Instance?.PlayClickSound();
        if (MatchMade() || wasClose) return;
        Abandon();
        GiveInputBack?.Invoke();
        var ads = GameController.Instance?.admobAds;
        if (ads.IsAlive()) ads.ShowInterstitial(false, PLACEMENT_BACK, ClosePopup);
        else ClosePopup();
    }

    /// <summary>Back when opened from a match's result: the search stops and the versus gate leads to the versus home.</summary>
    public void HandlebtnCloseInMatch()
    {
        MusicManager.Instance?.PlayClickSound();
        if (MatchMade() || wasClose) return;
        if (GameController.Instance is { } app) app.modeGame = ModeGame.Campaign;
        Abandon();
        var gate = GameController.Instance?.pvPController;
        if (gate.IsAlive() && gate.HandleOnClickPvP(() => { if (btnBack.IsAlive()) btnBack.Interactable = false; }, () => { }, btnBack?.Transform)) return;
        // No way to the versus home (the mode was switched off meanwhile): back to the campaign level.
        ClosePopup();
        GameController.Instance?.LoadScene(SceneName.GAME_PLAY);
    }

    private void Abandon()
    {
        wasClose = true;
        _step = Step.Idle;
        _readToken++;
        _introIn = _offIn = -1;
        _match?.StopMatchMaking();
        Log.Info("Versus: the search was abandoned");
    }

    private void ClosePopup()
    {
        if (!IsDestroyed && GameObject.ActiveSelf) Close();
    }

    protected override void OnDisable()
    {
        _downloadAvatarDispose?.Dispose();
        _downloadAvatarDispose = null;
        _downloadAvatarOtherPlayerDispose?.Dispose();
        _downloadAvatarOtherPlayerDispose = null;
        base.OnDisable();
    }

    // ---------------------------------------------------------------- layout

    private static readonly Vector2 PanelSize = new(960, 1180);

    /// <summary>The layout of "UI/Popups/MatchOtherPlayerPvPBox".</summary>
    internal static GameObject BuildResource()
    {
        var parts = PopupLayout.Build("MatchOtherPlayerPvPBox", LocalizationKey.PVP_MATCHMAKING, PanelSize, closeButton: false);
        var box = parts.Root.AddComponent<MatchOtherPlayerPvPBox>();
        box.mainPanel = parts.Panel;
        box.isPopup = true;

        box.tvStatus = UiFactory.Label("Status", parts.Body, Localization.Get(LocalizationKey.PVP_SEARCHING), 50, PopupLayout.BodyTextColor);
        box.tvStatus.Font = GameFonts.Bold;
        box.tvStatus.BestFit = true;
        box.tvStatus.MinSize = 26;
        box.tvStatus.Wrap = false;
        box.tvStatus.RectTransform.Place(new Vector2(0, 430), new Vector2(PanelSize.X - 160, 80));

        box.playerInfo = InfoPopupMacth.Build(parts.Body, InfoType.BlueBird, new Vector2(-215, 10));
        box.otherPlayerInfo = InfoPopupMacth.Build(parts.Body, InfoType.RedBird, new Vector2(215, 10));

        var vs = UiFactory.Label("Versus", parts.Body, "VS", 96, Color.Hex("#F5C432"));
        vs.Font = GameFonts.Bold;
        vs.OutlineColor = Color.Hex("#7A3B12");
        vs.OutlineWidth = 6;
        vs.Wrap = false;
        vs.RectTransform.Place(new Vector2(0, -20), new Vector2(170, 130));
        vs.RectTransform.TweenScale(1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled();

        box.loadingDecor = BuildLoadingDecor(parts.Body, new Vector2(0, -320));

        box.tvTime = UiFactory.Label("SearchTime", parts.Body, "00:00", 64, PopupLayout.BodyTextColor);
        box.tvTime.Font = GameFonts.Bold;
        box.tvTime.Wrap = false;
        box.tvTime.RectTransform.Place(new Vector2(0, -410), new Vector2(300, 90));

        box.btnBack = PopupLayout.BodyButton(parts, "BackButton", LocalizationKey.BACK, ButtonStyle.Orange, new Vector2(0, -520), new Vector2(360, 120));
        return parts.Root;
    }

    /// <summary>Three little birds hopping one after the other while the search runs.</summary>
    private static GameObject BuildLoadingDecor(Transform parent, Vector2 at)
    {
        var row = GameObject.CreateUI("LoadingDecor", parent).RectTransform!;
        row.Place(at, new Vector2(360, 110));
        int[] colours = { 1, 3, 0 };
        for (int i = 0; i < colours.Length; i++)
        {
            var bird = UiFactory.Image("Bird" + i.ToString(CultureInfo.InvariantCulture), row, GameArt.Bird(colours[i], BirdFrame.Happy));
            bird.PreserveAspect = true;
            bird.RaycastTarget = false;
            bird.RectTransform.Place(new Vector2(-110 + 110 * i, -10), new Vector2(90, 90));
            bird.RectTransform.TweenAnchorPosY(24, 0.35f).SetEase(Ease.OutQuad).SetLoops(-1, LoopType.Yoyo).SetDelay(0.18f * i).SetUnscaled();
        }
        return row.GameObject;
    }
}

/// <summary>
/// A matchmaking card: the avatar in its rank frame, the name and the rank, with a round bird perched on top.
/// The opponent's card starts empty; its bird flies in to its post and the card fills when it lands.
/// </summary>
public sealed class InfoPopupMacth : Component
{
    public InfoType infoType;
    public Image? avatar;
    public Image? frames;
    public Text? tvName;
    public Text? tvRank;
    public SkeletonGraphic? birdDecor;
    public RectTransform? endPost;
    public GameObject? infoContainer;
    /// <summary>The opponent's empty seat shown while the search runs.</summary>
    public GameObject? emptySeat;
    public Action? callback;

    /// <summary>Where the opponent's bird waits before its flight (off the card's right edge).</summary>
    public Vector2 birdStart;

    /// <summary>Starts the card's bird: the opponent's card hides everything until its bird arrives.</summary>
    public void Init()
    {
        callback = null;
        if (birdDecor.IsAlive())
        {
            birdDecor.KillTweens();
            birdDecor.Skeleton.SetToSetupPose();
            if (infoType == InfoType.RedBird)
            {
                birdDecor.RectTransform.AnchoredPosition = birdStart;
                var bird = birdDecor;
                bird.SetAnimation(CardBirds.Jump, false, () => { if (bird.IsAlive()) bird.SetAnimation2(CardBirds.Idle, true); });
            }
            else birdDecor.State.SetAnimation(0, CardBirds.Idle, true);
        }
        if (infoType != InfoType.RedBird) return;
        Shown(emptySeat, true);
        Shown(infoContainer, false);
        Shown(avatar?.GameObject, false);
        Shown(frames?.GameObject, false);
        Shown(tvName?.GameObject, false);
        Shown(tvRank?.GameObject, false);
        Shown(birdDecor?.GameObject, false);
    }

    /// <summary>Fills the card: the name, the frame and rank of a versus score, and a picture.</summary>
    public void Fill(string name, int versusScore, Sprite picture)
    {
        var rank = RankController.GetRankData(versusScore);
        if (tvName.IsAlive()) tvName.Value = name;
        if (tvRank.IsAlive()) tvRank.Value = rank.Title;
        if (frames.IsAlive()) frames.Sprite = rank.frames;
        if (avatar.IsAlive()) avatar.Sprite = picture;
    }

    /// <summary>A downloaded picture replaces the avatar (an empty texture is ignored).</summary>
    public void ShowPicture(Texture2D texture) => VersusCards.SetPicture(avatar, texture);

    /// <summary>The bird flies to its post in one second; then the card shows and <paramref name="param"/> runs.</summary>
    public void MoveBirdToEndPost(Action? param)
    {
        callback = param;
        Shown(infoContainer, true);
        Shown(birdDecor?.GameObject, true);
        if (!birdDecor.IsAlive() || !endPost.IsAlive())
        {
            Arrive();
            return;
        }
        birdDecor.SetAnimation2(CardBirds.Fly, true);
        birdDecor.RectTransform.TweenAnchorPos(new Vector2(endPost.AnchoredPosition.X, birdDecor.RectTransform.AnchoredPosition.Y), MatchOtherPlayerPvPBox.FlightSeconds)
            .SetEase(Ease.OutQuad).SetUnscaled().SetTarget(birdDecor).OnComplete(Arrive);
    }

    private void Arrive()
    {
        Shown(emptySeat, false);
        Shown(infoContainer, true);
        Shown(avatar?.GameObject, true);
        Shown(frames?.GameObject, true);
        Shown(tvName?.GameObject, true);
        Shown(tvRank?.GameObject, true);
        if (infoContainer.IsAlive()) infoContainer.Transform.TweenPunchScale(new Vector3(0.12f, 0.12f, 0), 0.4f).SetUnscaled();
        var run = callback;
        callback = null;
        run?.Invoke();
    }

    /// <summary>The birds settle: set-up pose and idling on track 0.</summary>
    public void HandleActionEnd()
    {
        if (!birdDecor.IsAlive()) return;
        if (infoType == InfoType.BlueBird) birdDecor.State.ClearTracks();
        birdDecor.Skeleton.SetToSetupPose();
        birdDecor.State.SetAnimation(0, CardBirds.Idle, true);
    }

    private static void Shown(GameObject? go, bool shown)
    {
        if (go.IsAlive()) go.SetActive(shown);
    }

    /// <summary>Lays out a card centred at <paramref name="at"/>.</summary>
    public static InfoPopupMacth Build(Transform parent, InfoType type, Vector2 at)
    {
        bool mine = type == InfoType.BlueBird;
        var root = GameObject.CreateUI(mine ? "PlayerInfo" : "OtherPlayerInfo", parent).RectTransform!;
        root.Place(at, new Vector2(380, 560));
        var card = root.GameObject.AddComponent<InfoPopupMacth>();
        card.infoType = type;

        var info = UiFactory.Image("Info", root, FeatureArt.Card());
        info.Type = ImageType.Sliced;
        info.RaycastTarget = false;
        info.RectTransform.Place(new Vector2(0, -60), new Vector2(380, 440));
        card.infoContainer = info.GameObject;

        var (button, picture, frame) = AccountUi.FramedAvatar("Avatar", info.Transform, new Vector2(0, 60), 230);
        button.Interactable = false;
        card.avatar = picture;
        card.frames = frame;

        card.tvName = UiFactory.Label("Name", info.Transform, "", 44, PopupLayout.BodyTextColor);
        card.tvName.Font = GameFonts.Bold;
        card.tvName.BestFit = true;
        card.tvName.MinSize = 24;
        card.tvName.Wrap = false;
        card.tvName.RectTransform.Place(new Vector2(0, -105), new Vector2(340, 64));

        card.tvRank = UiFactory.Label("Rank", info.Transform, "", 36, Color.Hex(mine ? "#3D8BEB" : "#E8473F"));
        card.tvRank.Font = GameFonts.Bold;
        card.tvRank.Wrap = false;
        card.tvRank.RectTransform.Place(new Vector2(0, -165), new Vector2(340, 54));

        if (!mine)
        {
            // While the search runs, the empty seat: a faded card with a question mark.
            var seat = UiFactory.Image("EmptySeat", root, FeatureArt.Card(), new Color(1, 1, 1, 0.55f));
            seat.Type = ImageType.Sliced;
            seat.RaycastTarget = false;
            seat.RectTransform.Place(new Vector2(0, -60), new Vector2(380, 440));
            seat.Transform.SetAsFirstSibling();
            var mark = UiFactory.Label("Mark", seat.Transform, "?", 200, Color.Hex("#C9A27A"));
            mark.Font = GameFonts.Bold;
            mark.Wrap = false;
            mark.RectTransform.Stretch();
            mark.RectTransform.TweenScale(1.1f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
            card.emptySeat = seat.GameObject;
        }

        // The bird stands on the card's top edge; the opponent's waits off to the right until it flies in.
        var post = GameObject.CreateUI("EndPost", root).RectTransform!;
        post.Place(new Vector2(0, 160), new Vector2(10, 10));
        card.endPost = post;
        var birdGo = GameObject.CreateUI("BirdDecor", root);
        card.birdStart = new Vector2(mine ? 0 : 600, 160);
        birdGo.RectTransform!.Place(card.birdStart, new Vector2(10, 10));
        var bird = birdGo.AddComponent<SkeletonGraphic>();
        bird.RaycastTarget = false;
        bird.SkeletonData = CardBirds.For(mine ? 1 : 0);
        bird.InitialSkinName = CardBirds.Skin;
        bird.PixelsPerUnit = 150f;
        bird.UnscaledTime = true;
        bird.StartingAnimation = CardBirds.Idle;
        bird.StartingLoop = true;
        card.birdDecor = bird;
        return card;
    }
}

/// <summary>The round birds of the matchmaking cards: the board's bird pictures with "idle", "jump" and "fly".</summary>
public static class CardBirds
{
    public const string Idle = "idle";
    public const string Jump = "jump";
    public const string Fly = "fly";
    public const string Skin = "default";
    private const string Body = "body";

    private static readonly Dictionary<int, SkeletonData> Cache = new();

    static CardBirds() => Engine.Created += _ => { lock (Cache) Cache.Clear(); };

    /// <summary>The card bird of a colour id, made once per run.</summary>
    public static SkeletonData For(int colorId)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(colorId, out var known)) return known;
            var data = Build(colorId);
            Cache[colorId] = data;
            return data;
        }
    }

    private static SkeletonData Build(int colorId)
    {
        var idle = GameArt.Bird(colorId, BirdFrame.Idle);
        var blink = GameArt.Bird(colorId, BirdFrame.Blink);
        var happy = GameArt.Bird(colorId, BirdFrame.Happy);
        var flap = GameArt.Bird(colorId, BirdFrame.Flap);
        var land = GameArt.Bird(colorId, BirdFrame.Land);
        return new SkeletonDataBuilder("card-bird-" + colorId.ToString(CultureInfo.InvariantCulture))
            .Slot(Body)
            .Skin(Skin, (Body, idle))
            .Animation(Idle, 3f, a =>
            {
                a.Motion(MotionKind.Breathe, cycles: 2);
                a.Show(Body, 0f, idle).Show(Body, 2.2f, blink).Show(Body, 2.34f, idle);
            })
            .Animation(Jump, 0.7f, a =>
            {
                a.Motion(MotionKind.Hop, amount: 1f);
                a.Show(Body, 0f, happy).Show(Body, 0.55f, land).Show(Body, 0.65f, idle);
            })
            .Animation(Fly, 0.3f, a =>
            {
                a.Motion(MotionKind.Fly, amount: 0.6f);
                a.Show(Body, 0f, flap).Show(Body, 0.15f, idle);
            })
            .Build();
    }
}

/// <summary>What the match scene's two cards show of the players: the opponent from the record matchmaking read.</summary>
public static class VersusCards
{
    /// <summary>The opponent's name from their cloud record; without one, the name they gave the rooms.</summary>
    public static string OpponentName(PvPMatch match)
    {
        if (GConnection.otherPlayer is { } record) return MatchOtherPlayerPvPBox.ShownOpponentName(record.namePlayer);
        var room = match.Client.CurrentRoom;
        var other = room?.Players.FirstOrDefault(p => p.ActorNumber != match.Client.LocalActor);
        return MatchOtherPlayerPvPBox.ShownOpponentName(other?.NickName);
    }

    /// <summary>The picture address of a card: the player's own, or the one in the opponent's record.</summary>
    public static string AvatarLink(bool mine) => (mine ? UseProfile.AvatarLink : GConnection.otherPlayer?.linkAvatar) ?? "";

    /// <summary>Starts the download of a card's picture through the picture cache (its host checks included); none without an address.</summary>
    public static IDisposable? LoadAvatar(bool mine, Image picture)
    {
        string link = AvatarLink(mine);
        if (link.Length == 0) return null;
        return Context.DownloadOrCache(link, true, texture => SetPicture(picture, texture));
    }

    /// <summary>A downloaded picture on a card's avatar image, while the image lives (an empty texture is ignored).</summary>
    public static void SetPicture(Image? picture, Texture2D texture)
    {
        if (picture.IsAlive() && texture is { Width: > 0, Height: > 0 }) picture.Sprite = new Sprite(texture, name: "DownloadedAvatar");
    }
}
