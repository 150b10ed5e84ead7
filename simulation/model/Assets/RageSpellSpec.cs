using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The rage spell: for a while the team's units of a tag attack and move faster.</summary>
public partial class RageSpellSpec : SpellSpec
{
    public Fixed RageLengthSeconds;

    /// <summary>0.1, as the raw value the rule gives (6553).</summary>
    public Fixed BonusAttackModifier = Fixed.FromRaw(6553); // ~0.099991

    /// <summary>0.1, as the raw value the rule gives (6553).</summary>
    public Fixed BonusSpeedModifier = Fixed.FromRaw(6553); // ~0.099991

    /// <summary>The units the rage applies to.</summary>
    public AssetRefTagSpec TagToApplyTo;

    /// <summary>The computer casts when the fronts are closer than this.</summary>
    public Fixed DistanceForAiToTriggerRage = 7;
}
