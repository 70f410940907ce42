using Game.Match;

namespace Game.MatchUi.Feel;

/// <summary>The local bird's controls, silenced while a menu covers the match: no turn, no throttle change, no fire.</summary>
public sealed class PausableBirdInput(IBirdInput inner, Func<bool> paused) : IBirdInput
{
    public IBirdInput Inner => inner;

    public float Horizontal => paused() ? 0f : inner.Horizontal;

    public float Vertical => paused() ? 0f : inner.Vertical;

    public bool MobileMode => !paused() && inner.MobileMode;

    public bool FireHeld => !paused() && inner.FireHeld;
}
