/*
 * Holds the motion and age of one particle; Progress turns age into a fraction for blending.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;

    /// <summary>
    /// A lifetime of zero or less counts as finished, avoiding a division by zero.
    /// </summary>
    public readonly float Progress => Lifetime <= 0 ? 1f : Age / Lifetime;
}
