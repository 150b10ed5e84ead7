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

    /// <summary>Far above any input record a game sends; a longer one is refused.</summary>
    public const int MaxInputBytes = 1024;

    /// <summary>Far above any command or player record; a longer one is refused.</summary>
    public const int MaxRpcBytes = 64 << 10;

    /// <summary>
    /// Checks that the record can be played: a valid session configuration, consecutive ticks from the initial
    /// frame on, one entry per player per tick, for that player, with consistent lengths within their caps. Throws
    /// <see cref="ReplayFormatException"/>.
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
        if (Length != InputHistory.Count)
        {
            throw new ReplayFormatException("Length", $"is {Length}, but InputHistory holds {InputHistory.Count} ticks");
        }
        if (Length > int.MaxValue - InitialFrame)
        {
            throw new ReplayFormatException("Length", $"is {Length}, which runs past the last tick a match can have");
        }
        var runs = InputHistory.Runs;
        var players = DeterministicConfig.PlayerCount;
        var expected = InitialFrame + 1;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Tick != expected)
            {
                throw new ReplayFormatException($"InputHistory[{i}].Tick", $"is {run.Tick}, expected {expected}");
            }
            expected += run.Count;
            ValidateInputs(run.Inputs, run.Tick, players, $"InputHistory[{i}]");
        }
    }

    /// <summary>One tick's inputs: one per player, in player order, for that tick; lengths within their caps.</summary>
    internal static void ValidateInputs(IReadOnlyList<ReplayPlayerInput> inputs, int tick, int players, string at)
    {
        if (inputs.Count != players)
        {
            throw new ReplayFormatException($"{at}.Inputs", $"holds {inputs.Count} inputs for {players} players");
        }
        for (var p = 0; p < players; p++)
        {
            var input = inputs[p];
            var field = $"{at}.Inputs[{p}]";
            if (input.PlayerIndex != p || input.Tick != tick)
            {
                throw new ReplayFormatException(field, $"is for player {input.PlayerIndex} and tick {input.Tick}, in the place of player {p} on tick {tick}");
            }
            if (input.DataLength < 0 || input.DataLength > input.DataArray.Length)
            {
                throw new ReplayFormatException($"{field}.DataLength", $"is {input.DataLength}, which does not fit DataArray of {input.DataArray.Length} bytes");
            }
            if (input.DataLength > MaxInputBytes)
            {
                throw new ReplayFormatException($"{field}.DataLength", $"is {input.DataLength}, above the {MaxInputBytes} bytes an input may take");
            }
            if (input.Rpc is { Length: > MaxRpcBytes } rpc)
            {
                throw new ReplayFormatException($"{field}.Rpc", $"holds {rpc.Length} bytes, above the {MaxRpcBytes} it may take");
            }
        }
    }
}
