namespace Vallorin.Simulation;

/// <summary>A trigger of a level event: its kind and one field per trigger class, of which only the kind's is used.</summary>
public sealed class EventTrigger
{
    public EventTriggerType EventTriggerType;
    public TimeTrigger TimeTrigger = new();
    public StatueHealthTrigger StatueHealthTrigger = new();
    public ResourceTrigger ResourceTrigger = new();
    public EntityStateTrigger EntityStateTrigger = new();
    public RegisterTrigger RegisterTrigger = new();
    public UnitBuiltTrigger UnitBuiltTrigger = new();
    public TeamStanceTrigger TeamStanceTrigger = new();

    /// <summary>The trigger the kind names; null for a kind this build does not know, which never holds.</summary>
    public Trigger? Selected => EventTriggerType switch
    {
        EventTriggerType.TimeTrigger => TimeTrigger,
        EventTriggerType.StatueHealthTrigger => StatueHealthTrigger,
        EventTriggerType.ResourceTrigger => ResourceTrigger,
        EventTriggerType.EntityStateTrigger => EntityStateTrigger,
        EventTriggerType.RegisterTrigger => RegisterTrigger,
        EventTriggerType.UnitBuiltTrigger => UnitBuiltTrigger,
        EventTriggerType.TeamStanceTrigger => TeamStanceTrigger,
        _ => null,
    };
}
