using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays the children out in cells of one size, row by row from the top, left to right; <see cref="Columns"/> per
/// row, or as many as fit when 0. <see cref="LayoutGroup.Spacing"/> is the gap between columns,
/// <see cref="RowSpacing"/> the gap between rows.
/// </summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(200f, 200f);

    public int Columns { get; set; }

    public float RowSpacing { get; set; }

    /// <summary>The columns used for an inner width.</summary>
    public int ColumnsFor(float innerWidth)
    {
        if (Columns > 0)
        {
            return Columns;
        }

        return Math.Max(1, (int)MathF.Floor((innerWidth + Spacing) / (CellSize.X + Spacing)));
    }

    protected override Vector2 Measure(IReadOnlyList<UIElement> children)
    {
        var columns = Math.Max(1, Columns > 0 ? Math.Min(Columns, children.Count) : children.Count);
        var rows = (children.Count + columns - 1) / columns;
        return new Vector2(
            (columns * CellSize.X) + (Spacing * Math.Max(0, columns - 1)),
            (rows * CellSize.Y) + (RowSpacing * Math.Max(0, rows - 1)));
    }

    protected override void Arrange(IReadOnlyList<UIElement> children, Rect inner)
    {
        if (children.Count == 0)
        {
            return;
        }

        var columns = Math.Min(ColumnsFor(inner.Width), children.Count);
        var rows = (children.Count + columns - 1) / columns;
        var block = new Vector2(
            (columns * CellSize.X) + (Spacing * (columns - 1)),
            (rows * CellSize.Y) + (RowSpacing * (rows - 1)));
        var align = ChildAlignment.Point();
        var left = inner.X + ((inner.Width - block.X) * align.X);
        var top = inner.YMax - ((inner.Height - block.Y) * (1f - align.Y));
        for (var i = 0; i < children.Count; i++)
        {
            var row = i / columns;
            var column = i % columns;
            var x = left + (column * (CellSize.X + Spacing));
            var y = top - CellSize.Y - (row * (CellSize.Y + RowSpacing));
            Put(children[i], new Vector2(x, y), CellSize);
        }
    }
}
