namespace Vallorin.Simulation;

public sealed partial class LevelEvent
{
    /// <summary>All must hold, tested in order.</summary>
    public EventTrigger[] Triggers = [];

    /// <summary>Run in order once the triggers have held past the delay.</summary>
    public EventAction[] Actions = [];
}
