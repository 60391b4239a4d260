using Roost.Platform.RaylibBackend;

namespace Roost.Tests.Drawing;

public sealed class AtlasPackerTests
{
    private static bool Overlap(AtlasSlot a, AtlasSlot b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static void AssertApart(IReadOnlyList<AtlasSlot> slots, int size, int? height = null)
    {
        foreach (var s in slots)
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.Width <= size && s.Y + s.Height <= (height ?? size), $"{s} leaves the page");
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
                Assert.False(Overlap(slots[i], slots[j]), $"{slots[i]} overlaps {slots[j]}");
    }

    [Theory]
    [InlineData(256, 64, 64, 16)]    // exactly full: four rows of four
    [InlineData(256, 60, 70, 12)]    // four across, three rows down
    [InlineData(100, 100, 100, 1)]   // the whole page
    [InlineData(512, 130, 20, 75)]   // short wide ones: three across, 25 rows
    public void Rectangles_of_one_size_fill_the_page_without_overlapping(int size, int w, int h, int fits)
    {
        var packer = new AtlasPacker(size, size);
        var slots = new List<AtlasSlot>();
        while (packer.TryAllocate(w, h, out var slot)) slots.Add(slot);
        Assert.Equal(fits, slots.Count);
        Assert.Equal(fits, packer.Count);
        Assert.Equal((long)fits * w * h, packer.UsedPixels);
        AssertApart(slots, size);
    }

    [Theory]
    [InlineData(4, 200, 4, 200, 0.0)]       // anything: room may be stranded, but nothing overlaps
    [InlineData(20, 400, 60, 91, 0.25)]     // lines of one font: a quarter of the page is used before one is refused
    public void Rectangles_coming_and_going_never_overlap_and_the_emptied_page_is_whole(int minW, int maxW, int minH, int maxH, double usedBeforeRefusal)
    {
        var packer = new AtlasPacker(1024, 1024);
        var random = new Random(7);
        var live = new List<AtlasSlot>();
        for (int step = 0; step < 4000; step++)
        {
            if (live.Count >= 40 || (live.Count > 0 && random.Next(2) == 0))
            {
                int at = random.Next(live.Count);
                packer.Free(live[at]);
                live.RemoveAt(at);
            }
            else if (packer.TryAllocate(random.Next(minW, maxW), random.Next(minH, maxH), out var slot)) live.Add(slot);
            else Assert.True(packer.UsedPixels >= usedBeforeRefusal * 1024 * 1024, $"refused with {packer.UsedPixels} pixels used");
        }
        AssertApart(live, 1024);
        Assert.Equal(live.Count, packer.Count);
        Assert.Equal(live.Sum(s => (long)s.Width * s.Height), packer.UsedPixels);
        foreach (var s in live) packer.Free(s);
        Assert.Equal(0, packer.Count);
        Assert.Equal(0, packer.Bottom);
        Assert.True(packer.TryAllocate(1024, 1024, out _));
    }

    [Fact]
    public void Freed_rows_join_into_one_room_and_what_is_left_of_it_takes_more()
    {
        var packer = new AtlasPacker(256, 256);
        Assert.True(packer.TryAllocate(256, 60, out var a));
        Assert.True(packer.TryAllocate(256, 60, out var b));
        Assert.True(packer.TryAllocate(256, 136, out _));
        packer.Free(a);
        packer.Free(b);
        // The two freed 60-pixel rows make room for one 100 high, and what is left of them for 20 more.
        Assert.True(packer.TryAllocate(100, 100, out var tall));
        Assert.Equal(0, tall.Y);
        Assert.True(packer.TryAllocate(256, 20, out var low));
        Assert.Equal(100, low.Y);
        Assert.False(packer.TryAllocate(200, 21, out _));
    }

