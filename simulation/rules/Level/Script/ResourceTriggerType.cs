namespace Vallorin.Simulation;

/// <summary>The team value a <see cref="ResourceTrigger"/> watches.</summary>
public enum ResourceTriggerType
{
    Gold = 0,
    Crystal = 1,
    Population = 2,
}
