using System.Numerics;
using Roost.Game.App.Art;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App;

/// <summary>
/// The game's look: round birds, wooden branches, skies, buttons, panels and icons. Each sprite is a PNG under
/// assets/Resources/Art written by tools/Roost.ArtTool from the painters in Art/; when a file is missing (or
/// has the wrong size) the same painter makes it in memory instead, and that is logged once.
/// Sprites are made once and cached.
/// </summary>
public static class GameArt
{
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static int _missingLogged;

    /// <summary>The bird colours, by colour id.</summary>
    public static readonly Color[] BirdColors =
    {
        Color.Hex("#E8473F"), Color.Hex("#3D8BEB"), Color.Hex("#49B65A"), Color.Hex("#F5C432"),
        Color.Hex("#9B5BD4"), Color.Hex("#F28C28"), Color.Hex("#F27BB5"), Color.Hex("#35C7C2"),
        Color.Hex("#8C5A3C"), Color.Hex("#8E9AA6"), Color.Hex("#A6D93B"), Color.Hex("#2E4A8C"),
    };

    /// <summary>Room each bird takes on a branch: 140 px, 1.4 units at the branches' 100 px per unit.</summary>
    public const int BranchSlotSpacing = ScenePainter.SlotSpacing;
    public const int MinBranchSlots = ArtCatalog.MinBranchSlots, MaxBranchSlots = ArtCatalog.MaxBranchSlots;

