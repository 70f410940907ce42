using Engine;
using Game.MatchUi.Feel;

namespace Game.Scenes;

/// <summary>Opens the match's pause menu once, at a given game time, for a pilot with nobody at the controls.</summary>
internal sealed class AutopilotPause : Component
{
    private bool _done;

    public double At { get; set; }

    protected override void Update()
    {
        if (_done || App.Time.Time < At)
        {
            return;
        }

        _done = true;
        GameObject.FindObjectOfType<PauseMenu>()?.Open();
    }
}
