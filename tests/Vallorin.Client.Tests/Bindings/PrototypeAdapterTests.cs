/*
 * Checks how authoring adapters turn references to engine objects into the numbered entity
 * references of simulation prototypes. A SceneEntityConverter decides the number: for a batch it
 * is the object's position plus one, for a single template it is 1 for the template itself, and
 * anything else gives 0. The tests share a map of five entities and one entity outside it, and go
 * from single references to arrays, nested adapters and dictionary entries.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Client.Bindings;
using Vallorin.Engine;
using Vallorin.Engine.Headless;
using Authoring = Vallorin.Client.Bindings.Authoring;

namespace Vallorin.Client.Tests.Bindings;

public sealed class PrototypeAdapterTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before the
    /// constructor makes game objects. xUnit creates a new instance of the class for each test
    /// case, so no host or map is shared between cases.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly EntityTemplateObject[] _map;
    private readonly EntityTemplateObject _outside;

    public PrototypeAdapterTests()
    {
        _map = [.. Enumerable.Range(0, 5).Select(i => new GameObject($"E{i}").AddComponent<EntityTemplateObject>())];
        _outside = new GameObject("Outside").AddComponent<EntityTemplateObject>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so the theories pass a number: 0 to 4 picks a map
    /// entity, -1 gives null and -2 the entity outside the map.
    /// </summary>
    private EntityTemplateObject? Pick(int which) => which switch { -1 => null, -2 => _outside, _ => _map[which] };

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(-2, 0)]
    [InlineData(-1, 0)]
    public void BatchModeGivesThePositionPlusOneOrNone(int target, int expected)
    {
        var adapter = new Authoring.TeamMember_Prototype { Team = Pick(target) };
        Assert.Equal(expected, adapter.Convert(SceneEntityConverter.ForBatch(_map)).Team.Value);
    }

    /// <summary>
    /// Index 3 gives 0 here although it would give 4 in a batch: other map entities are unknown to
    /// a converter made for _map[0].
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 0)]
    [InlineData(-2, 0)]
    [InlineData(-1, 0)]
    public void SingleTemplateModeNamesOnlyTheTemplateItself(int target, int expected)
    {
        var adapter = new Authoring.FollowEntity_Prototype { entityToFollow = Pick(target) };
        Assert.Equal(expected, adapter.Convert(SceneEntityConverter.ForTemplate(_map[0])).entityToFollow.Value);
    }

    [Fact]
    public void EntityArraysKeepLengthAndOrder()
    {
        var batch = SceneEntityConverter.ForBatch(_map);
        var team = new Authoring.Team_Prototype { AllUnits = [_map[0], null, _map[2], _outside] };
        // Null and outside entries become 0 and keep their slot, so the array is not shortened:
        // positions 0 and 2 give 1 and 3.
        Assert.Equal([1, 0, 3, 0], team.Convert(batch).AllUnits.Select(i => i.Value));
        // An untouched Mine adapter has two null miners, which convert to two zeros.
        Assert.Equal([0, 0], new Authoring.Mine_Prototype().Convert(batch).Miners.Select(i => i.Value));
    }

    [Fact]
    public void NestedAdaptersConvertAndOtherFieldsCopy()
    {
        var batch = SceneEntityConverter.ForBatch(_map);
        var effects = new[] { new AssetRefEffectSpec(new AssetGuid(11)), new AssetRefEffectSpec(new AssetGuid(12)) };
        var health = new Authoring.Health_Prototype { Max = Fixed.FromRaw(65536 * 40) };
        // SourceEntity lies one level down, so this shows that conversion reaches into nested
        // adapters: _map[1] becomes 2.
        health.LastDamageParameters.SourceEntity = _map[1];
        health.LastDamageParameters.EffectSpecs = effects;
        var converted = health.Convert(batch);
        Assert.Equal(2, converted.LastDamageParameters.SourceEntity.Value);
        Assert.Equal(effects, converted.LastDamageParameters.EffectSpecs);
        // Arrays without entity references are copied too, so a later change to the converted
        // prototype does not reach the authored one.
        Assert.NotSame(effects, converted.LastDamageParameters.EffectSpecs);
        Assert.Equal(health.Max, converted.Max);

        var statue = new AssetRefEntityTemplate(new AssetGuid(99));
        Assert.Equal(statue, new Authoring.Team_Prototype { AssetRefStatuePrototype = statue }.Convert(batch).AssetRefStatuePrototype);
    }

    [Fact]
    public void DictionaryEntriesConvertValuesAndKeepKeysOrderAndDuplicates()
    {
        var batch = SceneEntityConverter.ForBatch(_map);
        // Registers holds plain integers and needs no adapter entry, so the simulation's own entry
        // type is used directly.
        var registers = new[] { new DictionaryEntry_Int32_Int32_Prototype { Key = 4, Value = 1 } };
        var level = new Authoring.Level_Prototype
        {
            LabeledUnits =
            [
                new() { Key = 7, Value = _map[2] },
                new() { Key = 7, Value = _map[0] },
                new() { Key = 1, Value = null },
            ],
            Registers = registers,
        };
        // Expected values follow the batch rule: _map[2] gives 3, _map[0] gives 1 and null gives
        // 0.
        var converted = level.Convert(batch);
        Assert.Equal([(7, 3), (7, 1), (1, 0)], converted.LabeledUnits.Select(e => (e.Key, e.Value.Value)));
        Assert.Equal(4, Assert.Single(converted.Registers).Key);

        var spell = new AssetRefSlottableSpec(new AssetGuid(5));
        // Here the dictionary value is itself an adapter, so its entity reference must be
        // converted (_map[4] becomes 5) while the asset key and the position pass through
        // unchanged.
        var caster = new Authoring.SpellCaster_Prototype
        {
            SpellCasting = [new() { Key = spell, Value = new() { TeamEntityRef = _map[4], CommandPosition = new FixedVector2(Fixed.FromRaw(3), Fixed.FromRaw(4)) } }],
        };
        var entry = Assert.Single(caster.Convert(batch).SpellCasting);
        Assert.Equal((spell, 5, Fixed.FromRaw(4)), (entry.Key, entry.Value.TeamEntityRef.Value, entry.Value.CommandPosition.Y));
    }

    [Fact]
    public void ConvertingTwiceGivesSeparateEqualPrototypes()
    {
        var batch = SceneEntityConverter.ForBatch(_map);
        var team = new Authoring.Team_Prototype { AllUnits = [_map[3]] };
        var first = team.Convert(batch);
        var second = team.Convert(batch);
        Assert.NotSame(first, second);
        // The arrays must be separate as well, or two entities made from one adapter would share
        // their unit list.
        Assert.NotSame(first.AllUnits, second.AllUnits);
        Assert.Equal(first.AllUnits, second.AllUnits);
        // Conversion must leave the adapter as authored, still holding the engine object.
        Assert.Equal([_map[3]], team.AllUnits);
    }
}
