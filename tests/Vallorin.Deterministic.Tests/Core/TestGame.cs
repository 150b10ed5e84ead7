/*
 * Defines the small game that the core tests run on: its components, its global block, its frame
 * type and a system that records signals. TestGame.Table registers each component with its
 * Serialize function, and TestFrame hands that table to the base frame together with the sizes of
 * its globals, heap and entity store. The constructor then binds the system bits and the generator
 * to fields inside the global block, so both are stored with the globals. Removal hooks and signal
 * handlers cast the frame back to TestFrame and append to its Trace, which tests read to check
 * order and arguments.
 */
using System.Runtime.InteropServices;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

[StructLayout(LayoutKind.Sequential)]
public struct Health : IComponent
{
    public int Armor;
    public Fixed Current;

    /// <summary>
    /// Fields are passed by reference in a fixed order, Armor and then Current; changing that order
    /// changes the serialized form.
    /// </summary>
    public static unsafe void Serialize(void* component, FrameSerializer s)
    {
        var health = (Health*)component;
        s.Serialize(ref health->Armor);
        s.Serialize(ref health->Current);
    }
}

[StructLayout(LayoutKind.Sequential)]
public struct Velocity : IComponent
{
    public FixedVector3 Value;

    public static unsafe void Serialize(void* component, FrameSerializer s) => s.Serialize(ref ((Velocity*)component)->Value);
}

/// <summary>
/// Carries no data, so Serialize has nothing to write; its presence on an entity is the
/// information.
/// </summary>
public struct Tag : IComponent
{
    public static unsafe void Serialize(void* component, FrameSerializer s)
    {
    }
}

[StructLayout(LayoutKind.Sequential)]
public struct Inventory : IComponent
{
    /// <summary>
    /// Refers to storage in the frame's heap, so the items are reachable only through
    /// frame.Heap.Resolve.
    /// </summary>
    public HeapList<int> Items;

    public static unsafe void Serialize(void* component, FrameSerializer s) => s.Serialize(ref ((Inventory*)component)->Items);

    // Owns its list: the removal hook frees it, as generated hooks do for owned collections.
    public static unsafe void OnRemoved(FrameBase frame, EntityHandle entity, void* component)
    {
        // The item count must be read before the list is freed below. The cast to TestFrame means
        // this component can only be removed in frames of that type.
        var inventory = (Inventory*)component;
        ((TestFrame)frame).Trace.Add($"hook Inventory {entity} items={frame.Heap.Resolve(inventory->Items).Count}");
        frame.Heap.Free(ref inventory->Items);
    }
}

[StructLayout(LayoutKind.Sequential)]
public struct Score : IComponent
{
    public int Value;

    public static unsafe void Serialize(void* component, FrameSerializer s) => s.Serialize(ref ((Score*)component)->Value);
}

[StructLayout(LayoutKind.Sequential)]
public struct Target : IComponent
{
    public EntityHandle Entity;

    public static unsafe void Serialize(void* component, FrameSerializer s) => s.Serialize(ref ((Target*)component)->Entity);
}

[StructLayout(LayoutKind.Sequential)]
public unsafe struct TestGlobals
{
    public RngSession Rng;
    /// <summary>
    /// Two 64-bit words; the length has to agree with the 2 passed to BindSystemBits in the
    /// TestFrame constructor.
    /// </summary>
    public fixed ulong Systems[2];
    public int Counter;
    public int Spare;
}

/// <summary>A minimal game frame: a small global block holding the generator and the system bits.</summary>
public sealed unsafe class TestFrame : FrameBase
{
    public TestFrame(FrameContext context, SystemBase[]? systems = null, int seed = 7)
        : base(context, new FrameSetup
        {
            Components = TestGame.Table,
            Systems = systems ?? [],
            GlobalsSize = sizeof(TestGlobals),
            HeapPageShift = 12,
            HeapPageCount = 256,
            EntityCapacity = 16,
        })
    {
        // Runs after the base constructor, to which GlobalsSize was given, because Globals is a
        // view of the base's GlobalBlock. The generator must be bound before it is seeded, since
        // the seed is written through RNG.
        BindSystemBits(Globals->Systems, 2);
        BindRng(&Globals->Rng);
        *RNG = RngSession.Create(seed);
    }

    public TestGlobals* Globals => (TestGlobals*)GlobalBlock;

    /// <summary>Whether the global block is followed by one bit (its serialized form then ends off a byte boundary).</summary>
    public bool GlobalsEndWithABit { get; init; }

    protected override void SerializeGlobals(FrameSerializer serializer)
    {
        // The base part goes first, so the optional bit is the last thing written after the
        // globals.
        base.SerializeGlobals(serializer);
        if (GlobalsEndWithABit)
        {
            var bit = true;
            serializer.Serialize(ref bit);
        }
    }

    /// <summary>What hooks and signal handlers saw, in order; not frame state.</summary>
    public List<string> Trace { get; } = [];
}

public static unsafe class TestGame
{
    /// <summary>
    /// The table is looked up under typeof(TestFrame) on each access. Inventory alone has a removal
    /// hook, and Score alone is flagged as a singleton.
    /// </summary>
    public static ComponentTable Table => ComponentRegistry.GetOrCreate(typeof(TestFrame), builder => builder
        .Add<Velocity>(Velocity.Serialize)
        .Add<Health>(Health.Serialize)
        .Add<Tag>(Tag.Serialize)
        .Add<Inventory>(Inventory.Serialize, Inventory.OnRemoved)
        .Add<Score>(Score.Serialize, flags: ComponentFlags.Singleton)
        .Add<Target>(Target.Serialize));

    public static TestFrame NewFrame(params SystemBase[] roots)
        => new(new FrameContext(), new SystemList(roots).All);

    /// <summary>
    /// Both fields follow from one number, so a mix-up between entities shows: HealthOf(3) has
    /// Armor 3 and Current 30.
    /// </summary>
    public static Health HealthOf(int armor) => new() { Armor = armor, Current = armor * 10 };
}

/// <summary>Records the framework's component signals into the frame's trace.</summary>
public sealed unsafe class SignalRecorder : SystemSignalsOnly<TestFrame>,
    ISignalOnComponentAdded<Health>, ISignalOnComponentRemoved<Health>, ISignalOnComponentRemoved<Velocity>
{
    /// <summary>
    /// Records has= at the moment of the signal, which shows whether the component can already be
    /// found on the entity.
    /// </summary>
    public void OnAdded(FrameBase frame, EntityHandle entity, Health* component)
        => ((TestFrame)frame).Trace.Add($"added Health {entity} armor={component->Armor} has={frame.Has<Health>(entity)}");

    /// <summary>
    /// Likewise exists= tells whether the entity is still alive while its component is being
    /// removed.
    /// </summary>
    public void OnRemoved(FrameBase frame, EntityHandle entity, Health* component)
        => ((TestFrame)frame).Trace.Add($"removed Health {entity} armor={component->Armor} exists={frame.Exists(entity)}");

    /// <summary>
    /// The shift drops the low 16 bits of the raw value, so the trace holds a plain integer.
    /// </summary>
    public void OnRemoved(FrameBase frame, EntityHandle entity, Velocity* component)
        => ((TestFrame)frame).Trace.Add($"removed Velocity {entity} x={component->Value.X.RawValue >> 16}");
}
