/*
 * Builds the shop's skin visuals in code and puts them under string paths in the engine's
 * resources, so that other code can load them by path. Register adds theme layers, side houses and
 * branch previews in one pass, and must run before those paths are loaded. Bird previews stay out
 * of that pass: BirdTemplate registers each one when it is first asked for. What is registered is
 * a builder function, so the path helpers and the builders have to agree on ids. The static tables
 * of themes and preview classes decide which paths exist.
 */
using System.Numerics;
using Roost.Game.App;
using Roost.Game.App.Art;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;
using Roost.Platform.Animation;
using Roost.Platform.Rendering;
using Roost.Platform.UI;

namespace Roost.Game.Shop;

/// <summary>
/// The templates the skin catalogs name, registered as prefabs: each theme's back and front layers
/// ("Skins/Theme/{id}/Back", ".../Front"), each branch skin's pair of side houses ("Skins/Houses/{id}") and the
/// animated previews of the special branch skins ("Skins/BranchPreview/{id}/Slot_4" to "Slot_6").
/// </summary>
public static class SkinTemplates
{
    /// <summary>
    /// Paths are joined from these prefixes and plain numbers: a bird skin with idBird 3 and idSkin
    /// 2 gets "Skins/Bird/3/2".
    /// </summary>
    public const string ThemePrefix = "Skins/Theme/", HousePrefix = "Skins/Houses/", PreviewPrefix = "Skins/BranchPreview/", BirdPrefix = "Skins/Bird/";

    /// <summary>The resource of a bird skin's preview: a bird wearing it, standing on its anchor (a <see cref="ShopBird"/> template).</summary>
    public static string BirdPreview(BirdSkin skin) => $"{BirdPrefix}{skin.idBird}/{skin.idSkin}";

    /// <summary>
    /// The preview template of a bird row (its <see cref="BirdSkinData.animation"/>, else the resource of its skin),
    /// registered on first use; null for a bird colour the skeletons do not have.
    /// </summary>
    public static GameObject? BirdTemplate(BirdSkinData row)
    {
        var skin = row.birdSkin;
        // Bird colours count from 1, so 0 and anything above the number of colours end here,
        // before a path is registered for them.
        if (skin.idBird < 1 || skin.idBird > GameArt.BirdColors.Length) return null;
        // The path is also the cache key: rows that name the same animation share the template
        // registered by whichever row was asked for first.
        string path = string.IsNullOrEmpty(row.animation) ? BirdPreview(skin) : row.animation;
        if (!Resources.HasPrefab(path)) Resources.RegisterPrefab(path, () => BuildBird(skin));
        return Resources.Load<GameObject>(path);
    }

    /// <summary>
    /// Wraps the bird in a small holder whose origin is the anchor. The body is moved down by
    /// halfOfHeight from that origin; when the skin yields no body, the holder is still returned
    /// with body null.
    /// </summary>
    private static GameObject BuildBird(BirdSkin skin)
    {
        var holder = GameObject.CreateUI("BirdPreview");
        holder.RectTransform!.Place(Vector2.Zero, new Vector2(10, 10));
        var preview = holder.AddComponent<ShopBird>();
        preview.body = Progression.SkinPreview.Bird(holder.Transform, skin, Color.White);
        if (preview.body is { } body) body.RectTransform!.AnchoredPosition = new Vector2(0, -preview.halfOfHeight);
        return holder;
    }

    public static string ThemeBack(int id) => $"{ThemePrefix}{id}/Back";
    public static string ThemeFrontPath(int id) => $"{ThemePrefix}{id}/Front";
    public static string Houses(int id) => $"{HousePrefix}{id}";
    /// <summary>
    /// The size goes in as its enum name, so renaming a TypeStand member changes the path.
    /// </summary>
    public static string Preview(int id, TypeStand size) => $"{PreviewPrefix}{id}/{size}";

    /// <summary>The pictures of one theme: its backdrop (none for the plain sky), its foreground strips and its shop icon.</summary>
    public sealed record ThemeLayers(string? Back, string Ground, string Canopy, string Icon);

