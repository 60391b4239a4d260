/*
 * Drives a recycling list through a data source with a settable row count and checks which rows
 * have views, how far it scrolls and what it reports. The constructor builds the shared host,
 * list, hidden row model and callbacks for each test; a test then sets Count and calls ReloadData
 * before it looks at anything. The list asks the data source for the count, the heights and the
 * cells, and the data source asks the list back for a view to fill.
 */
using System.Numerics;
using Roost.Platform;
using Roost.Platform.Hosting;
using Roost.Platform.UI;

namespace Roost.Tests.Engine;

/// <summary>The recycling list view: only the rows on screen have views, reused as the content scrolls.</summary>
public sealed class RecyclingListViewTests : IDisposable
{
    /// <summary>
    /// The window holds exactly 8 rows (880 / 110), so a ninth shows only while the position is
    /// between two row edges.
    /// </summary>
    private const float RowHeight = 110, WindowHeight = 880;

    private readonly HeadlessHost _host = new();
    private readonly Rows _rows = new();
    private readonly RecyclingListView _list;

    private sealed class RowView : Component
    {
        public int shownIndex = -1;
    }

    /// <summary>
    /// Answers the list's questions and also collects the visibility reports. Model must be set
    /// before the first cell is requested.
    /// </summary>
    private sealed class Rows : IListViewDataSource
    {
        public int Count;
        public RowView? Model;
        public readonly List<(int index, bool visible)> Visibility = new();

        public int GetNumberOfCells(RecyclingListView view) => Count;
        public float GetCellViewSize(RecyclingListView view, int dataIndex) => RowHeight;

        public Component GetCellView(RecyclingListView view, int dataIndex, int cellIndex)
        {
            // The list hands out a view made from the model, possibly one used before, so the
            // index must be written each time or the old row's number would remain.
            var row = view.GetCellView(Model!);
            row.shownIndex = dataIndex;
            return row;
        }
    }

