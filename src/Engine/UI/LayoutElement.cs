namespace Engine.UI;

/// <summary>How a child takes part in its parent's layout container.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>The container leaves this child where it is (overlays, badges pinned to a corner).</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>In a row or column, the child grows along the main axis to share the space left over.</summary>
    public bool Flexible { get; set; }
}
