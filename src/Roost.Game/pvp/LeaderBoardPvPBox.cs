using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>
/// The versus leaderboard panel of the versus home (a panel of that scene, not a popup): the top 100 of
/// "PvPScore" with medals for the first three, the player's own row under them and the player's versus score.
/// The home lays it out in its panel area with <see cref="Create"/> and starts it with <see cref="Init"/>.
/// </summary>
public sealed class LeaderBoardPvPBox : Component
{
    public LaybelLeaderBoard? laybelLeaderBoard;
    /// <summary>The player's own row.</summary>
    public LaybelInfoPlayer? laybelMe;
    /// <summary>Medal pictures of first place and of second and third.</summary>
    public Sprite? goldMedal;
    public Sprite? sliverMedal;
    /// <summary>Small medal icons; nothing shows them.</summary>
    public Sprite? goldMedalIcon;
    public Sprite? sliverMedalIcon;
    public Text? tvScorePvP;

    /// <summary>Sets the list up and starts its first load (and the own row's).</summary>
    public void Init()
    {
        if (laybelLeaderBoard.IsAlive()) laybelLeaderBoard.Init();
        if (laybelMe.IsAlive()) laybelMe.Init();
        InitState();
    }

    /// <summary>Loads the list and the own row again and shows the player's versus score.</summary>
    public void InitState()
    {
        if (laybelLeaderBoard.IsAlive()) laybelLeaderBoard.InitState();
        if (laybelMe.IsAlive()) laybelMe.InitStateProfileMe(GConnection.PVP_SCORE, laybelLeaderBoard);
        if (tvScorePvP.IsAlive()) tvScorePvP.Value = UseProfile.ScorePvP.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- layout

    private const float HeaderHeight = 120f;
    private const float OwnRowHeight = 124f;

    /// <summary>
    /// The panel filling <paramref name="parent"/> (laid out for <paramref name="size"/>): a wooden board with
    /// the title, the player's score, the list and the own row. Row views are made from a hidden model under
    /// <paramref name="modelParent"/> (the panel itself when none).
    /// </summary>
    public static LeaderBoardPvPBox Create(RectTransform parent, Vector2 size, Transform? modelParent = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var board = UiFactory.Image("LeaderBoardPvPBox", parent, GameArt.Panel());
        board.Type = ImageType.Sliced;
        board.RaycastTarget = true;
        board.RectTransform.Place(Vector2.Zero, size);
        var box = board.GameObject.AddComponent<LeaderBoardPvPBox>();
        box.goldMedal = LeaderboardArt.Medal(0);
        box.sliverMedal = LeaderboardArt.Medal(1);
        box.goldMedalIcon = box.goldMedal;
        box.sliverMedalIcon = box.sliverMedal;

        // Title ribbon across the top edge.
        var ribbon = UiFactory.Image("Ribbon", board.Transform, GameArt.Ribbon());
        ribbon.Type = ImageType.Sliced;
        ribbon.RaycastTarget = false;
        ribbon.RectTransform.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));
        ribbon.RectTransform.SizeDelta = new Vector2(MathF.Min(size.X + 40, 900), 140);
        ribbon.RectTransform.AnchoredPosition = new Vector2(0, -6);
        var title = UiFactory.Label("Title", ribbon.Transform, Localization.Get(LocalizationKey.PVP_LEADERBOARD), 54, PopupLayout.TitleColor);
        title.Font = GameFonts.Bold;
        title.OutlineColor = PopupLayout.TitleOutline;
        title.OutlineWidth = 5;
        title.BestFit = true;
        title.MinSize = 26;
        title.Wrap = false;
        title.RectTransform.Stretch(110, 34, 110, 24);
        title.GameObject.AddComponent<UILocalize>().key = LocalizationKey.PVP_LEADERBOARD;

        // The player's versus score under the title.
        float top = size.Y / 2;
        var scoreLine = UiFactory.Label("YourScore", board.Transform, Localization.Get(LocalizationKey.PVP_YOUR_SCORE), 36,
            PopupLayout.BodyTextColor, TextAnchor.MiddleRight);
        scoreLine.Font = GameFonts.Bold;
        scoreLine.Wrap = false;
        scoreLine.BestFit = true;
        scoreLine.MinSize = 20;
        scoreLine.RectTransform.Place(new Vector2(-size.X / 4 + 40, top - HeaderHeight - 10), new Vector2(size.X / 2 - 80, 56));
        scoreLine.GameObject.AddComponent<UILocalize>().key = LocalizationKey.PVP_YOUR_SCORE;
        var pill = LaybelInfoPlayer.ScorePill(board.Transform, new Vector2(220, 66), out box.tvScorePvP);
        pill.AnchoredPosition = new Vector2(150, top - HeaderHeight - 10);

        // The list on a darker inset, with its spinner.
        float listTop = top - HeaderHeight - 56;
        float listBottom = -size.Y / 2 + OwnRowHeight + 70;
        float listHeight = Math.Max(LaybelLeaderBoard.RowHeight, listTop - listBottom);
        var inset = UiFactory.Image("ListInset", board.Transform, GameArt.Panel(), Color.Hex("#EAD7B7"));
        inset.Type = ImageType.Sliced;
        inset.RaycastTarget = false;
        inset.RectTransform.Place(new Vector2(0, listTop - listHeight / 2), new Vector2(size.X - 60, listHeight));
        box.laybelLeaderBoard = LaybelLeaderBoard.Build<LaybelLeaderBoard, LaybelInfoPlayer>(board.GameObject, inset.RectTransform,
            modelParent ?? board.Transform, size.X - 76, box);

        // The player's own row, with its caption.
        float ownY = -size.Y / 2 + OwnRowHeight / 2 + 26;
        var you = UiFactory.Label("YouCaption", board.Transform, Localization.Get(LocalizationKey.YOU), 30,
            PopupLayout.BodyTextColor, TextAnchor.MiddleLeft);
        you.Font = GameFonts.Bold;
        you.RectTransform.Place(new Vector2(-size.X / 2 + 190, ownY + OwnRowHeight / 2 + 18), new Vector2(300, 40));
        you.GameObject.AddComponent<UILocalize>().key = LocalizationKey.YOU;
        var me = LaybelInfoPlayer.Create("PlayerInfo", board.Transform, new Vector2(size.X - 60, OwnRowHeight), TypeLableInfoPlayer.Player);
        me.RectTransform.AnchoredPosition = new Vector2(0, ownY);
        me.box = box;
        box.laybelMe = me;
        return box;
    }
}
