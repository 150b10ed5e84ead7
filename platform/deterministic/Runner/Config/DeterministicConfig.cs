namespace Quantum.Core;

/// <summary>
/// The lockstep session configuration of a match, recorded with every replay: player count, tick rate,
/// rollback window, input delay and checksum interval.
/// </summary>
public sealed record DeterministicConfig
{
    /// <summary>The most input slots a frame can hold; flags and local-player sets are 64-bit masks.</summary>
    public const int MaxInputSlots = 64;

    /// <summary>Player slots that take part in the match (0 to <see cref="PlayerCount"/> - 1).</summary>
    public int PlayerCount { get; init; } = 1;

    /// <summary>Ticks per second.</summary>
    public int UpdateFPS { get; init; } = 60;

    /// <summary>How many ticks the predicted frame may run ahead of the verified one.</summary>
    public int RollbackWindow { get; init; } = 60;

    /// <summary>Ticks between polling the local input and the tick it is applied to (online only).</summary>
    public int InputDelay { get; init; }

    /// <summary>Checksums are computed on verified ticks that are a multiple of this; 0 turns them off.</summary>
    public int ChecksumInterval { get; init; } = 60;

    /// <summary>Input slots set on every tick; slots at or past <see cref="PlayerCount"/> read as not present.</summary>
    public int InputSlotCount { get; init; } = PlayerSlot.MaxPlayers;

    /// <summary>Seconds per tick: raw 65536 / <see cref="UpdateFPS"/>, truncated (1092 at 60, 2184 at 30).</summary>
    public Fixed DeltaTime => Fixed.FromRaw(65536 / UpdateFPS);

    /// <summary>Throws an <see cref="ArgumentException"/> naming the first value out of range.</summary>
    public void Validate()
    {
        Require(UpdateFPS is > 0 and <= 65536, nameof(UpdateFPS), "must be 1 to 65536");
        Require(InputSlotCount is > 0 and <= MaxInputSlots, nameof(InputSlotCount), $"must be 1 to {MaxInputSlots}");
        Require(PlayerCount > 0 && PlayerCount <= InputSlotCount, nameof(PlayerCount), $"must be 1 to {nameof(InputSlotCount)} ({InputSlotCount})");
        Require(RollbackWindow > 0, nameof(RollbackWindow), "must be positive");
        Require(InputDelay >= 0, nameof(InputDelay), "must not be negative");
        Require(ChecksumInterval >= 0, nameof(ChecksumInterval), "must not be negative");
    }

    private void Require(bool condition, string name, string rule)
    {
        if (!condition)
        {
            throw new ArgumentException($"Session configuration {name} {rule}; {this}.", name);
        }
    }
}
