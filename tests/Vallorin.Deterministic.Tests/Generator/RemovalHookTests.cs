/*
 * Tests the generated OnRemoved hooks, which run when a component is removed or its entity is
 * destroyed. A hook frees the heap collections its component owns and merely clears handles to
 * borrowed ones. The tests keep their own copies of the handles, because resolving one afterwards
 * shows whether its collection is still alive.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;
using Vallorin.Deterministic.Tests.ToyGame;

namespace Vallorin.Deterministic.Tests.Generator;

public sealed unsafe class RemovalHookTests
{
    [Fact]
    public void RemovingFreesOwnedCollectionsAndOnlyClearsTheOthers()
    {
        using var toy = new ToyFrame();
        var frame = toy.Frame;
        var entity = frame.Create();
        var items = frame.Heap.AllocateList<AssetRefItemSpec>(2);
        var seen = frame.Heap.AllocateList<EntityHandle>(2);
        frame.Heap.Resolve(seen).Add(entity);
        frame.Add(entity, new Inventory { Items = items, Seen = seen });
        // Counted after Add, so that only the effect of Remove is measured.
        var blocks = frame.Heap.LiveBlocks;

        Assert.True(frame.Remove<Inventory>(entity));

        Assert.ThrowsAny<Exception>(() => frame.Heap.Resolve(items));
        Assert.Equal(entity, frame.Heap.Resolve(seen)[0]);
        // Seen still resolves, so both released blocks belong to Items.
        Assert.Equal(blocks - 2, frame.Heap.LiveBlocks);
    }

    [Fact]
    public void ClearPointersReachesNestedRecordsAndFreesNothingBorrowed()
    {
        using var toy = new ToyFrame();
        var frame = toy.Frame;
        var history = frame.Heap.AllocateList<int>(4);
        var follower = new Follower { Target = new EntityHandle(2, 1), Stats = new Stats { Level = 3, History = history } };

        // Calls the hook directly on a local struct, so its fields can be inspected afterwards;
        // the component is never added to the frame.
        Follower.OnRemoved(frame, EntityHandle.None, &follower);

        Assert.True(follower.Stats.History.IsNone);
        Assert.Equal(3, follower.Stats.Level);
        Assert.Equal(new EntityHandle(2, 1), follower.Target);
        // The list was created empty with capacity 4, so a count of 0 means it is still alive, not
        // that it was emptied.
        Assert.Equal(0, frame.Heap.Resolve(history).Count);
    }

    [Fact]
    public void DestroyingAnEntityRunsTheHooksOfItsComponents()
    {
        using var toy = new ToyFrame();
        var frame = toy.Frame;
        var entity = frame.Create(ToyContent.Walker);
        // The handle must be read before Destroy, while the entity still has its Inventory.
        var items = frame.Get<Inventory>(entity).Items;

        frame.Destroy(entity);

        Assert.ThrowsAny<Exception>(() => frame.Heap.Resolve(items));
    }
}