    public RecyclingListViewTests()
    {
        var canvas = Canvas.Create("C");
        _list = RecyclingListView.Create("List", canvas.Transform);
        _list.RectTransform.Place(Vector2.Zero, new Vector2(800, WindowHeight));
        var model = GameObject.CreateUI("RowModel", canvas.Transform);
        // The model is only a pattern for the rows; inactive and outside the list's container, it
        // is never counted as one.
        model.SetActive(false);
        _rows.Model = model.AddComponent<RowView>();
        _list.Delegate = _rows;
        _list.cellViewVisibilityChanged = (_, index, visible) => _rows.Visibility.Add((index, visible));
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Unused views stay in the container as inactive children, hence the filter. The indexes are
    /// sorted because reuse leaves the children in no particular row order.
    /// </summary>
    private int[] Shown() =>
        _list.Container!.Children.Select(t => t.GameObject).Where(g => g.ActiveSelf)
            .Select(g => g.GetComponent<RowView>()!.shownIndex).Order().ToArray();

    [Fact]
    public void A_thousand_rows_make_only_the_views_on_screen_and_scrolling_reuses_them_without_allocating()
    {
        _rows.Count = 1000;
        _list.ReloadData();
        Assert.Equal(Enumerable.Range(0, 8), Shown());
        // Each row sits at its own place in the content.
        var third = _list.GetVisibleView(3)!.RectTransform;
        Assert.Equal((-3 * RowHeight, RowHeight), (third.AnchoredPosition.Y, third.Size.Y));

        // Half a row down shows part of a ninth row.
        _list.ScrollPosition = RowHeight / 2;
        Assert.Equal(Enumerable.Range(0, 9), Shown());

        // Warms up by scrolling 11100 pixels, so the views needed at partial offsets exist before
        // allocations are measured.
        for (int step = 0; step < 300; step++) _list.ScrollBy(37);
        // The recording callback would grow its list and spoil the measurement; this static one
        // captures nothing.
        _list.cellViewVisibilityChanged = static (_, _, _) => { };
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Goes 200 steps of 43 down and 200 back up, five times over. The position stays between
        // 11155 and 19755, far from both ends, so rows keep changing throughout.
        for (int step = 0; step < 2000; step++) _list.ScrollBy(step % 400 < 200 ? 43 : -43);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        _list.ScrollPosition = float.MaxValue;
        // An oversized position is clamped to 110000 - 880 = 109120, which shows rows 992 to 999.
        Assert.Equal(1000 * RowHeight - WindowHeight, _list.ScrollPosition);
        Assert.Equal(Enumerable.Range(992, 8), Shown());
        // Nine rows can be visible at once, so at most one spare view was made for the thousand
        // rows.
        Assert.InRange(_list.CreatedViews, 9, 10);
        Assert.Equal(_list.CreatedViews, _list.Container!.Children.Count);
    }

    [Fact]
    public void Drag_fling_and_wheel_are_clamped_at_both_ends()
    {
        _rows.Count = 40;
        _list.ReloadData();
        // 40 rows of 110 less the window give 3520 as the furthest position.
        float max = 40 * RowHeight - WindowHeight;
        var centre = _list.RectTransform.WorldRect.Center;

        // Pulling down at the top moves nothing.
        _host.Drag(centre, centre - new Vector2(0, 300));
        Assert.Equal(0, _list.ScrollPosition);

        // Dragging up shows what lies further down, following the finger.
        _host.Drag(centre, centre + new Vector2(0, 240), steps: 12);
        Assert.InRange(_list.ScrollPosition, 239, 300);

        // A quick fling keeps going after release and stops at the end.
        _host.PointerDown(centre);
        // The moves run straight into the release with no pause, so the list still has speed when
        // the finger lifts.
        for (int i = 1; i <= 4; i++) _host.PointerMove(centre + new Vector2(0, 60 * i));
        _host.PointerUp();
        float atRelease = _list.ScrollPosition;
        _host.Step(0.2f);
        Assert.True(_list.ScrollPosition > atRelease + 50, $"no inertia: {atRelease} -> {_list.ScrollPosition}");
        _host.Step(10f);
        // Ten seconds are enough for the fling to die out completely, and the velocity must be
        // exactly zero.
        Assert.Equal(0, _list.Velocity);
        Assert.InRange(_list.ScrollPosition, 0, max);

        // A finger that stops before letting go throws nothing.
        _list.ScrollPosition = 1000;
        _host.PointerDown(centre);
        for (int i = 1; i <= 4; i++) _host.PointerMove(centre + new Vector2(0, 60 * i));
        // Holding still for 0.3 s uses up the speed of the moves before it, so the release starts
        // no fling.
        _host.Step(0.3f);
        _host.PointerUp();
        float rested = _list.ScrollPosition;
        _host.Step(0.5f);
        Assert.Equal(rested, _list.ScrollPosition);

        // The wheel scrolls in steps and stops at both ends.
        _host.Input.PointerPosition = centre;
        for (int i = 0; i < 200; i++)
        {
            // The delta is set again before each frame. A negative delta scrolls down, and 200
            // frames reach 3520 if each moves at least 17.6 pixels.
            _host.Input.WheelDelta = -1;
            _host.Frame();
        }
        Assert.Equal(max, _list.ScrollPosition);
        Assert.Equal(Enumerable.Range(32, 8), Shown());
        for (int i = 0; i < 200; i++)
        {
            _host.Input.WheelDelta = 1;
            _host.Frame();
        }
        Assert.Equal(0, _list.ScrollPosition);
    }

    [Fact]
    public void Visibility_is_reported_per_row_and_the_last_row_once_it_shows()
    {
        int lastShown = 0;
        _list.lastCellVisible = _ => lastShown++;
        _rows.Count = 12;
        _list.ReloadData();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (i, true)), _rows.Visibility);
        // Rows 0 to 7 are showing, so row 11, the last, has not been reported yet.
        Assert.Equal(0, lastShown);

        _rows.Visibility.Clear();
        _list.ScrollBy(RowHeight);
        // The row that leaves is reported before the one that enters.
        Assert.Equal(new[] { (0, false), (8, true) }, _rows.Visibility);

        _list.JumpToDataIndex(11);
        // Row 11 cannot be brought to the top, so the jump stops at 1320 - 880 = 440, exactly four
        // rows down, and rows 4 to 11 show.
        Assert.Equal(12 * RowHeight - WindowHeight, _list.ScrollPosition);
        Assert.Equal(1, lastShown);
        Assert.Equal((4, 11), (_list.StartDataIndex, _list.EndDataIndex));

        // Fewer rows than the window holds: nothing to scroll.
        _rows.Count = 3;
        _list.ReloadData();
        // Reloading with less content pulls the old position of 440 back to 0, since 330 pixels of
        // rows fit inside the window.
        Assert.Equal((0f, 0f), (_list.ScrollPosition, _list.MaxScroll));
        Assert.Equal(new[] { 0, 1, 2 }, Shown());
        _rows.Count = 0;
        _list.ReloadData();
        Assert.Empty(Shown());
        // With no rows the end index is -1, so callers must not use it as a row number unchecked.
        Assert.Equal(-1, _list.EndDataIndex);
    }
}
