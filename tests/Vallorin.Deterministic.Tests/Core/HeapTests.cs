/*
 * Exercises the lists and dictionaries that live on a frame's heap. Allocation returns a handle,
 * Resolve turns it into a view for reading and writing, and Free releases the block and clears the
 * handle. The tests check order and growth, and that a stale or wrongly typed handle throws. The
 * dictionary is also compared with a plain ordered list over thousands of random operations, since
 * its iteration order is part of what is tested.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

public sealed class HeapTests
{
    [Fact]
    public void ListOperationsGrowAndKeepOrder()
    {
        var frame = TestGame.NewFrame();
        var handle = frame.Heap.AllocateList<int>(capacity: 2);
        var list = frame.Heap.Resolve(handle);
        for (var i = 0; i < 40; i++)
        {
            list.Add(i);
        }
        Assert.Equal(40, list.Count);
        Assert.True(list.Capacity >= 40);

        // The list holds 0 to 39. Removing position 0 leaves 1 to 39, so position 10 then holds
        // 11, and removing the value 39 takes the last item. The swap and the write turn the start
        // 1, 2, 3 into 2, 1, -3, with 37 items left.
        list.RemoveAt(0);
        list.RemoveAt(10);
        Assert.True(list.Remove(39));
        Assert.False(list.Remove(1000));
        list.Swap(0, 1);
        list[2] = -3;
        var expected = Enumerable.Range(1, 38).Where(v => v != 11).ToList();
        (expected[0], expected[1]) = (expected[1], expected[0]);
        expected[2] = -3;

        var items = new List<int>();
        foreach (var item in list)
        {
            items.Add(item);
        }
        Assert.Equal(expected, items);
        Assert.True(list.Contains(-3));
        Assert.Equal(2, list.IndexOf(-3));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);

        list.Clear();
        Assert.Equal(0, list.Count);
        // Free takes the handle by reference and resets it to None; copies of the handle made
        // elsewhere are not cleared.
        frame.Heap.Free(ref handle);
        Assert.True(handle.IsNone);
        Assert.Equal(0, frame.Heap.LiveBlocks);
        frame.Free();
    }

    [Fact]
    public void FreeingNothingIsHarmlessAndUseAfterFreeFails()
    {
        var frame = TestGame.NewFrame();
        var none = HeapList<int>.None;
        frame.Heap.Free(ref none);
        Assert.False(frame.Heap.TryResolve(none, out _));

        var handle = frame.Heap.AllocateList<int>();
        // The copy keeps its old value when Free clears the other variable, so it now points at a
        // released block, and using it must throw.
        var stale = handle;
        frame.Heap.Free(ref handle);
        Assert.Throws<InvalidOperationException>(() => frame.Heap.Resolve(stale).Add(1));

        var dictionary = frame.Heap.AllocateDictionary<int, int>();
        var staleDictionary = dictionary;
        frame.Heap.Free(ref dictionary);
        Assert.Throws<InvalidOperationException>(() => frame.Heap.Resolve(staleDictionary).Count);

        // A handle of the wrong element type is refused rather than misread.
        var longs = frame.Heap.AllocateList<long>();
        Assert.Throws<InvalidOperationException>(() => frame.Heap.Resolve(new HeapList<int>(longs.Handle)));
        frame.Free();
    }

    [Fact]
    public void DictionaryIteratesInInsertionOrder()
    {
        var frame = TestGame.NewFrame();
        var dictionary = frame.Heap.Resolve(frame.Heap.AllocateDictionary<int, long>(capacity: 2));
        Assert.True(dictionary.TryAdd(5, 50));
        Assert.True(dictionary.TryAdd(1, 10));
        Assert.True(dictionary.TryAdd(9, 90));
        Assert.False(dictionary.TryAdd(1, 11));
        dictionary.Set(5, 55);
        Assert.True(dictionary.Remove(1));
        Assert.False(dictionary.Remove(1));
        dictionary.Set(1, 12);
        dictionary[3] = 30;

        // Setting 5 again keeps it in first place, while 1 was removed before being set and so
        // moves behind 9. Select here is the helper at the end, which keeps the order of
        // iteration.
        Assert.Equal([(5, 55L), (9, 90L), (1, 12L), (3, 30L)], dictionary.Select(p => (p.Key, p.Value)).ToList());
        Assert.Equal(90, dictionary.Get(9));
        Assert.Throws<KeyNotFoundException>(() => dictionary.Get(77));
        Assert.False(dictionary.TryGetValue(77, out _));
        frame.Free();
    }

    [Fact]
    public void DictionaryMatchesAnOrderedModelUnderRandomOperations()
    {
        var frame = TestGame.NewFrame();
        var dictionary = frame.Heap.Resolve(frame.Heap.AllocateDictionary<EntityHandle, int>(capacity: 4));
        var model = new List<KeyValuePair<EntityHandle, int>>();
        // The fixed seed repeats the same operations on each run, and the small key range makes
        // many steps meet a key that is already present.
        var rng = RngSession.Create(11);
        for (var step = 0; step < 3000; step++)
        {
            var key = new EntityHandle(rng.Next(1, 40), rng.Next(1, 3));
            // The position is -1 for a missing key, so its sign predicts what TryAdd and Remove
            // must return.
            var at = model.FindIndex(p => p.Key == key);
            switch (rng.Next(0, 3))
            {
                case 0:
                    Assert.Equal(at < 0, dictionary.TryAdd(key, step));
                    if (at < 0)
                    {
                        model.Add(new(key, step));
                    }
                    break;
                case 1:
                    dictionary.Set(key, step);
                    if (at < 0)
                    {
                        model.Add(new(key, step));
                    }
                    else
                    {
                        // Writing in place, instead of removing and appending, expresses that Set
                        // keeps the position of an existing key.
                        model[at] = new(key, step);
                    }
                    break;
                default:
                    Assert.Equal(at >= 0, dictionary.Remove(key));
                    if (at >= 0)
                    {
                        model.RemoveAt(at);
                    }
                    break;
            }
        }
        Assert.Equal(model, dictionary.Select(p => p));
        Assert.Equal(model.Count, dictionary.Count);
        frame.Free();
    }
}

/// <summary>
/// Offers Select over a heap dictionary through a plain foreach. The result is a finished list in
/// iteration order, so later changes to the dictionary do not show in it.
/// </summary>
internal static class HeapDictionaryLinq
{
    public static List<TResult> Select<TKey, TValue, TResult>(this HeapDictionaryRef<TKey, TValue> dictionary,
        Func<KeyValuePair<TKey, TValue>, TResult> selector) where TKey : unmanaged where TValue : unmanaged
    {
        var result = new List<TResult>();
        foreach (var pair in dictionary)
        {
            result.Add(selector(pair));
        }
        return result;
    }
}
