using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Services;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>One row of the versus leaderboard.</summary>
public class RankingItemData
{
    /// <summary>The row player's id at the player-data service.</summary>
    public string playfabID = "";
    public string name = "";
    public int score;
    /// <summary>0-based position on the leaderboard.</summary>
    public int rank;
    /// <summary>Avatar picture address; may be empty.</summary>
    public string linkAvatar = "";
    /// <summary>Two-letter country code of the player's first known location; may be empty.</summary>
    public string contryCode = "";

    /// <summary>The row of one service row.</summary>
    public static RankingItemData Of(PlayFabLeaderboardMember row) => Fill(new RankingItemData(), row);

    protected static T Fill<T>(T item, PlayFabLeaderboardMember row) where T : RankingItemData
    {
        ArgumentNullException.ThrowIfNull(row);
        item.playfabID = row.id ?? "";
        item.name = row.name ?? "";
        item.score = IQLeaderboard.ParseScore(row.statistic);
        item.rank = row.position;
        item.linkAvatar = row.linkAvatar ?? "";
        item.contryCode = row.countryCode ?? "";
        return item;
    }
}

/// <summary>One row of the happy-score leaderboard: the same fields, the statistic being the player's happy score.</summary>
public sealed class RankingItemDataHappyScore : RankingItemData
{
    public static new RankingItemDataHappyScore Of(PlayFabLeaderboardMember row) => Fill(new RankingItemDataHappyScore(), row);
}

/// <summary>The kind of a leaderboard reward.</summary>
public enum TypeRewardLeaderBoard
{
    Coin = 0,
    Gem = 1,
}

/// <summary>A leaderboard row's reward view (its kind, picture and amount); the boards give no rewards, so nothing fills it.</summary>
public sealed class RewardLeaderBoard : Component
{
    public TypeRewardLeaderBoard typeReward;
    public Image? thumnail;
    public Text? tvReward;
}

/// <summary>Whose row a row view shows.</summary>
public enum TypeLableInfoPlayer
{
    OtherPlayer = 0,
    Player = 1,
}

/// <summary>
/// A row of the versus leaderboard: the position on a head label (on a medal for the top three), the avatar in
/// the frame of the row's rank, the country flag at its corner, the name and the score. The same view, marked
/// <see cref="TypeLableInfoPlayer.Player"/>, is the player's own row under the list, which finds its place itself
/// (<see cref="InitStateProfileMe"/>).
/// </summary>
public class LaybelInfoPlayer : Component
{
    /// <summary>The rank text of a player without a place on the board.</summary>
    public const string UnrankedText = "-";

    public TypeLableInfoPlayer laybelInfo;
    public Text? tvRank;
    public Text? tvScore;
    public Text? tvName;
    public Image? thumnail;
    public Image? flagImg;
    public Image? frames;
    public Image? medal;
    public Image? bgLableNew;
    public Image? headlabelNew;
    /// <summary>Background of first place, and of second and third.</summary>
    public Color yellow = Color.Hex("#FFE27A");
    public Color blu = Color.Hex("#CFEAFF");
    public GameObject? loadingObj;
    /// <summary>The player the other-player lookup asked for.</summary>
    public string playFabId = "";
    public IDisposable? avatarDownload;
    public IDisposable? flagDownload;
    /// <summary>Where the medal pictures come from: the panel the row belongs to.</summary>
    public LeaderBoardPvPBox? box;

    /// <summary>The row shown now (list rows), or null.</summary>
    public RankingItemData? shown;

    /// <summary>The position shown (0-based), or null while the own row shows no place.</summary>
    public int? shownRank;

    // Answers of own-row requests made before the last one are dropped.
    private int _ownRequest;
    private LaybelLeaderBoard? _waitingFor;
    private Action? _whenSettled;

    /// <summary>Colours of the head label and the position text, red, green, blue, alpha on 0..255.</summary>
    public static readonly Color FirstHead = Color.FromBytes(255, 223, 17, 255);
    public static readonly Color MedalHead = Color.FromBytes(86, 197, 255, 255);
    public static readonly Color OtherHead = Color.FromBytes(228, 110, 40, 255);
    public static readonly Color OwnHead = Color.FromBytes(255, 173, 17, 255);
    public static readonly Color MedalRankText = Color.FromBytes(255, 248, 0, 255);

