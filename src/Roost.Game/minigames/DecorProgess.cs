using System.Globalization;
using Roost.Game.App;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.MiniGames;

/// <summary>
/// The strip of ladder cells under the score bar: every gift with its picture and amount, the gifts above the current
/// one greyed, the current one marked (and glowing once it can be claimed), the three prizes labelled. It keeps no
/// state: every refresh rebuilds each cell from the ladder, the stored event state and what the player owns.
/// </summary>
public class DecorProgess : Component
{
    public IEventLadderHost? controller;
    public readonly List<ItemDecorProgess> lsItemDecorProgesses = new();

    public void Init(IEventLadderHost host)
    {
        controller = host;
        foreach (var cell in lsItemDecorProgesses) cell.controller = host;
    }

    public void IniState(DataGiftMiniGame current)
    {
        HandleShowProgess();
        HandleCurrentItem(current);
    }

    public void HandleShowProgess()
    {
        var ladder = controller?.giftMiniGame;
        foreach (var cell in lsItemDecorProgesses)
        {
            cell.dataGiftMiniGame = ladder?.GetGift(cell.id);
            cell.InitState();
        }
        SpHandleShowProgess();
    }

    public void SpHandleShowProgess()
    {
        var info = controller?.Info;
        if (info is null) return;
        GetItemDecorProgess(7)?.HandelSwichText(Localization.Get(info.Cell7Key));
        GetItemDecorProgess(8)?.HandelSwichText(Localization.Get(info.Cell8Key));
        GetItemDecorProgess(9)?.HandelSwichText(Localization.Get(info.Cell9Key));
        GetItemDecorProgess(7)?.HandleSpecialItem();
        GetItemDecorProgess(8)?.HandleSpecialItem();
        GetItemDecorProgess(9)?.HandleSpecialItem();
    }

    public void HandleCurrentItem(DataGiftMiniGame current)
    {
        foreach (var cell in lsItemDecorProgesses)
        {
            if (current.id < cell.id) cell.NotReady();
            else if (cell.id == current.id) cell.HandleCurrentItem();
        }
    }

    /// <summary>The completed look: every cell in normal colour without its texts, none marked.</summary>
    public void Complete()
    {
        HandleShowProgess();
        foreach (var cell in lsItemDecorProgesses) cell.OffText();
    }

    public ItemDecorProgess? GetItemDecorProgess(int id) => lsItemDecorProgesses.FirstOrDefault(c => c.id == id);
}

/// <summary>The triple-match event's strip.</summary>
public sealed class DecorProgessTripleBird : DecorProgess;

/// <summary>One cell of the ladder strip.</summary>
public class ItemDecorProgess : Component
{
    public int id;
    public DataGiftMiniGame? dataGiftMiniGame;
    public Image? thumnail, bgThumnail, extraImage1, extraImage2;
    public Text? tvNumb, tvNumb1, tvNumb2, tvNumbItem;
    public GameObject? aura;
    public GameObject? decorCurrent;
    public IEventLadderHost? controller;

    /// <summary>Whether the marker pulses (the triple-match cells stop it before showing or hiding the marker).</summary>
    protected virtual bool StopsMarkerTween => false;

    public void InitState()
    {
        var gift = dataGiftMiniGame;
        if (gift is null)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        SetUp(MiniGameArt.IconOf(gift.reward.giftType), gift.thumnailDecor, gift.reward.amount.ToString(CultureInfo.CurrentCulture));
    }

    public void SetUp(Sprite? paramThumnail, Sprite? paramBg, string numb)
    {
        bgThumnail?.GameObject.SetActive(true);
        thumnail?.GameObject.SetActive(true);
        extraImage1?.GameObject.SetActive(false);
        extraImage2?.GameObject.SetActive(false);
        if (thumnail.IsAlive()) thumnail.Sprite = paramThumnail;
        if (bgThumnail.IsAlive() && paramBg is not null) bgThumnail.Sprite = paramBg;
        SetText(tvNumb, numb);
        SetText(tvNumbItem, "");
        if (StopsMarkerTween && decorCurrent is not null) decorCurrent.KillTweens();
        aura?.SetActive(false);
        decorCurrent?.SetActive(false);
        Paint(Color.White);
        if (IsSpecial)
        {
            SetText(tvNumb, "");
            SetText(tvNumbItem, numb);
        }
    }

