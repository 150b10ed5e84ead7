namespace Vallorin.Simulation;

/// <summary>
/// The lightning storm: the generic cast (an effect at the cast, the spell entity at the cast's x after the
/// wind-up, the computer casting on the enemy front once the fronts are close), whose entity is a storm that
/// drifts toward the enemy and strikes on its own.
/// </summary>
public sealed class LightningStormSpellSpec : GenericCastSpellSpec;
