namespace Vallorin.Deterministic;

/// <summary>
/// The input a runner hands to the tick being simulated. It is not frame state: every simulation of a tick,
/// first run or re-simulation, attaches the records of that tick again, so copies and snapshots need none of it.
/// </summary>
public abstract partial class FrameBase
{
    internal TickInputSet? TickInput { get; set; }

    /// <summary>Player slots whose commands <see cref="DeterministicCommandSystem"/> executes this tick.</summary>
    internal int TickPlayerCount { get; set; }

    /// <summary>The flags of the player's record for this tick; a slot without a record reads as not present.</summary>
    public DeterministicInputFlags GetPlayerInputFlags(PlayerSlot player)
        => Record(player)?.Flags ?? DeterministicInputFlags.PlayerNotPresent;

    /// <summary>
    /// The player data that arrived with this tick (the sender's 4-byte little-endian actor number appended), or
    /// null when there is none or when the tick's extra bytes are a command.
    /// </summary>
    public byte[]? GetRawPlayerData(PlayerSlot player)
        => Record(player) is { Rpc: { } rpc, IsCommand: false } ? rpc : null;

    /// <summary>The command delivered for the player on this tick, if any.</summary>
    public DeterministicCommand? GetPlayerCommand(PlayerSlot player) => Record(player)?.Command;

    private PlayerInputRecord? Record(PlayerSlot player)
    {
        var input = TickInput;
        return input is not null && player.IsValid && player.Index < input.SlotCount ? input.Players[player.Index] : null;
    }
}
