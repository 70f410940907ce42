using Engine;
using Game.MatchUi;
using Gameplay;

namespace Game.Scenes;

/// <summary>Notes in the autopilot's report the shields the player's bird carries once it has first spawned.</summary>
public sealed class MenuAutopilotShields : Component
{
    public RoomManager? Manager { get; set; }

    public MenuAutopilotReport? Report { get; set; }

    protected override void Update()
    {
        if (Manager?.FindLocalHumanBird() is not { IsSpawning: false, Health: > 0 } bird || Report is null)
        {
            return;
        }

        if (bird.GetComponent<BirdEffectsView>()?.ShieldRenderer is ShieldRenderer shields)
        {
            Report.Shields = [.. shields.ActiveOrderedShields.Select(i => i.ToString())];
        }

        Enabled = false;
    }
}
