using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>
/// The loose body of an arrow that bounced off or flew out of range: it falls under gravity, spins about the
/// depth axis only, and comes to rest where it meets the ground line of its depth. Scenery only; the simulation
/// never hears of it.
/// </summary>
public sealed class ArrowBody : Behaviour
{
    /// <summary>World units per second squared.</summary>
    public float gravity = 20;

    public Vector3 velocity;

    /// <summary>Radians per second about the depth axis.</summary>
    public float angularVelocity;

    /// <summary>Spin gained per unit of torque impulse (the arrow's inverse moment of inertia).</summary>
    public float inverseInertia = 1;

    public bool IsResting { get; private set; }

    public void AddTorqueImpulse(float impulse) => angularVelocity += impulse * inverseInertia;

    protected override void Update() => Step(Time.deltaTime);

    public void Step(float deltaTime)
    {
        if (IsResting || deltaTime <= 0) return;
        velocity.Y -= gravity * deltaTime;
        var p = transform.position + velocity * deltaTime;
        var ground = p.Z * EntityViewSynchroniser.DepthLift;
        if (p.Y <= ground)
        {
            p.Y = ground;
            velocity = Vector3.Zero;
            angularVelocity = 0;
            IsResting = true;
        }
        transform.position = p;
        transform.Rotate(new Vector3(0, 0, angularVelocity * deltaTime * ProjectileView.Degrees));
    }
}
