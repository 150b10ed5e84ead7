/*
 * Runs the level's scripted events once per tick after the game has started, and holds the
 * registers and spawn helper that scripts use. Events run in array order, so a register written by
 * one action is already visible to the triggers of later events in the same tick. Progress lives
 * in one tracker per event, at the same index as the event, in lists that OnInit allocates on the
 * heap.
 */
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed unsafe partial class LevelSystem
{
    public override void Update(Frame f)
    {
        if (!f.Global->HasGameStarted
            || f.FindAsset(f.RuntimeConfig.AssetRefLevelSpec) is not { } level
            || !f.TryGetSingletonPointer<Level>(out var state))
        {
            return;
        }
        for (var i = 0; i < level.Events.Length; i++)
        {
            var levelEvent = level.Events[i];
            // This is a copy, so changes are lost unless it is written back at the end of the
            // pass.
            var tracker = f.Heap.Resolve(state->LevelEvents)[i];
            // A failing trigger leaves the tracker as it was, so time gathered earlier is kept,
            // not reset. HasTriggered is not tested in this loop; the tracker is handed to the
            // triggers, which can read it.
            if (!ShouldTrigger(f, levelEvent.Triggers, tracker))
            {
                continue;
            }
            var triggeredFor = tracker.TimeTriggeredFor + f.Global->DeltaTime;
            // The comparison is strict: with a delay of 1 and a delta of 0.25, the fourth tick
            // reaches exactly 1 and waits, and the fifth fires at 1.25.
            if (triggeredFor > levelEvent.DelayBeforeTakingActions)
            {
                foreach (var action in levelEvent.Actions)
                {
                    action.Selected?.Execute(f);
                }
                tracker.HasTriggered = true;
            }
            tracker.TimeTriggeredFor = triggeredFor;
            // Actions may create entities and grow the heap, so the singleton is looked up again before storing.
            state = f.GetSingletonPointer<Level>();
            f.Heap.Resolve(state->LevelEvents)[i] = tracker;
        }
        // Cleared only after all events have run, so each can see this tick's built units. Units
        // built before the game starts stay listed until the first pass.
        f.Heap.Resolve(state->JustBuiltFromBuildQueueEntities).Clear();
    }

    /// <summary>True when every trigger holds (an empty list does); stops at the first that fails.</summary>
    public static bool ShouldTrigger(Frame f, EventTrigger[] triggers, LevelEventTracker tracker)
    {
        foreach (var trigger in triggers)
        {
            // An empty trigger slot counts as failed and blocks its event, whereas an empty action
            // slot is merely skipped.
            if (trigger.Selected is not { } selected || !selected.ShouldTrigger(f, tracker))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Collects the unit for LabelJustBuiltUnits to read during the next event pass. The singleton
    /// copy holds a heap reference, so the addition reaches the shared list.
    /// </summary>
    public void OnUnitBuiltFromQueue(Frame f, EntityHandle teamEntityRef, EntityHandle entityRef, AssetRefSlottableSpec unitSpec, SpawnUnitRequest spawnUnitRequest)
    {
        if (f.TryGetSingleton<Level>(out var level))
        {
            f.Heap.Resolve(level.JustBuiltFromBuildQueueEntities).Add(entityRef);
        }
    }

    /// <summary>A register's value; one never set reads 0.</summary>
    public static int GetRegister(Frame f, int index)
        => f.TryGetSingleton<Level>(out var level) && f.Heap.Resolve(level.Registers).TryGetValue(index, out var value) ? value : 0;

    /// <summary>
    /// Adds or overwrites the register; outside a level the call does nothing.
    /// </summary>
    public static void SetRegister(Frame f, int index, int value)
    {
        if (f.TryGetSingleton<Level>(out var level))
        {
            f.Heap.Resolve(level.Registers)[index] = value;
        }
    }

    public static void SpawnGeneral(Frame f, SpawnGeneral action)
    {
        Log.Info("Spawn general");
        // A match without a campaign general spawns nothing.
        if (f.FindAsset(f.RuntimeConfig.AssetRefCampaignGeneralSpec) is not { } general)
        {
            return;
        }
        Log.Info(general.Description);
        // The script's flat position maps its Y to world Z, so (3, 7) becomes (3, 0, 7).
        f.Signals.SpawnUnit(GetTeamFromIndex(f, action.Side, action.TeamIndex), general.AssetRefGeneral, new SpawnUnitRequest
        {
            LabelIndex = GetLabelIndex(f, action.Label),
            ApplyLevelCustomization = true,
            ApplyRandomnessToSpawnPosition = true,
            SpawnAtTeamBase = !action.SpawnAtPosition,
            Position = new FixedVector3(action.SpawnPosition.X, Fixed.Zero, action.SpawnPosition.Y),
        });
    }
}
