using System.Globalization;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed unsafe partial class LevelSystem
{
    /// <summary>The number of a label name, handing the next number to a name this match has not named yet; 0 for no name or outside a level.</summary>
    public static int GetLabelIndex(Frame f, string? name)
    {
        if (!TryFindLabelNumbers(f, name, out var numbers, out var key))
        {
            return 0;
        }
        if (!numbers.TryGetValue(key, out var index))
        {
            // Numbers are never taken back, so the next one is the count plus one.
            index = numbers.Count + 1;
            numbers.TryAdd(key, index);
        }
        return index;
    }

    /// <summary>The number the match gave a label name, or 0; never assigns one, so views reading a frame cannot change it.</summary>
    public static int FindLabelIndex(Frame f, string? name)
        => TryFindLabelNumbers(f, name, out var numbers, out var key) && numbers.TryGetValue(key, out var index) ? index : 0;

    // The level's label numbering and the key of a name in it; false for no name or outside a level.
    private static bool TryFindLabelNumbers(Frame f, string? name, out HeapDictionaryRef<ulong, int> numbers, out ulong key)
    {
        numbers = default;
        key = 0;
        if (string.IsNullOrEmpty(name) || !f.TryGetSingleton<Level>(out var level))
        {
            return false;
        }
        numbers = f.Heap.Resolve(level.LabelNumbers);
        key = DeterministicHash.Hash64(name);
        return true;
    }

    /// <summary>The unit that carries the label now, or none.</summary>
    public static EntityHandle GetLabeledEntity(Frame f, string? name)
        => f.TryGetSingleton<Level>(out var level) && f.Heap.Resolve(level.LabeledUnits).TryGetValue(GetLabelIndex(f, name), out var unit)
            ? unit
            : EntityHandle.None;

    public void LabeledUnitSpawned(Frame f, int label, EntityHandle entityRef)
    {
        if (!f.TryGetSingleton<Level>(out var level))
        {
            return;
        }
        var labeled = f.Heap.Resolve(level.LabeledUnits);
        if (!labeled.TryAdd(label, entityRef))
        {
            Log.Info(label + " " + entityRef);
            foreach (var entry in labeled)
            {
                Log.Info("Existing label: " + entry.Key + " -> " + entry.Value);
            }
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Already have labeled unit '{0}' spawned", label));
            return;
        }
        f.Set(entityRef, new Label { Index = label });
    }

    public void OnUnitRemoved(Frame f, EntityHandle entityRef, AssetRefSlottableSpec unitSpec)
    {
        if (f.TryGetSingleton<Level>(out var level) && f.TryGet<Label>(entityRef, out var label))
        {
            f.Heap.Resolve(level.LabeledUnits).Remove(label.Index);
        }
    }

    /// <summary>Enters every unit just built from a queue under the label; an entry already there stays.</summary>
    public static void LabelJustBuiltUnits(Frame f, int label)
    {
        if (!f.TryGetSingleton<Level>(out var level))
        {
            return;
        }
        var labeled = f.Heap.Resolve(level.LabeledUnits);
        foreach (var unit in f.Heap.Resolve(level.JustBuiltFromBuildQueueEntities))
        {
            labeled.TryAdd(label, unit);
        }
    }
}
