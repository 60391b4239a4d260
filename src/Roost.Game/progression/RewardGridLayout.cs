using System.Numerics;
using Roost.Platform;

namespace Roost.Game.Progression;

/// <summary>
/// Lays the active children of its rectangle out in rows of equal cells, as many to a row as fit the width,
/// each row centred and the whole block centred; hidden children take no place. Runs every frame, so a
/// change of <see cref="cellSize"/> or <see cref="spacing"/> shows at once.
/// </summary>
public sealed class RewardGridLayout : Component
{
    public Vector2 cellSize = new(280, 280);

    /// <summary>Gap between cells: horizontal, vertical.</summary>
    public Vector2 spacing = new(40, 60);

    /// <summary>How many cells fit in one row of a rectangle <paramref name="width"/> wide (at least one).</summary>
    public int ColumnsFor(float width) =>
        Math.Max(1, (int)MathF.Floor((width + spacing.X + 0.01f) / MathF.Max(1f, cellSize.X + spacing.X)));

    /// <summary>The centre of cell <paramref name="index"/> of <paramref name="count"/> in a rectangle <paramref name="width"/> wide, from the rectangle's centre.</summary>
    public Vector2 CellCenter(int index, int count, float width)
    {
        int columns = Math.Min(ColumnsFor(width), Math.Max(1, count));
        int rows = (count + columns - 1) / columns;
        int row = index / columns, col = index % columns;
        int inRow = row == rows - 1 ? count - row * columns : columns;
        float rowWidth = inRow * cellSize.X + (inRow - 1) * spacing.X;
        float blockHeight = rows * cellSize.Y + (rows - 1) * spacing.Y;
        float x = -rowWidth / 2 + cellSize.X / 2 + col * (cellSize.X + spacing.X);
        float y = blockHeight / 2 - cellSize.Y / 2 - row * (cellSize.Y + spacing.Y);
        return new Vector2(x, y);
    }

    /// <summary>Places and sizes every active child now.</summary>
    public void Relayout()
    {
        if (GameObject.RectTransform is not { } rect) return;
        var active = new List<RectTransform>();
        foreach (var child in rect.Children)
            if (child.GameObject.ActiveSelf && child is RectTransform rt) active.Add(rt);
        float width = rect.Width;
        for (int i = 0; i < active.Count; i++)
        {
            var rt = active[i];
            var center = new Vector2(0.5f, 0.5f);
            if (rt.AnchorMin != center || rt.AnchorMax != center) rt.SetAnchors(center, center, center);
            if (rt.SizeDelta != cellSize) rt.SizeDelta = cellSize;
            var at = CellCenter(i, active.Count, width);
            if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
        }
    }

    protected override void Update() => Relayout();
}
