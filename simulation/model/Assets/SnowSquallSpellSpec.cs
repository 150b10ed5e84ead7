using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The snow-squall spell: a strip at the cast position that slows every unit under it.</summary>
public partial class SnowSquallSpellSpec : SpellSpec
{
    /// <summary>The squall; it carries <see cref="SnowSquallSpell"/> (naming this spell asset and its end sound), <see cref="EntityTransform"/> and <see cref="TeamMember"/>.</summary>
    public AssetRefEntityTemplate spellEntityPrototype;

    /// <summary>Life of the squall entity.</summary>
    public Fixed SpellLengthInSeconds;

    /// <summary>Width factor over the life (0 to 1).</summary>
    public FixedCurve WidthCurve = new();

    /// <summary>Slow factor over the life (0 to 1).</summary>
    public FixedCurve SlowFractionCurve = new();

    /// <summary>Width at curve value 1.</summary>
    public Fixed MaxWidth = 3;

    /// <summary>Slow ratio at curve value 1; 0.99 as the raw value the rule gives (64881).</summary>
    public Fixed MaxSlowFraction = Fixed.FromRaw(64881); // ~0.99001

    /// <summary>Factor on the slow of the caster's own side.</summary>
    public Fixed FriendlySlowModifier = Fixed.Half;

    /// <summary>Shown where the squall is cast.</summary>
    public AssetRefVFXSpec CastVFX;

    /// <summary>The computer casts when the two fronts are nearer than this.</summary>
    public Fixed DistanceForAiToTrigger = 7;
}
