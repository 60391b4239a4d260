using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>
/// The care-ticket shop: one ticket per rewarded video a few times a day (then a countdown to the server's next day),
/// and two ticket packs for real money.
/// </summary>
public sealed class ShopTickitPlayWithBirdBox : BaseBox
{
    public const string ResourcePath = PathModels.SHOP_TICKIT_PLAY_WITH_BIRD_BOX;
    public const string Placement = "Video_Ticket_HomeDecor";

    public static ShopTickitPlayWithBirdBox? instance;

    public Button? btnVideo, btnPack1, btnPack2;
    public Text? tvVideoCount, tvVideoButton, tvPrice1, tvPrice2;
    public int limitWacthAds = GameDecorController.DefaultTicketVideos;
    private bool _counting;
    private float _countTimeEndDay;

    static ShopTickitPlayWithBirdBox()
    {
        Engine.Created += _ => instance = null;
    }

    public static ShopTickitPlayWithBirdBox Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        _ = isSaveBox;
        _ = actionOpenBoxSave;
        var box = SetupBox<ShopTickitPlayWithBirdBox>(ResourcePath, BuildResource, b => b.Init());
        instance = box;
        box.InitState();
        return box;
    }

    private void Init()
    {
        limitWacthAds = RemoteConfigController.GetIntConfig(GameDecorController.KEY_LIMIT_TICKET_VIDEO, GameDecorController.DefaultTicketVideos);
        btnVideo?.OnClick.AddListener(RequestVideo);
        btnPack1?.OnClick.AddListener(() => Buy(TypePackIAP.Tickit_Play_With_Bird_Home_Decor_Pack_1));
        btnPack2?.OnClick.AddListener(() => Buy(TypePackIAP.Tickit_Play_With_Bird_Home_Decor_Pack_2));
    }

    public void InitState()
    {
        int left = UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor;
        if (tvVideoCount.IsAlive()) tvVideoCount.Value = left.ToString(CultureInfo.InvariantCulture) + "/" + limitWacthAds.ToString(CultureInfo.InvariantCulture);
        bool any = left > 0;
        if (btnVideo.IsAlive())
        {
            btnVideo.Interactable = any;
            if (btnVideo.GameObject.GetComponent<Image>() is { } img) img.Sprite = GameArt.Button(any ? ButtonStyle.Orange : ButtonStyle.Grey);
        }
        _counting = !any;
        if (any && tvVideoButton.IsAlive()) tvVideoButton.Value = Localization.Get(LocalizationKey.DECOR_CLAIM_NOW);
        if (!any) _countTimeEndDay = GameDecorController.SecondsToServerDay();
        var iap = GameController.Instance?.iapController;
        if (tvPrice1.IsAlive()) tvPrice1.Value = iap?.GetPrice(TypePackIAP.Tickit_Play_With_Bird_Home_Decor_Pack_1) ?? "?";
        if (tvPrice2.IsAlive()) tvPrice2.Value = iap?.GetPrice(TypePackIAP.Tickit_Play_With_Bird_Home_Decor_Pack_2) ?? "?";
    }

    protected override void Update()
    {
        base.Update();
        if (!_counting || !GameObject.ActiveInHierarchy) return;
        if (_countTimeEndDay > 0)
        {
            _countTimeEndDay -= Time.UnscaledDeltaTime;
            if (tvVideoButton.IsAlive()) tvVideoButton.Value = TimeManager.ShowTime2((long)Math.Max(0, _countTimeEndDay));
            return;
        }
        _counting = false;
        InitState();
    }

    /// <summary>A rewarded video; watched to its reward, it gives one ticket at once.</summary>
    public void RequestVideo()
    {
        MusicManager.Instance?.PlayClickSound();
        if (UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor <= 0) return;
        var ads = GameController.Instance?.admobAds;
        if (!ads.IsAlive())
        {
            RisingNotice.Show(Localization.Get(LocalizationKey.DECOR_NO_VIDEO), btnVideo?.Transform);
            return;
        }
        ads.ShowVideoReward(GrantVideoTicket, () => RisingNotice.Show(Localization.Get(LocalizationKey.DECOR_NO_VIDEO), btnVideo?.Transform), null,
            ActionWatchVideo.Return, null, Placement);
    }

    /// <summary>The reward of a watched video: one ticket, one video fewer today, the record uploaded.</summary>
    public void GrantVideoTicket()
    {
        if (UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor <= 0) return;
        UseProfile.CountWatchVidepTickitPlayWithBirdHomeDeCor -= 1;
        DataContain.Current.giftDatabase.Claim(GiftType.TickitPlayWithBirdHomeDecor, 1, Reason.none, true);
        GameDecorController.UploadRecord();
        RisingNotice.Show("+1", btnVideo?.Transform);
        if (this.IsAlive()) InitState();
    }

    private static void Buy(TypePackIAP pack)
    {
        MusicManager.Instance?.PlayClickSound();
        GameController.Instance?.iapController?.BuyProduct(pack);
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<ShopTickitPlayWithBirdBox>("ShopTickitPlayWithBirdBox", LocalizationKey.DECOR_TICKETS, new Vector2(900, 1200), closeButton: true);
        var body = parts.Body;
        var video = TicketShopCells.Make(body, "Video", new Vector2(0, 300), 1, ButtonStyle.Orange, CareGameArt.Ticket(), GameArt.Icon(ArtIcon.Replay));
        (box.btnVideo, box.tvVideoButton, box.tvVideoCount) = (video.Button, video.ButtonLabel, video.Note);
        var pack1 = TicketShopCells.Make(body, "Pack1", new Vector2(0, 20), 5, ButtonStyle.Green, CareGameArt.Ticket());
        (box.btnPack1, box.tvPrice1) = (pack1.Button, pack1.ButtonLabel);
        var pack2 = TicketShopCells.Make(body, "Pack2", new Vector2(0, -260), 12, ButtonStyle.Green, CareGameArt.Ticket());
        (box.btnPack2, box.tvPrice2) = (pack2.Button, pack2.ButtonLabel);
        return parts.Root;
    }
}
