/*
 * Moves units through the air and lands them. OnUnitRemoved swaps a flyer's Flying component for
 * Falling, and Update then carries any entity with Falling, EntityTransform and Health along until
 * it lands, when Falling and Stun are taken off. Flying has to go first, because FlyingSystem
 * would otherwise set the height again each tick.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Units in the air fly ballistically, stunned and tumbling, until they touch the ground moving down.</summary>
public sealed unsafe class FallingSystem : SystemMainThreadFilter<Frame, Falling, EntityTransform, Health>,
    ISignalOnUnitRemoved
{
    private static readonly Fixed AirborneStunSeconds = Fixed.FromRaw(16384); // 0.25 s
    private static readonly FixedVector2 DropBackward = new(1, 0);

    public override void Update(Frame f, EntityHandle entity, Falling* falling, EntityTransform* entityTransform, Health* health)
    {
        var dt = f.DeltaTime;
        // The position moves by the velocity from before this tick's gravity. From rest, with
        // gravity 10 and a tick of 0.1 s, the first tick leaves the height alone and the second
        // lowers it by 0.1.
        entityTransform->Position += new FixedVector3(falling->Velocity.X * dt, falling->Velocity.Y * dt, Fixed.Zero);
        var gravity = f.TryGet<FallingGravityOverride>(entity, out var gravityOverride) ? gravityOverride.Gravity : f.SimulationConfig.Gravity;
        falling->Velocity.Y -= gravity * dt;

        // Height alone is not enough: a unit thrown upwards from the ground would otherwise land
        // on its first tick.
        if (falling->Velocity.Y < Fixed.Zero && entityTransform->Position.Y <= Fixed.Zero)
        {
            entityTransform->Position.Y = Fixed.Zero;
            var dead = health->IsDead;
            f.Remove<Stun>(entity);
            f.Remove<Falling>(entity);
            if (dead)
            {
                f.Signals.SetAnimation(entity, AnimationType.Death, false);
            }
            // Without this return the code below would put the falling animation and a new stun on
            // a unit that has just landed.
            return;
        }

        // The unit faces the way it came from while it tumbles.
        var facing = falling->Velocity.X < Fixed.Zero ? Direction.Right : Direction.Left;
        f.Signals.SetAnimation(entity, AnimationType.Falling, true);
        // Written afresh each tick, so the stun outlasts any fall longer than a quarter second;
        // landing removes it early.
        f.Set(entity, new Stun { DirectionFacing = facing, StunTimeRemaining = AirborneStunSeconds });
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (!f.Has<Flying>(entityRef) || !f.TryGet<Movement>(entityRef, out var movement) || !f.Has<EntityTransform>(entityRef))
        {
            return;
        }
        f.Remove<Flying>(entityRef);
        // The body drops backward from its flying height.
        var velocity = movement.DirectionFacing == Direction.Left ? DropBackward : -DropBackward;
        f.Set(entityRef, new Falling { Velocity = velocity });
    }
}
