using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The sword infantry's leap: it jumps at an enemy at leaping distance, strikes, pushes and stuns it.</summary>
public sealed unsafe class BralvekJump : LeapStrike
{
    public int Damage;

    protected override Fixed StrikeDamage => Damage;

    protected override bool RunsBackwards => false;

    /// <summary>Leaps when the target, where it will be in a second, is straight ahead between the two x ranges.</summary>
    public override void AiUpdate(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability, int index)
    {
        if (ability.IsActivated || !f.TryGet<AiTargeter>(unit, out var targeter) || targeter.CurrentTarget.IsNone
            || !f.TryGet<EntityTransform>(unit, out var transform) || !f.TryGet<Movement>(unit, out var movement)
            || !f.TryGet<EntityTransform>(targeter.CurrentTarget, out var targetTransform))
        {
            return;
        }
        var dx = targetTransform.Position.X - transform.Position.X;
        var dz = targetTransform.Position.Z - transform.Position.Z;
        if (f.TryGet<Movement>(targeter.CurrentTarget, out var targetMovement))
        {
            dx += targetMovement.Velocity.X;
            dz += targetMovement.Velocity.Z;
        }
        var facesTarget = movement.DirectionFacing == (dx > Fixed.Zero ? Direction.Right : Direction.Left);
        var distance = FixedMath.Abs(dx);
        if (FixedMath.Abs(dz) <= ZRangeToInitiateJump && facesTarget
            && distance > LowerXRangeToInitiateJump && distance < UpperXRangeToInitiateJump)
        {
            f.Signals.UnitCastAbility(unit, index);
        }
    }
}
