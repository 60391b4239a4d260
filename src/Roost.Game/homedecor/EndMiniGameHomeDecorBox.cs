/*
 * Shows the result of a care game, pays its hearts and offers the way out or another run. Setup
 * passes everything to InitState, which stages the bird, switches the win or lose parts and ends
 * in AddAction, where the buttons are wired and the hearts paid. Because payment happens there,
 * InitState must run just once for each finished run. OK and back close this box and the game's
 * popup, while retry closes only this box and restarts the game beneath it.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The end of a care game: "Complete" (OK) or "Failed" (back, retry), the bird's mood, and the hearts of the run,
/// paid into the happy score whatever the result; a retry spends one more ticket and starts a new run.
/// </summary>
public sealed class EndMiniGameHomeDecorBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/EndMiniGameHomeDecorBox";
    public Button? btnOK, btnRetry, btnBack;
    public RectTransform? post;
    public Text? tvTitle, tvNumHeart;
    public GameObject? rewardHeard, decorLose, vfxWin;
    /// <summary>The game's popup under this one, and the game.</summary>
    public BaseBox? miniGameBox;
    public BaseMiniGame? baseMiniGame;
    public BirdAction? prefabBird2;
    public int idBird;

    public static EndMiniGameHomeDecorBox Setup(int idBird, int num, TypeEndMiniGameBox typeEndMiniGameBox, BaseBox? miniGameBox, BaseMiniGame? baseMiniGame,
        bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        // No wiring callback is passed, since AddAction wires the buttons again for each result.
        var box = SetupBox<EndMiniGameHomeDecorBox>(ResourcePath, BuildResource);
        box.InitState(idBird, num, typeEndMiniGameBox, miniGameBox, baseMiniGame);
        return box;
    }

    public void InitState(int id, int num, TypeEndMiniGameBox type, BaseBox? game, BaseMiniGame? mini)
    {
        idBird = id;
        miniGameBox = game;
        baseMiniGame = mini;
        // The bird from an earlier call is handed in along with the new id, and whatever Stage
        // returns replaces it.
        prefabBird2 = CareBoxParts.Stage(post, prefabBird2, id, 1.0f);
        bool win = type == TypeEndMiniGameBox.Win;
        if (tvTitle.IsAlive())
        {
            tvTitle.Value = Localization.Get(win ? LocalizationKey.DECOR_GAME_COMPLETE : LocalizationKey.DECOR_GAME_FAILED);
            // The title stays in front of the bird, however high it jumps.
            tvTitle.Transform.SetAsLastSibling();
        }
        decorLose?.SetActive(!win);
        rewardHeard?.SetActive(true);
        vfxWin?.SetActive(win);
        btnOK?.GameObject.SetActive(win);
        btnBack?.GameObject.SetActive(!win);
        btnRetry?.GameObject.SetActive(!win);
        // A loss plays the angry loop whichever game it was. A win plays the dance loop for the
        // dance game and the clear loop otherwise, including when no game was given.
        string loop = !win ? CareBirdAnimations.ShowerAngry
            : mini?.miniGameHomeDecorName == MiniGameHomeDecorName.Dance ? CareBirdAnimations.DanceWin : CareBirdAnimations.ShowerClear;
        prefabBird2?.HandelActionBirdLoop(loop);
        if (win) MusicManager.Instance?.PlayOneShot(MusicManager.LoadClip(SoundFiles.CollectReward));
        AddAction(num);
    }

    /// <summary>The buttons get their actions, and the run's hearts are paid (a lost run pays as a won one).</summary>
    public void AddAction(int num)
    {
        // Listeners from an earlier result are removed first; otherwise they would pile up and one
        // tap on retry could run HandleRetry several times.
        foreach (var b in new[] { btnOK, btnBack, btnRetry }) b?.OnClick.RemoveAllListeners();
        btnOK?.OnClick.AddListener(CloseBoth);
        btnBack?.OnClick.AddListener(CloseBoth);
        btnRetry?.OnClick.AddListener(HandleRetry);
        if (tvNumHeart.IsAlive()) tvNumHeart.Value = "+ " + num;
        // Paid as the result is shown, not on a button press, so the hearts do not depend on which
        // button the player chooses.
        BirdCareTickets.PayOut(num);
    }

    private void CloseBoth()
    {
        MusicManager.Instance?.PlayClickSound();
        Close();
        miniGameBox?.Close();
    }

    /// <summary>Another run for one more ticket (free ones first); with none, the ticket shop.</summary>
    public void HandleRetry()
    {
        MusicManager.Instance?.PlayClickSound();
        if (BirdCareTickets.Total <= 0)
        {
            // This box stays open while the ticket shop is shown, so retry can be pressed again
            // afterwards.
            ShopTickitPlayWithBirdBox.Setup().Show();
            return;
        }
        // Disabled until one of the two callbacks answers, so a second tap cannot spend another
        // ticket meanwhile.
        if (btnRetry.IsAlive()) btnRetry.Interactable = false;
        // The game restarts only after the ticket is spent. On failure the box stays open with its
        // button enabled again, and the player sees the connection message.
        BirdCareTickets.Spend(() =>
        {
            if (btnRetry.IsAlive()) btnRetry.Interactable = true;
            BirdCareTickets.ShowSpent(btnRetry?.Transform);
            Close();
            baseMiniGame?.Retry();
        }, () =>
        {
            if (btnRetry.IsAlive()) btnRetry.Interactable = true;
            BirdCareTickets.ShowCantConnect();
        });
    }

    internal static GameObject BuildResource()
    {
        // The layout gets no title because the text depends on the result; a separate label is
        // added below and filled by InitState.
        var (box, parts) = PopupLayout.Create<EndMiniGameHomeDecorBox>("EndMiniGameHomeDecorBox", null, new Vector2(860, 1140), closeButton: false);
        var body = parts.Body;
        var rays = UiFactory.Image("VfxWin", body, Progression.RewardArt.Sunburst(), new Color(1, 0.93f, 0.6f, 0.8f));
        rays.RectTransform.Place(new Vector2(0, 110), new Vector2(640, 640));
        rays.RaycastTarget = false;
        // Turns without end at a steady 30 degrees a second (360 in 12); the linear ease avoids a
        // visible slowdown at each loop.
        rays.Transform.TweenRotateZ(360f, 12f).SetLoops(-1).SetEase(Ease.Linear).SetUnscaled();
        box.vfxWin = rays.GameObject;
        var cloud = UiFactory.Image("DecorLose", body, CareGameArt.RainCloud());
        cloud.RectTransform.Place(new Vector2(0, 300), new Vector2(300, 170));
        cloud.RaycastTarget = false;
        box.decorLose = cloud.GameObject;
        // An empty mount at which InitState stages the bird.
        var post = GameObject.CreateUI("Post", body).RectTransform!;
        post.Place(new Vector2(0, 60), new Vector2(300, 300));
        box.post = post;
        var reward = UiFactory.Image("Reward", body, GameArt.Pill());
        reward.RectTransform.Place(new Vector2(0, -130), new Vector2(300, 100));
        box.rewardHeard = reward.GameObject;
        var heart = UiFactory.Image("Heart", reward.Transform, RoomArt.Heart());
        heart.RectTransform.Place(new Vector2(-100, 0), new Vector2(86, 86));
        box.tvNumHeart = UiFactory.Label("Num", reward.Transform, "", 50, Color.White);
        box.tvNumHeart.Font = GameFonts.Bold;
        box.tvNumHeart.RectTransform.Place(new Vector2(30, 0), new Vector2(200, 80));
        box.tvTitle = CareBoxParts.Label(body, "Title", 72, new Vector2(0, 420), new Vector2(760, 110));
        box.tvTitle.OutlineColor = Color.White;
        box.tvTitle.OutlineWidth = 4;
        // OK sits in the middle of the row that back and retry share. They may overlap because
        // InitState shows either OK or the other two.
        box.btnOK = PopupLayout.BodyButton(parts, "OkButton", LocalizationKey.OK, ButtonStyle.Green, new Vector2(0, -300));
        box.btnBack = PopupLayout.BodyButton(parts, "BackButton", LocalizationKey.DECOR_BACK, ButtonStyle.Orange, new Vector2(-190, -300));
        box.btnRetry = PopupLayout.BodyButton(parts, "RetryButton", LocalizationKey.DECOR_GAME_RETRY, ButtonStyle.Blue, new Vector2(190, -300));
        return parts.Root;
    }
}
