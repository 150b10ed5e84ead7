namespace Vallorin.Deterministic;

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
    public Fixed DeltaTime => Fixed.FromRaw(UpdateFPS > 0 ? 65536 / UpdateFPS : 0);

    /// <summary>Throws an <see cref="ArgumentException"/> naming the first value out of range.</summary>
    public void Validate()
    {
        Require(UpdateFPS is > 0 and <= 65536, nameof(UpdateFPS), UpdateFPS, "1 to 65536");
        Require(InputSlotCount is > 0 and <= MaxInputSlots, nameof(InputSlotCount), InputSlotCount, $"1 to {MaxInputSlots}");
        Require(PlayerCount > 0 && PlayerCount <= InputSlotCount, nameof(PlayerCount), PlayerCount, $"1 to the {InputSlotCount} input slots");
        Require(RollbackWindow > 0, nameof(RollbackWindow), RollbackWindow, "positive");
        Require(InputDelay >= 0, nameof(InputDelay), InputDelay, "0 or more");
        Require(ChecksumInterval >= 0, nameof(ChecksumInterval), ChecksumInterval, "0 or more");
    }

    private static void Require(bool condition, string name, int value, string rule)
    {
        if (!condition)
        {
            throw new ArgumentException($"Session configuration {name} is {value}; it must be {rule}.", name);
        }
    }
}
