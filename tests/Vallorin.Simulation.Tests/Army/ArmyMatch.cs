using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Army;

/// <summary>A started standard match (a player on the left, the computer on the right) with formations on both teams.</summary>
internal static unsafe class ArmyMatch
{
    public static RunningMatch Started()
    {
        var match = new RunningMatch(Match(Runtime(left: ["alice"]), [Player("alice")], [Ready(2, 0)])).StepTo(OneVsOneStartTick);
        var f = match.Frame;
        var needsInit = false;
        foreach (var (team, _) in match.Teams(Side.Left).Concat(match.Teams(Side.Right)))
        {
            f.Add<TeamAi>(team);
            f.Add<Formations>(team);
            needsInit |= f.Get<Formations>(team).FormationGroups.IsNone;
        }
        // Until the team template carries the army components, set them up as the systems' initialisation would.
        if (needsInit)
        {
            new FormationSystem().OnInit(f);
            new TeamAiSystem().OnInit(f);
        }
        return match;
    }

    /// <summary>A bare unit of the team standing at <paramref name="x"/> that belongs to the team's group <paramref name="group"/>.</summary>
    public static EntityHandle AddUnit(Frame f, EntityHandle team, int group, Fixed x, bool targetable = true)
    {
        var formations = f.Get<Formations>(team);
        var groupRecord = f.Heap.Resolve(formations.FormationGroups)[group];
        var unit = f.Create();
        f.Add(unit, new EntityTransform { Position = new FixedVector3(x, 0, 0), Rotation = FixedQuaternion.Identity });
        f.Add(unit, new TeamMember { Team = team, Side = f.Get<Team>(team).Side, Population = 1 });
        f.Add(unit, new FormationMember { FormationBelongsToRef = groupRecord.FormationGroupSpecRef });
        if (targetable)
        {
            f.Add<Targetable>(unit);
        }
        f.Heap.Resolve(groupRecord.Units).Add(unit);
        return unit;
    }

    public static List<EntityHandle> Units(Frame f, EntityHandle team, int group)
    {
        var units = new List<EntityHandle>();
        foreach (var unit in f.Heap.Resolve(f.Heap.Resolve(f.Get<Formations>(team).FormationGroups)[group].Units))
        {
            units.Add(unit);
        }
        return units;
    }

    /// <summary>The index of the first group whose asset neither uses the miner stance nor always attacks.</summary>
    public static int ArmyGroup(Frame f, EntityHandle team)
    {
        var groups = f.Heap.Resolve(f.Get<Formations>(team).FormationGroups);
        for (var i = 0; i < groups.Count; i++)
        {
            if (f.FindAsset(groups[i].FormationGroupSpecRef) is { UsesMinerStance: false, AlwaysAttacks: false, ShouldFormationStandBehindFrontLines: false })
            {
                return i;
            }
        }
        throw new InvalidOperationException("no plain army group configured");
    }
}
