namespace Engine.Rendering;

/// <summary>Where an animator is: its state, how far (1 = one full pass), the pass length in seconds.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