    /// <summary>
    /// Without a backdrop, Back stays null, which makes BuildBack draw the sky layer, while the
    /// icon falls back to the Morning backdrop's.
    /// </summary>
    private static ThemeLayers First(BackgroundTheme? back, ThemeFront front) => new(
        back is { } b ? ArtCatalog.BackgroundPath(b) : null,
        ArtCatalog.ThemeFrontPath(front, ArtCatalog.Ground), ArtCatalog.ThemeFrontPath(front, ArtCatalog.Canopy),
        ThemePainter.BackdropIconPath(back ?? BackgroundTheme.Morning));

    /// <summary>Every painted theme by id: the first ones on full-size backdrops, the later ones from their looks.</summary>
    public static readonly IReadOnlyDictionary<ThemeType, ThemeLayers> Themes = BuildThemes();

    /// <summary>
    /// Runs while the static fields are being initialised, so it must not read static readonly
    /// fields declared further down, such as HouseSize: they would still hold zeros.
    /// </summary>
    private static Dictionary<ThemeType, ThemeLayers> BuildThemes()
    {
        var themes = new Dictionary<ThemeType, ThemeLayers>
        {
            [ThemeType.Default] = First(null, ThemeFront.Meadow),
            [ThemeType.Autumn] = First(BackgroundTheme.Autumn, ThemeFront.Autumn),
            [ThemeType.Dark] = First(BackgroundTheme.Night, ThemeFront.Night),
            [ThemeType.Summer] = First(BackgroundTheme.Sunset, ThemeFront.Dusk),
            [ThemeType.Winter] = First(BackgroundTheme.Winter, ThemeFront.Snow),
            [ThemeType.Spiderman] = First(BackgroundTheme.City, ThemeFront.City),
            [ThemeType.Cyberpunk] = First(BackgroundTheme.Neon, ThemeFront.Neon),
        };
        // The cast accepts ids that have no named ThemeType member. Assigning by index means a
        // look whose id is already in the table replaces that entry instead of throwing.
        foreach (var (id, look) in ThemeLooks.ById)
            themes[(ThemeType)id] = new ThemeLayers(ThemePainter.PathOf(look, ThemePainter.Back), ThemePainter.PathOf(look, ThemePainter.Ground),
                ThemePainter.PathOf(look, ThemePainter.Canopy), ThemePainter.PathOf(look, ThemePainter.Icon));
        return themes;
    }

    /// <summary>The special branch skins with an animated preview, and the preview's class.</summary>
    public static readonly IReadOnlyDictionary<ThemeType, Func<GameObject, BranchBase>> Previews =
        new Dictionary<ThemeType, Func<GameObject, BranchBase>>
        {
            [ThemeType.Aqua] = go => go.AddComponent<AquaBranch>(),
            [ThemeType.Asgard] = go => go.AddComponent<AsgardBranch>(),
            [ThemeType.Batman] = go => go.AddComponent<BatmanBranch>(),
            [ThemeType.Cyberpunk] = go => go.AddComponent<CyberpunkBranch>(),
            [ThemeType.DrStrange] = go => go.AddComponent<DrStrangeBranch>(),
            [ThemeType.Elf] = go => go.AddComponent<ElfBranch>(),
            [ThemeType.Santa] = go => go.AddComponent<SantaBranch>(),
            [ThemeType.StarkTower] = go => go.AddComponent<StarkTowerBranch>(),
        };

    /// <summary>
    /// Register makes one template per size for each entry in Previews, so eight skins and three
    /// sizes give 24 paths.
    /// </summary>
    public static readonly TypeStand[] PreviewSizes = { TypeStand.Slot_4, TypeStand.Slot_5, TypeStand.Slot_6 };

