namespace Vallorin.Deterministic;

/// <summary>
/// A recorded match: the runtime configuration bytes, the session configuration and every verified tick's
/// input from <see cref="InitialFrame"/> + 1 on, with the start frame's snapshot when it began from one.
/// </summary>
public sealed record ReplayRecord
{
    /// <summary>The game's runtime configuration as bytes.</summary>
    public byte[] RuntimeConfig { get; init; } = [];

    public DeterministicConfig DeterministicConfig { get; init; } = new();

    public InputHistory InputHistory { get; init; } = new();

    /// <summary>Recorded ticks.</summary>
    public int Length { get; init; }

    /// <summary>A serialized frame; recordings leave it empty.</summary>
    public byte[] Frame { get; init; } = [];

    /// <summary>The number of the frame the recording starts from; its first tick is this + 1.</summary>
    public int InitialFrame { get; init; }

    /// <summary>The snapshot of the start frame when the recording began from one (initial frame above 0).</summary>
    public byte[]? InitialFrameData { get; init; }

    /// <summary>The last recorded tick.</summary>
    public int LastTick => InitialFrame + Length;

    /// <summary>
    /// Checks that the record can be played: a valid session configuration, consecutive ticks from the initial
    /// frame on, one entry per player per tick with consistent lengths. Throws <see cref="ReplayFormatException"/>.
    /// </summary>
    public void Validate()
    {
        try
        {
            DeterministicConfig.Validate();
        }
        catch (ArgumentException e)
        {
            throw new ReplayFormatException("DeterministicConfig", $"is invalid: {e.Message}", e);
        }
        if (InitialFrame < 0)
        {
            throw new ReplayFormatException("InitialFrame", $"is {InitialFrame}, a negative frame");
        }
        if (InitialFrame > 0 && InitialFrameData is not { Length: > 0 })
        {
            throw new ReplayFormatException("InitialFrameData", $"is missing; the replay starts from frame {InitialFrame}");
        }
        var ticks = InputHistory.Ticks;
        if (Length != ticks.Count)
        {
            throw new ReplayFormatException("Length", $"is {Length}, but InputHistory holds {ticks.Count} ticks");
        }
        var players = DeterministicConfig.PlayerCount;
        for (var i = 0; i < ticks.Count; i++)
        {
            var tick = ticks[i];
            var expected = InitialFrame + 1 + i;
            if (tick.Tick != expected)
            {
                throw new ReplayFormatException($"InputHistory[{i}].Tick", $"is {tick.Tick}, expected {expected}");
            }
            if (tick.Inputs.Count != players)
            {
                throw new ReplayFormatException($"InputHistory[{i}].Inputs", $"holds {tick.Inputs.Count} inputs for {players} players");
            }
            for (var p = 0; p < players; p++)
            {
                ValidateInput(tick.Inputs[p], tick.Tick, p, $"InputHistory[{i}].Inputs[{p}]");
            }
        }
    }

    private static void ValidateInput(ReplayPlayerInput input, int tick, int player, string field)
    {
        if (input.PlayerIndex != player || input.Tick != tick)
        {
            throw new ReplayFormatException(field, $"is for player {input.PlayerIndex} and tick {input.Tick}, in the place of player {player} on tick {tick}");
        }
        if (input.DataLength < 0 || input.DataLength > input.DataArray.Length)
        {
            throw new ReplayFormatException($"{field}.DataLength", $"is {input.DataLength}, which does not fit DataArray of {input.DataArray.Length} bytes");
        }
    }
}
