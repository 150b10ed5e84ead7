/*
 * Checks the table that binds simulation components to engine scripts, and how a script hands over
 * its prototype. A script holds either the simulation prototype itself, which it returns as is, or
 * an authoring adapter whose entity references are engine objects and which is converted on
 * request through a SceneEntityConverter. The tests cover the table by reflection, then the
 * defaults of new scripts, then both ways of handing over.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Client.Bindings;
using Vallorin.Engine;

namespace Vallorin.Client.Tests.Bindings;

public sealed class ComponentScriptTests
{
    /// <summary>
    /// Components whose script must hold an adapter instead of the plain prototype. A component
    /// that gains or loses its adapter has to be added or removed here.
    /// </summary>
    private static readonly string[] s_adapterComponents =
    [
        "AiTargeter", "CameraPanner", "CapturePointSpawn", "DelayedCapturePointSpawn", "DelayedUnitSpawn", "Fixate",
        "FollowEntity", "Formations", "GarrisonedCastleArchers", "HealOverTime", "HealingWisp", "Health", "Level",
        "Lightning", "Mine", "MinerBag", "Projectile", "SpellCaster", "Team", "TeamMember", "TeslaCoil",
    ];

    [Fact]
    public void EveryComponentHasAScriptHoldingItsPrototypeOrAdapter()
    {
        var components = ComponentPrototypes.All.Select(p => p.ComponentName).ToList();
        Assert.All(components, name => Assert.Contains(EngineBindingTable.Scripts, s => s.ComponentName == name));
        foreach (var binding in EngineBindingTable.Scripts)
        {
            Assert.Equal(ComponentScriptBase.ClassNamePrefix + binding.ComponentName, binding.ScriptType.Name);
            Assert.Equal(binding.ComponentName + "_Prototype", binding.PrototypeType.Name);
            var script = (ComponentScriptBase)Activator.CreateInstance(binding.ScriptType)!;
            Assert.Equal(binding.PrototypeType, script.PrototypeType);
            // The field type is read by reflection because its namespace is what tells an adapter
            // from a simulation prototype of the same name.
            var held = binding.ScriptType.GetField("Prototype")!.FieldType;
            Assert.Equal(binding.HoldsAdapter ? "Vallorin.Client.Bindings.Authoring" : binding.PrototypeType.Namespace, held.Namespace);
        }
        // Scripts for components outside ComponentPrototypes.All are left out. Only the expected
        // names are sorted, so the table itself must list its adapter scripts in ordinal order.
        var gameScripts = EngineBindingTable.Scripts.Where(s => components.Contains(s.ComponentName)).ToList();
        Assert.Equal(s_adapterComponents.Order(StringComparer.Ordinal), gameScripts.Where(s => s.HoldsAdapter).Select(s => s.ComponentName));
    }

    [Fact]
    public void NewScriptsHoldDefaultPrototypes()
    {
        Assert.IsType<Vallorin.Client.Bindings.Authoring.Health_Prototype>(new EntityComponentHealth().Prototype);
        var melee = new EntityComponentMeleeAttack().Prototype;
        Assert.Empty(melee.EffectSpecs);
        // The adapter starts with two empty miner slots, not an empty array.
        Assert.Equal([null, null], new EntityComponentMine().Prototype.Miners);
    }

    [Fact]
    public void PlainScriptsGiveTheirPrototypeAndAdapterScriptsANewConversion()
    {
        using var host = new Vallorin.Engine.Headless.HeadlessHost();
        var unit = new GameObject("Unit");
        var template = unit.AddComponent<EntityTemplateObject>();
        var melee = unit.AddComponent<EntityComponentMeleeAttack>();
        var member = unit.AddComponent<EntityComponentTeamMember>();
        member.Prototype.Population = 2;
        member.Prototype.Team = template;
        var converter = SceneEntityConverter.ForTemplate(template);

        // A plain script gives out its own live instance, so a caller that changes the result
        // changes the script.
        Assert.Same(melee.Prototype, melee.GetComponentPrototype(converter));
        Assert.Same(melee.GetComponentPrototype(converter), melee.GetComponentPrototype(converter));
        var first = Assert.IsType<TeamMember_Prototype>(member.GetComponentPrototype(converter));
        var second = Assert.IsType<TeamMember_Prototype>(member.GetComponentPrototype(converter));
        Assert.NotSame(first, second);
        // Team is 1 because the converter was made for this very template, and a template refers
        // to itself as 1.
        Assert.Equal((2, 1), (first.Population, first.Team.Value));
        Assert.Equal((2, 1), (second.Population, second.Team.Value));
    }
}
