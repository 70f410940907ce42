namespace Engine.UI;

/// <summary>A recycling scroll grid of one column.</summary>
public sealed class ScrollList : ScrollGrid
{
    public ScrollList()
    {
        Columns = 1;
        CellSize = new System.Numerics.Vector2(600f, 120f);
    }
}