    private bool IsSpecial => dataGiftMiniGame is { } g && controller?.Info.IsSpecialPrize(g.reward.giftType) == true;

    public void SetUpExtra(Sprite? paramThumnail_1, Sprite? paramThumnail_2, Sprite? paramBg, int num1, int num2)
    {
        MiniGameArt.ShowTwoRewards(bgThumnail, thumnail, (extraImage1, tvNumb1), (extraImage2, tvNumb2), paramThumnail_1, paramThumnail_2, paramBg, num1, num2);
        SetText(tvNumbItem, "");
    }

    public void SetUpComplete()
    {
        extraImage1?.GameObject.SetActive(false);
        extraImage2?.GameObject.SetActive(false);
        SetText(tvNumb, "");
        SetText(tvNumb1, "");
        SetText(tvNumb2, "");
    }

    /// <summary>A prize cell's label in place of its amount.</summary>
    public void HandelSwichText(string label)
    {
        if (!IsSpecial) return;
        SetText(tvNumb, "");
        SetText(tvNumbItem, label);
    }

    /// <summary>
    /// After a ladder finished in an earlier event, a prize cell shows the prize the player owns already by its
    /// replacement rewards; the bird-skin cell of a finished ladder shows only its picture.
    /// </summary>
    public void HandleSpecialItem()
    {
        var info = controller?.Info;
        var register = controller?.Register;
        var gift = dataGiftMiniGame;
        if (info is null || register is null || gift is null || !register.FirstWeek) return;
        var type = gift.reward.giftType;
        if (type == info.SkinPrize)
        {
            if (EventRegister.LadderComplete)
            {
                SetUpComplete();
                return;
            }
            SetUp(MiniGameArt.IconOf(type), gift.thumnailDecor, Localization.Get(info.PrizeLabelKey(type)));
            if (info.OwnsPrize(type) && gift.rewardExtral.Count >= 2)
                SetUpExtra(MiniGameArt.IconOf(gift.rewardExtral[0].giftType), MiniGameArt.IconOf(gift.rewardExtral[1].giftType), gift.thumnailDecor,
                    gift.rewardExtral[0].amount, gift.rewardExtral[1].amount);
        }
        else if (type == info.ThemePrize || type == info.BranchPrize)
        {
            SetUp(MiniGameArt.IconOf(type), gift.thumnailDecor, Localization.Get(info.PrizeLabelKey(type)));
            if (info.OwnsPrize(type) && gift.rewardExtral.Count >= 1)
            {
                var extra = gift.rewardExtral[0];
                SetUp(MiniGameArt.IconOf(extra.giftType), gift.thumnailDecor, extra.amount.ToString(CultureInfo.CurrentCulture));
            }
        }
    }

    /// <summary>A gift above the current one: texts and pictures greyed.</summary>
    public void NotReady() => Paint(MiniGameArt.Grey);

    /// <summary>The current gift: the marker, and the glow once the points cover it.</summary>
    public void HandleCurrentItem()
    {
        if (StopsMarkerTween && decorCurrent is not null) decorCurrent.KillTweens();
        decorCurrent?.SetActive(true);
        if (dataGiftMiniGame is { } gift && EventRegister.Points >= gift.point) aura?.SetActive(true);
    }

    public void OffText()
    {
        SetText(tvNumb, "");
        SetText(tvNumb1, "");
        SetText(tvNumb2, "");
        SetText(tvNumbItem, "");
    }

    /// <summary>Whether the cell is greyed now.</summary>
    public bool IsGreyed => bgThumnail.IsAlive() && bgThumnail.Color.Equals(MiniGameArt.Grey);

    private void Paint(Color color)
    {
        foreach (var image in new[] { bgThumnail, thumnail, extraImage1, extraImage2 })
            if (image.IsAlive()) image.Color = color;
        foreach (var text in new[] { tvNumb, tvNumb1, tvNumb2, tvNumbItem })
            if (text.IsAlive()) text.Color = color;
    }

    /// <summary>The prize labels' colour in the normal look: the same opaque white as the amounts.</summary>
    public static readonly Color LabelColor = Color.White;

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive()) text.Value = value;
    }
}

/// <summary>One cell of the triple-match event's strip.</summary>
public sealed class ItemDecorProgessTripleBird : ItemDecorProgess
{
    protected override bool StopsMarkerTween => true;
}
