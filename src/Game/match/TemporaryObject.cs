using Engine;

namespace Gameplay;

/// <summary>Destroys its object a set time after it starts (each client its own copy).</summary>
public sealed class TemporaryObject : Component
{
    private float _remaining;

    public float LifeTime { get; set; } = 20f;

    protected override void Start()
    {
        _remaining = LifeTime;
    }

    protected override void Update()
    {
        _remaining -= App.Time.DeltaTime;
        if (_remaining <= 0f)
        {
            GameObject.Destroy(GameObject);
            Enabled = false;
        }
    }
}
