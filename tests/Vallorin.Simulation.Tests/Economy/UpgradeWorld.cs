/*
 * Sets up the shared scene for the upgrade tests on top of an EconomyWorld. The constructor
 * prepares the research system and registers the spec, the card and an empty tag set; tests then
 * create units and call FinishLevel once per level. Dispose releases the inner world.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

/// <summary>A team with a research table and a three-level research card for one research kind, plus tagged units.</summary>
internal sealed class UpgradeWorld : IDisposable
{
    public readonly EconomyWorld World = new();
    public readonly AssetRefSlottableSpec Card;
    public readonly AssetRefTagsSpec Tags;

    public UpgradeWorld(ResearchSpec spec)
    {
        // The research system is initialised before any asset is added, and the spec is added
        // before the card because the card refers to it by Guid.
        new ResearchSystem().OnInit(World.F);
        World.World.Add(spec);
        Card = new AssetRefSlottableSpec(World.World.Add(new SlottableSpec
        {
            RefResearchSpec = new AssetRefResearchSpec(spec.Guid),
            ResearchLevels = [new ResearchLevel(), new ResearchLevel(), new ResearchLevel()],
        }).Guid);
        Tags = new AssetRefTagsSpec(World.World.Add(new TagsSpec()).Guid);
    }

    public EntityHandle Unit()
    {
        var unit = World.World.Unit(World.Left, 0);
        World.F.Set(unit, new Tag { TagsSpec = Tags });
        World.F.Set(unit, new MeleeAttack { Damage = 10 });
        World.F.Set(unit, new WeaponUpgrade());
        World.F.Set(unit, new ArmorUpgrade());
        return unit;
    }

    /// <summary>Gives the next level and runs the research update that finishes it.</summary>
    public void FinishLevel()
    {
        // Research has to begin before the two reads below, because Update is given pointers to
        // these local copies.
        ResearchSystem.BeginResearch(World.F, PlayerSlot.None, World.Left, Card, isFree: true, isInstant: true);
        var research = World.F.Get<Research>(World.Left);
        var team = World.F.Get<Team>(World.Left);
        unsafe
        {
            new ResearchSystem().Update(World.F, World.Left, &team, &research);
        }
    }

    public void Dispose() => World.Dispose();
}
