using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Placeholders that put a unit into the match once their delay has run out, then vanish.</summary>
public static unsafe class DelayedSpawn
{
    public static void UpdateDelayedUnitSpawn(Frame f)
    {
        var pending = f.Filter<DelayedUnitSpawn>();
        while (pending.NextUnsafe(out var placeholder, out var spawn))
        {
            spawn->TimeUntilSpawnSeconds -= f.DeltaTime;
            if (spawn->TimeUntilSpawnSeconds > Fixed.Zero)
            {
                continue;
            }
            var due = *spawn;
            SpawnUnit(f, due.TeamEntityRef, due.Position, due.Direction, due.AssetRefSlottableSpec, due.AssetRefVFXSpec);
            f.Destroy(placeholder);
        }
    }

    /// <summary>The unit joins the always-attacking formation group at <paramref name="position"/>.</summary>
    public static EntityHandle SpawnUnit(Frame f, EntityHandle team, FixedVector3 position, Direction direction, AssetRefSlottableSpec card, AssetRefVFXSpec effect)
    {
        var unit = Vallorin.Simulation.SpawnUnit.SpawnOnTeam(f, team, card, new SpawnUnitRequest
        {
            Position = position,
            FormationGroupSpecRef = f.SimulationConfig.alwaysAttacksFormationsGroup,
        });
        f.Events.SpawnVFX(effect, EntityHandle.None, position, direction, EntityHandle.None);
        return unit;
    }
}
