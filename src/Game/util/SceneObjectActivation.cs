using Engine;

namespace Utils;

/// <summary>
/// Switches two groups of scene objects with itself: while enabled, the first group is active and the second is
/// not; when disabled, the other way round.
/// </summary>
public sealed class SceneObjectActivation : Component
{
    private GameObject[] _objectsToActivate = [];
    private GameObject[] _objectsToDeactivate = [];

    /// <summary>Activated when this component is enabled, deactivated when it is disabled (set by the scene).</summary>
    public GameObject[] ObjectsToActivate
    {
        get => _objectsToActivate;
        set => _objectsToActivate = value ?? [];
    }

    /// <summary>Deactivated when this component is enabled, activated when it is disabled (set by the scene).</summary>
    public GameObject[] ObjectsToDeactivate
    {
        get => _objectsToDeactivate;
        set => _objectsToDeactivate = value ?? [];
    }

    protected override void OnEnable()
    {
        SetAll(_objectsToActivate, true);
        SetAll(_objectsToDeactivate, false);
    }

    protected override void OnDisable()
    {
        SetAll(_objectsToActivate, false);
        SetAll(_objectsToDeactivate, true);
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var target in objects)
        {
            // An entry may be empty or already destroyed (a scene being unloaded disables this component too).
            if (target is not null && !target.IsDestroyed)
            {
                target.SetActive(active);
            }
        }
    }
}
