/*
 * Checks how authored prototypes turn into runtime components: heap collections, references to
 * other entities, fixed-size places, shapes and enumerations. Most tests use the Materialize
 * helper, which fills a component value without putting it on the entity. Those about whole
 * entities go through Create with a template, or through AddToEntity. Bad input is expected to
 * leave a usable component plus a log message, so such tests capture the log before materializing.
 * The last test uses reflection to hold every prototype to the shape of its component.
 */
using System.Reflection;
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Components;

namespace Vallorin.Simulation.Tests.Prototypes;

public class PrototypeMaterializeTests
{
    /// <summary>
    /// Three different references, so that a lost, repeated or reordered element shows in a
    /// comparison.
    /// </summary>
    private static readonly AssetRefEffectSpec[] Effects = [new(new AssetGuid(1)), new(new AssetGuid(2)), new(new AssetGuid(3))];

    private static EntityTemplate Template(params ComponentPrototype[] prototypes)
        => new() { Guid = new AssetGuid(4242), Prototypes = prototypes };

    /// <summary>
    /// Creates a fresh entity for the context and returns the filled value, so frame.Get on that
    /// entity would not find it. A given batch is what entity indices refer to, and the fresh
    /// entity is not part of it. Without a batch the entity is materialized alone.
    /// </summary>
    private static T Materialize<T>(DataModelFrame frame, ComponentPrototype<T> prototype, EntityHandle[]? batch = null)
        where T : unmanaged, IComponent
    {
        var entity = frame.Create();
        var value = default(T);
        prototype.Materialize(frame, ref value, new MaterializeContext(entity, Template(prototype), ComponentTypeId<T>.Id, batch));
        return value;
    }

    [Fact]
    public void AnEmptyArrayAllocatesNothingAndAFilledOneGetsExactlyItsCapacityInOrder()
    {
        using var frame = new DataModelFrame();

        var empty = Materialize(frame, new MeleeAttack_Prototype());
        var filled = Materialize(frame, new MeleeAttack_Prototype { EffectSpecs = Effects });

        // A handle of 0 means that no list was allocated, so code that reads the component has to
        // allow for a missing list.
        Assert.Equal(0, empty.EffectSpecs.Handle);
        var list = frame.Heap.Resolve(filled.EffectSpecs);
        // Three effects give a capacity of exactly 3, with no spare room.
        Assert.Equal(3, list.Capacity);
        Assert.Equal(Effects, list.Elements());
    }

    [Fact]
    public void EveryEntityFromOneTemplateGetsItsOwnCollections()
    {
        using var frame = new DataModelFrame();
        var template = Template(new MeleeAttack_Prototype { EffectSpecs = Effects });

        var first = frame.Get<MeleeAttack>(frame.Create(template));
        var second = frame.Get<MeleeAttack>(frame.Create(template));
        // Changing the first entity's list would also show in the second if both had been given
        // the same heap block.
        frame.Heap.Resolve(first.EffectSpecs).RemoveAt(0);

        Assert.NotEqual(first.EffectSpecs, second.EffectSpecs);
        Assert.Equal(Effects, frame.Heap.Resolve(second.EffectSpecs).Elements());
    }

