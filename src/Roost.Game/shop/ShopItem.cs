/*
 * Fills the cells of the skin shop and answers their clicks. A ShopItem takes its identity from
 * SetRow, then Init wires the buttons and InitState looks the row up in the catalog, reads the
 * stored ownership and shows the matching parts. Clicks equip the skin, request its pack or count
 * a watched video; a finished purchase comes back as an event to LoadShop, which refreshes the
 * whole popup. ShopSpecialItem is instead handed its row through its Set methods and may wrap them
 * in SaleCellAnimation. Both kinds of cell build their previews with ShopBird and ShopBranch.
 */
using System.Globalization;
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Game.Progression;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using Roost.Platform.Tweening;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>What a skin cell offers.</summary>
public enum ShopItemState
{
    Lock = 0,
    Video = 1,
    IAP = 2,
    Select = 3,
    Used = 4,
    SpecialVideo = 5,
}

/// <summary>
/// One cell of the skin shop's lists: a bird skin, branch skin or theme, locked behind its accumulation checkpoint,
/// to get with a video, owned and selectable, or in use. Its state is worked out from stored state each time.
/// </summary>
public sealed class ShopItem : Component
{
    public const float Width = 280, Height = 330;

    public ShopType shopType;
    public TypePackIAP typePack;
    /// <summary>
    /// Holds the result of the last InitState run, so it can lag behind the stored profile until
    /// the next run.
    /// </summary>
    public ShopItemState state;
    public Button? videoBtn, specialVideoBtn, buyBtn, selectBtn;
    public Text? specialVideoText, unlockTxt;
    public GameObject? usedObject;
    public Image? lockIcon;
    public Transform? parentAnim;
    public GameObject? branchParent, themeParent;
    public Image? branchIcon, themeIcon, darkBG, birdIcon;
    public bool used;
    /// <summary>The identity of the row the cell shows, set by the list: its bird skin, or its branch or theme id (-1: none, found by its pack).</summary>
    public BirdSkin? birdSkin;
    public int skinId = -1;

    /// <summary>
    /// At most one of these three is set, since InitState clears them all and then fills the one
    /// for shopType. The click handlers and the video counters rely on that.
    /// </summary>
    private BirdSkinData? birdData;
    private BranchSkinData? branchData;
    private ThemeSkinData? themeData;
    /// <summary>
    /// Kept in a field for two reasons: null means the listener is not registered yet, and
    /// OnDestroy needs the same delegate to remove it.
    /// </summary>
    private Action<object?>? actionBuyNotInappSuccess;
    private ShopBox? controller;

    private static DataContain Data => DataContain.Current;

    public BirdSkinData? BirdRow => birdData;
    public BranchSkinData? BranchRow => branchData;
    public ThemeSkinData? ThemeRow => themeData;

    /// <summary>Points the cell at one catalog row: its pack and its own identity, by which the cell finds it again.</summary>
    public void SetRow(ShopRow row)
    {
        typePack = row.Pack;
        birdSkin = row.bird?.birdSkin;
        skinId = row.branch?.id ?? row.theme?.id ?? -1;
    }

