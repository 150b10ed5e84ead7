namespace Vallorin.Deterministic;

/// <summary>
/// The commands and player data a local player has sent and that wait for a tick: each sent tick takes at
/// most one, in the order they were sent.
/// </summary>
internal sealed class OutgoingRpcQueue
{
    private readonly Queue<(byte[] Bytes, bool IsCommand)>[] _byPlayer;

    public OutgoingRpcQueue(int slotCount)
    {
        _byPlayer = new Queue<(byte[], bool)>[slotCount];
        for (var i = 0; i < slotCount; i++)
        {
            _byPlayer[i] = new Queue<(byte[], bool)>();
        }
    }

    public void Enqueue(PlayerSlot player, byte[] bytes, bool isCommand) => _byPlayer[player.Index].Enqueue((bytes, isCommand));

    /// <summary>The next waiting bytes of the player, with the command flag when they are a command.</summary>
    public (byte[]? Bytes, DeterministicInputFlags Flags) TakeNext(PlayerSlot player)
        => _byPlayer[player.Index].TryDequeue(out var next)
            ? (next.Bytes, next.IsCommand ? DeterministicInputFlags.Command : DeterministicInputFlags.None)
            : (null, DeterministicInputFlags.None);

    public int Count(PlayerSlot player) => _byPlayer[player.Index].Count;
}
