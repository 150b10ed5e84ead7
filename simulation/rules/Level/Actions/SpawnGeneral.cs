using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Spawns the campaign general of the match, when there is one, for a team.</summary>
public sealed class SpawnGeneral : EventActionType
{
    public Side Side;
    public int TeamIndex;
    public bool SpawnAtPosition;
    public FixedVector2 SpawnPosition;
    public string Label = "";

    public override void Execute(Frame f) => LevelSystem.SpawnGeneral(f, this);
}
