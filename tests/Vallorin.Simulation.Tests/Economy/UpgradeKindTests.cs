/*
 * Checks what finished research levels do to units and teams: reflected strikes, poison upgrades,
 * reanimation, giant growth and castle archers. Each test passes a research spec to an
 * UpgradeWorld, which registers it and builds a three-level card around it. Effect assets and
 * templates need that world to exist first, so several specs get their references filled in
 * afterwards, and this has to happen before the first FinishLevel. Results are read back from the
 * frame, with effect lists going through Effects and spawns or archers through filters.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

public sealed class UpgradeKindTests
{
    /// <summary>
    /// Copies the heap list into a managed list in its stored order, so Assert.Equal compares order
    /// and duplicates as well as membership.
    /// </summary>
    private static List<AssetRefEffectSpec> Effects(UpgradeWorld fx, HeapList<AssetRefEffectSpec> list) =>
        [.. fx.World.F.Heap.Resolve(list)];

    /// <summary>
    /// The damage type is set before the spec is registered, and the new asset's Guid becomes the
    /// reference. Tests share one type between several effects so that an upgrade sees them as
    /// rivals of the same type.
    /// </summary>
    private static (AssetRefEffectSpec Ref, AssetRefDamageTypeSpec Type) Effect(UpgradeWorld fx, EffectSpec spec, AssetRefDamageTypeSpec type)
    {
        spec.AssetRefDamageTypeSpec = type;
        return (new AssetRefEffectSpec(fx.World.World.Add(spec).Guid), type);
    }

    /// <summary>
    /// Two levels add the same spark twice. The reflection list drops the repeat and stays at one
    /// entry, while the melee list keeps both, so each strike carries the effect twice.
    /// </summary>
    [Fact]
    public void VoltaicArmourTwiceKeepsReflectionsUniqueButDoublesStrikeEffects()
    {
        var spec = new VoltaicArmorResearchSpec();
        using var fx = new UpgradeWorld(spec);
        var type = new AssetRefDamageTypeSpec(fx.World.World.Add(new DamageTypeSpec()).Guid);
        var (spark, _) = Effect(fx, new PoisonEffectSpec(), type);
        spec.effectSpecToReflect = [spark];
        var unit = fx.Unit();

        fx.FinishLevel();
        fx.FinishLevel();

        Assert.Equal([spark], Effects(fx, fx.World.F.Get<DamageReflect>(unit).EffectSpecs));
        Assert.Equal([spark, spark], Effects(fx, fx.World.F.Get<MeleeAttack>(unit).EffectSpecs));
    }

    /// <summary>
    /// The unit starts with [other, other] and must end with [other, strong]: one matching entry
    /// goes, its twin stays, and the replacement lands at the end of the list. Because the unit
    /// already held an effect of this type, it receives upgradedSpecToAdd and not effectSpecToAdd.
    /// </summary>
    [Fact]
    public void DamageEffectUpgradeReplacesOnlyTheFirstEffectOfItsTypeAndResetsAddedPoison()
    {
        var spec = new DamageEffectFilteredResearchSpec();
        using var fx = new UpgradeWorld(spec);
        var poisonType = new AssetRefDamageTypeSpec(fx.World.World.Add(new DamageTypeSpec()).Guid);
        var (weak, _) = Effect(fx, new PoisonEffectSpec(), poisonType);
        var (strong, _) = Effect(fx, new PoisonEffectSpec(), poisonType);
        var (other, _) = Effect(fx, new PoisonEffectSpec(), poisonType);
        spec.effectSpecToAdd = weak;
        spec.upgradedSpecToAdd = strong;
        var unit = fx.Unit();
        fx.World.F.Set(unit, new MeleeAttack { Damage = 10, EffectSpecs = fx.World.World.List(other, other) });
        // A non-zero starting value is needed here, since the final check for 0 would otherwise
        // pass without a reset.
        fx.World.F.Set(unit, new Toxic { AddedPoisonDamage = 3 });

        fx.FinishLevel();

        Assert.Equal([other, strong], Effects(fx, fx.World.F.Get<MeleeAttack>(unit).EffectSpecs));
        Assert.Equal(0, fx.World.F.Get<Toxic>(unit).AddedPoisonDamage);
    }

    /// <summary>
    /// The unit starts without poison, so the first level gives rung 0 (strength 1) and records 1
    /// as added. The second level swaps it for rung 1 and does not stack: the list still has one
    /// entry, and the added amount becomes 2.
    /// </summary>
    [Fact]
    public void ToxicTotalityClimbsTheLadderFromThePoisonAlreadyHeld()
    {
        var spec = new ToxicTotalityResearchSpec();
        using var fx = new UpgradeWorld(spec);
        var type = new AssetRefDamageTypeSpec(fx.World.World.Add(new DamageTypeSpec()).Guid);
        // Array index and strength differ by one: rungs[0] has PoisonDamage 1 and rungs[2] has 3.
        var rungs = Enumerable.Range(1, 3).Select(d => Effect(fx, new PoisonEffectSpec { PoisonDamage = d }, type).Ref).ToArray();
        spec.effectSpecToAdd = rungs;
        var unit = fx.Unit();

        fx.FinishLevel();
        Assert.Equal([rungs[0]], Effects(fx, fx.World.F.Get<MeleeAttack>(unit).EffectSpecs));
        Assert.Equal(1, fx.World.F.Get<Toxic>(unit).AddedPoisonDamage);

        // Held poison of strength 1 is the base: 1 + 2 − 1 − 1 added = rung 1.
        fx.FinishLevel();
        Assert.Equal([rungs[1]], Effects(fx, fx.World.F.Get<MeleeAttack>(unit).EffectSpecs));
        Assert.Equal(2, fx.World.F.Get<Toxic>(unit).AddedPoisonDamage);
    }

    /// <summary>
    /// With held 2 and two levels, the first level moves the unit to 3 and the second finds no
    /// higher rung, so it stays at 3. Held 3 is already at the top and must not be lowered or lost.
    /// </summary>
    [Theory]
    // strength of the poison the unit holds, levels finished, strength it holds afterwards (the ladder ends at 3)
    [InlineData(1, 1, 2)]
    [InlineData(3, 1, 3)]
    [InlineData(2, 2, 3)]
    public void ToxicTotalityNeverTakesAPoisonItHasNoHigherRungFor(int held, int levels, int expected)
    {
        var spec = new ToxicTotalityResearchSpec();
        using var fx = new UpgradeWorld(spec);
        var type = new AssetRefDamageTypeSpec(fx.World.World.Add(new DamageTypeSpec()).Guid);
        spec.effectSpecToAdd = [.. Enumerable.Range(1, 3).Select(d => Effect(fx, new PoisonEffectSpec { PoisonDamage = d }, type).Ref)];
        var unit = fx.Unit();
        // This poison is an asset of its own, not one of the rungs, even where its strength equals
        // one. The upgrade therefore has to place it on the ladder by strength and cannot rely on
        // finding the same reference.
        var own = Effect(fx, new PoisonEffectSpec { PoisonDamage = held }, type).Ref;
        fx.World.F.Set(unit, new MeleeAttack { Damage = 10, EffectSpecs = fx.World.World.List(own) });

        for (var level = 0; level < levels; level++)
        {
            fx.FinishLevel();
        }

        var effect = Assert.Single(Effects(fx, fx.World.F.Get<MeleeAttack>(unit).EffectSpecs));
        Assert.Equal(expected, Assert.IsType<PoisonEffectSpec>(fx.World.F.FindAsset(effect)).PoisonDamage);
    }

    /// <summary>
    /// Both units are poisoned and tagged alike, so the team is what sets them apart. The removal
    /// signals are called directly on the system while the entities still exist, and the research
    /// is already finished by then.
    /// </summary>
    [Fact]
    public void RuneRevivesPoisonedEnemiesOnlyAfterTheDelay()
    {
        var spec = new RuneOfReanimationResearchSpec();
        using var fx = new UpgradeWorld(spec);
        fx.FinishLevel();
        var enemy = fx.World.World.Unit(fx.World.Right, 3);
        var friend = fx.Unit();
        foreach (var unit in new[] { enemy, friend })
        {
            fx.World.F.Set(unit, new Poison());
            fx.World.F.Set(unit, new Tag { TagsSpec = fx.Tags });
        }

        new ResearchSystem().OnUnitPreRemoved(fx.World.F, friend, default);
        new ResearchSystem().OnUnitPreRemoved(fx.World.F, enemy, default);

        var spawns = new List<DelayedUnitSpawn>();
        var filter = fx.World.F.Filter<DelayedUnitSpawn>();
        while (filter.Next(out _, out DelayedUnitSpawn spawn))
        {
            spawns.Add(spawn);
        }
        // The enemy's removal leaves a single pending spawn. It belongs to the researching left
        // team, waits one second, keeps the enemy's x of 3 and faces right.
        var revived = Assert.Single(spawns);
        Assert.Equal((fx.World.Left, Fixed.One, (Fixed)3, Direction.Right),
            (revived.TeamEntityRef, revived.TimeUntilSpawnSeconds, revived.Position.X, revived.Direction));
    }

    /// <summary>
    /// The card has three levels to match the three growth entries. After two of them the giant
    /// still hits 1 unit, and the third raises this to 4. Maximum health ends at 400, the last
    /// entry's own value and not the sum of the three.
    /// </summary>
    [Fact]
    public void GiantsHitFourOnlyOnceFullyResearched()
    {
        var spec = new GiantGrowthResearchSpec
        {
            growthLevels = [new GiantGrowthLevel { Health = 200 }, new GiantGrowthLevel { Health = 300 }, new GiantGrowthLevel { Health = 400 }],
            ResearchLevelToAddBuildQueue = -1,
        };
        using var fx = new UpgradeWorld(spec);
        var giant = fx.Unit();
        fx.World.F.Set(giant, new Attachments());
        fx.World.F.Set(giant, new GiantGrowth());
        fx.World.F.Set(giant, new MeleeAttack { NumberOfUnitsThatCanHit = 1 });

        fx.FinishLevel();
        fx.FinishLevel();
        Assert.Equal(1, fx.World.F.Get<MeleeAttack>(giant).NumberOfUnitsThatCanHit);

        fx.FinishLevel();
        Assert.Equal(4, fx.World.F.Get<MeleeAttack>(giant).NumberOfUnitsThatCanHit);
        Assert.Equal((Fixed)400, fx.World.F.Get<Health>(giant).Max);
    }

    /// <summary>
    /// Three finished levels must leave three archers, all at x = -11, so a later archer is not
    /// shifted to make room for earlier ones.
    /// </summary>
    [Fact]
    public void EachCastleArcherLevelPostsOneArcherAtTheSameSpotBesideTheBase()
    {
        var spec = new CastleArcherResearchSpec { offsetFromBase = 2 };
        using var fx = new UpgradeWorld(spec);
        // The template carries no Health prototype, which is what lets the filter loop below tell
        // posted archers from ordinary units.
        var template = fx.World.World.Add(new EntityTemplate { Prototypes = [new EntityTransform_Prototype(), new FormationMember_Prototype()] });
        spec.castleArcherPrototypeRef = new AssetRefEntityTemplate(template.Guid);

        fx.FinishLevel();
        fx.FinishLevel();
        fx.FinishLevel();

        var archers = new List<(FixedVector3 Position, AssetRefSlottableSpec Card)>();
        var filter = fx.World.F.Filter<FormationMember, TeamMember>();
        while (filter.Next(out var archer, out _, out TeamMember member))
        {
            // Both conditions matter: the team check leaves out the other side, and the Health
            // check leaves out normal team members that also match the filter.
            if (member.Team == fx.World.Left && !fx.World.F.Has<Health>(archer))
            {
                archers.Add((fx.World.F.Get<EntityTransform>(archer).Position, member.SlottableSpecRef));
            }
        }
        Assert.Equal(3, archers.Count);
        Assert.All(archers, a => Assert.Equal((new FixedVector3(-11, 0, 0), fx.Card), a));
    }
}
