using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>A level action: a speech bubble over a labelled unit for a while.</summary>
public sealed partial class GiveSpeech
{
    public string Speech = "";

    /// <summary>Seconds the bubble stays.</summary>
    public Fixed TimeToShow;

    /// <summary>The label name of the unit that speaks.</summary>
    public string LabeledUnit = "";
}