    /// <summary>Side-house picture sizes in design pixels, and where house and roof sit in their holder.</summary>
    public static readonly Vector2 HouseSize = new(SideHousePainter.HouseWidth * 0.8f, SideHousePainter.HouseHeight * 0.8f);
    /// <summary>
    /// Uses the same 0.8 factor as HouseSize; changing one alone would put the roof out of
    /// proportion to the house.
    /// </summary>
    public static readonly Vector2 RoofSize = new(SideHousePainter.RoofWidth * 0.8f, SideHousePainter.RoofHeight * 0.8f);
    /// <summary>
    /// The roof's offset is 144 above the house's (114 against -30). Both belong to the 0.8 scale
    /// and need adjusting with it.
    /// </summary>
    public static readonly Vector2 HouseOffset = new(0, -30), RoofOffset = new(0, 114);

    /// <summary>Registers every template with the running engine's resources (once per engine).</summary>
    public static void Register()
    {
        // The back of theme 0 stands for the whole set, so the guard works only while Themes has
        // an entry with id 0. It asks the resources rather than a static flag, which ties the
        // check to what is actually registered.
        if (Resources.HasPrefab(ThemeBack(0))) return;
        foreach (var (theme, layers) in Themes)
        {
            int id = (int)theme;
            var l = layers;
            // The back needs only its path, which may be null; the front builder takes the whole
            // record because it draws two pictures from it.
            Resources.RegisterPrefab(ThemeBack(id), () => BuildBack(l.Back));
            Resources.RegisterPrefab(ThemeFrontPath(id), () => BuildFront(l));
        }
        // House ids come from the painter's own list, independent of the Themes and Previews
        // tables.
        foreach (int skin in HousePainter.SkinIds)
        {
            int id = skin;
            Resources.RegisterPrefab(Houses(id), () => BuildHouses(id));
        }
        foreach (var (theme, make) in Previews)
            foreach (var size in PreviewSizes)
            {
                // The theme's number serves as the branch skin id in both the path and the
                // skeleton's pictures, so the ThemeType values in Previews must match the branch
                // skin ids.
                int id = (int)theme;
                var s = size;
                var m = make;
                Resources.RegisterPrefab(Preview(id, s), () => BuildPreview(id, s, m));
            }
    }

    /// <summary>
    /// Common root of both theme layers: it carries the ThemeBase component and stretches over its
    /// parent, which the anchors of the pictures inside rely on.
    /// </summary>
    private static GameObject Layer(string name)
    {
        var go = GameObject.CreateUI(name);
        go.AddComponent<ThemeBase>();
        ((RectTransform)go.Transform).Stretch();
        return go;
    }

    // Pictures load when a theme is dressed, so a level holds only the equipped theme's art.
    private static GameObject BuildBack(string? back)
    {
        var go = Layer("ThemeBack");
        if (back is null) UiFactory.SkyLayer(go.Transform);
        else
        {
            var picture = UiFactory.Image("Backdrop", go.Transform, GameArt.Load(back));
            picture.RectTransform.Stretch();
            picture.RaycastTarget = false;
        }
        return go;
    }

