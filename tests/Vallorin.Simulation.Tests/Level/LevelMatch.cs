/*
 * Builds small scripted levels and runs them in a headless match, so that level tests can state
 * their script in a few lines. The factory methods make triggers and actions, Event joins them,
 * and Run puts the events into a level with the same team on both sides and plays it. MessageTicks
 * then reads back when a message was shown, counted from the first level tick. Tests mostly use
 * Say as a probe: its message marks the ticks on which an event ran.
 */
using Vallorin.Simulation;
using Vallorin.Deterministic;
using Vallorin.Simulation.Tests.Headless;
using static Vallorin.Simulation.Tests.Headless.Scripts;

namespace Vallorin.Simulation.Tests.Level;

/// <summary>A computer-against-computer standard match that plays a level script built in the test.</summary>
internal static class LevelMatch
{
    private static readonly AssetGuid LevelGuid = new(7409001);

    /// <summary>The match started by a spectator and played <paramref name="ticksAfterStart"/> ticks past <see cref="FirstLevelTick"/>.</summary>
    public static RunningMatch Run(int ticksAfterStart, params LevelEvent[] events)
    {
        var standard = TestContent.Asset<GameTypeSpec>("gametypes/standard");
        // A local function rather than a value, so each side gets its own TeamSpec.
        TeamSpec[] Team() => [new TeamSpec { TeamName = "Test team", Loadout = [Miner, Swordsman, Archer] }];
        var level = new LevelSpec { Guid = LevelGuid, Path = "test/level", Title = "Test level", LeftTeams = Team(), RightTeams = Team(), Events = events };
        var config = Runtime();
        config.AssetRefLevelSpec = new AssetRefLevelSpec(LevelGuid);
        config.AssetRefGameTypeSpec = new AssetRefGameTypeSpec(standard.Guid);
        // The level exists only in memory, so it is handed to the match beside the configuration
        // that refers to it by guid. The caller owns the returned match and disposes it.
        var match = new RunningMatch(Match(config, [Player("watcher")]), level);
        return match.StepTo(FirstLevelTick + ticksAfterStart);
    }

    /// <summary>The first tick whose level update sees the started match (time 0).</summary>
    public const int FirstLevelTick = 302;

    /// <summary>The ticks of the script's messages, counted from <see cref="FirstLevelTick"/>.</summary>
    public static List<int> MessageTicks(RunningMatch match, string message)
        => match.Of("EventOnMessage").Where(e => e.EndsWith('"' + message + '"')).Select(e => int.Parse(e.Split(' ')[0]["tick=".Length..]) - FirstLevelTick).ToList();

    /// <summary>
    /// Without triggers the event runs on every level update.
    /// </summary>
    public static LevelEvent Event(Fixed delay, EventTrigger[] triggers, params EventAction[] actions)
        => new() { DelayBeforeTakingActions = delay, Triggers = triggers, Actions = actions };

    /// <summary>
    /// A recurring trigger needs a period: with between left at 0 it does not fire.
    /// </summary>
    public static EventTrigger Time(Fixed time, bool continuous = false, bool recurring = false, Fixed between = default)
        => new() { EventTriggerType = EventTriggerType.TimeTrigger, TimeTrigger = new TimeTrigger { Time = time, IsContinuous = continuous, IsRecurring = recurring, TimeBetween = between } };

    /// <summary>
    /// The value matters for the Equals comparison; True and False are asked without one.
    /// </summary>
    public static EventTrigger Register(string name, RegisterTriggerType type, int value = 0)
        => new() { EventTriggerType = EventTriggerType.RegisterTrigger, RegisterTrigger = new RegisterTrigger { Register = name, RegisterTriggerType = type, EqualsValue = value } };

    /// <summary>
    /// IsDead stays true and negate turns the answer round, so negate: true asks for a living unit.
    /// A label no unit carries yet counts as dead.
    /// </summary>
    public static EventTrigger Dead(string label, bool negate = false)
        => new() { EventTriggerType = EventTriggerType.EntityStateTrigger, EntityStateTrigger = new EntityStateTrigger { Label = label, IsDead = true, NegateLogic = negate } };

    public static EventAction Say(string message)
        => new() { ActionType = EventActionTypes.MessagePopup, MessagePopup = new MessagePopup { Message = message } };

    public static EventAction Set(string name, int value)
        => new() { ActionType = EventActionTypes.SetRegister, SetRegister = new SetRegister { Register = name, ValueToSet = value } };

    public static EventAction Spawn(string label, params SpawnUnitEntry[] units)
        => new() { ActionType = EventActionTypes.SpawnUnits, SpawnUnits = new SpawnUnits { Side = Side.Left, Label = label, Units = units } };

    public static EventAction Ui(ModifyUI.ModifyUIType type, AssetRefUIModificationSpec spec)
        => new() { ActionType = EventActionTypes.ModifyUI, ModifyUI = new ModifyUI { Type = type, ModificationSpec = spec } };
}
