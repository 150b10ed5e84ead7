using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>An ability's cooldown clock (in AbilityData).</summary>
[Record]
public partial struct Cooldown
{
    /// <summary>Frame on which the last cast ended.</summary>
    public int LastCastEndFrame;

    /// <summary>Frame on which the last cast started.</summary>
    public int LastCastFrame;
}
