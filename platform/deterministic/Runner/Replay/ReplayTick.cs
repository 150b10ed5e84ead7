namespace Vallorin.Deterministic;

/// <summary>The recorded inputs of one tick, one entry per player in player order.</summary>
public sealed record ReplayTick
{
    public int Tick { get; init; }

    public IReadOnlyList<ReplayPlayerInput> Inputs { get; init; } = [];
}
