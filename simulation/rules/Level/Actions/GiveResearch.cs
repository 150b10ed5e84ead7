using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Gives a team a research level for free and at once.</summary>
public sealed class GiveResearch : EventActionType
{
    public AssetRefSlottableSpec AssetRefSlottableSpec;
    public Side Side;
    public int TeamIndex;

    public override void Execute(Frame f)
    {
        var team = LevelSystem.GetTeamFromIndex(f, Side, TeamIndex);
        if (team != EntityHandle.None)
        {
            f.Signals.GiveResearch(PlayerSlot.None, team, AssetRefSlottableSpec);
        }
    }
}