    /// <summary>Nothing to set up: the row is laid out by <see cref="Create"/>.</summary>
    public void Init() { }

    /// <summary>Shows a list row; pictures still coming for the row shown before are dropped.</summary>
    public void InitState(RankingItemData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        shown = row;
        SetInfoRank(row.rank, row.score);
        DropDownloads();
        SetUpInfoPlayer(row.name, row.linkAvatar, IQLeaderboard.FlagLinkOf(row.contryCode));
    }

    /// <summary>Position (shown 1-based), score, the frame of the score's rank, and the look of the position.</summary>
    public void SetInfoRank(int rank, int score)
    {
        shownRank = rank;
        if (tvRank.IsAlive()) tvRank.Value = (rank + 1).ToString(CultureInfo.InvariantCulture);
        SetScore(score);
        SetUpLaybel(rank);
    }

    /// <summary>The own row of a player without a place: a dash, the score and the plain look.</summary>
    public void SetUnranked(int score)
    {
        shownRank = null;
        if (tvRank.IsAlive()) tvRank.Value = UnrankedText;
        SetScore(score);
        SetUpLaybel(int.MaxValue);
    }

    private void SetScore(int score)
    {
        if (tvScore.IsAlive()) tvScore.Value = score.ToString(CultureInfo.InvariantCulture);
        if (frames.IsAlive()) frames.Sprite = RankController.GetRankData(Math.Max(0, score)).frames;
    }

    /// <summary>The look of a position: gold for first, silver for second and third, plain below.</summary>
    public void SetUpLaybel(int rank)
    {
        bool top = rank is >= 0 and <= 2;
        if (medal.IsAlive())
        {
            medal.Sprite = rank == 0 ? GoldMedal : top ? SilverMedal : null;
            medal.Color = top ? Color.White : Color.Clear;
        }
        if (bgLableNew.IsAlive()) bgLableNew.Color = rank == 0 ? yellow : top ? blu : Color.Clear;
        if (headlabelNew.IsAlive())
            headlabelNew.Color = rank == 0 ? FirstHead : top ? MedalHead
                : laybelInfo == TypeLableInfoPlayer.Player ? OwnHead : OtherHead;
        if (tvRank.IsAlive()) tvRank.Color = top ? MedalRankText : Color.White;
    }

    /// <summary>The medal pictures of first place and of second and third: the versus panel's.</summary>
    protected virtual Sprite? GoldMedal => box?.goldMedal ?? LeaderboardArt.Medal(0);
    protected virtual Sprite? SilverMedal => box?.sliverMedal ?? LeaderboardArt.Medal(1);

    /// <summary>The player's own score of this board, shown when the service has none for the player.</summary>
    protected virtual int OwnScore => UseProfile.ScorePvP;

    /// <summary>Shows a display record: its name, avatar and flag.</summary>
    public void SetUpInfoPlayer(PlayerData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        SetUpInfoPlayer(record.namePlayer, record.linkAvatar, record.flagLink);
    }

    /// <summary>
    /// The name, the built-in avatar at once and the pictures behind the links when they come (through the picture
    /// cache, which refuses hosts it does not know). A failed picture leaves the earlier one in place.
    /// </summary>
    public void SetUpInfoPlayer(string? name, string? avatarLink, string? flagLink)
    {
        if (tvName.IsAlive()) tvName.Value = IQTableSubItem.DisplayName(name);
        bool own = laybelInfo == TypeLableInfoPlayer.Player;
        if (thumnail.IsAlive()) thumnail.Sprite = own ? GameArt.Avatar(UseProfile.AvatarIDLocal) : GameArt.Avatar(0);
        var forRow = shown;
        if (!string.IsNullOrEmpty(avatarLink))
            avatarDownload = RankingPictures.Fetch(this, avatarLink, true, texture =>
            {
                if (!ReferenceEquals(forRow, shown) || !thumnail.IsAlive()) return;
                thumnail.Sprite = RankingPictures.SpriteOf(texture);
            });
        if (!flagImg.IsAlive()) return;
        // A recycled row must not keep another player's flag while this one's comes.
        flagImg.GameObject.SetActive(false);
        if (string.IsNullOrEmpty(flagLink)) return;
        flagDownload = RankingPictures.Fetch(this, flagLink, false, texture =>
        {
            if (!ReferenceEquals(forRow, shown) || !flagImg.IsAlive()) return;
            flagImg.Sprite = RankingPictures.SpriteOf(texture);
            flagImg.GameObject.SetActive(true);
        });
    }

