using Engine;
using Engine.UI;
using Gameplay;

namespace Game.MatchUi.Feel;

/// <summary>
/// Keeps the off-screen markers off the kill feed: hands the marker boundary the screen rectangle of the feed's shown
/// rows each frame (pixels, y up from the bottom edge); with no row shown the corner is free.
/// </summary>
public sealed class KillFeedBoundaryLink : Component
{
    public EnemyAvatarBoundary? Boundary { get; set; }

    public KillFeedView? Feed { get; set; }

    protected override void LateUpdate()
    {
        if (Boundary is null || Feed is null)
        {
            return;
        }

        var any = false;
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        foreach (var (group, _) in Feed.Rows)
        {
            if (group.IsDestroyed || !group.GameObject.ActiveInHierarchy || group.GetComponent<UIElement>() is not { } element)
            {
                continue;
            }

            var rect = element.GetRect();
            var low = App.Ui.VirtualToScreen(new System.Numerics.Vector2(rect.X, rect.Y));
            var high = App.Ui.VirtualToScreen(new System.Numerics.Vector2(rect.X + rect.Width, rect.Y + rect.Height));
            left = MathF.Min(left, MathF.Min(low.X, high.X));
            right = MathF.Max(right, MathF.Max(low.X, high.X));
            bottom = MathF.Min(bottom, MathF.Min(low.Y, high.Y));
            top = MathF.Max(top, MathF.Max(low.Y, high.Y));
            any = true;
        }

        Boundary.TopRightReserved = any ? new Rect(left, bottom, right - left, top - bottom) : default;
    }

    protected override void OnDisable()
    {
        if (Boundary is not null)
        {
            Boundary.TopRightReserved = default;
        }
    }
}
