using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Puzzle;

/// <summary>
/// The obstacle-removal boosters of the level screen. A level with one obstacle kind has a single button; with
/// two or more kinds a combination button clears every kind it has boosters for (and offers the first one left
/// by video), and a small menu beside it has one button per kind. When one kind is left the single button
/// takes over. The obstacle manager registers each kind through <see cref="InitExtral"/>.
/// </summary>
public sealed partial class GameScene
{
    // ---- single booster ----
    public Button? extralBtn;
    public Image? iconExtralImg;
    public GameObject? iconVideoRemoveExtral;
    public GameObject? numRemoveExtralObj;
    public Text? numExtralTxt;
    /// <summary>No booster use is possible any more in this level.</summary>
    public bool isExtralSuccess;

    // ---- combination booster ----
    public Button? extralCombinationBtn;
    public List<Image> extralCombinationIcons = new();
    public List<Text> extralCombinationTxts = new();
    public GameObject? adIcon;
    public Image? extralAdIcon;

    // ---- kind menu ----
    public Button? chooseExtralBtn;
    public Transform? chooseIcon;
    public GameObject? subExtrals;
    public List<Button> subExtralBtns = new();
    public List<Image> subExtralIcons = new();
    public List<Text> subExtralTexts = new();
    public List<GameObject> subExtralAds = new();
    public bool toggleSubExtral = true;

    // ---- obstacle state ----
    public int numTypeExtralInGame;
    public ExtralPlayType currentExtralType = ExtralPlayType.None;
    public int numOfExtral;
    public List<HomeExtral> listActiveExtrals = new();
    public List<HomeExtral> listIngameExtrals = new();

    /// <summary>The icon a kind shows when its obstacle did not bring one.</summary>
    public static Sprite DefaultExtralIcon(ExtralPlayType type) => GameArt.Icon(type switch
    {
        ExtralPlayType.Boom => ArtIcon.Bomb,
        ExtralPlayType.LockBird => ArtIcon.Cage,
        ExtralPlayType.EggLock => ArtIcon.Egg,
        ExtralPlayType.SleepBird => ArtIcon.Clock,
        ExtralPlayType.LockStand => ArtIcon.Key,
        _ => ArtIcon.Hammer,
    });

    /// <summary>Counts the level file's obstacle kinds and shows the right booster button, empty until kinds register.</summary>
    private void InitExtralButtons()
    {
        var level = Root?.level;
        var kinds = new List<ExtralPlayType>();
        foreach (var e in level?.levelConfig?.extralsConfig ?? new List<ExtralPlayData>())
            if (e is not null && !kinds.Contains(e.type) && ExtralPlayController.IsKindAvailable(e.type)) kinds.Add(e.type);
        numTypeExtralInGame = kinds.Count;
        isExtralSuccess = false;
        currentExtralType = ExtralPlayType.None;
        subExtrals?.SetActive(false);
        if (level?.isHasExtral == true && numTypeExtralInGame > 0)
        {
            bool single = numTypeExtralInGame == 1;
            var shown = single ? extralBtn : extralCombinationBtn;
            var hidden = single ? extralCombinationBtn : extralBtn;
            hidden?.GameObject.SetActive(false);
            if (shown is not null)
            {
                shown.GameObject.SetActive(true);
                shown.Transform.KillTweens();
                shown.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            }
            chooseExtralBtn?.GameObject.SetActive(!single);
            adIcon?.SetActive(false);
            listActiveExtrals = new List<HomeExtral>();
            listIngameExtrals = new List<HomeExtral>();
        }
        else
        {
            extralBtn?.GameObject.SetActive(false);
            extralCombinationBtn?.GameObject.SetActive(false);
            chooseExtralBtn?.GameObject.SetActive(false);
        }
    }

