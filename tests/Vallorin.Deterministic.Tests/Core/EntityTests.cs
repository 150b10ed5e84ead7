/*
 * Pins down the life cycle of entity handles, which pair a slot index with a version. Create hands
 * out slots from index 1, Destroy makes the handle dead at once, and EndTick releases the slot for
 * reuse under a higher version, so an old handle does not match its successor. The order in which
 * components leave a destroyed entity is read from the frame's Trace list.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

public sealed class EntityTests
{
    /// <summary>
    /// The hash is index * 59209 + version in wrapping 32-bit arithmetic: index 3 with version 7
    /// gives 177634, while index 100000 with version 2 overflows and wraps to 1625932706.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "Entity:None")]
    [InlineData(1, 1, 59210, "Entity:1:1")]
    [InlineData(3, 7, 3 * 59209 + 7, "Entity:3:7")]
    [InlineData(100000, 2, unchecked(100000 * 59209 + 2), "Entity:100000:2")]
    public void HandleHashAndText(int index, int version, int hash, string text)
    {
        var handle = new EntityHandle(index, version);
        Assert.Equal(hash, handle.GetHashCode());
        Assert.Equal(text, handle.ToString());
        Assert.Equal(new EntityHandle(index, version), handle);
        Assert.NotEqual(new EntityHandle(index, version + 1), handle);
    }

    [Fact]
    public void NoneNeverExistsAndIndicesStartAtOne()
    {
        var frame = TestGame.NewFrame();
        Assert.False(frame.Exists(EntityHandle.None));
        var first = frame.Create();
        Assert.Equal(new EntityHandle(1, 1), first);
        Assert.False(frame.Exists(new EntityHandle(1, 2)));
        Assert.False(frame.Exists(new EntityHandle(99, 1)));
        frame.Free();
    }

    [Fact]
    public void DestroyTakesEffectAtOnceAndRecyclesTheSlotAtEndOfTick()
    {
        var frame = TestGame.NewFrame();
        var a = frame.Create();
        frame.Set(a, TestGame.HealthOf(1));

        Assert.True(frame.Destroy(a));
        Assert.False(frame.Exists(a));
        Assert.False(frame.Has<Health>(a));
        Assert.False(frame.Destroy(a));
        Assert.Equal(0, frame.ComponentCount<Health>());

        // Before the end of the tick the slot is not reused.
        var b = frame.Create();
        Assert.Equal(2, b.Index);

        // Ending the tick releases slot 1 with its version raised, so c becomes 1:2 while the old
        // handle 1:1 stays dead.
        frame.EndTick();
        var c = frame.Create();
        Assert.Equal(new EntityHandle(a.Index, a.Version + 1), c);
        Assert.False(frame.Exists(a));
        Assert.False(frame.Has<Health>(c));
        frame.Free();
    }

    [Fact]
    public void DestroyRemovesComponentsInTypeIdOrderWhileTheyAreReadable()
    {
        var frame = TestGame.NewFrame(new SignalRecorder());
        var e = frame.Create();
        // Added in reverse id order; removal must still go by ascending type id.
        frame.Set(e, new Velocity { Value = new FixedVector3(4, 0, 0) });
        var inventory = new Inventory { Items = frame.Heap.AllocateList<int>() };
        frame.Heap.Resolve(inventory.Items).Add(5);
        frame.Set(e, inventory);
        frame.Set(e, TestGame.HealthOf(3));
        // Drops whatever was traced during setup, so that only the removals are compared below.
        frame.Trace.Clear();

        frame.Destroy(e);

        Assert.Equal(
        [
            $"removed Health {e} armor=3 exists=False",
            $"hook Inventory {e} items=1",
            $"removed Velocity {e} x=4",
        ], frame.Trace);
        Assert.True(ComponentTypeId<Health>.Id < ComponentTypeId<Inventory>.Id);
        Assert.True(ComponentTypeId<Inventory>.Id < ComponentTypeId<Velocity>.Id);
        // The test does not free the list itself, so zero live blocks shows that destroying its
        // owner released it.
        Assert.Equal(0, frame.Heap.LiveBlocks);
        frame.Free();
    }

    [Fact]
    public void SlotsRecycledAfterManyTicksNeverMatchOldHandles()
    {
        var frame = TestGame.NewFrame();
        var seen = new HashSet<EntityHandle>();
        for (var tick = 0; tick < 5; tick++)
        {
            var created = Enumerable.Range(0, 20).Select(_ => frame.Create()).ToList();
            Assert.All(created, e => Assert.True(seen.Add(e)));
            created.ForEach(e => frame.Destroy(e));
            frame.EndTick();
            Assert.All(seen, e => Assert.False(frame.Exists(e)));
        }
        // Five ticks of 20 creations give 100 distinct handles but use only slots 1 to 20. The
        // limit is one past the highest index, so it stands at 21.
        Assert.Equal(20, frame.EntityIndexLimit - 1);
        frame.Free();
    }
}