    /// <summary>
    /// The owner is what OnClickSelect asks to refresh the cells; with a null owner the cell
    /// refreshes only itself. shopType and the row must be set before this call, because it ends by
    /// working out the state.
    /// </summary>
    public void Init(ShopBox? owner, bool isSpecialVideo = false)
    {
        _ = isSpecialVideo;
        controller = owner;
        selectBtn.SetOnClick(OnClickSelect);
        videoBtn.SetOnClick(OnClickBuyVideo);
        specialVideoBtn.SetOnClick(OnClickBuySpecialVideo);
        // Init may run again when the cell is reused. Registering only once keeps a single
        // purchase event from running LoadShop several times for this cell.
        if (actionBuyNotInappSuccess is null)
        {
            // A sender that is not a string becomes null here, and LoadShop ignores null because
            // it matches no pack name.
            actionBuyNotInappSuccess = sender => LoadShop(sender as string);
            EventDispatcher.RegisterListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyNotInappSuccess);
        }
        InitState();
    }

    /// <summary>Works out the state from the stored state and shows the matching parts.</summary>
    public void InitState()
    {
        // Everything is reset and hidden first, so a reused cell carries nothing over from its
        // previous row. If the lookup below finds no row, the early return leaves the cell blank,
        // in state Lock and without a row for the click handlers to act on.
        birdData = null;
        branchData = null;
        themeData = null;
        state = ShopItemState.Lock;
        used = false;
        ShopUi.Clear(parentAnim);
        foreach (var go in new[] { birdIcon?.GameObject, branchParent, themeParent, videoBtn?.GameObject, buyBtn?.GameObject, selectBtn?.GameObject,
                     specialVideoBtn?.GameObject, unlockTxt?.GameObject, usedObject, darkBG?.GameObject, lockIcon?.GameObject })
            go?.SetActive(false);

        bool owned, unlocked;
        int checkpoint;
        var accum = Data.accumulationRewardDatabase;
        switch (shopType)
        {
            case ShopType.Bird:
                // The skin itself is the preferred key; the pack is used only when no skin was
                // set. Branches and themes below do the same with skinId, where 0 already counts
                // as a valid id.
                birdData = birdSkin is { } skin ? Data.birdSkinDatabase.GetBirdSkinData(skin) : Data.birdSkinDatabase.GetBirdSkinData(typePack);
                if (birdData is null) return;
                ShowBird(birdData);
                owned = BirdSkinDatabase.OwnedBirdSkin(birdData.birdSkin);
                used = BirdSkinDatabase.HasUsedBirdSkin(birdData.birdSkin);
                // Both calls go by the bird's type: the first tells whether its accumulation
                // reward can be claimed, the second gives the level shown in the text of a locked
                // cell.
                unlocked = accum.CanRewardClaim(birdData.birdType);
                checkpoint = accum.GetCheckpointLevel(birdData.birdType);
                break;
            case ShopType.Branch:
                branchData = skinId >= 0 ? Data.branchSkinDatabase.GetBranchSkinData(skinId) : Data.branchSkinDatabase.GetBranchSkinData(typePack);
                if (branchData is null) return;
                ShowBranch(branchData);
                owned = BranchSkinDatabase.OwnedBranchSkin(branchData.id);
                used = BranchSkinDatabase.HasUsedBranch(branchData.id);
                unlocked = accum.CanRewardClaim(branchData.branchType);
                checkpoint = accum.GetCheckpointLevel(branchData.branchType);
                break;
            case ShopType.Theme:
                themeData = skinId >= 0 ? Data.themeSkinDatabase.GetThemeData(skinId) : Data.themeSkinDatabase.GetThemeData(typePack);
                if (themeData is null) return;
                themeParent?.SetActive(true);
                if (themeIcon.IsAlive()) themeIcon.Sprite = SkinPreview.ThemePicture(themeData);
                owned = ThemeSkinDatabase.OwnedThemeSkin(themeData.id);
                used = ThemeSkinDatabase.HasUsedTheme(themeData.id);
                unlocked = accum.CanRewardClaim(themeData.themeType);
                checkpoint = accum.GetCheckpointLevel(themeData.themeType);
                break;
            default:
                return;
        }
        // The parts for the chosen state are switched on only here, after the blanket hide above,
        // so buttons of two states cannot be left showing together.
        state = StateOf(owned, used, unlocked);
        switch (state)
        {
            case ShopItemState.Lock:
                unlockTxt?.GameObject.SetActive(true);
                if (unlockTxt.IsAlive()) unlockTxt.Value = Localization.Format(LocalizationKey.UNLOCK_AT_LEVEL, checkpoint.ToString(CultureInfo.CurrentCulture));
                darkBG?.GameObject.SetActive(true);
                lockIcon?.GameObject.SetActive(true);
                break;
            case ShopItemState.Video: videoBtn?.GameObject.SetActive(true); break;
            case ShopItemState.Select: selectBtn?.GameObject.SetActive(true); break;
            case ShopItemState.Used: usedObject?.SetActive(true); break;
        }
    }

    /// <summary>Owned and in use: Used; owned: Select; not owned and its checkpoint passed: Video; otherwise Lock.</summary>
    public static ShopItemState StateOf(bool owned, bool used, bool unlocked) =>
        owned ? (used ? ShopItemState.Used : ShopItemState.Select) : unlocked ? ShopItemState.Video : ShopItemState.Lock;

    // A bird cell shows the bird wearing its skin; its catalog picture only when no preview can be made.
    private void ShowBird(BirdSkinData row)
    {
        // The preview goes under parentAnim, which InitState has just cleared, so redraws do not
        // stack birds. A null result, from a missing anchor or a failed preview, falls through to
        // the icon.
        var preview = parentAnim.IsAlive() ? ShopBird.Create(parentAnim, row.birdSkin) : null;
        if (preview is not null || !birdIcon.IsAlive()) return;
        birdIcon.GameObject.SetActive(true);
        birdIcon.Sprite = ShopUi.Art(row.icon, () => ShopArt.Tab(ShopTabIcon.Bird));
    }

    private void ShowBranch(BranchSkinData row)
    {
        branchParent?.SetActive(true);
        if (!branchIcon.IsAlive()) return;
        // Removes the house left by an earlier redraw before choosing between picture and house.
        ShopUi.Clear(branchIcon.Transform);
        if (row.branch4?.icon is { Length: > 0 } path)
        {
            // The colour must be set back to white because a previous row may have left this image
            // fully transparent through the house path below.
            branchIcon.Color = Color.White;
            branchIcon.Sprite = ShopUi.Art(path, () => ShopArt.Tab(ShopTabIcon.Branch));
            branchIcon.PreserveAspect = true;
            return;
        }
        // The image is the parent of the house, so it cannot be deactivated without hiding the
        // house too. Zero alpha hides only its own picture.
        branchIcon.Color = new Color(1, 1, 1, 0);
        ShopBranch.Create(branchIcon.Transform, row, Color.White);
    }

    /// <summary>Equips the skin; every cell of the popup works out its state again.</summary>
    public void OnClickSelect()
    {
        MusicManager.Instance?.PlayClickSound();
        // With a live skin controller, as during a level, the change goes through it. Without one
        // the choice is written straight to the profile, where InitState can read it back.
        var skins = Puzzle.GamePlayController.Instance?.skinController;
        bool live = skins.IsAlive();
        switch (shopType)
        {
            // The row checks matter because InitState leaves the row null when its lookup fails;
            // such a click equips nothing but still refreshes.
            case ShopType.Theme when themeData is not null:
                if (live) skins!.ChangeTheme(themeData.id); else UseProfile.CurrentTheme = themeData.id;
                break;
            case ShopType.Branch when branchData is not null:
                if (live) skins!.ChangeBranch(branchData.id); else UseProfile.CurrentBranchSkin = branchData.id;
                break;
            case ShopType.Bird when birdData is not null:
                if (live) skins!.ChangeBirdSkin(birdData.birdSkin);
                else
                {
                    var list = UseProfile.CurrentBirdSkin ?? new List<BirdSkin>();
                    // Each bird wears one skin, so the entry with the same idBird is dropped
                    // before the new one is added. With skins stored for birds 1 and 2, choosing
                    // another for bird 2 keeps the entry of bird 1 and replaces the second. Null
                    // entries do not match and stay.
                    list.RemoveAll(s => s?.idBird == birdData.birdSkin.idBird);
                    list.Add(birdData.birdSkin);
                    UseProfile.CurrentBirdSkin = list;
                }
                break;
        }
        if (live) skins!.ReloadSkins();
        // The skin that was in use must lose its Used look as well, and it sits in another cell,
        // so the owner refreshes them all when there is one.
        if (controller.IsAlive()) controller.InitStateItems();
        else InitState();
    }

    /// <summary>Gets the skin's pack by its way of buying (one rewarded video for these cells).</summary>
    public void OnClickBuyVideo()
    {
        MusicManager.Instance?.PlayClickSound();
        ShopUi.Iap?.BuyProductNotInapp(typePack, true);
    }

    /// <summary>The purchase listener: only the cell of the bought pack reloads the skins and refreshes the popup.</summary>
    public void LoadShop(string? packName)
    {
        // The event carries the pack as text, so it is compared with the enum member's name. Other
        // packs and null stop here, which spares every unrelated cell a full refresh.
        if (packName != typePack.ToString()) return;
        Puzzle.GamePlayController.Instance?.skinController?.ReloadSkins();
        if (ShopBox.instance.IsAlive()) ShopBox.Setup(false);
    }

    public void OnClickBuySpecialVideo()
    {
        MusicManager.Instance?.PlayClickSound();
        ShopUi.RewardedVideo(this, specialVideoBtn?.Transform, ActionWatchVideo.ClaimSkin, "", () =>
        {
            // The count is raised inside the callback handed to RewardedVideo, not on the click
            // itself, and only while videos are still needed.
            if (RowTimeRemain() > 0) AddWatched();
            UpdateSpecialVideoText();
        }, Localization.Get(LocalizationKey.NOADS_MOMENT));
    }

    /// <summary>
    /// Moves on to the next row only when the one before is null, so a bird with 0 remaining yields
    /// 0. With no row at all the result is 0, which makes AddWatched unreachable from the callback
    /// above.
    /// </summary>
    private int RowTimeRemain() => birdData?.TimeRemain ?? branchData?.TimeRemain ?? themeData?.TimeRemain ?? 0;
    private int RowTimeWatch() => birdData?.timeWatch ?? branchData?.timeWatch ?? themeData?.timeWatch ?? 0;

    private void AddWatched()
    {
        if (birdData is not null) birdData.TimeWatched += 1;
        else if (branchData is not null) branchData.TimeWatched += 1;
        else if (themeData is not null) themeData.TimeWatched += 1;
    }

    public void UpdateSpecialVideoText()
    {
        // The text puts the remaining videos first: with 2 left of 3 it reads "2/3". At 1 or fewer
        // the plain video button takes over, and its click requests the whole pack instead of
        // adding to the count.
        if (RowTimeRemain() > 1)
        {
            if (specialVideoText.IsAlive()) specialVideoText.Value = RowTimeRemain().ToString(CultureInfo.CurrentCulture) + "/" + RowTimeWatch().ToString(CultureInfo.CurrentCulture);
            return;
        }
        videoBtn?.GameObject.SetActive(true);
        specialVideoBtn?.GameObject.SetActive(false);
    }

    public void ResetTransform()
    {
        Transform.LocalScale = Vector3.One;
        Transform.LocalEulerAngles = Vector3.Zero;
        // A rect transform is placed relative to its anchors, so it is centred by anchored
        // position; a plain transform has only its local position.
        if (Transform is RectTransform rt) rt.AnchoredPosition = Vector2.Zero;
        else Transform.LocalPosition = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        // The dispatcher may already be gone during shutdown, hence the HasInstance check. Without
        // the removal it would keep calling LoadShop on a destroyed cell.
        if (actionBuyNotInappSuccess is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyNotInappSuccess);
    }
}

