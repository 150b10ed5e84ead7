namespace Vallorin.Deterministic;

/// <summary>
/// One player's input for one tick as it travels: the encoded input bytes, the optional extra bytes (a command
/// or player data, never both) and the flags. Buffers are reused, so keeping records in rings costs no
/// allocation per tick; the extra bytes are immutable and shared between copies.
/// </summary>
internal sealed class PlayerInputRecord
{
    private byte[] _data = new byte[32];

    public int DataLength { get; private set; }

    public ReadOnlySpan<byte> Data => _data.AsSpan(0, DataLength);

    /// <summary>The data buffer itself (its first <see cref="DataLength"/> bytes are the input), for readers that take arrays.</summary>
    public byte[] DataBuffer => _data;

    public byte[]? Rpc { get; private set; }

    public DeterministicInputFlags Flags { get; private set; }

    /// <summary>The decoded command of <see cref="Rpc"/>, filled once by the command codec and shared by copies.</summary>
    public DeterministicCommand? Command { get; set; }

    public bool CommandDecoded { get; set; }

    public bool IsCommand => Rpc is not null && (Flags & DeterministicInputFlags.Command) != 0;

    public void Set(ReadOnlySpan<byte> data, byte[]? rpc, DeterministicInputFlags flags)
    {
        if (data.Length > _data.Length)
        {
            _data = new byte[data.Length > _data.Length * 2 ? data.Length : _data.Length * 2];
        }
        data.CopyTo(_data);
        DataLength = data.Length;
        Rpc = rpc is { Length: > 0 } ? rpc : null;
        Flags = Rpc is null ? flags & ~DeterministicInputFlags.Command : flags;
        Command = null;
        CommandDecoded = false;
    }

    /// <summary>An all-zero input of no length with <paramref name="flags"/>.</summary>
    public void SetEmpty(DeterministicInputFlags flags) => Set([], null, flags);

    public void CopyFrom(PlayerInputRecord other)
    {
        Set(other.Data, other.Rpc, other.Flags);
        Command = other.Command;
        CommandDecoded = other.CommandDecoded;
    }

    /// <summary>The record as a prediction repeats it: same input and flags, without the one-off extra bytes.</summary>
    public void CopyAsRepeat(PlayerInputRecord other) => Set(other.Data, null, other.Flags & ~DeterministicInputFlags.Command);

    public bool SameAs(PlayerInputRecord other)
        => Flags == other.Flags
           && Data.SequenceEqual(other.Data)
           && (Rpc ?? []).AsSpan().SequenceEqual(other.Rpc ?? []);
}
