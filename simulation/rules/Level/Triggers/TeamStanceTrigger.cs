using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Holds once, when the team's current formation position has the stance.</summary>
public sealed class TeamStanceTrigger : Trigger
{
    public Side Side;
    public int TeamIndex;
    public StanceType StanceType;

    public override bool ShouldTrigger(Frame f, LevelEventTracker tracker)
        => !tracker.HasTriggered
           && f.TryGet<Formations>(LevelSystem.GetTeamFromIndex(f, Side, TeamIndex), out var formations)
           && CurrentStance(f, formations) == StanceType;

    public static StanceType CurrentStance(Frame f, Formations formations)
        => StanceOf(FormationPositionProvider.GetCurrentFormationIndex(f, formations), f.Heap.Resolve(formations.FormationPositions).Count);

    /// <summary>Index 2 is the middle stance only on a four-position line; every further index attacks.</summary>
    public static StanceType StanceOf(int index, int positionCount) => index switch
    {
        0 => StanceType.Garrison,
        1 => StanceType.Defend,
        2 when positionCount == 4 => StanceType.Middle,
        _ => StanceType.Attack,
    };
}
