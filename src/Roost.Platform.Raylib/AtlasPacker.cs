namespace Roost.Platform.RaylibBackend;

/// <summary>A rectangle of an atlas page handed out by <see cref="AtlasPacker"/>, in page pixels.</summary>
internal readonly record struct AtlasSlot(int X, int Y, int Width, int Height);

/// <summary>
/// Places rectangles on a square page in shelves: rows as tall as the rectangle that opened them, filled
/// left to right. A freed rectangle leaves a gap in its shelf that merges with free neighbours and takes
/// the next rectangle that fits. A shelf left empty joins the empty shelves next to it; an empty shelf
/// is cut down to the rectangle that takes it, and empty shelves at the bottom go back to the page.
/// </summary>
internal sealed class AtlasPacker
{
    /// <summary>A rectangle this much lower than a shelf in use opens a shelf of its own while the page has room.</summary>
    private const float TallShelf = 1.5f;

    private sealed class Shelf(int y, int height, int width)
    {
        public int Y = y, Height = height;
        /// <summary>Free runs of the shelf, (x, width), left to right, never touching each other.</summary>
        public readonly List<(int x, int w)> Free = new() { (0, width) };
    }

    /// <summary>The shelves from the top down, touching each other.</summary>
    private readonly List<Shelf> _shelves = new();

    public AtlasPacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    /// <summary>The page's width, which every shelf spans, and the height its shelves may reach.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rectangles handed out and not freed.</summary>
    public int Count { get; private set; }

    /// <summary>Pixels of the rectangles handed out and not freed.</summary>
    public long UsedPixels { get; private set; }

    /// <summary>Where the lowest shelf ends: the page below it has never been handed out.</summary>
    public int Bottom => _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height;

    public bool TryAllocate(int width, int height, out AtlasSlot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;

        // The lowest shelf in use that has room, and the lowest empty one that is tall enough.
        int used = -1, usedRun = -1, empty = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            if (shelf.Height < height) continue;
            if (IsEmpty(shelf))
            {
                if (empty < 0 || shelf.Height < _shelves[empty].Height) empty = i;
                continue;
            }
            if (used >= 0 && shelf.Height >= _shelves[used].Height) continue;
            int run = FirstRun(shelf, width);
            if (run < 0) continue;
            used = i;
            usedRun = run;
        }
        if (used >= 0 && _shelves[used].Height <= height * TallShelf) return Take(used, usedRun, width, height, out slot);
        if (empty >= 0) return Take(Fit(empty, height), 0, width, height, out slot);
        if (Bottom + height <= Height)
        {
            _shelves.Add(new Shelf(Bottom, height, Width));
            return Take(_shelves.Count - 1, 0, width, height, out slot);
        }
        if (used >= 0) return Take(used, usedRun, width, height, out slot);
        // Empty shelves side by side make one tall enough.
        for (int first = 0; first < _shelves.Count; first++)
        {
            int total = 0, last = first;
            while (last < _shelves.Count && IsEmpty(_shelves[last]) && total < height) total += _shelves[last++].Height;
            if (total < height) continue;
            _shelves[first].Height = total;
            _shelves.RemoveRange(first + 1, last - first - 1);
            return Take(Fit(first, height), 0, width, height, out slot);
        }
        return false;
    }

    /// <summary>Cuts an empty shelf down to the height, the rest of it an empty shelf below; its index.</summary>
    private int Fit(int index, int height)
    {
        var shelf = _shelves[index];
        if (shelf.Height > height)
        {
            _shelves.Insert(index + 1, new Shelf(shelf.Y + height, shelf.Height - height, Width));
            shelf.Height = height;
        }
        return index;
    }

    private bool Take(int index, int run, int width, int height, out AtlasSlot slot)
    {
        var shelf = _shelves[index];
        var (x, w) = shelf.Free[run];
        if (w == width) shelf.Free.RemoveAt(run);
        else shelf.Free[run] = (x + width, w - width);
        slot = new AtlasSlot(x, shelf.Y, width, height);
        Count++;
        UsedPixels += (long)width * height;
        return true;
    }

    /// <summary>Gives a rectangle from <see cref="TryAllocate"/> back; each one exactly once.</summary>
    public void Free(AtlasSlot slot)
    {
        int index = _shelves.FindIndex(s => s.Y == slot.Y);
        if (index < 0 || slot.Height > _shelves[index].Height || slot.X < 0 || slot.X + slot.Width > Width)
            throw new ArgumentException($"{slot} was not handed out by this page", nameof(slot));
        var free = _shelves[index].Free;
        int at = 0;
        while (at < free.Count && free[at].x < slot.X) at++;
        if ((at > 0 && free[at - 1].x + free[at - 1].w > slot.X) || (at < free.Count && slot.X + slot.Width > free[at].x))
            throw new ArgumentException($"{slot} is already free", nameof(slot));
        bool joinsLeft = at > 0 && free[at - 1].x + free[at - 1].w == slot.X;
        bool joinsRight = at < free.Count && slot.X + slot.Width == free[at].x;
        if (joinsLeft && joinsRight)
        {
            free[at - 1] = (free[at - 1].x, free[at - 1].w + slot.Width + free[at].w);
            free.RemoveAt(at);
        }
        else if (joinsLeft) free[at - 1] = (free[at - 1].x, free[at - 1].w + slot.Width);
        else if (joinsRight) free[at] = (slot.X, slot.Width + free[at].w);
        else free.Insert(at, (slot.X, slot.Width));
        Count--;
        UsedPixels -= (long)slot.Width * slot.Height;

        if (!IsEmpty(_shelves[index])) return;
        // An empty shelf joins the empty ones next to it; at the bottom they go back to the page.
        if (index + 1 < _shelves.Count && IsEmpty(_shelves[index + 1]))
        {
            _shelves[index].Height += _shelves[index + 1].Height;
            _shelves.RemoveAt(index + 1);
        }
        if (index > 0 && IsEmpty(_shelves[index - 1]))
        {
            _shelves[index - 1].Height += _shelves[index].Height;
            _shelves.RemoveAt(index);
        }
        if (_shelves.Count > 0 && IsEmpty(_shelves[^1])) _shelves.RemoveAt(_shelves.Count - 1);
    }

    private bool IsEmpty(Shelf shelf) => shelf.Free.Count == 1 && shelf.Free[0].w == Width;

    private static int FirstRun(Shelf shelf, int width)
    {
        for (int i = 0; i < shelf.Free.Count; i++)
            if (shelf.Free[i].w >= width) return i;
        return -1;
    }
}
