namespace Vallorin.Deterministic;

/// <summary>The input records of every slot for one tick, and which slots have arrived.</summary>
internal sealed class TickInputSet
{
    private ulong _received;

    public TickInputSet(int slotCount)
    {
        Players = new PlayerInputRecord[slotCount];
        for (var i = 0; i < slotCount; i++)
        {
            Players[i] = new PlayerInputRecord();
        }
    }

    /// <summary>The tick these records are for; -1 while the set is unused.</summary>
    public int Tick { get; private set; } = -1;

    public PlayerInputRecord[] Players { get; }

    public int SlotCount => Players.Length;

    /// <summary>Forgets every record and makes the set hold <paramref name="tick"/>.</summary>
    public void Begin(int tick)
    {
        Tick = tick;
        _received = 0;
    }

    public void Clear() => Tick = -1;

    public bool Has(int slot) => (_received & (1UL << slot)) != 0;

    public void MarkReceived(int slot) => _received |= 1UL << slot;

    /// <summary>True when the first <paramref name="playerCount"/> slots have arrived.</summary>
    public bool IsComplete(int playerCount)
    {
        var all = playerCount >= 64 ? ulong.MaxValue : (1UL << playerCount) - 1;
        return (_received & all) == all;
    }

    /// <summary>Marks every slot from <paramref name="firstSlot"/> on as an absent player.</summary>
    public void FillAbsent(int firstSlot)
    {
        for (var slot = firstSlot; slot < Players.Length; slot++)
        {
            Players[slot].SetEmpty(DeterministicInputFlags.PlayerNotPresent);
            MarkReceived(slot);
        }
    }

    public void CopyFrom(TickInputSet other)
    {
        Tick = other.Tick;
        _received = other._received;
        for (var i = 0; i < Players.Length; i++)
        {
            Players[i].CopyFrom(other.Players[i]);
        }
    }
}
