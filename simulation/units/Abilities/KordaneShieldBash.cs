using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The spear infantry's shield bash: a leap strike that slides the unit back, against its facing. No AI of its
/// own: a player's button or the general's buff starts it.
/// </summary>
public sealed unsafe class KordaneShieldBash : AbilitySpec
{
    /// <summary>The bash always deals <see cref="BashDamage"/>; this field is kept for the asset data only.</summary>
    public int BonusDamage;

    public Fixed SecondsWindingUp;

    public Fixed SecondsToLeapFor;

    public Fixed AbilityLength;

    public int PushPower;

    public AssetRefAnimationSpec[] JumpAnimations = [];

    public Fixed UpperXRangeToInitiateJump = 3;

    public Fixed LowerXRangeToInitiateJump = 2;

    public Fixed ZRangeToInitiateJump = Fixed.Half;

    public static readonly Fixed BashDamage = 50;

    public override void Loaded(IAssetResolver resolver) => AbilityAnimations.Require(this, JumpAnimations, nameof(JumpAnimations));

    public override AbilityData Cast(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability) =>
        LeapStrike.Cast(this, f, unit, coordinator, ability, JumpAnimations);

    public override AbilityData Update(Frame f, EntityHandle unit, AbilityCoordinator* coordinator, AbilityData ability) =>
        LeapStrike.Update(this, f, unit, coordinator, ability, SecondsWindingUp, SecondsToLeapFor, AbilityLength, true, BashDamage, PushPower);

    public EntityHandle FindTargetToHit(Frame f, EntityHandle unit) => LeapStrike.FindTargetToHit(f, unit);

    public void DamageTarget(Frame f, EntityHandle unit) => LeapStrike.DamageTarget(f, unit, BashDamage, PushPower);
}
