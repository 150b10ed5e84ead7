/*
 * Health is raised for units on the field when a level finishes and for later ones as they are
 * built. UnitPreRemoved runs for each team with the card in its table, while the unit's components
 * can still be read, and leaves a DelayedUnitSpawn entity that carries all the later spawn needs.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// Strengthens the team's tagged units, and brings poisoned enemies that die back as the team's own units. Acts as
/// soon as the card has an entry, whatever its status.
/// </summary>
public sealed unsafe class RuneOfReanimationResearchSpec : ResearchSpec
{
    public AssetRefTagSpec tagToIncreaseHealth;

    /// <summary>
    /// The share of the maximum that is added, not a factor: 0.5 turns 100 into 150.
    /// </summary>
    public Fixed healthModifier;

    public AssetRefSlottableSpec deadToSpawn;

    public AssetRefTagSpec tagThatWillNotSpawnAsDead;

    public AssetRefVFXSpec spawnEffect;

    public Fixed delayBeforeSpawn = Fixed.One;

    public override void ResearchFinished(Frame f, EntityHandle team, AssetRefSlottableSpec card, ResearchStatus status)
    {
        var units = f.Filter<TeamMember, Tag, Health>();
        while (units.NextUnsafe(out var unit, out var member, out _, out _))
        {
            if (member->Team == team)
            {
                IncreaseHealth(f, unit);
            }
        }
    }

    public override void UnitBuilt(Frame f, EntityHandle unit, EntityHandle team, AssetRefSlottableSpec card)
    {
        if (f.Has<Tag>(unit))
        {
            IncreaseHealth(f, unit);
        }
    }

    /// <summary>Raises the maximum by the modifier and heals the unit to it.</summary>
    private void IncreaseHealth(Frame f, EntityHandle unit)
    {
        if (!f.TryGet<Tag>(unit, out var tag) || !TagQueries.Contains(f, tag.TagsSpec, tagToIncreaseHealth)
            || !f.TryGetPointer<Health>(unit, out var health))
        {
            return;
        }
        // Works from the current maximum, so repeated calls compound: with 0.5, 100 becomes 150,
        // then 225. A unit built later gets one raise, whatever the level.
        var max = health->Max + health->Max * healthModifier;
        health->Max = max;
        health->Current = max;
    }

    public override void UnitPreRemoved(Frame f, EntityHandle unit, EntityHandle team, AssetRefSlottableSpec card)
    {
        // The unit must carry Poison when removed, lack the excluded tag and be on another side
        // than the card's team, so a team's own losses don't return.
        if (!f.TryGet<TeamMember>(unit, out var member) || !f.Has<Poison>(unit) || !f.TryGet<Tag>(unit, out var tag)
            || TagQueries.Contains(f, tag.TagsSpec, tagThatWillNotSpawnAsDead)
            || !f.TryGet<Team>(team, out var owner) || member.Side == owner.Side
            || !f.TryGet<EntityTransform>(unit, out var transform))
        {
            return;
        }
        // The position is copied now because the unit itself is about to go.
        var spawn = f.Create();
        f.Set(spawn, new DelayedUnitSpawn
        {
            Direction = owner.Direction(),
            AssetRefSlottableSpec = deadToSpawn,
            AssetRefVFXSpec = spawnEffect,
            TeamEntityRef = team,
            TimeUntilSpawnSeconds = delayBeforeSpawn,
            Position = transform.Position,
        });
    }
}
