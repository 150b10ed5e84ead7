namespace Vallorin.Simulation;

/// <summary>How a <see cref="RegisterTrigger"/> judges its register.</summary>
public enum RegisterTriggerType
{
    True = 0,
    False = 1,
    Equals = 2,
}
