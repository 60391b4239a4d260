namespace Roost.Platform.RaylibBackend;

/// <summary>A rectangle of an atlas page handed out by <see cref="AtlasPacker"/>, in page pixels.</summary>
internal readonly record struct AtlasSlot(int X, int Y, int Width, int Height);

/// <summary>
/// Places rectangles on a square page in shelves: rows as tall as the first rectangle that opened them,
/// filled left to right. A freed rectangle leaves a gap in its shelf that merges with free neighbours and
/// takes the next rectangle that fits; empty shelves at the bottom are given back to the page.
/// </summary>
internal sealed class AtlasPacker
{
    /// <summary>A rectangle this much shorter than a shelf opens a shelf of its own while the page has room.</summary>
    private const float TallShelf = 1.5f;

    private sealed class Shelf(int y, int height, int width)
    {
        public readonly int Y = y, Height = height;
        /// <summary>Free runs of the shelf, (x, width), left to right, never touching each other.</summary>
        public readonly List<(int x, int w)> Free = new() { (0, width) };
    }

    private readonly List<Shelf> _shelves = new();

    public AtlasPacker(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        Size = size;
    }

    public int Size { get; }

    /// <summary>Rectangles handed out and not freed.</summary>
    public int Count { get; private set; }

    /// <summary>Pixels of the rectangles handed out and not freed.</summary>
    public long UsedPixels { get; private set; }

    /// <summary>Where the lowest shelf ends: the page below it has never been handed out.</summary>
    public int Bottom => _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height;

    public bool TryAllocate(int width, int height, out AtlasSlot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0 || width > Size || height > Size) return false;

        Shelf? best = null;
        int bestRun = -1;
        foreach (var shelf in _shelves)
        {
            if (shelf.Height < height || (best is not null && shelf.Height >= best.Height)) continue;
            int run = FirstRun(shelf, width);
            if (run < 0) continue;
            best = shelf;
            bestRun = run;
        }
        bool roomBelow = Bottom + height <= Size;
        if (best is null || (best.Height > height * TallShelf && roomBelow))
        {
            if (!roomBelow) return false;
            best = new Shelf(Bottom, height, Size);
            _shelves.Add(best);
            bestRun = 0;
        }

        var (x, w) = best.Free[bestRun];
        if (w == width) best.Free.RemoveAt(bestRun);
        else best.Free[bestRun] = (x + width, w - width);
        slot = new AtlasSlot(x, best.Y, width, height);
        Count++;
        UsedPixels += (long)width * height;
        return true;
    }

    /// <summary>Gives a rectangle from <see cref="TryAllocate"/> back; each one exactly once.</summary>
    public void Free(AtlasSlot slot)
    {
        int index = _shelves.FindIndex(s => s.Y == slot.Y);
        if (index < 0 || slot.Height > _shelves[index].Height || slot.X < 0 || slot.X + slot.Width > Size)
            throw new ArgumentException($"{slot} was not handed out by this page", nameof(slot));
        var free = _shelves[index].Free;
        int at = 0;
        while (at < free.Count && free[at].x < slot.X) at++;
        bool joinsLeft = at > 0 && free[at - 1].x + free[at - 1].w == slot.X;
        bool joinsRight = at < free.Count && slot.X + slot.Width == free[at].x;
        if ((at > 0 && free[at - 1].x + free[at - 1].w > slot.X) || (at < free.Count && slot.X + slot.Width > free[at].x))
            throw new ArgumentException($"{slot} is already free", nameof(slot));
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

        // Empty shelves at the bottom go back to the page, so a taller shelf can open there.
        while (_shelves.Count > 0 && IsEmpty(_shelves[^1])) _shelves.RemoveAt(_shelves.Count - 1);
    }

    private bool IsEmpty(Shelf shelf) => shelf.Free.Count == 1 && shelf.Free[0].w == Size;

    private static int FirstRun(Shelf shelf, int width)
    {
        for (int i = 0; i < shelf.Free.Count; i++)
            if (shelf.Free[i].w >= width) return i;
        return -1;
    }
}
