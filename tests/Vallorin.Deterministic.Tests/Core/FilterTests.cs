/*
 * Checks which entities a component filter returns, and in what order, both on a quiet frame and
 * while the frame changes during the walk. The rule under test is ascending index order over
 * entities that existed when the walk began and that match at the moment they are reached. Fixed
 * scenarios come as tables of a change and the expected indices; a seeded random test compares
 * each step with a plain scan over the indices. Changes are made between two calls to the filter,
 * on the same frame.
 */
using Vallorin.Deterministic;

namespace Vallorin.Deterministic.Tests.Core;

public sealed unsafe class FilterTests
{
    /// <summary>
    /// Returns the visited indices in order. The Armor check proves that the pointer belongs to the
    /// entity returned with it, so callers must keep Armor equal to the index. The check comes
    /// before onVisit, which may destroy the entity and leave the pointer stale.
    /// </summary>
    private static List<int> Walk(TestFrame frame, Action<TestFrame, EntityHandle>? onVisit = null, ComponentSet without = default)
    {
        var visited = new List<int>();
        var filter = frame.Filter<Health>(without);
        while (filter.NextUnsafe(out var entity, out var health))
        {
            visited.Add(entity.Index);
            Assert.Equal(entity.Index, health->Armor);
            onVisit?.Invoke(frame, entity);
        }
        return visited;
    }

    /// <summary>
    /// Relies on a new frame handing out indices 1, 2, 3 and so on, which makes Armor equal to the
    /// index as Walk demands.
    /// </summary>
    private static TestFrame FrameWithHealthOn(int count)
    {
        var frame = TestGame.NewFrame();
        for (var i = 1; i <= count; i++)
        {
            frame.Set(frame.Create(), TestGame.HealthOf(i));
        }
        return frame;
    }

    [Fact]
    public void WalksInAscendingIndexWithExclusion()
    {
        var frame = FrameWithHealthOn(6);
        // Dense storage order differs from index order after removal and re-adding.
        frame.Remove<Health>(frame.GetEntityAt(2));
        frame.EndTick();
        frame.Set(frame.GetEntityAt(2), TestGame.HealthOf(2));
        frame.Set(frame.GetEntityAt(3), new Tag());
        frame.Set(frame.GetEntityAt(5), new Tag());

        Assert.Equal([1, 2, 3, 4, 5, 6], Walk(frame));
        Assert.Equal([1, 2, 4, 6], Walk(frame, without: ComponentSet.Create<Tag>()));

        var chained = new List<int>();
        var filter = frame.Filter<Health>().Without<Tag>();
        while (filter.Next(out var entity, out Health _))
        {
            chained.Add(entity.Index);
        }
        Assert.Equal([1, 2, 4, 6], chained);
        frame.Free();
    }

