/*
 * Checks that restoring a frame snapshot refuses state whose handles, collection headers or
 * enumerated values are not sound. Build makes a valid frame with one Holder that reaches an
 * entity, a list, a dictionary and a list of lists. Each entry of Cases damages that frame, which
 * is then serialized, and a second HolderFrame must throw on Deserialize with the expected
 * message. A separate test restores the undamaged frame, which shows that the refusals come from
 * the damage and not from Build.
 */
using System.Runtime.InteropServices;
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Serialization;

/// <summary>
/// The declared values leave a gap between 1 and 7, so a check against the lowest and highest value
/// alone would let 3 pass.
/// </summary>
public enum Mood
{
    Calm,
    Angry,
    Asleep = 7,
}

[StructLayout(LayoutKind.Sequential)]
public struct Group
{
    public HeapList<EntityHandle> Units;
    public int Spec;
}

[StructLayout(LayoutKind.Sequential)]
public struct Holder : IComponent
{
    public EntityHandle Entity;
    public HeapList<EntityHandle> List;
    public HeapDictionary<int, EntityHandle> Map;
    public Mood Mood;
    public Shape3D Shape;
    public HeapList<Group> Groups;

    /// <summary>
    /// The same routine serves writing and restoring, so the order of the calls is the order of the
    /// data in the snapshot.
    /// </summary>
    public static unsafe void Serialize(void* component, FrameSerializer s)
    {
        var holder = (Holder*)component;
        s.Serialize(ref holder->Entity);
        s.Serialize(ref holder->List);
        s.Serialize(ref holder->Map);
        // Mood has int as its underlying type, so its storage can be passed on as an int; a
        // different underlying type would make this cast cover the wrong number of bytes.
        s.Serialize(ref *(int*)&holder->Mood);
        Shape3D.Serialize(ref holder->Shape, s);
        s.Serialize(ref holder->Groups);
    }
}

/// <summary>
/// The entity capacity of 16 is what puts the indexes 500 and 900 used in the cases out of range.
/// </summary>
public sealed unsafe class HolderFrame() : FrameBase(new FrameContext(), new FrameSetup
{
    Components = ComponentRegistry.GetOrCreate(typeof(HolderFrame), builder => builder.Add<Holder>(Holder.Serialize)),
    Systems = [],
    GlobalsSize = 16,
    HeapPageShift = 12,
    HeapPageCount = 64,
    EntityCapacity = 16,
});

/// <summary>
/// Frame states no run can reach, each written as a snapshot with its own checksum: the restore refuses them with
/// a serialization error before anything runs on the frame, instead of a system meeting them mid-tick.
/// </summary>
public sealed unsafe class RestoreCheckTests
{
    /// <summary>
    /// A named delegate is needed because a pointer type such as Holder* cannot be a type argument
    /// of Action.
    /// </summary>
    private delegate void Spoil(HolderFrame frame, Holder* holder, EntityHandle other);

    /// <summary>
    /// Keyed by the case name; Message is a fragment that the error text must contain.
    /// </summary>
    private static readonly Dictionary<string, (Spoil Spoil, string Message)> Cases = new()
    {
        ["entity beyond the store"] = ((_, h, _) => h->Entity = new EntityHandle(500, 1), "entity handle 500:1"),
        ["entity with a negative index"] = ((_, h, _) => h->Entity = new EntityHandle(-16377, 0), "entity handle -16377:0"),
        ["entity at a version not reached"] = ((_, h, o) => h->Entity = new EntityHandle(o.Index, o.Version + 3), "never held"),
        ["entity in a list"] = ((f, h, _) => f.Heap.Resolve(h->List).Add(new EntityHandle(900, 1)), "at item 1 entity handle 900:1"),
        ["entity in a dictionary"] = ((f, h, _) => f.Heap.Resolve(h->Map)[5] = new EntityHandle(900, 1), "entity handle 900:1"),
        ["freed list"] = ((f, h, _) =>
        {
            var freed = f.Heap.AllocateList<EntityHandle>();
            // The handle is kept aside before Free, which takes the list by reference, so that the
            // stale number can be put into the component.
            var handle = freed.Handle;
            f.Heap.Free(ref freed);
            h->List = new HeapList<EntityHandle>(handle);
        }, "no block in use"),
        ["handle inside a block"] = ((_, h, _) => h->List = new HeapList<EntityHandle>(h->List.Handle + 16), "no block in use"),
        ["handle beyond the heap"] = ((_, h, _) => h->List = new HeapList<EntityHandle>(-123720), "no block in use"),
        ["list of another type"] = ((f, h, _) => h->List = new HeapList<EntityHandle>(f.Heap.AllocateList<int>().Handle), "no such list"),
        ["dictionary taken for a list"] = ((_, h, _) => h->List = new HeapList<EntityHandle>(h->Map.Handle), "no such list"),
        ["list for a dictionary"] = ((_, h, _) => h->Map = new HeapDictionary<int, EntityHandle>(h->List.Handle), "holds dictionary of Int32 to EntityHandle handle"),
        ["list count over its capacity"] = ((f, h, _) => ListHeader(f, h)->Count = ListHeader(f, h)->Capacity + 1, "declares"),
        ["list items in a block too small"] = ((f, h, _) => ListHeader(f, h)->Capacity = 1000, "no block in use of that size"),
        ["list items in its own header"] = ((f, h, _) => ListHeader(f, h)->Data = h->List.Handle, "another collection"),
        ["two lists on one block"] = ((f, h, o) =>
        {
            var second = f.Heap.AllocateList<EntityHandle>();
            var header = (HeapListHeader*)f.Heap.Pointer(second.Handle);
            // Both headers now name one data block. The capacity is copied too, so the block's
            // size fits and only the shared ownership is wrong.
            header->Data = ListHeader(f, h)->Data;
            header->Capacity = ListHeader(f, h)->Capacity;
            f.Add(o, new Holder { List = second });
        }, "another collection"),
        ["dictionary count beyond its entries"] = ((f, h, _) => DictionaryHeader(f, h)->Count = 9, "declares"),
        ["dictionary buckets not a power of two"] = ((f, h, _) => DictionaryHeader(f, h)->BucketCount = 6, "buckets"),
        ["dictionary chain in a loop"] = ((f, h, _) =>
        {
            var header = DictionaryHeader(f, h);
            var entries = (HeapDictionaryEntry<int, EntityHandle>*)f.Heap.Pointer(header->Entries);
            // Count and bucket count stay as they were, so the damage shows only when the chain is
            // followed.
            entries[0].Next = 1;
        }, "corrupt chain"),
        ["dictionary entry in the wrong bucket"] = ((f, h, _) =>
        {
            var entries = (HeapDictionaryEntry<int, EntityHandle>*)f.Heap.Pointer(DictionaryHeader(f, h)->Entries);
            // The key changes in place while the entry stays in the chain chosen for its old key.
            entries[0].Key = 12345;
        }, "corrupt chain"),
        ["entity in a list inside a list"] = ((f, h, _) => f.Heap.Resolve(f.Heap.Resolve(h->Groups)[0].Units).Add(new EntityHandle(900, 1)), "entity handle 900:1"),
        ["freed list inside a list"] = ((f, h, _) =>
        {
            // This copies the handle out of the group, so Free acts on the local and the group
            // still holds the handle of the freed list.
            var units = f.Heap.Resolve(h->Groups).GetRef(0).Units;
            f.Heap.Free(ref units);
        }, "no block in use"),
        ["enumerated value out of range"] = ((_, h, _) => h->Mood = (Mood)3, "3 at byte"),
        ["collider shape out of range"] = ((_, h, _) => h->Shape.Type = (Shape3DType)9, "collider shape kind 9"),
    };

