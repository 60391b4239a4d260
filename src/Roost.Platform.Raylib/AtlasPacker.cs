namespace Roost.Platform.RaylibBackend;

/// <summary>A rectangle of an atlas page handed out by <see cref="AtlasPacker"/>, in page pixels.</summary>
internal readonly record struct AtlasSlot(int X, int Y, int Width, int Height);

/// <summary>
/// Places rectangles on a page by keeping its free room as the list of the largest free rectangles (they
/// may overlap one another): a new rectangle goes where its bottom edge ends highest on the page, leftmost
/// among equals, so the used part of the page stays low and the page texture short. A placed rectangle cuts
/// every free one it overlaps into the parts round it. A freed rectangle gives its room back: before the next
/// placement the free list is made again from the rectangles still in use, so freed neighbours merge into one
/// larger room.
/// </summary>
internal sealed class AtlasPacker
{
    /// <summary>The largest free rectangles, none inside another.</summary>
    private readonly List<AtlasSlot> _free = new();

    /// <summary>The rectangles handed out and not freed.</summary>
    private readonly List<AtlasSlot> _used = new();

    /// <summary>Set by a free: <see cref="_free"/> still holds the freed room as used.</summary>
    private bool _freeStale;

    /// <summary>Rectangles cut off during one placement, before they join <see cref="_free"/>.</summary>
    private readonly List<AtlasSlot> _cut = new();

    public AtlasPacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _free.Add(new AtlasSlot(0, 0, width, height));
    }

    /// <summary>The page's width and the height its rectangles may reach.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rectangles handed out and not freed.</summary>
    public int Count => _used.Count;

    /// <summary>Pixels of the rectangles handed out and not freed.</summary>
    public long UsedPixels { get; private set; }

    /// <summary>Where the lowest rectangle in use ends: the page below it is free.</summary>
    public int Bottom { get; private set; }

    public bool TryAllocate(int width, int height, out AtlasSlot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        if (_freeStale) RebuildFree();
        int best = -1, bestBottom = int.MaxValue, bestX = int.MaxValue;
        for (int i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.Width < width || f.Height < height) continue;
            int bottom = f.Y + height;
            if (bottom < bestBottom || (bottom == bestBottom && f.X < bestX))
            {
                best = i;
                bestBottom = bottom;
                bestX = f.X;
            }
        }
        if (best < 0) return false;
        slot = new AtlasSlot(_free[best].X, _free[best].Y, width, height);
        Place(slot);
        _used.Add(slot);
        UsedPixels += (long)width * height;
        Bottom = Math.Max(Bottom, bestBottom);
        return true;
    }

    /// <summary>Gives a rectangle from <see cref="TryAllocate"/> back; each one exactly once.</summary>
    public void Free(AtlasSlot slot)
    {
        int index = _used.IndexOf(slot);
        if (index < 0) throw new ArgumentException($"{slot} was not handed out by this page or is already free", nameof(slot));
        _used.RemoveAt(index);
        UsedPixels -= (long)slot.Width * slot.Height;
        int bottom = 0;
        foreach (var used in _used) bottom = Math.Max(bottom, used.Y + used.Height);
        Bottom = bottom;
        // The free list is made again at the next placement, once for a whole run of frees.
        _freeStale = true;
    }

    /// <summary>The free room again from what is still in use, so freed room joins the free room round it.</summary>
    private void RebuildFree()
    {
        _freeStale = false;
        _free.Clear();
        _free.Add(new AtlasSlot(0, 0, Width, Height));
        foreach (var used in _used) Place(used);
    }

    /// <summary>Cuts the placed rectangle out of every free one it overlaps, keeping only the largest parts.</summary>
    private void Place(AtlasSlot r)
    {
        _cut.Clear();
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var f = _free[i];
            if (r.X >= f.X + f.Width || r.X + r.Width <= f.X || r.Y >= f.Y + f.Height || r.Y + r.Height <= f.Y) continue;
            _free.RemoveAt(i);
            if (r.X > f.X) _cut.Add(f with { Width = r.X - f.X });
            if (r.X + r.Width < f.X + f.Width) _cut.Add(f with { X = r.X + r.Width, Width = f.X + f.Width - r.X - r.Width });
            if (r.Y > f.Y) _cut.Add(f with { Height = r.Y - f.Y });
            if (r.Y + r.Height < f.Y + f.Height) _cut.Add(f with { Y = r.Y + r.Height, Height = f.Y + f.Height - r.Y - r.Height });
        }
        // The rectangles left whole were none inside another; only the cut ones can be inside something.
        for (int i = 0; i < _cut.Count; i++)
        {
            var c = _cut[i];
            bool inside = false;
            foreach (var f in _free)
                if (Contains(f, c)) { inside = true; break; }
            for (int j = 0; j < _cut.Count && !inside; j++)
                if (j != i && Contains(_cut[j], c) && (_cut[j] != c || j < i)) inside = true;
            if (!inside) _free.Add(c);
        }
    }

    private static bool Contains(AtlasSlot outer, AtlasSlot inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y &&
        inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
