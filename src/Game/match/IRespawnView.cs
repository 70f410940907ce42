namespace Game.Match;

/// <summary>The respawn countdown shown to the local player after its bird dies.</summary>
public interface IRespawnView
{
    void Show(float seconds);

    void Hide();
}
