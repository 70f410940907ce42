using System.Numerics;
using Engine;
using Engine.UI;
using Game.Match.Input;

namespace Gameplay;

/// <summary>
/// An on-screen joystick: a knob dragged inside a background. Its value, <see cref="PointPosition"/>,
/// lies within the unit circle and feeds the axes of <see cref="TouchControls"/> in mobile mode.
/// </summary>
public sealed class MobileInputController : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The rectangle the knob moves in; its pivot is the stick's centre.</summary>
    public UIElement? Background { get; set; }

    /// <summary>The rectangle that follows the pointer.</summary>
    public UIElement? Knob { get; set; }

    /// <summary>How far the knob travels, as a fraction of the free radius.</summary>
    public float Offset { get; set; } = 1f;

    /// <summary>The stick value within the unit circle.</summary>
    public Vector2 PointPosition { get; private set; }

    /// <summary>The stick's x, as the "Horizontal" axis reads it.</summary>
    public float Horizontal => PointPosition.X;

    /// <summary>The stick's y, as the "Vertical" axis reads it.</summary>
    public float Vertical => PointPosition.Y;

    /// <summary>True from a pointer going down on the stick until it is released.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The stick's value as the axes read it.</summary>
    public (float Horizontal, float Vertical) Coordinate() => (Horizontal, Vertical);

    public void OnPointerDown(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        IsHeld = true;
        App.Services.Get<TouchControls>().MobileMode = true;
        MoveTo(data.Position);
    }

    public void OnBeginDrag(PointerEventData data)
    {
    }

    public void OnDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        MoveTo(data.Position);
    }

    public void OnEndDrag(PointerEventData data) => Release();

    public void OnPointerUp(PointerEventData data) => Release();

    /// <summary>Moves the stick to a pointer at <paramref name="uiPoint"/> (virtual UI units).</summary>
    public void MoveTo(Vector2 uiPoint)
    {
        if (Geometry() is not { } geometry)
        {
            return;
        }

        PointPosition = geometry.PointPosition(uiPoint);
        PlaceKnob(geometry.KnobPosition(PointPosition));
    }

    /// <summary>Centres the stick and its knob.</summary>
    public void Release()
    {
        IsHeld = false;
        PointPosition = Vector2.Zero;
        if (Geometry() is { } geometry)
        {
            PlaceKnob(geometry.BackgroundPosition);
        }
    }

    /// <summary>The stick's arithmetic as its rectangles stand now; none without both rectangles.</summary>
    public JoystickGeometry? Geometry()
    {
        if (Background is null || Knob is null)
        {
            return null;
        }

        var background = Background.GetRect();
        return new JoystickGeometry(PivotPoint(Background), background.Size, Knob.GetRect().Size, Offset);
    }

    protected override void OnEnable() => App.Services.Get<TouchControls>().Attach(this);

    protected override void Update() => App.Services.Get<TouchControls>().FollowKeyboard();

    protected override void OnDisable()
    {
        Release();
        App.Services.Get<TouchControls>().Detach(this);
    }

    private void PlaceKnob(Vector2 uiPoint)
    {
        if (Knob is not null)
        {
            Knob.AnchoredPosition += uiPoint - PivotPoint(Knob);
        }
    }

    private static Vector2 PivotPoint(UIElement element)
    {
        var rect = element.GetRect();
        return rect.Min + (element.Pivot * rect.Size);
    }
}