/// <summary>The preview of a bird skin in shop cells, pack cards and reward displays: a bird wearing it, standing on its anchor.</summary>
public sealed class ShopBird : Component
{
    public SkeletonGraphic? body;
    /// <summary>
    /// Distance in the parent's units by which Create lowers the bird below its anchor, 70 by
    /// default.
    /// </summary>
    public float halfOfHeight = 70f;

    /// <summary>A bird of that skin under the parent, placed half its height below the anchor so it stands there.</summary>
    public static ShopBird? Create(Transform parent, BirdSkin skin, float pixelsPerUnit = 100f)
    {
        var graphic = SkinPreview.Bird(parent, skin, Color.White, pixelsPerUnit);
        // No component is added when the skin has no preview. Callers must accept null; ShopItem
        // then shows the catalog icon.
        if (graphic is null) return null;
        var preview = graphic.GameObject.AddComponent<ShopBird>();
        preview.body = graphic;
        graphic.RectTransform!.AnchoredPosition = new Vector2(0, -preview.halfOfHeight);
        return preview;
    }

    public void TurnGray() => Tint(new Color(0.5f, 0.5f, 0.5f, 1));
    public void TurnWhite() => Tint(Color.White);
    public void TurnBlack() => Tint(new Color(0, 0, 0, 1));

