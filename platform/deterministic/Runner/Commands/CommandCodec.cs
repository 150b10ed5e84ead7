namespace Vallorin.Deterministic;

/// <summary>
/// Turns commands into the extra bytes of an input record and back: a 16-bit type id (the index in the game's
/// command list), then the command's own payload.
/// </summary>
internal sealed class CommandCodec
{
    private readonly Type[] _types;
    private readonly BitStream _writer = new(256);
    private readonly BitStream _reader = new([]);

    public CommandCodec(IReadOnlyList<DeterministicCommand> commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        if (commands.Count > ushort.MaxValue)
        {
            throw new ArgumentException($"A game may have at most {ushort.MaxValue} commands, not {commands.Count}.", nameof(commands));
        }
        _types = new Type[commands.Count];
        for (var i = 0; i < commands.Count; i++)
        {
            var type = (commands[i] ?? throw new ArgumentException($"Command {i} of the command list is null.", nameof(commands))).GetType();
            if (type.GetConstructor(Type.EmptyTypes) is null)
            {
                throw new ArgumentException($"Command {type.Name} needs a public parameterless constructor.", nameof(commands));
            }
            _types[i] = type;
        }
    }

    /// <summary>The wire bytes of <paramref name="command"/>; a type outside the command list is refused.</summary>
    public byte[] Encode(DeterministicCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        var id = Array.IndexOf(_types, command.GetType());
        if (id < 0)
        {
            throw new ArgumentException($"{command.GetType().Name} is not in the game's command list.", nameof(command));
        }
        _writer.Writing = true;
        _writer.Reset();
        _writer.WriteUShort((ushort)id);
        command.Serialize(_writer);
        return _writer.ToArray();
    }

    /// <summary>
    /// Decodes the record's command once and keeps it on the record. Bytes that are no command of this game
    /// are logged and give no command: outside input never stops a tick.
    /// </summary>
    public void Decode(PlayerInputRecord record, int tick, int player)
    {
        if (record.CommandDecoded)
        {
            return;
        }
        record.CommandDecoded = true;
        record.Command = record.IsCommand ? Decode(record.Rpc!, tick, player) : null;
    }

    private DeterministicCommand? Decode(byte[] bytes, int tick, int player)
    {
        try
        {
            _reader.SetReadBuffer(bytes, bytes.Length);
            var id = _reader.ReadUShort();
            if (id >= _types.Length)
            {
                Log.Error($"Tick {tick}, player {player}: command type id {id} is not in the command list of {_types.Length} commands; ignored.");
                return null;
            }
            var command = (DeterministicCommand)Activator.CreateInstance(_types[id])!;
            command.Serialize(_reader);
            return command;
        }
        // The payload reader is game code fed with outside bytes; whatever it throws, the tick goes on.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Tick {tick}, player {player}: command bytes cannot be read ({e.Message}); ignored.");
            return null;
        }
    }
}
