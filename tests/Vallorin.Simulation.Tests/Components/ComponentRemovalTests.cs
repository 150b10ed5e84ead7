/*
 * Pins down what removing a component does to the heap collections it holds. Treatments is the
 * expected result, and CollectionField finds the actual collections by reflection. The theories
 * give each collection found a list on the heap, then either set and remove the component through
 * a frame or call its ClearPointers directly, and look at the handles afterwards. A final test
 * shows that removal does not reach into the elements of a collection.
 */
using System.Reflection;
using Vallorin.Simulation;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Tests.Components;

/// <summary>
/// Which collections a component's removal frees (F) and which it only clears (C): owned lists die with their
/// component, while shared and borrowed ones must stay readable for the projectiles and hits that hold them.
/// </summary>
public class ComponentRemovalTests
{
    /// <summary>
    /// Fields is read by Parse, so each entry must be a path, one space and one letter, with
    /// entries joined by a comma and a space. Dots lead into nested structs. Row order matters too:
    /// ComponentRegistrationTests compares it with the registration order.
    /// </summary>
    public static readonly (string Component, string Fields)[] Treatments =
    [
        ("AbilityCoordinator", "Abilities C"),
        ("AdditionalSlotInfo", "SlotInfos C"),
        ("ApplyEffect", "Effects F"),
        ("ArmorUpgrade", "AttachmentSpec F"),
        ("ArriveAtFormationVariations", "AnimationVariants.Animations C"),
        ("Attachments", "AttachmentSpecRefs C"),
        ("BlockStance", "AttackAnimations F, AttackBlockingAnimations F"),
        ("CapturePointSpawn", "LastEntitiesSpawned C"),
        ("CheerVariations", "AnimationVariants.Animations C"),
        ("DamageReflect", "EffectSpecs C"),
        ("Formations", "FormationGroups C, FormationPositions C"),
        ("GarrisonedCastleArchers", "CastleArchers C"),
        ("Health", "LastDamageParameters.DamageTagModifiers C, LastDamageParameters.EffectSpecs C"),
        ("IdleStandVariations", "AnimationVariants.Animations C"),
        ("Level", "JustBuiltFromBuildQueueEntities C, LabelNumbers C, LabeledUnits C, LevelEvents C, Registers C"),
        ("Lightning", "DamageEffects F"),
        ("LightningStorm", "DamageEffects F"),
        ("MeleeAttack", "DamageTagModifiers C, EffectSpecs C"),
        ("PlayersReady", "Players C"),
        ("Projectile", "DamageTagModifiers C, EffectSpecs C"),
        ("RangedAttack", "DamageTagModifiers C, EffectSpecs C"),
        ("Research", "Progress C"),
        ("Skin", "Level1 C, Level2 C, Level3 C, Level4 C"),
        ("SpellCaster", "SpellCasting C"),
        ("SkeletonAnimator", "Animations.AttackAnimations C, Animations.DeathAnimations C, Animations.DeathHeadShotAnimations C, Animations.StunAnimations C"),
        ("Team", "AllUnits C, AssetRefStatueAttachmentSpecs F, Players C, SlottableSpecs C, UnitCounts C"),
        ("TeamSkins", "skins C"),
        ("TeslaCoil", "DamageEffects F"),
        ("UIModifications", "CurrentModifications C"),
        ("UnitSpawner", "BuildQueues C, SpawnAtStart C"),
        ("WeaponUpgrade", "AttachmentSpec F"),
    ];

    public static TheoryData<string, string> Table()
    {
        var data = new TheoryData<string, string>();
        foreach (var (component, fields) in Treatments)
        {
            data.Add(component, fields);
        }
        return data;
    }

    public static TheoryData<string> ComponentsWithCollections() => new(Treatments.Select(t => t.Component));

