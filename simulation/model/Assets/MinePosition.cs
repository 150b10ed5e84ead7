using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One mine of a mine layout.</summary>
public sealed class MinePosition
{
    /// <summary>Template of the mine.</summary>
    public AssetRefEntityTemplate MineEntityPrototype;

    /// <summary>Position relative to the base.</summary>
    public FixedVector2 Position;
}
