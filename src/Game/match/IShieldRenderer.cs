namespace Game.Match;

/// <summary>The shield drawing of a bird: arrival and breaking animations, driven by the avatar.</summary>
public interface IShieldRenderer
{
    void PlayNewAnimation(int currentHealth);

    void PlayCrashAnimation(int health, int damage);
}
