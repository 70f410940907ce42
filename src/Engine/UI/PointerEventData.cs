using System.Numerics;

namespace Engine.UI;

/// <summary>A pointer (mouse or finger) as the UI sees it; positions in virtual UI units (origin bottom-left, y up).</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, the finger id for touches.</summary>
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public bool IsDragging { get; internal set; }

    /// <summary>The object under the pointer when it went down.</summary>
    public GameObject? PressedObject { get; internal set; }

    public float ScrollDelta { get; internal set; }
}
