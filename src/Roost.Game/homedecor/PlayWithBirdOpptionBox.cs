/*
 * Shows the popup where a player picks one of three care games for a bird and pays a ticket to
 * start it. Setup gets the box and fills it for a bird id; a card or play button then leads to
 * Start, which asks BirdCareTickets to spend, and Open shows the chosen game's own popup from the
 * success callback. ShowTickets redraws the count from InitState, after a successful spend and on
 * the ticket event that Init subscribes to and OnDestroy leaves. BuildResource makes the object
 * tree and fills the fields the other methods read.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The choice of care game for a bird (grooming, music, shower), each start costing one ticket.</summary>
public sealed class PlayWithBirdOpptionBox : BaseBox
{
    public const string ResourcePath = "UI/Popups/BirdCareBox";
    /// <summary>
    /// Set by InitState and read again when a spend completes, so the game opens for the bird the
    /// box holds at that moment.
    /// </summary>
    public int idBird;
    public Text? tvTickit;
    public Button? buttonClose;
    /// <summary>Two buttons per game (the card and its play button), and two that open the ticket shop.</summary>
    public Button? buttonMakeUp, buttonMakeUp2, buttonBathRoom, buttonBathRoom2, buttonPlayBird, buttonPlayBird2;
    public Button? btnShowTickitHomeDecor, btnShowTickitHomeDecor2;
    /// <summary>
    /// Kept in a field so that OnDestroy can hand RemoveListener the same delegate that Init
    /// registered; a new lambda there would be a different one.
    /// </summary>
    private Action<object?>? _tickets;

    /// <summary>
    /// Init goes to SetupBox as a callback, while InitState is called here on each Setup, so the
    /// bird id and the buttons' actions are renewed. The last two parameters are discarded and have
    /// no effect.
    /// </summary>
    public static PlayWithBirdOpptionBox Setup(int idBird, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<PlayWithBirdOpptionBox>(ResourcePath, BuildResource, b => b.Init());
        box.InitState(idBird);
        return box;
    }

    /// <summary>
    /// Adds listeners without clearing old ones, unlike Wire, so it must run once per box: a second
    /// run would make one press close twice and register a second ticket listener.
    /// </summary>
    private void Init()
    {
        buttonClose?.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            Close();
        });
        _tickets = _ => ShowTickets();
        EventDispatcher.RegisterListener(EventID.TICKIT_PLAY_WITH_BIRD_HOME_DECOR, _tickets);
    }

    protected override void OnDestroy()
    {
        // The null test covers a box destroyed before Init ran, and HasInstance skips the removal
        // when there is no dispatcher left to remove from.
        if (_tickets is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.TICKIT_PLAY_WITH_BIRD_HOME_DECOR, _tickets);
        base.OnDestroy();
    }

    /// <summary>
    /// The buttons that SetButtons locks and frees together. The two ticket shop buttons are left
    /// out, so a pending spend does not lock them.
    /// </summary>
    private IEnumerable<Button?> GameButtons => [buttonMakeUp, buttonMakeUp2, buttonBathRoom, buttonBathRoom2, buttonPlayBird, buttonPlayBird2];

    /// <summary>Every game button usable with exactly one action, and the ticket count.</summary>
    public void InitState(int id)
    {
        idBird = id;
        // Undoes a lock that a spend still waiting for its answer may have left on the box.
        SetButtons(true);
        Wire(buttonMakeUp, HandleShowMakeUpBird);
        Wire(buttonMakeUp2, HandleShowMakeUpBird);
        Wire(buttonBathRoom, HandleShowBathRoom);
        Wire(buttonBathRoom2, HandleShowBathRoom);
        Wire(buttonPlayBird, HandleShowPlayBird);
        Wire(buttonPlayBird2, HandleShowPlayBird);
        Wire(btnShowTickitHomeDecor, OpenTicketShop);
        Wire(btnShowTickitHomeDecor2, OpenTicketShop);
        ShowTickets();
    }

    /// <summary>
    /// Replaces the listeners instead of adding one, because InitState runs on each Setup: after
    /// three Setups of the same box a button still has one action, and one press spends one ticket.
    /// A missing or destroyed button is skipped.
    /// </summary>
    private static void Wire(Button? b, Action action)
    {
        if (!b.IsAlive()) return;
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(action);
    }

    private void OpenTicketShop()
    {
        MusicManager.Instance?.PlayClickSound();
        ShopTickitPlayWithBirdBox.Setup().Show();
    }

    private void ShowTickets()
    {
        // The invariant culture keeps the number's format independent of the device's language.
        if (tvTickit.IsAlive()) tvTickit.Value = BirdCareTickets.Total.ToString(CultureInfo.InvariantCulture);
    }

    private void SetButtons(bool on)
    {
        foreach (var b in GameButtons)
            if (b.IsAlive()) b.Interactable = on;
    }

    public void HandleShowMakeUpBird() => Start(MiniGameHomeDecorName.MakeUp);
    public void HandleShowBathRoom() => Start(MiniGameHomeDecorName.TakeAShower);
    public void HandleShowPlayBird() => Start(MiniGameHomeDecorName.Dance);

    /// <summary>The first button of a game, where its spent ticket rises.</summary>
    private Button? FirstButton(MiniGameHomeDecorName game) => game switch
    {
        MiniGameHomeDecorName.MakeUp => buttonMakeUp,
        MiniGameHomeDecorName.Dance => buttonPlayBird,
        _ => buttonBathRoom,
    };

    /// <summary>A game for one ticket; without one, the ticket shop; a failed upload starts nothing and keeps the ticket.</summary>
    public void Start(MiniGameHomeDecorName game)
    {
        MusicManager.Instance?.PlayClickSound();
        // Locks the game buttons before spending, so a second press cannot begin another spend
        // while the first waits. Each outcome below must free them again: success, failed
        // connection and no ticket.
        SetButtons(false);
        var from = FirstButton(game);
        // The return value tells whether a spend began; the callbacks tell how it ended, the first
        // for success and the second for a failed connection.
        bool started = BirdCareTickets.Spend(() =>
        {
            if (game == MiniGameHomeDecorName.MakeUp) NotificationController.Current?.ClearBirdBoringToday();
            ShowTickets();
            BirdCareTickets.ShowSpent(from?.Transform);
            SetButtons(true);
            Open(game, idBird);
        }, () =>
        {
            SetButtons(true);
            BirdCareTickets.ShowCantConnect();
        });
        // From here a callback frees the buttons, so nothing more is done. On false, the player
        // gets a notice at the game's button and then the ticket shop.
        if (started) return;
        SetButtons(true);
        RisingNotice.Show(Localization.Get(LocalizationKey.DECOR_NO_TICKETS), from?.Transform);
        ShopTickitPlayWithBirdBox.Setup().Show();
    }

    /// <summary>Opens a game's popup with a new run for the bird, and returns the game.</summary>
    public static BaseMiniGame? Open(MiniGameHomeDecorName game, int idBird)
    {
        switch (game)
        {
            case MiniGameHomeDecorName.MakeUp:
                var groom = MakeUpRoomBox.Setup(false, idBird);
                groom.Show();
                return groom.makeUpMiniGame;
            case MiniGameHomeDecorName.Dance:
                var music = PlayRoomBox.Setup(false, idBird);
                music.Show();
                return music.playWithBirdMiniGame;
            // Any value other than MakeUp and Dance opens the shower, matching the fallback in
            // FirstButton.
            default:
                var shower = BathRoomBox.Setup(false, idBird);
                shower.Show();
                return shower.takeAShowerMiniGame;
        }
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<PlayWithBirdOpptionBox>("BirdCareBox", LocalizationKey.DECOR_PLAY, new Vector2(900, 1200), closeButton: true);
        box.buttonClose = parts.CloseButton;
        var body = parts.Body;
        var pill = UiFactory.Image("Tickets", body, GameArt.Pill());
        pill.RectTransform.Place(new Vector2(0, 430), new Vector2(280, 100));
        var ticket = UiFactory.Image("Ticket", pill.Transform, CareGameArt.Ticket());
        ticket.RectTransform.Place(new Vector2(-100, 0), new Vector2(104, 104));
        ticket.RaycastTarget = false;
        box.tvTickit = UiFactory.Label("Count", pill.Transform, "", 50, Color.White);
        box.tvTickit.Font = GameFonts.Bold;
        box.tvTickit.RectTransform.Place(new Vector2(30, 0), new Vector2(180, 80));
        // The pill and the plus badge beside it are separate buttons, and InitState wires both to
        // the ticket shop.
        box.btnShowTickitHomeDecor = AccountUi.ScaleButton(pill.GameObject, pill);
        var plus = UiFactory.Image("Plus", body, GameArt.PlusBadge());
        plus.RectTransform.Place(new Vector2(160, 430), new Vector2(76, 76));
        box.btnShowTickitHomeDecor2 = AccountUi.ScaleButton(plus.GameObject, plus);
        (string key, Sprite icon, Color color)[] games =
        [
            (LocalizationKey.DECOR_GAME_GROOM, PanelArt.Brush_(), Color.Hex("#F7A1C4")),
            (LocalizationKey.DECOR_GAME_MUSIC, PanelArt.Note(), Color.Hex("#B39DDB")),
            (LocalizationKey.DECOR_GAME_SHOWER, CareGameArt.ShowerHead(), Color.Hex("#81D4FA")),
        ];
        // Indexes follow the games table: 0 groom, 1 music, 2 shower. The assignments after the
        // loop rely on that order, so reordering the table alone would make a card start a
        // different game from the one on its label.
        var cards = new Button[3];
        var plays = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            var card = UiFactory.Image("Game" + i, body, GameArt.ShopCard());
            card.Type = ImageType.Sliced;
            // Rows are 240 apart and 210 high, which leaves gaps of 30: y is 220, -20 and -260 for
            // i = 0, 1 and 2.
            card.RectTransform.Place(new Vector2(0, 220 - i * 240), new Vector2(720, 210));
            var round = UiFactory.Image("Icon", card.Transform, RoomArt.Round("game" + i, games[i].color));
            round.RectTransform.Place(new Vector2(-250, 0), new Vector2(160, 160));
            round.RaycastTarget = false;
            var ic = UiFactory.Image("Picture", round.Transform, games[i].icon);
            ic.RectTransform.Place(Vector2.Zero, new Vector2(110, 110));
            ic.PreserveAspect = true;
            ic.RaycastTarget = false;
            var label = CareBoxParts.Label(card.Transform, "Name", 50, new Vector2(-20, 36), new Vector2(360, 80));
            label.Value = Localization.Get(games[i].key);
            label.GameObject.AddComponent<UILocalize>().key = games[i].key;
            var cost = UiFactory.Image("Cost", card.Transform, CareGameArt.Ticket());
            cost.RectTransform.Place(new Vector2(-110, -44), new Vector2(68, 68));
            cost.RaycastTarget = false;
            var one = CareBoxParts.Label(card.Transform, "One", 40, new Vector2(-50, -44), new Vector2(80, 56));
            one.Value = "1";
            var b = AccountUi.ScaleButton(card.GameObject, card);
            cards[i] = b;
            plays[i] = PopupLayout.StyledButton(card.Transform, "Play", HomeDecorText.PLAY_GAME, ButtonStyle.Green, new Vector2(230, -10), new Vector2(200, 110));
        }
        (box.buttonMakeUp, box.buttonPlayBird, box.buttonBathRoom) = (cards[0], cards[1], cards[2]);
        (box.buttonMakeUp2, box.buttonPlayBird2, box.buttonBathRoom2) = (plays[0], plays[1], plays[2]);
        return parts.Root;
    }
}
