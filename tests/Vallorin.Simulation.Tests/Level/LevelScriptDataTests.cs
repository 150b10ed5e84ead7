/*
 * Checks the parts of a level script that can be worked out without running a match: the units of
 * a spawn action, the stance read from a formation index, and the numbering of registers.
 * Registers are named in the script but looked up by index, so triggers and actions that use one
 * name must end up with one number. That numbering is tested once by calling UpdateRegisterIndexes
 * and once through the asset loader, whose Build has to leave the same kind of result.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Xunit;

namespace Vallorin.Simulation.Tests.Level;

public sealed class LevelScriptDataTests
{
    private static readonly AssetRefSlottableSpec A = new(new AssetGuid(11));
    private static readonly AssetRefSlottableSpec B = new(new AssetGuid(12));

    [Theory]
    [InlineData(false, "1.5", "AAB")]
    [InlineData(true, "1.5", "AAAABB")]
    [InlineData(true, "1.49", "AAB")]
    [InlineData(true, "0", "")]
    [InlineData(true, "-2", "")]
    public void Spawn_rounds_repeat_every_entry_by_the_curve_scale_rounded_half_up(bool scaled, string curveValue, string expected)
    {
        // The scale is rounded before it multiplies the entries. For 1.5 that makes 2 rounds, so A
        // gives 2 x 2 = 4 and B, whose Number is left at its default, gives 2. At 1.49 there is
        // one round, and zero or a negative scale spawns nothing.
        var value = Fixed.Parse(curveValue);
        var spawn = new SpawnUnits
        {
            Units = [new SpawnUnitEntry { AssetRefSlottableSpec = A, Number = 2 }, new SpawnUnitEntry { AssetRefSlottableSpec = B }],
            ShouldScaleWithTime = scaled,
            ScaleEndTime = 100,
            ScaleCurve = new FixedCurve(new FixedCurveKey(0, value), new FixedCurveKey(1, value)),
        };
        Assert.Equal(expected, string.Concat(spawn.UnitsToSpawn(50).Select(card => card == A ? "A" : "B")));
    }

    [Theory]
    [InlineData(0, 4, StanceType.Garrison)]
    [InlineData(1, 5, StanceType.Defend)]
    [InlineData(2, 4, StanceType.Middle)]
    [InlineData(2, 5, StanceType.Attack)]
    [InlineData(3, 4, StanceType.Attack)]
    [InlineData(7, 9, StanceType.Attack)]
    public void Team_stance_follows_the_formation_index_and_middle_exists_only_on_four_position_lines(int index, int count, StanceType expected)
        => Assert.Equal(expected, TeamStanceTrigger.StanceOf(index, count));

    [Fact]
    public void Register_numbers_follow_first_appearance_and_unnamed_registers_get_their_own_names()
    {
        // Index 99 is a stale number that the update must replace; a default of 0 could pass for a
        // real result.
        EventTrigger Trigger(string name) => new() { EventTriggerType = EventTriggerType.RegisterTrigger, RegisterTrigger = new RegisterTrigger { Register = name, RegisterIndex = 99 } };
        EventAction Action(string name) => new() { ActionType = EventActionTypes.SetRegister, SetRegister = new SetRegister { Register = name, RegisterIndex = 99 } };
        // Its kind is MessagePopup, so the SetRegister data it also carries is not in use and must
        // keep its 99.
        var ignored = new EventAction { ActionType = EventActionTypes.MessagePopup, SetRegister = new SetRegister { Register = "x", RegisterIndex = 99 } };
        var level = new LevelSpec
        {
            Events =
            [
                new LevelEvent { Triggers = [Trigger("wave")], Actions = [Action("door"), Action(""), ignored] },
                new LevelEvent { Triggers = [Trigger("door"), Trigger("Register2")], Actions = [Action("wave")] },
            ],
        };

        // Walks the events in order, triggers before actions: wave is 0, door is 1, and the
        // unnamed register becomes Register2 with index 2. A later trigger that names Register2
        // therefore shares that register.
        level.UpdateRegisterIndexes();

        var registers = level.Events.SelectMany(e => e.Triggers.Select(t => (t.RegisterTrigger.Register, t.RegisterTrigger.RegisterIndex))
            .Concat(e.Actions.Take(2).Select(a => (a.SetRegister.Register, a.SetRegister.RegisterIndex)))).ToList();
        Assert.Equal([("wave", 0), ("door", 1), ("Register2", 2), ("door", 1), ("Register2", 2), ("wave", 0)], registers);
        Assert.Equal(99, ignored.SetRegister.RegisterIndex);
    }

    [Fact]
    public void Loading_a_level_numbers_its_registers_so_a_trigger_and_an_action_naming_one_share_its_index()
    {
        // The asset types are registered first, so that the loader can turn the "$type" name into
        // a LevelSpec.
        AssetTypeRegistry.RegisterAssembly(typeof(LevelSpec).Assembly);
        const string json = """
            {
              "$type": "LevelSpec",
              "$guid": "4100",
              "Events": [
                {
                  "Triggers": [ { "EventTriggerType": "RegisterTrigger", "RegisterTrigger": { "Register": "door" } } ],
                  "Actions": [ { "ActionType": "SetRegister", "SetRegister": { "Register": "gate", "RegisterIndex": 4, "ValueToSet": 1 } } ]
                },
                {
                  "Triggers": [ { "EventTriggerType": "RegisterTrigger", "RegisterTrigger": { "Register": "gate", "RegisterIndex": 9 } } ],
                  "Actions": [ { "ActionType": "SetRegister", "SetRegister": { "Register": "door", "ValueToSet": 1 } } ]
                }
              ]
            }
            """;
        var loader = new AssetLoader();
        var level = Assert.IsType<LevelSpec>(loader.LoadJson(json, "levels/doors.json", "levels/doors"));

        loader.Build();

        // The trigger in the first event meets door first (0) and its action meets gate next (1).
        // The second event uses them the other way round, and the indexes 4 and 9 written in the
        // file are overwritten.
        Assert.Equal((0, 1), (level.Events[0].Triggers[0].RegisterTrigger.RegisterIndex, level.Events[0].Actions[0].SetRegister.RegisterIndex));
        Assert.Equal((1, 0), (level.Events[1].Triggers[0].RegisterTrigger.RegisterIndex, level.Events[1].Actions[0].SetRegister.RegisterIndex));
    }
}
