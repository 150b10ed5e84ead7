/*
 * Creates entities from templates in a ToyFrame and checks the order of component sets and
 * signals, the ownership of lists, the overwrite warning, references inside a batch and how odd
 * values are stored. CreationRecorder is handed to the frame as a system and appends a line to the
 * test's own list when a signal fires, so a whole sequence can be compared at once. Some tests use
 * ToyContent.Walker, the others build an EntityTemplate in place.
 */
using Vallorin.Deterministic;
using Vallorin.ToyGame;
using Vallorin.Deterministic.Tests.ToyGame;

namespace Vallorin.Deterministic.Tests.Templates;

public sealed unsafe class TemplateCreationTests
{
    [Fact]
    public void ComponentsAreSetInAscendingTypeIdWithTheirAddedSignalsThenTheMaterializedSignal()
    {
        var calls = new List<string>();
        using var toy = new ToyFrame(new CreationRecorder(calls));

        var entity = toy.Frame.Create(ToyContent.Walker);

        // Health (id 7) is set after Follower (6) and before Mover (11); the materialized signal comes last.
        Assert.Equal(["Health: follower=True mover=False", "Mover: health=True team=False", "materialized 2001"], calls);
        Assert.True(toy.Frame.Has<Marked>(entity));
        Assert.Equal(Side.Left, toy.Frame.Get<TeamMember>(entity).Side);
    }

    [Fact]
    public void ListsAreFreshAllocationsPerEntityInAuthoredOrderAndEmptyArraysAllocateNothing()
    {
        using var toy = new ToyFrame();
        var frame = toy.Frame;

        var a = frame.Get<Inventory>(frame.Create(ToyContent.Walker));
        var b = frame.Get<Inventory>(frame.Create(ToyContent.Walker));

        // Nothing may be allocated for an empty list, so the handle itself is none rather than
        // pointing at a list of length zero.
        Assert.True(a.Seen.IsNone);
        Assert.NotEqual(a.Items, b.Items);
        var items = frame.Heap.Resolve(a.Items);
        Assert.Equal(2, items.Count);
        Assert.Equal([new AssetRefItemSpec(1001), new AssetRefItemSpec(1002)], [items[0], items[1]]);
        // Overwriting an item of the first entity must leave the second entity's list at 1001.
        // This shows separate storage, which unequal handles alone would not.
        items[0] = default;
        Assert.Equal(new AssetRefItemSpec(1001), frame.Heap.Resolve(b.Items)[0]);
    }

    [Fact]
    public void ATemplateThatSetsAComponentTwiceLogsTheOverwrite()
    {
        using var toy = new ToyFrame();
        var template = new EntityTemplate
        {
            Guid = 77,
            Path = "templates/twice",
            Prototypes = [new Health_Prototype { Current = 1 }, new Health_Prototype { Current = 2 }],
        };
        using var log = Log.Capture();

        var entity = toy.Frame.Create(template);

        // Prototypes are applied in list order, so the later value, 2, replaces 1.
        Assert.Equal(2, toy.Frame.Get<Health>(entity).Current);
        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("Health", warning);
        Assert.Contains("templates/twice", warning);
    }

    [Fact]
    public void ABatchCreatesEveryEntityFirstAndRaisesTheMaterializedSignalsLast()
    {
        var calls = new List<string>();
        using var toy = new ToyFrame(new CreationRecorder(calls));
        // Target counts from one within the batch: 2 means table[1] and 1 means table[0]. The
        // first template therefore points forward, which resolves only if both entities exist
        // before components are set.
        var first = Chaser(101, target: 2);
        var second = Chaser(102, target: 1);

        var table = toy.Frame.CreateBatch([first, second]);

        Assert.Equal(table[1], toy.Frame.Get<Follower>(table[0]).Target);
        Assert.Equal(table[0], toy.Frame.Get<Follower>(table[1]).Target);
        Assert.Equal(
            ["Health: follower=True mover=False", "Health: follower=True mover=False", "materialized 101", "materialized 102"],
            calls);
    }

    [Fact]
    public void EnumerationValuesAreStoredUncheckedAndMissingRecordsMaterializeToZero()
    {
        using var toy = new ToyFrame();
        // The value 7 must come back unchanged from Side, and the null Stats record must turn into
        // a default struct instead of throwing.
        var template = new EntityTemplate
        {
            Prototypes =
            [
                new TeamMember_Prototype { Side = new Side_Prototype { Value = 7 } },
                new Follower_Prototype { Stats = null! },
            ],
        };

        var entity = toy.Frame.Create(template);

        Assert.Equal(7, (int)toy.Frame.Get<TeamMember>(entity).Side);
        Assert.Equal(default, toy.Frame.Get<Follower>(entity).Stats);
    }

    private static EntityTemplate Chaser(long guid, int target) => new()
    {
        Guid = guid,
        Prototypes = [new Health_Prototype { Current = 1 }, new Follower_Prototype { Target = target }],
    };

    /// <summary>
    /// Has is asked while the signal runs, so a line shows which components were already set at
    /// that moment: "follower=True mover=False" means Follower came before Health and Mover had not
    /// been set yet.
    /// </summary>
    private sealed class CreationRecorder(List<string> calls)
        : SystemSignalsOnly<Frame>, ISignalOnComponentAdded<Health>, ISignalOnComponentAdded<Mover>, ISignalOnEntityPrototypeMaterialized
    {
        public void OnAdded(FrameBase frame, EntityHandle entity, Health* component)
            => calls.Add($"Health: follower={frame.Has<Follower>(entity)} mover={frame.Has<Mover>(entity)}");

        public void OnAdded(FrameBase frame, EntityHandle entity, Mover* component)
            => calls.Add($"Mover: health={frame.Has<Health>(entity)} team={frame.Has<TeamMember>(entity)}");

        public void OnEntityPrototypeMaterialized(FrameBase frame, EntityHandle entity, AssetRef template)
            => calls.Add($"materialized {template.Id.Value}");
    }
}
