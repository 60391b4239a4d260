/*
 * Builds resource paths for the sprites and, in Build, pairs each path with a size, pivot, scale,
 * border and a painter delegate. The path helpers serve both sides: Build registers entries under
 * them and callers ask for sprites by them, so a changed format moves both together but no longer
 * matches PNGs already written. The first use of All, Get or TryGet runs Build once, and the path
 * index is then made from that same list. The painters wired up in Build run later, when
 * ArtAsset.Paint is invoked. Paths must be unique across the whole list.
 */
using System.Numerics;
using Roost.Platform;

namespace Roost.Game.App.Art;

/// <summary>
/// Every sprite the game's look is made of, by resource path under assets/Resources. The art tool writes one PNG
/// per entry; GameArt loads them and paints any that are missing.
/// </summary>
public static class ArtCatalog
{
    /// <summary>
    /// Both ends are inclusive, so Build registers five branches, for 4, 5, 6, 7 and 8 slots.
    /// BranchPath does not check its argument: BranchPath(9) returns a well-formed path that the
    /// loop below has not registered.
    /// </summary>
    public const int MinBranchSlots = 4, MaxBranchSlots = 8;

    /// <summary>
    /// The enum member's name becomes part of the path, giving for example "Art/Birds/Bird_0_Idle".
    /// Renaming a BirdFrame member therefore changes the file that is looked for; the same holds
    /// for the other helpers that take an enum.
    /// </summary>
    public static string BirdPath(int colorId, BirdFrame frame) => $"Art/Birds/Bird_{colorId}_{frame}";
    public static string BranchPath(int slots) => $"Art/Branches/Branch_{slots}";
    public static string BackgroundPath(BackgroundTheme theme) => $"Art/Backgrounds/{theme}";
    public static string ButtonPath(ButtonStyle style) => $"Art/Buttons/Button_{style}";
    public static string IconPath(ArtIcon icon) => $"Art/Icons/{icon}";
    public static string AccessoryPath(BirdAccessory accessory) => $"Art/Birds/Accessories/{accessory}";
    /// <summary>The picture of a dressed-up bird skin, laid over the bird.</summary>
    public static string OutfitPath(Outfit outfit) => $"Art/Birds/Skins/{outfit.Name}";
    /// <summary>One piece of a branch skin's trunk house ("Standing", "Frame", "Inner", "Outer", "Mask", "LeftDoor", "RightDoor").</summary>
    public static string BranchSkinPiece(int skin, string piece) => $"Art/Branches/Skin{skin}/{piece}";

    /// <summary>One piece of a branch skin's side houses ("House", "Roof").</summary>
    public static string SideHousePath(int skin, string piece) => $"Art/Houses/Skin{skin}/{piece}";
    /// <summary>A theme's foreground: its "Ground" along the bottom and its "Canopy" along the top.</summary>
    public static string ThemeFrontPath(ThemeFront front, string piece) => $"Art/Themes/{front}_{piece}";
    public const string Ground = "Ground", Canopy = "Canopy";

    /// <summary>Built-in avatar i ("Avatar" + i, the number the player's chosen avatar is kept by).</summary>
    public static string AvatarPath(int index) => $"Art/Avatars/Avatar{index}";
    /// <summary>The versus rank frame around an avatar, lowest rank 0.</summary>
    public static string RankFramePath(int rank) => $"Art/Avatars/RankFrame{rank}";
    /// <summary>
    /// Ranks count from 0, and Build registers 0 to AvatarPainter.RankCount - 1, which is 0 to 7.
    /// </summary>
    public static string RankStatuePath(int rank) => $"Art/Ranks/Statue{rank}";
    public static string RankAuraPath(int rank) => $"Art/Ranks/Aura{rank}";

    /// <summary>
    /// Fixed paths with one entry each in Build. A new constant here does nothing until Build also
    /// adds an asset under it.
    /// </summary>
    public const string TitleBranchPath = "Art/Branch";
    public const string SkyPath = "Art/Sky";
    public const string HillsPath = "Art/Hills";
    public const string CloudPath = "Art/Cloud";
    public const string PanelPath = "Art/UI/Panel";
    public const string RibbonPath = "Art/UI/Ribbon";
    public const string DimPath = "Art/UI/Dim";
    public const string PillPath = "Art/UI/Pill";
    public const string ProgressFramePath = "Art/UI/ProgressFrame";
    public const string ProgressFillPath = "Art/UI/ProgressFill";
    public const string HandPath = "Art/Icons/Hand";
    public const string BirdOutlinePath = "Art/Birds/Outline";
    public const string PerchPath = "Art/Branches/Perch";

    /// <summary>
    /// Lazy delays the work to the first read and, in its default mode, lets a single thread run
    /// Build while others wait for the result.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<ArtAsset>> AllLazy = new(Build);
    /// <summary>
    /// ToDictionary throws if two assets share a path, and Lazy keeps that exception, so one
    /// duplicate makes Get and TryGet fail on each call while All still works. Ordinal comparison
    /// makes lookups case-sensitive.
    /// </summary>
    private static readonly Lazy<Dictionary<string, ArtAsset>> ByPath = new(() => AllLazy.Value.ToDictionary(a => a.Path, StringComparer.Ordinal));