    public static TheoryData<string> Spoilt => [.. Cases.Keys];

    [Fact]
    public void AnUnspoiltFrameRestores()
    {
        using var source = Build(out _);
        var restored = new HolderFrame();
        restored.Deserialize(source.Frame.Serialize());
        Assert.Equal(source.Frame.CalculateChecksum(), restored.CalculateChecksum());
        restored.Free();
    }

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void ASpoiltFrameIsRefusedBeforeAnythingRuns(string spoilt)
    {
        using var source = Build(out var holder);
        var (spoil, message) = Cases[spoilt];
        spoil(source.Frame, source.Frame.GetPointer<Holder>(holder), source.Other);
        // Taken after the damage, so the snapshot's checksum agrees with the spoilt bytes and
        // cannot be what refuses it.
        var snapshot = source.Frame.Serialize();

        var restored = new HolderFrame();
        var error = Assert.Throws<FrameSerializationException>(() => restored.Deserialize(snapshot));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        restored.Free();
    }

    private sealed class Built(HolderFrame frame, EntityHandle other) : IDisposable
    {
        public HolderFrame Frame { get; } = frame;
        public EntityHandle Other { get; } = other;

        public void Dispose() => Frame.Free();
    }

    // A holder whose handles are all sound: an entity, a list of a handle, a dictionary of two entries, and a list of
    // groups each holding a list.
    private static Built Build(out EntityHandle holder)
    {
        var frame = new HolderFrame();
        var other = frame.Create();
        holder = frame.Create();
        var list = frame.Heap.AllocateList<EntityHandle>(capacity: 2);
        // One item in a list of capacity 2: the next Add lands at index 1, which is where the list
        // case expects the fault.
        frame.Heap.Resolve(list).Add(other);
        var map = frame.Heap.AllocateDictionary<int, EntityHandle>();
        frame.Heap.Resolve(map)[1] = other;
        // None is a legal handle to store, so the restore has to accept it.
        frame.Heap.Resolve(map)[2] = EntityHandle.None;
        var groups = frame.Heap.AllocateList<Group>();
        var units = frame.Heap.AllocateList<EntityHandle>();
        frame.Heap.Resolve(units).Add(other);
        frame.Heap.Resolve(groups).Add(new Group { Units = units, Spec = 3 });
        frame.Add(holder, new Holder { Entity = other, List = list, Map = map, Mood = Mood.Asleep, Shape = Shape3D.CreateSphere(1), Groups = groups });
        frame.EndTick();
        return new Built(frame, other);
    }

    /// <summary>
    /// Goes straight to the header in heap memory, so that a case can write values there directly
    /// instead of through the list's methods.
    /// </summary>
    private static HeapListHeader* ListHeader(HolderFrame frame, Holder* holder) => (HeapListHeader*)frame.Heap.Pointer(holder->List.Handle);

    private static HeapDictionaryHeader* DictionaryHeader(HolderFrame frame, Holder* holder) => (HeapDictionaryHeader*)frame.Heap.Pointer(holder->Map.Handle);
}
