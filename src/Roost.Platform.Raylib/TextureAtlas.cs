using Roost.Platform.Rendering;
using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Shares a few large RGBA textures among the many small images of a scene, so that raylib's batch seldom
/// has to switch texture (each switch ends a GL draw call). Every image sits in a cell with its edge pixels
/// repeated <see cref="Border"/> times round it: bilinear filtering at its edges reads what clamping would
/// have given on a texture of its own, whether the whole image is drawn or a part of it. Pages are made on
/// first need (one filter mode each), unloaded once their last cell is removed, and only as tall as their
/// cells need: a GL texture holds all of its memory from the start (Mesa's software renderer makes it
/// resident at once), so a page starts low and grows, keeping what it holds. Main thread only.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int PageWidth = 2048;

    /// <summary>
    /// Rows a new page has at least (8 MiB), rows it grows by (2 MiB each), and the rows of a full one (24 MiB).
    /// </summary>
    public const int FirstPageHeight = 1024, GrowStep = 256, MaxPageHeight = 3072;

    /// <summary>
    /// An image shares a page when it has no more pixels than a square of this side (and fits on a page):
    /// larger ones keep a texture of their own. Long, low images (lines of text) share pages too.
    /// </summary>
    public const int MaxSide = 512;

    /// <summary>Repeated edge pixels round each image: bilinear filtering reaches one texel out, one more is margin.</summary>
    public const int Border = 2;

    internal sealed class Page
    {
        public RL.Texture2D Texture;
        public required AtlasPacker Packer;
        public FilterMode Filter;
    }

    /// <summary>An image's place: its top-left pixel at (<see cref="X"/>, <see cref="Y"/>) of the page's texture.</summary>
    internal sealed class Cell
    {
        public Page? Page;
        public AtlasSlot Slot;
        public int Width, Height;
        public int X => Slot.X + Border;
        public int Y => Slot.Y + Border;
        public RL.Texture2D Texture => Page?.Texture ?? default;
    }

    private readonly List<Page> _pages = new();
    private byte[] _scratch = Array.Empty<byte>();

    public int PageCount => _pages.Count;

    /// <summary>Bytes the page textures take.</summary>
    public long PageBytes => _pages.Sum(p => (long)p.Texture.Width * p.Texture.Height * 4);

    /// <summary>Bytes of the pages' cells (borders included), and of the rows down to the lowest cell of each page.</summary>
    public long CellBytes => _pages.Sum(p => p.Packer.UsedPixels * 4);
    public long RowBytes => _pages.Sum(p => (long)p.Packer.Width * p.Packer.Bottom * 4);

    public static bool Takes(int width, int height) =>
        width > 0 && height > 0 && width <= PageWidth - 2 * Border && height <= MaxPageHeight - 2 * Border
        && (long)width * height <= (long)MaxSide * MaxSide;

    /// <summary>
    /// Copies the image (RGBA rows from the top) into a page of its filter mode; null when it is too large to
    /// share (see <see cref="Takes"/>) or no page texture could be made.
    /// </summary>
    public Cell? Add(ReadOnlySpan<byte> rgba, int width, int height, FilterMode filter)
    {
        if (!Takes(width, height) || rgba.Length < width * height * 4) return null;
        int w = width + 2 * Border, h = height + 2 * Border;
        AtlasSlot slot = default;
        var page = _pages.Find(p => p.Filter == filter && p.Packer.TryAllocate(w, h, out slot));
        if (page is null)
        {
            page = NewPageFor(filter, h);
            if (page is null || !page.Packer.TryAllocate(w, h, out slot)) return null;
        }
        if (slot.Y + slot.Height > page.Texture.Height && !Grow(page, slot.Y + slot.Height))
        {
            page.Packer.Free(slot);
            return null;
        }
        var cell = new Cell { Page = page, Slot = slot, Width = width, Height = height };
        Write(cell, rgba);
        return cell;
    }

    /// <summary>New pixels of the same size for a cell.</summary>
    public void Update(Cell cell, ReadOnlySpan<byte> rgba)
    {
        if (cell.Page is null || rgba.Length < cell.Width * cell.Height * 4) return;
        Write(cell, rgba);
    }

    public void Remove(Cell cell)
    {
        if (cell.Page is not { } page) return;
        cell.Page = null;
        page.Packer.Free(cell.Slot);
        if (page.Packer.Count > 0) return;
        _pages.Remove(page);
        // raylib's batch may still hold quads from the page (a text let go of in the middle of a frame).
        RL.Rlgl.DrawRenderBatchActive();
        RL.Raylib.UnloadTexture(page.Texture);
    }

    /// <summary>A page texture of the height, or one with no id when GL could not make it.</summary>
    private static unsafe RL.Texture2D NewTexture(int height, FilterMode filter)
    {
        uint id = RL.Rlgl.LoadTexture(null, PageWidth, height, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return default;
        var texture = new RL.Texture2D
        {
            Id = id,
            Width = PageWidth,
            Height = height,
            Mipmaps = 1,
            Format = RL.PixelFormat.UncompressedR8G8B8A8,
        };
        RL.Raylib.SetTextureFilter(texture, filter == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(texture, RL.TextureWrap.Clamp);
        return texture;
    }

    private Page? NewPageFor(FilterMode filter, int rows)
    {
        var texture = NewTexture(Rows(rows, 0), filter);
        if (texture.Id == 0) return null;
        var page = new Page { Texture = texture, Packer = new AtlasPacker(PageWidth, MaxPageHeight), Filter = filter };
        _pages.Add(page);
        return page;
    }

    /// <summary>
    /// The height of a page whose cells reach down to <paramref name="needed"/> rows: at least
    /// <see cref="FirstPageHeight"/>, then whole steps of <see cref="GrowStep"/> rows, so a page holds little
    /// more than its cells (the software renderer keeps every row of a texture resident), up to
    /// <see cref="MaxPageHeight"/>.
    /// </summary>
    internal static int Rows(int needed, int now) =>
        Math.Min(MaxPageHeight, Math.Max(Math.Max(now, FirstPageHeight), (needed + GrowStep - 1) / GrowStep * GrowStep));

    /// <summary>
    /// A taller texture for the page with what it held copied into its top rows. The old one is read back
    /// and let go before the new one is made, so the page is not held three times over on the way.
    /// (Drawing the old texture into the new one through a framebuffer slows Mesa's software renderer down
    /// for good and takes more memory, so the copy goes through memory.)
    /// </summary>
    private unsafe bool Grow(Page page, int needed)
    {
        var old = page.Texture;
        int rows = Rows(needed, old.Height);
        if (rows < needed) return false;
        // What raylib's batch holds still reads the old texture: it goes to GL before that is unloaded.
        RL.Rlgl.DrawRenderBatchActive();
        var held = RL.Raylib.LoadImageFromTexture(old);
        if (held.Data == null) return false;
        RL.Raylib.UnloadTexture(old);
        var grown = NewTexture(rows, page.Filter);
        // Without a taller one, the page keeps what it had.
        page.Texture = grown.Id != 0 ? grown : NewTexture(old.Height, page.Filter);
        if (page.Texture.Id != 0) RL.Raylib.UpdateTextureRec(page.Texture, new RL.Rectangle(0, 0, old.Width, old.Height), held.Data);
        RL.Raylib.UnloadImage(held);
        return grown.Id != 0;
    }

    private unsafe void Write(Cell cell, ReadOnlySpan<byte> rgba)
    {
        var slot = cell.Slot;
        int bytes = slot.Width * slot.Height * 4;
        // One buffer for every upload: the largest cell is about a megabyte.
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        var bordered = _scratch.AsSpan(0, bytes);
        Extrude(rgba, cell.Width, cell.Height, Border, bordered);
        fixed (byte* p = bordered)
            RL.Raylib.UpdateTextureRec(cell.Page!.Texture, new RL.Rectangle(slot.X, slot.Y, slot.Width, slot.Height), p);
    }

    /// <summary>
    /// The image in the middle of <paramref name="into"/> ((width + 2·border) × (height + 2·border) RGBA pixels)
    /// with its outermost pixels repeated outwards, corners included.
    /// </summary>
    internal static void Extrude(ReadOnlySpan<byte> rgba, int width, int height, int border, Span<byte> into)
    {
        int stride = (width + 2 * border) * 4, row = width * 4;
        if (into.Length < stride * (height + 2 * border)) throw new ArgumentException("The bordered buffer is too small", nameof(into));
        for (int y = 0; y < height; y++)
        {
            var line = into.Slice((y + border) * stride, stride);
            var source = rgba.Slice(y * row, row);
            source.CopyTo(line.Slice(border * 4));
            var first = source[..4];
            var last = source[^4..];
            for (int x = 0; x < border; x++)
            {
                first.CopyTo(line.Slice(x * 4));
                last.CopyTo(line.Slice((border + width + x) * 4));
            }
        }
        var top = into.Slice(border * stride, stride);
        var bottom = into.Slice((border + height - 1) * stride, stride);
        for (int y = 0; y < border; y++)
        {
            top.CopyTo(into.Slice(y * stride));
            bottom.CopyTo(into.Slice((border + height + y) * stride));
        }
    }

    public void Dispose()
    {
        foreach (var page in _pages) RL.Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _scratch = Array.Empty<byte>();
    }
}