    private void Tint(Color color)
    {
        if (body.IsAlive()) body.Color = color;
    }

    /// <summary>Freezes the bird: the current entry of track 0 stops.</summary>
    public void StopAnim()
    {
        // The zero time scale belongs to the current entry only, so an animation started later on
        // the track is not held by it. With no entry on the track nothing happens.
        if (body.IsAlive() && body.State.GetCurrent(0) is { } entry) entry.TimeScale = 0;
    }

    public void SetAnchoredPositionCenter()
    {
        // The move is relative, so every call lowers the bird further: from the (0, -70) that
        // Create leaves, one call gives (0, -140).
        if (Transform is RectTransform rt) rt.AnchoredPosition -= new Vector2(0, halfOfHeight);
    }
}

/// <summary>A branch skin's little house as a static preview, scaled for the shop or for a reward display.</summary>
public sealed class ShopBranch : Component
{
    public const float ShopScale = 0.55f;

    public Vector3 scaleInShop = new(ShopScale, ShopScale, 1), scaleInReward = Vector3.One;

    public static ShopBranch Create(Transform parent, BranchSkinData row, Color tint)
    {
        var holder = GameObject.CreateUI("BranchPreview", parent);
        holder.RectTransform!.Place(Vector2.Zero, new Vector2(10, 10));
        var preview = holder.AddComponent<ShopBranch>();
        // The house is shifted down by half its scaled height to centre it on the holder; a height
        // of 200 would give 200 * 0.55 * 0.5 = 55 units down. The same scale must go to House and
        // FillHouse so that the contents fit the house.
        var house = SkinPreview.House(holder.Transform, new Vector2(0, -HousePainter.Height * ShopScale * 0.5f), ShopScale, tint);
        SkinPreview.FillHouse(house, row, ShopScale);
        return preview;
    }

