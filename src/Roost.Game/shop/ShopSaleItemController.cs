using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Online;
using Roost.Platform;
using Roost.Platform.Storage;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// The daily sale row above the shop list of each skin tab: in-app skins the player does not own yet, drawn at
/// random when the weekday changes (on the clock-change-resistant clock), or again at once for the current tab
/// after a rewarded video. Each cell is the skin's pack card and sells its product at its store price. A skin
/// bought from the row stays in it, greyed and ticked, until the next draw.
/// </summary>
public sealed class ShopSaleItemController : Component
{
    public const string Placement = "Video_Reset_Shop";

    public GameObject? salePacksParent;
    public List<ShopPackItem> salePacks = new();
    public Button? resetBtn;
    public Text? resetTimeTxt;

    private ShopBox? controller;
    private List<BirdSkin> tempRandomBirdSkin = new();
    private List<int> tempRandomBranchSkin = new();
    private List<int> tempRandomThemeSkin = new();
    private long _shownSeconds = -1;

    private static DataContain Data => DataContain.Current;

    public IReadOnlyList<BirdSkin> BirdDraw => tempRandomBirdSkin;
    public IReadOnlyList<int> BranchDraw => tempRandomBranchSkin;
    public IReadOnlyList<int> ThemeDraw => tempRandomThemeSkin;

    private ShopType Tab => controller.IsAlive() ? controller.shopType : ShopType.Bird;

    public void Init(ShopBox owner)
    {
        controller = owner;
        if (!resetBtn.IsAlive()) return;
        resetBtn.OnClick.RemoveAllListeners();
        resetBtn.OnClick.AddListener(OnClickReset);
    }

    /// <summary>Loads the three kept draws, then draws anew on a new day or shows the kept draw.</summary>
    public void InitState()
    {
        tempRandomBirdSkin = UseProfile.RandomBirdSkinInShop ?? new List<BirdSkin>();
        tempRandomBranchSkin = UseProfile.RandomBranchInShop ?? new List<int>();
        tempRandomThemeSkin = UseProfile.RandomThemeInShop ?? new List<int>();
        tempRandomBirdSkin.RemoveAll(s => s is null);
        CheckRandomSaleItemNewDay();
    }

    /// <summary>
    /// A draw is renewed when the day of the week differs from the last draw's: a return on the same weekday one or
    /// more whole weeks later keeps it.
    /// </summary>
    public static bool IsNewDay(DateTime lastDraw, DateTime now) => now.DayOfWeek != lastDraw.DayOfWeek;

    public void CheckRandomSaleItemNewDay()
    {
        // Read before now: the first read of a fresh install stores a day before, a different weekday.
        var last = UseProfile.LastTimeResetSalePackShop;
        var now = GameClock.ResistantNow;
        if (IsNewDay(last, now) || DeviceStore.GetString(StringHelper.RANDOM_BIRD_SKIN_IN_SHOP, "") == "")
        {
            RandomSaleBirdItem(false);
            RandomSaleBranchItem(false);
            RandomSaleThemeItem(false);
        }
        ShowCurrentTab();
    }

    private void ShowCurrentTab()
    {
        switch (Tab)
        {
            case ShopType.Bird: SpawnRandomSaleBird(); break;
            case ShopType.Branch: SpawnRandomSaleBranch(); break;
            case ShopType.Theme: SpawnRandomSaleTheme(); break;
        }
    }

    // ---------------------------------------------------------------- drawing

    public void RandomSaleBirdItem(bool rewardReset)
    {
        tempRandomBirdSkin = Draw(Data.birdSkinDatabase.GetRandomListIAPBirdSkinData(salePacks.Count), rewardReset, row => row.birdSkin, (cell, row) => cell.SetBird(row));
        UseProfile.RandomBirdSkinInShop = tempRandomBirdSkin;
        Stamp();
    }

    public void RandomSaleBranchItem(bool rewardReset)
    {
        tempRandomBranchSkin = Draw(Data.branchSkinDatabase.GetRandomListIAPBranchData(salePacks.Count), rewardReset, row => row.id, (cell, row) => cell.SetBranch(row));
        UseProfile.RandomBranchInShop = tempRandomBranchSkin;
        Stamp();
    }

