/*
 * Runs scripted levels in full matches and checks when events fire and what their actions leave in
 * the frame: registers, labels, interface modifications and the camera pan. Most tests build a
 * script with LevelMatch, play it for a set number of ticks and read the result from messages,
 * logged events or components. Events are handled in list order within one level update, so a
 * change made by one event is visible to those listed after it in the same tick and to earlier
 * ones a tick later. The expected tick numbers depend on that order.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Systems;
using Vallorin.Simulation.Tests.GameFrame;
using Vallorin.Simulation.Tests.Headless;
using Xunit;
using static Vallorin.Simulation.Tests.Level.LevelMatch;

namespace Vallorin.Simulation.Tests.Level;

public sealed unsafe class LevelScriptTests
{
    public static TheoryData<string, EventTrigger[], int, int[]> Timing => new()
    {
        // 60 ticks a second: a plain trigger at 10 s holds from frame 601 and its 2 s delay takes 121 ticks, once.
        { "plain", [Time(10)], 2, [721] },
        { "recurring", [Time(5, recurring: true, between: 3)], 0, [300, 480, 660] },
        { "recurring without a period", [Time(5, recurring: true)], 0, [] },
        { "continuous", [Time(1, continuous: true)], 1, [.. Enumerable.Range(121, 680)] },
        { "no triggers", [], 0, [.. Enumerable.Range(0, 801)] },
        { "unknown trigger kind", [new EventTrigger { EventTriggerType = (EventTriggerType)99 }], 0, [] },
    };

    [Theory]
    [MemberData(nameof(Timing))]
    public void Events_run_when_their_triggers_have_held_past_the_delay(string name, EventTrigger[] triggers, int delay, int[] expected)
    {
        // Run(800) covers offsets 0 to 800, so an event without triggers speaks 801 times. The
        // continuous row starts at 121, since its trigger holds from 61 and the 1 s delay takes 61
        // ticks, and then speaks on all 680 ticks left.
        using var match = Run(800, Event(delay, triggers, Say(name)));
        Assert.Equal(expected, MessageTicks(match, name));
    }

    [Fact]
    public void A_register_event_runs_every_tick_until_the_script_clears_the_register()
    {
        // Time(0) first passes at offset 1, so at offset 0 the register is still clear. At offset
        // 61 the 1 s trigger stores 7, and the Equals event listed after it sees that in the same
        // update, speaks once and writes 0. The False event stands earlier in the list, so it
        // notices only at 62. The last event runs an unknown action every tick, which must not
        // disturb the match.
        using var match = Run(200,
            Event(0, [Time(0)], Set("gate", 1)),
            Event(0, [Register("gate", RegisterTriggerType.True)], Say("set")),
            Event(0, [Register("gate", RegisterTriggerType.False)], Say("clear")),
            Event(0, [Time(1)], Set("gate", 7)),
            Event(0, [Register("gate", RegisterTriggerType.Equals, 7)], Say("seven"), Set("gate", 0)),
            Event(0, [], new EventAction { ActionType = (EventActionTypes)42 }));

        Assert.Equal([.. Enumerable.Range(1, 61)], MessageTicks(match, "set"));
        Assert.Equal([0, .. Enumerable.Range(62, 139)], MessageTicks(match, "clear"));
        Assert.Equal([61], MessageTicks(match, "seven"));
        // Loading numbered the one register 0.
        Assert.Equal(0, LevelSystem.GetRegister(match.Frame, 0));
    }

    [Fact]
    public void Spawned_units_carry_the_label_on_the_first_unit_only_and_the_labelled_unit_is_tracked()
    {
        var swordsman = Scripts.Swordsman;
        // The two checks on the captain stand before the spawn on purpose. The spawn happens at
        // offset 1, after both have been judged for that tick, so "alive" is first said at 2.
        using var match = Run(30,
            Event(0, [Dead("captain", negate: true)], Say("alive")),
            Event(0, [Dead("captain")], Say("dead")),
            Event(0, [Time(0)], Spawn("captain", new SpawnUnitEntry { AssetRefSlottableSpec = swordsman, Number = 3 })));
        var f = match.Frame;

        var captain = LevelSystem.GetLabeledEntity(f, "captain");
        Assert.True(f.Exists(captain));
        // Three units were spawned but just one carries a Label component.
        Assert.Equal(1, f.ComponentCount<Label>());
        Assert.Equal(LevelSystem.FindLabelIndex(f, "captain"), f.Get<Label>(captain).Index);
        Assert.Equal(3, LeftUnitsOf(f, swordsman));
        // Before the spawn the free label counts as dead; the negated check holds from the tick after, once.
        Assert.Equal([0], MessageTicks(match, "dead"));
        Assert.Equal([2], MessageTicks(match, "alive"));
    }

    [Fact]
    public void A_unit_built_from_a_queue_is_seen_by_the_next_level_update_only_and_can_be_labelled()
    {
        var built = new EventTrigger { EventTriggerType = EventTriggerType.UnitBuiltTrigger, UnitBuiltTrigger = new UnitBuiltTrigger { AssetRefSlottableSpec = Scripts.Miner } };
        var label = new EventAction { ActionType = EventActionTypes.LabelUnitBuiltFromQueue, LabelUnitBuiltFromQueue = new LabelUnitBuiltFromQueue { Label = "fresh" } };
        using var match = Run(10, Event(0, [built], Say("built"), label));
        var f = match.Frame;
        var miner = FirstLeftUnitOf(f, Scripts.Miner);

        // Raises the signal by hand with a miner already on the field, so no production has to be
        // waited for. The match stands at offset 10, so the update at 11 is the first that can see
        // it.
        f.Signals.OnUnitBuiltFromQueue(f.Get<TeamMember>(miner).Team, miner, Scripts.Miner, default);
        // Five ticks rather than one, to show that the built unit is not reported again on later
        // updates.
        match.StepTo(match.Tick + 5);

        Assert.Equal([11], MessageTicks(match, "built"));
        Assert.Equal(miner, LevelSystem.GetLabeledEntity(match.Frame, "fresh"));
    }

    /// <summary>
    /// Returns the first match in filter order and throws when there is none, so a broken setup
    /// does not pass as an empty handle.
    /// </summary>
    private static EntityHandle FirstLeftUnitOf(Frame f, AssetRefSlottableSpec card)
    {
        var members = f.Filter<TeamMember>();
        while (members.Next(out var entity, out TeamMember member))
        {
            if (member.Side == Side.Left && member.SlottableSpecRef == card)
            {
                return entity;
            }
        }
        throw new InvalidOperationException("no such unit");
    }

    private static int LeftUnitsOf(Frame f, AssetRefSlottableSpec card)
    {
        var count = 0;
        var members = f.Filter<TeamMember>();
        while (members.Next(out _, out TeamMember member))
        {
            count += member.Side == Side.Left && member.SlottableSpecRef == card ? 1 : 0;
        }
        return count;
    }

    [Fact]
    public void Interface_modifications_are_kept_once_and_a_scripted_pan_is_held_with_its_start_time()
    {
        var hint = new AssetRefUIModificationSpec(TestContent.Asset<UIModificationSpec>("interface/level-hint-arrow").Guid);
        var other = new AssetRefUIModificationSpec(TestContent.Asset<UIModificationSpec>("interface/game-over").Guid);
        var pan = new EventAction { ActionType = EventActionTypes.CameraPan, CameraPan = new CameraPan { Type = CameraPanType.Position, Position = 12 } };
        using var match = Run(120,
            Event(0, [Time(0)], Ui(ModifyUI.ModifyUIType.Add, hint), Ui(ModifyUI.ModifyUIType.Add, hint), Ui(ModifyUI.ModifyUIType.Remove, other)),
            Event(0, [Time(1)], Ui(ModifyUI.ModifyUIType.Remove, hint), Ui(ModifyUI.ModifyUIType.Add, other), pan));
        var f = match.Frame;

        // Two additions are logged, hint once and other once. The repeated Add of hint and the
        // early Remove of other, which was not there, change nothing and log nothing.
        Assert.Equal(2, match.Of("EventAddModification").Count);
        Assert.Single(match.Of("EventRemoveModification"));
        // The component holds only a reference to the list; the entries are read through the
        // frame's heap.
        var modifications = f.Heap.Resolve(f.GetSingleton<UIModifications>().CurrentModifications);
        Assert.Equal(1, modifications.Count);
        Assert.Equal(other, modifications[0]);
        var panner = f.GetSingleton<CameraPanner>();
        Assert.Equal(CameraPanType.Position, panner.CurrentCameraPan.CameraPanType);
        Assert.Equal((Fixed)12, panner.CurrentCameraPan.Position);
        // A level update sees the time after its tick's step, so the 1 s trigger passes in the 62nd tick.
        Assert.Equal(Fixed.FromRaw(62 * f.Global->DeltaTime.RawValue), panner.PanStartTime);
    }

    [Fact]
    public void Label_numbers_belong_to_each_match_and_a_read_only_lookup_assigns_none()
    {
        using var first = Run(0);
        using var second = Run(0);
        var f = first.Frame;

        // Labels are numbered from 1, and 0 means there is none. Looking up "b" here must not
        // number it: right after, "a" takes 1 and "b" takes 2.
        Assert.Equal(0, LevelSystem.FindLabelIndex(f, "b"));
        Assert.Equal([1, 2, 1, 2, 0], new[] { LevelSystem.GetLabelIndex(f, "a"), LevelSystem.GetLabelIndex(f, "b"), LevelSystem.GetLabelIndex(f, "a"), LevelSystem.FindLabelIndex(f, "b"), LevelSystem.GetLabelIndex(f, "") });
        // The match beside it has named nothing: its numbering starts at 1 too.
        Assert.Equal(0, LevelSystem.FindLabelIndex(second.Frame, "a"));
        // "b" is 2 in the first match but 1 here, which shows that the two do not share a table.
        Assert.Equal(1, LevelSystem.GetLabelIndex(second.Frame, "b"));
        // A match without a level has no labels.
        using var plain = new RunningMatch(Scripts.OneVsOne()).StepTo(0);
        Assert.Equal(0, LevelSystem.GetLabelIndex(plain.Frame, "a"));
    }

    [Fact]
    public void A_number_given_on_a_prediction_that_is_rolled_back_is_not_kept()
    {
        using var match = Run(0);
        using var owned = SimulationFrames.Create(match.Frame.RuntimeConfig);
        var predicted = owned.Frame;
        // The new frame starts as a copy of the match's frame, as a prediction does.
        predicted.Copy(match.Frame);

        Assert.Equal(1, LevelSystem.GetLabelIndex(predicted, "guessed"));
        // Rolling back copies the verified frame over the prediction; the name the prediction numbered is forgotten.
        predicted.Copy(match.Frame);
        // "confirmed" gets 1 again because the copy also restored the label table. If the
        // numbering lived outside the frame it would get 2, and peers that predicted differently
        // would disagree on label numbers.
        Assert.Equal(1, LevelSystem.GetLabelIndex(predicted, "confirmed"));
        // The numbering on the prediction must not reach the frame it was copied from either.
        Assert.Equal(0, LevelSystem.FindLabelIndex(match.Frame, "guessed"));
    }

    [Fact]
    public void Scripted_level_match_plays_to_its_scripted_end_the_same_way_twice()
    {
        string Play()
        {
            using var output = new StringWriter();
            // Exit code 0 is required as well. The run asks for checksums every 600 ticks, so that
            // the text comparison covers more than the winner.
            Assert.Equal(0, Vallorin.Headless.HeadlessCli.Run([Path.Combine(TestContent.Matches, "level-scripted.json"), "--checksum-every", "600"], output, TextWriter.Null));
            return output.ToString();
        }

        var first = Play();
        Assert.Contains("GAME OVER winner=Left", first);
        Assert.Equal(first, Play());
    }
}
