using Engine;
using Engine.UI;

namespace UI;

/// <summary>A check box: a click on its button shows or hides the mark and raises <see cref="ValueChanged"/>.</summary>
public sealed class Checkbox : Component
{
    private Button? _button;
    private Action? _toggle;

    public GameObject? CheckMark { get; set; }

    public bool Value => CheckMark is { ActiveSelf: true };

    public event Action<bool>? ValueChanged;

    public void Toggle()
    {
        SetValue(!Value);
        ValueChanged?.Invoke(Value);
    }

    /// <summary>Shows or hides the mark only (nothing is raised).</summary>
    public void SetValue(bool value) => CheckMark?.SetActive(value);

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _toggle = Toggle;
    }

    protected override void OnEnable() => _button?.OnClick.AddListener(_toggle!);

    protected override void OnDisable() => _button?.OnClick.RemoveListener(_toggle!);
}
