using Contracts;
using GameServer.Chain;

namespace DovraBirds;

/// <summary>
/// The embedded game server follows the chain the game itself uses: the settings' endpoint, or the local chain the
/// game started, once the game knows which (its chain status comes online).
/// </summary>
internal static class EmbeddedChainFollowing
{
    public static void Follow(Engine.App app, ChainFollower follower)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(follower);
        var status = ChainStatus.For(app);
        void Apply()
        {
            if (status.State == ChainState.Online && status.RpcUrl != follower.RpcUrl)
            {
                follower.SetEndpoint(status.RpcUrl);
            }
        }

        status.Changed += Apply;
        Apply();
    }
}
