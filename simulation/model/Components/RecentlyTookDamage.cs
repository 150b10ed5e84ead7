using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Added when an entity is hit; removed once TimeSinceDamageTaken exceeds 4 seconds.</summary>
[Component]
public partial struct RecentlyTookDamage
{
    /// <summary>Seconds since the last hit.</summary>
    public Fixed TimeSinceDamageTaken;

    /// <summary>Seconds since the last ranged hit.</summary>
    public Fixed TimeSinceRangedDamageTaken;
}
