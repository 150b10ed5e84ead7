using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>Creates one unit for a team from a spawn request; every unit of a match is made here.</summary>
public static unsafe class SpawnUnit
{
    private static readonly Fixed SpreadX = 1;
    private static readonly Fixed SpreadZ = 3;

    /// <summary>The new unit, or none when the team is none, is no team, or the card names no template.</summary>
    public static EntityHandle SpawnOnTeam(Frame f, EntityHandle teamEntity, AssetRefSlottableSpec card, SpawnUnitRequest request)
    {
        if (!f.TryGet<Team>(teamEntity, out var team))
        {
            return EntityHandle.None;
        }
        var unit = f.Create(GetEntityPrototypeForTeamConsideringSkins(f, teamEntity, card));
        if (unit.IsNone)
        {
            return EntityHandle.None;
        }
        PlaceUnit(f, unit, request);
        if (request.HealthOverride != 0)
        {
            f.Set(unit, new Health { Current = request.HealthOverride, Max = request.HealthOverride });
        }
        if (f.TryGetPointer<Health>(unit, out var health))
        {
            health->Max *= team.DifficultyModifiers.Health;
            health->Current = health->Max;
        }
        // The team system fills in the population from the card when it hears of the spawn.
        TeamMembership.Join(f, unit, teamEntity, team.Side, card);
        f.Add<Targetable>(unit);
        if (request.FormationGroupSpecRef.IsValid && f.TryGetPointer<FormationMember>(unit, out var member))
        {
            member->FormationBelongsToRef = request.FormationGroupSpecRef;
        }
        if (f.Heap.TryResolve(team.UnitCounts, out var counts))
        {
            counts.Set(card, (counts.TryGetValue(card, out var count) ? count : 0) + 1);
        }
        f.Signals.OnUnitSpawned(unit, card);
        f.Events.OnUnitSpawned(unit, !request.NoSpawnSound);
        if (request.IsFromBuildQueue)
        {
            f.Signals.OnUnitBuiltFromQueue(teamEntity, unit, card, request);
        }
        if (request.LabelIndex >= 1)
        {
            f.Signals.LabeledUnitSpawned(request.LabelIndex, unit);
        }
        ApplyCustomizations(f, request, unit);
        if (request.AlwaysAttacks && f.TryGetPointer<FormationMember>(unit, out var formation))
        {
            formation->AlwaysAttacks = true;
        }
        if (f.TryGetPointer<Movement>(unit, out var movement))
        {
            movement->DirectionFacing = team.Direction();
        }
        if (f.TryGetPointer<InjuredOnDeath>(unit, out var injured))
        {
            injured->NoRespawn = request.NoGeneralRespawn;
        }
        return unit;
    }

    /// <summary>The team's skin template for the card when it chose one, else the card's own template.</summary>
    public static AssetRefEntityTemplate GetEntityPrototypeForTeamConsideringSkins(Frame f, EntityHandle teamEntity, AssetRefSlottableSpec card)
    {
        if (f.TryGet<TeamSkins>(teamEntity, out var skins)
            && f.Heap.TryResolve(skins.skins, out var byCard)
            && byCard.TryGetValue(card, out var skin)
            && f.FindAsset(skin) is { } skinSpec)
        {
            return skinSpec.AssetRefSkinPrototype;
        }
        return f.FindAsset(card)?.AssetRefEntityPrototype ?? default;
    }

    /// <summary>A level's customization of the unit: its attachments, then its health and attack factors after the difficulty.</summary>
    public static void ApplyCustomizations(Frame f, SpawnUnitRequest request, EntityHandle unit)
    {
        if (f.FindAsset(request.UnitLevelCustomizationSpec) is not { } customization)
        {
            return;
        }
        foreach (var attachment in customization.Attachments)
        {
            f.Signals.EquipAttachment(unit, attachment);
        }
        if (f.TryGetPointer<Health>(unit, out var health))
        {
            health->Max *= customization.HealthMultiplier;
            health->Current = health->Max;
        }
        if (f.TryGetPointer<MeleeAttack>(unit, out var melee))
        {
            melee->Damage *= customization.AttackMultiplier;
        }
        if (f.TryGetPointer<RangedAttack>(unit, out var ranged))
        {
            ranged->Damage *= customization.AttackMultiplier;
        }
    }

    /// <summary>Every unit starts on the ground (Y = 0), spread around the request's position when asked; it keeps the template's rotation.</summary>
    private static void PlaceUnit(Frame f, EntityHandle unit, in SpawnUnitRequest request)
    {
        var x = request.Position.X;
        var z = request.Position.Z;
        if (request.ApplyRandomnessToSpawnPosition)
        {
            x += f.RNG->NextFixed(-SpreadX, SpreadX);
            z += f.RNG->NextFixed(-SpreadZ, SpreadZ);
        }
        var position = new FixedVector3(x, Fixed.Zero, z);
        if (f.TryGetPointer<EntityTransform>(unit, out var transform))
        {
            transform->Position = position;
        }
        else
        {
            f.Set(unit, new EntityTransform { Position = position, Rotation = FixedQuaternion.Identity });
        }
    }
}
