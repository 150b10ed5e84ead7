using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>What the wall spell and wall-building miners share: counting a team's walls and raising a new one.</summary>
public static unsafe class WallRise
{
    /// <summary>Every entity with <see cref="Wall"/> on the team counts, however it was made.</summary>
    public static int WallCount(Frame f, EntityHandle team)
    {
        var count = 0;
        var walls = f.Filter<Wall, TeamMember>();
        while (walls.NextUnsafe(out _, out _, out var member))
        {
            if (member->Team == team)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// A wall of the team at (x, 0, 0), keeping the template's rotation, counting as <paramref name="card"/>; it starts
    /// at 1 hit point and <see cref="Systems.WallBuilderSystem"/> raises it to full over <paramref name="buildSeconds"/>.
    /// </summary>
    public static EntityHandle Raise(Frame f, AssetRefEntityTemplate prototype, EntityHandle team, Fixed x, AssetRefSlottableSpec card,
        Fixed buildSeconds, AssetRefVFXSpec riseVfx)
    {
        var wall = SpellSpec.CreateSpellEntity(f, prototype, team, new FixedVector2(x, Fixed.Zero));
        if (wall.IsNone)
        {
            return wall;
        }
        f.GetPointer<TeamMember>(wall)->SlottableSpecRef = card;
        f.Set(wall, new WallBuilder { SecondsLeftToBuild = buildSeconds, TotalBuildTime = buildSeconds });
        if (f.TryGetPointer<Health>(wall, out var health))
        {
            health->Current = Fixed.One;
        }
        var owner = f.TryGet<Team>(team, out var t) ? t : default;
        f.Events.SpawnVFX(riseVfx, EntityHandle.None, new FixedVector3(x, Fixed.Zero, Fixed.Zero), owner.Direction(), EntityHandle.None);
        return wall;
    }
}
