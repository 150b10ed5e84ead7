/*
 * Declares the assets as static fields and gathers them in Assets. Walker's inventory and research
 * refer to the items, so the order of the fields matters: static initializers run from top to
 * bottom.
 */
namespace Vallorin.ToyGame;

/// <summary>The toy game's assets, built in code: two item kinds and the templates the systems create from.</summary>
public static class ToyContent
{
    /// <summary>
    /// Sword and Shield must stay above Walker; below it, they would still be null when its
    /// prototypes are built.
    /// </summary>
    public static readonly ItemSpec Sword = Item(1001, "items/sword", 3);
    public static readonly ItemSpec Shield = Item(1002, "items/shield", 2);

    /// <summary>A walking entity with a dozen components, collections included.</summary>
    public static readonly EntityTemplate Walker = Template(2001, "templates/walker",
        new EntityTransform_Prototype(),
        new Mover_Prototype { Speed = 1, Velocity = new FixedVector3(1, 0, 0) },
        new Health_Prototype { Current = 10, Max = 10 },
        new Lifetime_Prototype { TicksLeft = 45 },
        new TeamMember_Prototype(),
        new Inventory_Prototype { Items = [Sword, Shield] },
        new Follower_Prototype { Stats = new Stats_Prototype { Level = 1, Power = 2 } },
        new Research_Prototype
        {
            Progress =
            [
                new DictionaryEntry_AssetRefItemSpec_Stats_Prototype { Key = Sword, Value = new Stats_Prototype { Level = 1 } },
            ],
        },
        new Marked_Prototype());

    /// <summary>An entity circling a point.</summary>
    public static readonly EntityTemplate Orbiter = Template(2002, "templates/orbiter",
        new EntityTransform_Prototype(),
        new Orbit_Prototype { Radius = 3 },
        new Lifetime_Prototype { TicksLeft = 60 });

    /// <summary>
    /// Must stay below the four fields it lists, or it would capture nulls. A new asset has to be
    /// added here as well to be in the list.
    /// </summary>
    public static IReadOnlyList<AssetObject> Assets { get; } = [Sword, Shield, Walker, Orbiter];

    private static ItemSpec Item(long guid, string path, int value) => new() { Guid = guid, Path = path, Value = value };

    private static EntityTemplate Template(long guid, string path, params ComponentPrototype[] prototypes)
        => new() { Guid = guid, Path = path, Prototypes = prototypes };
}