    public void Init() { }

    public void SetScaleInShop(Transform parent)
    {
        Transform.SetParent(parent, false);
        // The shop scale is already built into the house, so the holder itself stays at one;
        // applying 0.55 here again would shrink it twice.
        Transform.LocalScale = Vector3.One;
    }

    public void SetScaleInReward() => Transform.LocalScale = scaleInReward;
}

/// <summary>
/// A cell for a skin that takes several rewarded videos, or for a pack: the videos watched of those needed, then a
/// claim. Nothing in the shop builds one today; it is kept with the cells it shares its parts with.
/// </summary>
public sealed class ShopSpecialItem : Component
{
    public const string NoVideoText = "No video at the moment!";

    public ShopType shopType;
    public Button? buyBtn;
    public Text? watchText;
    public GameObject? watchTextObj, claimTextObj;
    public List<Sprite> backgroundSprites = new(), buttonSprites = new();
    public Image? aura;
    public Transform? birdAnimParent, branchAnimParent;
    public Image? icon, branchIcon;
    public TypePackIAP typePack;
    public Image? background, buttonBackground, tick;

    private BirdSkinData? birdData;
    private BranchSkinData? branchData;
    private ThemeSkinData? themeData;
    /// <summary>
    /// Switches the turning of the aura in Update. Init turns it on, and each SetUI call then sets
    /// it to match the active look.
    /// </summary>
    private bool rotateAura;

