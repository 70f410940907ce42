using System.Numerics;
using Engine;
using Engine.UI;
using Gameplay;

namespace Game.MatchUi.Feel;

/// <summary>
/// Where the arena ends, drawn subtly over the sky: a thin line at the side walls and the ceiling the birds cannot
/// pass, with a faint shade beyond it, placed on the canvas from the camera every frame.
/// </summary>
public sealed class ArenaEdgesView : Component
{
    public const float LineWidth = 6f;

    public RoomManager? Manager { get; set; }

    public WorldBounds Bounds { get; set; } = WorldBounds.Default;

    public UIElement? LeftLine { get; set; }

    public UIElement? RightLine { get; set; }

    public UIElement? TopLine { get; set; }

    public UIElement? LeftShade { get; set; }

    public UIElement? RightShade { get; set; }

    public UIElement? TopShade { get; set; }

    protected override void LateUpdate()
    {
        var camera = (Manager ?? RoomManager.Current)?.Camera;
        if (camera is null)
        {
            return;
        }

        var width = App.Ui.VirtualWidth;
        var height = App.Ui.VirtualHeight;
        var left = BirdScreenPoint.ToCanvas(App, camera, new Vector2(Bounds.PlayerLeft, 0)).X;
        var right = BirdScreenPoint.ToCanvas(App, camera, new Vector2(Bounds.PlayerRight, 0)).X;
        var top = BirdScreenPoint.ToCanvas(App, camera, new Vector2(0, Bounds.PlayerTop)).Y;

        // Each piece spans from its edge to the canvas border, or hides when the edge is off screen.
        Place(LeftShade, 0, 0, left, height);
        Place(RightShade, right, 0, width - right, height);
        Place(TopShade, 0, top, width, height - top);
        Place(LeftLine, left - (LineWidth / 2f), 0, LineWidth, MathF.Min(top, height));
        Place(RightLine, right - (LineWidth / 2f), 0, LineWidth, MathF.Min(top, height));
        Place(TopLine, MathF.Max(left, 0), top - (LineWidth / 2f), MathF.Min(right, width) - MathF.Max(left, 0), LineWidth);
    }

    private void Place(UIElement? element, float x, float y, float w, float h)
    {
        if (element is null)
        {
            return;
        }

        var visible = w > 0.5f && h > 0.5f && x < App.Ui.VirtualWidth && y < App.Ui.VirtualHeight && x + w > 0f && y + h > 0f;
        element.GameObject.SetActive(visible);
        if (visible)
        {
            element.AnchoredPosition = new Vector2(x, y);
            element.SizeDelta = new Vector2(w, h);
        }
    }
}
