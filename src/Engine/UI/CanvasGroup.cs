namespace Engine.UI;

/// <summary>Fades and locks a UI subtree: alphas multiply down the tree, interactable and raycast flags combine.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointers pass through the subtree.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignores groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    private float _alpha = 1f;

    /// <summary>Whether widgets under <paramref name="gameObject"/> may be used, by the groups above them.</summary>
    public static bool AllowsInteraction(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            foreach (var g in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (!g.IsActiveAndEnabled)
                {
                    continue;
                }

                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}
