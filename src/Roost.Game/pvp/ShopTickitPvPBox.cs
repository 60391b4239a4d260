using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.PvP;

/// <summary>
/// The versus ticket shop: one ticket for each rewarded video (no daily limit) and two ticket packs sold through the
/// store. Opened from the versus home's ticket button and by fight without tickets.
/// </summary>
public sealed class ShopTickitPvPBox : BaseBox
{
    public const string ResourcePath = PathModels.SHOP_TICKIT_PVP_BOX;
    public const string PLACEMENT_CLOSE = "Video_CloseTickitBox";
    public const string PLACEMENT_VIDEO = "Video_Ticket_PVP";

    public static ShopTickitPvPBox? instance;

    public Button? btnClose, btnWatchAdsToTakeTickit, btnPackTickitOne, btnPackTickitTwo;
    public Text? tvVideo, tvPriceOne, tvPriceTwo;
    public InputField? scoreInput;
    public Button? cheatScoreBtn;

    static ShopTickitPvPBox()
    {
        Engine.Created += _ => instance = null;
    }

    /// <summary>The shop of this scene, made and wired on first use; the arguments are the callers' and change nothing.</summary>
    public static ShopTickitPvPBox Setup(Text? tvTickit = null, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = tvTickit;
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<ShopTickitPvPBox>(ResourcePath, BuildResource, b => b.Init());
        instance = box;
        box.ShowPrices();
        return box;
    }

    private void Init()
    {
        btnClose?.OnClick.AddListener(HandleClose);
        btnWatchAdsToTakeTickit?.OnClick.AddListener(WatchVideo);
        btnPackTickitOne?.OnClick.AddListener(() => Buy(TypePackIAP.Pack_Tickit_1));
        btnPackTickitTwo?.OnClick.AddListener(() => Buy(TypePackIAP.Pack_Tickit_2));
        cheatScoreBtn?.OnClick.AddListener(() => CheatScore(scoreInput?.Value));
    }

    private void ShowPrices()
    {
        var iap = GameController.Instance?.iapController;
        if (tvPriceOne.IsAlive()) tvPriceOne.Value = iap?.GetPrice(TypePackIAP.Pack_Tickit_1) ?? "?";
        if (tvPriceTwo.IsAlive()) tvPriceTwo.Value = iap?.GetPrice(TypePackIAP.Pack_Tickit_2) ?? "?";
    }

    /// <summary>Closes after the interstitial (at once when none is shown, or ads are removed).</summary>
    public void HandleClose()
    {
        MusicManager.Instance?.PlayClickSound();
        // The interstitial runs its continuation exactly once.
        void CloseNow()
        {
            if (this.IsAlive()) Close();
        }
        var ads = GameController.Instance?.admobAds;
        if (ads.IsAlive()) ads.ShowInterstitial(false, PLACEMENT_CLOSE, CloseNow);
        else CloseNow();
    }

    /// <summary>A rewarded video; watched, it offers one ticket in the reward popup. With no video, a notice rises.</summary>
    public void WatchVideo()
    {
        MusicManager.Instance?.PlayClickSound();
        var ads = GameController.Instance?.admobAds;
        if (!ads.IsAlive())
        {
            NoVideo();
            return;
        }
        ads.ShowVideoReward(OfferVideoTicket, NoVideo, null, ActionWatchVideo.Return, null, PLACEMENT_VIDEO);
    }

    private void NoVideo() => RisingNotice.Show(Localization.Get(LocalizationKey.NOADS_MOMENT), btnWatchAdsToTakeTickit?.Transform);

    /// <summary>The reward popup with one ticket; the ticket is granted when the player takes it.</summary>
    public void OfferVideoTicket()
    {
        var reward = new List<GiftRewardShow> { new() { type = GiftType.Tickit, amount = 1 } };
        RewardIAPBox.Setup2(false, false).Show(reward, GrantVideoTicket);
    }