    private static Sprite Get(string key, Func<Sprite> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            s = make();
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>The sprite for a catalogued art path: its PNG when present, else painted now.</summary>
    public static Sprite Load(string path) => Load(ArtCatalog.Get(path));

    private static Sprite Load(ArtAsset a) => Get(a.Path, () => Make(a, null));

    /// <summary>
    /// Makes a sprite from its file under the Resources folder (through Resources when the folder is the game's
    /// own), or paints it when the file is missing or has the wrong size.
    /// </summary>
    internal static Sprite Make(ArtAsset a, string? resourcesRoot)
    {
        var file = System.IO.Path.Combine(resourcesRoot ?? AssetPaths.ResourcesRoot, a.Path + ".png");
        Texture2D? tex = null;
        string? problem = null;
        if (!File.Exists(file)) problem = "is missing";
        else
        {
            tex = resourcesRoot is null ? Resources.Load<Texture2D>(a.Path) : Texture2D.FromPngFile(file);
            if (tex is null) problem = "could not be read";
            else if (tex.Width != a.Width || tex.Height != a.Height)
            {
                problem = $"is {tex.Width}×{tex.Height}, expected {a.Width}×{a.Height}";
                tex = null;
            }
        }
        if (tex is null)
        {
            if (Interlocked.Exchange(ref _missingLogged, 1) == 0)
                Log.Warning($"Art file '{a.Path}.png' {problem}; painting art in code instead (run tools/Roost.ArtTool to write the files)");
            tex = a.PaintChecked().ToTexture(a.Name);
        }
        // Should the window backend still fail to decode the file, it draws the painting as for a missing one.
        else tex.StandIn = () => a.PaintChecked().ToRgba();
        return new Sprite(tex, pivot: a.Pivot, pixelsPerUnit: a.PixelsPerUnit, border: a.Border, name: a.Name);
    }

    /// <summary>Forgets made sprites and the missing-file note (tests that point the assets elsewhere).</summary>
    internal static void ForgetCache()
    {
        lock (Cache) Cache.Clear();
        Interlocked.Exchange(ref _missingLogged, 0);
    }

    /// <summary>Registers the art under "Art/..." so it can be loaded by path.</summary>
    public static void RegisterResources()
    {
        foreach (var asset in ArtCatalog.All)
        {
            var a = asset;
            Resources.RegisterSprite(a.Path, () => Load(a));
        }
        // The short names the game has always used
        for (int i = 0; i < BirdColors.Length; i++)
        {
            int id = i;
            Resources.RegisterSprite($"Art/Bird_{id}", () => Bird(id));
        }
        Resources.RegisterSprite("Art/Button", () => Button(ButtonStyle.Green));
        Resources.RegisterSprite("Art/Panel", Panel);
        Resources.RegisterSprite("Art/Pill", Pill);
    }

    public static Color BirdColor(int colorId) => BirdColors[Wrap(colorId)];

    private static int Wrap(int colorId) => ((colorId % BirdColors.Length) + BirdColors.Length) % BirdColors.Length;

    /// <summary>A round bird facing the viewer, 256 px, its pivot at the feet.</summary>
    public static Sprite Bird(int colorId) => Bird(colorId, BirdFrame.Idle);

    /// <summary>One animation frame of a bird: idle, blink, wings up, happy or the landing squash.</summary>
    public static Sprite Bird(int colorId, BirdFrame frame) => Load(ArtCatalog.BirdPath(Wrap(colorId), frame));

    /// <summary>
    /// The white glow drawn behind a chosen bird, tinted by the caller: the bird's silhouette grown by about ten
    /// pixels, soft at the edge. Same size and pivot as <see cref="Bird(int)"/>.
    /// </summary>
    public static Sprite BirdOutline() => Load(ArtCatalog.BirdOutlinePath);

    /// <summary>A bird skin's accessory, lined up with the top of the bird sprite (pivot on the top of the head).</summary>
    public static Sprite Accessory(BirdAccessory accessory) => Load(ArtCatalog.AccessoryPath(accessory));

    /// <summary>
    /// The board's wooden perch, drawn nine-sliced at any length: its left end is hidden in the trunk house, the
    /// right end is a rounded tip with leaves. The pivot is the left end at the perch line, where feet rest.
    /// </summary>
    public static Sprite Perch() => Load(ArtCatalog.PerchPath);

    /// <summary>
    /// One piece of a branch skin's trunk house: "Standing" (the trunk, pivot at its bottom centre), "Frame",
    /// "Inner", "Outer", "Mask" (centred on the hollow) and for skin 2 "LeftDoor" / "RightDoor" (pivots on the
    /// seam between them, so both go at the hollow's centre).
    /// </summary>
    public static Sprite BranchSkinPiece(int skin, string piece) => Load(ArtCatalog.BranchSkinPiece(skin, piece));

    /// <summary>Where the hollow's centre is on a trunk house, in its units from the Standing pivot.</summary>
    public static Vector2 HouseHollowCenter => HousePainter.HollowCenter;

    /// <summary>The title's free-standing branch, 640 × 96 px, pivot in the middle, perch 12 px above it.</summary>
    public static Sprite Branch() => Load(ArtCatalog.TitleBranchPath);

    /// <summary>
    /// A branch for 4 to 8 birds, growing from the screen edge at the left to a rounded tip at the right (flip it
    /// for the right side). The pivot is the left end at the perch line, where the birds' feet rest.
    /// </summary>
    public static Sprite Branch(int slots) => Load(ArtCatalog.BranchPath(Math.Clamp(slots, MinBranchSlots, MaxBranchSlots)));

    /// <summary>Where a bird's feet go on a slotted branch, in branch-local units from its pivot.</summary>
    public static Vector2 BranchSlotPosition(int slot) =>
        new((ScenePainter.BranchBase + (slot + 0.5f) * ScenePainter.SlotSpacing) / 100f, 0);

    /// <summary>A full-screen backdrop, 1080 × 1920 px.</summary>
    public static Sprite Background(BackgroundTheme theme) => Load(ArtCatalog.BackgroundPath(theme));

    /// <summary>A glossy rounded button, nine-sliced. The five standard colours come from files; others are painted.</summary>
    public static Sprite Button(Color color)
    {
        if (ArtCatalog.StyleOf(color) is { } style) return Button(style);
        return Get("button" + color, () =>
        {
            var c = UiPainter.Button(color);
            return new Sprite(c.ToTexture("Button"), border: UiPainter.ButtonBorder, pixelsPerUnit: 100f, name: "Button");
        });
    }

    public static Sprite Button(ButtonStyle style) => Load(ArtCatalog.ButtonPath(style));

    /// <summary>A cream popup panel with a golden border, nine-sliced.</summary>
    public static Sprite Panel() => Load(ArtCatalog.PanelPath);

    /// <summary>A red title ribbon for popups, nine-sliced so the middle stretches.</summary>
    public static Sprite Ribbon() => Load(ArtCatalog.RibbonPath);

    /// <summary>The dark veil behind popups, stretched over the screen.</summary>
    public static Sprite Dim() => Load(ArtCatalog.DimPath);

    /// <summary>A vertical sky gradient, stretched over the screen.</summary>
    public static Sprite Sky() => Load(ArtCatalog.SkyPath);

    /// <summary>Rolling hills for the bottom of the screen.</summary>
    public static Sprite Hills() => Load(ArtCatalog.HillsPath);

    public static Sprite Cloud() => Load(ArtCatalog.CloudPath);

    /// <summary>A gold coin with a raised rim and a star.</summary>
    public static Sprite Coin() => Icon(ArtIcon.Coin);

    /// <summary>A faceted green-blue gem.</summary>
    public static Sprite Gem() => Icon(ArtIcon.Gem);

    public static Sprite Icon(ArtIcon icon) => Load(ArtCatalog.IconPath(icon));

    /// <summary>Built-in avatar i; an index out of the set gives avatar 0.</summary>
    public static Sprite Avatar(int index) =>
        Load(ArtCatalog.AvatarPath(index >= 0 && index < Art.AvatarPainter.AvatarCount ? index : 0));

    /// <summary>The frame of a versus rank (0 lowest), clamped to the ranks there are.</summary>
    public static Sprite RankFrame(int rank) => Load(ArtCatalog.RankFramePath(Math.Clamp(rank, 0, Art.AvatarPainter.RankCount - 1)));

    /// <summary>The statue of a versus rank type, clamped to the types there are.</summary>
    public static Sprite RankStatue(int rank) => Load(ArtCatalog.RankStatuePath(Math.Clamp(rank, 0, Art.AvatarPainter.RankCount - 1)));

    /// <summary>The glow behind a rank statue.</summary>
    public static Sprite RankAura(int rank) => Load(ArtCatalog.RankAuraPath(Math.Clamp(rank, 0, Art.AvatarPainter.RankCount - 1)));

    /// <summary>A pointing glove for tutorials; the pivot is the fingertip.</summary>
    public static Sprite Hand() => Load(ArtCatalog.HandPath);

    public static Sprite Star() => Icon(ArtIcon.Star);

    public static Sprite Sparkle() => Icon(ArtIcon.Sparkle);

    public static Sprite ProgressFrame() => Load(ArtCatalog.ProgressFramePath);

    public static Sprite ProgressFill() => Load(ArtCatalog.ProgressFillPath);

    /// <summary>A dark translucent pill behind counters, nine-sliced.</summary>
    public static Sprite Pill() => Load(ArtCatalog.PillPath);

    /// <summary>A shop pack picture, 256 px.</summary>
    public static Sprite Shop(ShopIcon icon) => Load(ShopPainter.IconPath(icon));

    /// <summary>The shop cells' card, white, nine-sliced: tint it.</summary>
    public static Sprite ShopCard() => Load(ShopPainter.CardPath);

    /// <summary>The currency counters' green plus badge.</summary>
    public static Sprite PlusBadge() => Load(ShopPainter.PlusPath);
}
