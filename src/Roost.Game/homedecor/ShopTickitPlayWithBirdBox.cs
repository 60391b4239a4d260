using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Shop;
using Roost.Platform;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The care-ticket shop: its cells (one ticket per rewarded video, and ticket packs for real money).</summary>
public sealed class ShopTickitPlayWithBirdBox : BaseBox
{
    public const string ResourcePath = PathModels.SHOP_TICKIT_PLAY_WITH_BIRD_BOX;
    public const int CheatTickets = 60;

    public static ShopTickitPlayWithBirdBox? instance;

    public List<GridBase> lsGridbase = new();
    public Button? btnClose;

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
        btnClose?.OnClick.AddListener(() =>
        {
            MusicManager.Instance?.PlayClickSound();
            Close();
        });
        foreach (var cell in lsGridbase) cell.Init();
    }

    public void InitState()
    {
        foreach (var cell in lsGridbase) cell.InitState();
    }

    /// <summary>The video cell of the shop.</summary>
    public GridAds? Videos => lsGridbase.OfType<GridAds>().FirstOrDefault();

    /// <summary>Developer action (its button only in debug builds): 60 tickets through the reward model.</summary>
    public void HandleCheat()
    {
        DataContain.Current.giftDatabase.Claim(GiftType.TickitPlayWithBirdHomeDecor, CheatTickets, Reason.none, true);
        Log.Info($"Developer: {CheatTickets} care tickets");
        InitState();
    }

    internal static GameObject BuildResource()
    {
        var (box, parts) = PopupLayout.Create<ShopTickitPlayWithBirdBox>("ShopTickitPlayWithBirdBox", LocalizationKey.DECOR_TICKETS, new Vector2(900, 1200), closeButton: true);
        box.btnClose = parts.CloseButton;
        var body = parts.Body;
        var video = TicketShopCells.Make(body, "Video", new Vector2(0, 300), 1, ButtonStyle.Orange, CareGameArt.Ticket(), GameArt.Icon(ArtIcon.Replay));
        var ads = video.Button.GameObject.Transform.Parent!.GameObject.AddComponent<GridAds>();
        (ads.btnBuy, ads.tvBtnBuy, ads.tvShowNumTickit) = (video.Button, video.ButtonLabel, video.Note);
        ads.yellowThumnail = GameArt.Button(ButtonStyle.Orange);
        ads.sliverThumnail = GameArt.Button(ButtonStyle.Grey);
        box.lsGridbase.Add(ads);
        foreach (var (name, pack, at) in new[]
        {
            ("Pack1", TypePackIAP.Tickit_Play_With_Bird_Home_Decor_Pack_1, new Vector2(0, 20)),
            ("Pack2", TypePackIAP.Tickit_Play_With_Bird_Home_Decor_Pack_2, new Vector2(0, -260)),
        })
        {
            var cell = TicketShopCells.Make(body, name, at, 0, ButtonStyle.Green, CareGameArt.Ticket());
            var grid = cell.Button.GameObject.Transform.Parent!.GameObject.AddComponent<GridIap>();
            grid.typePack = pack;
            (grid.btnBuy, grid.tvBtnBuy, grid.tvContent) = (cell.Button, cell.ButtonLabel, cell.Note);
            grid.tvAmount = cell.Button.GameObject.Transform.Parent!.Find("Amount")?.GameObject.GetComponent<Text>();
            box.lsGridbase.Add(grid);
        }
#if DEBUG
        var cheat = UiFactory.Button("CheatTickets", body, "+" + CheatTickets, new Vector2(160, 70), Color.Hex("#888888"), 32);
        cheat.RectTransform.Place(new Vector2(-300, -460), new Vector2(160, 70));
        cheat.OnClick.AddListener(box.HandleCheat);
#endif
        return parts.Root;
    }
}
