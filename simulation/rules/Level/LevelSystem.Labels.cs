using System.Globalization;
using Vallorin.Deterministic;

namespace Vallorin.Simulation.Systems;

public sealed unsafe partial class LevelSystem
{
    // Shared by the simulation and the client views of this process. Both are reset at every level start so that a
    // name gets the same number in every process that plays the match; the lock guards the views' reads.
    private static readonly Dictionary<string, int> _labelNameToIndex = new(StringComparer.Ordinal);
    private static readonly Lock _labelLock = new();
    private static int _lastAssignedIndex;

    /// <summary>The number of a label name, handing the next number to a name not seen in this match; 0 for no name.</summary>
    public static int GetLabelIndex(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return 0;
        }
        lock (_labelLock)
        {
            if (!_labelNameToIndex.TryGetValue(name, out var index))
            {
                index = ++_lastAssignedIndex;
                _labelNameToIndex.Add(name, index);
            }
            return index;
        }
    }

    /// <summary>The number the simulation gave a label name, or 0; never assigns one, so views cannot shift the numbering.</summary>
    public static int FindLabelIndex(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return 0;
        }
        lock (_labelLock)
        {
            return _labelNameToIndex.GetValueOrDefault(name);
        }
    }

    /// <summary>The unit that carries the label now, or none.</summary>
    public static EntityHandle GetLabeledEntity(Frame f, string? name)
        => f.TryGetSingleton<Level>(out var level) && f.Heap.Resolve(level.LabeledUnits).TryGetValue(GetLabelIndex(name), out var unit)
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

    private static void SetupLabelIndexes()
    {
        lock (_labelLock)
        {
            _labelNameToIndex.Clear();
            _lastAssignedIndex = 0;
        }
    }
}
