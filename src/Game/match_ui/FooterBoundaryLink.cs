using Engine;
using Engine.UI;
using Gameplay;

namespace Game.MatchUi;

/// <summary>
/// Keeps the off-screen markers above a band along the bottom edge (the keys hint): while the band shows, hands the
/// marker boundary the height of its top edge in screen pixels each frame; hidden or gone, the whole edge is free.
/// </summary>
public sealed class FooterBoundaryLink : Component
{
    public EnemyAvatarBoundary? Boundary { get; set; }

    /// <summary>The band kept clear; it may be shown and hidden.</summary>
    public GameObject? Band { get; set; }

    protected override void LateUpdate()
    {
        if (Boundary is null)
        {
            return;
        }

        if (Band is not { ActiveInHierarchy: true, IsDestroyed: false } band || band.GetComponent<UIElement>() is not { } element)
        {
            Boundary.BottomReserved = 0f;
            return;
        }

        var rect = element.GetRect();
        Boundary.BottomReserved = App.Ui.VirtualToScreen(new System.Numerics.Vector2(rect.X, rect.Y + rect.Height)).Y;
    }

    protected override void OnDisable()
    {
        if (Boundary is not null)
        {
            Boundary.BottomReserved = 0f;
        }
    }
}
