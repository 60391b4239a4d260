using Roost.Platform;
using Roost.Platform.Rendering;

namespace Roost.ArtTool;

/// <summary>
/// Lays every sprite out in a grid of thumbnails, each cell half light sky and half night, so outlines and
/// silhouettes can be judged on both kinds of background at a glance.
/// </summary>
public static class ContactSheet
{
    private const int Cell = 144, Pad = 8, Columns = 12;
    private static readonly Color Light = Color.Hex("#DDF0FB");
    private static readonly Color Dark = Color.Hex("#1C2350");

    /// <summary>
    /// Each dressed-up skin worn by a bird colour (one colour after another) in every pose, one row of poses per
    /// skin when the sheet has 12 columns; squashed with the pose as the skeleton squashes it.
    /// </summary>
    public static List<(string Name, PixelCanvas Canvas)> DressedBirds(Func<string, PixelCanvas> painted)
    {
        var items = new List<(string, PixelCanvas)>();
        int k = 0;
        foreach (var (skin, outfit) in Roost.Game.App.Art.BirdOutfits.BySkin.OrderBy(p => p.Key))
        {
            var over = painted(Roost.Game.App.Art.ArtCatalog.OutfitPath(outfit));
            int colour = k++ % Roost.Game.App.GameArt.BirdColors.Length;
            var frames = Enum.GetValues<Roost.Game.App.Art.BirdFrame>();
            foreach (var frame in frames)
            {
                var bird = painted(Roost.Game.App.Art.ArtCatalog.BirdPath(colour, frame));
                var (sx, sy) = frame switch
                {
                    Roost.Game.App.Art.BirdFrame.Flap => (0.96f, 1.04f),
                    Roost.Game.App.Art.BirdFrame.Happy => (1.04f, 0.97f),
                    Roost.Game.App.Art.BirdFrame.Land => (1.15f, 0.84f),
                    _ => (1f, 1f),
                };
                var c = new PixelCanvas(bird.Width, bird.Height);
                float fx = bird.Width / 2f, fy = bird.Height * (1 - Roost.Game.App.Art.BirdPainter.PivotY);
                for (int y = 0; y < c.Height; y++)
                for (int x = 0; x < c.Width; x++)
                {
                    c.Blend(x, y, bird.GetPixel(x, y), 1);
                    int ox = (int)MathF.Round(fx + (x - fx) / sx), oy = (int)MathF.Round(fy + (y - fy) / sy);
                    if ((uint)ox < (uint)over.Width && (uint)oy < (uint)over.Height) c.Blend(x, y, over.GetPixel(ox, oy), 1);
                }
                items.Add(($"{skin} {outfit.Name} {frame}", c));
            }
            // Pad the row to a whole line of the sheet
            while (items.Count % 6 != 0) items.Add(("", new PixelCanvas(1, 1)));
        }
        return items;
    }

    public static (int Width, int Height, byte[] Rgba) Compose(IReadOnlyList<(string Name, PixelCanvas Canvas)> items)
    {
        int rows = (items.Count + Columns - 1) / Columns;
        int w = Columns * Cell, h = rows * Cell;
        var sheet = new PixelCanvas(w, h);
        for (int i = 0; i < items.Count; i++)
        {
            int cx = i % Columns * Cell, cy = i / Columns * Cell;
            sheet.FillRoundedRect(new RectF(cx, cy, Cell / 2f, Cell), 0, Light);
            sheet.FillRoundedRect(new RectF(cx + Cell / 2f, cy, Cell / 2f, Cell), 0, Dark);
            var src = items[i].Canvas;
            float scale = MathF.Min(1, MathF.Min((Cell - 2f * Pad) / src.Width, (Cell - 2f * Pad) / src.Height));
            int dw = Math.Max(1, (int)(src.Width * scale)), dh = Math.Max(1, (int)(src.Height * scale));
            int ox = cx + (Cell - dw) / 2, oy = cy + (Cell - dh) / 2;
            Blit(sheet, src, ox, oy, dw, dh);
        }
        return (w, h, sheet.ToRgba());
    }

    /// <summary>
    /// A board-like preview at half size: a backdrop with branches of birds growing from both screen edges,
    /// laid out with the branch pivot and slot spacing the game uses.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba) Scene(Func<string, PixelCanvas> paint, string background)
    {
        const float k = 0.5f;
        var bg = paint(background);
        var scene = new PixelCanvas((int)(bg.Width * k), (int)(bg.Height * k));
        Blit(scene, bg, 0, 0, scene.Width, scene.Height);
        var rows = new[] { (Slots: 4, Y: 560f, Right: false), (Slots: 5, Y: 560f + 300, Right: true), (Slots: 6, Y: 560f + 600, Right: false) };
        int colour = 0;
        foreach (var row in rows)
        {
            var branch = paint(Roost.Game.App.Art.ArtCatalog.BranchPath(row.Slots));
            if (row.Right) branch = Mirror(branch);
            int bw = (int)(branch.Width * k), bh = (int)(branch.Height * k);
            float perch = row.Y * k;
            int bx = row.Right ? scene.Width - bw : 0;
            int by = (int)(perch - Roost.Game.App.Art.ScenePainter.BranchPerchY * k);
            Blit(scene, branch, bx, by, bw, bh);
            for (int i = 0; i < row.Slots; i++)
            {
                var frame = (Roost.Game.App.Art.BirdFrame)(i % 5 == 2 ? 3 : i % 5 == 4 ? 1 : 0);
                var bird = paint(Roost.Game.App.Art.ArtCatalog.BirdPath(colour++ % 12, frame));
                if (row.Right) bird = Mirror(bird);
                float slotX = (Roost.Game.App.Art.ScenePainter.BranchBase + (i + 0.5f) * Roost.Game.App.Art.ScenePainter.SlotSpacing) * k;
                float x = row.Right ? scene.Width - slotX : slotX;
                // Birds at 200 px per unit on branches at 100: a bird is drawn at half its pixels, scaled again by k
                int size = (int)(bird.Width * 0.5f * k * 1.1f);
                Blit(scene, bird, (int)(x - size / 2f), (int)(perch - size * (1 - Roost.Game.App.Art.BirdPainter.PivotY)), size, size);
            }
        }
        return (scene.Width, scene.Height, scene.ToRgba());
    }

    private static PixelCanvas Mirror(PixelCanvas src)
    {
        var m = new PixelCanvas(src.Width, src.Height);
        for (int y = 0; y < src.Height; y++)
        for (int x = 0; x < src.Width; x++)
        {
            var p = src.GetPixel(x, y);
            if (p.A > 0) m.Blend(src.Width - 1 - x, y, p, 1);
        }
        return m;
    }

    /// <summary>Box-filtered resize of src into a dw × dh area of the sheet.</summary>
    private static void Blit(PixelCanvas dst, PixelCanvas src, int ox, int oy, int dw, int dh)
    {
        var small = Roost.Game.App.Art.ThemePainter.Downscale(src, dw, dh);
        for (int y = 0; y < dh; y++)
        for (int x = 0; x < dw; x++)
        {
            var p = small.GetPixel(x, y);
            if (p.A > 0) dst.Blend(ox + x, oy + y, p, 1);
        }
    }
}
