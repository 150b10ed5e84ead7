using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A team's casting state for one spell card.</summary>
[Record]
public partial struct SpellCasting
{
    /// <summary>The casting team.</summary>
    public EntityHandle TeamEntityRef;

    /// <summary>Game time of the last cast.</summary>
    public Fixed SecondsLastCasted;

    /// <summary>Seconds until the wind-up ends.</summary>
    public Fixed SecondsUntilWindupComplete;

    /// <summary>Target position of the cast.</summary>
    public FixedVector2 CommandPosition;
}
