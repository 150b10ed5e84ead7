namespace Vallorin.Simulation;

/// <summary>Which trigger class an <see cref="EventTrigger"/> uses; stored by value in level assets.</summary>
public enum EventTriggerType
{
    TimeTrigger = 0,
    StatueHealthTrigger = 1,
    ResourceTrigger = 2,
    EntityStateTrigger = 3,
    RegisterTrigger = 4,
    UnitBuiltTrigger = 5,
    TeamStanceTrigger = 6,
}