    public void RandomSaleThemeItem(bool rewardReset)
    {
        tempRandomThemeSkin = Draw(Data.themeSkinDatabase.GetRandomListIAPThemeData(salePacks.Count), rewardReset, row => row.id, (cell, row) => cell.SetTheme(row));
        UseProfile.RandomThemeInShop = tempRandomThemeSkin;
        Stamp();
    }

    private static void Stamp()
    {
        UseProfile.LastTimeResetSalePackShop = GameClock.ResistantNow;
        DeviceStore.Save();
    }

    // Only the current tab's row is on screen; the other tabs' draws are stored and shown when their tab opens.
    private List<TKey> Draw<T, TKey>(List<T> pick, bool animate, Func<T, TKey> key, Action<ShopPackItem, T> set)
    {
        var kept = new List<TKey>();
        if (pick.Count == 0) return kept;
        bool onScreen = IsTabOf<T>();
        if (onScreen) ShowSaleParent();
        for (int i = 0; i < salePacks.Count; i++)
        {
            var cell = salePacks[i];
            if (i >= pick.Count)
            {
                if (onScreen && cell.IsAlive()) cell.DisableBody();
                continue;
            }
            var row = pick[i];
            kept.Add(key(row));
            if (!onScreen || !cell.IsAlive()) continue;
            if (animate) SaleCellAnimation.Play(cell.Transform, i, () => set(cell, row), cell.restScale);
            else set(cell, row);
        }
        return kept;
    }

    private bool IsTabOf<T>() => Tab switch
    {
        ShopType.Bird => typeof(T) == typeof(BirdSkinData),
        ShopType.Branch => typeof(T) == typeof(BranchSkinData),
        ShopType.Theme => typeof(T) == typeof(ThemeSkinData),
        _ => false,
    };

    /// <summary>Redraws the current tab's row with its animation.</summary>
    public void RandomSaleItem()
    {
        if (salePacks.Count == 0) Log.Error("List Pack Empty!");
        switch (Tab)
        {
            case ShopType.Bird: RandomSaleBirdItem(true); break;
            case ShopType.Branch: RandomSaleBranchItem(true); break;
            case ShopType.Theme: RandomSaleThemeItem(true); break;
        }
        ShowResetButton();
    }

    // ---------------------------------------------------------------- showing a kept draw

    public void SpawnRandomSaleBird() =>
        Spawn(tempRandomBirdSkin, s => Data.birdSkinDatabase.GetBirdSkinData(s), r => BirdSkinDatabase.OwnedBirdSkin(r.birdSkin),
            (c, r) => c.SetGrayBird(r), (c, r) => c.SetBird(r));

    public void SpawnRandomSaleBranch() =>
        Spawn(tempRandomBranchSkin, id => Data.branchSkinDatabase.GetBranchSkinData(id), r => BranchSkinDatabase.OwnedBranchSkin(r.id),
            (c, r) => c.SetGrayBranch(r), (c, r) => c.SetBranch(r));

    public void SpawnRandomSaleTheme() =>
        Spawn(tempRandomThemeSkin, id => Data.themeSkinDatabase.GetThemeData(id), r => ThemeSkinDatabase.OwnedThemeSkin(r.id),
            (c, r) => c.SetGrayTheme(r), (c, r) => c.SetTheme(r));

    private void Spawn<TKey, TRow>(List<TKey> draw, Func<TKey, TRow?> row, Func<TRow, bool> owned, Action<ShopPackItem, TRow> gray, Action<ShopPackItem, TRow> buyable)
        where TRow : class
    {
        ShowResetButton();
        if (draw.Count == 0)
        {
            HideSaleParent();
            return;
        }
        ShowSaleParent();
        for (int i = 0; i < salePacks.Count; i++)
        {
            var cell = salePacks[i];
            if (!cell.IsAlive()) continue;
            cell.EnableBody();
            if (i >= draw.Count || row(draw[i]) is not { } found)
            {
                cell.DisableBody();
                continue;
            }
            if (owned(found)) gray(cell, found);
            else buyable(cell, found);
        }
    }

    /// <summary>The redraw button shows while a fresh draw of the current tab would find a skin.</summary>
    private void ShowResetButton()
    {
        if (!resetBtn.IsAlive()) return;
        bool any = Tab switch
        {
            ShopType.Bird => Data.birdSkinDatabase.GetRandomListIAPBirdSkinData(1).Count > 0,
            ShopType.Branch => Data.branchSkinDatabase.GetRandomListIAPBranchData(1).Count > 0,
            ShopType.Theme => Data.themeSkinDatabase.GetRandomListIAPThemeData(1).Count > 0,
            _ => false,
        };
        resetBtn.GameObject.SetActive(any);
    }