    [Fact]
    public void ARepeatedDictionaryKeyKeepsTheFirstValueAndLogsOneError()
    {
        using var frame = new DataModelFrame();
        using var log = Log.Capture();

        var level = Materialize(frame, new Level_Prototype
        {
            Registers = [new() { Key = 4, Value = 1 }, new() { Key = 4, Value = 7 }, new() { Key = 5, Value = 2 }],
        });

        var registers = frame.Heap.Resolve(level.Registers);
        // Key 4 keeps 1 and the later 7 is dropped. The entry after the repeated key is still
        // read, so key 5 is present and the count is 2.
        Assert.Equal((2, 1, 2), (registers.Count, registers.Get(4), registers.Get(5)));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(-3, false, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    public void EntityIndicesNameBatchPositionsPlusOne(int index, bool resolves, bool logs)
    {
        // The batch has two entities and indices start at one, so index 2 gives batch[1]. Zero and
        // negative indices mean no entity and log no error, while 3 runs past the end, gives None
        // and logs one.
        using var frame = new DataModelFrame();
        var batch = new[] { frame.Create(), frame.Create() };
        using var log = Log.Capture();

        var member = Materialize(frame, new TeamMember_Prototype { Team = index }, batch);

        Assert.Equal(resolves ? batch[1] : EntityHandle.None, member.Team);
        Assert.Equal(logs, log.Messages(LogLevel.Error).Count == 1);
    }

    [Fact]
    public void AloneIndexOneIsTheEntityBeingCreated()
    {
        using var frame = new DataModelFrame();

        // No batch is passed, so the reference has to resolve to the very handle that Create
        // returns. That handle must therefore exist before the components are filled in.
        var entity = frame.Create(Template(new FollowEntity_Prototype { entityToFollow = SceneEntityIndex.Self }));

        Assert.Equal(entity, frame.Get<FollowEntity>(entity).entityToFollow);
    }

    [Theory]
    [InlineData(3, true, true)]
    [InlineData(2, true, false)]
    [InlineData(1, false, true)]
    public void MinePlacesTakeTheFirstTwoEntriesAndWarnOnAnyOtherLength(int length, bool secondFilled, bool warns)
    {
        using var frame = new DataModelFrame();
        // Three entities make index 3 a valid reference, so in the longest case the warning is
        // about the length of the array and not about an unknown entity.
        var batch = new[] { frame.Create(), frame.Create(), frame.Create() };
        using var log = Log.Capture();

        var mine = Materialize(frame, new Mine_Prototype { Miners = Enumerable.Range(1, length).Select(i => (SceneEntityIndex)i).ToArray() }, batch);

        Assert.Equal(batch[0], mine.Miners[0]);
        // A mine has two places. A third miner is dropped with a warning, and a single miner
        // leaves the second place at None, also with a warning. Exactly two pass without one.
        Assert.Equal(secondFilled ? batch[1] : EntityHandle.None, mine.Miners[1]);
        Assert.Equal(warns, log.Messages(LogLevel.Warning).Count == 1);
    }

    [Fact]
    public void NestedListsAreAllocatedOuterFirstThenEachElementInOrder()
    {
        using var frame = new DataModelFrame();
        // A local function, so that each outer element gets a prototype of its own.
        BuildQueue_Prototype Queue() => new() { Queue = [new() { SecondsLeftToBuild = Fixed.One }, new()] };

        var spawner = Materialize(frame, new UnitSpawner_Prototype { BuildQueues = [Queue(), Queue()] });

        var queues = frame.Heap.Resolve(spawner.BuildQueues);
        int[] handles = [spawner.BuildQueues.Handle, queues[0].Queue.Handle, queues[1].Queue.Handle];
        // Allocation order is read from the handles: outer list, first queue, second queue must
        // already be in ascending order. This relies on a fresh heap handing out rising handles.
        Assert.Equal(handles.Order(), handles);
        Assert.Equal(Fixed.One, frame.Heap.Resolve(queues[1].Queue)[0].SecondsLeftToBuild);
    }

    [Fact]
    public void TheAreaOfAnEffectEntityComesFromItsAuthoredShape()
    {
        using var frame = new DataModelFrame();
        // The config's radius differs from that of the ready-made Shape3D below, so the result
        // shows which of the two was used.
        var config = new AreaShapeConfig { ShapeType = AreaShapeKind.Sphere, SphereRadius = Fixed.FromRaw(3 << 16) };

        var effect = Materialize(frame, new ApplyEffect_Prototype
        {
            Shape3D = AreaShape.Create(new AreaShapeConfig { ShapeType = AreaShapeKind.Sphere, SphereRadius = Fixed.One }),
            Shape3DConfig = config,
            TimeRemaining = Fixed.One,
        });

        // The shape is built from the config, and the prototype's own Shape3D value has no say in
        // it.
        Assert.Equal(AreaShape.Create(config), effect.Shape3D);
        Assert.Equal(Fixed.One, effect.TimeRemaining);
    }

    [Fact]
    public void AddingOverAnExistingComponentReplacesItAndAnswersFalse()
    {
        using var frame = new DataModelFrame();
        var entity = frame.Create();
        frame.Set(entity, new Health { Current = Fixed.One, Max = Fixed.One });
        var prototype = new Health_Prototype { Current = Fixed.FromRaw(5 << 16), Max = Fixed.FromRaw(9 << 16) };

        // The answer tells whether the component was new to the entity, not whether anything was
        // written: it is false here and the old health is still replaced, as the next check shows.
        var added = prototype.AddToEntity(frame, entity, new MaterializeContext(entity, Template(prototype), ComponentTypeId<Health>.Id));

        Assert.False(added);
        Assert.Equal((Fixed.FromRaw(5 << 16), Fixed.FromRaw(9 << 16)), (frame.Get<Health>(entity).Current, frame.Get<Health>(entity).Max));
    }

    [Fact]
    public void EnumerationValuesAreStoredUnchecked()
    {
        using var frame = new DataModelFrame();

        var stun = Materialize(frame, new Stun_Prototype { DirectionFacing = new Direction_Prototype { Value = 7 } });

        // The 7 arrives as it was authored, neither clamped nor rejected, so code that switches on
        // the facing cannot count on a named value.
        Assert.Equal(7, (int)stun.DirectionFacing);
    }

    [Fact]
    public void AnAddedHandlerSeesOnlyTheComponentsOfLowerTypeId()
    {
        // The recorder is handed to the frame when it is built, so it is already listening when
        // the entity is created.
        var recorder = new AddedRecorder();
        using var frame = new DataModelFrame(recorder);

        frame.Create(Template(new TeamMember_Prototype(), new SkeletonAnimator_Prototype(), new Skin_Prototype()));

        // The template lists TeamMember first, yet neither handler sees it, and Skin is reported
        // before SkeletonAnimator. Components are therefore added by type id and not in template
        // order, and a handler must not expect one with a higher id to be there yet.
        Assert.Equal(["Skin: SkeletonAnimator=False TeamMember=False", "SkeletonAnimator: Skin=True TeamMember=False"], recorder.Seen);
    }

    [Fact]
    public void EveryPrototypeMirrorsItsComponentFieldByField()
    {
        var components = typeof(Team).Assembly.GetTypes().Where(t => t.GetCustomAttributes(typeof(ComponentAttribute), false).Length > 0).ToArray();

        // Pins the number of components found by their attribute, so adding or removing one means
        // changing this figure. It also keeps the check below from passing on an empty or partial
        // set.
        Assert.Equal(93, components.Length);
        Assert.All(components, component =>
        {
            // Prototypes are found by name, and a component without a matching type makes the
            // lookup throw, which fails the test.
            var prototype = typeof(Team).Assembly.GetType($"Vallorin.Simulation.{component.Name}_Prototype", throwOnError: true)!;
            var fields = prototype.GetFields(BindingFlags.Public | BindingFlags.Instance);
            var expected = component.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToList();
            // A component without public fields still has a prototype with one field, an int, so
            // it cannot go through the name comparison below.
            if (expected.Count == 0)
            {
                Assert.Equal(typeof(int), Assert.Single(fields).FieldType);
                return;
            }
            // The shape config exists only on the authored side, so it is the one extra name
            // allowed, and for this component alone.
            if (component == typeof(ApplyEffect))
            {
                expected.Add(nameof(ApplyEffect_Prototype.Shape3DConfig));
            }
            // Both lists are sorted, so the order of declaration does not matter. Names are
            // compared and field types are not.
            Assert.Equal(expected.Order(StringComparer.Ordinal), fields.Select(f => f.Name).Order(StringComparer.Ordinal));
        });
    }

    /// <summary>
    /// Each handler asks the frame about the other components during the callback itself, so every
    /// entry records what was present at that moment and not after the entity was finished.
    /// </summary>
    private sealed unsafe class AddedRecorder : SystemSignalsOnly<FrameBase>, ISignalOnComponentAdded<Skin>, ISignalOnComponentAdded<SkeletonAnimator>
    {
        public List<string> Seen { get; } = [];

        public void OnAdded(FrameBase frame, EntityHandle entity, Skin* component)
            => Seen.Add($"Skin: SkeletonAnimator={frame.Has<SkeletonAnimator>(entity)} TeamMember={frame.Has<TeamMember>(entity)}");

        public void OnAdded(FrameBase frame, EntityHandle entity, SkeletonAnimator* component)
            => Seen.Add($"SkeletonAnimator: Skin={frame.Has<Skin>(entity)} TeamMember={frame.Has<TeamMember>(entity)}");
    }
}
