using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>Conversions between the engine's float colours and Raylib's bytes.</summary>
public static class RaylibColors
{
    public static RlColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
