/*
 * Checks how weapon and armour upgrades change unit stats, for units alive when a level finishes
 * and for units spawned later. Living units are upgraded inside UpgradeWorld.FinishLevel, whereas
 * a new unit gets its share when the test calls OnUnitSpawned itself.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation.Tests.Economy;

public sealed class UpgradeTests
{
    /// <summary>
    /// FromRaw(3 &lt;&lt; 15) is 1.5. The veteran lives through two levels, 10 × 1.5 × 1.5 = 22.5,
    /// which is 45 &lt;&lt; 15 raw. The recruit gets the factor once, 10 × 1.5 = 15.
    /// </summary>
    [Fact]
    public void WeaponFactorsCompoundOnSurvivorsWhileNewUnitsGetTheCurrentLevelOnce()
    {
        using var fx = new UpgradeWorld(new WeaponUpgradeResearchSpec { statValueIncrease = Fixed.FromRaw(3 << 15) });
        var veteran = fx.Unit();
        fx.FinishLevel();
        fx.FinishLevel();

        var recruit = fx.Unit();
        new ResearchSystem().OnUnitSpawned(fx.World.F, recruit, default);

        Assert.Equal(Fixed.FromRaw(45 << 15), fx.World.F.Get<MeleeAttack>(veteran).Damage);
        Assert.Equal((Fixed)15, fx.World.F.Get<MeleeAttack>(recruit).Damage);
    }

    [Fact]
    public void ArmourRaisesMaximumHealthKeepingTheHealthShare()
    {
        using var fx = new UpgradeWorld(new ArmorUpgradeResearchSpec { statValueIncrease = Fixed.FromRaw(3 << 15) });
        var unit = fx.Unit();
        fx.World.F.Set(unit, new Health { Current = 50, Max = 100 });

        fx.FinishLevel();

        var health = fx.World.F.Get<Health>(unit);
        Assert.Equal(((Fixed)75, (Fixed)150), (health.Current, health.Max));
    }

    /// <summary>
    /// Research is begun but no Update follows, so no level finishes. An upgrade applied too early
    /// would show as 20.
    /// </summary>
    [Fact]
    public void UnitsBuiltBeforeAnyLevelFinishedAreNotUpgraded()
    {
        using var fx = new UpgradeWorld(new WeaponUpgradeResearchSpec { statValueIncrease = 2 });
        ResearchSystem.BeginResearch(fx.World.F, PlayerSlot.None, fx.World.Left, fx.Card, isFree: false, isInstant: false);
        var recruit = fx.Unit();

        new ResearchSystem().OnUnitSpawned(fx.World.F, recruit, default);

        Assert.Equal((Fixed)10, fx.World.F.Get<MeleeAttack>(recruit).Damage);
    }
}