    /// <summary>The single booster's lock hook: pressable only while it is shown, the level runs and boosters remain.</summary>
    public void ActiveExtral(bool isActive)
    {
        if (extralBtn is null || !extralBtn.GameObject.ActiveSelf) return;
        extralBtn.Interactable = isActive && !isExtralSuccess && !IsOver;
    }

    /// <summary>The single booster's count: a badge with the count, or the video marker when none are left.</summary>
    public void UpdateNumRemoveExtral()
    {
        if (HomeExtral.HasCounter(currentExtralType)) numOfExtral = HomeExtral.Count(currentExtralType);
        bool video = numOfExtral <= 0;
        SetBadge(iconVideoRemoveExtral, numRemoveExtralObj, video);
        if (!video) HudButton.RollNumber(numExtralTxt, numOfExtral);
    }

    /// <summary>Registers the booster of an obstacle kind (once per kind, when its first obstacle is made).</summary>
    public void InitExtral(ExtralPlayType type, Sprite? iconExtral, Action? actionExtralDone)
    {
        var icon = iconExtral ?? DefaultExtralIcon(type);
        if (numTypeExtralInGame == 1)
        {
            currentExtralType = type;
            ShowSingleBooster(icon, actionExtralDone);
            return;
        }
        if (!HomeExtral.HasCounter(type)) return;
        var entry = new HomeExtral(type, HomeExtral.Count(type), icon, actionExtralDone);
        listIngameExtrals.Add(entry);
        listActiveExtrals.Add(entry);
        if (listActiveExtrals.Count != numTypeExtralInGame || extralCombinationBtn is null) return;
        PopBooster(extralCombinationBtn);
        ActiveExtral(true);
        extralCombinationBtn.OnClick.RemoveAllListeners();
        extralCombinationBtn.OnClick.AddListener(OnClickBuyExtralCombination);
        extralCombinationBtn.Interactable = !IsOver;
        SetupExtralIcons();
        SetAdIcon();
    }

    private void ShowSingleBooster(Sprite icon, Action? actionExtralDone)
    {
        if (iconExtralImg is not null) iconExtralImg.Sprite = icon;
        if (extralBtn is null) return;
        PopBooster(extralBtn);
        ActiveExtral(true);
        extralBtn.OnClick.RemoveAllListeners();
        extralBtn.OnClick.AddListener(() => OnClickBuyExtral(actionExtralDone));
        UpdateNumRemoveExtral();
    }

    private static void PopBooster(Button button)
    {
        button.GameObject.SetActive(true);
        var t = button.Transform;
        t.KillTweens();
        t.LocalScale = new Vector3(0.01f, 0.01f, 1);
        t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetUnscaled().SetTarget(t).OnComplete(() => t.LocalScale = Vector3.One);
    }

    /// <summary>The single booster: spends one of its kind, or with none left a video pays; either way the kind is cleared.</summary>
    public void OnClickBuyExtral(Action? actionExtralDone)
    {
        Click();
        if (isExtralSuccess || IsOver) return;
        if (numOfExtral < 1)
        {
            ShowVideo(ActionWatchVideo.BuyExtral, PLACEMENT_REMOVE_EXTRA, () =>
            {
                if (isExtralSuccess || IsOver) return;
                if (extralBtn is not null) extralBtn.Interactable = false;
                isExtralSuccess = true;
                RunExtral(actionExtralDone);
            }, extralBtn?.Transform);
            return;
        }
        HomeExtral.SpendOne(currentExtralType);
        if (extralBtn is not null) extralBtn.Interactable = false;
        isExtralSuccess = true;
        RunExtral(actionExtralDone);
        UpdateNumRemoveExtral();
    }