    public void Init() => rotateAura = true;
    public void EnableBody() => GameObject.SetActive(true);
    public void DisableBody() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (!rotateAura || !aura.IsAlive()) return;
        var e = aura.Transform.LocalEulerAngles;
        // Turns 30 degrees a second, a full turn in 12 seconds, whatever the frame rate. The
        // remainder keeps the angle below 360: 359.8 plus 0.5 becomes 0.3.
        aura.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + 30f * Time.DeltaTime) % 360f);
    }

    public void SetUI(bool isActive)
    {
        rotateAura = isActive;
        // Index 0 of both sprite lists is the active look and index 1 the inactive one. A list too
        // short for the index leaves the present sprite in place.
        int look = isActive ? 0 : 1;
        if (background.IsAlive() && backgroundSprites.Count > look) background.Sprite = backgroundSprites[look];
        if (buttonBackground.IsAlive() && buttonSprites.Count > look) buttonBackground.Sprite = buttonSprites[look];
        if (buyBtn.IsAlive())
        {
            buyBtn.GameObject.SetActive(isActive);
            buyBtn.Interactable = isActive;
        }
        tick?.GameObject.SetActive(!isActive);
    }

    public void SetPack(TypePackIAP type)
    {
        typePack = type;
        if (!buyBtn.IsAlive()) return;
        // A cell is given a pack again on every redraw. Without clearing first, handlers would
        // pile up and one click would run OnClickBuy several times.
        buyBtn.OnClick.RemoveAllListeners();
        buyBtn.OnClick.AddListener(OnClickBuy);
    }

    public void SetIAPPack(IAPPack pack)
    {
        shopType = ShopType.Pack;
        SetPack(pack.type);
        // Hides all displays first, so only the icon that ShowIcon turns back on is visible.
        DisableAll();
        if (birdAnimParent.IsAlive() && birdAnimParent.ChildCount > 0) Destroy(birdAnimParent.GetChild(0).GameObject);
        ShowIcon(ShopArt.PackArt(pack.type), Color.White);
    }

    public void SetBird(BirdSkinData bird)
    {
        birdData = bird;
        SetUI(true);
        shopType = ShopType.Bird;
        SetPack(bird.typePack);
        // Must come before Bird, which reactivates its own parent; in the reverse order the new
        // preview would be hidden at once. The other Set methods keep the same order.
        DisableAll();
        Bird(bird.birdSkin);
        UpdateSpecialVideoText();
    }

    /// <summary>
    /// Shows the bird as a still picture: the button is hidden, the tick shown and the aura
    /// stopped. The row is not stored in birdData, so this call does not feed the video count.
    /// </summary>
    public void SetGrayBird(BirdSkinData bird)
    {
        SetUI(false);
        SetPack(bird.typePack);
        DisableAll();
        var preview = Bird(bird.birdSkin);
        preview?.TurnGray();
        preview?.StopAnim();
    }

    private ShopBird? Bird(BirdSkin skin)
    {
        if (!birdAnimParent.IsAlive()) return null;
        birdAnimParent.GameObject.SetActive(true);
        // Clears the previous bird so that the anchor holds one preview, then passes on null if no
        // new one can be made.
        ShopUi.Clear(birdAnimParent);
        return ShopBird.Create(birdAnimParent, skin);
    }

    public void SetBranch(BranchSkinData branch)
    {
        branchData = branch;
        SetUI(true);
        shopType = ShopType.Branch;
        SetPack(branch.typePack);
        DisableAll();
        Branch(branch, Color.White);
        UpdateSpecialVideoText();
    }

    public void SetGrayBranch(BranchSkinData branch)
    {
        SetUI(false);
        SetPack(branch.typePack);
        DisableAll();
        Branch(branch, BranchBase.Gray);
    }

    private void Branch(BranchSkinData branch, Color tint)
    {
        if (!branchAnimParent.IsAlive()) return;
        branchAnimParent.GameObject.SetActive(true);
        ShopUi.Clear(branchAnimParent);
        // The tint is given at creation, unlike the bird, which is recoloured afterwards.
        ShopBranch.Create(branchAnimParent, branch, tint);
    }

    public void SetTheme(ThemeSkinData theme)
    {
        themeData = theme;
        SetUI(true);
        shopType = ShopType.Theme;
        SetPack(theme.typePack);
        DisableAll();
        ShowIcon(SkinPreview.ThemePicture(theme), Color.White);
        UpdateSpecialVideoText();
    }

    public void SetGrayTheme(ThemeSkinData theme)
    {
        SetUI(false);
        SetPack(theme.typePack);
        DisableAll();
        ShowIcon(SkinPreview.ThemePicture(theme), BranchBase.Gray);
    }

    private void ShowIcon(Sprite sprite, Color tint)
    {
        if (!icon.IsAlive()) return;
        icon.GameObject.SetActive(true);
        icon.Sprite = sprite;
        icon.Color = tint;
    }

    public void DisableAll()
    {
        icon?.GameObject.SetActive(false);
        branchIcon?.GameObject.SetActive(false);
        birdAnimParent?.GameObject.SetActive(false);
        branchAnimParent?.GameObject.SetActive(false);
    }

    public void SetBirdWithAnimation(BirdSkinData bird, int index) => Animate(index, () => SetBird(bird));
    public void SetBranchWithAnimation(BranchSkinData branch, int index) => Animate(index, () => SetBranch(branch));
    public void SetThemeWithAnimation(ThemeSkinData theme, int index) => Animate(index, () => SetTheme(theme));

    /// <summary>The cell's scale at rest, which its redraw animation ends at.</summary>
    public Vector3 restScale = Vector3.One;

    /// <summary>
    /// The Set method is passed as an action so that it runs while the cell is shrunk to nothing
    /// and the swap is not seen.
    /// </summary>
    private void Animate(int index, Action apply) => SaleCellAnimation.Play(Transform, index, apply, restScale);

    private int Remain => birdData?.TimeRemain ?? branchData?.TimeRemain ?? themeData?.TimeRemain ?? 0;
    private int Needed => birdData?.timeWatch ?? branchData?.timeWatch ?? themeData?.timeWatch ?? 0;

    public void UpdateSpecialVideoText()
    {
        if (watchText.IsAlive()) watchText.Value = Remain.ToString(CultureInfo.CurrentCulture) + "/" + Needed.ToString(CultureInfo.CurrentCulture);
    }

    public void ToggleClaimAndWatch(bool canClaim)
    {
        claimTextObj?.SetActive(canClaim);
        watchTextObj?.SetActive(!canClaim);
    }

    public void OnClickBuy()
    {
        MusicManager.Instance?.PlayClickSound();
        if (birdData is null && branchData is null && themeData is null) return;
        // The last video goes through the pack purchase, which is asked for the pack itself, while
        // earlier ones only add to the count. With 3 left a click offers a counted video; with 1
        // left it requests the pack.
        if (Remain == 1)
        {
            ShopUi.Iap?.BuyProductNotInapp(typePack, true);
            return;
        }
        // The default arm serves birds and any shop type without a placement of its own.
        string placement = shopType switch { ShopType.Branch => "Video_Claim_Branch", ShopType.Theme => "Video_Claim_Theme", _ => "Video_Claim_Bird" };
        ShopUi.RewardedVideo(this, buyBtn?.Transform, ActionWatchVideo.ClaimSkin, placement, () =>
        {
            // What remains is read again when the callback runs, as the count may have changed
            // since the click.
            if (Remain > 0)
            {
                if (birdData is not null) birdData.TimeWatched += 1;
                else if (branchData is not null) branchData.TimeWatched += 1;
                else if (themeData is not null) themeData.TimeWatched += 1;
            }
            UpdateSpecialVideoText();
        }, NoVideoText);
    }

    public void ReloadItem(object? sender)
    {
        Puzzle.GamePlayController.Instance?.skinController?.ReloadSkins();
        if (ShopBox.instance.IsAlive()) ShopBox.Setup(false);
        ShopUi.RefreshLevel(true);
    }
}

