using Utils;

namespace UI;

/// <summary>
/// A row of power-up icons: either the current power-ups of this client, followed by itself, or
/// exactly the items its owner hands it.
/// </summary>
public partial class PowerUpItemsListView : ListRenderer<Items, PowerUpItemView>
{
    public bool UseCurrentItems { get; set; }

    public void RenderItems(IEnumerable<Items> items)
    {
        ArgumentNullException.ThrowIfNull(items);

        // A peer may publish a byte that names no item: it is left out, the others still show.
        Render(items.Where(i => PowerUpItemView.SpriteKey(i) is not null).ToList());
    }

    public void ClearItems() => Render([]);

    public void RenderCurrentItems()
    {
        if (!UseCurrentItems)
        {
            return;
        }

        Clear();
        RenderItems(GetCurrentItems());
    }

    protected override void InitializeView(PowerUpItemView view, Items data)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.Render(data);
    }

    protected override void OnEnable()
    {
        ListUpdated += RenderCurrentItems;
        RenderCurrentItems();
    }

    protected override void Start() => RenderCurrentItems();

    protected override void OnDisable()
    {
        ListUpdated -= RenderCurrentItems;
        Clear();
    }
}
