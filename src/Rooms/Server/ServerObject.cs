using System.Numerics;

namespace Rooms.Server;

/// <summary>A networked object of a room. Owner 0 means a room object, owned and controlled by the master.</summary>
internal sealed class ServerObject
{
    public required int ViewId { get; init; }

    public required string TemplateName { get; init; }

    public required int OwnerActor { get; init; }

    public required int CreatorActor { get; init; }

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; }

    public object?[]? Data { get; init; }
}
