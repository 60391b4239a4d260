/*
 * Builds and runs the popup that ranks players by happy score. Setup is the way in: it hands
 * BuildResource and Init to SetupBox, keeps the result in instance, then calls InitState to fill
 * the list and the player's own row. BuildResource has to assign the button and both ranking
 * fields, because Init and InitState silently pass over missing ones. Closing by the button goes
 * through OnClose, which also settles the ranking step of the tutorial.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The happy-score ranking: the top of the "HappyScore" statistic (the versus leaderboard's happy-score twins,
/// with the decoration scene's medals and the rank frames of the happy scores) and the player's own place.
/// </summary>
public sealed class LeaderBoardHappyScoreBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/LeaderBoardHappyScoreBox";
    public static readonly Vector2 PanelSize = new(960, 1500);
    private const float ListHeight = 1000f;
    private const float OwnRowHeight = 124f;

    public static LeaderBoardHappyScoreBox? instance;

    public PvP.LaybelLeaderBoardHappyScore? laybelLeaderBoardHappyScore;
    /// <summary>The player's own row under the list.</summary>
    public PvP.LaybelInfoPlayerHappyScore? laybelInfoPlayerHappyScore;
    public Button? closeBtn;

    static LeaderBoardHappyScoreBox()
    {
        // A static field outlives the engine its box belonged to, so each new engine starts with
        // none.
        Engine.Created += _ => instance = null;
    }

    public static LeaderBoardHappyScoreBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<LeaderBoardHappyScoreBox>(ResourcePath, BuildResource, b => b.Init());
        instance = box;
        // Called outside the SetupBox callback, so every Setup call refreshes the ranking, whether
        // or not the box was just built.
        box.InitState();
        return box;
    }

    public void Init()
    {
        // Adds without removing: a second Init on the same box would make one click run OnClose
        // twice.
        closeBtn?.OnClick.AddListener(OnClose);
        laybelLeaderBoardHappyScore?.Init();
        laybelInfoPlayerHappyScore?.Init();
    }

    public void InitState()
    {
        if (laybelLeaderBoardHappyScore.IsAlive()) laybelLeaderBoardHappyScore.InitState();
        if (laybelInfoPlayerHappyScore.IsAlive()) laybelInfoPlayerHappyScore.InitStateProfileMe(GConnection.HAPPY_SCORE, laybelLeaderBoardHappyScore);
    }

    public void OnClose()
    {
        // The flag is read at each close, so once the step is complete later closes leave the
        // tutorial alone.
        if (!TutorialHomeDecorController.CompleteTutRankHappyScore) OffTut();
        Close();
        MusicManager.Instance?.PlayClickSound();
    }

    /// <summary>The first close of the ranking completes the room's tutorial and unlocks the room.</summary>
    public static void OffTut() => DecorTutorial.OffTut();

    internal static GameObject BuildResource()
    {
        var parts = PopupLayout.Build("LeaderBoardHappyScoreBox", LocalizationKey.DECOR_RANK_TITLE, PanelSize, closeButton: true);
        var box = parts.Root.AddComponent<LeaderBoardHappyScoreBox>();
        box.mainPanel = parts.Panel;
        box.isPopup = true;
        box.closeBtn = parts.CloseButton;
        var body = parts.Body;
        var panel = GameObject.CreateUI("ScrollContent", body).RectTransform!;
        panel.Stretch(0, 0, 0, 40);
        // Heights are measured from the panel's centre: (1500 - 170 - 40) / 2 = 645 is the top
        // edge, which puts the list's centre at 645 - 500 = 145.
        float panelTop = (PanelSize.Y - 170 - 40) / 2;
        float listY = panelTop - ListHeight / 2;
        var inset = UiFactory.Image("ListInset", panel, GameArt.Panel(), Color.Hex("#F6D9E0"));
        inset.Type = ImageType.Sliced;
        inset.RaycastTarget = false;
        inset.RectTransform.Place(new Vector2(0, listY), new Vector2(PanelSize.X - 120, ListHeight));
        box.laybelLeaderBoardHappyScore = PvP.LaybelLeaderBoard.Build<PvP.LaybelLeaderBoardHappyScore, PvP.LaybelInfoPlayerHappyScore>(
            parts.Root, inset.RectTransform, parts.Root.Transform, PanelSize.X - 136, null);
        // The player's own row under the list.
        float ownY = listY - ListHeight / 2 - OwnRowHeight / 2 - 24;
        var me = PvP.LaybelInfoPlayer.Create<PvP.LaybelInfoPlayerHappyScore>("PlayerInfo", panel, new Vector2(PanelSize.X - 120, OwnRowHeight), PvP.TypeLableInfoPlayer.Player);
        // With the list's bottom edge at -355, a gap of 24 and half the row's height (62) give
        // -441; a taller list pushes the row down.
        me.RectTransform.AnchoredPosition = new Vector2(0, ownY);
        box.laybelInfoPlayerHappyScore = me;
        return parts.Root;
    }
}
