/*
 * Creates the full number of castle archers for each team at the start and afterwards only
 * switches them between deployed and hidden. OnInit stores their handles in a heap list on the
 * team entity, and Update compares the number wanted for the current garrison with each archer's
 * IsDeployed. A change is announced by a formation signal before the flag is written;
 * CastleArcherAiSystem reads that flag to choose the post.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

/// <summary>Posts each team's castle archers at its base, hidden, and deploys one for every few garrisoned units.</summary>
public sealed unsafe class GarrisonedCastleArcherSystem : SystemMainThreadFilter<Frame, Team, GarrisonedCastleArchers, EntityTransform>
{
    private const int ListCapacity = 8;

    /// <summary>The team's list, copied each tick (the formation signals may move heap lists); reused so a tick allocates nothing.</summary>
    private readonly List<EntityHandle> _archers = [];

    public override void OnInit(Frame f)
    {
        if (f.FindAsset(f.RuntimeConfig.AssetRefGameTypeSpec) is not { HasCastleArchers: true })
        {
            return;
        }
        var teams = f.Filter<Team, EntityTransform>();
        while (teams.NextUnsafe(out var teamEntity, out Team* team, out EntityTransform* transform))
        {
            if (team->Side == Side.None)
            {
                continue;
            }
            var archers = f.Heap.AllocateList<EntityHandle>(ListCapacity);
            for (var i = 0; i < f.SimulationConfig.MaxCastleArchers; i++)
            {
                var archer = CreateCastleArcher(f, teamEntity, *team, *transform);
                // The list is resolved again for each archer, because creating one raises a
                // formation signal that may move heap lists.
                f.Heap.Resolve(archers).Add(archer);
            }
            f.Set(teamEntity, new GarrisonedCastleArchers { CastleArchers = archers });
        }
    }

    /// <summary>A new hidden-posted archer of the team, entered into its formation.</summary>
    public static EntityHandle CreateCastleArcher(Frame f, EntityHandle teamEntity, Team team, EntityTransform teamTransform)
    {
        var config = f.SimulationConfig;
        var archer = f.Create(config.CastleArcherPrototype);
        var castleArcher = f.GetPointer<CastleArcher>(archer);
        // Matches the AddToFormation signal below. The first Update then sees any surplus archer
        // as a change and raises RemoveFromFormation for it; starting at false would leave it in
        // the formation.
        castleArcher->IsDeployed = true;
        var transform = f.GetPointer<EntityTransform>(archer);
        var position = teamTransform.Position;
        position.X += team.Side == Side.Right ? castleArcher->HiddenOffset : -castleArcher->HiddenOffset;
        transform->Position = position;
        var member = TeamMembership.Join(f, archer, teamEntity, team.Side, config.CastleArcherSlottableSpec);
        f.Signals.AddToFormation(archer, member, f.TryGet<FormationMember>(archer, out var formationMember) ? formationMember : default);
        return archer;
    }

    public override void Update(Frame f, EntityHandle entity, Team* team, GarrisonedCastleArchers* garrisonedCastleArchers, EntityTransform* entityTransform)
    {
        if (!f.Heap.TryResolve(garrisonedCastleArchers->CastleArchers, out var list))
        {
            return;
        }
        var config = f.SimulationConfig;
        var perArcher = config.NumGarrisonedPerCastleArcher;
        // Division rounded up, then capped: with 4 units per archer, 0 garrisoned units want 0
        // archers, 1 to 4 want 1, and 5 want (5 + 3) / 4 = 2. A setting of 0 means no archers and
        // avoids dividing by zero.
        var wanted = perArcher == 0 ? 0 : FixedMath.Min(config.MaxCastleArchers, (team->numUnitsGarrisoned + perArcher - 1) / perArcher);
        _archers.Clear();
        foreach (var archer in list)
        {
            _archers.Add(archer);
        }
        var index = 0;
        foreach (var archer in _archers)
        {
            // An archer that is gone does not use up an index, so the next one takes its place:
            // with 2 wanted and the first gone, the second and third are deployed.
            if (!f.TryGetPointer<CastleArcher>(archer, out var castleArcher))
            {
                continue;
            }
            var deploy = index < wanted;
            index++;
            if (deploy == castleArcher->IsDeployed)
            {
                continue;
            }
            var member = f.Get<TeamMember>(archer);
            var formationMember = f.TryGet<FormationMember>(archer, out var found) ? found : default;
            if (deploy)
            {
                f.Signals.AddToFormation(archer, member, formationMember);
            }
            else
            {
                f.Signals.RemoveFromFormation(archer, member, formationMember);
            }
            // The pointer is fetched again because the signal's handlers may have moved or removed
            // the component.
            if (f.TryGetPointer(archer, out castleArcher))
            {
                castleArcher->IsDeployed = deploy;
            }
        }
    }
}
