using Engine;

namespace Game.Match.Protocol;

/// <summary>
/// Receives the room service's traffic at the start of each frame and sends the state bundle at
/// its end, after the birds have moved, across scenes.
/// </summary>
public sealed class RelayNetworkPump : Component
{
    protected override void Update()
    {
        if (App.Services.TryGet<RelayNetwork>(out var network))
        {
            network.Pump();
        }
    }

    protected override void LateUpdate()
    {
        if (App.Services.TryGet<RelayNetwork>(out var network))
        {
            network.SendStates();
        }
    }
}
