/*
 * Turns a pointer's horizontal position into a value between two bounds and stretches the fill to
 * match. Presses and drags go through Follow, which sets NormalizedValue; that and the other
 * setters end in Set, which clamps, rounds, stores, redraws the fill and then notifies.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A horizontal value widget: dragging or pressing sets the value; <see cref="FillRect"/> spans up to it.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    /// <summary>Stretched from the left edge to the value.</summary>
    public UIElement? FillRect { get; set; }

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0.
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        // Follow checks interactability itself, since the base call returns nothing to say whether
        // the press was accepted.
        Follow(data);
    }

    public void OnBeginDrag(PointerEventData data) => Follow(data);

    public void OnDrag(PointerEventData data) => Follow(data);

    public void OnEndDrag(PointerEventData data)
    {
    }

    private void Follow(PointerEventData data)
    {
        if (!IsInteractable())
        {
            return;
        }

        var rect = (GetComponent<UIElement>() ?? GameObject.AddComponent<UIElement>()).GetRect();
        if (rect.Width > 0)
        {
            NormalizedValue = (data.Position.X - rect.X) / rect.Width;
        }
    }

    private void Set(float value, bool notify)
    {
        // The bounds are sorted first because Math.Clamp throws when min exceeds max; a slider
        // from 10 down to 0 therefore works, and a quarter of the way along gives 7.5.
        value = Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
        if (WholeNumbers)
        {
            value = MathF.Round(value);
        }

        var changed = value != _value;
        // Stored before the fill is updated, because NormalizedValue reads this field.
        _value = value;

        // The fill follows even an unchanged value, so a slider set to its first value draws it.
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(NormalizedValue, FillRect.AnchorMax.Y);
        }

        if (changed && notify)
        {
            // Raised last, so handlers see the new value and fill.
            OnValueChanged.Invoke(value);
        }
    }
}