    /// <summary>One earned ticket: the count rises, the versus home hears of it and the cloud snapshot is uploaded.</summary>
    public static void GrantVideoTicket() => DataContain.Current.giftDatabase.Claim(GiftType.Tickit, 1, Reason.none, true);

    private static void Buy(TypePackIAP pack)
    {
        MusicManager.Instance?.PlayClickSound();
        GameController.Instance?.iapController?.BuyProduct(pack);
    }

    /// <summary>Developer control: the versus score set to the typed whole number; other text changes nothing.</summary>
    public static bool CheatScore(string? typed)
    {
        if (!int.TryParse(typed?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int score)) return false;
        UseProfile.ScorePvP = Math.Max(0, score);
        Log.Info("Versus ticket shop: the versus score was set by hand to " + UseProfile.ScorePvP.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Developer action: 50 earned tickets and no ads.</summary>
    public static void CheckTickit()
    {
        UseProfile.AdsAndIapTickit += 50;
        UseProfile.IsRemoveAds = true;
        EventDispatcher.PostEvent(EventID.CLAIM_TICKIT_PVP);
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<ShopTickitPvPBox>("ShopTickitPvPBox", LocalizationKey.PVP_TICKET_SHOP_TITLE, new Vector2(900, 1240), closeButton: true);
        // The popup's own close asks for an interstitial first.
        if (parts.CloseButton is { } close)
        {
            close.OnClick.RemoveAllListeners();
            box.btnClose = close;
        }
        var body = parts.Body;
        var ticket = GameArt.Shop(ShopIcon.Ticket);
        var note = UiFactory.Label("Note", body, Localization.Get(LocalizationKey.PVP_TICKET_SHOP_NOTE), 44, PopupLayout.BodyTextColor);
        note.Font = GameFonts.Bold;
        note.RectTransform.Place(new Vector2(0, 440), new Vector2(760, 70));
        note.GameObject.AddComponent<UILocalize>().key = LocalizationKey.PVP_TICKET_SHOP_NOTE;

        var video = TicketShopCells.Make(body, "Video", new Vector2(0, 270), 1, ButtonStyle.Orange, ticket, GameArt.Icon(ArtIcon.Replay));
        box.btnWatchAdsToTakeTickit = video.Button;
        box.tvVideo = video.ButtonLabel;
        box.tvVideo.Value = Localization.Get(LocalizationKey.PVP_TICKET_SHOP_WATCH);
        box.tvVideo.GameObject.AddComponent<UILocalize>().key = LocalizationKey.PVP_TICKET_SHOP_WATCH;
        var one = TicketShopCells.Make(body, "PackTickitOne", new Vector2(0, 0), Pack(TypePackIAP.Pack_Tickit_1, 5), ButtonStyle.Green, ticket);
        (box.btnPackTickitOne, box.tvPriceOne) = (one.Button, one.ButtonLabel);
        var two = TicketShopCells.Make(body, "PackTickitTwo", new Vector2(0, -270), Pack(TypePackIAP.Pack_Tickit_2, 15), ButtonStyle.Green, ticket);
        (box.btnPackTickitTwo, box.tvPriceTwo) = (two.Button, two.ButtonLabel);
#if DEBUG
        // Developer controls, in debug builds only.
        box.scoreInput = PVPTest.ScoreField("ScoreInput", body, new Vector2(-130, -480), new Vector2(360, 90));
        box.cheatScoreBtn = UiFactory.Button("CheatScore", body, "Set score", new Vector2(260, 90), Color.Hex("#888888"), 36);
        box.cheatScoreBtn.RectTransform.AnchoredPosition = new Vector2(210, -480);
#endif
        return parts.Root;
    }

    // The tickets a pack grants, as its catalog row says (the shown amount follows the catalog).
    private static int Pack(TypePackIAP pack, int fallback)
    {
        int tickets = DataContain.Current.iapDatabase?.GetPackAll(pack)?.GetAmount(GiftType.Tickit) ?? 0;
        return tickets > 0 ? tickets : fallback;
    }
}
