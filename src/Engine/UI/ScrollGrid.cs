using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A vertically scrolling grid that recycles its cells: only the rows in view (plus one) exist, copied from
/// <see cref="CellTemplate"/>; when a cell shows another item, <see cref="BindItem"/> is called with the cell
/// and the item index. Put it on the viewport element; cells are laid out from its top-left corner.
/// </summary>
public class ScrollGrid : Component, IDragHandler, IScrollHandler
{
    [NonSerialized]
    private readonly List<(GameObject Cell, int Index)> _cells = [];

    [NonSerialized]
    private GameObject? _content;

    [NonSerialized]
    private Vector2 _laidOutSize;

    private int _itemCount;
    private float _offset;

    public GameObject? CellTemplate { get; set; }

    public Vector2 CellSize { get; set; } = new(200f, 200f);

    public Vector2 Spacing { get; set; } = new(10f, 10f);

    public float Padding { get; set; }

    public int Columns
    {
        get => _columns;
        set => _columns = Math.Max(1, value);
    }

    /// <summary>Virtual units scrolled per wheel step.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Called with a cell and the index of the item it now shows.</summary>
    public event Action<GameObject, int>? BindItem;

    public int ItemCount => _itemCount;

    /// <summary>Distance scrolled from the top, in virtual units.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0f, MaxOffset);
            Layout(forceBind: false);
        }
    }

    public float ContentHeight => (Padding * 2f) + (Rows * (CellSize.Y + Spacing.Y)) - (Rows > 0 ? Spacing.Y : 0f);

    public float MaxOffset => MathF.Max(0f, ContentHeight - Viewport.GetRect().Height);

    /// <summary>The cells that exist now, with the item index each shows (-1: hidden spare).</summary>
    public IReadOnlyList<(GameObject Cell, int Index)> Cells => _cells;

    private int _columns = 1;

    private int Rows => (_itemCount + Columns - 1) / Columns;

    private UIElement Viewport => GetComponent<UIElement>() ?? GameObject.AddComponent<UIElement>();

    /// <summary>Shows <paramref name="count"/> items, rebinding every visible cell.</summary>
    public void SetItemCount(int count)
    {
        _itemCount = Math.Max(0, count);
        _offset = Math.Clamp(_offset, 0f, MaxOffset);
        Layout(forceBind: true);
    }

    /// <summary>Shows a list: each cell is bound to its element through <paramref name="bind"/>.</summary>
    public void SetItems<T>(IReadOnlyList<T> items, Action<GameObject, T> bind)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(bind);
        _binder = (cell, i) => bind(cell, items[i]);
        SetItemCount(items.Count);
    }

    public void Refresh() => Layout(forceBind: true);

    public void ScrollToTop() => ScrollOffset = 0f;

    public void ScrollToItem(int index) => ScrollOffset = Padding + (index / Columns * (CellSize.Y + Spacing.Y));

    public void OnBeginDrag(PointerEventData data)
    {
    }

    public void OnDrag(PointerEventData data) => ScrollOffset += data.Delta.Y;

    public void OnEndDrag(PointerEventData data)
    {
    }

    public void OnScroll(PointerEventData data) => ScrollOffset -= data.ScrollDelta * WheelStep;

    [NonSerialized]
    private Action<GameObject, int>? _binder;

    protected internal override void Awake()
    {
        Viewport.ClipChildren = true;
    }

    /// <summary>Lays the cells out again when the viewport changed size (a resolution change).</summary>
    protected internal override void LateUpdate()
    {
        if (_content is not null && Viewport.GetRect().Size != _laidOutSize)
        {
            _offset = Math.Clamp(_offset, 0f, MaxOffset);
            Layout(forceBind: false);
        }
    }

    private void Layout(bool forceBind)
    {
        if (CellTemplate is null || IsDestroyed)
        {
            return;
        }

        _content ??= CreateContent();
        _laidOutSize = Viewport.GetRect().Size;
        var rowHeight = CellSize.Y + Spacing.Y;
        var viewHeight = Viewport.GetRect().Height;
        var firstRow = rowHeight <= 0 ? 0 : Math.Max(0, (int)((_offset - Padding) / rowHeight));
        var visibleRows = rowHeight <= 0 ? Rows : (int)MathF.Ceiling(viewHeight / rowHeight) + 1;
        var needed = Math.Min(visibleRows * Columns, _itemCount);
        while (_cells.Count < needed)
        {
            var cell = GameObject.Instantiate(CellTemplate, _content.Transform);
            cell.SetActive(false);
            _cells.Add((cell, -1));
        }

        var first = firstRow * Columns;
        for (var k = 0; k < _cells.Count; k++)
        {
            var (cell, shown) = _cells[k];
            var index = first + k;
            if (k >= needed || index >= _itemCount)
            {
                cell.SetActive(false);
                _cells[k] = (cell, -1);
                continue;
            }

            var row = index / Columns;
            var col = index % Columns;
            var e = cell.GetComponent<UIElement>() ?? cell.AddComponent<UIElement>();
            e.AnchorMin = new Vector2(0f, 1f);
            e.AnchorMax = new Vector2(0f, 1f);
            e.Pivot = new Vector2(0f, 1f);
            e.SizeDelta = CellSize;
            e.AnchoredPosition = new Vector2(Padding + (col * (CellSize.X + Spacing.X)), -(Padding + (row * rowHeight)) + _offset);
            cell.SetActive(true);
            if (forceBind || shown != index)
            {
                _cells[k] = (cell, index);
                try
                {
                    _binder?.Invoke(cell, index);
                    BindItem?.Invoke(cell, index);
                }
                catch (Exception ex)
                {
                    App.Log.Exception(ex);
                }
            }
        }
    }

    private GameObject CreateContent()
    {
        var content = new GameObject("Content");
        content.Transform.SetParent(Transform, worldPositionStays: false);
        content.AddComponent<UIElement>().Stretch();
        return content;
    }
}
