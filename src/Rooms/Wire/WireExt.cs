namespace Rooms.Wire;

/// <summary>MessagePack extension type codes of the room wire.</summary>
internal static class WireExt
{
    public const sbyte Vector2 = 1;
    public const sbyte Vector3 = 2;
    public const sbyte Quaternion = 3;
    public const sbyte Int64 = 4;
    public const sbyte Byte = 5;
    public const sbyte TypedArray = 6;
}
