/*
 * Fills a TestFrame so that its entities end up with different component sets, heap lists, links
 * to each other, a singleton, changed globals and an advanced generator.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

/// <summary>Builds frames holding every kind of state the framework carries.</summary>
internal static unsafe class StateFixture
{
    /// <summary>
    /// Needs at least 2 entities, because handles[1] is destroyed near the end.
    /// </summary>
    public static TestFrame Populated(FrameContext? context = null, int entities = 12)
    {
        var frame = new TestFrame(context ?? new FrameContext(), new SystemList([new SignalRecorder()]).All);
        frame.Number = 42;
        var handles = new List<EntityHandle>();
        for (var i = 0; i < entities; i++)
        {
            var e = frame.Create();
            handles.Add(e);
            frame.Set(e, TestGame.HealthOf(i));
            if (i % 2 == 0)
            {
                frame.Set(e, new Velocity { Value = new FixedVector3(i, -i, Fixed.FromRaw(i * 3)) });
            }
            if (i % 3 == 0)
            {
                // Capacity 1 makes the list outgrow its first allocation: i = 3 stores the four
                // items 0, 7, 14 and 21.
                var inventory = new Inventory { Items = frame.Heap.AllocateList<int>(capacity: 1) };
                for (var item = 0; item <= i; item++)
                {
                    frame.Heap.Resolve(inventory.Items).Add(item * 7);
                }
                frame.Set(e, inventory);
            }
            if (i > 0)
            {
                // Entity 2 targets handles[1], which is destroyed below, so the frame also holds a
                // stale handle.
                frame.Set(e, new Target { Entity = handles[i - 1] });
            }
        }
        frame.SetSingleton(new Score { Value = 5 });
        // A destroyed entity leaves a recycled slot with a raised version.
        frame.Destroy(handles[1]);
        frame.EndTick();
        frame.Globals->Counter = 3;
        frame.RNG->Next(0, 100);
        return frame;
    }
}
