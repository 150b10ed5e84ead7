using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Hit points of units, statues and walls.</summary>
[Component]
public partial struct Health
{
    /// <summary>Attackers gain no life from hitting this entity.</summary>
    public StateBool DoesNotAllowLifeSteal;

    /// <summary>Flag: no health tick for this entity.</summary>
    public StateBool DoesNotHaveHealthTick;

    /// <summary>The entity has died (kept until removal).</summary>
    public StateBool IsDead;

    /// <summary>Current hit points.</summary>
    public Fixed Current;

    /// <summary>Maximum hit points.</summary>
    public Fixed Max;

    /// <summary>The last hit received; its collection handles are borrowed and not resolved after the hit.</summary>
    public DamageParameters LastDamageParameters;
}
