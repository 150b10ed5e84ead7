/*
 * Stores or removes a TeamAiOverride component on the chosen team, then brings forward the team's
 * next stance decision.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Holds a computer team at a formation position with a miner order, or lets it decide again.</summary>
public sealed unsafe class TeamAiCommand : EventActionType
{
    public TeamAiCommandType TeamAiCommandType;
    public Side Side;
    public int TeamIndex;
    public int FormationIndex;
    public MinerFormationCommand MinerFormationCommand = MinerFormationCommand.Mine;

    public override void Execute(Frame f)
    {
        var team = LevelSystem.GetTeamFromIndex(f, Side, TeamIndex);
        if (team == EntityHandle.None)
        {
            return;
        }
        switch (TeamAiCommandType)
        {
            case TeamAiCommandType.FormationOverride:
                // Set replaces an earlier override, so the newest formation and miner order hold
                // until a None command removes them.
                f.Set(team, new TeamAiOverride { FormationIndex = FormationIndex, MinerFormationCommand = MinerFormationCommand });
                break;
            case TeamAiCommandType.None:
                f.Remove<TeamAiOverride>(team);
                break;
        }
        // Resetting the time to now keeps a previously scheduled wait from delaying the change; a
        // team without TeamAi keeps just the override.
        if (f.TryGetPointer<TeamAi>(team, out var ai))
        {
            ai->NextTimeForStanceDecision = f.Global->Time;
        }
    }
}