    /// <summary>
    /// Fixed counts make a dropped row or a changed letter show up. Nine freed collections fall on
    /// eight types because BlockStance owns two.
    /// </summary>
    [Fact]
    public void TheTableCoversTheNineOwnedCollectionsOfEightTypes()
    {
        // Yields the component's name once per freed field, so BlockStance appears twice here and
        // once after Distinct.
        var owned = Treatments.SelectMany(t => Parse(t.Fields).Where(f => f.Freed).Select(_ => t.Component)).ToArray();

        Assert.Equal(9, owned.Length);
        Assert.Equal(8, owned.Distinct().Count());
        Assert.Equal(31, Treatments.Length);
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void RemovalFreesOwnedCollectionsAndLeavesTheOthersAlive(string component, string fields)
    {
        var type = typeof(Team).Assembly.GetType("Vallorin.Simulation." + component, throwOnError: true)!;
        var expected = Parse(fields).ToArray();
        var found = CollectionField.FindAll(type).ToArray();
        // A collection field added to a component without an entry in Treatments fails here. The
        // equal order also lets the Zip below pair each field with its own treatment.
        Assert.Equal(expected.Select(e => e.Path), found.Select(f => f.Path));

        using var frame = new DataModelFrame();
        var entity = frame.Create();
        // The value stays boxed so that reflection can write handles into it in place. The box
        // also keeps those handles once the component has left the frame.
        var box = Activator.CreateInstance(type)!;
        foreach (var field in found)
        {
            field.Allocate(frame.Heap, box);
        }
        // The component type is known only at run time, while Set and Remove are generic, so the
        // helper is closed over the type by reflection.
        typeof(ComponentRemovalTests).GetMethod(nameof(SetThenRemove), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(type).Invoke(null, [frame, entity, box]);

        foreach (var (field, treatment) in found.Zip(expected))
        {
            // Alive must be the opposite of freed: an F list has to be gone from the heap, and a C
            // list must still resolve through the handle kept in the box.
            Assert.True(field.IsAlive(frame.Heap, box) != treatment.Freed, $"{component}.{field.Path} {(treatment.Freed ? "F" : "C")}");
        }
    }

    [Theory]
    [MemberData(nameof(ComponentsWithCollections))]
    public void ClearPointersZeroesEveryHandleIncludingNestedOnes(string component)
    {
        var type = typeof(Team).Assembly.GetType("Vallorin.Simulation." + component, throwOnError: true)!;
        using var frame = new DataModelFrame();
        var box = Activator.CreateInstance(type)!;
        var found = CollectionField.FindAll(type).ToArray();
        foreach (var field in found)
        {
            field.Allocate(frame.Heap, box);
        }

        // Invoked on the box itself, so the zeroed handles land in the object that the assertion
        // reads. No component is set on the frame.
        type.GetMethod("ClearPointers")!.Invoke(box, [frame, frame.Create()]);

        Assert.All(found, field => Assert.Equal(0, field.Handle(box)));
    }

    /// <summary>
    /// The outer list is only cleared from the component, so the test can still resolve it through
    /// its own handle. The element inside must keep its Queue handle, and that inner list must
    /// still resolve, with zero items.
    /// </summary>
    [Fact]
    public void CollectionsInsideCollectionElementsAreNeitherFreedNorCleared()
    {
        using var frame = new DataModelFrame();
        var entity = frame.Create();
        var queues = frame.Heap.AllocateList<BuildQueue>();
        var items = frame.Heap.AllocateList<BuildQueueItem>();
        frame.Heap.Resolve(queues).Add(new BuildQueue { Queue = items });
        frame.Set(entity, new UnitSpawner { BuildQueues = queues });

        frame.Remove<UnitSpawner>(entity);

        Assert.Equal(items, frame.Heap.Resolve(queues)[0].Queue);
        Assert.Equal(0, frame.Heap.Resolve(items).Count);
    }

    /// <summary>
    /// Unboxing copies the value, so clearing the component's handles on removal leaves the
    /// caller's box untouched. The Added result shows that the entity did not have the component
    /// before.
    /// </summary>
    private static void SetThenRemove<T>(FrameBase frame, EntityHandle entity, object value) where T : unmanaged, IComponent
    {
        Assert.Equal(SetResult.Added, frame.Set(entity, (T)value));
        Assert.True(frame.Remove<T>(entity));
    }

    /// <summary>
    /// Cuts the last two characters, the space and the letter, from each entry: "AttachmentSpec F"
    /// becomes ("AttachmentSpec", true) and "Abilities C" becomes ("Abilities", false). The ordinal
    /// sort gives the order that the reflected paths are compared in.
    /// </summary>
    private static IEnumerable<(string Path, bool Freed)> Parse(string fields)
        => fields.Split(", ").Select(f => (f[..^2], f[^1] == 'F')).OrderBy(f => f.Item1, StringComparer.Ordinal);
}