    /// <summary>
    /// The combination booster: every kind with boosters left is cleared and spent at once; the first kind
    /// without is then offered by video.
    /// </summary>
    public void OnClickBuyExtralCombination()
    {
        Click();
        if (IsOver) return;
        foreach (var entry in listActiveExtrals.ToList())
        {
            if (HomeExtral.Count(entry.type) <= 0) continue;
            RunExtral(entry.actionExtralDone);
            HomeExtral.SpendOne(entry.type);
            listActiveExtrals.Remove(entry);
        }
        if (listActiveExtrals.Count == 0)
        {
            if (extralCombinationBtn is not null) extralCombinationBtn.Interactable = false;
            if (chooseExtralBtn is not null) chooseExtralBtn.Interactable = false;
            adIcon?.SetActive(false);
        }
        else
        {
            var first = listActiveExtrals[0];
            if (extralAdIcon is not null) extralAdIcon.Sprite = first.icon;
            ShowVideo(ActionWatchVideo.BuyExtral, PLACEMENT_REMOVE_EXTRA, () => ResolveFromMenu(first),
                extralBtn?.Transform ?? extralCombinationBtn?.Transform);
        }
        SetupExtralIcons();
        SetAdIcon();
        CheckExtrals();
    }

    /// <summary>Clears one kind of the menu (once, while the level is on) and refreshes the buttons.</summary>
    private void ResolveFromMenu(HomeExtral extral)
    {
        if (IsOver || !listActiveExtrals.Contains(extral)) return;
        RunExtral(extral.actionExtralDone);
        listActiveExtrals.Remove(extral);
        SetupExtralIcons();
        SetAdIcon();
        CheckExtrals();
    }

    /// <summary>One kind's button of the menu: spends one of that kind, or with none left a video pays.</summary>
    public void OnClickBuySubExtral(HomeExtral extral)
    {
        Click();
        if (IsOver || !listActiveExtrals.Contains(extral)) return;
        if (HomeExtral.Count(extral.type) > 0)
        {
            HomeExtral.SpendOne(extral.type);
            ResolveFromMenu(extral);
            return;
        }
        ShowVideo(ActionWatchVideo.BuyExtral, PLACEMENT_REMOVE_EXTRA, () => ResolveFromMenu(extral),
            extralBtn?.Transform ?? extralCombinationBtn?.Transform);
        SetupExtralIcons();
        SetAdIcon();
        CheckExtrals();
    }

    /// <summary>Fills the combination icons and the menu buttons from the registered kinds.</summary>
    public void SetupExtralIcons()
    {
        if (numTypeExtralInGame <= 0) return;
        for (int i = 0; i < listIngameExtrals.Count; i++)
        {
            var entry = listIngameExtrals[i];
            if (!HomeExtral.HasCounter(entry.type)) continue;
            int count = HomeExtral.Count(entry.type);
            string text = count.ToString(CultureInfo.InvariantCulture);
            if (i < extralCombinationIcons.Count) extralCombinationIcons[i].Sprite = entry.icon;
            if (i < subExtralIcons.Count) subExtralIcons[i].Sprite = entry.icon;
            if (i < subExtralBtns.Count)
            {
                var button = subExtralBtns[i];
                button.GameObject.SetActive(true);
                button.OnClick.RemoveAllListeners();
                var e = entry;
                button.OnClick.AddListener(() => OnClickBuySubExtral(e));
                button.Interactable = listActiveExtrals.Contains(entry) && !IsOver;
            }
            if (i < extralCombinationIcons.Count) extralCombinationIcons[i].GameObject.SetActive(listActiveExtrals.Contains(entry));
            if (count <= 0)
            {
                if (i < subExtralTexts.Count) ShowMenuCount(subExtralTexts[i], text, false);
                if (i < subExtralAds.Count) subExtralAds[i].SetActive(true);
                if (i < extralCombinationTxts.Count) extralCombinationTxts[i].GameObject.SetActive(false);
            }
            else
            {
                adIcon?.SetActive(false);
                if (i < subExtralAds.Count) subExtralAds[i].SetActive(false);
                if (i < extralCombinationTxts.Count) { extralCombinationTxts[i].Value = text; extralCombinationTxts[i].GameObject.SetActive(true); }
                if (i < subExtralTexts.Count) ShowMenuCount(subExtralTexts[i], text, true);
            }
        }
    }