    private static GameObject BuildFront(ThemeLayers layers)
    {
        var go = Layer("ThemeFront");
        var canopy = UiFactory.Image(ArtCatalog.Canopy, go.Transform, GameArt.Load(layers.Canopy));
        canopy.RaycastTarget = false;
        // Anchored along the parent's top edge with a top-centre pivot, so the strip hangs down
        // from it. The width of 0 in SizeDelta adds nothing to the anchored span: under a 1080
        // wide parent the canopy is 1080 wide, with a fixed height.
        canopy.RectTransform.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        canopy.RectTransform.SizeDelta = new Vector2(0, ScenePainter.CanopyHeight);
        canopy.RectTransform.AnchoredPosition = Vector2.Zero;
        var ground = UiFactory.Image(ArtCatalog.Ground, go.Transform, GameArt.Load(layers.Ground));
        ground.RaycastTarget = false;
        // The same arrangement along the bottom edge, with the pivot at the bottom so that the
        // ground rises from it.
        ground.RectTransform.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0));
        ground.RectTransform.SizeDelta = new Vector2(0, ScenePainter.GroundHeight);
        ground.RectTransform.AnchoredPosition = Vector2.Zero;
        return go;
    }

    private static GameObject BuildHouses(int skin)
    {
        var root = GameObject.CreateUI("BranchHouse");
        // Side parents its objects to the root and returns what this component stores. Both sides
        // use the same pictures and offsets, and each list holds the house first, then the roof.
        var houses = root.AddComponent<BranchHouse>();
        (Transform side, List<Image> images) Side(string name)
        {
            var go = GameObject.CreateUI(name, root.Transform);
            go.AddComponent<House>();
            var house = UiFactory.Image(SideHousePainter.House, go.Transform, GameArt.Load(ArtCatalog.SideHousePath(skin, SideHousePainter.House)));
            house.RaycastTarget = false;
            house.RectTransform.Place(HouseOffset, HouseSize);
            var roof = UiFactory.Image(SideHousePainter.Roof, go.Transform, GameArt.Load(ArtCatalog.SideHousePath(skin, SideHousePainter.Roof)));
            roof.RaycastTarget = false;
            roof.RectTransform.Place(RoofOffset, RoofSize);
            return (go.Transform, new List<Image> { house, roof });
        }
        (houses.left, houses.listLeft) = Side("LeftHouse");
        (houses.right, houses.listRight) = Side("RightHouse");
        return root;
    }

    private static GameObject BuildPreview(int skin, TypeStand size, Func<GameObject, BranchBase> make)
    {
        var go = GameObject.CreateUI("BranchPreview");
        // The factory adds the skin's own class but returns it as BranchBase, so the shared fields
        // below are filled the same way for each skin.
        var preview = make(go);
        preview.standType = size;
        preview.scaleInShop = new Vector3(0.45f, 0.45f, 1);
        preview.scaleInReward = new Vector3(0.6f, 0.6f, 1);
        var anim = GameObject.CreateUI("Anim", go.Transform).AddComponent<SkeletonGraphic>();
        anim.RaycastTarget = false;
        anim.SkeletonData = BranchPreviewSkeleton(skin, size);
        preview.branchAnim = anim;
        preview.body = GameObject.CreateUI("Body", go.Transform).Transform;
        return go;
    }

    /// <summary>A skin's preview skeleton: the trunk house with its door and the branch for the size, with the six animations.</summary>
    public static SkeletonData BranchPreviewSkeleton(int skin, TypeStand size)
    {
        // The size's capacity selects the branch picture; house and door are the same for all
        // sizes. The door starts from the house's position plus HollowCenter, so moving the house
        // means changing both vectors.
        int slots = LevelFile.Capacity(size);
        var builder = new SkeletonDataBuilder($"branch-{skin}-{size}")
            .Slot("perch", GameArt.Load(ArtCatalog.BranchPath(slots)), new Vector2(0.2f, 0))
            .Slot("house", GameArt.BranchSkinPiece(skin, HousePainter.Standing), new Vector2(0, -1.5f))
            .Slot("door", GameArt.BranchSkinPiece(skin, HousePainter.Outer), new Vector2(0, -1.5f) + HousePainter.HollowCenter);
        // All three land and loop pairs go into each skeleton whatever its size, so any of the six
        // names can be found on it.
        foreach (var (land, loop) in new[] { (BranchBase.Land4, BranchBase.Loop4), (BranchBase.Land5, BranchBase.Loop5), (BranchBase.Land6, BranchBase.Loop6) })
        {
            // The landing starts half a unit up, reaches the rest position at 0.25 s squashed to
            // 1.05 wide and 0.9 high, and is keyed at rest again at 0.5 s, the animation's full
            // length.
            builder.Animation(land, 0.5f, a => a
                .Key(SkeletonData.RootName, 0f, new Vector2(0, 0.5f))
                .Key(SkeletonData.RootName, 0.25f, Vector2.Zero, scale: new Vector2(1.05f, 0.9f))
                .Key(SkeletonData.RootName, 0.5f, Vector2.Zero));
            // One whole cycle fills the 2.4 s, so that the end meets the start when it repeats.
            builder.Animation(loop, 2.4f, a => a.Motion(MotionKind.Breathe, cycles: 1));
        }
        return builder.Build();
    }
}
