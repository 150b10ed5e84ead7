using Vallorin.Simulation.Systems;

namespace Vallorin.Simulation;

/// <summary>Labels the units that just left a build queue, so later events can find them.</summary>
public sealed class LabelUnitBuiltFromQueue : EventActionType
{
    public string Label = "";

    public override void Execute(Frame f) => LevelSystem.LabelJustBuiltUnits(f, LevelSystem.GetLabelIndex(f, Label));
}
