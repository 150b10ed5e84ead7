/*
 * Compares the game's component table with the component types found by reflection. Both tests
 * walk GameTypes, which yields only the ids above the framework's own, in registration order. One
 * test checks that order and the ids; the other checks the singleton flags and removal hooks, and
 * takes its list of hooked types from the Treatments table of ComponentRemovalTests.
 */
using System.Reflection;
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Components;

public class ComponentRegistrationTests
{
    private static readonly string[] Singletons = ["CameraPanner", "Level", "PlayersReady", "UIModifications"];

    private static IEnumerable<ComponentTypeInfo> GameTypes()
    {
        var table = DataModelFrame.Table;
        // Framework types end at id FrameworkComponents.Count, so the game's begin one above it;
        // table.Count is an exclusive bound.
        for (var id = FrameworkComponents.Count + 1; id < table.Count; id++)
        {
            yield return table[id] ?? throw new InvalidOperationException($"No component type with id {id}.");
        }
    }

    [Fact]
    public void TheGameTypesFollowTheFrameworkTypesInOrdinalOrderOfTheirNames()
    {
        // Types with OrderAfter set are left out of the sort and inserted by hand below, so a
        // second such type would need its own insertion here.
        var declared = typeof(Team).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<ComponentAttribute>() is { OrderAfter: null })
            .Select(t => t.Name)
            .Order(StringComparer.Ordinal)
            .ToList();
        // A renamed component keeps the place of its old name, right after the one it names.
        declared.Insert(declared.IndexOf(nameof(SpellCaster)) + 1, nameof(SkeletonAnimator));

        var registered = GameTypes().Select(info => info.Name).ToArray();

        Assert.Equal(93, registered.Length);
        Assert.Equal(declared, registered);
        Assert.Equal("AbilityCoordinator", registered[0]);
        Assert.Equal("WeaponUpgrade", registered[^1]);
        Assert.Equal(FrameworkComponents.Count + 1, ComponentTypeId<AbilityCoordinator>.Id);
    }

    [Fact]
    public void OnlyTheFourSingletonsAreFlaggedAndOnlyTypesHoldingCollectionsHaveARemovalHook()
    {
        var infos = GameTypes().ToArray();

        Assert.Equal(Singletons, infos.Where(i => i.IsSingleton).Select(i => i.Name));
        // The comparison is ordered, so Treatments must list its components in registration order,
        // with SkeletonAnimator after SpellCaster.
        Assert.Equal(
            ComponentRemovalTests.Treatments.Select(t => t.Component).Distinct(),
            infos.Where(i => i.OnRemoved is not null).Select(i => i.Name));
    }
}
