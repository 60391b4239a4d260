using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The happy-score ranking: the top of the "HappyScore" statistic and the player's own place.</summary>
public sealed class LeaderBoardHappyScoreBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/LeaderBoardHappyScoreBox";
    public static readonly Vector2 PanelSize = new(960, 1500);
    private const float ListHeight = 1000f;

    public static LeaderBoardHappyScoreBox? instance;

    public IQLeaderboard? laybelLeaderBoardHappyScore;
    public Button? closeBtn;

    static LeaderBoardHappyScoreBox()
    {
        Engine.Created += _ => instance = null;
    }

    public static LeaderBoardHappyScoreBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<LeaderBoardHappyScoreBox>(ResourcePath, BuildResource, b => b.Init());
        instance = box;
        box.InitState();
        return box;
    }

    public void Init()
    {
        closeBtn?.OnClick.AddListener(OnClose);
        laybelLeaderBoardHappyScore?.Init();
    }

    public void InitState()
    {
        if (laybelLeaderBoardHappyScore.IsAlive()) laybelLeaderBoardHappyScore.InitState();
    }

    public void OnClose()
    {
        if (!TutorialHomeDecorController.CompleteTutRankHappyScore) OffTut();
        Close();
        MusicManager.Instance?.PlayClickSound();
    }

    /// <summary>The first close of the ranking completes the room's tutorial and unlocks the room.</summary>
    public static void OffTut() => DecorTutorial.OffTut();

    private static void HeartCaptions(Transform t)
    {
        foreach (var child in t.Children.ToList())
        {
            if (child.Name == "Caption" && t.Name == "IQ")
            {
                child.GameObject.SetActive(false);
                var heart = UiFactory.Image("Heart", t, RoomArt.Heart());
                heart.RaycastTarget = false;
                heart.RectTransform.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f));
                heart.RectTransform.SizeDelta = new Vector2(56, 56);
                heart.RectTransform.AnchoredPosition = new Vector2(12, 0);
                continue;
            }
            HeartCaptions(child);
        }
    }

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
        float panelTop = (PanelSize.Y - 170 - 40) / 2;
        float listY = panelTop - ListHeight / 2;
        var inset = UiFactory.Image("ListInset", panel, GameArt.Panel(), Color.Hex("#F6D9E0"));
        inset.Type = ImageType.Sliced;
        inset.RaycastTarget = false;
        inset.RectTransform.Place(new Vector2(0, listY), new Vector2(PanelSize.X - 120, ListHeight));
        var board = LeaderBoardIQBox.BuildRanking(panel, inset, parts.Root.Transform, listY, PanelSize, ListHeight);
        board.statisticName = GConnection.HAPPY_SCORE;
        // The score pills carry a heart instead of the IQ caption.
        foreach (var row in new Component?[] { board.itemModel, board.playerInfo })
            if (row is not null) HeartCaptions(row.Transform);
        box.laybelLeaderBoardHappyScore = board;
        return parts.Root;
    }
}
