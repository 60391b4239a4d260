using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// Dresses the level scene in the equipped cosmetics: grants the free packs, keeps the level's bird-skin lists,
/// places the equipped theme's back and front layers and the equipped branch skin's side houses, and redresses
/// everything on screen after a change. Branches read the equipped branch from the store, birds read
/// <see cref="listSkin"/>. One per level scene; it lives and dies with the scene.
/// </summary>
public sealed class SkinController : Component
{
    /// <summary>Holds the theme's background layer, behind the level.</summary>
    public Transform? themeParent;
    /// <summary>Hold the left and the right side house.</summary>
    public Transform? standLeft, standRight;
    /// <summary>Holds the theme's foreground layer, in front of the level.</summary>
    public Transform? themeParentFront;

    /// <summary>The equipped bird skins ("CURRENT_BIRD_SKIN"); a colour wears its last entry.</summary>
    public List<BirdSkin> listSkin = new();
    /// <summary>The owned bird skins ("OWNED_BIRD_SKIN").</summary>
    public List<BirdSkin> listOwnedSkin = new();
    /// <summary>The pending bird pick of the accumulation reward, or none.</summary>
    public BirdSkin? currentRandomSkin;

    private static IAPDatabase? _packCatalog;

    /// <summary>
    /// The pack catalog the free packs come from: the app root's registry (read with the other catalogs),
    /// unless a test hands one over; setting null goes back to the registry's.
    /// </summary>
    public static IAPDatabase? PackCatalog
    {
        get => _packCatalog ?? DataContain.Current.iapDatabase;
        set => _packCatalog = value;
    }

    private static DataContain Catalogs => DataContain.Current;

    /// <summary>At every load of the level scene, after the level is built: free packs, bird lists, theme, houses.</summary>
    public void Init()
    {
        GrantFreePacks();
        GetBirdSkin();
        SpawnTheme();
        SpawnThemeBranch();
    }

    /// <summary>
    /// Grants every free pack once: its contents go through the reward model and the pack is marked bought, so a
    /// later level start does not add its coins again. Skins are only added when missing, so a pack whose flag
    /// was lost grants nothing twice but its currencies. A look the player already owned and wore before the
    /// grant stays on (data from before the free packs existed would otherwise be switched back to the defaults).
    /// </summary>
    public static void GrantFreePacks()
    {
        var packs = PackCatalog?.lstPacksNotInapp;
        if (packs is null) return;
        var gifts = Catalogs.giftDatabase;
        (List<BirdSkin>? birds, bool birdsOwned, int branch, bool branchOwned, int theme, bool themeOwned)? worn = null;
        foreach (var pack in packs)
        {
            if (pack is null || pack.typeBuy != TypeBuy.Free || pack.IsBought) continue;
            worn ??= WornLooks();
            if (pack.itemsResult is not null)
                foreach (var (kind, amount) in pack.itemsResult)
                    gifts.Claim(kind, amount, Reason.none, true);
            pack.IsBought = true;
            Log.Info($"Skins: free pack {pack.type} granted");
        }
        if (worn is not { } was) return;
        if (was.birdsOwned) UseProfile.CurrentBirdSkin = was.birds;
        if (was.branchOwned) UseProfile.CurrentBranchSkin = was.branch;
        if (was.themeOwned) UseProfile.CurrentTheme = was.theme;
    }

    private static (List<BirdSkin>? birds, bool birdsOwned, int branch, bool branchOwned, int theme, bool themeOwned) WornLooks()
    {
        var birds = UseProfile.CurrentBirdSkin;
        var ownedBirds = UseProfile.OwnedBirdSkin;
        bool birdsOwned = birds is { Count: > 0 } && ownedBirds is not null && birds.All(b => b is not null && ownedBirds.Contains(b));
        int branch = UseProfile.CurrentBranchSkin, theme = UseProfile.CurrentTheme;
        return (birds, birdsOwned, branch, UseProfile.OwnedBranchSkin?.Contains(branch) == true,
                theme, UseProfile.OwnedThemeSkin?.Contains(theme) == true);
    }

