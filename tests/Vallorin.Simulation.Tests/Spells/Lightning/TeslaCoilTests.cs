/*
 * Checks the tesla coil spell from permission to cast, through the coil placed on a tower, to its
 * charge warning, its shots and its end. The cast tests call the spell asset directly, while the
 * timing tests build a running coil with ActiveCoil and then step the world tick by tick. Most
 * timings rest on a tick being 1092 raw and a second 65536, so a second is used up on tick 61, not
 * 60. Bolts get a long delay where a test has to find them still in flight.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Spells.Lightning;

/// <summary>
/// Covers who may cast the coil, which tower receives it, when it charges and shoots, how it ends,
/// and when the computer chooses to cast it.
/// </summary>
public sealed unsafe class TeslaCoilTests
{
    /// <summary>Towers in entity order as "holder captured activated" (L/R/N, y/n, y/n); the left team asks.</summary>
    [Theory]
    [InlineData("", "You must be holding the Center Tower to cast Tesla Coil")]
    [InlineData("R y n", "You must be holding the Center Tower to cast Tesla Coil")]
    [InlineData("L n n", "You must have full control of Center Tower to cast Tesla Coil")]
    [InlineData("L y y", "Unable to cast, Tower is currently activated.")]
    [InlineData("L y y|L n n", "Unable to cast, Tower is currently activated.")]
    [InlineData("L n n|L y n", "")]
    [InlineData("L y n", "")]
    public void TheCoilNeedsAnIdleTowerThatTheSideHoldsWithFullControl(string towers, string message)
    {
        using var world = new LightningWorld();
        foreach (var tower in towers.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tower.Split(' ');
            // A letter other than L or R gives Side.None, a tower that nobody holds.
            world.Tower(parts[0] == "L" ? Side.Left : parts[0] == "R" ? Side.Right : Side.None, parts[1] == "y", parts[2] == "y");
        }

        // The refusal follows the best tower the side has: in "L y y|L n n" the busy captured
        // tower decides the message, and in "L n n|L y n" the idle captured one allows the cast
        // although it comes second.
        var allowed = new TeslaCoilSpellSpec().CanCast(world.F, world.LeftTeam, new FixedVector2(30, 30), out var answer);

        Assert.Equal((message.Length == 0, message), (allowed, answer));
    }

    [Fact]
    public void TheCastActivatesTheFirstCapturedIdleTowerOfTheSideWithItsOwnCopyOfTheEffects()
    {
        using var world = new LightningWorld();
        var enemyTower = world.Tower(Side.Right, captured: true);
        var busyTower = world.Tower(Side.Left, captured: true, activated: true);
        var tower = world.Tower(Side.Left, captured: true);
        // A second tower that would qualify too, so the test shows that one cast takes the first
        // match and leaves the later one alone.
        var lastTower = world.Tower(Side.Left, captured: true);
        var effect = world.World.Add(new SlowEffectSpec());
        var spell = world.World.Add(new TeslaCoilSpellSpec
        {
            SpellLengthInSeconds = 12, TimeBetweenShots = 3, AdditionalTimeBeforeFirstShot = 2, DamageEffects = [effect],
        });

        spell.Cast(world.F, world.LeftTeam, FixedVector2.Zero);

        Assert.Equal((false, false, true, false), (world.F.Has<TeslaCoil>(enemyTower), world.F.Has<TeslaCoil>(busyTower), world.F.Has<TeslaCoil>(tower), world.F.Has<TeslaCoil>(lastTower)));
        Assert.True(world.F.Get<CapturePoint>(tower).IsActivated);
        var coil = world.F.Get<TeslaCoil>(tower);
        // The first shot is due after TimeBetweenShots plus AdditionalTimeBeforeFirstShot, 3 + 2 =
        // 5 seconds, and the coil lives for the full 12.
        Assert.Equal((world.LeftTeam, (Fixed)12, (Fixed)5, false), (coil.TeamEntityRef, coil.TimeRemaining, coil.TimeUntilNextShot, (bool)coil.HasSentChargeEffectForNextShot));
        Assert.Equal(spell, world.F.FindAsset(coil.TeslaCoilSpellSpec));
        Assert.Equal([(AssetRefEffectSpec)effect], [.. world.F.Heap.Resolve(coil.DamageEffects)]);
    }

    /// <summary>The first shot is due after 1 s (raw 65536, 1092 a tick); the charge starts once less than the charge time is left.</summary>
    [Theory]
    [InlineData("2", 1)]
    [InlineData("0.5", 31)]
    public void TheChargeEffectAndWarningAreSentOnceBeforeTheShot(string chargeSeconds, int chargeTick)
    {
        using var world = new LightningWorld(Fixed.FromRaw(1000000));
        // The delay until the first shot is 1 second. With a charge time of 0.5 (raw 32768), 30
        // ticks leave 65536 - 32760 = 32776, still too much, and tick 31 leaves 31684, so the
        // charge starts there. With a charge time of 2 the first tick is already below it.
        var (tower, spell) = ActiveCoil(world, charge: Fixed.Parse(chargeSeconds), firstDelay: 1, between: 1);
        // Moving the tower off the origin shows that the warning takes its position from the
        // tower.
        world.F.GetPointer<EntityTransform>(tower)->Position = new FixedVector3(0, 0, 1);

        world.Step(chargeTick - 1);
        Assert.Empty(world.Events<EventSpawnVFXEntity>());
        world.Step();

        Assert.Equal((spell.ChargeVFX, tower), Charges(world).Single());
        var warning = Assert.Single(world.Events<EventDamageAnticipationBox>());
        // The radius of 6 is the x extent of the hit box set in ActiveCoil.
        Assert.Equal(((Fixed)6, new FixedVector3(0, 0, 1), spell.ChargeTimeBeforeShot), (warning.Radius, warning.Position, warning.TimeToLiveFor));
        // This brings the total to 55 ticks in both rows, short of the shot on tick 61, so a
        // repeated charge would show up here.
        world.Step(55 - chargeTick);
        Assert.Single(Charges(world));
    }

    [Fact]
    public void ADueShotWaitsWithoutANewChargeUntilAnEnemyIsInTheBoxThenStrikesFromTheTower()
    {
        using var world = new LightningWorld(Fixed.FromRaw(1000000));
        var (tower, spell) = ActiveCoil(world, charge: Fixed.Half, firstDelay: Fixed.Half, between: 1);
        // The enemy at 7 stands outside the box of half-width 6, and the unit at 1 is inside but
        // on the coil's own side, so neither may be struck.
        world.Unit(world.RightTeam, 7);
        world.Unit(world.LeftTeam, 1);

        // The shot falls due on tick 31 and then stays due for the rest of the 60 ticks, during
        // which the charge must not be sent again.
        world.Step(60);
        Assert.Empty(world.Bolts());
        Assert.Single(Charges(world));

        var enemy = world.Unit(world.RightTeam, 2);
        world.Step();

        var lightning = world.F.Get<Vallorin.Simulation.Lightning>(Assert.Single(world.Bolts()));
        Assert.Equal((tower, enemy, spell.Damage), (lightning.Source, lightning.Target, lightning.Damage));
        var coil = world.F.Get<TeslaCoil>(tower);
        // The wait restarts at the full second, with the overdue time not deducted, and the
        // cleared flag lets the next charge go out.
        Assert.Equal(((Fixed)1, false), (coil.TimeUntilNextShot, (bool)coil.HasSentChargeEffectForNextShot));
        // From 1 second, 31 ticks bring the wait below the charge time of 0.5, which gives the
        // second charge event since the start.
        world.Step(31);
        Assert.Equal(2, Charges(world).Count);
    }

    [Fact]
    public void ACoilWhoseTimeRunsOutWhileAShotIsDueShootsAndReleasesTheTowerInThatTick()
    {
        using var world = new LightningWorld(Fixed.FromRaw(1000000));
        // A life of raw 1000 is shorter than one tick of 1092, and the first shot is due at once,
        // so both happen in the same step.
        var (tower, _) = ActiveCoil(world, charge: 0, firstDelay: 0, between: 1, length: Fixed.FromRaw(1000));
        world.Unit(world.RightTeam, 1);
        // The heap reference has to be taken before the step, because the component that holds it
        // is gone afterwards.
        var effects = world.F.Get<TeslaCoil>(tower).DamageEffects;

        world.Step();

        Assert.Single(world.Bolts());
        Assert.False(world.F.Has<TeslaCoil>(tower));
        Assert.False(world.F.Get<CapturePoint>(tower).IsActivated);
        // The coil's own copy of the effects goes with it.
        Assert.ThrowsAny<Exception>(() => { world.F.Heap.Resolve(effects); });
    }

    /// <summary>Without its team the coil cannot tell friend from foe, so it strikes nobody until its time ends.</summary>
    [Fact]
    public void ACoilWhoseTeamIsGoneStrikesNobody()
    {
        using var world = new LightningWorld(Fixed.FromRaw(1000000));
        var (tower, _) = ActiveCoil(world, charge: 0, firstDelay: 0, between: 1);
        world.Unit(world.LeftTeam, 1);
        world.Unit(world.RightTeam, 2);
        // The team entity goes while units of both sides stay inside the box, so a strike on
        // either would be seen.
        world.F.Destroy(world.LeftTeam);

        world.Step(3);

        Assert.Empty(world.Bolts());
        Assert.True(world.F.Has<TeslaCoil>(tower));
    }

    /// <summary>The computer casts at (0, 0) when the enemy front is strictly within 4 of the centre with a soldier there.</summary>
    [Theory]
    [InlineData(true, "3.9", 1, true)]
    [InlineData(true, "-3.9", 2, true)]
    [InlineData(true, "4", 1, false)]
    [InlineData(true, "1", 0, false)]
    [InlineData(false, "1", 1, false)]
    public void TheComputerCastsTheCoilWhenTheEnemyNearsTheHeldTower(bool captured, string enemyFront, int soldiers, bool casts)
    {
        using var world = new LightningWorld();
        world.Tower(Side.Left, captured);
        // The front is written for the right side, and the left team's decision sees it as the
        // enemy front. Rows 3.9 and -3.9 show that the distance counts in both directions, and 4
        // itself is too far.
        world.SetFront(Side.Right, Fixed.Parse(enemyFront), soldiers);
        var card = new AssetRefSlottableSpec(new AssetGuid(9));

        new TeslaCoilSpellSpec().AiCastUpdate(world.F, card, world.LeftTeam);

        (EntityHandle, PlayerSlot, AssetRefSlottableSpec, FixedVector2)[] expected = casts ? [(world.LeftTeam, default, card, FixedVector2.Zero)] : [];
        Assert.Equal(expected, world.Casts.Casts);
    }

    /// <summary>
    /// Starts a coil through CreateTeslaCoil without going through CanCast or Cast. Without a
    /// length it lives 30 seconds, longer than any test here runs.
    /// </summary>
    private static (EntityHandle Tower, TeslaCoilSpellSpec Spell) ActiveCoil(LightningWorld world, Fixed charge, Fixed firstDelay, Fixed between, Fixed? length = null)
    {
        var tower = world.Tower(Side.Left, captured: true);
        // The extra time is firstDelay - between, so that the spell's own sum comes back to
        // firstDelay: for 0.5 and 1 it is -0.5, and 1 - 0.5 = 0.5.
        var spell = world.World.Add(new TeslaCoilSpellSpec
        {
            SpellLengthInSeconds = length ?? 30, TimeBetweenShots = between, AdditionalTimeBeforeFirstShot = firstDelay - between, Damage = 40,
            ChargeTimeBeforeShot = charge, ChargeVFX = world.World.Add(new VFXSpec()),
            HitBox = new AreaShapeConfig { ShapeType = AreaShapeKind.Box, BoxExtents = new FixedVector3(6, 10, 10) },
        });
        spell.CreateTeslaCoil(world.F, world.LeftTeam, tower);
        return (tower, spell);
    }

    /// <summary>
    /// Pairs the effect asset with the entity it is attached to, over the events gathered since the
    /// world began, so counts add up across steps.
    /// </summary>
    private static List<(AssetRefVFXSpec, EntityHandle)> Charges(LightningWorld world) =>
        [.. world.Events<EventSpawnVFXEntity>().Select(e => (e.AssetRefEffectSpec, e.EntityRef))];
}
