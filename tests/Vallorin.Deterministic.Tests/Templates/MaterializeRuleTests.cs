/*
 * Pins down the rules by which templates become entities: how a scene entity index turns into a
 * handle, and what happens to repeated keys, wrong array lengths and nested collections. Each test
 * works in a ToyFrame of its own and, where a rule reports trouble, opens a log capture just
 * before the call under test and counts the messages. Authored mistakes never throw in these
 * cases; they leave a defined value and a log entry.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;
using Vallorin.Deterministic.Tests.ToyGame;

namespace Vallorin.Deterministic.Tests.Templates;

public sealed class MaterializeRuleTests
{
    private static readonly EntityTemplate Template = new() { Guid = 5, Path = "templates/rules" };

    /// <summary>
    /// Attribute arguments must be constants and handles exist only at run time, so the cases name
    /// the expected entity and the test maps the name to a handle.
    /// </summary>
    public enum Expect
    {
        None,
        Self,
        Entry0,
        Entry1,
    }

    /// <summary>
    /// Indices count from 1, and 0 or a negative one means no entity and logs nothing. Without a
    /// batch only 1 is valid and means the entity itself; with a batch of two, 1 and 2 pick
    /// table[0] and table[1]. Anything higher gives None and an error.
    /// </summary>
    [Theory]
    [InlineData(false, 0, Expect.None, false)]
    [InlineData(false, -3, Expect.None, false)]
    [InlineData(false, 1, Expect.Self, false)]
    [InlineData(false, 2, Expect.None, true)]
    [InlineData(true, 0, Expect.None, false)]
    [InlineData(true, 1, Expect.Entry0, false)]
    [InlineData(true, 2, Expect.Entry1, false)]
    [InlineData(true, 3, Expect.None, true)]
    public void SceneEntityIndexResolvesByTheBatchRules(bool batch, int index, Expect expect, bool logsError)
    {
        using var toy = new ToyFrame();
        var frame = toy.Frame;
        var self = frame.Create();
        EntityHandle[] table = [frame.Create(), frame.Create()];
        // A null table is what tells the context that there is no batch.
        var context = new MaterializeContext(self, Template, 0, batch ? table : null);
        using var log = Log.Capture();

        var resolved = context.ResolveEntity(frame, index);

        var expected = expect switch
        {
            Expect.Self => self,
            Expect.Entry0 => table[0],
            Expect.Entry1 => table[1],
            _ => EntityHandle.None,
        };
        Assert.Equal(expected, resolved);
        var errors = log.Messages(LogLevel.Error);
        Assert.Equal(logsError ? 1 : 0, errors.Count);
        // Assert.All passes on an empty list, so the message is checked only in the cases that log
        // one.
        Assert.All(errors, e => Assert.Contains($"index {index}", e));
        Assert.All(errors, e => Assert.Contains("templates/rules", e));
    }

    [Fact]
    public void ABatchEntryThatNoLongerExistsIsKeptButReported()
    {
        using var toy = new ToyFrame();
        var gone = toy.Frame.Create();
        toy.Frame.Destroy(gone);
        var context = new MaterializeContext(toy.Frame.Create(), Template, 0, [gone]);
        using var log = Log.Capture();

        // Index 1 is the first table entry. The stale handle comes back unchanged rather than as
        // None, and the error is the only sign of it.
        Assert.Equal(gone, context.ResolveEntity(toy.Frame, 1));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ARepeatedDictionaryKeyKeepsTheFirstValueAndLogsOneError()
    {
        using var toy = new ToyFrame();
        // Sword appears with level 1 and again with level 7, so two entries must remain and Sword
        // must keep level 1.
        var prototype = new Research_Prototype
        {
            Progress =
            [
                Entry(ToyContent.Sword, level: 1),
                Entry(ToyContent.Shield, level: 3),
                Entry(ToyContent.Sword, level: 7),
            ],
        };
        using var log = Log.Capture();

        var entity = toy.Frame.Create(new EntityTemplate { Path = "templates/dupes", Prototypes = [prototype] });

        var progress = toy.Frame.Heap.Resolve(toy.Frame.Get<Research>(entity).Progress);
        Assert.Equal(2, progress.Count);
        Assert.Equal(1, progress.Get(ToyContent.Sword).Level);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        // The message must name the field, the repeated key and the template, so that an author
        // can find the entry.
        Assert.Contains("Research.Progress", error);
        Assert.Contains(new AssetRefItemSpec(1001).ToString(), error);
        Assert.Contains("templates/dupes", error);
    }

    /// <summary>
    /// The array has two slots. With [1, 2, 1] the third item is dropped, with [2] the second slot
    /// stays None, and both warn, as does an empty list; only the exact length is silent.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, 1, 2, false)]
    [InlineData(new[] { 1, 2, 1 }, 1, 2, true)]
    [InlineData(new[] { 2 }, 2, 0, true)]
    [InlineData(new int[0], 0, 0, true)]
    public void AFixedArrayTakesAtMostItsLengthAndWarnsOnAnotherLength(int[] authored, int slot0, int slot1, bool warns)
    {
        using var toy = new ToyFrame();
        var frame = toy.Frame;
        // The empty second template only provides an entity for index 2; index 1 is the entity
        // that holds the pair.
        var batch = new List<EntityTemplate?>
        {
            new() { Path = "templates/pair", Prototypes = [new Pair_Prototype { Members = [.. authored.Select(i => new SceneEntityIndex(i))] }] },
            new(),
        };
        using var log = Log.Capture();

        var table = frame.CreateBatch(batch);

        var members = frame.Get<Pair>(table[0]).Members;
        // The slot numbers are scene entity indices, so 0 expects None and n expects table[n - 1].
        Assert.Equal(slot0 == 0 ? EntityHandle.None : table[slot0 - 1], members[0]);
        Assert.Equal(slot1 == 0 ? EntityHandle.None : table[slot1 - 1], members[1]);
        Assert.Equal(warns ? 1 : 0, log.Messages(LogLevel.Warning).Count);
    }

    [Fact]
    public void ACollectionIsAllocatedBeforeTheCollectionsOfItsElements()
    {
        using var toy = new ToyFrame();
        var frame = toy.Frame;
        var entry = Entry(ToyContent.Sword, 2);
        // Puts a list inside the dictionary's value, so that one component needs two heap
        // allocations, one nested in the other.
        entry.Value.History = [5, 6];

        var entity = frame.Create(new EntityTemplate { Prototypes = [new Research_Prototype { Progress = [entry] }] });

        var dictionary = frame.Get<Research>(entity).Progress;
        var stats = frame.Heap.Resolve(dictionary).Get(ToyContent.Sword);
        Assert.Equal(2, stats.Level);
        Assert.Equal([5, 6], [frame.Heap.Resolve(stats.History)[0], frame.Heap.Resolve(stats.History)[1]]);
        // In this fresh frame the lower handle shows which was allocated first, so changing the
        // order of allocation would change the handles stored in the frame.
        Assert.True(dictionary.Handle < stats.History.Handle);
    }

    private static DictionaryEntry_AssetRefItemSpec_Stats_Prototype Entry(ItemSpec key, int level)
        => new() { Key = key, Value = new Stats_Prototype { Level = level } };
}