    /// <summary>Reloads the cached lists and redresses every bird, every branch, the side houses and the theme.</summary>
    public void ReloadSkins()
    {
        GetBirdSkin();
        foreach (var bird in GameObject.FindObjectsOfType<BirdBase>())
            bird.SetSkin();
        foreach (var stand in GameObject.FindObjectsOfType<StandingBase>())
        {
            stand.SetIcon();
            stand.SetPosMove();
        }
        SpawnThemeBranch();
        SpawnTheme();
    }

    /// <summary>Reloads the pending pick, the equipped list and the owned list from the store.</summary>
    public void GetBirdSkin()
    {
        currentRandomSkin = UseProfile.CurrentRandomBird;
        listSkin = UseProfile.CurrentBirdSkin ?? new List<BirdSkin>();
        listOwnedSkin = UseProfile.OwnedBirdSkin ?? new List<BirdSkin>();
    }

    public void UpdateOwnedSkins() => listOwnedSkin = UseProfile.OwnedBirdSkin ?? new List<BirdSkin>();

    public void UpdateUsedSkins() => listSkin = UseProfile.CurrentBirdSkin ?? new List<BirdSkin>();

    /// <summary>Places the equipped theme's background and foreground layers, replacing what was there.</summary>
    public void SpawnTheme()
    {
        DestroyChildren(themeParent);
        DestroyChildren(themeParentFront);
        int id = UseProfile.CurrentTheme;
        var row = Catalogs.themeSkinDatabase.GetThemeData(id);
        if (row is null)
        {
            Log.Warning($"Skins: theme {id} is not in the catalog; no theme is shown");
            return;
        }
        var back = themeParent is null ? null : Place(row.prefab, themeParent, $"theme {id}");
        var front = themeParentFront is null ? null : Place(row.prefabFront, themeParentFront, $"theme {id} front");
        Fit(front);
        Fit(back);
    }

    /// <summary>Places the equipped branch skin's two side houses, replacing the old ones.</summary>
    public void SpawnThemeBranch()
    {
        foreach (var house in GameObject.FindObjectsOfType<BranchHouse>(true)) Destroy(house.GameObject);
        foreach (var house in GameObject.FindObjectsOfType<House>(true)) Destroy(house.GameObject);
        int id = UseProfile.CurrentBranchSkin;
        var row = Catalogs.branchSkinDatabase.GetBranchSkinData(id);
        if (row is null)
        {
            Log.Warning($"Skins: branch skin {id} is not in the catalog; no side houses are shown");
            return;
        }
        if (string.IsNullOrEmpty(row.prefabHouse)) return;
        var go = Place(row.prefabHouse, null, $"branch skin {id} houses");
        if (go?.GetComponent<BranchHouse>() is not { } houses)
        {
            if (go is not null)
            {
                Log.Warning($"Skins: the houses of branch skin {id} have no BranchHouse; they are not shown");
                Destroy(go);
            }
            return;
        }
        houses.SetParent(standLeft, standRight);
        houses.SetPos(row);
    }

    /// <summary>Equips a bird skin in place of the colour's previous one (stored; the screen changes at the next reload).</summary>
    public void ChangeBirdSkin(BirdSkin skin)
    {
        var list = UseProfile.CurrentBirdSkin ?? new List<BirdSkin>();
        int old = list.FindIndex(s => s?.idBird == skin.idBird);
        if (old >= 0) list.RemoveAt(old);
        list.Add(skin);
        listSkin = list;
        UseProfile.CurrentBirdSkin = list;
    }

    public void ChangeBranch(int id) => UseProfile.CurrentBranchSkin = id;

    public void ChangeTheme(int id) => UseProfile.CurrentTheme = id;

