using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A kinematic body: moved by code only (no forces). <see cref="Velocity"/> and <see cref="AngularVelocity"/>
/// are applied each physics step before contacts are evaluated. Contacts need a body on at least one side.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>When false the body and its shapes take no part in contacts.</summary>
    public bool Simulated { get; set; } = true;

    public Vector2 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Degrees.</summary>
    public float Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    public void MovePosition(Vector2 position) => Transform.Position = position;

    public void MoveRotation(float degrees) => Transform.Rotation = degrees;

    internal override void EngineEnable() => App.Physics.AddBody(this);

    internal override void EngineDisable() => App.Physics.RemoveBody(this);

    internal void Integrate(float dt)
    {
        if (Velocity != Vector2.Zero)
        {
            Transform.Position += Velocity * dt;
        }

        if (AngularVelocity != 0f)
        {
            Transform.Rotation += AngularVelocity * dt;
        }
    }
}
