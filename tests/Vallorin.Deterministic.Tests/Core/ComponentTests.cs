/*
 * Exercises component storage on a frame: typed access, raw access by type id, singletons, and the
 * signals raised when a component is added. Tests that need a frame take a new one from TestGame
 * and free it at the end. A SignalRecorder passed in as a system leaves its lines in frame.Trace,
 * which is how a test sees whether a signal was raised.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

public sealed unsafe class ComponentTests
{
    [Fact]
    public void TypeIdsPutFrameworkTypesFirstThenGameTypesByName()
    {
        var table = TestGame.Table;
        Assert.Equal(FrameworkComponents.EntityTransformId, ComponentTypeId<EntityTransform>.Id);
        string[] expected = ["Health", "Inventory", "Score", "Tag", "Target", "Velocity"];
        // Game types start right after the framework's, at Count + 1, and run in name order:
        // Health comes first and Velocity sixth, at Count + 6. Renaming a component can therefore
        // shift the ids of others.
        Assert.Equal(expected, Enumerable.Range(FrameworkComponents.Count + 1, expected.Length).Select(id => table[id]!.Name));
        Assert.True(table[ComponentTypeId<Score>.Id]!.IsSingleton);
    }

    [Fact]
    public void SetAnswersAndRaisesAddedOnlyWhenAdding()
    {
        var frame = TestGame.NewFrame(new SignalRecorder());
        var e = frame.Create();

        Assert.Equal(SetResult.Added, frame.Set(e, TestGame.HealthOf(1)));
        // The line shows armor=1 and has=True, so the signal is raised after the value is stored
        // and a handler can already read it.
        Assert.Equal([$"added Health {e} armor=1 has=True"], frame.Trace);

        Assert.Equal(SetResult.Replaced, frame.Set(e, TestGame.HealthOf(2)));
        // Still the one line from before: replacing a value raises no added signal.
        Assert.Single(frame.Trace);
        Assert.Equal(2, frame.Get<Health>(e).Armor);

        frame.Destroy(e);
        // The handle outlives its entity, so a stale handle has to be answered with a result, just
        // like None, and not with an exception.
        Assert.Equal(SetResult.NoSuchEntity, frame.Set(e, TestGame.HealthOf(3)));
        Assert.Equal(SetResult.NoSuchEntity, frame.Set(EntityHandle.None, TestGame.HealthOf(3)));
        frame.Free();
    }

    [Fact]
    public void DisabledSystemsReceiveNoSignals()
    {
        var recorder = new SignalRecorder();
        var frame = TestGame.NewFrame(recorder);
        // The same Set would leave a line in the trace if the recorder were enabled, as the test
        // above shows.
        frame.SetSystemEnabled(recorder, false);
        frame.Set(frame.Create(), TestGame.HealthOf(1));
        Assert.Empty(frame.Trace);
        frame.Free();
    }

    [Fact]
    public void AddRemoveGetAndTryGet()
    {
        var frame = TestGame.NewFrame();
        var e = frame.Create();
        // A missing component is an ordinary answer for TryGet and Remove, which return false, but
        // an error for Get, which throws.
        Assert.False(frame.TryGet<Health>(e, out _));
        Assert.Throws<InvalidOperationException>(() => frame.Get<Health>(e));
        Assert.False(frame.Remove<Health>(e));

        Assert.Equal(AddResult.Added, frame.Add(e, TestGame.HealthOf(4)));
        // Unlike Set, Add leaves an existing value alone, so the read below finds 4 and not 5.
        Assert.Equal(AddResult.AlreadyPresent, frame.Add(e, TestGame.HealthOf(5)));
        Assert.Equal(AddResult.NoSuchEntity, frame.Add(EntityHandle.None, TestGame.HealthOf(5)));
        Assert.True(frame.TryGet<Health>(e, out var health));
        Assert.Equal(4, health.Armor);

        // Get is a copy; the pointer writes in place.
        health.Armor = 9;
        Assert.Equal(4, frame.Get<Health>(e).Armor);
        frame.GetPointer<Health>(e)->Armor = 9;
        Assert.Equal(9, frame.Get<Health>(e).Armor);
        frame.Unsafe.GetRef<Health>(e).Armor = 10;
        Assert.Equal(10, frame.Get<Health>(e).Armor);

        Assert.True(frame.Remove<Health>(e));
        Assert.False(frame.Has<Health>(e));
        Assert.Equal(0, frame.ComponentCount<Health>());
        frame.Free();
    }

    [Fact]
    public void PointersStayValidForTheTickWhileStorageGrowsAndShrinks()
    {
        var frame = TestGame.NewFrame();
        var first = frame.Create();
        frame.Set(first, TestGame.HealthOf(1));
        // Taken before the storage grows by 1000 components and shrinks again; a storage that
        // moved its data would leave this pointer behind.
        var pointer = frame.GetPointer<Health>(first);

        var others = Enumerable.Range(0, 1000).Select(_ => frame.Create()).ToList();
        foreach (var other in others)
        {
            frame.Set(other, TestGame.HealthOf(2));
        }
        // Removes indices 0, 3, 6 up to 999, which is 334 of the 1000, so 666 remain besides the
        // first.
        others.Where((_, i) => i % 3 == 0).ToList().ForEach(e => frame.Remove<Health>(e));

        Assert.True(pointer == frame.GetPointer<Health>(first));
        pointer->Armor = 77;
        frame.EndTick();
        // Read through the handle, because pointers are relied on just within the tick. The value
        // written through the pointer must outlast EndTick.
        Assert.Equal(77, frame.Get<Health>(first).Armor);
        Assert.All(others.Where((_, i) => i % 3 != 0), e => Assert.Equal(2, frame.Get<Health>(e).Armor));
        Assert.Equal(1 + 666, frame.ComponentCount<Health>());
        frame.Free();
    }

    [Fact]
    public void SingletonsLiveOnOneEntity()
    {
        var frame = TestGame.NewFrame();
        Assert.False(frame.TryGetSingleton<Score>(out _));
        Assert.Equal(EntityHandle.None, frame.GetSingletonEntity<Score>());
        Assert.Throws<InvalidOperationException>(() => frame.GetSingleton<Score>());

        // No entity is passed in: the first call provides the owner, and the second keeps it and
        // replaces the value.
        Assert.Equal(SetResult.Added, frame.SetSingleton(new Score { Value = 1 }));
        var owner = frame.GetSingletonEntity<Score>();
        Assert.True(frame.Exists(owner));
        Assert.Equal(SetResult.Replaced, frame.SetSingleton(new Score { Value = 2 }));
        Assert.Equal(2, frame.GetSingleton<Score>().Value);
        Assert.Equal(owner, frame.GetSingletonEntity<Score>());
        // The ordinary Set refuses to put a singleton component on another entity, which would
        // break the rule of one owner.
        Assert.Throws<InvalidOperationException>(() => frame.Set(frame.Create(), new Score()));
        frame.Free();
    }

    [Fact]
    public void RawAccessByTypeIdMatchesTypedAccess()
    {
        var frame = TestGame.NewFrame(new SignalRecorder());
        var e = frame.Create();
        var id = ComponentTypeId<Health>.Id;
        var value = TestGame.HealthOf(6);

        // The value is passed by address together with its type id. Result and signal must be the
        // same as for the typed Set.
        Assert.Equal(SetResult.Added, frame.Unsafe.Set(e, id, &value));
        Assert.Single(frame.Trace);
        Assert.True(frame.Unsafe.Has(e, id));
        Assert.Equal(6, ((Health*)frame.Unsafe.GetPointer(e, id))->Armor);
        Assert.True(frame.Unsafe.Remove(e, id));
        Assert.False(frame.Has<Health>(e));
        // An id that is not in the table is an error and is not answered with false.
        Assert.Throws<ArgumentOutOfRangeException>(() => frame.Unsafe.Has(e, 999) || frame.Unsafe.Remove(e, 999));
        frame.Free();
    }
}