    /// <summary>Does nothing: branches dress themselves when they are built.</summary>
    public void SpawnBranch() { }

#if DEBUG
    /// <summary>Developer preview: every bird of the scene shows "skin-" + id; nothing is stored.</summary>
    public void ChangeSkinRunTime(int id)
    {
        foreach (var bird in GameObject.FindObjectsOfType<BirdBase>())
        {
            try { bird.SetSkinWithName("skin-" + id); }
            catch (Exception ex) { Log.Warning($"Skins: a bird cannot wear skin-{id} ({ex.Message})"); }
        }
    }

    /// <summary>Developer grant of every skin, branch and theme of the catalogs, through the reward model.</summary>
    public static void UnlockAll()
    {
        var data = Catalogs;
        foreach (var row in data.birdSkinDatabase.listBirdSkinData)
            if (row is not null) data.giftDatabase.Claim(row.birdKind, 1, Reason.none, true);
        foreach (var row in data.branchSkinDatabase.listBranchSkinData)
            if (row is not null) data.giftDatabase.Claim(row.branchKind, 1, Reason.none, true);
        foreach (var row in data.themeSkinDatabase.listThemeSkinData)
            if (row is not null) data.giftDatabase.Claim(row.themeKind, 1, Reason.none, true);
    }
#endif

    private static void DestroyChildren(Transform? parent)
    {
        if (parent is null) return;
        for (int i = parent.ChildCount - 1; i >= 0; i--) Destroy(parent.GetChild(i).GameObject);
    }

    private static GameObject? Place(string? path, Transform? parent, string what)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Warning($"Skins: the template '{path}' of {what} is missing; it is not shown");
            return null;
        }
        return Instantiate(template, parent, false);
    }

    /// <summary>Stretches a layer over its parent at the parent's origin and scale.</summary>
    private static void Fit(GameObject? layer)
    {
        if (layer is null) return;
        if (layer.Transform is RectTransform rt) rt.Stretch();
        else layer.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        layer.Transform.LocalScale = System.Numerics.Vector3.One;
    }
}

/// <summary>The pair of side houses of a branch skin: the root of its house template.</summary>
public sealed class BranchHouse : Component
{
    public Transform? left, right;
    /// <summary>The pictures of each house, in the order of the branch row's listLeft and listRight.</summary>
    public List<Image> listLeft = new(), listRight = new();

    /// <summary>Moves each house under its side's holder, behind everything else there, stretched over it.</summary>
    public void SetParent(Transform? leftParent, Transform? rightParent)
    {
        Attach(left, leftParent);
        Attach(right, rightParent);
    }

    private static void Attach(Transform? house, Transform? parent)
    {
        if (house is null || parent is null) return;
        house.SetParent(parent, false);
        house.SetAsFirstSibling();
        if (house is RectTransform rt) rt.Stretch();
        house.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>Dresses the pictures from the equipped branch row.</summary>
    public void SetPos() => SetPos(DataContain.Current.branchSkinDatabase.GetBranchSkinData(UseProfile.CurrentBranchSkin));

    public void SetPos(BranchSkinData? row)
    {
        if (row is null) return;
        Dress(listLeft, row.listLeft);
        Dress(listRight, row.listRight);
    }

    private static void Dress(List<Image> images, List<HouseBranch>? entries)
    {
        if (entries is null) return;
        for (int i = 0; i < images.Count && i < entries.Count; i++)
        {
            var image = images[i];
            var entry = entries[i];
            if (image is null || entry is null) continue;
            if (!string.IsNullOrEmpty(entry.icon))
            {
                if (Resources.Load<Sprite>(entry.icon) is { } sprite) image.Sprite = sprite;
                else Log.Warning($"Skins: side-house picture '{entry.icon}' is missing; the house keeps its own");
            }
            image.Transform.LocalScale = new System.Numerics.Vector3(entry.scale.X, entry.scale.Y, 1);
            if (image.Transform is RectTransform rt) rt.AnchoredPosition = entry.offset;
        }
    }
}

/// <summary>Marks a side house, so the houses can be found and removed after they left their root.</summary>
public sealed class House : Component
{
}
