using Roost.Platform.Rendering;
using RL = Raylib_cs;

namespace Roost.Platform.RaylibBackend;

/// <summary>
/// Shares a few large RGBA textures among the many small images of a scene, so that raylib's batch seldom
/// has to switch texture (each switch ends a GL draw call). Every image sits in a cell with its edge pixels
/// repeated <see cref="Border"/> times round it: bilinear filtering at its edges reads what clamping would
/// have given on a texture of its own, whether the whole image is drawn or a part of it. Pages are made on
/// first need (one filter mode each) and unloaded once their last cell is removed. Main thread only.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 4096;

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

    /// <summary>Cells of every page, for diagnostics and tests.</summary>
    public int CellCount => _pages.Sum(p => p.Packer.Count);

    public static bool Takes(int width, int height) =>
        width > 0 && height > 0 && width <= PageSize - 2 * Border && height <= PageSize - 2 * Border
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
            page = NewPageFor(filter);
            if (page is null || !page.Packer.TryAllocate(w, h, out slot)) return null;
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
        RL.Raylib.UnloadTexture(page.Texture);
    }

    private static unsafe Page? NewPage(FilterMode filter)
    {
        uint id = RL.Rlgl.LoadTexture(null, PageSize, PageSize, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return null;
        var texture = new RL.Texture2D
        {
            Id = id,
            Width = PageSize,
            Height = PageSize,
            Mipmaps = 1,
            Format = RL.PixelFormat.UncompressedR8G8B8A8,
        };
        RL.Raylib.SetTextureFilter(texture, filter == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(texture, RL.TextureWrap.Clamp);
        return new Page { Texture = texture, Packer = new AtlasPacker(PageSize), Filter = filter };
    }

    private Page? NewPageFor(FilterMode filter)
    {
        var page = NewPage(filter);
        if (page is not null) _pages.Add(page);
        return page;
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
