using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Growing bonus damage while a unit keeps hitting one target.</summary>
[Component]
public partial struct Fixate
{
    /// <summary>Bonus damage per level.</summary>
    public int ExtraDamagePerLevel;

    /// <summary>Current level.</summary>
    public int FixateLevel;

    /// <summary>Frame of the last hit.</summary>
    public int LastFrameDamaged;

    /// <summary>Highest level.</summary>
    public int MaxLevel;

    /// <summary>Longest gap in whole seconds that keeps the level.</summary>
    public int MaxSecondsBetweenFixates;

    /// <summary>The target hit last.</summary>
    public EntityHandle LastTarget;
}
