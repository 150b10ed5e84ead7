using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>One step of a level script: its triggers, a delay and its actions.</summary>
public sealed partial class LevelEvent
{
    /// <summary>Seconds the triggers must hold before the actions run.</summary>
    public Fixed DelayBeforeTakingActions;
}
