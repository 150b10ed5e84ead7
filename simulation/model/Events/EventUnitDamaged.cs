using Vallorin.Deterministic;

namespace Vallorin.Simulation;

[Event(57)]
public partial class EventUnitDamaged
{
    public EntityHandle UnitDamaged;
    public DamageParameters DamageParameters;
    public Fixed HealthAfter;
    /// <summary>Left out of the hash: repeats differing only in where they happened are the same hit.</summary>
    [HashIgnore]
    public FixedVector3 Position;
    public StateBool HasHealthTick;
}
