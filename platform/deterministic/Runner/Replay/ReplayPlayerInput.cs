namespace Vallorin.Deterministic;

/// <summary>One player's recorded input for one tick.</summary>
public sealed record ReplayPlayerInput
{
    public int Tick { get; init; }

    public int PlayerIndex { get; init; }

    /// <summary>The encoded input; its first <see cref="DataLength"/> bytes count.</summary>
    public byte[] DataArray { get; init; } = [];

    public int DataLength { get; init; }

    /// <summary>What the player sent beside the input that tick: command bytes (flag 8) or player data; null for nothing.</summary>
    public byte[]? Rpc { get; init; }

    public DeterministicInputFlags Flags { get; init; }
}
