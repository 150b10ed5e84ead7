using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>On the unit a player controls directly.</summary>
[Component]
public partial struct UserControl
{
    /// <summary>The controlling player.</summary>
    public PlayerSlot Player;
}
