using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The sword infantry's leap: it jumps at an enemy at leaping distance, strikes, pushes and stuns it.</summary>
public sealed unsafe class BralvekJump : AbilitySpec
{
    public int Damage;

    public Fixed SecondsWindingUp;

    public Fixed SecondsToLeapFor;

    public Fixed AbilityLength;

    public int PushPower;

    public AssetRefAnimationSpec[] JumpAnimations = [];

    public Fixed UpperXRangeToInitiateJump = 3;

    public Fixed LowerXRangeToInitiateJump = 2;

    public Fixed ZRangeToInitiateJump = Fixed.Half;

    public override void Loaded(IAssetResolver resolver) => AbilityAnimations.Require(this, JumpAnimations, nameof(JumpAnimations));

    public override AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability) =>
        LeapStrike.Cast(this, f, unit, coordinator, ability, JumpAnimations);

    public override AbilityData Update(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability) =>
        LeapStrike.Update(this, f, unit, coordinator, ability, SecondsWindingUp, SecondsToLeapFor, AbilityLength, false, Damage, PushPower);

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

    public EntityHandle FindTargetToHit(Frame f, EntityHandle unit) => LeapStrike.FindTargetToHit(f, unit);

    public void DamageTarget(Frame f, EntityHandle unit) => LeapStrike.DamageTarget(f, unit, Damage, PushPower);
}
