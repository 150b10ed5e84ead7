using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The acid-rain spell: a strip centred on the battlefield that poisons every unit under it.</summary>
public partial class AcidRainSpellSpec : SpellSpec
{
    /// <summary>The rain; it carries <see cref="AcidRainSpell"/> (naming this spell asset), <see cref="EntityTransform"/> and <see cref="TeamMember"/>.</summary>
    public AssetRefEntityTemplate spellEntityPrototype;

    /// <summary>Active time after the wind-up.</summary>
    public Fixed SpellLengthInSeconds;

    /// <summary>Width factor over the active time (0 to 1).</summary>
    public FixedCurve WidthCurve = new();

    /// <summary>Read only by the view (cloud scale).</summary>
    public Fixed MaxWidth = 3;

    /// <summary>Applied every tick to each unit under the rain.</summary>
    public AssetRefEffectSpec PoisonEffectSpec;

    /// <summary>The computer casts when the enemy front is nearer the centre than this.</summary>
    public Fixed DistanceForAiToTrigger = 4;
}