    /// <summary>
    /// The player's own row: asks for the player's entry of <paramref name="statisticName"/> and shows the place
    /// <see cref="OwnPlace"/> gives, with the profile's name, avatar and flag. Within the top
    /// <see cref="LaybelLeaderBoard.MAX_RESULTS_COUNT"/> the place is taken from <paramref name="list"/> once its
    /// load is over, so the own row and the list agree.
    /// </summary>
    public void InitStateProfileMe(string statisticName, LaybelLeaderBoard? list)
    {
        DropDownloads();
        StopWaiting();
        shown = null;
        if (loadingObj.IsAlive()) loadingObj.SetActive(true);
        int request = ++_ownRequest;
        GConnection.GetLeaderBoardAroundPlayer3(statisticName,
            mine =>
            {
                if (IsDestroyed || request != _ownRequest) return;
                if (mine is null) Log.Info($"Leaderboard {statisticName}: the player has no entry yet");
                else Log.Info($"Leaderboard {statisticName}: own entry at {mine.Position} with {mine.StatValue}");
                if (mine is null || mine.Position > LaybelLeaderBoard.MAX_RESULTS_COUNT || !list.IsAlive())
                {
                    ShowOwn(mine, list);
                    return;
                }
                WhenSettled(list, () => ShowOwn(mine, list));
            },
            () =>
            {
                if (IsDestroyed || request != _ownRequest) return;
                // No answer about the player: the row shows the profile without a place rather than loading forever.
                ShowOwn(null, null);
            });
    }

    private void ShowOwn(LeaderboardEntry? mine, LaybelLeaderBoard? list)
    {
        var rows = list.IsAlive() && list.HasRows ? list.lsSmartList : null;
        int? place = OwnPlace(mine, rows, UseProfile.PlayFabId);
        // Without a place the service holds no score for the player: the profile's own score shows.
        if (place is { } p) SetInfoRank(p, mine?.StatValue ?? OwnScore);
        else SetUnranked(OwnScore);
        if (mine is not null && place == LaybelLeaderBoard.MAX_RESULTS_COUNT && rows is not null && !rows.Exists(r => r.playfabID == mine.PlayerId))
            Log.Info("Leaderboard: the player is not among the top rows; shown just below them");
        SetUpInfoPlayer(UseProfile.NamePlayer, UseProfile.AvatarLink, UseProfile.FlagLink);
        if (loadingObj.IsAlive()) loadingObj.SetActive(false);
    }

    /// <summary>
    /// The 0-based place the own row shows, or null for none:
    /// <list type="bullet">
    /// <item>no entry for the player: none;</item>
    /// <item>an entry beyond the top <see cref="LaybelLeaderBoard.MAX_RESULTS_COUNT"/>: its own position;</item>
    /// <item>no rows to compare with (the list gave up): the entry's position;</item>
    /// <item>the player among the rows: that row's position;</item>
    /// <item>a full list without the player: just below it;</item>
    /// <item>a shorter list (it holds everyone with a score) without the player: none.</item>
    /// </list>
    /// </summary>
    public static int? OwnPlace(LeaderboardEntry? mine, IReadOnlyList<RankingItemData>? rows, string playerId)
    {
        if (mine is null) return null;
        if (mine.Position > LaybelLeaderBoard.MAX_RESULTS_COUNT || rows is null) return mine.Position;
        foreach (var row in rows)
            if (!string.IsNullOrEmpty(playerId) && row.playfabID == playerId) return row.rank;
        return rows.Count >= LaybelLeaderBoard.MAX_RESULTS_COUNT ? LaybelLeaderBoard.MAX_RESULTS_COUNT : null;
    }

