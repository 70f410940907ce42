using Engine;

namespace Gameplay;

/// <summary>Receives the room service's traffic and sends the state streams once per frame, across scenes.</summary>
public sealed class RelayNetworkPump : Component
{
    protected override void Update()
    {
        if (App.Services.TryGet<RelayNetwork>(out var network))
        {
            network.Pump();
        }
    }
}