    public void OnClickReset()
    {
        MusicManager.Instance?.PlayClickSound();
        ShopUi.RewardedVideo(this, resetBtn?.Transform, ActionWatchVideo.Skip_level, Placement, RandomSaleItem, Localization.Get(LocalizationKey.NOADS_MOMENT));
    }

    /// <summary>The countdown to the next draw: the time to midnight, on the resistant clock; the text changes once a second.</summary>
    public void CountdownResetTime()
    {
        long seconds = TimeManager.TimeLeftPassTheDay(GameClock.ResistantNow);
        if (seconds == _shownSeconds || !resetTimeTxt.IsAlive()) return;
        _shownSeconds = seconds;
        resetTimeTxt.Value = Localization.Format(LocalizationKey.RESET_IN, TimeManager.ShowTime(seconds));
    }

    public void ShowSaleParent() => salePacksParent?.SetActive(true);
    public void HideSaleParent() => salePacksParent?.SetActive(false);
}

/// <summary>
/// A row of the skins that take several rewarded videos, under the shop list of the current tab. Nothing in the
/// shop starts it today; it is kept with the sale row it shares its popup with.
/// </summary>
public sealed class ShopSpecialVideoItemController : Component
{
    public GameObject? specialVideoContainer;
    public Transform? shopContent;
    public Text? comingText;

    private ShopBox? controller;
    private Action<object?>? actionBuyNotInappSuccess;

    private static DataContain Data => DataContain.Current;

    public void Init(ShopBox owner)
    {
        controller = owner;
        if (actionBuyNotInappSuccess is null)
        {
            actionBuyNotInappSuccess = ActionBuyProductSuccess;
            EventDispatcher.RegisterListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyNotInappSuccess);
        }
    }

    /// <summary>After any grant: the notice shows again when nothing of the tab is left to get.</summary>
    public void ActionBuyProductSuccess(object? sender) => CheckRemainItems();

    public void InitState()
    {
        SpawnItems();
        CheckRemainItems();
        if (shopContent is Roost.Platform.RectTransform rt) rt.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    public void SpawnItems()
    {
        ShopUi.Clear(shopContent);
        if (!controller.IsAlive() || !shopContent.IsAlive()) return;
        IEnumerable<ShopRow> rows = controller.shopType switch
        {
            ShopType.Bird => Data.birdSkinDatabase.GetNotOwnedSpecialVideoSkin().Select(ShopRow.Bird),
            ShopType.Branch => Data.branchSkinDatabase.GetNotOwnedSpecialVideoBranch().Select(ShopRow.Branch),
            ShopType.Theme => Data.themeSkinDatabase.GetNotOwnedSpecialVideoTheme().Select(ShopRow.Theme),
            _ => Enumerable.Empty<ShopRow>(),
        };
        foreach (var row in rows)
        {
            var cell = controller.NewSkinCell(shopContent);
            cell.shopType = controller.shopType;
            cell.SetRow(row);
            cell.ResetTransform();
            cell.Init(controller, true);
        }
    }

    public void CheckRemainItems()
    {
        if (!controller.IsAlive() || !comingText.IsAlive()) return;
        bool left = controller.shopType switch
        {
            ShopType.Bird => Data.birdSkinDatabase.HasBirdSpecialVideoCanBuy(),
            ShopType.Branch => Data.branchSkinDatabase.HasBranchSpecialVideoCanBuy(),
            ShopType.Theme => Data.themeSkinDatabase.HasThemeSpecialVideoCanBuy(),
            _ => true,
        };
        comingText.GameObject.SetActive(!left);
    }

    public void ShowSpecialVideoContainer()
    {
        CheckRemainItems();
        specialVideoContainer?.SetActive(true);
    }

    public void HideSpecialVideoContainer() => specialVideoContainer?.SetActive(false);

    protected override void OnDestroy()
    {
        if (actionBuyNotInappSuccess is not null && EventDispatcher.HasInstance) EventDispatcher.RemoveListener(EventID.BUY_PRODUCT_SUCCESS, actionBuyNotInappSuccess);
    }
}
