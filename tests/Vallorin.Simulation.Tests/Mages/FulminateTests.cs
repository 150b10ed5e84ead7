/*
 * Checks the blast spell with a range of 4 and a radius of 2, so a mage at x = 0 facing right
 * strikes around (4, 0, 0). Three of the tests call HitEvent directly and look at who was damaged,
 * what the hits carried and what was left behind. The last one starts a real cast and asks for
 * another while it runs. The helper at the bottom builds the spell together with the template of
 * its explosion.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Mages;

/// <summary>The blast: up to a few enemies around the damage point, its effects, its explosion and its warning.</summary>
public sealed unsafe class FulminateTests
{
    /// <summary>Enemies inside the circle of radius 2 around (4, 0, 0), in creation order.</summary>
    private static readonly (string X, string Z)[] Inside = [("3", "0"), ("3.5", "0.5"), ("4", "0"), ("4.5", "-0.5"), ("5", "0"), ("4", "1.9")];

    /// <summary>The cap counts targets in entity order; a cap of 0 or 1 still hits one. A steered mage's hits say so.</summary>
    [Theory]
    [InlineData(4, 6, 4, false)]
    [InlineData(4, 2, 2, true)]
    [InlineData(1, 3, 1, false)]
    [InlineData(0, 3, 1, false)]
    public void TheBlastHitsTheFirstEnemiesInTheCircleUpToItsCap(int cap, int enemies, int expectedHits, bool steered)
    {
        using var world = new MageWorld();
        var spell = Fulminate(world, cap);
        var mage = world.Mage(spell, 0);
        if (steered)
        {
            // The component is set before the blast, and its presence is what the hits must report
            // as IsUserControlled.
            world.F.Set(mage, new UserControl());
        }
        // The ally at the centre and two enemies exactly 2 away from it, at (6, 0, 0) and (4, 0,
        // 2), must all be spared, so the edge of the circle is outside. They are created first: if
        // one of them counted, it would take a place under the cap and shift the expected list.
        world.Ally(4);
        world.Enemy(6);
        world.Enemy(4, 2);
        var inside = Inside.Take(enemies).Select(p => world.Enemy(Fixed.Parse(p.X), Fixed.Parse(p.Z))).ToList();

        spell.HitEvent(world.F, mage, default);

        var hits = world.Events<EventUnitDamaged>();
        // The comparison is ordered. With a cap of 4 and six enemies inside, the first four
        // created are hit and the last two are not.
        Assert.Equal(inside.Take(expectedHits), hits.Select(h => h.UnitDamaged));
        // The enemy at x = 3 lies left of the centre and is still pushed Right, so the direction
        // does not point away from the middle of the blast.
        Assert.All(hits, h => Assert.Equal(
            (Direction.Right, (Fixed)9, (Fixed)3, mage, steered),
            (h.DamageParameters.Direction, h.DamageParameters.Damage, h.DamageParameters.PushPower, h.DamageParameters.SourceEntity,
                (bool)h.DamageParameters.IsUserControlled)));
    }

    /// <summary>
    /// Every hit carries the effects in order while it lands, but once the blast is over no recorded hit and no
    /// damage event still holds the list, and the list is gone from the heap.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void TheEffectsLandWithEachHitAndTheirListDiesWithTheBlast(int effectCount)
    {
        using var world = new MageWorld();
        var effects = Enumerable.Range(0, effectCount).Select(_ => world.Add(new RecordingEffect())).ToArray();
        var spell = Fulminate(world, 4);
        spell.effectsSpecs = [.. effects.Select(e => new AssetRefEffectSpec(e.Guid))];
        var mage = world.Mage(spell, 0);
        var enemies = Inside.Take(3).Select(p => world.Enemy(Fixed.Parse(p.X), Fixed.Parse(p.Z))).ToList();
        // Counted once the whole setup is done, so that any difference at the end comes from the
        // blast alone.
        var liveBlocks = world.F.Heap.LiveBlocks;

        spell.HitEvent(world.F, mage, default);

        foreach (var effect in effects)
        {
            Assert.Equal(enemies, effect.Applied.Select(a => a.Target));
            // The recorder kept the parameters as they were during Apply. Their list handle is
            // therefore still set, although the list itself is freed by now and must not be
            // resolved.
            Assert.All(effect.Applied, a => Assert.False(a.Hit.EffectSpecs.IsNone));
        }
        Assert.Equal(3, world.Events<EventUnitDamaged>().Count);
        Assert.All(world.Events<EventUnitDamaged>(), h => Assert.True(h.DamageParameters.EffectSpecs.IsNone));
        // Health outlives the blast, so a handle left in its last hit would refer to a list that
        // no longer exists.
        Assert.All(enemies, e => Assert.True(world.F.Get<Health>(e).LastDamageParameters.EffectSpecs.IsNone));
        // With no effects at all the count must balance too, which covers the run where the loop
        // above checks nothing.
        Assert.Equal(liveBlocks, world.F.Heap.LiveBlocks);
    }

    [Fact]
    public void TheBlastLeavesItsExplosionAtTheDamagePointAndSoundsAtTheCaster()
    {
        using var world = new MageWorld();
        var spell = Fulminate(world, 4);
        var mage = world.Mage(spell, 10);
        // Turned before the blast because the damage point follows the facing: 10 - 4 = 6 for the
        // explosion, while the sound stays at the mage's own x of 10.
        world.F.GetPointer<Movement>(mage)->DirectionFacing = Direction.Left;

        spell.HitEvent(world.F, mage, default);

        var filter = world.F.Filter<RemoveAfterTime, EntityTransform>();
        Assert.True(filter.Next(out _, out RemoveAfterTime _, out EntityTransform explosion));
        Assert.Equal((new FixedVector3(6, 0, 0), FixedQuaternion.Identity), (explosion.Position, explosion.Rotation));
        var sound = Assert.Single(world.Events<EventPlaySound>());
        Assert.Equal((spell.AssetRefBeginCastSFXSpec, new FixedVector3(10, 0, 0)), (sound.AssetRefAudioSpec, sound.Position));
    }

    /// <summary>A cast request while a cast runs neither restarts it nor warns again.</summary>
    [Fact]
    public void ARunningCastIsNeitherRestartedNorWarnedOfAgain()
    {
        using var world = new MageWorld();
        var spell = Fulminate(world, 4);
        var mage = world.Mage(spell, 0);
        world.Abilities.Cast(mage);
        var started = world.Abilities.Ability(mage);

        // Lets the active frame count move on from its starting value, so that a restart would
        // show up in the comparison below.
        world.Step(5);
        var running = world.Abilities.Ability(mage);
        // The second request comes by two routes, as a signal and as a direct Cast that is handed
        // the running ability. The single warning covers both, and the frame comparisons read the
        // ability returned by the direct call.
        world.F.Signals.UnitCastAbility(mage, 0);
        var again = spell.Cast(world.F, mage, null, running);

        Assert.Single(world.Events<EventDamageAnticipationCircle>());
        Assert.Equal(started.Cooldown.LastCastFrame, again.Cooldown.LastCastFrame);
        Assert.Equal(running.FramesHasBeenActive, again.FramesHasBeenActive);
    }

    /// <summary>
    /// The explosion template is added first because the spell refers to it by asset reference.
    /// RemoveAfterTime in that template is also what the explosion test filters on.
    /// </summary>
    private static EzrovantFulminateSpec Fulminate(MageWorld world, int cap)
    {
        var explosion = world.Add(new EntityTemplate
        {
            Prototypes = [new EntityTransform_Prototype(), new RemoveAfterTime_Prototype { TimeUntilRemoval = 1 }],
        });
        return world.Add(new EzrovantFulminateSpec
        {
            Range = 4, DamageRadius = 2, MaxUnitsCanHit = cap, Damage = 9, PushPower = 3, CooldownSeconds = 100,
            Animations = [world.Animation((Fixed.Half, "Hit"))], FulminateExplosionEntityPrototype = explosion,
            AssetRefBeginCastSFXSpec = world.Add(new SFXSpec()),
        });
    }
}