    /// <summary>
    /// Each row names a change made while entity 2 is being visited and the indices the walk must
    /// return. Entity 3 lies ahead, so destroying it, removing its Health or giving it an excluded
    /// Tag drops it, while destroying entity 2 itself must not stop the walk.
    /// </summary>
    public static TheoryData<string, int[]> Mutations => new()
    {
        { "destroy-later", [1, 2, 4, 5, 6] },
        { "remove-later", [1, 2, 4, 5, 6] },
        { "tag-later-excluded", [1, 2, 4, 5, 6] },
        { "create-during-walk", [1, 2, 3, 4, 5, 6] },
        { "destroy-current", [1, 2, 3, 4, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void WalkWhileMutating(string mutation, int[] expected)
    {
        var frame = FrameWithHealthOn(6);
        // A recycled low index must not be visited either when it is reused during the walk.
        var spare = frame.Create();
        // Index 7 is released before the walk, so the first creation during the walk gets 7,
        // inside the index range the walk began with, and the second gets 8, beyond it.
        frame.Destroy(spare);
        frame.EndTick();

        var visited = Walk(frame, (f, e) =>
        {
            if (e.Index != 2)
            {
                return;
            }
            var third = f.GetEntityAt(3);
            switch (mutation)
            {
                case "destroy-later": f.Destroy(third); break;
                case "remove-later": f.Remove<Health>(third); break;
                case "tag-later-excluded": f.Set(third, new Tag()); break;
                case "create-during-walk":
                    var created = f.Create();
                    // Armor has to match the index here too, because the later walk checks it.
                    f.Set(created, TestGame.HealthOf(created.Index));
                    var another = f.Create();
                    f.Set(another, TestGame.HealthOf(another.Index));
                    Assert.Equal(spare.Index, created.Index);
                    break;
                case "destroy-current": f.Destroy(e); break;
            }
        }, mutation == "tag-later-excluded" ? ComponentSet.Create<Tag>() : default);

        Assert.Equal(expected, visited);
        if (mutation == "create-during-walk")
        {
            // A later walk in the same tick sees the new entities.
            Assert.Equal(8, Walk(frame).Count);
        }
        frame.Free();
    }

    [Fact]
    public void MultiComponentFilterNeedsAllIncludedTypes()
    {
        var frame = FrameWithHealthOn(4);
        frame.Set(frame.GetEntityAt(2), new Velocity { Value = new FixedVector3(2, 0, 0) });
        frame.Set(frame.GetEntityAt(4), new Velocity { Value = new FixedVector3(4, 0, 0) });
        var visited = new List<int>();
        var filter = frame.Filter<Velocity, Health>();
        while (filter.NextUnsafe(out var e, out var velocity, out var health))
        {
            // RawValue keeps 16 fractional bits, so the shift gives back the whole number: 4 is
            // stored as 262144, and 262144 >> 16 is 4.
            Assert.Equal(health->Armor, velocity->Value.X.RawValue >> 16);
            visited.Add(e.Index);
        }
        Assert.Equal([2, 4], visited);

        var entities = frame.FilterEntities(ComponentSet.Create<Velocity>(), ComponentSet.Create<Tag>());
        var count = 0;
        while (entities.Next(out _))
        {
            count++;
        }
        Assert.Equal(2, count);
        frame.Free();
    }

    /// <summary>
    /// Each row's change happens right after the first visit, to index 5. Index 25 gains Velocity
    /// ahead of the walk and is seen, index 3 gains it behind and is not, and 20 still comes up
    /// once when its Velocity is removed and added back before the walk gets there.
    /// </summary>
    public static TheoryData<string, int[]> SparseMutations => new()
    {
        { "none", [5, 8, 12, 20, 30] },
        { "add-ahead", [5, 8, 12, 20, 25, 30] },
        { "add-behind", [5, 8, 12, 20, 30] },
        { "remove-ahead", [5, 8, 12, 30] },
        { "destroy-ahead", [5, 8, 20, 30] },
        { "remove-and-add-ahead", [5, 8, 12, 20, 30] },
        { "create-during-walk", [5, 8, 12, 20, 30] },
    };

    /// <summary>
    /// A component few of many entities have, stored out of index order (one on a recycled index): the walk answers
    /// in ascending index and sees changes ahead of it as a walk over every entity would.
    /// </summary>
    [Theory]
    [MemberData(nameof(SparseMutations))]
    public void SparseComponentWalkMatchesTheFullWalk(string mutation, int[] expected)
    {
        var frame = TestGame.NewFrame();
        for (var i = 1; i <= 40; i++)
        {
            frame.Set(frame.Create(), TestGame.HealthOf(i));
        }
        frame.Destroy(frame.GetEntityAt(8));
        frame.EndTick();
        // EndTick has released slot 8, so this creation takes it again under a new version.
        frame.Set(frame.Create(), TestGame.HealthOf(8));
        foreach (var index in new[] { 30, 5, 20, 12, 8 })
        {
            frame.Set(frame.GetEntityAt(index), new Velocity { Value = new FixedVector3(index, 0, 0) });
        }

        var visited = new List<int>();
        var filter = frame.Filter<Health, Velocity>();
        while (filter.Next(out var entity, out Health _, out Velocity velocity))
        {
            Assert.Equal(entity.Index, velocity.Value.X.RawValue >> 16);
            visited.Add(entity.Index);
            if (visited.Count == 1)
            {
                Mutate(frame, mutation);
            }
        }

        Assert.Equal(expected, visited);
        frame.Free();
    }

    private static void Mutate(TestFrame frame, string mutation)
    {
        var velocity = (int index) => new Velocity { Value = new FixedVector3(index, 0, 0) };
        switch (mutation)
        {
            case "add-ahead": frame.Set(frame.GetEntityAt(25), velocity(25)); break;
            case "add-behind": frame.Set(frame.GetEntityAt(3), velocity(3)); break;
            case "remove-ahead": frame.Remove<Velocity>(frame.GetEntityAt(20)); break;
            case "destroy-ahead": frame.Destroy(frame.GetEntityAt(12)); break;
            case "remove-and-add-ahead":
                frame.Remove<Velocity>(frame.GetEntityAt(20));
                frame.Set(frame.GetEntityAt(20), velocity(20));
                break;
            case "create-during-walk":
                // Slot 8 is already back in use, so the new entity gets index 41, past the range
                // the walk began with, and must not be visited.
                var created = frame.Create();
                frame.Set(created, TestGame.HealthOf(created.Index));
                frame.Set(created, velocity(created.Index));
                break;
        }
    }
    /// <summary>
    /// Walks by the sparsest included component while, at every step, entities ahead and behind gain and lose
    /// components, are destroyed or are created on recycled indices: each step answers what a walk over every
    /// entity index answers at that moment (alive, there when the walk began, matching now).
    /// </summary>
    [Theory]
    [InlineData(1u)]
    [InlineData(2u)]
    [InlineData(3u)]
    [InlineData(4u)]
    public void SparseWalkAnswersAsAWalkOverEveryIndexUnderChange(uint seed)
    {
        var frame = TestGame.NewFrame();
        // Setting the lowest bit keeps the state from being zero, where the xorshift below would
        // stay for good and yield only zeros. Seed 2, for example, wraps to 1013904226 and starts
        // at 1013904227.
        var state = seed * 2654435761u | 1;
        int Next(int bound)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (int)(state % (uint)bound);
        }
        for (var i = 1; i <= 90; i++)
        {
            var entity = frame.Create();
            frame.Set(entity, TestGame.HealthOf(i));
            if (Next(6) == 0)
            {
                frame.Set(entity, new Velocity());
            }
        }
        // Freed indices, recycled by creations during the walk below.
        for (var i = 0; i < 12; i++)
        {
            // Two draws may hit the same index, so at most 12 entities are destroyed.
            frame.Destroy(frame.GetEntityAt(1 + Next(90)));
        }
        frame.EndTick();

        // Handles carry versions, so a slot recycled during the walk does not match the handle
        // recorded here. Together with the index limit taken now, this fixes which entities the
        // walk may return.
        var existing = Enumerable.Range(1, frame.EntityIndexLimit - 1).Select(frame.GetEntityAt).Where(frame.Exists).ToHashSet();
        var end = frame.EntityIndexLimit;
        var filter = frame.Filter<Health, Velocity>(ComponentSet.Create<Tag>());
        var at = 0;
        while (true)
        {
            var expected = EntityHandle.None;
            // The reference answer is worked out just before each Next, from the state of that
            // moment, and starts after the last entity returned. If nothing is left it stays None,
            // so both sides must run out together.
            for (var index = at + 1; index < end; index++)
            {
                var candidate = frame.GetEntityAt(index);
                if (existing.Contains(candidate) && frame.Exists(candidate) && frame.Has<Health>(candidate) && frame.Has<Velocity>(candidate)
                    && !frame.Has<Tag>(candidate))
                {
                    expected = candidate;
                    break;
                }
            }
            var found = filter.Next(out var entity);
            Assert.Equal(expected, found ? entity : EntityHandle.None);
            if (!found)
            {
                break;
            }
            at = entity.Index;
            for (var change = Next(4); change > 0; change--)
            {
                Change(frame, frame.GetEntityAt(1 + Next(frame.EntityIndexLimit - 1)), entity, Next(8));
            }
        }
        frame.Free();
    }

    /// <summary>
    /// Applies one of eight kinds of change. A target slot without a living entity is swapped for
    /// the current one, so changes also hit the entity the walk stands on.
    /// </summary>
    private static void Change(TestFrame frame, EntityHandle other, EntityHandle current, int kind)
    {
        if (!frame.Exists(other))
        {
            other = current;
        }
        switch (kind)
        {
            case 0: frame.Set(other, new Velocity()); break;
            case 1: frame.Remove<Velocity>(other); break;
            case 2: frame.Remove<Health>(other); break;
            case 3: frame.Set(other, new Tag()); break;
            case 4: frame.Destroy(other); break;
            case 5:
                var created = frame.Create();
                frame.Set(created, TestGame.HealthOf(created.Index));
                frame.Set(created, new Velocity());
                break;
            case 6:
                // Taking Velocity off the current entity and adding it back must not make the walk
                // return it again or lose its place.
                frame.Remove<Velocity>(current);
                frame.Set(current, new Velocity());
                frame.Set(other, new Velocity());
                break;
            // Kind 7 writes Health, which can bring an entity that kind 2 took out back into the
            // match.
            default: frame.Set(other, TestGame.HealthOf(other.Index)); break;
        }
    }
}