    /// <summary>The video marker of the combination button shows the first kind left without boosters.</summary>
    public void SetAdIcon()
    {
        if (listActiveExtrals.Count == 0) return;
        var firstWithout = listActiveExtrals.FirstOrDefault(e => HomeExtral.Count(e.type) <= 0);
        if (firstWithout is null)
        {
            adIcon?.SetActive(false);
            return;
        }
        adIcon?.SetActive(true);
        if (extralAdIcon is not null) extralAdIcon.Sprite = firstWithout.icon;
    }

    /// <summary>With one kind left the single button takes over; with none left the boosters are done.</summary>
    public void CheckExtrals()
    {
        if (listActiveExtrals.Count == 1)
        {
            var last = listActiveExtrals[0];
            subExtrals?.SetActive(false);
            toggleSubExtral = true;
            if (chooseExtralBtn is not null) chooseExtralBtn.Interactable = false;
            currentExtralType = last.type;
            // Both would act on the same kind, so the single button takes the combination's place.
            extralCombinationBtn?.GameObject.SetActive(false);
            chooseExtralBtn?.GameObject.SetActive(false);
            ShowSingleBooster(last.icon ?? DefaultExtralIcon(last.type), last.actionExtralDone);
        }
        else if (listActiveExtrals.Count == 0)
        {
            isExtralSuccess = true;
            if (extralCombinationBtn is not null) extralCombinationBtn.Interactable = false;
            if (extralBtn is not null) extralBtn.Interactable = false;
        }
        UpdateNumRemoveExtral();
    }

    /// <summary>Clears every obstacle of the first active kind of that type (no caller in the level yet).</summary>
    public void HandleCompleteExtral(ExtralPlayType extralType)
    {
        var entry = listActiveExtrals.FirstOrDefault(e => e.type == extralType);
        if (entry is not null) listActiveExtrals.Remove(entry);
        SetupExtralIcons();
        SetAdIcon();
        CheckExtrals();
    }

    /// <summary>Opens or closes the menu of kinds; the arrow turns with it.</summary>
    public void OnClickToggleChooseExtral()
    {
        Click();
        subExtrals?.SetActive(toggleSubExtral);
        if (toggleSubExtral && subExtrals is not null) HudButton.PopIn(subExtrals.Transform, 0);
        toggleSubExtral = !toggleSubExtral;
        if (chooseIcon is not null)
        {
            chooseIcon.KillTweens();
            float from = toggleSubExtral ? 180f : 0f, to = toggleSubExtral ? 0f : 180f;
            var icon = chooseIcon;
            Tweens.To(() => from, v => { from = v; icon.LocalRotation = Mathf.RotationZ(v); }, to, 0.2f).SetUnscaled().SetTarget(icon);
        }
    }

    /// <summary>A menu button's count, with the red dot it sits on.</summary>
    private static void ShowMenuCount(Text label, string text, bool on)
    {
        label.Value = text;
        label.GameObject.SetActive(on);
        if (label.Transform.Parent is { } dot && dot.Name == "CountBadge") dot.GameObject.SetActive(on);
    }

