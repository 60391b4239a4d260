using System.Numerics;
using System.Text.Json;
using Roost.Game.HomeDecor;
using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.Game.App.Art;

/// <summary>
/// The 128 px icons of the reward kinds the gift catalog names under "Art/Icons/" and no other painter makes: decor
/// items, care birds and their cards, the skins (a dressed bird, a branch's house, a theme's backdrop), tickets,
/// obstacle removers and the other rewards. Each is drawn from the game's own paintings of the thing, so a reward
/// looks like what it gives. The list of kinds comes from the gift catalog as the game ships it.
/// </summary>
public static class GiftIconPainter
{
    public const int Size = IconPainter.Size;
    private const string Prefix = "Art/Icons/";
    private const float W = 5f;

    /// <summary>An icon asset for every "Art/Icons/..." picture the shipped catalogs name that <paramref name="known"/> lacks.</summary>
    public static IEnumerable<ArtAsset> Assets(IReadOnlyCollection<string> known)
    {
        var seen = new HashSet<string>(known, StringComparer.Ordinal);
        foreach (var path in NamedIcons())
        {
            if (!seen.Add(path)) continue;
            string kind = path[Prefix.Length..];
            yield return new ArtAsset(path, Size, Size, () => Paint(kind));
        }
    }

    // ---------------------------------------------------------------- the catalogs as shipped