    private void WhenSettled(LaybelLeaderBoard list, Action then)
    {
        if (!list.isRequesting)
        {
            then();
            return;
        }
        _waitingFor = list;
        _whenSettled = () =>
        {
            StopWaiting();
            if (!IsDestroyed) then();
        };
        list.Settled += _whenSettled;
    }

    private void StopWaiting()
    {
        if (_waitingFor is not null && _whenSettled is not null) _waitingFor.Settled -= _whenSettled;
        _waitingFor = null;
        _whenSettled = null;
    }

    /// <summary>
    /// Shows another player's record: their public profile (name and pictures only), read from the service;
    /// an answer for a player asked for before is dropped, a failed read is logged.
    /// </summary>
    public void GetOtherUserData(string playFabId)
    {
        this.playFabId = playFabId ?? "";
        DropDownloads();
        string asked = this.playFabId;
        GConnection.GetData(asked,
            data =>
            {
                if (IsDestroyed || asked != this.playFabId || data is null) return;
                SetUpInfoPlayer(data);
            },
            error => Log.Warning("Leaderboard: another player's record: " + error.GenerateErrorReport()));
    }

    private void DropDownloads()
    {
        RankingPictures.Drop(ref avatarDownload);
        RankingPictures.Drop(ref flagDownload);
    }

    protected override void OnDisable() => DropDownloads();

    protected override void OnDestroy()
    {
        DropDownloads();
        StopWaiting();
    }

    // ---------------------------------------------------------------- layout

    private static readonly Color Ink = Color.Hex("#6B4423");
    private static readonly Color RowTint = Color.Hex("#FFF8EC");
    private static readonly Color OwnTint = Color.Hex("#FFE9C2");

    /// <summary>A row of <paramref name="size"/>; the player's own row is warmer and has a spinner while it loads.</summary>
    public static LaybelInfoPlayer Create(string name, Transform parent, Vector2 size, TypeLableInfoPlayer type) =>
        Create<LaybelInfoPlayer>(name, parent, size, type);