    public static IReadOnlyList<ArtAsset> All => AllLazy.Value;

    /// <summary>
    /// For paths that must exist: an unregistered one throws, with the path as the message.
    /// </summary>
    public static ArtAsset Get(string path) => ByPath.Value.TryGetValue(path, out var a) ? a : throw new KeyNotFoundException(path);

    /// <summary>
    /// On false, asset is null although its type is not nullable, so check the result before using
    /// it.
    /// </summary>
    public static bool TryGet(string path, out ArtAsset asset) => ByPath.Value.TryGetValue(path, out asset!);

    private static List<ArtAsset> Build()
    {
        var list = new List<ArtAsset>();
        for (int id = 0; id < GameArt.BirdColors.Length; id++)
        foreach (var frame in Enum.GetValues<BirdFrame>())
        {
            // A for loop has one variable for all its rounds, and the painter runs after the loop
            // has ended. Without this copy the delegate would read id as BirdColors.Length and
            // index past the end of the array.
            int colorId = id;
            var f = frame;
            list.Add(new ArtAsset(BirdPath(id, frame), BirdPainter.Size, BirdPainter.Size, () => BirdPainter.Paint(GameArt.BirdColors[colorId], f))
            {
                Pivot = new Vector2(0.5f, BirdPainter.PivotY),
                PixelsPerUnit = BirdPainter.PixelsPerUnit,
            });
        }
        // Shares size, pivot and scale with the bird frames, so the outline lines up when placed
        // at the same position.
        list.Add(new ArtAsset(BirdOutlinePath, BirdPainter.Size, BirdPainter.Size, BirdSkeletons.PaintOutline)
        {
            Pivot = new Vector2(0.5f, BirdPainter.PivotY),
            PixelsPerUnit = BirdPainter.PixelsPerUnit,
        });
        foreach (var accessory in Enum.GetValues<BirdAccessory>())
        {
            var acc = accessory;
            // Has its own size and pivot but the bird's PixelsPerUnit, so one accessory pixel is
            // as large as one bird pixel.
            list.Add(new ArtAsset(AccessoryPath(acc), AccessoryPainter.Width, AccessoryPainter.Height, () => AccessoryPainter.Paint(acc))
            {
                Pivot = AccessoryPainter.Pivot,
                PixelsPerUnit = BirdPainter.PixelsPerUnit,
            });
        }
        foreach (var outfit in BirdOutfits.BySkin.Values)
        {
            var o = outfit;
            // The path comes from the outfit's name, not its skin number, so two outfits with one
            // name would collide in ByPath.
            list.Add(new ArtAsset(OutfitPath(o), OutfitPainter.Size, OutfitPainter.Size, () => OutfitPainter.Paint(o))
            {
                Pivot = new Vector2(0.5f, BirdPainter.PivotY),
                PixelsPerUnit = BirdPainter.PixelsPerUnit,
            });
        }
        for (int slots = MinBranchSlots; slots <= MaxBranchSlots; slots++)
        {
            int n = slots;
            list.Add(new ArtAsset(BranchPath(n), ScenePainter.BranchWidth(n), ScenePainter.BranchHeight, () => ScenePainter.Branch(n))
            {
                Pivot = new Vector2(0, 1f - ScenePainter.BranchPerchY / (float)ScenePainter.BranchHeight),
            });
        }
        list.Add(new ArtAsset(PerchPath, ScenePainter.PerchWidth, ScenePainter.PerchHeight, ScenePainter.Perch)
        {
            Pivot = new Vector2(0, 1f - ScenePainter.PerchLineY / (float)ScenePainter.PerchHeight),
            Border = ScenePainter.PerchBorder,
        });
        foreach (int skin in HousePainter.SkinIds)
            foreach (var piece in HousePainter.Pieces(skin))
                list.Add(new ArtAsset(BranchSkinPiece(skin, piece.Name), piece.Width, piece.Height, piece.Paint) { Pivot = piece.Pivot });
        foreach (int skin in HousePainter.SkinIds)
        {
            int k = skin;
            list.Add(new ArtAsset(SideHousePath(k, SideHousePainter.House), SideHousePainter.HouseWidth, SideHousePainter.HouseHeight, () => SideHousePainter.PaintHouse(k)));
            list.Add(new ArtAsset(SideHousePath(k, SideHousePainter.Roof), SideHousePainter.RoofWidth, SideHousePainter.RoofHeight, () => SideHousePainter.PaintRoof(k)));
        }
        foreach (var front in Enum.GetValues<ThemeFront>())
        {
            var f = front;
            list.Add(new ArtAsset(ThemeFrontPath(f, Ground), ScenePainter.GroundWidth, ScenePainter.GroundHeight, () => ScenePainter.Ground(f)));
            list.Add(new ArtAsset(ThemeFrontPath(f, Canopy), ScenePainter.CanopyWidth, ScenePainter.CanopyHeight, () => ScenePainter.Canopy(f)));
        }
        // Sizes written as literals here must equal the canvas the painter returns, or
        // PaintChecked throws. Change both together.
        list.Add(new ArtAsset(TitleBranchPath, 640, 96, ScenePainter.TitleBranch));
        foreach (var theme in Enum.GetValues<BackgroundTheme>())
        {
            var t = theme;
            list.Add(new ArtAsset(BackgroundPath(t), ScenePainter.BackgroundWidth, ScenePainter.BackgroundHeight, () => ScenePainter.Background(t)));
        }
        list.Add(new ArtAsset(SkyPath, 4, 256, ScenePainter.Sky));
        list.Add(new ArtAsset(HillsPath, 540, 300, ScenePainter.Hills));
        list.Add(new ArtAsset(CloudPath, 256, 128, ScenePainter.Cloud));
        foreach (var style in Enum.GetValues<ButtonStyle>())
        {
            // The colour is read while the list is built and captured, unlike the painters' own
            // work, which waits until Paint.
            var col = UiPainter.ColorOf(style);
            list.Add(new ArtAsset(ButtonPath(style), UiPainter.ButtonWidth, UiPainter.ButtonHeight, () => UiPainter.Button(col)) { Border = UiPainter.ButtonBorder });
        }
        list.Add(new ArtAsset(PanelPath, 256, 256, UiPainter.Panel) { Border = UiPainter.PanelBorder });
        list.Add(new ArtAsset(RibbonPath, 512, 160, UiPainter.Ribbon) { Border = UiPainter.RibbonBorder });
        list.Add(new ArtAsset(DimPath, 64, 64, UiPainter.Dim));
        list.Add(new ArtAsset(PillPath, 120, 80, UiPainter.Pill) { Border = UiPainter.PillBorder });
        list.Add(new ArtAsset(ProgressFramePath, 128, 64, UiPainter.ProgressFrame) { Border = UiPainter.ProgressFrameBorder });
        list.Add(new ArtAsset(ProgressFillPath, 96, 44, UiPainter.ProgressFill) { Border = UiPainter.ProgressFillBorder });
        foreach (var icon in Enum.GetValues<ArtIcon>())
        {
            var i = icon;
            list.Add(new ArtAsset(IconPath(i), IconPainter.Size, IconPainter.Size, () => IconPainter.Paint(i)));
        }
        // This path lies in the folder IconPath uses, so an ArtIcon member named Hand would
        // produce a duplicate key.
        list.Add(new ArtAsset(HandPath, 160, 192, IconPainter.Hand) { Pivot = IconPainter.HandPivot });
        for (int i = 0; i < AvatarPainter.AvatarCount; i++)
        {
            // Needed for the same reason as colorId: a shared i would be 8 by painting time, and
            // Avatar wraps 8 round to 0, so all the badges would show the first bird.
            int n = i;
            list.Add(new ArtAsset(AvatarPath(n), AvatarPainter.AvatarSize, AvatarPainter.AvatarSize, () => AvatarPainter.Avatar(n)));
        }
        for (int r = 0; r < AvatarPainter.RankCount; r++)
        {
            // Without the copy, each frame would be painted with rank 8: clamped to the top rank's
            // colours and given 8 / 2 + 1 = 5 stars.
            int n = r;
            list.Add(new ArtAsset(RankFramePath(n), AvatarPainter.FrameSize, AvatarPainter.FrameSize, () => AvatarPainter.RankFrame(n)));
            list.Add(new ArtAsset(RankStatuePath(n), RankPainter.StatueSize, RankPainter.StatueSize, () => RankPainter.Statue(n)));
            list.Add(new ArtAsset(RankAuraPath(n), RankPainter.AuraSize, RankPainter.AuraSize, () => RankPainter.Aura(n)));
        }
        // These painters supply their own entries, and their paths share one key space with those
        // above.
        list.AddRange(ObstaclePainter.Assets());
        list.AddRange(EggCageSleepPainter.Assets());
        list.AddRange(PrisonPainter.Assets());
        list.AddRange(ShopPainter.Assets());
        list.AddRange(ThemePainter.Assets());
        list.AddRange(MiniGamePainter.Assets());
        list.AddRange(TriplePainter.Assets());
        list.AddRange(TripleHowToPainter.Assets());
        list.AddRange(ShopTabPainter.Assets());
        list.AddRange(VersusPainter.Assets());
        list.AddRange(SeasonalPainter.Assets());
        // Last: the reward icons the gift catalog names that none of the above paints.
        list.AddRange(GiftIconPainter.Assets(list.Select(a => a.Path).ToList()));
        return list;
    }

    /// <summary>The button file whose colour is exactly this one, if any.</summary>
    public static ButtonStyle? StyleOf(Color color)
    {
        // The first match in enum order wins if two styles share a colour. Build paints from the
        // same ColorOf, so a returned style has a button registered under ButtonPath.
        foreach (var style in Enum.GetValues<ButtonStyle>())
            if (UiPainter.ColorOf(style).Equals(color)) return style;
        return null;
    }
}
