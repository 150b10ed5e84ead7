using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The spear infantry's shield bash: a leap strike that slides the unit back, against its facing. No AI of its
/// own: a player's button or the general's buff starts it.
/// </summary>
public sealed class KordaneShieldBash : LeapStrike
{
    /// <summary>The bash always deals <see cref="BashDamage"/>; this field is kept for the asset data only.</summary>
    public int BonusDamage;

    public static readonly Fixed BashDamage = 50;

    protected override Fixed StrikeDamage => BashDamage;

    protected override bool RunsBackwards => true;
}
