/*
 * Tests the common rules of abilities in a small AbilityWorld: cooldowns, requests, forced casts,
 * cancels, stuns and animation timing. Tests add specs, create a unit that holds them, cast by
 * slot and step the world, then read the ability's state. BasicAbilitySpec takes its length from
 * its animation, and Timed makes such specs.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Abilities;

public sealed unsafe class AbilityFrameworkTests
{
    /// <summary>At 60 ticks per second a 3 s cooldown is 180 ticks; with cooldowns disabled it is 0.3 s, just under 18 ticks.</summary>
    [Theory]
    [InlineData(0, false, 101, true)]
    [InlineData(100, false, 279, false)]
    [InlineData(100, false, 280, true)]
    [InlineData(100, true, 117, false)]
    [InlineData(100, true, 118, true)]
    public void TheCooldownRunsFromTheEndOfTheLastCast(int lastEnd, bool cooldownsDisabled, int now, bool expected)
    {
        using var world = new AbilityWorld();
        var spec = world.Add(new AbilitySpec { CooldownSeconds = 3 });
        world.F.Global->GameFeatures.DisableAbilityCooldowns = cooldownsDisabled;
        world.F.Number = now;

        // The cast starts ten ticks before it ends. With the end at 100, tick 279 is 179 ticks
        // later and refused, while 280 is allowed; counting from the start at 90 would already
        // allow 270. An end of 0 means never cast, so tick 101 is allowed although fewer than 180
        // ticks have passed.
        var ability = new AbilityData { Cooldown = new Cooldown { LastCastEndFrame = lastEnd, LastCastFrame = lastEnd - 10 } };

        Assert.Equal(expected, spec.CanCast(world.F, EntityHandle.None, null, ability));
        // A running ability cannot be cast again, even in the rows where its cooldown is over.
        Assert.False(spec.CanCast(world.F, EntityHandle.None, null, ability with { IsActivated = true }));
    }

    [Fact]
    public void ACancelPutsEveryAbilityOnItsFullCooldown()
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, Timed(world, 2), Timed(world, 2));
        // Moves the frame number on, so that it can be told from the 0 in an ability that has
        // never been cast.
        world.World.Step(5);

        world.F.Signals.UnitCancelAbilityCast(unit);

        // Neither ability was cast, yet both get the current frame as their last end.
        Assert.All([world.Ability(unit, 0), world.Ability(unit, 1)], a => Assert.Equal(world.F.Number, a.Cooldown.LastCastEndFrame));
        Assert.False(world.Ability(unit, 0).IsActivated);
    }

    [Fact]
    public void ARequestWhileAnotherAbilityRunsIsIgnoredButAForcedCastInterruptsWithoutEndingIt()
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, Timed(world, 2), Timed(world, 2));
        world.Cast(unit, 0);
        world.World.Step(3);

        world.Cast(unit, 1);
        Assert.False(world.Ability(unit, 1).IsActivated);

        world.F.Signals.UnitForceCastAbility(unit, 1);
        Assert.False(world.Ability(unit, 0).IsActivated);
        // Still 0: a forced cast stops the running ability without recording an end, so the
        // interrupted ability gets no cooldown from it.
        Assert.Equal(0, world.Ability(unit, 0).Cooldown.LastCastEndFrame);
        Assert.True(world.Ability(unit, 1).IsActivated);
    }

    /// <summary>
    /// The unit has slots 0 and 1, so these are the nearest invalid indexes on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void ASlotOutsideTheListIsIgnored(int index)
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, Timed(world, 2), Timed(world, 2));

        world.Cast(unit, index);

        Assert.False(world.Ability(unit, 0).IsActivated || world.Ability(unit, 1).IsActivated);
    }

    [Fact]
    public void AStunnedUnitCastsNothing()
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, Timed(world, 2));
        world.F.Set(unit, new Stun { StunTimeRemaining = 1 });

        world.Cast(unit);

        Assert.False(world.Ability(unit).IsActivated);
    }

    /// <summary>
    /// A 2 s animation and 0.95 of it at 60 ticks per second: the ability ends on the update whose clock has passed
    /// 114, the 116th after the cast at full speed; at half animation speed its clock runs half as fast.
    /// </summary>
    [Theory]
    [InlineData(1, 116)]
    [InlineData(0.5, 230)]
    public void AnAnimationTimedAbilityEndsAfterItsShareOfTheAnimation(double speed, int expectedUpdates)
    {
        using var world = new AbilityWorld();
        var unit = world.Unit(world.Left, 0, Timed(world, 2));
        // Fixed keeps 16 fraction bits, so 0.5 becomes the raw value 32768.
        var modifier = Fixed.FromRaw((long)(speed * 65536));
        world.Cast(unit);
        var updates = 0;
        // The limit of 1000 keeps an ability that never ends from hanging the test.
        while (world.Ability(unit).IsActivated && updates < 1000)
        {
            world.F.GetPointer<SkeletonAnimator>(unit)->speedModifierDueToInGameEffects = modifier;
            world.World.Step();
            updates++;
        }

        // The first update sees the clock at 0, so update n sees n - 1 at full speed and half of
        // that at 0.5. Update 116 sees 115, and update 230 sees 114.5, each the first value above
        // 114.
        Assert.Equal(expectedUpdates, updates);
        Assert.Equal(world.F.Number, world.Ability(unit).Cooldown.LastCastEndFrame);
        Assert.Equal(AnimationType.Stand, world.F.Get<SkeletonAnimator>(unit).Animation);
    }

    [Fact]
    public void AHitEventFiresOnceAndTheUnitHoldsItsFacingWithoutRunning()
    {
        using var world = new AbilityWorld();
        var hits = new List<int>();
        // The raw value 19661 is about 0.3. Hit and hit both count, so case is ignored, while hit!
        // does not match.
        var spec = world.Add(new CountingAbility(hits)
        {
            Animations = [world.World.Animation(1, (Fixed.FromRaw(19661), "Hit"), (Fixed.FromRaw(19661), "hit"), (Fixed.Half, "hit!"))],
        });
        var unit = world.Unit(world.Left, 0, spec);
        world.Cast(unit);
        // The one-second animation keeps the ability active until its clock passes 57, so 50
        // updates stay within the cast and still go past the event at 0.5.
        for (var i = 0; i < 50; i++)
        {
            // Asks for a turn and a run before each step; the running ability must undo both in
            // that same step.
            var movement = world.F.GetPointer<Movement>(unit);
            movement->DirectionFacing = Direction.Left;
            movement->MoveVector = new FixedVector2(1, 0);
            world.World.Step();
            Assert.Equal(Direction.Right, world.F.Get<Movement>(unit).DirectionFacing);
            Assert.Equal(FixedVector2.Zero, world.F.Get<Movement>(unit).MoveVector);
        }

        // Both qualifying events of the same walk fire; the misnamed one never does.
        Assert.Equal(2, hits.Count);
        // The recorded values are frame numbers, so equality means both events fired in the same
        // tick.
        Assert.Equal(hits[0], hits[1]);
    }

    [Fact]
    public void AnAnimationTimedAbilityWithoutAnimationIsRefusedAtLoad()
    {
        // The missing animation is caught when the catalog is created, before a unit could cast
        // the ability, and the message must name the field.
        var error = Assert.Throws<AssetValidationException>(() => AssetCatalog.Create([new BasicAbilitySpec { Guid = new AssetGuid(7200999) }]));

        Assert.Contains("Animations", error.Message);
    }

    private static BasicAbilitySpec Timed(AbilityWorld world, int seconds) =>
        world.Add(new BasicAbilitySpec { Animations = [world.World.Animation(seconds)] });

    private sealed class CountingAbility(List<int> hits) : BasicAbilitySpec
    {
        public override void HitEvent(Frame f, EntityHandle unit, AbilityData ability) => hits.Add(f.Number);
    }
}
