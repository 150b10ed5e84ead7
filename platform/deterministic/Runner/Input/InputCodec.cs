namespace Vallorin.Deterministic;

/// <summary>Encodes the game's input record into a player record and back, through reused streams.</summary>
internal sealed class InputCodec<TFrame, TInput> where TFrame : FrameBase where TInput : struct
{
    private readonly IGameDefinition<TFrame, TInput> _game;
    private readonly BitStream _writer = new(64);
    private readonly BitStream _reader = new([]);

    public InputCodec(IGameDefinition<TFrame, TInput> game) => _game = game;

    public void Encode(PlayerInputRecord record, TInput input, byte[]? rpc, DeterministicInputFlags flags)
    {
        _writer.Writing = true;
        _writer.Reset();
        _game.SerializeInput(_writer, ref input);
        record.Set(_writer.AsSpan(), rpc, flags);
    }

    /// <summary>
    /// The record's input; an empty record reads as all zeros. Bytes the game cannot read are logged and read
    /// as all zeros, so bad outside input never stops a tick.
    /// </summary>
    public TInput Decode(PlayerInputRecord record, int tick, int player)
    {
        var input = default(TInput);
        if (record.DataLength == 0)
        {
            return input;
        }
        try
        {
            _reader.SetReadBuffer(record.DataBuffer, record.DataLength);
            _game.SerializeInput(_reader, ref input);
            return input;
        }
        // The reader is game code fed with outside bytes.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Tick {tick}, player {player}: input bytes cannot be read ({e.Message}); all zeros used.");
            return default;
        }
    }
}
