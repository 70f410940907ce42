using Engine;
using Engine.UI;
using Gameplay;

namespace Game.MatchUi;

/// <summary>
/// Keeps the off-screen markers below the header: hands the marker boundary the header's rectangle in
/// screen pixels each frame (the boundary reads its bottom edge as Y + Height, in screen space).
/// </summary>
public sealed class HeaderBoundaryLink : Component
{
    public EnemyAvatarBoundary? Boundary { get; set; }

    protected override void LateUpdate()
    {
        if (Boundary is null || GetComponent<UIElement>() is not { } element)
        {
            return;
        }

        var rect = element.GetRect();
        var bottom = App.Ui.VirtualToScreen(new System.Numerics.Vector2(rect.X, rect.Y));
        var top = App.Ui.VirtualToScreen(new System.Numerics.Vector2(rect.X + rect.Width, rect.Y + rect.Height));
        Boundary.ScoreboardContent = new Rect(bottom.X, 0f, top.X - bottom.X, bottom.Y);
    }
}
