namespace Engine.Raylib;

/// <summary>Turns raw gamepad readings into the engine's axes and buttons.</summary>
public static class GamepadAxes
{
    /// <summary>Stick travel below which the stick counts as centred.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>Trigger reading at which a trigger counts as pressed.</summary>
    public const float TriggerThreshold = 0.5f;

    /// <summary>
    /// A stick reading (-1..1) with the dead zone cut out and the rest stretched back to the full range, so the
    /// axis starts at 0 just past the dead zone and still reaches ±1.
    /// </summary>
    public static float Stick(float raw)
    {
        if (float.IsNaN(raw))
        {
            return 0f;
        }

        var v = Math.Clamp(raw, -1f, 1f);
        var magnitude = MathF.Abs(v);
        if (magnitude <= DeadZone)
        {
            return 0f;
        }

        return MathF.CopySign((magnitude - DeadZone) / (1f - DeadZone), v);
    }

    /// <summary>
    /// Raylib reports triggers from -1 (released) to 1 (fully pressed), though some pads rest at 0; a reading past
    /// the threshold is pressed under both conventions.
    /// </summary>
    public static bool TriggerPressed(float raw) => raw >= TriggerThreshold;

    /// <summary>The stronger of two readings of one axis (keys and stick together), within -1..1.</summary>
    public static float Combine(float keys, float stick) => Math.Clamp(MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys, -1f, 1f);
}