/// <summary>One catalog row a skin list shows: exactly one of the three is set.</summary>
public readonly record struct ShopRow(BirdSkinData? bird, BranchSkinData? branch, ThemeSkinData? theme)
{
    /// <summary>
    /// Rows should be built through these three factories, which set one member and pass null for
    /// the others; Pack and SetRow read the first one that is set.
    /// </summary>
    public static ShopRow Bird(BirdSkinData row) => new(row, null, null);
    public static ShopRow Branch(BranchSkinData row) => new(null, row, null);
    public static ShopRow Theme(ThemeSkinData row) => new(null, null, row);

    /// <summary>
    /// Falls back to the enum's zero value when no row is set, as in a default ShopRow.
    /// </summary>
    public TypePackIAP Pack => bird?.typePack ?? branch?.typePack ?? theme?.typePack ?? default;
}

/// <summary>The redraw animation of a sale cell: shrink away, change, grow past full size, settle.</summary>
public static class SaleCellAnimation
{
    public const float Stagger = 0.15f;

    /// <summary>
    /// The growth and the settling are relative to the cell's size at rest, <paramref name="rest"/> (a sale row lays
    /// its cells out smaller than full size): it ends exactly at rest, even when a redraw cut an earlier one short.
    /// </summary>
    public static void Play(Transform cell, int index, Action apply, Vector3 rest)
    {
        // Stops a redraw still under way, so that its remaining steps do not fight the new one
        // over the scale.
        cell.KillTweens();
        // The delay is applied twice, before shrinking and again before growing, so the cell stays
        // invisible in between. Index 2 waits 0.3 s, shrinks for 0.45, waits 0.3, grows for 0.35
        // and settles for 0.15, 1.55 s in all; index 0 takes 0.95 s.
        float delay = index * Stagger;
        // Unscaled time lets the animation run even while game time is paused.
        cell.TweenScale(Vector3.Zero, 0.45f).SetEase(Ease.OutQuad).SetDelay(delay).SetUnscaled().SetTarget(cell).OnComplete(() =>
        {
            apply();
            // Growth starts only after the content was swapped. A cell with a rest scale of 0.8
            // peaks at 0.88 before it settles back to 0.8.
            cell.TweenScale(rest * 1.1f, 0.35f).SetEase(Ease.OutQuad).SetDelay(delay).SetUnscaled().SetTarget(cell).OnComplete(() =>
                cell.TweenScale(rest, 0.15f).SetUnscaled().SetTarget(cell));
        });
    }
}
