/*
 * Checks the component table built by Frame.InitStaticGen and the matching prototype registry. Ids
 * run from 1 through the framework components and then through the game's components in ordinal
 * name order. Adding or renaming a game component can therefore shift the ids of those sorted
 * after it.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;

namespace Vallorin.Deterministic.Tests.Generator;

public sealed class ComponentRegistrationTests
{
    private static readonly ComponentTable Table = Frame.InitStaticGen();

    [Fact]
    public void GameTypesFollowTheFrameworkInOrdinalOrderOfNames()
    {
        string[] expected =
        [
            "Avatar", "Follower", "Health", "Inventory", "Lifetime", "Marked", "Mover", "Orbit", "Pair", "Research",
            "TeamMember", "Wallet", "WorldState",
        ];

        Assert.Equal(GameComponents.Count, expected.Length);
        // The extra one is slot 0, which no component uses. With four framework components, Avatar
        // gets id 5 and WorldState, the thirteenth name, id 17.
        Assert.Equal(FrameworkComponents.Count + 1 + expected.Length, Table.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], Table[FrameworkComponents.Count + 1 + i]!.Name);
        }
        Assert.Equal(FrameworkComponents.Count + 1, ComponentTypeId<Avatar>.Id);
    }

    /// <summary>
    /// Both lists come out in id order, so the expected names must be sorted too.
    /// </summary>
    [Fact]
    public void OnlySingletonsAreFlaggedAndOnlyTypesWithCollectionsHaveARemovalHook()
    {
        var singletons = Game().Where(info => info.IsSingleton).Select(info => info.Name);
        var hooked = Game().Where(info => info.OnRemoved is not null).Select(info => info.Name);

        Assert.Equal(["WorldState"], singletons);
        // Follower holds a list inside its nested record.
        Assert.Equal(["Follower", "Inventory", "Research", "WorldState"], hooked);
    }

    /// <summary>
    /// Compares sequences, so a prototype that is missing, repeated or out of id order fails.
    /// </summary>
    [Fact]
    public void PrototypeRegistryNamesEveryComponentOnce()
    {
        Assert.Equal(Game().Select(info => info.Name), ComponentPrototypes.All.Select(p => p.ComponentName));
        Assert.All(ComponentPrototypes.All, p => Assert.Equal(p.ComponentName + "_Prototype", p.PrototypeType.Name));
    }

    /// <summary>
    /// Walks the game's id range only, leaving out slot 0 and the framework components.
    /// </summary>
    private static IEnumerable<ComponentTypeInfo> Game()
        => Enumerable.Range(FrameworkComponents.Count + 1, GameComponents.Count).Select(id => Table[id]!);
}
