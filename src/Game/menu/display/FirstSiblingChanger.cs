using Engine;

namespace UI;

/// <summary>Moves its target to the first place among its siblings whenever its object is shown.</summary>
public sealed class FirstSiblingChanger : Component
{
    public Transform? Target { get; set; }

    protected override void OnEnable() => Target?.SetSiblingIndex(0);
}