    [Fact]
    public void A_freed_rectangle_takes_the_next_one_that_fits_and_gaps_merge()
    {
        var packer = new AtlasPacker(300, 300);
        Assert.True(packer.TryAllocate(100, 50, out var a));
        Assert.True(packer.TryAllocate(100, 50, out var b));
        Assert.True(packer.TryAllocate(100, 50, out var c));
        packer.Free(a);
        packer.Free(b);
        // The two gaps side by side take one rectangle as wide as both, on the same shelf.
        Assert.True(packer.TryAllocate(200, 40, out var wide));
        Assert.Equal(new AtlasSlot(0, 0, 200, 40), wide);
        Assert.Equal(50, packer.Bottom);
        packer.Free(c);
        packer.Free(wide);
        Assert.Equal(0, packer.Bottom);
    }

    [Fact]
    public void Rectangles_go_where_they_end_highest_so_the_used_part_of_the_page_stays_low()
    {
        var packer = new AtlasPacker(256, 256);
        Assert.True(packer.TryAllocate(128, 128, out _));
        Assert.True(packer.TryAllocate(128, 64, out var beside));
        Assert.Equal(new AtlasSlot(128, 0, 128, 64), beside);
        // Under the low one, not under the tall one: it ends at 128 there, at 192 below the tall one.
        Assert.True(packer.TryAllocate(64, 64, out var under));
        Assert.Equal(new AtlasSlot(128, 64, 64, 64), under);
        Assert.Equal(128, packer.Bottom);
        Assert.True(packer.TryAllocate(256, 64, out var row));
        Assert.Equal(128, row.Y);
        Assert.Equal(192, packer.Bottom);
    }

    /// <summary>
    /// Images of the sizes the busiest level with a popup puts on a page (bird poses, icons, digits, lines of
    /// text, borders included), in the order they come: they fit in little more rows than their pixels fill.
    /// </summary>
    [Fact]
    public void A_level_scenes_images_fill_the_rows_they_reach_closely()
    {
        var sizes = new List<(int W, int H)>();
        void Add(int count, int w, int h) { for (int i = 0; i < count; i++) sizes.Add((w + 4, h + 4)); }
        Add(1, 540, 300); Add(1, 4, 256); Add(20, 256, 256); Add(12, 128, 128); Add(6, 160, 128); Add(4, 192, 224);
        Add(2, 240, 300); Add(1, 853, 56); Add(1, 700, 52); Add(1, 640, 96); Add(1, 618, 44); Add(1, 512, 160);
        Add(19, 256, 256); Add(10, 128, 128); Add(2, 90, 120); Add(1, 96, 96); Add(1, 64, 64); Add(1, 60, 51);
        for (int i = 0; i < 40; i++) sizes.Add((20 + i % 23, 19 + i % 33));
        var packer = new AtlasPacker(2048, 3072);
        var slots = new List<AtlasSlot>();
        foreach (var (w, h) in sizes)
        {
            Assert.True(packer.TryAllocate(w, h, out var slot));
            slots.Add(slot);
        }
        AssertApart(slots, 2048, 3072);
        double filled = packer.UsedPixels / (2048.0 * packer.Bottom);
        Assert.True(filled > 0.88, $"the images fill {filled:P0} of the rows they reach");
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(257, 10)]
    [InlineData(10, 257)]
    public void Rectangles_that_cannot_fit_are_refused(int w, int h)
    {
        var packer = new AtlasPacker(256, 256);
        Assert.False(packer.TryAllocate(w, h, out _));
        Assert.Equal(0, packer.Count);
    }

    [Fact]
    public void Freeing_twice_or_what_was_never_handed_out_throws()
    {
        var packer = new AtlasPacker(256, 256);
        Assert.True(packer.TryAllocate(50, 50, out var slot));
        packer.Free(slot);
        Assert.Throws<ArgumentException>(() => packer.Free(slot));
        Assert.Throws<ArgumentException>(() => packer.Free(new AtlasSlot(0, 77, 10, 10)));
    }
}
