using Gameplay;

namespace Game.Match.Protocol;

/// <summary>
/// The factory of <see cref="RelayViewId"/> that needs the game's networked objects; it keeps the identity's
/// namespace, so <c>RelayViewId.FromRelayView(view)</c> reads as one of its own factories.
/// </summary>
public static class RelayViewIdExtensions
{
    extension(RelayViewId)
    {
        /// <summary>The identity of a networked object.</summary>
        public static RelayViewId FromRelayView(RelayView view)
        {
            ArgumentNullException.ThrowIfNull(view);
            return new RelayViewId(view.ViewId);
        }
    }
}
