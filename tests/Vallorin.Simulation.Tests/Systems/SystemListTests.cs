/*
 * Fixes the composition of the simulation's system list, where position matters because it sets
 * the order of ticks and signals. The List table drives one test case per position, comparing the
 * type name, the runtime index and the kind that KindOf derives from the base classes. A second
 * test checks properties of the list as a whole: no nesting, new instances per call, and a type
 * lookup that agrees with the indices. Adding, removing or moving a system means renumbering the
 * rows that follow it.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Systems;

public sealed class SystemListTests
{
    /// <summary>The list by position: the tick order and the signal dispatch order.</summary>
    public static TheoryData<int, string, string> List => new()
    {
        { 0, "CullingSystem3D", "tick" },
        { 1, "PhysicsSystem3D", "tick" },
        { 2, "MapEntityPlacementSystem", "signals" },
        { 3, "LevelSystem", "tick" },
        { 4, "PlayerJoinSystem", "signals" },
        { 5, "GameStartSystem", "tick" },
        { 6, "TeamSystem", "tick" },
        { 7, "SideSystem", "tick" },
        { 8, "GameTypeSystem", "tick" },
        { 9, "DeterministicCommandSystem", "tick" },
        { 10, "CommandSystem", "tick" },
        { 11, "CapturePointSystem", "filter" },
        { 12, "FormationSystem", "filter" },
        { 13, "SpawnUnitSystem", "filter" },
        { 14, "AttachmentSystem", "signals" },
        { 15, "FindTargetAiSystem", "filter" },
        { 16, "UserControlSystem", "filter" },
        { 17, "GarrisonedCastleArcherSystem", "filter" },
        { 18, "UnitAiSystem", "tick" },
        { 19, "UnitAiOverrideSystem", "tick" },
        { 20, "CastleArcherAiSystem", "tick" },
        { 21, "AbilityCastingAiSystem", "tick" },
        { 22, "SpellAiSystem", "filter" },
        { 23, "FallingSystem", "filter" },
        { 24, "FlyingSystem", "filter" },
        { 25, "PassiveHealSystem", "filter" },
        { 26, "PoisonSystem", "filter" },
        { 27, "BurnSystem", "filter" },
        { 28, "ElectricSystem", "filter" },
        { 29, "SlowSystem", "filter" },
        { 30, "HealOverTimeSystem", "filter" },
        { 31, "HealthSystem", "tick" },
        { 32, "AnimationSystem", "tick" },
        { 33, "CheerSystem", "tick" },
        { 34, "IdleStandVariationSystem", "filter" },
        { 35, "ArriveAtFormationAnimationSystem", "filter" },
        { 36, "AbilitySystem", "filter" },
        { 37, "BlockStanceSystem", "filter" },
        { 38, "MeleeAttackSystem", "tick" },
        { 39, "RangedAttackSystem", "filter" },
        { 40, "FixateSystem", "signals" },
        { 41, "MovementSystem", "filter" },
        { 42, "StunSystem", "filter" },
        { 43, "ProjectileSystem", "filter" },
        { 44, "FogOfWarSystem", "tick" },
        { 45, "MineSystem", "tick" },
        { 46, "StatueSystem", "tick" },
        { 47, "WallSystem", "tick" },
        { 48, "MinerSystem", "filter" },
        { 49, "MinerAiSystem", "tick" },
        { 50, "TeamAiSystem", "filter" },
        { 51, "KeepInBoundsSystem", "tick" },
        { 52, "ResearchSystem", "filter" },
        { 53, "SpellCastingSystem", "filter" },
        { 54, "GarrisonHealSystem", "tick" },
        { 55, "PassiveGoldSystem", "filter" },
        { 56, "ParrySystem", "tick" },
        { 57, "CampaignGeneralSystem", "tick" },
        { 58, "GoldInterestSystem", "filter" },
        { 59, "ApplyEffectSystem", "filter" },
        { 60, "SpellSystem", "tick" },
        { 61, "AcidRainSystem", "filter" },
        { 62, "RageSystem", "filter" },
        { 63, "WallBuilderSystem", "filter" },
        { 64, "TeslaCoilSystem", "filter" },
        { 65, "LightningStormSystem", "filter" },
        { 66, "LightningSystem", "filter" },
        { 67, "BuffSystem", "tick" },
        { 68, "FollowEntitySystem", "filter" },
        { 69, "DelayedCapturePointSpawnSystem", "filter" },
        { 70, "RecentlyTookDamageSystem", "filter" },
        { 71, "TimeoutSystem", "tick" },
        { 72, "AmbushWinConditionSystem", "tick" },
        { 73, "GameOverSystem", "signals" },
        { 74, "RemoveAfterTimeSystem", "tick" },
        { 75, "TimeSystem", "tick" },
        { 76, "UIModificationSystem", "tick" },
        { 77, "CameraSystem", "signals" },
    };

    /// <summary>
    /// Each row is its own test case, so a system inserted at position 10 makes the rows from 10
    /// onwards fail, and the first failing index shows where the order changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(List))]
    public void EachPositionHoldsItsSystemOfItsKind(int index, string name, string kind)
    {
        // Null configurations are enough here, as the other test shows that the types do not
        // depend on them.
        var system = SystemSetup.CreateSystems(null, null).All[index];

        Assert.Equal(name, system.GetType().Name);
        // The system's own index must equal its place in the array, so code that goes by
        // RuntimeIndex and code that walks the array agree on the order.
        Assert.Equal(index, system.RuntimeIndex);
        Assert.Equal(kind, KindOf(system.GetType()));
    }

    [Fact]
    public void TheListIsFlatAndFreshOnEveryCall()
    {
        var first = SystemSetup.CreateSystems(null, null);
        // Real configurations are passed this time, to show that the arguments do not alter which
        // systems are made or their order.
        var second = SystemSetup.CreateSystems(new RuntimeConfig { Seed = 9 }, new SimulationConfig());

        Assert.Equal(SystemSetup.Count, first.All.Length);
        // Roots matching All element by element, together with the empty Children below, is what
        // makes the list flat: no system is reachable only through a parent.
        Assert.Equal(first.All, first.Roots);
        Assert.All(first.All, system => Assert.Empty(system.Children));
        Assert.Equal(first.All.Select(s => s.GetType()), second.All.Select(s => s.GetType()));
        // No instance may appear in both lists, so state kept in a system object is not shared
        // between two simulations.
        Assert.DoesNotContain(first.All, system => second.All.Contains(system));
        // Lookup by type must lead back to the same position. This also rules out a type listed
        // twice, since one lookup could not return both positions.
        Assert.All(first.All, system => Assert.Equal(system.RuntimeIndex, first.IndexOf(system.GetType())));
    }

    /// <summary>
    /// Walks from the system's own type up through its base types and returns the label for the
    /// first known generic base, so the nearest one decides.
    /// </summary>
    private static string KindOf(Type type)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (current.IsGenericType)
            {
                // A base such as SystemMainThread of some frame type is a closed generic, so it
                // has to be reduced to its open definition before it can be compared.
                var open = current.GetGenericTypeDefinition();
                if (open == typeof(SystemMainThread<>))
                {
                    return "tick";
                }
                if (open == typeof(SystemSignalsOnly<>))
                {
                    return "signals";
                }
                // Generic type names end in a backtick and the number of type parameters. Matching
                // up to the backtick accepts the filter base with any number of components, where
                // typeof would need one exact count.
                if (open.Name.StartsWith("SystemMainThreadFilter`", StringComparison.Ordinal))
                {
                    return "filter";
                }
            }
        }
        // No row of the table expects this label, so a system with none of the three bases fails
        // its case.
        return "unknown";
    }
}