    /// <summary>A row of a kind of its own (the happy-score twin's).</summary>
    public static T Create<T>(string name, Transform parent, Vector2 size, TypeLableInfoPlayer type) where T : LaybelInfoPlayer, new()
    {
        var root = GameObject.CreateUI(name, parent);
        root.RectTransform!.Place(Vector2.Zero, size);
        var row = root.AddComponent<T>();
        row.laybelInfo = type;
        bool own = type == TypeLableInfoPlayer.Player;

        var bg = UiFactory.Image("Background", root.Transform, GameArt.Panel(), own ? OwnTint : RowTint);
        bg.Type = ImageType.Sliced;
        bg.RaycastTarget = false;
        bg.RectTransform.Stretch(4, 4, 4, 4);
        var tint = UiFactory.Image("Tint", bg.Transform, GameArt.Panel(), Color.Clear);
        tint.Type = ImageType.Sliced;
        tint.RaycastTarget = false;
        tint.RectTransform.Stretch();
        row.bgLableNew = tint;

        float h = size.Y - 8;
        var head = UiFactory.Image("HeadLabel", bg.Transform, GameArt.Button(Color.White), OtherHead);
        head.RaycastTarget = false;
        Left(head.RectTransform, 66, new Vector2(104, Math.Min(76, h - 20)));
        row.headlabelNew = head;
        var medal = UiFactory.Image("Medal", bg.Transform, null, Color.Clear);
        medal.RaycastTarget = false;
        medal.PreserveAspect = true;
        Left(medal.RectTransform, 66, new Vector2(h - 6, h - 6));
        row.medal = medal;
        var rank = UiFactory.Label("Rank", bg.Transform, "1", 40, Color.White);
        rank.Font = GameFonts.Bold;
        rank.OutlineColor = new Color(0.25f, 0.12f, 0.02f, 0.75f);
        rank.OutlineWidth = 3;
        rank.BestFit = true;
        rank.MinSize = 18;
        rank.Wrap = false;
        Left(rank.RectTransform, 66, new Vector2(92, 50));
        row.tvRank = rank;

        // Avatar in its rank frame, the flag at its lower corner.
        var ava = UiFactory.Image("Avatar", bg.Transform, GameArt.Avatar(0));
        ava.RaycastTarget = false;
        ava.PreserveAspect = true;
        Left(ava.RectTransform, 178, new Vector2(h - 26, h - 26));
        row.thumnail = ava;
        var frame = UiFactory.Image("Frame", bg.Transform, RankController.GetRankData(0).frames);
        frame.RaycastTarget = false;
        frame.PreserveAspect = true;
        Left(frame.RectTransform, 178, new Vector2(h + 2, h + 2));
        row.frames = frame;
        var flag = UiFactory.Image("Flag", bg.Transform, null);
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        Left(flag.RectTransform, 214, new Vector2(44, 30));
        flag.RectTransform.AnchoredPosition += new Vector2(0, -h / 2 + 22);
        flag.GameObject.SetActive(false);
        row.flagImg = flag;

        row.tvName = IQTableItem.NameLabel(bg.Transform, Ink, 250);
        var pill = ScorePill(bg.Transform, new Vector2(220, Math.Min(72, h - 24)), out row.tvScore, row.ScoreIcon);
        pill.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        pill.AnchoredPosition = new Vector2(-16, 0);

        if (own)
        {
            var spin = UiFactory.Image("Loading", root.Transform, LeaderboardArt.Spinner(), Ink);
            spin.RaycastTarget = false;
            spin.RectTransform.Place(Vector2.Zero, new Vector2(72, 72));
            LeaderBoardIQBox.Spin(spin.Transform);
            spin.GameObject.SetActive(false);
            row.loadingObj = spin.GameObject;
        }
        row.SetUpLaybel(int.MaxValue);
        return row;
    }

    private static void Left(RectTransform rt, float x, Vector2 size) => IQTableItem.Left(rt, x, size);

    /// <summary>The picture beside the score: a star for the versus score.</summary>
    protected virtual Sprite ScoreIcon => GameArt.Star();

    /// <summary>A score on an orange pill with its picture (a star unless given); <paramref name="score"/> is its number.</summary>
    internal static RectTransform ScorePill(Transform parent, Vector2 size, out Text score, Sprite? icon = null)
    {
        var pill = UiFactory.Image("ScorePill", parent, GameArt.Button(Color.Hex("#F28A2E")));
        pill.RaycastTarget = false;
        pill.RectTransform.SizeDelta = size;
        var star = UiFactory.Image("Star", pill.Transform, icon ?? GameArt.Star());
        star.RaycastTarget = false;
        star.PreserveAspect = true;
        Left(star.RectTransform, 14, new Vector2(size.Y - 8, size.Y - 8));
        star.RectTransform.AnchoredPosition += new Vector2(0, 2);
        score = UiFactory.Caption("Score", pill.Transform, "0", 38, 18, wrap: false);
        score.OutlineColor = Color.Hex("#8A3F0A");
        score.RectTransform.Stretch(50, 0, 14, 0);
        return pill.RectTransform;
    }
}

/// <summary>
/// The happy-score twin of a leaderboard row: the same row, its medals from the decoration scene, a heart by the
/// score, the rank frame still taken from the versus rank table (by the happy score), and for the own row the
/// player's happy score.
/// </summary>
public sealed class LaybelInfoPlayerHappyScore : LaybelInfoPlayer
{
    private static HomeDecor.GameDecorSence? Room => HomeDecor.GameDecorController.Instance?.gameDecorSence;

    protected override Sprite? GoldMedal => Room?.goldMedal ?? LeaderboardArt.Medal(0);
    protected override Sprite? SilverMedal => Room?.sliverMedal ?? LeaderboardArt.Medal(1);
    protected override int OwnScore => UseProfile.BirdHappyScore;
    protected override Sprite ScoreIcon => HomeDecor.RoomArt.Heart();
}
