using Engine;
using Gameplay;

namespace Game.Match.Pickups;

/// <summary>
/// One kind of pickup as read-only data: the networked template the host makes it from, its share
/// of the host's drops, the sprite it is drawn with, the sound and the effect of its collection,
/// and the event that tells the other clients it is gone. Its class (a <see cref="PackBase"/>)
/// makes it fall and be collected.
/// </summary>
public sealed record PickupInfo
{
    private readonly Type _class = typeof(PackBase);
    private readonly int _weight = 1;

    /// <summary>The name of the networked template, and of every copy made from it.</summary>
    public required string Template { get; init; }

    /// <summary>The kind's share of the host's drops, against the other kinds' weights (a whole number, at least 1).</summary>
    public required int Weight
    {
        get => _weight;
        init => _weight = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A pickup's weight is at least 1.");
    }

    /// <summary>The name of the gameplay sprite it is drawn with.</summary>
    public required string Sprite { get; init; }

    /// <summary>The match's sound hook the collecting bird's client calls (for example <see cref="RoomManager.OnPlayerHealed"/>).</summary>
    public required Action<RoomManager> Sound { get; init; }

    /// <summary>What the pickup does to the bird that collects it (on that bird's controlling client).</summary>
    public required Action<PlayerMove> Effect { get; init; }

    /// <summary>The event that tells the other clients the pickup was collected.</summary>
    public required GameEvents CollectedEvent { get; init; }

    /// <summary>The kind's class: a <see cref="PackBase"/>.</summary>
    public required Type Class
    {
        get => _class;
        init => _class = value.IsSubclassOf(typeof(PackBase)) && !value.IsAbstract
            ? value
            : throw new ArgumentException($"A pickup's class is a {nameof(PackBase)}, not {value.Name}.", nameof(value));
    }

    /// <summary>Adds the kind's class to a template object, bound to this entry.</summary>
    public PackBase AddTo(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var pack = (PackBase)template.AddComponent(Class);
        pack.Info = this;
        return pack;
    }
}
