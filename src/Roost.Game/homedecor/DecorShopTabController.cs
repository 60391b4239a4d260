/*
 * Builds the row of slot tabs at the top of the decor shop and keeps their look and lock in step
 * with the shop box. Build creates the tabs, Init then hands each one the box, and InitState
 * repaints them from the box's currentType. A press goes the other way: the tab passes its own
 * slot to the box through SetStateShop. Init has to come before InitState, since it supplies both
 * the box and the resting scales.
 */
using System.Numerics;
using Roost.Game.Online;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Platform;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.HomeDecor;

/// <summary>The decor shop's tab strip: one tab per slot, the shown slot's tab in its active look.</summary>
public sealed class DecorShopTabController : Component
{
    public List<DecorShopTab> listTab = new();
    public DecorShopBox? controller;
    public RectTransform? tabContainer;

    public void Init(DecorShopBox box)
    {
        controller = box;
        foreach (var tab in listTab) tab.Init(box);
    }

    /// <summary>
    /// Every tab inactive, the shown slot's active (the first when none matches); while the table and sofa lessons are
    /// not both done, no tab can be chosen.
    /// </summary>
    public void InitState()
    {
        // Deselecting comes first because ActiveSelectedTab touches a single tab and would leave
        // the previous one highlighted.
        DeselectAllTab();
        ActiveSelectedTab();
        SetStateTab();
    }

    public void SetStateTab()
    {
        // Read afresh on each call, so finishing the sofa lesson unlocks nothing here until this
        // runs again. The lock covers the shown slot's tab too.
        bool free = DecorTutorial.FurnitureDone;
        foreach (var tab in listTab) TutorialHands.SetInteractable(tab.selectBtn, free);
    }

    public void DeselectAllTab()
    {
        foreach (var tab in listTab) tab.DeactiveTab();
    }

    public void ActiveSelectedTab()
    {
        var shown = controller?.currentType;
        // With no box, shown is null and matches no tab, so the first one lights up: Wall, as
        // Build follows the enum's value order.
        var tab = listTab.FirstOrDefault(t => t.type == shown) ?? listTab.FirstOrDefault();
        tab?.ActiveTab();
    }

    internal static DecorShopTabController Build(GameObject host, Transform body)
    {
        var strip = host.AddComponent<DecorShopTabController>();
        var container = GameObject.CreateUI("Tabs", body).RectTransform!;
        container.Place(new Vector2(0, 684), new Vector2(900, 200));
        strip.tabContainer = container;
        var slots = Enum.GetValues<DecorType>();
        for (int i = 0; i < slots.Length; i++)
        {
            int row = i / 10, col = i % 10;
            // Ten tabs fill the top row and the rest go below, so 19 slots give 10 and 9. The
            // count suits two rows, up to 20 slots.
            int inRow = row == 0 ? 10 : slots.Length - 10;
            // Centres each row with 88 between tabs: ten run from x -396 to 396, nine from -352 to
            // 352, at y 46 and -50.
            var at = new Vector2(-(inRow - 1) * 44 + col * 88, 46 - row * 96);
            strip.listTab.Add(DecorShopTab.Create(container, slots[i], at));
        }
        return strip;
    }
}

/// <summary>One slot's tab: the slot's basic picture on a plate; pressing it shrinks it, releasing chooses it.</summary>
public sealed class DecorShopTab : Component
{
    public static readonly Color ActiveColor = Color.Hex("#F5A023"), DeactiveColor = Color.Hex("#E8D3B0");
    public DecorType type;
    public DecorShopBox? controller;
    public Image? tabBackgroundIcon, tabIcon;
    public Button? selectBtn;
    public Color activeColor = ActiveColor, deactiveColor = DeactiveColor;
    public Vector3 originalScale = Vector3.One;

    public void Init(DecorShopBox box)
    {
        controller = box;
        // Must be read while the tab is at rest; taken from an active tab, it would make the 1.12
        // enlargement compound.
        originalScale = Transform.LocalScale;
        DeactiveTab();
    }

    public void ActiveTab()
    {
        if (tabBackgroundIcon.IsAlive()) tabBackgroundIcon.Color = activeColor;
        Transform.LocalScale = originalScale * 1.12f;
    }

    public void DeactiveTab()
    {
        if (tabBackgroundIcon.IsAlive()) tabBackgroundIcon.Color = deactiveColor;
        Transform.LocalScale = originalScale;
    }

    public void Deselect() => DeactiveTab();

    /// <summary>The tab chosen: the shop shows its slot on the sale side, this tab active.</summary>
    public void Select()
    {
        // Stops an earlier press's animation, so two tweens don't drive the scale at once.
        Transform.KillTweens();
        Transform.TweenScale(originalScale * 1.1f, 0.15f).SetUnscaled().OnComplete(() =>
        {
            // The tab may be destroyed during the first 0.15 s, hence the check.
            if (this.IsAlive()) Transform.TweenScale(originalScale * 1.12f, 0.2f).SetUnscaled();
        });
        controller?.SetStateShop(type);
    }

    public static DecorShopTab Create(Transform parent, DecorType type, Vector2 at)
    {
        var bg = UiFactory.Image("Tab_" + type, parent, RoomArt.Round("tab", Color.White), DeactiveColor);
        bg.RectTransform.Place(at, new Vector2(84, 84));
        var icon = UiFactory.Image("Icon", bg.Transform, null);
        icon.RectTransform.Place(Vector2.Zero, new Vector2(64, 64));
        icon.PreserveAspect = true;
        // Lets presses on the picture reach the plate, which carries the button.
        icon.RaycastTarget = false;
        var basic = DataContain.Current.decorationDatabase.GetDecorData(type, ConceptType.Basic);
        if (basic?.assetBundleContent is { } content) icon.GameObject.AddComponent<AB_ImageParse>().content = content;
        var tab = bg.GameObject.AddComponent<DecorShopTab>();
        tab.type = type;
        tab.tabBackgroundIcon = bg;
        tab.tabIcon = icon;
        var b = AccountUi.ScaleButton(bg.GameObject, bg);
        b.OnClick.AddListener(tab.Select);
        tab.selectBtn = b;
        return tab;
    }
}
