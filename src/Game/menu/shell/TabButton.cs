using Engine;
using Engine.UI;

namespace UI;

/// <summary>
/// One tab of a <see cref="Tabs"/> bar: selected, its name takes the selected colour and its outline, the selected
/// image and the tab's contents show; deselected, all of that goes back. A click raises <see cref="Clicked"/>.
/// </summary>
public sealed class TabButton : Component
{
    private Button? _button;
    private Action? _click;

    public Color Default { get; set; } = Color.White;

    public Color Selected { get; set; } = Color.White;

    public Text? NameText { get; set; }

    /// <summary>The outline of the name, shown while selected.</summary>
    public Graphic? NameOutline { get; set; }

    public GameObject? SelectedImage { get; set; }

    public IReadOnlyList<GameObject> TabContent { get; set; } = [];

    public bool IsSelected { get; private set; }

    public event Action<TabButton>? Clicked;

    public void Select()
    {
        IsSelected = true;
        Apply(true);
    }

    public void Deselect()
    {
        IsSelected = false;
        Apply(false);
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _click = () => Clicked?.Invoke(this);
        _button?.OnClick.AddListener(_click);
        Deselect();
    }

    protected override void OnDestroy()
    {
        if (_click is not null)
        {
            _button?.OnClick.RemoveListener(_click);
        }
    }

    private void Apply(bool selected)
    {
        if (NameText is not null)
        {
            NameText.Color = selected ? Selected : Default;
        }

        if (NameOutline is not null)
        {
            NameOutline.Enabled = selected;
        }

        SelectedImage?.SetActive(selected);
        foreach (var content in TabContent)
        {
            content.SetActive(selected);
        }
    }
}
