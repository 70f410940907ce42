using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Match.Protocol;
using Gameplay;

namespace Game.Match.Pickups;

/// <summary>
/// A falling pickup created by the host. The client that controls the touching bird collects
/// it (the entry's effect and sound), tells the others, and removes its own copy; the others
/// remove theirs when told. What the kind is and does is its <see cref="PickupInfo"/>.
/// </summary>
public abstract class PackBase : Component
{
    private static readonly Vector2 Down = new(0f, -1f);
    private bool _collected;
    private PickupInfo? _info;

    /// <summary>Falling speed in units per second.</summary>
    public float Speed { get; set; } = 1.5f;

    /// <summary>The kind's catalogue entry (set on the template; the entry of this class otherwise).</summary>
    public PickupInfo Info
    {
        get => _info ??= PickupCatalogue.ForClass(GetType()) ?? throw new InvalidOperationException($"{GetType().Name} has no entry in the pickup catalogue.");
        set => _info = value;
    }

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
        Info.Effect(bird);
        if (bird.Manager is { } manager)
        {
            Info.Sound(manager);
        }
        OnCollectedEvent();
    }

    /// <summary>Tells the other clients, then removes the local copy.</summary>
    public void OnCollectedEvent()
    {
        var view = GetComponent<RelayView>();
        if (view is not null)
        {
            RelayNetwork.Current.RaiseEvent((byte)Info.CollectedEvent, new PackCollectedEventData(view.ViewId).ToPayload(), addToRoomCache: false, webForward: false);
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
