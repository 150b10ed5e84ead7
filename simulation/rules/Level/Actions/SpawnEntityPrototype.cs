/*
 * Creates the entity first, then applies the optional team and position on top of what the
 * template set up.
 */
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Creates an entity from a template, optionally on a team and at a position.</summary>
public sealed unsafe class SpawnEntityPrototype : EventActionType
{
    public AssetRefEntityTemplate AssetRefEntityPrototype;
    public bool ShouldPlaceOnTeam;
    public Side SideToPlaceOn;
    public int TeamIndexToPlaceOn;
    public bool ShouldPlaceAtPosition;
    public FixedVector3 PositionToPlaceAt;

    public override void Execute(Frame f)
    {
        var entity = f.Create(AssetRefEntityPrototype);
        if (entity == EntityHandle.None)
        {
            return;
        }
        // The side is stored even when no team matches the index; Team is then EntityHandle.None.
        if (ShouldPlaceOnTeam)
        {
            f.Set(entity, new TeamMember
            {
                Side = SideToPlaceOn,
                Team = LevelSystem.GetTeamFromIndex(f, SideToPlaceOn, TeamIndexToPlaceOn),
            });
        }
        // An entity whose template has no EntityTransform is still created, but the position is
        // ignored.
        if (ShouldPlaceAtPosition && f.TryGetPointer<EntityTransform>(entity, out var transform))
        {
            transform->Position = PositionToPlaceAt;
        }
    }
}
