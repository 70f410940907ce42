using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gameplay;

/// <summary>
/// A falling pickup created by the host. The client that controls the touching bird collects
/// it, tells the others, and removes its own copy; the others remove theirs when told.
/// </summary>
public abstract class PackBase : Component
{
    private static readonly Vector2 Down = new(0f, -1f);
    private bool _collected;

    /// <summary>Falling speed in units per second.</summary>
    public float Speed { get; set; } = 1.5f;

    protected abstract GameEvents CollectedEvent { get; }

    /// <summary>What the bird gets (on its controlling client).</summary>
    protected abstract void Apply(PlayerMove bird);

    protected override void Update()
    {
        Transform.Position += Down * Speed * App.Time.DeltaTime;
    }

    protected override void OnTriggerBegin(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (_collected)
        {
            return;
        }

        var bird = other.GameObject.GetComponent<PlayerMove>();
        if (bird is null || !bird.IsMine || !bird.IsAlive)
        {
            return;
        }

        _collected = true;
        Apply(bird);
        OnCollectedEvent();
    }

    /// <summary>Tells the other clients, then removes the local copy.</summary>
    public void OnCollectedEvent()
    {
        var view = GetComponent<RelayView>();
        if (view is not null)
        {
            RelayNetwork.Current.RaiseEvent((byte)CollectedEvent, new PackCollectedEventData(view.ViewId).ToPayload(), addToRoomCache: false, webForward: false);
        }

        OnCollected();
    }

    /// <summary>Removes the local copy.</summary>
    public void OnCollected()
    {
        _collected = true;
        GameObject.Destroy(GameObject);
    }
}