    private static void RunExtral(Action? action)
    {
        try { action?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "Obstacle booster failed"); }
    }

    // ---- building ----

    private const int CombinationSlots = 3;
    private const int MenuSlots = 5;

    private static void BuildExtralButtons(Transform hud, GameScene scene)
    {
        var bottom = new Vector2(0.5f, 0);
        var pos = new Vector2(212, BottomRowY);

        var single = HudButton.Make(hud, "BtnExtral", GameArt.Icon(ArtIcon.Hammer), ButtonStyle.Blue, bottom, pos, BoosterSize);
        scene.extralBtn = single;
        scene.iconExtralImg = single.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        (scene.numRemoveExtralObj, scene.numExtralTxt) = HudButton.CountBadge(single.Transform, BoosterSize, ButtonStyle.Red);
        (scene.iconVideoRemoveExtral, _) = HudButton.VideoBadge(single.Transform, BoosterSize, "");
        single.GameObject.SetActive(false);

        var combo = HudButton.Make(hud, "BtnExtralCombination", GameArt.Icon(ArtIcon.Hammer), ButtonStyle.Blue, bottom, pos, BoosterSize);
        scene.extralCombinationBtn = combo;
        // The combination shows its kinds side by side instead of one big icon.
        combo.Transform.Find("Icon")?.GameObject.SetActive(false);
        float slot = BoosterSize * 0.42f;
        for (int i = 0; i < CombinationSlots; i++)
        {
            float x = (i - (CombinationSlots - 1) / 2f) * slot * 0.82f;
            var icon = UiFactory.Image("Kind" + i, combo.Transform, null);
            icon.RaycastTarget = false;
            icon.RectTransform.Place(new Vector2(x, 8), new Vector2(slot, slot));
            icon.GameObject.SetActive(false);
            scene.extralCombinationIcons.Add(icon);
            var count = UiFactory.Label("Count", icon.Transform, "0", slot * 0.5f, Color.White);
            count.Font = GameFonts.Bold;
            count.OutlineColor = new Color(0, 0, 0, 0.5f);
            count.OutlineWidth = 3;
            count.RectTransform.Place(new Vector2(0, -slot * 0.55f), new Vector2(slot, slot * 0.5f));
            count.GameObject.SetActive(false);
            scene.extralCombinationTxts.Add(count);
        }
        var (marker, _) = HudButton.VideoBadge(combo.Transform, BoosterSize, "");
        scene.adIcon = marker;
        var adKind = UiFactory.Image("AdKind", marker.Transform, null);
        adKind.RaycastTarget = false;
        adKind.RectTransform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f));
        adKind.RectTransform.SizeDelta = new Vector2(slot * 0.8f, slot * 0.8f);
        adKind.RectTransform.AnchoredPosition = new Vector2(-4, 0);
        scene.extralAdIcon = adKind;
        combo.GameObject.SetActive(false);

        var choose = HudButton.Make(hud, "BtnChooseExtral", HudArt.Icon(HudIcon.Chevron), ButtonStyle.Blue, bottom, pos + new Vector2(118, 92), 78);
        scene.chooseExtralBtn = choose;
        scene.chooseIcon = choose.Transform.Find("Icon");
        choose.GameObject.SetActive(false);

        // The menu of kinds rises above the combination button.
        var menu = UiFactory.Image("SubExtrals", hud, GameArt.Panel());
        menu.RectTransform.SetAnchors(bottom, bottom, new Vector2(0.5f, 0));
        menu.RectTransform.SizeDelta = new Vector2(MenuSlots * 128 + 36, 176);
        menu.RectTransform.AnchoredPosition = new Vector2(Math.Min(212, 540 - (MenuSlots * 128 + 36) / 2f - 10), BottomRowY + 110);
        for (int i = 0; i < MenuSlots; i++)
        {
            float x = (i - (MenuSlots - 1) / 2f) * 128;
            var b = HudButton.Make(menu.Transform, "Kind" + i, GameArt.Icon(ArtIcon.Hammer), ButtonStyle.Blue, new Vector2(0.5f, 0.5f), new Vector2(x, 0), 116);
            b.GameObject.SetActive(false);
            scene.subExtralBtns.Add(b);
            scene.subExtralIcons.Add(b.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!);
            var (_, countText) = HudButton.CountBadge(b.Transform, 116, ButtonStyle.Red);
            countText.GameObject.SetActive(false);
            scene.subExtralTexts.Add(countText);
            var (ad, _) = HudButton.VideoBadge(b.Transform, 116, "");
            scene.subExtralAds.Add(ad);
        }
        menu.GameObject.SetActive(false);
        scene.subExtrals = menu.GameObject;
    }
}
