using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A registered unit component that entity templates may carry; no system reads or writes it.</summary>
[Component]
public partial struct AiMemory
{
    /// <summary>Seconds until the next decision.</summary>
    public Fixed TimeUntilNextDecision;

    /// <summary>Walking direction.</summary>
    public FixedVector2 CurrentWalkDirection;
}
