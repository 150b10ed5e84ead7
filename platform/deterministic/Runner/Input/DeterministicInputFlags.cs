namespace Vallorin.Deterministic;

/// <summary>Per-player, per-tick flags of an input record.</summary>
[Flags]
public enum DeterministicInputFlags : byte
{
    None = 0,

    /// <summary>The record may stand in for a missing later one (the relay repeats it when it substitutes).</summary>
    Repeatable = 1,

    /// <summary>No record from a connected client for this tick; the input is all zeros.</summary>
    PlayerNotPresent = 2,

    /// <summary>The relay substituted the record (always together with <see cref="PlayerNotPresent"/>).</summary>
    ReplacedByServer = 4,

    /// <summary>The tick's extra bytes are a command; without this flag they are player data.</summary>
    Command = 8,
}
