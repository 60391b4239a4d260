/*
 * Sells turns for the event games, for a rewarded video or as store packs. Setup goes through
 * Open, which has Init attach the fixed handlers, stores the round and calls InitState to refresh
 * quota and prices. SetText is the centre of the video cell: it reads the remaining quota and
 * either arms the button or greys it and starts a countdown to midnight, which Update draws on the
 * button. A paid video changes the static counters in EventRegister and then runs SetText again.
 * Pack purchases are only started here.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Progression;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames;

/// <summary>
/// An event game's turn shop: one turn for a rewarded video (a few a day) and two turn packs for real money. It keeps no
/// state: turns and the day's video quota are the register's, shared by both games. Open it with the twin of the game:
/// <c>TripleBirdMiniGameShopBox.Setup(round).Show()</c> or <c>ConnectBirdMiniGameShopBox.Setup(round).Show()</c>.
/// </summary>
public abstract class MiniGameShopBox : BaseBox
{
    public const string VideoPlacement = "Video_GetTurnMinigame";
    /// <summary>
    /// Used both for the price lookup and for the purchase, so the price on a button and the
    /// product it buys stay the same pair.
    /// </summary>
    public static readonly TypePackIAP FirstPack = TypePackIAP.ConnectCatMiniGame_Pack_1, SecondPack = TypePackIAP.ConnectCatMiniGame_Pack_2;

    public Button? buttonClose;
    public Button? buttnRewardVideo;
    public Button? buttonPack1, buttonPack2;
    public Image? videoImage;
    public IMiniGameRound? round;
    public List<GiftRewardShow> lsRewardShow = new();
    public Text? tvTurn;
    public Text? textBtnVideo;
    public Text? price1, price2;
    /// <summary>
    /// Seconds left in the countdown on the video button; it only moves while controTime is true.
    /// </summary>
    public float countTimeEndDay;
    public bool controTime;
    public bool wasClose;
    private ScaleInOutButton? _pulse;
    /// <summary>
    /// The whole second last written to the button. -1 can never match a running countdown, so it
    /// forces the first write.
    /// </summary>
    private long _shownSeconds = -1;

    /// <summary>
    /// The gift shown after a paid video. The row icons use the egg that Setup passes to Open
    /// instead, so each sealed class has to name the same gift in both places.
    /// </summary>
    protected abstract GiftType EggGift { get; }

    /// <summary>Once per popup: the buttons.</summary>
    public void Init(IMiniGameRound r)
    {
        // The listeners below are added without clearing, so this must run once per box: a second
        // run would make one tap on a pack start two purchases. The video button is left out
        // because SetText rewires it on each call.
        round = r;
        buttonClose?.OnClick.AddListener(HandleClose);
        buttonPack1?.OnClick.AddListener(() => IapButton(FirstPack));
        buttonPack2?.OnClick.AddListener(() => IapButton(SecondPack));
        _pulse = buttnRewardVideo?.GameObject.GetComponent<ScaleInOutButton>();
    }

    /// <summary>At every opening.</summary>
    public void InitState()
    {
        SetText();
        wasClose = false;
        var iap = ShopUi.Iap;
        // "?" appears when there is no store service or it has no price yet. Prices are read at
        // opening only and do not change while the popup stays open.
        if (price1.IsAlive()) price1.Value = iap?.GetPrice(FirstPack) ?? "?";
        if (price2.IsAlive()) price2.Value = iap?.GetPrice(SecondPack) ?? "?";
    }

    private static EventRegister? Register(IMiniGameRound? r) => r?.Register;

    /// <summary>Videos left today over the daily limit, and the video button's look for it.</summary>
    public void SetText()
    {
        int left = EventRegister.CurrentNumWatchVideoInDay;
        // Without a register the limit falls back to the remaining count, so 2 videos left reads
        // "2/2".
        int limit = Register(round)?.LimitNumbWatchVideoInDay ?? left;
        if (tvTurn.IsAlive()) tvTurn.Value = left.ToString(CultureInfo.InvariantCulture) + "/" + limit.ToString(CultureInfo.InvariantCulture);
        // Written in both cases; with no videos left, the countdown replaces it at the next Update
        // that draws a second.
        if (textBtnVideo.IsAlive()) textBtnVideo.Value = Localization.Get(LocalizationKey.MINIGAME_CLAIM_NOW);
        // SetText runs at opening, after each paid video and when the countdown ends, so the old
        // handler has to go first. It is added back only while videos remain, which leaves an
        // exhausted button without any action.
        buttnRewardVideo?.OnClick.RemoveAllListeners();
        if (left <= 0)
        {
            if (videoImage.IsAlive()) videoImage.Sprite = round?.sliverThumnails ?? GameArt.Button(ButtonStyle.Grey);
            if (_pulse.IsAlive())
            {
                _pulse.offAction = true;
                _pulse.StopScaleInOut();
            }
            HandleCanclulateTime();
        }
        else
        {
            if (videoImage.IsAlive()) videoImage.Sprite = round?.yellowThumnails ?? GameArt.Button(ButtonStyle.Orange);
            if (_pulse.IsAlive())
            {
                _pulse.offAction = false;
                // Started only when idle, because SetText also runs while the button is already
                // pulsing.
                if (!_pulse.IsPulsing) _pulse.ScaleInOut();
            }
            // Stops a countdown left from an earlier state, which would otherwise overwrite the
            // claim caption.
            controTime = false;
            buttnRewardVideo?.OnClick.AddListener(() => RewardVideo(1));
        }
    }

    /// <summary>A turn for a rewarded video; without one, "No video at the moment!" rises from the button.</summary>
    public void RewardVideo(int amount)
    {
        MusicManager.Instance?.PlayClickSound();
        // The turn is granted in the callback and not here, so a video that does not pay out
        // changes neither the turns nor the quota.
        ShopUi.RewardedVideo(this, buttnRewardVideo?.Transform, Online.ActionWatchVideo.None, VideoPlacement, () => OnVideoReward(amount), Localization.Get(LocalizationKey.NOADS_MOMENT));
    }

    /// <summary>The video paid out: the turn is added at once, the reward popup only shows it.</summary>
    public void OnVideoReward(int amount)
    {
        // Both counters change before the refresh calls below. With 1 video left, the quota drops
        // to 0 here and SetText then greys the button and starts the countdown.
        EventRegister.TurnBuy += amount;
        EventRegister.CurrentNumWatchVideoInDay -= 1;
        // The list is reused between rewards, so it is emptied first; otherwise the popup would
        // show earlier gifts again.
        lsRewardShow.Clear();
        lsRewardShow.Add(new GiftRewardShow
        {
            type = EggGift, icon = DataContain.Current.giftDatabase.GetIconItem(EggGift) ?? MiniGameArt.IconOf(EggGift), amountSingle = amount,
        });
        RewardIAPBox.Setup2(false, false).Show(lsRewardShow, null);
        SetText();
        round?.RefreshTurnText();
    }

    /// <summary>Starts the purchase of a turn pack; the turns arrive through the reward model when the store reports it.</summary>
    public void IapButton(TypePackIAP product)
    {
        // With no store service the tap only makes the click sound. No turn is added here, so
        // nothing has to be undone if the purchase does not go through.
        ShopUi.Iap?.BuyProduct(product);
        MusicManager.Instance?.PlayClickSound();
    }

    public void HandleClose()
    {
        // A second tap before the next opening is ignored; InitState clears the flag.
        if (wasClose) return;
        Close();
        MusicManager.Instance?.PlayClickSound();
        wasClose = true;
    }

    public void HandleCanclulateTime()
    {
        var now = GameClock.Now;
        // Whole seconds until the next midnight of the game clock: at 21:30:00 this gives 9000.
        countTimeEndDay = (float)Math.Floor((now.Date.AddDays(1) - now).TotalSeconds);
        controTime = true;
        _shownSeconds = -1;
    }

    protected override void Update()
    {
        base.Update();
        if (!controTime || countTimeEndDay <= 0) return;
        // Unscaled time keeps the countdown running when the game's time scale is changed or zero.
        countTimeEndDay -= Time.UnscaledDeltaTime;
        if (countTimeEndDay <= 0)
        {
            // Cleared before SetText and not after, because SetText turns it on again through
            // HandleCanclulateTime when there is still no video left.
            controTime = false;
            SetText();
        }
        else if (textBtnVideo.IsAlive() && (long)countTimeEndDay != _shownSeconds)
        {
            // The text is rebuilt only when the whole second changes: 29.98 writes 29, and 29.96
            // in the next frame writes nothing.
            _shownSeconds = (long)countTimeEndDay;
            textBtnVideo.Value = TimeManager.ShowTime2(_shownSeconds);
        }
    }

    protected static T Open<T>(string path, IMiniGameRound round, GiftType egg) where T : MiniGameShopBox, new()
    {
        var box = SetupBox<T>(path, () => Build<T>(egg), b => b.Init(round));
        // Init is tied to the creation of the popup, so a reused box gets its current round here.
        // This must precede InitState, whose SetText reads the limit and the button sprites from
        // the round.
        box.round = round;
        box.InitState();
        return box;
    }

    private static GameObject Build<T>(GiftType egg) where T : MiniGameShopBox, new()
    {
        var (box, parts) = PopupLayout.Create<T>(typeof(T).Name, LocalizationKey.MINIGAME_SHOP_TITLE, new Vector2(860, 1180), closeButton: true);
        if (parts.CloseButton is { } close)
        {
            // Drops whatever the layout attached, so that closing goes only through HandleClose
            // with its repeat guard and click sound.
            close.OnClick.RemoveAllListeners();
            box.buttonClose = close;
        }
        var body = parts.Body;

        // The video cell.
        var videoRow = Row(body, "VideoCell", 330, MiniGameArt.IconOf(egg), "x1", LocalizationKey.MINIGAME_VIDEO_TURN);
        var quota = UiFactory.Caption("Quota", videoRow, "3/3", 36, 20, wrap: false);
        quota.Color = PopupLayout.BodyTextColor;
        quota.RectTransform.Place(new Vector2(40, -52), new Vector2(240, 50));
        box.tvTurn = quota;
        var video = Cta(videoRow, "BtnVideo", ButtonStyle.Orange, out var caption);
        box.buttnRewardVideo = video;
        box.videoImage = video.GameObject.GetComponent<Image>();
        box.textBtnVideo = caption;
        // Must be added in the layout, because Init looks this component up on the button and
        // SetText skips the pulse without it.
        video.GameObject.AddComponent<ScaleInOutButton>();
        var play = UiFactory.Image("VideoIcon", video.Transform, GameArt.Icon(ArtIcon.Replay));
        play.RaycastTarget = false;
        play.RectTransform.Place(new Vector2(-100, 40), new Vector2(56, 56));

        // The two packs.
        var pack1 = Row(body, "Pack1", 50, MiniGameArt.IconOf(egg), "x5", LocalizationKey.MINIGAME_PACK_SMALL);
        box.buttonPack1 = Cta(pack1, "BtnPack1", ButtonStyle.Green, out var p1);
        box.price1 = p1;
        var pack2 = Row(body, "Pack2", -230, MiniGameArt.IconOf(egg), "x15", LocalizationKey.MINIGAME_PACK_BIG);
        box.buttonPack2 = Cta(pack2, "BtnPack2", ButtonStyle.Green, out var p2);
        box.price2 = p2;
        var note = UiFactory.Label("Note", body, Localization.Get(LocalizationKey.MINIGAME_SHOP_NOTE), 34, PopupLayout.BodyTextColor);
        note.GameObject.AddComponent<UILocalize>().key = LocalizationKey.MINIGAME_SHOP_NOTE;
        note.RectTransform.Place(new Vector2(0, -420), new Vector2(700, 90));
        return parts.Root;
    }

    /// <summary>
    /// One cell of 720 by 240: icon and amount on the left, label in the middle, the right side
    /// left free for the button from Cta. The callers place rows 280 apart (330, 50, -230), which
    /// leaves a gap of 40.
    /// </summary>
    private static RectTransform Row(RectTransform body, string name, float y, Sprite icon, string amount, string key)
    {
        var back = UiFactory.Image(name, body, Resources.Load<Sprite>(MiniGamePainter.CellBackPath));
        back.Type = ImageType.Sliced;
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0, y), new Vector2(720, 240));
        var img = UiFactory.Image("Icon", back.Transform, icon);
        img.RaycastTarget = false;
        img.RectTransform.Place(new Vector2(-260, 10), new Vector2(150, 150));
        var count = UiFactory.Caption("Amount", back.Transform, amount, 44, 24, wrap: false);
        count.RectTransform.Place(new Vector2(-260, -80), new Vector2(160, 56));
        var label = UiFactory.Label("Label", back.Transform, Localization.Get(key), 38, PopupLayout.BodyTextColor);
        label.BestFit = true;
        label.MinSize = 22;
        label.GameObject.AddComponent<UILocalize>().key = key;
        label.RectTransform.Place(new Vector2(-20, 30), new Vector2(250, 110));
        return back.RectTransform;
    }

    /// <summary>
    /// The caption starts empty and is handed back so the caller can store it: SetText and Update
    /// write the video button's text, InitState the prices. The button spans x 130 to 350, just
    /// inside the cell's right edge at 360.
    /// </summary>
    private static Button Cta(RectTransform row, string name, ButtonStyle style, out Text caption)
    {
        var img = UiFactory.Image(name, row, GameArt.Button(style));
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(new Vector2(240, 0), new Vector2(220, 120));
        var button = img.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.Scale;
        button.TargetGraphic = img;
        caption = UiFactory.Caption("Label", img.Transform, "", 40, 20, wrap: false);
        caption.RectTransform.Stretch(12, 12, 12, 8);
        return button;
    }
}

/// <summary>The connect-pairs event's turn shop.</summary>
public sealed class ConnectBirdMiniGameShopBox : MiniGameShopBox
{
    public static ConnectBirdMiniGameShopBox? instance;
    /// <summary>
    /// Subscribed once, before the first Setup; each engine created afterwards clears the reference
    /// to the earlier popup.
    /// </summary>
    static ConnectBirdMiniGameShopBox() => Engine.Created += _ => instance = null;
    protected override GiftType EggGift => GiftType.ConnectCatMiniGameEgg;

    public static ConnectBirdMiniGameShopBox Setup(IMiniGameRound round) =>
        instance = Open<ConnectBirdMiniGameShopBox>(PathModels.CONNECT_BIRD_MINI_GAME_SHOP_BOX, round, GiftType.ConnectCatMiniGameEgg);
}

/// <summary>The triple-match event's turn shop.</summary>
public sealed class TripleBirdMiniGameShopBox : MiniGameShopBox
{
    public static TripleBirdMiniGameShopBox? instance;
    static TripleBirdMiniGameShopBox() => Engine.Created += _ => instance = null;
    protected override GiftType EggGift => GiftType.TripleBirdMiniGame_Egg;

    public static TripleBirdMiniGameShopBox Setup(IMiniGameRound round) =>
        instance = Open<TripleBirdMiniGameShopBox>(PathModels.TRIPLE_BIRD_MINI_GAME_SHOP_BOX, round, GiftType.TripleBirdMiniGame_Egg);
}