    /// <summary>
    /// The shipped catalogs folder: ROOST_ASSETS, else the nearest "assets/catalogs" at or above the program (or the
    /// working folder). Found once; a folder set later for a test does not change which icons exist.
    /// </summary>
    private static readonly Lazy<string?> CatalogFolder = new(() =>
    {
        var env = Environment.GetEnvironmentVariable("ROOST_ASSETS");
        if (!string.IsNullOrEmpty(env) && File.Exists(Path.Combine(env, "catalogs", "gift_database.json"))) return Path.Combine(env, "catalogs");
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "catalogs");
                if (File.Exists(Path.Combine(candidate, "gift_database.json"))) return candidate;
            }
        return null;
    });

    private static JsonDocument? Read(string file)
    {
        if (CatalogFolder.Value is not { } folder) return null;
        try { return JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, file))); }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"Gift icons: the catalog {file} could not be read ({ex.Message})");
            return null;
        }
    }

    /// <summary>The "Art/Icons/..." paths the gift catalog and the pack catalog name, in their order.</summary>
    private static IEnumerable<string> NamedIcons()
    {
        var paths = new List<string>();
        using (var gifts = Read("gift_database.json"))
            if (gifts is not null && gifts.RootElement.TryGetProperty("giftList", out var list))
                foreach (var row in list.EnumerateArray())
                    if (row.TryGetProperty("icon", out var icon) && icon.GetString() is { } p && p.StartsWith(Prefix, StringComparison.Ordinal)) paths.Add(p);
        using (var packs = Read("iap_database.json"))
            if (packs is not null)
                foreach (var side in packs.RootElement.EnumerateObject())
                    if (side.Value.ValueKind == JsonValueKind.Array)
                        foreach (var row in side.Value.EnumerateArray())
                            if (row.TryGetProperty("iconPath", out var icon) && icon.GetString() is { } p && p.StartsWith(Prefix, StringComparison.Ordinal)) paths.Add(p);
        return paths;
    }

    /// <summary>What each skin kind looks like, from the skin catalogs: a theme's icon, a branch's house, a bird and its skin.</summary>
    private sealed record Looks(Dictionary<string, string> Themes, Dictionary<string, string> Branches, Dictionary<string, (int bird, int skin)> Birds);

    private static readonly Lazy<Looks> SkinLooks = new(() =>
    {
        var themes = new Dictionary<string, string>(StringComparer.Ordinal);
        var branches = new Dictionary<string, string>(StringComparer.Ordinal);
        var birds = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        using (var doc = Read("theme_skin_database.json"))
            foreach (var row in Rows(doc, "listThemeSkinData"))
                if (Str(row, "themeType") is { } k && Str(row, "icon") is { } icon) themes[k] = icon;
        using (var doc = Read("branch_skin_database.json"))
            foreach (var row in Rows(doc, "listBranchSkinData"))
                if (Str(row, "branchType") is { } k && Str(row, "standing") is { } standing) branches[k] = standing;
        using (var doc = Read("bird_skin_database.json"))
            foreach (var row in Rows(doc, "listBirdSkinData"))
                if (Str(row, "birdType") is { } k && row.TryGetProperty("birdSkin", out var skin)
                    && skin.TryGetProperty("idBird", out var b) && skin.TryGetProperty("idSkin", out var s))
                    birds[k] = (b.GetInt32(), s.GetInt32());
        return new Looks(themes, branches, birds);
    });

    private static IEnumerable<JsonElement> Rows(JsonDocument? doc, string list) =>
        doc is not null && doc.RootElement.TryGetProperty(list, out var rows) && rows.ValueKind == JsonValueKind.Array
            ? rows.EnumerateArray().ToList() : [];

    private static string? Str(JsonElement row, string name) =>
        row.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    // ---------------------------------------------------------------- painting

    /// <summary>The icon of one reward kind.</summary>
    public static PixelCanvas Paint(string kind)
    {
        if (DecorOf(kind) is { } decor) return Decor(decor.slot, decor.concept);
        if (kind.StartsWith("Bird", StringComparison.Ordinal) && Enum.TryParse<BirdName>(kind[4..], out var careBird) && careBird != BirdName.Special)
            return Framed(DecorPainter.CareBird((int)careBird - 1), 118);
        if (kind.EndsWith("Piece", StringComparison.Ordinal) && Enum.TryParse<BirdName>(kind[..^5], out var piece)) return Card(piece);
        switch (kind)
        {
            case "Health": return Health();
            case "HappyScore": return HappyHeart();
            case "RemoveAds": return Framed(ShopPainter.Paint(ShopIcon.NoAds), 118);
            case "RemoveBomb": return Forbidden(IconPainter.Paint(ArtIcon.Bomb));
            case "RemoveCage": return Forbidden(IconPainter.Paint(ArtIcon.Cage));
            case "RemoveEgg": return Forbidden(IconPainter.Paint(ArtIcon.Egg));
            case "RemoveSleep": return Forbidden(ArtCatalog.Get(EggCageSleepPainter.ZPath).PaintChecked());
            case "RemoveJail": return Forbidden(ArtCatalog.Get(PrisonPainter.PadlockPath(0)).PaintChecked());
            case "Return": return IconPainter.Paint(ArtIcon.Undo);
            case "Tickit": return Framed(ShopPainter.Paint(ShopIcon.Ticket), 122);
            case "TickitPlayWithBirdHomeDecor": return CareTicket();
            case "TowerTicket": return TowerTicket();
            case "FeatherCoin": return FeatherCoin();
            case "pointConnectBirdMNG": return ArtCatalog.Get("Art/Icons/PointConnectCatMNG").PaintChecked();
            case "ConnectBirdMiniGame_Egg": return ArtCatalog.Get("Art/Icons/ConnectCatMiniGameEgg").PaintChecked();
            case "RandomTheme": return Mystery(true);
            case "RandomBranch": return Mystery(false);
        }
        var looks = SkinLooks.Value;
        if (looks.Themes.TryGetValue(kind, out var theme) && ArtCatalog.TryGet(theme, out var themeArt)) return Backdrop(themeArt.PaintChecked());
        if (looks.Branches.TryGetValue(kind, out var house) && ArtCatalog.TryGet(house, out var houseArt)) return House(house, houseArt.PaintChecked());
        if (looks.Birds.TryGetValue(kind, out var dressed)) return DressedBird(dressed.bird, dressed.skin);
        // "BirdSkin_<bird>_<skin>": a bird colour and its skin by number.
        var parts = kind.Split('_');
        if (parts.Length == 3 && parts[0] == "BirdSkin" && int.TryParse(parts[1], out int b) && int.TryParse(parts[2], out int s)) return DressedBird(b, s);
        // The store's later skins without a look of their own in this version, and anything unknown: a present.
        if (!kind.Contains("IAP_", StringComparison.Ordinal)) Log.Warning($"Gift icons: no look for '{kind}'; it shows a wrapped present");
        return Progression.RewardArt.PaintGiftBox();
    }

    private static (DecorType slot, ConceptType concept)? DecorOf(string kind)
    {
        foreach (var slot in Enum.GetValues<DecorType>())
        {
            var name = slot.ToString();
            if (!kind.StartsWith(name, StringComparison.Ordinal)) continue;
            if (Enum.TryParse<ConceptType>(kind[name.Length..], out var concept) && concept != ConceptType.None && kind[name.Length..] == concept.ToString())
                return (slot, concept);
        }
        return null;
    }

    // ---------------------------------------------------------------- compositing

    /// <summary>The box around a painting's visible pixels.</summary>
    private static (int x, int y, int w, int h) Visible(PixelCanvas src)
    {
        int x0 = src.Width, y0 = src.Height, x1 = -1, y1 = -1;
        for (int y = 0; y < src.Height; y++)
        for (int x = 0; x < src.Width; x++)
        {
            if (src.GetPixel(x, y).A < 0.04f) continue;
            x0 = Math.Min(x0, x);
            y0 = Math.Min(y0, y);
            x1 = Math.Max(x1, x);
            y1 = Math.Max(y1, y);
        }
        return x1 < 0 ? (0, 0, src.Width, src.Height) : (x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    private static PixelCanvas Crop(PixelCanvas src, (int x, int y, int w, int h) r)
    {
        var c = new PixelCanvas(r.w, r.h);
        for (int y = 0; y < r.h; y++)
        for (int x = 0; x < r.w; x++)
            c.Blend(x, y, src.GetPixel(r.x + x, r.y + y), 1);
        return c;
    }

    /// <summary>Draws <paramref name="src"/> over <paramref name="dst"/> with its top left at (ox, oy).</summary>
    private static void Over(PixelCanvas dst, PixelCanvas src, int ox, int oy)
    {
        for (int y = 0; y < src.Height; y++)
        for (int x = 0; x < src.Width; x++)
        {
            int tx = ox + x, ty = oy + y;
            if ((uint)tx >= (uint)dst.Width || (uint)ty >= (uint)dst.Height) continue;
            var p = src.GetPixel(x, y);
            if (p.A > 0) dst.Blend(tx, ty, p, 1);
        }
    }

    /// <summary>A painting's visible part, scaled to fit a <paramref name="box"/> square and set in the icon over a soft shadow.</summary>
    private static PixelCanvas Framed(PixelCanvas src, int box, PixelCanvas? onto = null)
    {
        var c = onto ?? new PixelCanvas(Size, Size);
        var part = Crop(src, Visible(src));
        float scale = Math.Min((float)box / part.Width, (float)box / part.Height);
        int w = Math.Max(1, (int)MathF.Round(part.Width * scale)), h = Math.Max(1, (int)MathF.Round(part.Height * scale));
        var small = ThemePainter.Downscale(part, w, h);
        int ox = (Size - w) / 2, oy = (Size - h) / 2;
        if (onto is null) c.FillEllipse(Size / 2f, oy + h - 2, w * 0.4f, 6, new Color(0, 0, 0, 0.15f));
        Over(c, small, ox, oy);
        return c;
    }

    // ---------------------------------------------------------------- the kinds

    /// <summary>A decor item: its picture, the room-filling ones (wall, ceiling, floor) as a framed swatch.</summary>
    private static PixelCanvas Decor(DecorType slot, ConceptType concept)
    {
        var art = DecorPainter.Paint(slot, concept);
        if (slot is not (DecorType.Wall or DecorType.Ceil or DecorType.Floor)) return Framed(art, 120);
        var c = new PixelCanvas(Size, Size);
        var tile = ThemePainter.Downscale(art, 104, 104);
        var frame = new RectF(8, 8, 112, 112);
        var wood = Color.Hex("#C8A27A");
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, frame, 18), new RectF(4, 4, 120, 120), Brush.Ink(wood), W, wood);
        for (int y = 0; y < tile.Height; y++)
        for (int x = 0; x < tile.Width; x++)
        {
            float px = 12 + x, py = 12 + y;
            if (PixelCanvas.RoundedRectDistance(px, py, new RectF(12, 12, 104, 104), 14) > 0) continue;
            var p = tile.GetPixel(x, y);
            if (p.A > 0) c.Blend((int)px, (int)py, p, 1);
        }
        c.FillRoundedRect(new RectF(18, 16, 40, 10), 5, new Color(1, 1, 1, 0.35f));
        return c;
    }

    /// <summary>A care bird's card (its pieces): a cream card with the bird's colours and the bird on it; gold and starred for the special card.</summary>
    private static PixelCanvas Card(BirdName piece)
    {
        var c = new PixelCanvas(Size, Size);
        bool special = piece == BirdName.Special;
        var (body, crest) = special ? (Color.Hex("#FFC933"), Color.Hex("#FF8A2B")) : DecorPainter.CareBirdColors[((int)piece - 1 + DecorPainter.CareBirdColors.Length) % DecorPainter.CareBirdColors.Length];
        // The card, a little tilted, with a second card peeking out behind it.
        var back = new RectF(30, 14, 76, 100);
        c.FillRoundedRect(new RectF(back.X + 10, back.Y + 4, back.Width, back.Height), 12, Brush.Shade(crest, 0.85f));
        var card = new RectF(22, 18, 80, 100);
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, card, 12), new RectF(18, 14, 88, 108), Brush.Ink(body), W,
            Brush.VerticalFill(Color.Hex("#FFF8E6"), Color.Hex("#F3DDB5"), 18, 118));
        c.StrokeRoundedRect(new RectF(28, 24, 68, 88), 8, 3, Brush.Tint(body, 0.2f));
        if (special)
        {
            Brush.OutlinedPolygon(c, Brush.Star(62, 66, 30, 13), Brush.Ink(body), 4, body);
            ScenePainter.Sparkle(c, 88, 34, 12, Color.White);
        }
        else
        {
            var bird = ThemePainter.Downscale(Crop(DecorPainter.CareBird((int)piece - 1), Visible(DecorPainter.CareBird((int)piece - 1))), 60, 66);
            Over(c, bird, 32, 38);
        }
        return c;
    }

    /// <summary>The pink heart of the happy score.</summary>
    public static PixelCanvas HappyHeart() => Heart(Color.Hex("#FF5C82"));

    /// <summary>A heart of the happy score (pink) or of health (red, with a white cross).</summary>
    private static PixelCanvas Heart(Color color)
    {
        var c = new PixelCanvas(Size, Size);
        c.FillEllipse(64, 118, 40, 7, new Color(0, 0, 0, 0.15f));
        static float Shape(float x, float y)
        {
            float l = Vector2.Distance(new Vector2(x, y), new Vector2(44, 48)) - 28;
            float r = Vector2.Distance(new Vector2(x, y), new Vector2(84, 48)) - 28;
            float t = Brush.Polygon([new Vector2(18, 58), new Vector2(110, 58), new Vector2(64, 112)], x, y);
            return MathF.Min(MathF.Min(l, r), t);
        }
        Brush.Outlined(c, Shape, new RectF(8, 12, 112, 108), Brush.Ink(color), W, Brush.BallFill(color, 50, 40, 70));
        c.FillEllipse(44, 40, 10, 7, new Color(1, 1, 1, 0.7f));
        return c;
    }

    private static PixelCanvas Health()
    {
        var c = Heart(Color.Hex("#E8473F"));
        c.FillRoundedRect(new RectF(56, 44, 16, 46), 4, Color.White);
        c.FillRoundedRect(new RectF(41, 59, 46, 16), 4, Color.White);
        return c;
    }

    /// <summary>A thing struck through with a red "no" ring: the booster that clears it.</summary>
    private static PixelCanvas Forbidden(PixelCanvas thing)
    {
        var c = Framed(thing, 96);
        var red = Color.Hex("#E8302A");
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(64, 62)) - 50) - 7, Brush.Ink(red), new RectF(0, 0, Size, Size));
        c.FillShape((x, y) => MathF.Abs(Vector2.Distance(new Vector2(x, y), new Vector2(64, 62)) - 50) - 4.5f, red, new RectF(0, 0, Size, Size));
        c.DrawLine(new Vector2(30, 28), new Vector2(98, 96), 14, Brush.Ink(red));
        c.DrawLine(new Vector2(30, 28), new Vector2(98, 96), 9, red);
        return c;
    }

    /// <summary>A gold ticket cut at both ends, with an emblem in the middle.</summary>
    private static PixelCanvas TicketShape(Color top, Color bottom, Color ink)
    {
        var c = new PixelCanvas(Size, Size);
        c.FillEllipse(64, 112, 46, 7, new Color(0, 0, 0, 0.15f));
        float Shape(float x, float y)
        {
            float body = PixelCanvas.RoundedRectDistance(x, y, new RectF(10, 30, 108, 68), 12);
            float notch = MathF.Min(Vector2.Distance(new Vector2(x, y), new Vector2(10, 64)), Vector2.Distance(new Vector2(x, y), new Vector2(118, 64))) - 13;
            return MathF.Max(body, -notch);
        }
        Brush.Outlined(c, Shape, new RectF(4, 24, 120, 80), ink, W, Brush.VerticalFill(top, bottom, 30, 98));
        for (int i = 0; i < 4; i++) c.FillCircle(38, 42 + i * 15, 3, new Color(ink.R, ink.G, ink.B, 0.55f));
        c.DrawLine(new Vector2(18, 40), new Vector2(56, 40), 5, new Color(1, 1, 1, 0.55f));
        return c;
    }

    /// <summary>The bird-care ticket: a golden ticket with a pink heart.</summary>
    public static PixelCanvas CareTicket()
    {
        var c = TicketShape(Color.Hex("#FFE27A"), Color.Hex("#F5A623"), Color.Hex("#8A4E0E"));
        float Shape(float x, float y)
        {
            float l = Vector2.Distance(new Vector2(x, y), new Vector2(72, 56)) - 12;
            float r = Vector2.Distance(new Vector2(x, y), new Vector2(92, 56)) - 12;
            float t = Brush.Polygon([new Vector2(61, 61), new Vector2(103, 61), new Vector2(82, 86)], x, y);
            return MathF.Min(MathF.Min(l, r), t);
        }
        var pink = Color.Hex("#FF5C82");
        Brush.Outlined(c, Shape, new RectF(56, 40, 52, 50), Brush.Ink(pink), 4, Brush.BallFill(pink, 74, 50, 30));
        c.FillEllipse(72, 52, 4, 3, new Color(1, 1, 1, 0.7f));
        return c;
    }

    /// <summary>The tower ticket: a blue ticket with a little castle tower.</summary>
    private static PixelCanvas TowerTicket()
    {
        var c = TicketShape(Color.Hex("#9BD1FF"), Color.Hex("#3D8BEB"), Color.Hex("#173F7A"));
        var stone = Color.Hex("#F5EAD0");
        var ink = Color.Hex("#5A4A3A");
        var tower = new[] { new Vector2(68, 86), new Vector2(68, 52), new Vector2(64, 52), new Vector2(64, 42), new Vector2(72, 42), new Vector2(72, 48),
            new Vector2(78, 48), new Vector2(78, 42), new Vector2(86, 42), new Vector2(86, 48), new Vector2(92, 48), new Vector2(92, 42), new Vector2(100, 42),
            new Vector2(100, 52), new Vector2(96, 52), new Vector2(96, 86) };
        Brush.OutlinedPolygon(c, tower, ink, 3, stone);
        c.FillRoundedRect(new RectF(77, 68, 10, 18), 5, Color.Hex("#8C5A3C"));
        c.FillPolygon([new Vector2(82, 22), new Vector2(98, 28), new Vector2(82, 34)], Color.Hex("#E8473F"));
        c.DrawLine(new Vector2(82, 22), new Vector2(82, 42), 3, ink);
        return c;
    }

    /// <summary>A gold coin with a feather on its face.</summary>
    private static PixelCanvas FeatherCoin()
    {
        var c = IconPainter.Paint(ArtIcon.Coin);
        // The coin's star is covered by a round face with a feather.
        var gold = Color.Hex("#FFD54A");
        c.FillCircle(64, 64, 30, gold);
        var blue = Color.Hex("#5BC0FF");
        Brush.Outlined(c, (x, y) => Brush.Ellipse(x, y, 64, 62, 11, 26, 0.6f), Brush.Around(64, 62, 30), Brush.Ink(blue), 3, Brush.BallFill(blue, 58, 52, 26));
        c.DrawLine(new Vector2(50, 84), new Vector2(76, 42), 3, Brush.Shade(blue, 0.55f));
        return c;
    }

    /// <summary>A skin picked at random: a theme's frame or a branch's house with a big question mark.</summary>
    private static PixelCanvas Mystery(bool theme)
    {
        var c = new PixelCanvas(Size, Size);
        var purple = Color.Hex("#9B5BD4");
        if (theme)
        {
            var frame = new RectF(10, 14, 108, 96);
            Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, frame, 16), new RectF(6, 10, 116, 104), Brush.Ink(purple), W,
                Brush.VerticalFill(Color.Hex("#BFE3F7"), Color.Hex("#8FD47A"), 14, 110));
            c.FillEllipse(40, 96, 36, 14, Color.Hex("#6CC04A"));
            c.FillEllipse(92, 100, 40, 16, Color.Hex("#4EA844"));
        }
        else
        {
            Brush.OutlinedPolygon(c, [new Vector2(64, 12), new Vector2(116, 52), new Vector2(12, 52)], Brush.Ink(Color.Hex("#C0392B")), W, Color.Hex("#E8473F"));
            var house = new RectF(24, 50, 80, 66);
            Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, house, 8), new RectF(20, 46, 88, 74), Brush.Ink(Color.Hex("#8C5A3C")), W,
                Brush.VerticalFill(Color.Hex("#E0B07A"), Color.Hex("#A8703A"), 50, 116));
        }
        var mark = new Vector2(64, theme ? 56 : 80);
        Brush.Polyline(c, Brush.Arc(mark.X, mark.Y - 12, 14, 13, MathF.PI, 2.3f * MathF.PI, 16).Concat([new Vector2(mark.X, mark.Y + 6)]).ToArray(), 13, Brush.Ink(purple));
        Brush.Polyline(c, Brush.Arc(mark.X, mark.Y - 12, 14, 13, MathF.PI, 2.3f * MathF.PI, 16).Concat([new Vector2(mark.X, mark.Y + 6)]).ToArray(), 8, Color.White);
        c.FillCircle(mark.X, mark.Y + 19, 6, Color.White);
        return c;
    }

    /// <summary>A branch skin's house: its trunk with the hollow, the door and the frame on it, as the level shows it.</summary>
    private static PixelCanvas House(string standingPath, PixelCanvas trunk)
    {
        var c = new PixelCanvas(trunk.Width, trunk.Height);
        Over(c, trunk, 0, 0);
        string folder = standingPath[..(standingPath.LastIndexOf('/') + 1)];
        foreach (var piece in new[] { HousePainter.Inner, HousePainter.Outer, HousePainter.Frame })
        {
            if (!ArtCatalog.TryGet(folder + piece, out var art)) continue;
            var p = art.PaintChecked();
            Over(c, p, (int)MathF.Round(HousePainter.HollowX - p.Width / 2f), (int)MathF.Round(HousePainter.HollowY - p.Height / 2f));
        }
        return Framed(c, 118);
    }

    /// <summary>A theme's backdrop in a rounded frame.</summary>
    private static PixelCanvas Backdrop(PixelCanvas art)
    {
        var c = new PixelCanvas(Size, Size);
        var frame = new RectF(8, 12, 112, 104);
        var wood = Color.Hex("#8C5A3C");
        c.FillEllipse(64, 120, 44, 6, new Color(0, 0, 0, 0.15f));
        Brush.Outlined(c, (x, y) => PixelCanvas.RoundedRectDistance(x, y, frame, 16), new RectF(4, 8, 120, 112), Brush.Ink(wood), W, Color.Hex("#FFF4DC"));
        var inner = new RectF(14, 18, 100, 92);
        var pic = ThemePainter.Downscale(art, (int)inner.Width, (int)inner.Height);
        for (int y = 0; y < pic.Height; y++)
        for (int x = 0; x < pic.Width; x++)
        {
            float px = inner.X + x, py = inner.Y + y;
            if (PixelCanvas.RoundedRectDistance(px, py, inner, 11) > 0) continue;
            var p = pic.GetPixel(x, y);
            if (p.A > 0) c.Blend((int)px, (int)py, p, 1);
        }
        return c;
    }

    /// <summary>A bird of a colour (1-based, as the skin catalog counts) wearing a skin by number: plain, a little hat, or an outfit.</summary>
    private static PixelCanvas DressedBird(int bird, int skin)
    {
        int colour = ((bird - 1) % GameArt.BirdColors.Length + GameArt.BirdColors.Length) % GameArt.BirdColors.Length;
        var c = BirdPainter.Paint(GameArt.BirdColors[colour], BirdFrame.Idle);
        PixelCanvas? over = null;
        if (skin >= 1 && skin <= Enum.GetValues<BirdAccessory>().Length) over = AccessoryPainter.Paint((BirdAccessory)(skin - 1));
        else if (BirdOutfits.BySkin.TryGetValue(skin, out var outfit)) over = OutfitPainter.Paint(outfit);
        // The hats and outfits line up with the top left of the bird's picture.
        if (over is not null) Over(c, over, 0, 0);
        return Framed(c, 120);
    }
}
