using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On every gold and mana mine; the miners working it.</summary>
[Component]
public partial struct Mine
{
    /// <summary>The two miner places; an empty handle is a free place.</summary>
    public EntityHandlePair Miners;
}
