using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>The players that have said they are ready.</summary>
[Component(Singleton = true)]
public partial struct PlayersReady
{
    /// <summary>Players that have sent the ready command.</summary>
    public HeapList<PlayerSlot> Players;
}
